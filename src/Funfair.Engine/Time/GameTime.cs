namespace Funfair.Engine;

/// <summary>The clock of the frame loop.</summary>
public static class GameTime
{
    internal static double time, realTime, fixedTime;
    static float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame; 0 while paused.</summary>
    public static float FrameTime { get; internal set; }
    public static float UnscaledFrameTime { get; internal set; }
    /// <summary>Seconds of game time per physics step.</summary>
    public static float FixedStep { get; set; } = 0.02f;
    public static float TimeScale { get => timeScale; set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value; }
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Time => (float)time;
    public static float RealTime => (float)realTime;
    /// <summary>Game time at the start of the current physics step.</summary>
    public static float FixedTime => (float)fixedTime;
    /// <summary>The number of the current frame, counted from 1.</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>True while the physics steps of a frame run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    internal static void Reset(float fixedStep)
    {
        time = realTime = fixedTime = 0;
        timeScale = 1f;
        FrameTime = UnscaledFrameTime = 0f;
        FixedStep = fixedStep;
        FrameCount = 0;
        InPhysicsStep = false;
    }
}
