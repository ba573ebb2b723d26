using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>Runs <see cref="Then"/> once, on the first frame <see cref="Condition"/> holds while this object is active.</summary>
public sealed class Watch : Behaviour
{
    public Func<bool>? Condition;
    public EventList Then = new();
    public bool Fired;

    protected override void OnUpdate()
    {
        if (Fired || Condition == null || !Condition()) return;
        Fired = true;
        Then.Invoke();
    }

    public static Watch On(SceneObject parent, string name, Func<bool> condition)
    {
        var w = new SceneObject(name, parent).AddComponent<Watch>();
        w.Condition = condition;
        return w;
    }
}

/// <summary>Moves its object along <see cref="Points"/> at <see cref="Speed"/> while enabled, facing the way it goes; it stops at the end.</summary>
public sealed class PathMover : Behaviour
{
    public Vector3[] Points = [];
    public float Speed = 4f;
    public float Travelled;
    public bool Arrived;

    float length;

    protected override void OnStart()
    {
        length = 0;
        for (int i = 1; i < Points.Length; i++) length += Vector3.Distance(Points[i - 1], Points[i]);
        Place();
    }

    protected override void OnUpdate()
    {
        if (Arrived) return;
        Travelled = MathF.Min(length, Travelled + Speed * GameTime.FrameTime);
        Place();
        Arrived = Travelled >= length;
    }

    void Place()
    {
        float left = Travelled;
        for (int i = 1; i < Points.Length; i++)
        {
            var a = Points[i - 1];
            var b = Points[i];
            float d = Vector3.Distance(a, b);
            if (left <= d || i == Points.Length - 1)
            {
                var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
                var rotation = flat.LengthSquared() > 1e-6f ? Maths.LookRotation(flat) : Transform.Rotation;
                Transform.SetPositionAndRotation(Vector3.Lerp(a, b, d > 0 ? Math.Clamp(left / d, 0, 1) : 1), rotation);
                return;
            }
            left -= d;
        }
    }
}

/// <summary>
/// The desktop's hands on held on-screen buttons: while a binding's condition holds (a key, the pad) its button is
/// pressed; when it stops holding the button is released.
/// </summary>
public sealed class HeldButtonKeys : Behaviour
{
    public readonly List<(Func<bool> held, Button button)> Bindings = new();
    readonly List<bool> held = new();

    /// <summary>Held while any of <paramref name="keys"/> or <paramref name="pad"/> is down, or the left stick leans <paramref name="stickX"/> (−1 or 1) past half.</summary>
    public void Bind(Button button, Key[] keys, PadButton[] pad, int stickX)
    {
        Bindings.Add((() =>
        {
            foreach (var k in keys) if (GameInput.GetKey(k)) return true;
            foreach (var b in pad) if (GameInput.GetPadButton(b)) return true;
            return stickX != 0 && GameInput.PadLeftStick.X * stickX > 0.5f;
        }, button));
    }

    protected override void OnUpdate()
    {
        while (held.Count < Bindings.Count) held.Add(false);
        for (int i = 0; i < Bindings.Count; i++)
        {
            var (isHeld, button) = Bindings[i];
            bool down = isHeld();
            if (down == held[i]) continue;
            held[i] = down;
            if (down) button.OnPress.Invoke();
            else button.OnRelease.Invoke();
        }
    }

    protected override void OnDisable()
    {
        // Keys still down when the buttons go away are let go.
        for (int i = 0; i < held.Count && i < Bindings.Count; i++)
            if (held[i]) { held[i] = false; Bindings[i].button.OnRelease.Invoke(); }
    }
}

/// <summary>
/// Shows the keyboard's (or the pad's) steering on the on-screen stick's knob while nobody drags it, so what reads
/// the knob (the elephant's walk) sees the stick held whichever way the player steers.
/// </summary>
public sealed class StickMirror : Behaviour
{
    public Joystick? Stick;
    Vector2 rest;

    protected override void OnStart() => rest = Stick!.Knob!.AnchoredPosition;

    protected override void OnUpdate()
    {
        if (Stick!.IsPressed || Stick.Knob == null) return;
        var axes = new Vector2(GameInput.GetAxis("Horizontal"), GameInput.GetAxis("Vertical"));
        if (axes.LengthSquared() > 1f) axes = Vector2.Normalize(axes);
        Stick.Knob.AnchoredPosition = rest + new Vector2(axes.X, -axes.Y) * Stick.Radius;
    }

    protected override void OnDisable()
    {
        if (Stick?.Knob != null && !Stick.IsPressed) Stick.Knob.AnchoredPosition = rest;
    }
}

/// <summary>Shift, or the pad's left stick click or left shoulder (the walker's run too), makes the elephant run.</summary>
public sealed class ElephantRunKeys : Behaviour
{
    public ElephantController? Elephant;
    bool running;

    protected override void OnUpdate()
    {
        bool down = GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift)
            || GameInput.GetPadButton(PadButton.LeftStick) || GameInput.GetPadButton(PadButton.LeftShoulder);
        if (down == running) return;
        running = down;
        if (down) Elephant!.Run();
        else Elephant!.NotRun();
    }
}

/// <summary>Keeps its object on <see cref="Target"/>'s pose after every frame's motion (a stand-in riding a seat).</summary>
public sealed class FollowPose : Behaviour
{
    public Transform? Target;

    protected override void OnLateUpdate()
    {
        if (Target is { IsDestroyed: false }) Transform.SetPositionAndRotation(Target.Position, Target.Rotation);
    }
}
