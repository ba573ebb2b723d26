using System.Numerics;
using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>
/// Feeds the keyboard, the mouse, the wheel and the first game pad into the engine once per frame, after
/// raylib has polled the window. Every change is queued in the engine until its next frame, and presses that
/// came and went within the poll are kept: raylib's queue of pressed keys catches key taps, and
/// <see cref="X11Buttons"/> catches mouse clicks where X11 offers raw button events.
/// </summary>
sealed class InputMapper : IDisposable
{
    readonly (Key key, KeyboardKey raylib)[] map;
    readonly Dictionary<KeyboardKey, Key> byRaylib = new();
    readonly (PadButton pad, GamepadButton raylib)[] padMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];
    readonly X11Buttons? rawButtons;
    bool padWasConnected, raylibLeft, raylibRight;

    public InputMapper()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        ]);
        map = list.ToArray();
        foreach (var (key, rk) in map) byRaylib[rk] = key;
        byRaylib[KeyboardKey.KpEnter] = Key.Enter;
        rawButtons = X11Buttons.TryOpen();
    }

    /// <summary>Feeds everything that changed since raylib's last poll into the engine's queue.</summary>
    public void Sample()
    {
        // Keys pressed since the last poll, in order; one already up again was a tap between two polls.
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!byRaylib.TryGetValue(rk, out var key)) continue;
            HostBridge.Key(key, true);
            if (!Raylib.IsKeyDown(rk)) HostBridge.Key(key, false);
        }
        foreach (var (key, rk) in map)
        {
            bool down = Raylib.IsKeyDown(rk) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            HostBridge.Key(key, down);
        }

        var at = Raylib.GetMousePosition();
        HostBridge.PointerMoved(at);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left), right = Raylib.IsMouseButtonDown(MouseButton.Right);
        bool streamLeft = false, streamRight = false;
        if (rawButtons != null)
        {
            // Every press and release in order; a press counts only over the window, a release always.
            bool over = Raylib.IsCursorOnScreen();
            rawButtons.Drain((button, down) =>
            {
                if (button == 1) streamLeft = true;
                else if (button == 3) streamRight = true;
                if (down && !over) return;
                if (button == 1) HostBridge.PointerButton(at, down);
                else if (button == 3) HostBridge.SecondaryPointerButton(down);
            });
        }
        // A change raylib saw that the raw stream did not explain (a synthetic event sent to the window) still counts.
        if (!streamLeft && left != raylibLeft && left != HostBridge.IsPointerHeld) HostBridge.PointerButton(at, left);
        if (!streamRight && right != raylibRight) HostBridge.SecondaryPointerButton(right);
        raylibLeft = left;
        raylibRight = right;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) HostBridge.Scroll(wheel);

        SamplePad();
    }

    void SamplePad()
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != padWasConnected)
        {
            HostBridge.PadConnected(connected);
            if (connected) Log.Info($"game pad: {Raylib.GetGamepadName_(0)}");
            padWasConnected = connected;
        }
        if (!connected)
        {
            foreach (var (pad, _) in padMap) HostBridge.PadButton(pad, false);
            HostBridge.PadSticks(Vector2.Zero, Vector2.Zero);
            HostBridge.PadTriggers(0f, 0f);
            return;
        }
        foreach (var (pad, rb) in padMap) HostBridge.PadButton(pad, Raylib.IsGamepadButtonDown(0, rb));
        // Raylib's sticks have y down; the engine's have y up. Its triggers rest at −1.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        HostBridge.PadSticks(left, right);
        HostBridge.PadTriggers((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Lets go of everything (the window lost focus or was minimised).</summary>
    public void ReleaseAll()
    {
        HostBridge.ReleaseAll();
        rawButtons?.Drain(static (_, _) => { });
    }

    public void Dispose() => rawButtons?.Dispose();
}
