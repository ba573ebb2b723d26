using System.Numerics;
using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>Copies the keyboard, the mouse and the wheel into the engine's raw input once per frame.</summary>
sealed class InputMapper
{
    readonly (Key key, KeyboardKey raylib)[] map;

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
    }

    public void Sample()
    {
        foreach (var (key, rk) in map) GameInput.SetRawKey(key, Raylib.IsKeyDown(rk));
        // The keypad's Enter counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) GameInput.SetRawKey(Key.Enter, true);
        GameInput.SetRawPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        GameInput.SetRawSecondaryPointer(Raylib.IsMouseButtonDown(MouseButton.Right));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) GameInput.AddRawScroll(wheel);
    }

    /// <summary>Lets go of everything (the window lost focus or was minimised).</summary>
    public void ReleaseAll()
    {
        foreach (var (key, _) in map) GameInput.SetRawKey(key, false);
        GameInput.SetRawPointer(GameInput.PointerPosition, false);
        GameInput.SetRawSecondaryPointer(false);
    }

    public static Vector2 Pointer => Raylib.GetMousePosition();
}
