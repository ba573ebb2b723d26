using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Dresses the level cards for the stored progress when the level selection starts: levels already played
/// through show a gold star and a "DONE" tag, open ones a pale star, and the stored level (the one PLAY
/// starts) stands in a bright frame.
/// </summary>
public sealed class LevelCards : Behaviour
{
    public Image[] stars = [];
    public SceneObject[] doneTags = [];
    public SceneObject[] selectedFrames = [];

    public static readonly Color DoneStar = MenuArt.Sun;
    public static readonly Color OpenStar = new(1, 1, 1, 0.35f);

    protected override void OnStart()
    {
        int unlocked = ProgressManager.UnlockedActivityPref;
        int selected = ProgressManager.ActivityPref;
        for (int i = 0; i < stars.Length; i++)
        {
            bool done = i < unlocked;
            stars[i].Color = done ? DoneStar : OpenStar;
            doneTags[i].SetActive(done);
            selectedFrames[i].SetActive(i == selected && i <= Math.Max(unlocked, 0));
        }
    }

    /// <summary>Whether level <paramref name="level"/> counts as played through: every level below the highest unlocked one.</summary>
    public static bool IsDone(int level) => level < ProgressManager.UnlockedActivityPref;
}
