/*
 * Tests how UISystem moves, shows and hides a focus driven by keys and the pad, and which presses
 * it uses up. Many tests build the shared Screen, step a frame, send input through
 * HeadlessRuntime, and then check UISystem.Focused and the names of the clicked buttons. Steering
 * and Walker stand for a game that claims the keys during play, which changes who gets the arrows,
 * Space and Enter. While no focus is shown, the first navigation press that reaches the UI only
 * shows it, and the next one moves it.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.UI;

/// <summary>Keys and the pad reach exactly the widgets the pointer could click, and move a focus between them.</summary>
public class UIFocusTests
{
    /// <summary>A 3 × 2 grid of buttons (A B C over D E F) and a modal with a shade and two buttons, shut.</summary>
    sealed class Screen
    {
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicked = new();
        public SceneObject Modal = null!;

        public Screen()
        {
            var canvas = UIBuilder.Canvas("Canvas");
            string[] names = ["A", "B", "C", "D", "E", "F"];
            // The column is i % 3 and the row i / 3: E, at index 4, lands at (100 + 300, 100 +
            // 200) = (400, 300).
            for (int i = 0; i < names.Length; i++)
                Add(canvas.SceneObject, names[i], UIAnchor.TopLeft, 100 + (i % 3) * 300, 100 + (i / 3) * 200);
            Modal = UIRect.Create("Modal", canvas.SceneObject).Stretch().SceneObject;
            // The shade fills the canvas, so the grid under it is covered while the modal is
            // active.
            UIBuilder.Image(Modal, "Shade", new Color(0, 0, 0, 0.5f)).Rect.Stretch();
            Add(Modal, "Yes", UIAnchor.Center, -150, 0);
            // IsBack makes No the one that Escape and the pad's East button press.
            Add(Modal, "No", UIAnchor.Center, 150, 0).IsBack = true;
            // Shut at first; tests open it with SetActive, and neither button closes it by itself.
            Modal.SetActive(false);
        }

        Button Add(SceneObject parent, string name, UIAnchor anchor, float x, float y)
        {
            var b = UIBuilder.Button(parent, name, name);
            b.Rect.SetFixed(anchor, x, y, 200, 80);
            b.OnClick.AddListener(() => Clicked.Add(name));
            Buttons[name] = b;
            return b;
        }
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        rt.Step();
        Assert.Null(UISystem.Focused);

        // The first press only shows the focus, on the first button in reading order.
        rt.TapKey(Key.RightArrow);
        Assert.Same(s.Buttons["A"], UISystem.Focused);
        Assert.True(UISystem.FocusVisible);
        // The third Right is pressed on C, finds nothing further that way and leaves the focus
        // there, with no wrap to D.
        foreach (var (key, expected) in new[] { (Key.RightArrow, "B"), (Key.RightArrow, "C"), (Key.RightArrow, "C"), (Key.DownArrow, "F"), (Key.LeftArrow, "E"), (Key.UpArrow, "B") })
        {
            rt.TapKey(key);
            Assert.Equal(expected, UISystem.Focused!.Name);
        }
        rt.TapKey(Key.Enter);
        rt.TapKey(Key.Space);
        Assert.Equal(["B", "B"], s.Clicked);
        // The UI used the presses: nothing later in the frame sees them.
        rt.Input.Tap(Key.Enter);
        rt.Step();
        Assert.False(GameInput.GetKeyDown(Key.Enter));

        // Tab walks the reading order and wraps; Shift+Tab walks back.
        rt.TapKey(Key.Tab);
        Assert.Equal("C", UISystem.Focused!.Name);
        rt.TapKey(Key.Tab);
        Assert.Equal("D", UISystem.Focused!.Name);
        // Shift stays down over both Tabs, so they go from D to C and from C to B.
        rt.Input.Press(Key.LeftShift);
        rt.TapKey(Key.Tab);
        rt.TapKey(Key.Tab);
        rt.Input.Release(Key.LeftShift);
        Assert.Equal("B", UISystem.Focused!.Name);

        // Using the pointer hides the focus; the next key shows it again where it was.
        rt.ClickAt(new Vector2(5, 5));
        // The click at (5, 5) lies outside the buttons, so it changes only whether the focus is
        // shown.
        Assert.False(UISystem.FocusVisible);
        rt.TapKey(Key.DownArrow);
        Assert.Equal("B", UISystem.Focused!.Name);
        Assert.True(UISystem.FocusVisible);
    }

    [Fact]
    public void A_modal_takes_the_focus_and_keys_never_reach_what_it_covers()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        rt.Step();
        Assert.True(UISystem.CanReach(s.Buttons["A"]));
        rt.TapKey(Key.DownArrow);
        Assert.Equal("A", UISystem.Focused!.Name);

        s.Modal.SetActive(true);
        rt.Step();
        foreach (var name in new[] { "A", "B", "C", "D", "E", "F" }) Assert.False(UISystem.CanReach(s.Buttons[name]), name + " is covered by the shade");
        Assert.True(UISystem.CanReach(s.Buttons["Yes"]));
        // No arrow is needed first: opening the modal moved the focus from A to Yes, its first
        // button.
        rt.TapKey(Key.Enter);
        Assert.Equal(["Yes"], s.Clicked);
        // Nothing in the modal lies above Yes, and the covered grid cannot be reached, so these
        // presses leave the focus on Yes and Right then moves to No.
        for (int i = 0; i < 4; i++) rt.TapKey(Key.UpArrow);
        rt.TapKey(Key.RightArrow);
        Assert.Equal("No", UISystem.Focused!.Name);

        // Escape presses the back button, and is used up.
        rt.Input.Tap(Key.Escape);
        rt.Step();
        Assert.Equal(["Yes", "No"], s.Clicked);
        Assert.False(GameInput.GetKeyDown(Key.Escape));

        s.Modal.SetActive(false);
        rt.Step();
        Assert.True(UISystem.CanReach(s.Buttons["A"]));
        // No back button on screen: Escape is left for the game.
        rt.Input.Tap(Key.Escape);
        rt.Step();
        Assert.True(GameInput.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void A_modal_opened_while_the_keys_are_in_use_shows_the_focus_on_its_first_button()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        var steer = new SceneObject("Steering").AddComponent<Steering>();
        rt.Step();
        rt.Input.Press(Key.W); // walking: the focus stays hidden
        rt.Run(0.5f);
        Assert.False(UISystem.FocusVisible);
        // The held key counts as keys in use, so the modal shows its focus without a new press.
        s.Modal.SetActive(true);
        rt.Run(0.2f);
        Assert.True(UISystem.FocusVisible);
        Assert.Equal("Yes", UISystem.Focused!.Name);

        // After the mouse, a new modal does not light the focus up by itself.
        s.Modal.SetActive(false);
        // The click makes the pointer the last thing used, which decides how the next modal opens.
        rt.ClickAt(new Vector2(5, 5));
        s.Modal.SetActive(true);
        rt.Run(0.2f);
        Assert.False(UISystem.FocusVisible);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("faded out")]
    [InlineData("under a later sibling")]
    public void A_button_the_pointer_could_not_click_is_out_of_reach_of_the_keys(string why)
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        var a = s.Buttons["A"];
        var group = a.SceneObject.AddComponent<CanvasGroup>();
        switch (why)
        {
            case "inactive": a.SceneObject.SetActive(false); break;
            case "not interactable": a.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "faded out": group.Alpha = 0f; break;
            case "under a later sibling":
                // The lid comes after the buttons under the same canvas, so it lies over them; 400
                // by 200 at (50, 50) takes in all of A.
                var lid = UIBuilder.Image(a.Transform.Parent!.SceneObject, "Lid", Color.White);
                lid.Rect.SetFixed(UIAnchor.TopLeft, 50, 50, 400, 200);
                break;
        }
        rt.Step();
        Assert.False(UISystem.CanReach(a));
        // Eight Tabs are more than one round of six buttons, so A would have come up if it could
        // be reached.
        for (int i = 0; i < 8; i++)
        {
            rt.TapKey(Key.Tab);
            Assert.NotSame(a, UISystem.Focused);
        }
        UISystem.SetFocus(a);
        Assert.NotSame(a, UISystem.Focused);
    }

    [Fact]
    public void While_something_steers_by_the_arrows_they_stay_with_it_unless_a_modal_covers_the_screen()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        var steer = new SceneObject("Steering").AddComponent<Steering>();
        rt.Step();
        // Steering has claimed the keys, so the arrow goes to it and not to the focus.
        rt.TapKey(Key.DownArrow);
        Assert.Null(UISystem.Focused);
        Assert.Equal(1, steer.ArrowPresses);
        rt.TapKey(Key.Space);
        Assert.Equal(1, steer.SpacePresses);
        Assert.Empty(s.Clicked);

        // Tab and the d-pad still reach the HUD, and Enter presses what they chose.
        rt.TapKey(Key.Tab);
        Assert.Equal("A", UISystem.Focused!.Name);
        rt.TapPad(PadButton.DPadRight);
        Assert.Equal("B", UISystem.Focused!.Name);
        // Enter goes to the button once Tab has shown the focus, although Steering still claims
        // the keys.
        rt.TapKey(Key.Enter);
        Assert.Equal(["B"], s.Clicked);

        s.Modal.SetActive(true);
        rt.Step();
        rt.TapKey(Key.RightArrow);
        rt.TapKey(Key.RightArrow);
        // The two Rights end on No even if the first only shows the focus, as nothing lies beyond
        // No.
        rt.TapKey(Key.Space);
        Assert.Equal(["B", "No"], s.Clicked);
        // Both counts still stand at 1: the presses used by the modal did not reach Steering.
        Assert.Equal(1, steer.ArrowPresses);
        Assert.Equal(1, steer.SpacePresses);
    }

    [Fact]
    public void The_pad_moves_the_focus_presses_with_south_and_goes_back_with_east()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        rt.Input.ConnectPad();
        rt.Step();
        rt.TapPad(PadButton.DPadDown);
        rt.TapPad(PadButton.DPadDown);
        // The first Down shows the focus on A, the second moves it to D, and Right goes on to E.
        rt.TapPad(PadButton.DPadRight);
        Assert.Equal("E", UISystem.Focused!.Name);
        rt.TapPad(PadButton.South);
        Assert.Equal(["E"], s.Clicked);
        s.Modal.SetActive(true);
        rt.Step();
        // East presses No directly, without the focus being moved there first.
        rt.TapPad(PadButton.East);
        Assert.Equal(["E", "No"], s.Clicked);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_a_toggle_flips_on_Enter()
    {
        using var rt = HeadlessRuntime.Start();
        var canvas = UIBuilder.Canvas("Canvas");
        var slider = UIBuilder.Slider(canvas.SceneObject, "Volume");
        slider.Rect.SetFixed(UIAnchor.TopLeft, 100, 100, 300, 40);
        slider.Value = 0.5f;
        var toggle = UIBuilder.Toggle(canvas.SceneObject, "Shake", "Shake");
        toggle.Rect.SetFixed(UIAnchor.TopLeft, 100, 300, 300, 40);
        rt.Step();
        rt.TapKey(Key.DownArrow);
        Assert.Same(slider, UISystem.Focused);
        rt.TapKey(Key.RightArrow);
        // One press moves the slider by 0.1 here, from 0.5 to 0.6; three decimals are compared
        // because the float sum need not be exact.
        Assert.Equal(0.6f, slider.Value, 3);
        rt.TapKey(Key.LeftArrow);
        rt.TapKey(Key.LeftArrow);
        Assert.Equal(0.4f, slider.Value, 3);
        // Only left and right belong to the slider; down still moves on to the toggle.
        rt.TapKey(Key.DownArrow);
        Assert.Same(toggle, UISystem.Focused);
        rt.TapKey(Key.Enter);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_drop_down_opens_on_Enter_the_arrows_pick_and_the_focus_comes_back_to_it()
    {
        using var rt = HeadlessRuntime.Start();
        var canvas = UIBuilder.Canvas("Canvas");
        var list = UIBuilder.Dropdown(canvas.SceneObject, "Size");
        list.Options = ["small", "medium", "large"];
        list.Rect.SetFixed(UIAnchor.TopLeft, 100, 100, 300, 40);
        rt.Step();
        rt.TapKey(Key.DownArrow);
        Assert.Same(list, UISystem.Focused);
        rt.TapKey(Key.Enter);
        Assert.True(list.IsExpanded);
        rt.TapKey(Key.Escape); // closes only the list
        Assert.False(list.IsExpanded);
        Assert.Same(list, UISystem.Focused);

        rt.TapKey(Key.Enter);
        rt.TapKey(Key.DownArrow); // shows the focus in the list, on its first item
        Assert.Equal("Item 0", UISystem.Focused!.Name);
        rt.TapKey(Key.DownArrow);
        rt.TapKey(Key.DownArrow);
        Assert.Equal("Item 2", UISystem.Focused!.Name);
        rt.TapKey(Key.Enter);
        // Value is the index of the picked item, so Item 2 is "large".
        Assert.Equal(2, list.Value);
        Assert.False(list.IsExpanded);
        rt.Step();
        Assert.Same(list, UISystem.Focused);
    }

    /// <summary>
    /// Plays the part of a game steered by keys: it claims them on each update and counts the
    /// presses that the UI has left for it.
    /// </summary>
    sealed class Steering : Behaviour
    {
        public int ArrowPresses, SpacePresses;

        protected override void OnUpdate()
        {
            UISystem.GameplayUsesKeys();
            if (GameInput.GetKeyDown(Key.DownArrow) || GameInput.GetKeyDown(Key.RightArrow)) ArrowPresses++;
            if (GameInput.GetKeyDown(Key.Space)) SpacePresses++;
        }
    }

    [Fact]
    public void A_new_scene_starts_the_focus_on_its_own_preferred_button_not_on_one_kept_from_the_last_scene()
    {
        using var rt = HeadlessRuntime.Start();
        // A button that lives across scenes (the sound button), focused by a key on the first screen.
        var kept = UIBuilder.Canvas("Kept");
        var sound = UIBuilder.Button(kept.SceneObject, "Sound", "Sound");
        sound.Rect.SetFixed(UIAnchor.TopRight, -20, 96, 68, 68);
        SceneObject.KeepAcrossScenes(kept.SceneObject);
        var pressed = new List<string>();
        sound.OnClick.AddListener(() => pressed.Add("Sound"));
        // Engine.Scenes is written out because plain Scenes would mean the namespace of the scene
        // tests here. Registering does not build the scene yet: the Tab below still finds only
        // Sound.
        Engine.Scenes.Register("Menu", () =>
        {
            var canvas = UIBuilder.Canvas("Menu");
            var play = UIBuilder.Button(canvas.SceneObject, "Play", "Play");
            play.Rect.SetFixed(UIAnchor.Center, 0, 0, 300, 100);
            play.PreferredFocus = true;
            play.OnClick.AddListener(() => pressed.Add("Play"));
        });
        rt.Step();
        rt.TapKey(Key.Tab);
        Assert.Same(sound, UISystem.Focused);

        Engine.Scenes.Load("Menu");
        rt.Step();
        // Sound still exists and had the focus last, so Enter would press it if PreferredFocus did
        // not win after the load.
        rt.TapKey(Key.Enter);
        Assert.Equal(["Play"], pressed);
    }

    [Fact]
    public void A_modal_that_opens_takes_the_focus_from_a_button_it_leaves_in_sight()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        // A button on a canvas above the modal's (the sound button), so the modal's shade does not cover it.
        var above = UIBuilder.Canvas("Above", 40);
        var sound = UIBuilder.Button(above.SceneObject, "Sound", "Sound");
        sound.Rect.SetFixed(UIAnchor.TopRight, -20, 96, 68, 68);
        rt.Step();
        rt.TapKey(Key.Tab);
        // A comes before Sound in the reading order here, so the focus is then set on Sound from
        // code.
        Assert.Same(s.Buttons["A"], UISystem.Focused);
        UISystem.SetFocus(sound);
        rt.Step();
        Assert.Same(sound, UISystem.Focused);

        s.Modal.SetActive(true);
        rt.Step();
        // Sound is still in sight and reachable, yet opening the modal takes the focus from it.
        Assert.Same(s.Buttons["Yes"], UISystem.Focused);
        rt.TapKey(Key.Enter);
        Assert.Equal(["Yes"], s.Clicked);

        // Once in the modal, the player may still take the focus to the button above it.
        rt.TapKey(Key.UpArrow);
        UISystem.SetFocus(sound);
        // Two frames, to show that the modal takes the focus when it opens and not again on later
        // frames.
        rt.Step();
        rt.Step();
        Assert.Same(sound, UISystem.Focused);
    }

    sealed class Walker : Behaviour
    {
        protected override void OnUpdate() => UISystem.GameplayUsesKeys();
    }

    [Fact]
    public void A_modal_closed_by_the_keys_over_play_gives_the_keys_back_to_the_game()
    {
        using var rt = HeadlessRuntime.Start();
        var s = new Screen();
        new SceneObject("Player").AddComponent<Walker>();
        // Makes Yes close the modal from inside its own click, while the key that pressed it is
        // being handled.
        s.Buttons["Yes"].OnClick.AddListener(() => s.Modal.SetActive(false));
        s.Modal.SetActive(true);
        rt.Step();
        rt.TapKey(Key.Enter);
        Assert.Equal(["Yes"], s.Clicked);
        Assert.False(s.Modal.ActiveSelf);

        // Back in play, Enter is the game's again: it presses nothing on the HUD, and the focus is not shown.
        rt.Run(0.2f);
        Assert.False(UISystem.FocusVisible);
        rt.TapKey(Key.Enter);
        Assert.Equal(["Yes"], s.Clicked);
        // Tab still brings the focus to the HUD.
        rt.TapKey(Key.Tab);
        Assert.True(UISystem.FocusVisible);
        Assert.Same(s.Buttons["A"], UISystem.Focused);
    }

    [Fact]
    public void Down_reaches_a_wide_widget_in_a_column_of_small_ones()
    {
        using var rt = HeadlessRuntime.Start();
        // A settings list: check boxes at the left of the control column, a drop-down filling it, more check boxes.
        var canvas = UIBuilder.Canvas("Canvas");
        var order = new List<Button>();
        foreach (var (name, width) in new[] { ("Fullscreen", 40f), ("WindowSize", 250f), ("Controls", 40f) })
        {
            var b = UIBuilder.Button(canvas.SceneObject, name, "");
            // order.Count is the row, giving y of 400, 454 and 508. With left edges in line, the
            // wide box has its middle at 640 + 125 = 765 and a small one at 660, so the way
            // between middles is 105 across and only 54 down.
            b.Rect.SetFixed(UIAnchor.TopLeft, 640, 400 + order.Count * 54, width, 40);
            order.Add(b);
        }
        rt.Step();
        UISystem.SetFocus(order[0]);
        // The Tab makes the focus visible but may move it, so it is set back to the first button;
        // the Downs below then move it instead of only showing it.
        rt.TapKey(Key.Tab);
        UISystem.SetFocus(order[0]);
        rt.TapKey(Key.DownArrow);
        Assert.Same(order[1], UISystem.Focused);
        rt.TapKey(Key.DownArrow);
        Assert.Same(order[2], UISystem.Focused);
        rt.TapKey(Key.UpArrow);
        Assert.Same(order[1], UISystem.Focused);
    }
}
