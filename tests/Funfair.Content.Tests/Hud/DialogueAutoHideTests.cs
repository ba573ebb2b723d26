/*
 * Checks how long a dialogue line stays up after it has been typed, and what closes it early or
 * holds it. Open brings a level to the point where its first line is being typed; the tests then
 * wait for the full text and measure from there, reading the animator's Open flag as the panel's
 * state. The last test pins the reading time itself, without a runtime.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Hud;

public sealed class DialogueAutoHideTests
{
    const float Frame = 1f / 30f;

    /// <summary>
    /// Returns while the line is still being typed: it waits for the Open flag and for at least one
    /// letter, not for the whole text.
    /// </summary>
    static (GameManager gm, Animator panel, Label label, string line) Open(HeadlessRuntime rt)
    {
        var session = PlayThroughTests.Session.StartLevel(rt, 1);
        var manager = session.Gm.GetComponent<DialogueManager>()!;
        string line = LevelPlans.All[1].Steps[0].Line;
        Assert.True(rt.RunUntil(() => manager.DialogueAnimator!.GetBool("Open") && manager.Dialogue!.Text.Length > 0, 5f, Frame), "the first line did not open the panel");
        return (session.Gm, manager.DialogueAnimator!, manager.Dialogue!, line);
    }

    [Fact]
    public void A_typed_line_stays_to_be_read_then_the_panel_closes()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, panel, label, line) = Open(rt);
        // Letters land on frames: at 30 frames a second each takes two.
        Assert.True(rt.RunUntil(() => label.Text == line, line.Length * 2 * Frame + 1f, Frame), "the line did not finish typing");
        // The two runs bracket the closing time: the panel must be open 0.3 s before the reading
        // time is up and closed 0.2 s after it.
        rt.Run(DialogueAutoHide.ReadTime(line.Length) - 0.3f, Frame);
        Assert.True(panel.GetBool("Open"), "the panel closed before the line could be read");
        rt.Run(0.5f, Frame);
        Assert.False(panel.GetBool("Open"));
        Assert.Equal(line, label.Text); // the label keeps its text as the panel slides away
    }

    [Fact]
    public void Enter_closes_it_at_once_and_a_pause_holds_it_up()
    {
        using var rt = HeadlessRuntime.Start();
        var (gm, panel, label, line) = Open(rt);
        Assert.True(rt.RunUntil(() => label.Text == line, 5f, Frame));

        rt.Click(SceneObject.FindAll<Button>().Single(b => b.Name == "PauseButton"));
        // One second past the longest reading time, so a timer that ran on during the pause would
        // have closed the panel by now.
        rt.Run(DialogueAutoHide.LongestRead + 1f, Frame);
        Assert.True(panel.GetBool("Open"), "the line went while the game was paused");
        rt.Click(SceneObject.FindAll<Button>().Single(b => b.Name == "ResumeButton"));

        rt.TapKey(Key.Enter);
        Assert.False(panel.GetBool("Open"));
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(50, 4f)]
    [InlineData(400, 7f)]
    public void Longer_lines_stay_longer_up_to_a_limit(int letters, float seconds) =>
        Assert.Equal(seconds, DialogueAutoHide.ReadTime(letters), 3);
}
