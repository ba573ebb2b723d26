using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>
/// A player's hands on a loaded gameplay scene: W A S D held towards a point (relative to the camera, as a player
/// steers), or the on-screen stick dragged that way; E and the on-screen buttons pressed.
/// </summary>
sealed class PlayerHands(HeadlessRuntime rt, GameManager gm)
{
    public const float Frame = 1f / 30f;
    static readonly Key[] Wasd = [Key.W, Key.A, Key.S, Key.D];

    public HeadlessRuntime Rt => rt;
    public GameManager Gm => gm;
    /// <summary>Steer with the on-screen stick instead of the keys.</summary>
    public Joystick? Stick;
    bool dragging;

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Where the player is, or what carries the player.</summary>
    public Vector3 Position => gm.player!.Transform.Position;

    /// <summary>Holds the keys (or the stick) that move towards <paramref name="direction"/> as the camera sees it.</summary>
    public void Steer(Vector3 direction)
    {
        var cam = Camera.Main!.Transform;
        var f = Flat(cam.Forward);
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var r = new Vector3(f.Z, 0, -f.X);
        var d = Flat(direction);
        d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
        float x = Vector3.Dot(d, r), y = Vector3.Dot(d, f);
        if (Stick != null)
        {
            var centre = rt.ScreenCenterOf(Stick.Rect);
            var at = centre + new Vector2(x, -y) * 70f;
            rt.Input.MovePointer(at);
            if (!dragging) { rt.Input.MovePointer(centre); rt.Input.PointerDown(); rt.Step(Frame); rt.Input.MovePointer(at); dragging = true; }
            return;
        }
        Hold(Key.W, y > 0.38f);
        Hold(Key.S, y < -0.38f);
        Hold(Key.D, x > 0.38f);
        Hold(Key.A, x < -0.38f);
    }

    void Hold(Key key, bool down)
    {
        if (down) rt.Input.Press(key);
        else rt.Input.Release(key);
    }

    public void LetGo()
    {
        foreach (var k in Wasd) rt.Input.Release(k);
        rt.Input.Release(Key.LeftShift);
        if (dragging) { rt.Input.PointerUp(); dragging = false; }
    }

    /// <summary>
    /// Steers to <paramref name="target"/> until within <paramref name="radius"/> (flat) or until <paramref name="until"/>
    /// holds, going round what blocks the way; fails after <paramref name="maxSeconds"/>.
    /// </summary>
    public void GoTo(Vector3 target, string what, float radius = 0.8f, Func<bool>? until = null, float maxSeconds = 90f, bool run = true)
    {
        float t = 0, clock = 0, detour = 0, side = 1;
        var last = Position;
        if (run) rt.Input.Press(Key.LeftShift);
        while (true)
        {
            if (until != null ? until() : Flat(target - Position).Length() < radius) break;
            var to = Flat(target - Position);
            if (detour > 0)
            {
                to = Vector3.Transform(to, Quaternion.CreateFromYawPitchRoll(1.3f * side, 0, 0));
                detour -= Frame;
            }
            Steer(to);
            rt.Step(Frame);
            t += Frame;
            clock += Frame;
            if (clock >= 1f)
            {
                if (Flat(Position - last).Length() < 0.6f) { detour = 1f; side = -side; }
                last = Position;
                clock = 0;
            }
            Assert.True(t < maxSeconds, $"could not reach {what} at {target} (the player is at {Position})" + Errors());
        }
        LetGo();
        rt.Step(Frame);
    }

    static readonly Key[] CarKeys = [Key.W, Key.A, Key.S, Key.D];

    /// <summary>Walks up to the car the arrow shows and gets in by its door button (E).</summary>
    public void GetInto(CarSeat seat)
    {
        WaitFor(() => gm.arrowTargetToFollow == seat.Transform, 10f, "the arrow at the car");
        GoTo(seat.Transform.Position, "the car", until: () => gm.DoorBtn!.SceneObject.ActiveInHierarchy, maxSeconds: 30f);
        PressE();
        WaitFor(() => seat.Driving, 3f, "the driver's seat");
    }

    /// <summary>Drives <paramref name="car"/> through <paramref name="points"/> with W A S D, slowing for sharp turns.</summary>
    public void Drive(CarSeat seat, Transform car, Func<bool>? until, float maxSeconds, params Vector3[] points)
    {
        float t = 0;
        int next = 0;
        while (until == null || !until())
        {
            if (next < points.Length && Flat(points[next] - car.Position).Length() < 4f) next++;
            if (next >= points.Length && until == null) break;
            var target = points[Math.Min(next, points.Length - 1)];
            var to = Flat(target - car.Position);
            var ahead = Flat(car.Forward);
            float turn = MathF.Atan2(ahead.Z * to.X - ahead.X * to.Z, ahead.X * to.X + ahead.Z * to.Z) * Maths.Rad2Deg;
            bool sharp = MathF.Abs(turn) > 35f;
            Hold(Key.W, !sharp || seat.Driver!.Speed < 5f);
            Hold(Key.S, sharp && seat.Driver!.Speed >= 5f);
            Hold(Key.D, turn > 4f);
            Hold(Key.A, turn < -4f);
            rt.Step(Frame);
            t += Frame;
            Assert.True(t < maxSeconds, $"the car did not get there in {maxSeconds} s (at {car.Position}, heading for {target})" + Errors());
        }
        foreach (var k in CarKeys) rt.Input.Release(k);
        rt.Step(Frame);
    }

    /// <summary>Level 5 from the task card: into the car and along the avenue and the promenade to the water course.</summary>
    public void PlayLevel5()
    {
        var seat = ParkVehicles.Of(gm).CarLevel5!;
        GetInto(seat);
        Drive(seat, gm.carLevel5!.Transform, () => gm.winPanel!.ActiveSelf, 60f,
            new Vector3(12, 0, 60), new Vector3(20, 0, 66), Level5Plan.ExitAt + new Vector3(6, 0, 0));
    }

    /// <summary>Taps E.</summary>
    public void PressE()
    {
        rt.Input.Press(Key.E);
        rt.Step(Frame);
        rt.Input.Release(Key.E);
        rt.Step(Frame);
    }

    public void WaitFor(Func<bool> condition, float seconds, string what) =>
        Assert.True(rt.RunUntil(condition, seconds, Frame), $"waited {seconds} s for {what}" + Errors());

    string Errors() => string.Concat(rt.Errors.Take(3).Select(e => "\n" + e.Text));

    /// <summary>Waits for the arrow to point at a step's goal: the step has started.</summary>
    public void WaitForGoal(StepPlan step) =>
        WaitFor(() => gm.arrowTargetToFollow != null && Flat(gm.arrowTargetToFollow.Position - new Vector3(step.Goal.X, 0, step.Goal.Y)).Length() < 0.01f,
            10f, $"the arrow at '{step.Name}'");

    /// <summary>Walks into a step's action point, presses E, and waits for the press to be taken.</summary>
    /// <param name="deep">Go on to within this distance of the goal's centre before pressing (for a rider on something big).</param>
    public void ActAt(StepPlan step, float maxSeconds = 90f, float deep = 0f)
    {
        WaitForGoal(step);
        var goal = new Vector3(step.Goal.X, 0, step.Goal.Y);
        GoTo(goal, step.Name, until: () => gm.ActionButton!.SceneObject.ActiveInHierarchy && (deep <= 0f || Flat(goal - Position).Length() < deep), maxSeconds: maxSeconds);
        PressE();
        WaitFor(() => !gm.ActionButton!.SceneObject.ActiveInHierarchy, 3f, $"'{step.Name}' to take the press");
    }
}
