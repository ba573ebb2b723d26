/*
 * Tests routines and delayed calls: the frame a wait ends on, what cancels it, and how names
 * select what to stop or call. The tests get a running probe from Make; those on routines start
 * Probe.Waits with some wait, run frames and read the log of begin and end entries. An end entry
 * carries the frame number, which lets a test check the exact frame. Steps of 0.1 s keep the
 * arithmetic simple.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Engine.Tests.Scenes;

namespace Funfair.Engine.Tests.Time;

public class RoutineTests
{
    /// <summary>
    /// Creates the probe inside Build and runs one frame, so tests begin with an object that is
    /// past its first frame.
    /// </summary>
    static Probe Make(HeadlessRuntime rt)
    {
        Probe p = null!;
        rt.Build(() => p = new SceneObject("owner").AddComponent<Probe>());
        rt.Step();
        return p;
    }

    /// <summary>
    /// A wait ends on the first frame at which its time has been reached: 0.25 s is not met at 0.2
    /// but is at 0.3, so it takes three frames. A wait of 0 s still takes one frame, while the
    /// end-of-frame wait ends on the frame it began.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait kind, seconds, frames (of 0.1 s) after the start frame on which it ends
        { "null", 0f, 1 },
        { "seconds", 0f, 1 },
        { "seconds", 0.25f, 3 },
        { "seconds", 0.3f, 3 },
        { "real", 0.3f, 3 },
        { "end", 0f, 0 },
    };

    [Theory, MemberData(nameof(Waits))]
    public void Waits_run_to_the_first_wait_at_once_and_end_on_the_right_frame(string kind, float seconds, int frames)
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        var log = new List<string>();
        // This instance only carries the settings and is never attached; AddComponent makes the
        // one that runs, and CopyFrom hands it the same log list.
        var start = new Starter { Kind = kind, Seconds = seconds, Log = log };
        p.SceneObject.AddComponent<Starter>().CopyFrom(start);
        // The starter starts its routine in its first update on the next frame.
        rt.Step(0.1f);
        int startFrame = GameTime.FrameCount;
        Assert.Equal("w:begin", log[0]);
        // At most six frames are tried, so a wait that never ends fails the test instead of
        // hanging it.
        for (int i = 0; i < 6 && log.Count < 2; i++) rt.Step(0.1f);
        Assert.Equal($"w:end@{startFrame + frames}", log[1]);
    }

    class Starter : Behaviour
    {
        public string Kind = "";
        public float Seconds;
        public List<string> Log = new();
        bool done;
        public void CopyFrom(Starter s) { Kind = s.Kind; Seconds = s.Seconds; Log = s.Log; }
        protected override void OnUpdate()
        {
            if (done) return;
            done = true;
            object? wait = Kind switch
            {
                "seconds" => Wait.Seconds(Seconds),
                "real" => Wait.RealSeconds(Seconds),
                "end" => Wait.EndOfFrame,
                _ => null,
            };
            StartRoutine(GetComponent<Probe>()!.Waits(wait, Log, "w"));
        }
    }

    [Fact]
    public void Paused_game_freezes_game_time_waits_but_not_frame_or_real_time_waits()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        var log = new List<string>();
        GameTime.TimeScale = 0f;
        // With TimeScale at 0 the ten frames below add no game time, so this wait stays open until
        // the scale is back at 1.
        p.StartRoutine(p.Waits(Wait.Seconds(0.1f), log, "game"));
        p.StartRoutine(p.Waits(null, log, "frame"));
        p.StartRoutine(p.Waits(Wait.RealSeconds(0.1f), log, "real"));
        rt.Run(1f, 0.1f);
        Assert.Contains(log, l => l.StartsWith("frame:end"));
        Assert.Contains(log, l => l.StartsWith("real:end"));
        Assert.DoesNotContain(log, l => l.StartsWith("game:end"));
        GameTime.TimeScale = 1f;
        rt.Run(0.2f, 0.1f);
        Assert.Contains(log, l => l.StartsWith("game:end"));
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_cancels_but_disabling_does_not()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        var log = new List<string>();
        var a = p.StartRoutine(p.Waits(Wait.Seconds(0.2f), log, "a"));
        p.Enabled = false;
        rt.Run(0.3f, 0.1f);
        Assert.Contains("a:end@", string.Join(",", log));
        Assert.True(a.IsDone);

        p.Enabled = true;
        var b = p.StartRoutine(p.Waits(Wait.Seconds(0.2f), log, "b"));
        // Off and on again with no frame between: the routine is already cancelled and does not
        // resume.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        rt.Run(0.5f, 0.1f);
        Assert.True(b.IsDone);
        Assert.DoesNotContain(log, l => l.StartsWith("b:end"));

        var c = p.StartRoutine(p.Waits(Wait.Seconds(0.2f), log, "c"));
        SceneObject.Destroy(p.SceneObject);
        rt.Run(0.5f, 0.1f);
        Assert.True(c.IsDone);
        Assert.DoesNotContain(log, l => l.StartsWith("c:end"));
    }

    [Fact]
    public void Start_on_an_inactive_object_runs_nothing_and_logs_an_error()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        p.SceneObject.SetActive(false);
        var log = new List<string>();
        // Not even the part before the first yield runs, and the returned routine already counts
        // as done.
        var r = p.StartRoutine(p.Waits(null, log, "x"));
        Assert.Empty(log);
        Assert.True(r.IsDone);
        Assert.Contains(rt.Errors, e => e.Text.Contains("inactive"));
    }

    [Fact]
    public void Two_starts_run_twice_and_named_stops_end_only_that_name()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        var log = new List<string>();
        p.StartRoutine("typing", p.Waits(Wait.Seconds(0.1f), log, "t1"));
        p.StartRoutine("typing", p.Waits(Wait.Seconds(0.1f), log, "t2"));
        p.StartRoutine("other", p.Waits(Wait.Seconds(0.1f), log, "o"));
        // StartRoutine runs each one up to its first yield before it returns, so the begins are in
        // the log without a frame.
        Assert.Equal(["t1:begin", "t2:begin", "o:begin"], log);
        p.StopRoutines("typing");
        rt.Run(0.3f, 0.1f);
        // Three begins and one end, that of the routine under the other name.
        Assert.Equal(4, log.Count);
        Assert.StartsWith("o:end", log[3]);

        log.Clear();
        p.StartRoutine(p.Waits(null, log, "x"));
        p.StartRoutine(p.Waits(null, log, "x"));
        rt.Step();
        Assert.Equal(2, log.Count(l => l.StartsWith("x:end")));
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_until_a_condition()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        var log = new List<string>();
        var inner = p.StartRoutine(p.Waits(Wait.Seconds(0.2f), log, "inner"));
        p.StartRoutine(p.Waits(inner, log, "outer"));
        bool flag = false;
        p.StartRoutine(p.Waits(Wait.Until(() => flag), log, "until"));
        rt.Run(0.5f, 0.1f);
        int innerEnd = int.Parse(log.First(l => l.StartsWith("inner:end")).Split('@')[1]);
        int outerEnd = int.Parse(log.First(l => l.StartsWith("outer:end")).Split('@')[1]);
        Assert.True(outerEnd >= innerEnd); // resumes once the other has ended, never before
        Assert.DoesNotContain(log, l => l.StartsWith("until:end"));
        flag = true;
        rt.Step(0.1f);
        Assert.Contains(log, l => l.StartsWith("until:end"));
    }

    [Fact]
    public void Call_after_calls_by_name_after_game_time_and_refuses_unknown_names()
    {
        using var rt = HeadlessRuntime.Start();
        var p = Make(rt);
        p.CallAfter("Fire", 0.3f);
        p.CallAfter("PrivateFire", 0f);
        Assert.Equal(0, p.Fired);
        rt.Step(0.1f);
        // Even a delay of 0 waits for the next frame; the 10 shows that the private method ran and
        // that Fire, due at 0.3 s, did not.
        Assert.Equal(10, p.Fired);
        rt.Step(0.1f);
        Assert.Equal(10, p.Fired);
        rt.Run(0.2f, 0.1f);
        // By now 0.4 s have passed and Fire has run once: 10 + 1.
        Assert.Equal(11, p.Fired);

        p.CallAfter("Fire", 0.1f);
        p.CancelCalls("Fire");
        rt.Run(0.3f, 0.1f);
        Assert.Equal(11, p.Fired);

        // The unknown name is reported when the call is made, not a second later.
        p.CallAfter("NoSuchMethod", 1f);
        Assert.Contains(rt.Errors, e => e.Text.Contains("NoSuchMethod"));
    }
}
