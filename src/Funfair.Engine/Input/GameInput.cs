using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Keys, named axes, the pointer and the game pad as sampled at the start of the frame. The host (through
/// <see cref="HostBridge"/>) or the test kit writes the raw state as it changes; the frame loop turns it into
/// held, pressed and released. Edges are kept between frames: a key, button or pointer pressed and released
/// before the next frame still counts as pressed on that frame and released on the one after, so no quick tap
/// is lost.
/// </summary>
/// <remarks>
/// The pad (one, the first the host finds):
/// <list type="bullet">
/// <item><see cref="GetPadButton"/>, <see cref="GetPadButtonDown"/>, <see cref="GetPadButtonUp"/>: held, pressed and
/// released this frame, by <see cref="PadButton"/> (face buttons by position: South, East, West, North).</item>
/// <item><see cref="PadLeftStick"/>, <see cref="PadRightStick"/>: −1..1 each way, x right and y up, after a radial dead
/// zone of <see cref="PadDeadZone"/>. <see cref="PadLeftTrigger"/>, <see cref="PadRightTrigger"/>: 0..1.</item>
/// <item>The left stick feeds "Horizontal" and "Vertical" (the strongest of keys, stick and on-screen joystick wins);
/// the right stick feeds "Look X" and "Look Y".</item>
/// </list>
/// The game's own use: South jumps and confirms, West acts, East goes back, Start pauses, the d-pad moves the
/// UI focus. A controller maps its own functions onto the same state (for instance a vehicle's throttle on
/// the right trigger); the UI consumes the presses it uses, so a press that confirmed a button does not also jump.
/// </remarks>
public static class GameInput
{
    const int KeyCount = (int)Key.Count;
    const int PadCount = (int)PadButton.Count;

    /// <summary>Held state with the edges that happened since the last frame.</summary>
    sealed class Buttons(int count)
    {
        public readonly bool[] Raw = new bool[count], Held = new bool[count], Down = new bool[count], Up = new bool[count];
        readonly bool[] pendingDown = new bool[count], pendingUp = new bool[count];

        public void Set(int i, bool value)
        {
            if (value == Raw[i]) return;
            if (value) pendingDown[i] = true; else pendingUp[i] = true;
            Raw[i] = value;
        }

        /// <summary>A press seen since the last frame holds for this frame even when it is already released.</summary>
        public bool Advance()
        {
            bool any = false;
            for (int i = 0; i < Raw.Length; i++)
            {
                bool was = Held[i];
                bool now = Raw[i] || pendingDown[i];
                Down[i] = pendingDown[i] || (now && !was);
                Up[i] = was && (!now || pendingUp[i]);
                Held[i] = now;
                pendingDown[i] = pendingUp[i] = false;
                any |= Down[i];
            }
            return any;
        }

        public void Clear()
        {
            Array.Clear(Raw); Array.Clear(Held); Array.Clear(Down); Array.Clear(Up);
            Array.Clear(pendingDown); Array.Clear(pendingUp);
        }
    }

    static readonly Buttons keys = new(KeyCount), pad = new(PadCount), pointerButtons = new(2);
    static readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    static Vector2 rawPointer, pointer, lastPointer, pressPointer;
    static bool pressPending;
    static float rawScroll, scroll;
    static Vector2 rawLeftStick, rawRightStick, leftStick, rightStick;
    static float rawLeftTrigger, rawRightTrigger, leftTrigger, rightTrigger;

    /// <summary>False on the desktop; the phone layout's extra controls check it.</summary>
    public static bool IsMobilePlatform { get; set; }

    public static bool GetKey(Key key) => Valid(key) && keys.Held[(int)key];
    public static bool GetKeyDown(Key key) => Valid(key) && keys.Down[(int)key];
    public static bool GetKeyUp(Key key) => Valid(key) && keys.Up[(int)key];
    public static bool AnyKeyDown { get; private set; }
    /// <summary>True on a frame a pad button went down.</summary>
    public static bool AnyPadButtonDown { get; private set; }

    static bool Valid(Key key) => key is > Key.None and < Key.Count;

    /// <summary>The pointer in screen pixels, origin top left.</summary>
    public static Vector2 PointerPosition => pointer;
    public static Vector2 PointerDelta => pointer - lastPointer;
    public static bool PointerHeld => pointerButtons.Held[0];
    public static bool PointerDown => pointerButtons.Down[0];
    public static bool PointerUp => pointerButtons.Up[0];
    public static float ScrollWheel => scroll;
    /// <summary>The secondary (right) mouse button; the UI never sees it, so it is free for looking around.</summary>
    public static bool SecondaryPointerHeld => pointerButtons.Held[1];

    // ---- the pad ----

    /// <summary>Stick travel below this fraction reads as 0; the rest is rescaled to 0..1.</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>True while the host has a pad.</summary>
    public static bool PadConnected { get; private set; }
    public static bool GetPadButton(PadButton button) => ValidPad(button) && pad.Held[(int)button];
    public static bool GetPadButtonDown(PadButton button) => ValidPad(button) && pad.Down[(int)button];
    public static bool GetPadButtonUp(PadButton button) => ValidPad(button) && pad.Up[(int)button];
    public static Vector2 PadLeftStick => leftStick;
    public static Vector2 PadRightStick => rightStick;
    public static float PadLeftTrigger => leftTrigger;
    public static float PadRightTrigger => rightTrigger;

    static bool ValidPad(PadButton b) => b is >= 0 and < PadButton.Count;

    /// <summary>
    /// "Horizontal" and "Vertical" (keyboard, the pad's left stick or the virtual joystick, −1..1),
    /// "Look X" and "Look Y" (the pad's right stick), "Mouse X", "Mouse Y" and "Mouse ScrollWheel".
    /// Of several sources the one pushed furthest wins.
    /// </summary>
    public static float GetAxis(string name)
    {
        float v = name switch
        {
            "Horizontal" => Strongest(Pair(Key.D, Key.RightArrow, Key.A, Key.LeftArrow), leftStick.X),
            "Vertical" => Strongest(Pair(Key.W, Key.UpArrow, Key.S, Key.DownArrow), leftStick.Y),
            "Look X" => rightStick.X,
            "Look Y" => rightStick.Y,
            "Mouse ScrollWheel" => scroll,
            "Mouse X" => PointerDelta.X * 0.1f,
            "Mouse Y" => -PointerDelta.Y * 0.1f,
            _ => 0f,
        };
        if (virtualAxes.TryGetValue(name, out var virt)) v = Strongest(v, virt);
        return v;
    }

    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static float Pair(Key plus, Key plus2, Key minus, Key minus2) =>
        (keys.Held[(int)plus] || keys.Held[(int)plus2] ? 1f : 0f) - (keys.Held[(int)minus] || keys.Held[(int)minus2] ? 1f : 0f);

    /// <summary>Publishes a virtual axis (the on-screen joystick); 0 hands the axis back to the keyboard.</summary>
    public static void SetVirtualAxis(string name, float value) => virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public static float GetVirtualAxis(string name) => virtualAxes.TryGetValue(name, out var v) ? v : 0f;

    // ---- raw state, written by the host bridge or the test kit ----

    internal static void SetRawKey(Key key, bool down) { if (Valid(key)) keys.Set((int)key, down); }
    internal static bool RawKey(Key key) => Valid(key) && keys.Raw[(int)key];

    internal static void SetRawPointerPosition(Vector2 position) => rawPointer = position;

    /// <summary>The primary button at a position; a press remembers where it happened, so a tap lands where it was made.</summary>
    internal static void SetRawPointer(Vector2 position, bool down)
    {
        rawPointer = position;
        if (down && !pointerButtons.Raw[0]) { pressPointer = position; pressPending = true; }
        pointerButtons.Set(0, down);
    }

    internal static bool RawPointerHeld => pointerButtons.Raw[0];
    internal static void SetRawSecondaryPointer(bool down) => pointerButtons.Set(1, down);
    internal static void AddRawScroll(float amount) { if (float.IsFinite(amount)) rawScroll += amount; }

    internal static void SetRawPadConnected(bool connected) => PadConnected = connected;
    internal static void SetRawPadButton(PadButton button, bool down) { if (ValidPad(button)) pad.Set((int)button, down); }
    internal static bool RawPadButton(PadButton button) => ValidPad(button) && pad.Raw[(int)button];

    internal static void SetRawPadSticks(Vector2 left, Vector2 right) { rawLeftStick = left; rawRightStick = right; }
    internal static void SetRawPadTriggers(float left, float right) { rawLeftTrigger = left; rawRightTrigger = right; }

    /// <summary>Lets go of every key, button and stick (the window lost focus).</summary>
    internal static void ReleaseAllRaw()
    {
        for (int i = 0; i < KeyCount; i++) keys.Set(i, false);
        for (int i = 0; i < PadCount; i++) pad.Set(i, false);
        pointerButtons.Set(0, false);
        pointerButtons.Set(1, false);
        rawLeftStick = rawRightStick = Vector2.Zero;
        rawLeftTrigger = rawRightTrigger = 0f;
    }

    /// <summary>The UI used this press (it pressed a button or moved the focus): nothing else sees it this frame.</summary>
    internal static void UseKeyDown(Key key) { if (Valid(key)) keys.Down[(int)key] = false; }
    internal static void UsePadButtonDown(PadButton button) { if (ValidPad(button)) pad.Down[(int)button] = false; }

    static Vector2 DeadZone(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        float len = v.Length();
        if (len <= PadDeadZone) return Vector2.Zero;
        float scaled = MathF.Min((len - PadDeadZone) / (1f - PadDeadZone), 1f);
        return v * (scaled / len);
    }

    static float Trigger(float t) => float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;

    internal static void BeginFrame()
    {
        AnyKeyDown = keys.Advance();
        AnyPadButtonDown = pad.Advance();
        pointerButtons.Advance();
        lastPointer = pointer;
        pointer = pressPending ? pressPointer : rawPointer;
        pressPending = false;
        scroll = rawScroll;
        rawScroll = 0f;
        leftStick = DeadZone(rawLeftStick);
        rightStick = DeadZone(rawRightStick);
        leftTrigger = Trigger(rawLeftTrigger);
        rightTrigger = Trigger(rawRightTrigger);
    }

    internal static void Reset()
    {
        keys.Clear(); pad.Clear(); pointerButtons.Clear();
        virtualAxes.Clear();
        rawPointer = pointer = lastPointer = pressPointer = Vector2.Zero;
        pressPending = false;
        rawScroll = scroll = 0f;
        rawLeftStick = rawRightStick = leftStick = rightStick = Vector2.Zero;
        rawLeftTrigger = rawRightTrigger = leftTrigger = rightTrigger = 0f;
        PadConnected = false;
        AnyKeyDown = AnyPadButtonDown = false;
        IsMobilePlatform = false;
    }
}

/// <summary>The pad's buttons; the four face buttons by where they sit, whatever their letters.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}
