/*
 * Walks the whole menu flow, and the ad card, without ever using the pointer. The nested Hands
 * type turns one set of intents (confirm, back, pause, move) into key or pad presses, so the long
 * test runs the same script for both devices. That script is one continuous session: each step
 * relies on the screen and the focus left by the step before, so a changed step can break later
 * ones.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

/// <summary>Every menu and panel worked by the keyboard alone, or by the pad alone, never the pointer.</summary>
public sealed class KeyboardMenuTests() : MenuTestBase("funfair-keys-")
{
    const float Frame = 1f / 30f;

    /// <summary>The keys or the pad, as one player's hands.</summary>
    sealed class Hands(HeadlessRuntime rt, bool pad)
    {
        /// <summary>
        /// The extra frame after the tap lets its effect land, so callers can assert straight away.
        /// </summary>
        public void Confirm() { if (pad) rt.TapPad(PadButton.South); else rt.TapKey(Key.Enter); rt.Step(Frame); }
        public void Back() { if (pad) rt.TapPad(PadButton.East); else rt.TapKey(Key.Escape); rt.Step(Frame); }
        /// <summary>
        /// On the keyboard, pause and back are both Escape; on the pad they are Start and East, so
        /// callers must pick the one they mean.
        /// </summary>
        public void Pause() { if (pad) rt.TapPad(PadButton.Start); else rt.TapKey(Key.Escape); rt.Step(Frame); }

        public void Move(Key arrow)
        {
            // Anything other than up, down or left becomes right on the pad, so pass arrow keys
            // only.
            if (pad)
                rt.TapPad(arrow switch { Key.UpArrow => PadButton.DPadUp, Key.DownArrow => PadButton.DPadDown, Key.LeftArrow => PadButton.DPadLeft, _ => PadButton.DPadRight });
            else rt.TapKey(arrow);
        }

        /// <summary>Moves the focus one way until it is on <paramref name="name"/>.</summary>
        public void FocusOn(string name, Key arrow)
        {
            // Presses at most 8 times, and not at all if the focus is already there. A wrong
            // direction therefore ends in the message below, not in an endless loop.
            for (int i = 0; i < 8 && UISystem.Focused?.Name != name; i++) Move(arrow);
            Assert.True(UISystem.Focused?.Name == name, $"the focus went to {UISystem.Focused?.Name ?? "nothing"}, not {name}");
            Assert.True(UISystem.FocusVisible);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menus_the_task_card_the_pause_panel_and_the_quit_prompt_work_by_keys_or_pad_alone(bool pad)
    {
        var hands = new Hands(rt, pad);
        // The pad is connected before the first scene loads, so every screen starts with it
        // present.
        if (pad) rt.Input.ConnectPad();
        Scenes.Load("Splash");
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Main Menu", 8f));
        rt.Step();

        hands.Confirm(); // PLAY has the focus first
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "CharacterSelection", 5.5f));
        rt.Step();
        hands.FocusOn("GirlButton", Key.UpArrow);
        hands.Confirm();
        Assert.Equal(1, ProgressManager.CharacterPref);
        rt.Run(1.2f);
        hands.FocusOn("Select", Key.DownArrow);
        hands.Confirm();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "LevelSelection", 4f));
        rt.Step();
        // Back goes to the main menu; from there forward again, on the focus each screen starts with.
        hands.Back();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Main Menu", 6f));
        rt.Step();
        hands.Confirm();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "CharacterSelection", 5.5f));
        rt.Run(0.5f);
        hands.Confirm();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "LevelSelection", 4f));
        rt.Step();
        hands.Confirm(); // PLAY
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Gameplay", 10f), "PLAY did not open the park");

        var gm = GameManager.instance!;
        // Either may come first. If it is a cutscene, it is skipped and the card must follow
        // within 5 s.
        Assert.True(rt.RunUntil(() => gm.leveTaskPanel!.ActiveSelf || InCutscene, 8f, Frame), "neither the task card nor a cutscene showed");
        if (InCutscene)
        {
            hands.Back(); // the cutscene's skip
            Assert.True(rt.RunUntil(() => !InCutscene, 2f, Frame), "back did not skip the cutscene");
        }
        Assert.True(rt.RunUntil(() => gm.leveTaskPanel!.ActiveSelf, 5f, Frame), "the task card did not show");
        hands.Confirm();
        Assert.False(gm.leveTaskPanel!.ActiveSelf);
        // Closing the card or the pause panel must leave the game running at normal speed.
        Assert.Equal(1f, GameTime.TimeScale);

        hands.Pause();
        Assert.True(gm.pasuePanel!.ActiveSelf);
        // Back closes the pause panel as well, so the panel is opened a second time to reach its
        // main menu button.
        hands.Back();
        Assert.False(gm.pasuePanel.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        hands.Pause();
        Assert.True(gm.pasuePanel.ActiveSelf);
        hands.FocusOn("MainMenuButton", Key.DownArrow);
        hands.Confirm();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Main Menu", 10f, Frame), "MAIN MENU did not go back to the menu");
        rt.Run(0.5f);

        // Back in the main menu asks to quit; NO has the focus, so a confirm goes back to the menu.
        var prompt = SceneObject.FindFirst<QuitPrompt>()!;
        hands.Back();
        Assert.True(prompt.IsOpen);
        hands.Confirm();
        Assert.False(prompt.IsOpen);
        Assert.False(Scenes.QuitRequested);
        hands.Back();
        Assert.True(prompt.IsOpen);
        // With the prompt open, a second back closes it without asking to quit.
        hands.Back();
        Assert.False(prompt.IsOpen);
        hands.Back();
        // Focus starts on NO each time the prompt opens, so quitting takes a deliberate move to
        // the left.
        hands.FocusOn("Yes", Key.LeftArrow);
        hands.Confirm();
        Assert.True(Scenes.QuitRequested);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void The_ad_card_closes_by_the_keys()
    {
        AdKits.UseLocal(true);
        Scenes.Load("Splash");
        rt.Run(7.6f);
        var display = SceneObject.FindFirst<AdDisplay>()!;
        rt.TapKey(Key.Enter); // PLAY, which shows a card in the demo
        Assert.True(display.CardShowing);
        // One second is well short of the five after which a card goes away by itself, so it is
        // Escape that closes it.
        rt.Run(1f);
        rt.TapKey(Key.Escape);
        Assert.False(display.CardShowing);
    }

    /// <summary>
    /// False when there is no timeline manager at all, so it can be polled while the scene is still
    /// starting.
    /// </summary>
    static bool InCutscene => TimelineManager.Instance is { } tm && tm.CutsceneCamera.SceneObject.ActiveSelf;
}
