using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Keys, named axes and the pointer as sampled at the start of the frame. The host (or the test kit)
/// writes the raw state; the frame loop turns it into held, pressed and released.
/// </summary>
public static class GameInput
{
    const int KeyCount = (int)Key.Count;
    static readonly bool[] raw = new bool[KeyCount], held = new bool[KeyCount], previous = new bool[KeyCount];
    static readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    static Vector2 rawPointer, pointer, lastPointer;
    static bool rawPointerHeld, pointerHeld, pointerWasHeld, rawSecondary, secondary;
    static float rawScroll, scroll;

    /// <summary>False on the desktop; the phone layout's extra controls check it.</summary>
    public static bool IsMobilePlatform { get; set; }

    public static bool GetKey(Key key) => held[(int)key];
    public static bool GetKeyDown(Key key) => held[(int)key] && !previous[(int)key];
    public static bool GetKeyUp(Key key) => !held[(int)key] && previous[(int)key];
    public static bool AnyKeyDown { get; private set; }

    /// <summary>The pointer in screen pixels, origin top left.</summary>
    public static Vector2 PointerPosition => pointer;
    public static Vector2 PointerDelta => pointer - lastPointer;
    public static bool PointerHeld => pointerHeld;
    public static bool PointerDown => pointerHeld && !pointerWasHeld;
    public static bool PointerUp => !pointerHeld && pointerWasHeld;
    public static float ScrollWheel => scroll;
    /// <summary>The secondary (right) mouse button; the UI never sees it, so it is free for looking around.</summary>
    public static bool SecondaryPointerHeld => secondary;

    /// <summary>
    /// "Horizontal" and "Vertical" (keyboard or the virtual joystick, −1..1) and "Mouse ScrollWheel".
    /// A virtual axis that is off centre wins over the keyboard.
    /// </summary>
    public static float GetAxis(string name)
    {
        float v = name switch
        {
            "Horizontal" => Pair(Key.D, Key.RightArrow, Key.A, Key.LeftArrow),
            "Vertical" => Pair(Key.W, Key.UpArrow, Key.S, Key.DownArrow),
            "Mouse ScrollWheel" => scroll,
            "Mouse X" => PointerDelta.X * 0.1f,
            "Mouse Y" => -PointerDelta.Y * 0.1f,
            _ => 0f,
        };
        if (virtualAxes.TryGetValue(name, out var virt) && MathF.Abs(virt) > MathF.Abs(v)) v = virt;
        return v;
    }

    static float Pair(Key plus, Key plus2, Key minus, Key minus2) =>
        (held[(int)plus] || held[(int)plus2] ? 1f : 0f) - (held[(int)minus] || held[(int)minus2] ? 1f : 0f);

    /// <summary>Publishes a virtual axis (the on-screen joystick); 0 hands the axis back to the keyboard.</summary>
    public static void SetVirtualAxis(string name, float value) => virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public static float GetVirtualAxis(string name) => virtualAxes.TryGetValue(name, out var v) ? v : 0f;

    // ---- raw state, written by the host or the test kit ----

    public static void SetRawKey(Key key, bool down) { if (key is > Key.None and < Key.Count) raw[(int)key] = down; }
    public static void SetRawPointer(Vector2 position, bool down) { rawPointer = position; rawPointerHeld = down; }
    public static void AddRawScroll(float amount) => rawScroll += amount;
    public static void SetRawSecondaryPointer(bool down) => rawSecondary = down;
    public static bool RawKey(Key key) => raw[(int)key];

    internal static void BeginFrame()
    {
        Array.Copy(held, previous, KeyCount);
        Array.Copy(raw, held, KeyCount);
        bool any = false;
        for (int i = 1; i < KeyCount; i++) any |= held[i] && !previous[i];
        AnyKeyDown = any;
        lastPointer = pointer;
        pointer = rawPointer;
        pointerWasHeld = pointerHeld;
        pointerHeld = rawPointerHeld;
        scroll = rawScroll;
        rawScroll = 0f;
        secondary = rawSecondary;
    }

    internal static void Reset()
    {
        Array.Clear(raw); Array.Clear(held); Array.Clear(previous);
        virtualAxes.Clear();
        rawPointer = pointer = lastPointer = Vector2.Zero;
        rawPointerHeld = pointerHeld = pointerWasHeld = rawSecondary = secondary = false;
        rawScroll = scroll = 0f;
        AnyKeyDown = false;
        IsMobilePlatform = false;
    }
}
