using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The numbers every ride advances by: turning angles, swinging sines and the lift programme.</summary>
internal static class RideMotion
{
    /// <summary>
    /// Advances an angle by <paramref name="speed"/> degrees per second and returns it. The remainder keeps
    /// the sign of the angle, so a ride turning backwards counts down through (−360, 0] and wraps to 0.
    /// </summary>
    public static float Turn(ref float angle, float speed, float frameTime)
    {
        angle = (angle + speed * frameTime) % 360f;
        return angle;
    }

    /// <summary>
    /// amplitude · sin(phase) + offset from the phase as it was, then the phase moves on by rate · frame time.
    /// The phase is never wrapped, so the motion stays continuous however long the ride runs.
    /// </summary>
    public static float Swing(ref float phase, float amplitude, float offset, float rate, float frameTime)
    {
        float value = amplitude * MathF.Sin(phase) + offset;
        phase += rate * frameTime;
        return value;
    }

    /// <summary>
    /// One step of the lift programme: wait low, rise, wait high, lower. The value is not clamped at the ends;
    /// it passes them by up to one step and is written there.
    /// </summary>
    public static void Lift(ref int mode, ref float timer, ref float value, in LiftProgram lift, float frameTime)
    {
        switch (mode)
        {
            case 0:
                // The timer keeps running into the rise; the next wait at the top starts it from 0 again.
                timer += frameTime;
                if (timer >= lift.Wait) mode = 1;
                break;
            case 1:
                value += lift.Rate * frameTime;
                if (value >= lift.High) { mode = 2; timer = 0f; }
                break;
            case 2:
                timer += frameTime;
                if (timer >= lift.Wait) mode = 3;
                break;
            default:
                value -= lift.Rate * frameTime;
                if (value <= lift.Low) { mode = 0; timer = 0f; }
                break;
        }
    }
}

/// <summary>The fixed numbers of one ride's lift: where it rests, how fast it moves and how long it waits.</summary>
internal readonly record struct LiftProgram(float Low, float High, float Rate, float Wait);

/// <summary>
/// Resolves a ride's parts by "/" paths once, at creation. The first path that is missing is remembered and
/// every later lookup gives nothing, so a broken model is reported once instead of failing every frame.
/// </summary>
internal sealed class RideParts
{
    readonly Behaviour ride;
    string? missing, under;

    public RideParts(Behaviour ride) => this.ride = ride;

    /// <summary>A part by path from the ride's own object.</summary>
    public SceneObject Find(string path) => Find(ride.SceneObject, path);

    /// <summary>A part by path below a part found before.</summary>
    public SceneObject Find(SceneObject? from, string path)
    {
        if (missing != null || from == null) return null!;
        var found = from.Transform.Find(path);
        if (found != null) return found.SceneObject;
        missing = $"part '{path}'";
        under = from.Path;
        return null!;
    }

    /// <summary>Fills <paramref name="into"/> with the parts at <paramref name="paths"/>, in order.</summary>
    public void FindAll(SceneObject? from, string[] paths, SceneObject[] into)
    {
        for (int i = 0; i < paths.Length; i++) into[i] = Find(from, paths[i]);
    }

    /// <summary>A component the ride needs on one of its parts.</summary>
    public T Component<T>(SceneObject? on) where T : class
    {
        if (missing != null || on == null) return null!;
        var c = on.GetComponent<T>();
        if (c != null) return c;
        missing = $"{typeof(T).Name}";
        under = on.Path;
        return null!;
    }

    /// <summary>True when everything was found; otherwise logs one error and switches the ride off.</summary>
    public bool AllFound()
    {
        if (missing == null) return true;
        Log.Error($"{ride.GetType().Name} on '{ride.SceneObject.Path}': no {missing} under '{under}'; the ride is switched off");
        ride.Enabled = false;
        return false;
    }

    /// <summary>"prefix01" to "prefixNN" then the suffix: the numbered parts the models carry.</summary>
    public static string[] Numbered(string prefix, int count, string suffix, bool twoDigits)
    {
        var paths = new string[count];
        for (int i = 0; i < count; i++)
            paths[i] = prefix + (twoDigits ? (i + 1).ToString("00") : (i + 1).ToString()) + suffix;
        return paths;
    }
}

/// <summary>
/// A ride that moves its parts from numbers advanced by the frame time. Its parts are found once at creation;
/// a model that lacks one is reported and the ride stays off, even if it is enabled again later.
/// </summary>
public abstract class RideBehaviour : Behaviour
{
    bool ready;

    protected override void OnCreate()
    {
        var parts = new RideParts(this);
        FindParts(parts);
        ready = parts.AllFound();
        if (ready) ResetMotion();
    }

    protected override void OnUpdate() => Advance();

    /// <summary>One step of the ride's motion by this frame's time; the rides that step twice on their first frame also call it when they start.</summary>
    protected void Advance()
    {
        if (ready) Step(GameTime.FrameTime);
    }

    private protected abstract void FindParts(RideParts parts);

    /// <summary>Puts the accumulators at their start values once the parts are there.</summary>
    protected abstract void ResetMotion();

    protected abstract void Step(float frameTime);
}
