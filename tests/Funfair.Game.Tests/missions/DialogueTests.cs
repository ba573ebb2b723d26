/*
 * Checks the dialogue panel and its typed text frame by frame. A Panel holds a manager, an
 * animator and a label, and its Line method adds a Dialogue object that speaks when activated.
 * Typing and opening run independently: one writes the label letter by letter, the other sets the
 * animator's flag, and either may outlast the other. The tests advance time in 0.02 s frames and
 * compare the label or the flag at computed moments.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

public class DialogueTests
{
    const float Frame = 0.02f; // divides the 0.04 s letter time exactly

    sealed class Panel
    {
        public DialogueManager Manager = null!;
        public Label Label = null!;
        public Animator Animator = null!;
        /// <summary>
        /// Reads the animator's parameter, so open and closed are known at once, with no animation
        /// to wait for.
        /// </summary>
        public bool Open => Animator.GetBool("Open");

        public static Panel Build(HeadlessRuntime rt)
        {
            var p = new Panel();
            rt.Build(() =>
            {
                var panel = new SceneObject("DialoguePanel");
                p.Manager = panel.AddComponent<DialogueManager>();
                p.Animator = panel.AddComponent<Animator>();
                p.Label = new SceneObject("Text", panel).AddComponent<Label>();
                p.Manager.DialoguePanel = panel;
                p.Manager.DialogueAnimator = p.Animator;
                p.Manager.Dialogue = p.Label;
            });
            return p;
        }

        /// <summary>
        /// The object is switched off before the component is added, so the line is shown only when
        /// a test activates it, with its text already set.
        /// </summary>
        public Dialogue Line(HeadlessRuntime rt, string text)
        {
            Dialogue? d = null;
            rt.Build(() =>
            {
                var o = new SceneObject("Line");
                o.SetActive(false);
                d = o.AddComponent<Dialogue>();
                d._Dialogue = text;
            });
            return d!;
        }
    }

    /// <summary>
    /// The first letter appears in the call itself and letter k + 1 after k × 0.04 s. For "Hi" that
    /// is "H" at 0 and at 0.02 s, then "Hi" at 0.04 s.
    /// </summary>
    [Theory]
    [InlineData("Welcome to the big wheel!")] // 25 characters
    [InlineData("Hi")]
    [InlineData("x")]
    [InlineData("Tickets: 20\u00A0$ \uD83C\uDFA1")] // a surrogate pair types as two steps
    public void Typing_shows_one_more_character_every_four_hundredths_and_ends_with_the_sentence(string sentence)
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Label.Text = "old text";
        p.Manager.ShowObjective(sentence);
        Assert.Equal(sentence[..1], p.Label.Text);

        for (int k = 1; k < sentence.Length; k++)
        {
            rt.Step(Frame);
            // Halfway through a letter time nothing may have changed yet.
            Assert.Equal(sentence[..k], p.Label.Text);
            rt.Step(Frame); // k × 0.04 s
            Assert.Equal(sentence[..(k + 1)], p.Label.Text);
        }
        rt.Run(0.04f, Frame); // n × 0.04 s
        Assert.Equal(sentence, p.Label.Text);
        Assert.False(p.Open); // typing alone leaves the panel as it was
    }

    [Fact]
    public void A_dialogue_opens_the_panel_types_its_line_and_closes_when_hidden()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        const string line = "Welcome to the big wheel!";
        var d = p.Line(rt, line);

        d.SceneObject.SetActive(true);
        Assert.True(p.Open);
        rt.Run(0.38f, Frame);
        // Nine letter times fit into 0.38 s (9 × 0.04 = 0.36), and with the letter shown at once
        // that makes 10.
        Assert.Equal(line[..10], p.Label.Text);

        d.SceneObject.SetActive(false);
        // Hiding the line closes the panel but does not stop the typing, which needs 24 × 0.04 =
        // 0.96 s for all 25 characters.
        Assert.False(p.Open);
        rt.Run(1f, Frame); // the line finishes typing into the closing panel
        Assert.Equal(line, p.Label.Text);
    }

    /// <summary>
    /// Kept apart from the typing test because sentence[..1] there would throw on an empty string.
    /// The old text must still be cleared.
    /// </summary>
    [Fact]
    public void An_empty_line_opens_the_panel_with_an_empty_label()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Label.Text = "before";
        p.Line(rt, "").SceneObject.SetActive(true);
        Assert.True(p.Open);
        Assert.Equal("", p.Label.Text);
        rt.Run(0.2f, Frame);
        Assert.Equal("", p.Label.Text);
    }

    /// <summary>
    /// The pairs cover a new line that is longer than the old one and one that is shorter, where
    /// letters left from the old line would show at the end.
    /// </summary>
    [Theory]
    [InlineData("abc", "WXYZ")]
    [InlineData("a much longer line that is still typing", "Hi")]
    public void A_new_line_replaces_one_still_typing_so_the_label_never_mixes_them_and_ends_with_the_newest(string first, string second)
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Manager.ShowObjective(first);
        rt.Run(0.04f, Frame);
        p.Manager.ShowObjective(second);
        for (int i = 0; i < 60; i++)
        {
            // The label is the expected start and the new line the whole, so any letter of the old
            // line fails here. The 60 frames make 1.2 s, while "WXYZ" needs only 0.12 s.
            Assert.StartsWith(p.Label.Text, second);
            rt.Step(Frame);
        }
        Assert.Equal(second, p.Label.Text);
    }

    /// <summary>
    /// Letters are appended to whatever the label holds, hence "TASKc". One letter time after the
    /// last letter, at 6 × 0.04 = 0.24 s, the full sentence is written over it.
    /// </summary>
    [Fact]
    public void Text_written_meanwhile_is_followed_by_the_rest_and_replaced_at_the_end()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Manager.ShowObjective("abcdef");
        rt.Run(0.04f, Frame);
        Assert.Equal("ab", p.Label.Text);
        p.Label.Text = "TASK";
        rt.Run(0.04f, Frame);
        Assert.Equal("TASKc", p.Label.Text);
        rt.Run(0.2f, Frame);
        Assert.Equal("abcdef", p.Label.Text);
    }

    [Fact]
    public void Typing_stands_still_while_time_is_paused()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Manager.ShowObjective("abcdef");
        rt.Run(0.08f, Frame);
        Assert.Equal("abc", p.Label.Text);
        // Typing counts scaled time, so at scale 0 two seconds add no letter, and afterwards it
        // goes on from "abc" without catching up.
        GameTime.TimeScale = 0f;
        rt.Run(2f, Frame);
        Assert.Equal("abc", p.Label.Text);
        GameTime.TimeScale = 1f;
        rt.Run(0.04f, Frame);
        Assert.Equal("abcd", p.Label.Text);
    }

    /// <summary>
    /// The 4 s closing time ignores the length of the line: 120 letters need 119 × 0.04 = 4.76 s.
    /// At 4 s the label holds 1 + 100 letters.
    /// </summary>
    [Fact]
    public void Show_objectives_opens_for_four_seconds_while_a_long_line_keeps_typing()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        var line = new string('a', 120);
        p.Manager.ShowObjectives(line);
        Assert.True(p.Open);
        rt.Run(3.98f, Frame);
        Assert.True(p.Open);
        rt.Run(0.02f, Frame);
        Assert.False(p.Open);
        Assert.Equal(101, p.Label.Text.Length); // still typing
        rt.Run(1f, Frame);
        Assert.Equal(line, p.Label.Text);
    }

    /// <summary>
    /// StopDialog also cancels the pending close. The first show would have ended at 4 s, but the
    /// panel reopened at 2 s is still open at 6 s.
    /// </summary>
    [Fact]
    public void Stop_dialog_closes_at_once_and_a_reopen_outlives_the_stopped_show()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Manager.ShowInfoPanel(4f);
        rt.Run(1f, Frame);
        p.Manager.StopDialog();
        Assert.False(p.Open);
        rt.Run(1f, Frame);
        p.Manager.ShowInfoPanel(true);
        rt.Run(4f, Frame);
        Assert.True(p.Open);
    }

    /// <summary>
    /// A new show does not cancel the timer of an earlier one. They end at 1 s and at 0.5 + 2 = 2.5
    /// s, and the checks fall at 1.02, 2.48 and 2.52 s.
    /// </summary>
    [Fact]
    public void Two_timed_shows_each_close_at_their_own_end()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Manager.ShowInfoPanel(1f);
        rt.Run(0.5f, Frame);
        p.Manager.ShowInfoPanel(2f);
        rt.Run(0.52f, Frame);
        Assert.False(p.Open); // the first show closed it
        // Opening with true sets no timer of its own and leaves the second show's timer running.
        p.Manager.ShowInfoPanel(true);
        rt.Run(1.46f, Frame);
        Assert.True(p.Open);
        rt.Run(0.04f, Frame);
        Assert.False(p.Open); // the second one closes it at 2.5 s
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_toggle_called_twice_leaves_the_panel_as_it_was(bool open)
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        // The bool overload sets a known state; the calls without an argument then flip it.
        p.Manager.ShowInfoPanel(open);
        p.Manager.ShowInfoPanel();
        Assert.Equal(!open, p.Open);
        p.Manager.ShowInfoPanel();
        Assert.Equal(open, p.Open);
    }

    [Fact]
    public void Show_dialogue_panel_opens_for_the_default_time()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        p.Manager.ShowDialoguePanel();
        Assert.True(p.Open);
        // Checked one frame before and one frame after DefaultShowTime, so the test follows the
        // constant if it changes.
        rt.Run(DialogueManager.DefaultShowTime - 0.02f, Frame);
        Assert.True(p.Open);
        rt.Run(0.04f, Frame);
        Assert.False(p.Open);
    }

    [Fact]
    public void Hiding_a_line_after_the_panel_is_gone_does_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Panel.Build(rt);
        var d = p.Line(rt, "bye");
        d.SceneObject.SetActive(true);
        // The manager now points to a destroyed panel, while the animator sits on the old one,
        // which still exists. Open can therefore be read, and it stays true because the close is
        // skipped.
        p.Manager.DialoguePanel = new SceneObject("gone");
        SceneObject.Destroy(p.Manager.DialoguePanel);
        d.SceneObject.SetActive(false);
        Assert.True(p.Open);
        Assert.Empty(rt.Errors);
    }

    /// <summary>
    /// Each new manager takes over the shared reference, so the one built last wins.
    /// </summary>
    [Fact]
    public void The_newest_manager_is_the_shared_one()
    {
        using var rt = HeadlessRuntime.Start();
        var a = Panel.Build(rt);
        var b = Panel.Build(rt);
        Assert.Same(b.Manager, DialogueManager.instance);
        Assert.NotSame(a.Manager, DialogueManager.instance);
    }
}
