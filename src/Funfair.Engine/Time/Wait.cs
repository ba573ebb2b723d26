namespace Funfair.Engine;

/// <summary>What a routine can yield besides null (the next frame) or another <see cref="Routine"/> (its end).</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Seconds of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, false);
    /// <summary>Seconds of real time, paused or not.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, true);
    /// <summary>The end of the current frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>The first later frame on which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, true);
    public static Wait While(Func<bool> condition) => new UntilWait(condition, false);
}

internal sealed class SecondsWait(float seconds, bool real) : Wait
{
    public readonly float Duration = seconds;
    public readonly bool Real = real;
}

internal sealed class EndOfFrameWait : Wait { }

internal sealed class UntilWait(Func<bool> condition, bool until) : Wait
{
    public bool Done() => condition() == until;
}
