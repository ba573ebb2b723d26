/*
 * Feeds simulated keys, pointer and pad through the headless runtime's input and reads the result
 * from the static GameInput. Raw changes made between two steps become visible only after the next
 * Step, so each test queues input, steps, then asserts. Down and up edges last for one frame,
 * which is why many checks come in pairs of steps. The last test carries the pad input on into a
 * walker standing on physics ground.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Engine.Tests.Physics;

namespace Funfair.Engine.Tests.Input;

/// <summary>Edges kept between frames, and the simulated pad.</summary>
public class GameInputTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_pressed_on_the_next_and_released_on_the_one_after()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Input.Tap(Key.E);
        rt.Step();
        Assert.True(GameInput.GetKeyDown(Key.E));
        Assert.True(GameInput.GetKey(Key.E));
        Assert.False(GameInput.GetKeyUp(Key.E));
        Assert.True(GameInput.AnyKeyDown);
        // The up edge was held back for this frame. Had both edges been merged into the first one,
        // the tap would have cancelled out.
        rt.Step();
        Assert.False(GameInput.GetKeyDown(Key.E));
        Assert.False(GameInput.GetKey(Key.E));
        Assert.True(GameInput.GetKeyUp(Key.E));
        rt.Step();
        Assert.False(GameInput.GetKeyUp(Key.E));
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_between_two_frames_counts_as_a_release_and_a_new_press()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Input.Press(Key.Space);
        rt.Step();
        // The second step lets the first press's down edge expire, so the edge seen further down
        // can come only from the new press.
        rt.Step();
        Assert.False(GameInput.GetKeyDown(Key.Space));
        rt.Input.Release(Key.Space);
        rt.Input.Press(Key.Space);
        rt.Step();
        Assert.True(GameInput.GetKeyDown(Key.Space));
        // The key is down both before and after this frame, so comparing the two states would show
        // no change; both edges must have been recorded as they happened.
        Assert.True(GameInput.GetKeyUp(Key.Space));
        Assert.True(GameInput.GetKey(Key.Space));
    }

    [Fact]
    public void A_click_made_within_one_frame_reaches_the_button()
    {
        using var rt = HeadlessRuntime.Start();
        var canvas = UIBuilder.Canvas("Canvas");
        var button = UIBuilder.Button(canvas.SceneObject, "Button", "OK");
        button.Rect.SetFixed(UIAnchor.Center, 0, 0, 200, 80);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rt.Step();

        // Press and release land before the next frame, as a touchpad tap or a quick click does.
        rt.Input.MovePointer(button.Rect.ScreenCenter);
        rt.Input.PointerDown();
        rt.Input.PointerUp();
        rt.Step();
        Assert.True(GameInput.PointerDown);
        rt.Step();
        Assert.True(GameInput.PointerUp);
        Assert.Equal(1, clicks);

        // The press counts where it was made, even when the pointer has moved on by the frame.
        rt.Input.PointerDown();
        rt.Input.PointerUp();
        rt.Input.MovePointer(new Vector2(5, 5));
        rt.Step();
        // The frame reports the place of the press, not (5, 5), where the pointer had gone by
        // then.
        Assert.Equal(button.Rect.ScreenCenter, GameInput.PointerPosition);
        rt.Step();
        Assert.Equal(1, clicks); // released away from the button: no click, as with a slow press
    }

    [Fact]
    public void The_simulated_pad_drives_buttons_axes_and_triggers()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Input.ConnectPad();
        rt.Input.TapPad(PadButton.South);
        // The left stick's length is about 0.18, small enough to count as rest. The right
        // trigger's 2 is out of range and must read as 1.
        rt.Input.SetSticks(new Vector2(0.1f, -0.15f), new Vector2(1f, 0f));
        rt.Input.SetTriggers(0.5f, 2f);
        rt.Step();
        Assert.True(GameInput.PadConnected);
        Assert.True(GameInput.GetPadButtonDown(PadButton.South));
        Assert.False(GameInput.GetPadButtonDown(PadButton.East));
        // Inside the dead zone the left stick is at rest; the right one is full over.
        Assert.Equal(Vector2.Zero, GameInput.PadLeftStick);
        Assert.Equal(0f, GameInput.GetAxis("Horizontal"));
        Assert.Equal(1f, GameInput.GetAxis("Look X"), 3);
        Assert.Equal(0.5f, GameInput.PadLeftTrigger);
        Assert.Equal(1f, GameInput.PadRightTrigger);
        rt.Step();
        Assert.True(GameInput.GetPadButtonUp(PadButton.South));

        // (0.6, 0.8) has length 1 and comes through unchanged, while a NaN axis must read as 0 and
        // not spread into the look input.
        rt.Input.SetSticks(new Vector2(0.6f, 0.8f), new Vector2(float.NaN, 0f));
        rt.Step();
        var left = GameInput.PadLeftStick;
        Assert.Equal(1f, left.Length(), 3);
        Assert.Equal(0.6f, GameInput.GetAxis("Horizontal"), 3);
        Assert.Equal(0.8f, GameInput.GetAxis("Vertical"), 3);
        Assert.Equal(0f, GameInput.GetAxis("Look X"));

        // The keys win where they are pushed further.
        rt.Input.Press(Key.S);
        rt.Step();
        // The stick gives +0.8 and the key -1. The larger magnitude is taken whole; a sum would
        // give -0.2.
        Assert.Equal(-1f, GameInput.GetAxis("Vertical"));
    }

    [Fact]
    public void A_walker_walks_by_the_left_stick_and_jumps_by_the_south_button()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject player = null!;
        rt.Build(() =>
        {
            PhysicsFixture.Ground(size: 40f);
            player = new SceneObject("Player");
            player.Transform.Position = new Vector3(0, 1f, 0);
            player.AddComponent<ThirdPersonWalker>();
        });
        // The walker starts 1 m up, so it needs time to land before its start position is noted.
        rt.Run(1f);
        var start = player.Transform.Position;
        rt.Input.ConnectPad();
        rt.Input.SetSticks(new Vector2(0, 1), Vector2.Zero);
        rt.Run(1f);
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        Assert.True(player.Transform.Position.Z - start.Z > 1f, $"the stick did not walk the player forward ({start} -> {player.Transform.Position})");

        rt.Run(0.5f);
        float ground0 = player.Transform.Position.Y;
        rt.TapPad(PadButton.South);
        float top = ground0;
        // The height is sampled at each step because the walker may be on its way down, or landed,
        // by the last one.
        for (int i = 0; i < 30; i++) { rt.Step(); top = MathF.Max(top, player.Transform.Position.Y); }
        Assert.True(top > ground0 + 0.3f, "the south button did not jump");
    }
}
