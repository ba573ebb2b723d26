/*
 * Checks how the level cards reflect stored progress and what a click on an open or a locked card
 * does. Open writes the progress, loads the screen and hands back its cards. Levels are counted
 * from 0 in the stored values and card indexes, but from 1 in the text the player reads.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

public sealed class LevelSelectionCardsTests() : MenuTestBase("funfair-cards-")
{
    /// <summary>
    /// Progress is stored before the load, so the screen builds its cards from these values. The
    /// value of unlocked equals the number of finished levels, and is also the index of the newest
    /// open one.
    /// </summary>
    LevelCards Open(int unlocked, int current)
    {
        ProgressManager.UnlockedActivityPref = unlocked;
        ProgressManager.ActivityPref = current;
        Scenes.Load(LevelSelectionScene.Name);
        rt.Run(0.2f);
        return SceneObject.FindFirst<LevelCards>()!;
    }

    static Transform Card(int level) => SceneObject.Find("Levels")!.Transform.GetChild(level);

    [Fact]
    public void Played_levels_show_done_open_ones_do_not_and_the_stored_level_is_framed()
    {
        var cards = Open(unlocked: 3, current: 2);
        for (int i = 0; i < 10; i++)
        {
            // With 3 unlocked, cards 0 to 2 are done. Card 3 is open but unplayed and looks like
            // the locked ones here: no tag and the open star.
            bool done = i < 3;
            Assert.Equal(done, cards.doneTags[i].ActiveSelf);
            Assert.Equal(done ? LevelCards.DoneStar : LevelCards.OpenStar, cards.stars[i].Color);
            Assert.Equal(i == 2, cards.selectedFrames[i].ActiveSelf);
        }
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void A_fresh_player_has_nothing_done_and_level_one_framed()
    {
        var cards = Open(unlocked: 0, current: 0);
        Assert.DoesNotContain(cards.doneTags, t => t.ActiveSelf);
        Assert.True(cards.selectedFrames[0].ActiveSelf);
        Assert.Single(cards.selectedFrames, f => f.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Level 2 is locked. Finish level 1 to open it.")]
    [InlineData(9, "Level 10 is locked. Finish level 9 to open it.")]
    public void Clicking_a_locked_level_says_it_is_locked_and_starts_nothing(int level, string text)
    {
        // With nothing finished only card 0 is open, so card 1, shown as level 2, is already
        // locked.
        Open(unlocked: 0, current: 0);
        var panel = SceneObject.Find("LevelTaskPanel")!;
        Assert.False(panel.ActiveSelf);
        rt.Click(Card(level).SceneObject.GetComponent<Button>()!);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(text, TaskText());
        rt.Run(0.5f);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveName);
        Assert.Equal(0, ProgressManager.ActivityPref);
    }

    [Fact]
    public void Clicking_an_open_level_plays_it_and_its_lock_no_longer_catches_the_pointer()
    {
        Open(unlocked: 4, current: 0);
        // Card 4 is the last open one when 4 are unlocked, the edge where an off-by-one would
        // show.
        rt.Click(Card(4).SceneObject.GetComponent<Button>()!);
        Assert.False(SceneObject.Find("LevelTaskPanel")!.ActiveSelf);
        Assert.Equal(4, ProgressManager.ActivityPref);
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Gameplay", 20f));
    }

    static string TaskText() => SceneObject.FindFirst<LevelSelection>()!.leveltasktext.Text;
}
