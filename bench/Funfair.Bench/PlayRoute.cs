using System.Numerics;
using Funfair.Engine;

/// <summary>
/// Runs the player round the park for as long as the bench wants, by the walker's own input: from the entrance
/// out to the ring road inside the wall, then round and round it, past the rides on every side. Should
/// anything stand in the way, it steps aside for a moment and heads on, so a long warm-up never leaves it
/// standing against a fence.
/// </summary>
sealed class PlayRoute(ThirdPersonWalker walker)
{
    static readonly Vector2[] Loop = [new(0, -112), new(112, -112), new(112, 112), new(-112, 112), new(-112, -112)];

    int next;
    float clock, detour, detourSide = 1f;
    Vector3 lastCheck = walker.Transform.Position;

    /// <summary>Times the player was stuck and had to step aside.</summary>
    public int Detours { get; private set; }
    /// <summary>Metres run along the way.</summary>
    public float Distance { get; private set; }
    /// <summary>Waypoints reached.</summary>
    public int Reached { get; private set; }

    /// <summary>Sets the walker's input for the coming frame.</summary>
    public void Steer(float dt)
    {
        var at = walker.Transform.Position;
        var goal = Loop[next];
        var to = new Vector2(goal.X - at.X, goal.Y - at.Z);
        if (to.Length() < 3f)
        {
            next = (next + 1) % Loop.Length;
            Reached++;
            goal = Loop[next];
            to = new Vector2(goal.X - at.X, goal.Y - at.Z);
        }
        float aim = MathF.Atan2(to.X, to.Y) * (180f / MathF.PI);
        if (detour > 0f)
        {
            aim += 75f * detourSide;
            detour -= dt;
        }
        clock += dt;
        if (clock >= 1f)
        {
            float moved = new Vector2(at.X - lastCheck.X, at.Z - lastCheck.Z).Length();
            Distance += moved;
            if (moved < 1.5f && detour <= 0f)
            {
                detour = 1.2f;
                detourSide = -detourSide;
                Detours++;
            }
            lastCheck = at;
            clock = 0f;
        }

        walker.RunInput = true;
        if (walker.Steering == WalkerSteering.Turn)
        {
            var heading = Vector3.Transform(Vector3.UnitZ, walker.Transform.Rotation);
            float yaw = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
            float error = Maths.DeltaAngle(yaw, aim);
            walker.MoveInput = new Vector2(Math.Clamp(error / 25f, -1f, 1f), MathF.Abs(error) > 100f ? 0.3f : 1f);
        }
        else
        {
            // Camera-relative input: the direction seen from the camera.
            var want = new Vector3(MathF.Sin(aim * MathF.PI / 180f), 0, MathF.Cos(aim * MathF.PI / 180f));
            var f = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
            f.Y = 0;
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var r = new Vector3(f.Z, 0, -f.X);
            walker.MoveInput = new Vector2(Vector3.Dot(want, r), Vector3.Dot(want, f));
        }
    }
}
