using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// The one surface a host (the desktop window) drives the engine through: it feeds input as it arrives,
/// steps frames, and reads what to draw. Input is queued between frames, so a press and release that both
/// happen before the next frame still reach the game as a press on that frame and a release on the next.
/// </summary>
public static class HostBridge
{
    // ---- input, fed as events arrive ----

    public static void Key(Key key, bool down) => GameInput.SetRawKey(key, down);
    public static bool IsKeyHeld(Key key) => GameInput.RawKey(key);
    /// <summary>True when <paramref name="key"/> went down on the last frame and nothing in the game used the press.</summary>
    public static bool WasPressed(Key key) => GameInput.GetKeyDown(key);

    public static void PointerMoved(Vector2 position) => GameInput.SetRawPointerPosition(position);
    /// <summary>The primary (left) button went down or up at <paramref name="position"/>.</summary>
    public static void PointerButton(Vector2 position, bool down) => GameInput.SetRawPointer(position, down);
    public static bool IsPointerHeld => GameInput.RawPointerHeld;
    public static void SecondaryPointerButton(bool down) => GameInput.SetRawSecondaryPointer(down);
    public static void Scroll(float amount) => GameInput.AddRawScroll(amount);

    public static void PadConnected(bool connected) => GameInput.SetRawPadConnected(connected);
    public static void PadButton(PadButton button, bool down) => GameInput.SetRawPadButton(button, down);
    public static bool IsPadButtonHeld(PadButton button) => GameInput.RawPadButton(button);
    /// <summary>The sticks, −1..1 each way with y up (the engine applies the dead zone).</summary>
    public static void PadSticks(Vector2 left, Vector2 right) => GameInput.SetRawPadSticks(left, right);
    public static void PadTriggers(float left, float right) => GameInput.SetRawPadTriggers(left, right);

    /// <summary>Lets go of every key, button and stick (the window lost focus or was minimised).</summary>
    public static void ReleaseAll() => GameInput.ReleaseAllRaw();

    // ---- frames ----

    /// <summary>Longest frame time a frame accepts; a longer gap counts as this.</summary>
    public const float MaxFrameTime = Runtime.MaxFrameTime;

    public static void SetScreenSize(int width, int height)
    {
        Camera.SetScreenSize(width, height);
        UISystem.SetScreenSize(width, height);
    }

    /// <summary>Runs one frame; <see cref="Render"/> handlers are called inside it, after late update.</summary>
    public static void Frame(float frameTime) => Runtime.Frame(frameTime);

    public static event Action? Render
    {
        add => Runtime.Render += value;
        remove => Runtime.Render -= value;
    }

    /// <summary>True once the game asked to close (the main menu's quit).</summary>
    public static bool QuitRequested => Scenes.QuitRequested;

    // ---- what to draw ----

    /// <summary>The camera the scene is drawn from, or null.</summary>
    public static Camera? MainCamera => Camera.Main;

    /// <summary>Every enabled renderer on an active object, in no particular order.</summary>
    public static IReadOnlyList<Renderer> Renderers => RenderWorld.Renderers.Items;
    public static IReadOnlyList<ParticleEffect> Particles => RenderWorld.Particles.Items;

    /// <summary>Fills <paramref name="into"/> with the canvases' items, back to front.</summary>
    public static void CollectUI(List<UIDrawItem> into) => UISystem.CollectDrawList(into);

    /// <summary>The widget the keys and the pad work on, in screen pixels, while it should be shown.</summary>
    public static bool TryGetFocus(out Vector4 rect) => UISystem.TryGetVisibleFocus(out rect);

    /// <summary>Measures text for the layout (width, height in pixels at a font size); set once by the host.</summary>
    public static Func<string, float, Vector2>? TextMeasurer
    {
        get => UISystem.TextMeasurer;
        set => UISystem.TextMeasurer = value;
    }
}
