using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>What the pointer did this frame, as the tracker reports it.</summary>
public enum MouseState
{
    Down = 0,
    Stay = 1,
    Move = 2,
    Press = 3,
    PressAndStay = 4,
    PressAndMove = 5,
    Up = 6,
}

/// <summary>
/// Tracks the pointer for the vehicle camera: whether it is inside the camera's viewport and how fast it moves
/// on screen. The state is class-wide and outlives scenes; without a tracker in the scene it keeps its defaults.
/// </summary>
public class InputOutput : Behaviour
{
    public static bool isMobilePlatform;
    public static Camera? usedCamera;
    /// <summary>Pointer speed in screen pixels per second, y up (z is 0).</summary>
    public static Vector3 mouseScreenSpeed;
    public static Vector3 lastScreenPosition;
    public static Vector3 mouseViewportPosition;
    public static Vector3 mouseWorldPosition;
    /// <summary>The pointer relative to the screen centre, in pixels, y up.</summary>
    public static Vector3 mouseCenteredPosition;
    public static Vector3 mouseWorldSpeed;
    public static Vector3 lastWorldPosition;
    public static MouseState mouseState = MouseState.Stay;
    /// <summary>Raised every frame with what the pointer did.</summary>
    public static event Action<MouseState>? OnMouseState;

    /// <summary>Stands in for the platform test when the game runs inside a development tool; the desktop build has none.</summary>
    public bool _isMobilePlatform;

    /// <summary>True when the pointer lies within <see cref="usedCamera"/>'s viewport, bounds included.</summary>
    public static bool inUsedCameraScreen
    {
        get
        {
            if (usedCamera == null) return false;
            var v = ToViewport(usedCamera, GameInput.PointerPosition);
            return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        }
    }

    protected override void OnCreate()
    {
        isMobilePlatform = GameInput.IsMobilePlatform;
    }

    protected override void OnUpdate()
    {
        var pointer = GameInput.PointerPosition;
        // Screen positions and speeds count y upwards from the bottom edge, as the camera's formulas expect:
        // moving the pointer up is a positive vertical speed.
        var screen = new Vector3(pointer.X, Camera.ScreenHeight - pointer.Y, 0f);
        float dt = GameTime.FrameTime;
        bool inside = inUsedCameraScreen;

        if (usedCamera != null && !usedCamera.IsDestroyed)
        {
            var v = ToViewport(usedCamera, pointer);
            mouseViewportPosition = new Vector3(v.X, 1f - v.Y, 0f);
            mouseWorldPosition = usedCamera.ScreenPointToRay(pointer).GetPoint(usedCamera.Near);
        }
        mouseCenteredPosition = screen - new Vector3(Camera.ScreenWidth * 0.5f, Camera.ScreenHeight * 0.5f, 0f);

        if (GameInput.PointerDown && inside)
        {
            // A press only re-anchors, so it never jumps the camera.
            lastScreenPosition = screen;
            lastWorldPosition = mouseWorldPosition;
        }
        else if (isMobilePlatform && !GameInput.PointerHeld)
        {
            if (GameInput.PointerUp)
            {
                mouseScreenSpeed = Vector3.Zero;
                mouseWorldSpeed = Vector3.Zero;
            }
        }
        else if (inside)
        {
            // A paused frame has no time to divide by: the pointer then counts as still.
            mouseScreenSpeed = dt > 0f ? (screen - lastScreenPosition) / dt : Vector3.Zero;
            mouseWorldSpeed = dt > 0f ? (mouseWorldPosition - lastWorldPosition) / dt : Vector3.Zero;
            lastScreenPosition = screen;
            lastWorldPosition = mouseWorldPosition;
        }

        bool moved = GameInput.PointerDelta != Vector2.Zero;
        mouseState =
            GameInput.PointerDown ? MouseState.Down :
            GameInput.PointerUp ? MouseState.Up :
            GameInput.PointerHeld ? (moved ? MouseState.PressAndMove : MouseState.PressAndStay) :
            moved ? MouseState.Move : MouseState.Stay;
        OnMouseState?.Invoke(mouseState);
    }

    /// <summary>A screen point (pixels, top left) in the camera's viewport: 0..1 across its drawn rectangle.</summary>
    static Vector2 ToViewport(Camera camera, Vector2 screen)
    {
        var r = camera.PixelRect;
        return new Vector2((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W);
    }
}
