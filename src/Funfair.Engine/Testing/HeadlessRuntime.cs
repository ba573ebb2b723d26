using System.Numerics;

namespace Funfair.Engine.Testing;

/// <summary>
/// A fresh engine for one test: memory settings, an empty scene, time scale 1, a captured log.
/// Holds a process-wide lock until disposed, so tests that use it never overlap.
/// </summary>
public sealed class HeadlessRuntime : IDisposable
{
    static readonly SemaphoreSlim Gate = new(1, 1);
    // When the runtime last changed hands. Many tests may queue for it on a busy machine, so the limit is on
    // one test keeping it, not on the wait in the queue.
    static long handedOverAt = Environment.TickCount64;

    readonly List<LogLine> logs = new();
    readonly object logGate = new();
    readonly Action<LogLevel, string> sink;
    bool disposed;

    public TestInput Input { get; } = new();

    /// <summary>Every line written to the log since the start.</summary>
    public IReadOnlyList<LogLine> Logs { get { lock (logGate) return logs.ToArray(); } }

    HeadlessRuntime(float fixedStep)
    {
        sink = (level, text) => { lock (logGate) logs.Add(new LogLine(level, text)); };
        Runtime.Reset(fixedStep);
        StoredSettings.UseMemory();
        Log.ResetSinks(console: false);
        Log.AddSink(sink);
    }

    public static HeadlessRuntime Start(float fixedStep = 0.02f)
    {
        while (!Gate.Wait(TimeSpan.FromSeconds(1)))
            if (Environment.TickCount64 - Interlocked.Read(ref handedOverAt) > 5 * 60_000)
                throw new TimeoutException("another test kept the headless runtime for five minutes");
        Interlocked.Exchange(ref handedOverAt, Environment.TickCount64);
        try { return new HeadlessRuntime(fixedStep); }
        catch { Gate.Release(); throw; }
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float frameTime = 1f / 60f) => Runtime.Frame(frameTime);

    /// <summary>
    /// Bytes allocated on this thread per frame in steady state: the least over several windows of frames,
    /// so a one-off (a pool growing once, a lazy first use) is not counted, while an allocation made every
    /// frame shows in every window. Any allocation in every window counts as at least one byte per frame,
    /// so a window long enough to hold a periodic allocation shows it.
    /// </summary>
    public long AllocatedPerFrame(int frames = 60, int windows = 3, float frameTime = 1f / 60f, Action? beforeEachFrame = null)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                beforeEachFrame?.Invoke();
                Runtime.Frame(frameTime);
            }
            // Rounded up: something allocated now and then in a long window is still more than nothing.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            least = Math.Min(least, (bytes + frames - 1) / frames);
        }
        return least;
    }

    /// <summary>
    /// Bytes allocated on this thread by the least of <paramref name="windows"/> runs of <paramref name="window"/>:
    /// a one-off of the runtime's own on a busy machine lands in one run, while anything the code allocates each
    /// time it runs shows in all of them.
    /// </summary>
    public static long LeastAllocated(Action window, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-4);
        for (int i = 0; i < frames; i++) Runtime.Frame(frameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float frameTime = 1f / 60f)
    {
        for (float t = 0; t < maxSeconds; t += frameTime)
        {
            if (condition()) return true;
            Runtime.Frame(frameTime);
        }
        return condition();
    }

    /// <summary>Runs <paramref name="build"/> the way a scene builder runs, then wakes what it created.</summary>
    public void Build(Action build) => Runtime.Build(build);

    // ---- user interface ----

    /// <summary>The centre of an element on screen, in pixels.</summary>
    public Vector2 ScreenCenterOf(UIRect rect) => rect.ScreenCenter;

    /// <summary>Clicks a button through the real pointer routing: pointer to its centre, press, a frame, release, a frame.</summary>
    public void Click(Button button) => ClickAt(ScreenCenterOf(button.Rect));

    /// <summary>Presses and releases the pointer at a screen point, one frame each.</summary>
    public void ClickAt(Vector2 point)
    {
        Input.MovePointer(point);
        Input.PointerDown();
        Step();
        Input.PointerUp();
        Step();
    }

    /// <summary>Moves the pointer to a screen point, presses it and runs a frame (the pointer stays held).</summary>
    public void PressAt(Vector2 point)
    {
        Input.MovePointer(point);
        Input.PointerDown();
        Step();
    }

    /// <summary>Releases the pointer where it is and runs a frame.</summary>
    public void ReleasePointer()
    {
        Input.PointerUp();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, then releases unless asked not to.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 4, bool release = true)
    {
        PressAt(from);
        for (int i = 1; i <= frames; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (release) ReleasePointer();
    }

    /// <summary>Taps a key (pressed and released before the frame) and runs a frame.</summary>
    public void TapKey(Key key)
    {
        Input.Tap(key);
        Step();
    }

    /// <summary>Taps a pad button and runs a frame.</summary>
    public void TapPad(PadButton button)
    {
        Input.TapPad(button);
        Step();
    }

    public IEnumerable<LogLine> Errors => Logs.Where(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Runtime.Reset();
            Log.RemoveSink(sink);
            Log.ResetSinks();
        }
        finally
        {
            Interlocked.Exchange(ref handedOverAt, Environment.TickCount64);
            Gate.Release();
        }
    }
}

/// <summary>
/// Drives <see cref="GameInput"/> from a test the way the host does: what is set here is sampled at the next
/// frame, and a press and release between two frames still counts as a press.
/// </summary>
public sealed class TestInput
{
    Vector2 pointer;
    bool pointerDown;

    public void Press(Key key) => GameInput.SetRawKey(key, true);
    public void Release(Key key) => GameInput.SetRawKey(key, false);
    /// <summary>Presses and releases a key before the next frame (a tap shorter than a frame).</summary>
    public void Tap(Key key) { Press(key); Release(key); }
    public bool IsHeld(Key key) => GameInput.RawKey(key);

    public void MovePointer(Vector2 position) { pointer = position; GameInput.SetRawPointerPosition(pointer); }
    public void PointerDown() { pointerDown = true; GameInput.SetRawPointer(pointer, true); }
    public void PointerUp() { pointerDown = false; GameInput.SetRawPointer(pointer, false); }
    public bool IsPointerDown => pointerDown;
    public void Scroll(float amount) => GameInput.AddRawScroll(amount);
    public void SetAxis(string name, float value) => GameInput.SetVirtualAxis(name, value);

    // ---- the pad ----

    public void ConnectPad(bool connected = true) => GameInput.SetRawPadConnected(connected);
    public void PressPad(PadButton button) => GameInput.SetRawPadButton(button, true);
    public void ReleasePad(PadButton button) => GameInput.SetRawPadButton(button, false);
    public void TapPad(PadButton button) { PressPad(button); ReleasePad(button); }
    /// <summary>Both sticks, −1..1 each way with y up, before the dead zone.</summary>
    public void SetSticks(Vector2 left, Vector2 right) => GameInput.SetRawPadSticks(left, right);
    public void SetTriggers(float left, float right) => GameInput.SetRawPadTriggers(left, right);
}
