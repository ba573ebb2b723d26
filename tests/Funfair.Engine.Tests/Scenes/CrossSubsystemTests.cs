/*
 * Covers behaviour that crosses subsystem borders: background builds against physics, destruction
 * against routines and updates, copying of fields, failing handlers, and the reset between
 * runtimes. Tests drive a HeadlessRuntime by hand and read static engine state such as Runtime
 * counters, Physics settings and the active scene. Because that state is static, disposing one
 * runtime and starting another is itself under test in the reset classes. Several tests read a
 * Probe's journal to check which lifecycle handlers ran and in what order.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Engine.Tests.Physics;

namespace Funfair.Engine.Tests.Scenes;

// The test folders' namespaces hide the engine's classes of the same name.
using Physics = Funfair.Engine.Physics;
using Scenes = Funfair.Engine.Scenes;

public class CrossSubsystemTests
{
    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so copies can be counted without a reference to them; the test has to zero both
        /// before it starts loading.
        /// </summary>
        public static int Created, Enables;
        protected override void OnCreate() => Created++;
        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Does its work before the first yield, so the copy and the collider exist while the scene is
    /// still waiting in the background.
    /// </summary>
    static IEnumerable<float> CopyInSteps(SceneObject template)
    {
        SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        new SceneObject("ground").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        yield return 0.5f;
        yield return 0.9f;
    }

    [Fact]
    public void Copies_and_colliders_made_during_a_background_load_wait_for_the_scene_to_wake()
    {
        using var rt = HeadlessRuntime.Start();
        var holder = new SceneObject("templates");
        holder.SetActive(false);
        var template = new SceneObject("t", holder);
        template.AddComponent<Counter>();
        SceneObject.KeepAcrossScenes(holder);
        // Cleared after the template is built, so the counts below come from the copy alone.
        Counter.Created = Counter.Enables = 0;
        Scenes.Register("Next", () => CopyInSteps(template));

        var load = Scenes.LoadInBackground("Next");
        rt.Step();
        Assert.False(load.IsDone);
        Assert.Equal((0, 0), (Counter.Created, Counter.Enables));
        // The ground box spans y -0.5 to 0.5 around the origin, so this downward ray from y 5
        // would hit it if it had joined the world.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY), "a collider of the scene being built is already in the world");

        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Next", 1f));
        Assert.Equal((1, 1), (Counter.Created, Counter.Enables));
        // The wake-up is checked first, then a further frame runs before the ray is expected to
        // hit.
        rt.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void A_destroyed_component_never_comes_back()
    {
        using var rt = HeadlessRuntime.Start();
        var p = new SceneObject("o").AddComponent<Probe>();
        rt.Step();
        // Called between frames, so the component is destroyed by the time the call returns, as
        // the next line checks.
        SceneObject.Destroy(p);
        Assert.True(p.IsDestroyed);
        Assert.Null(p.SceneObject.GetComponent<Probe>());
        // Toggling Enabled and starting a routine are the two ways back to life tried here; both
        // must leave the counters at zero and add nothing to the journal.
        p.Enabled = false;
        p.Enabled = true;
        p.StartRoutine(p.Waits(null, new List<string>(), "r"));
        rt.Step();
        Assert.Equal(0, Runtime.UpdaterCount);
        Assert.Equal(0, Runtime.RoutineCount);
        Assert.Equal(["create", "enable", "start", "update", "disable", "destroy"], p.Journal);
    }

    [Fact]
    public void A_component_removed_while_the_build_runs_is_never_woken()
    {
        using var rt = HeadlessRuntime.Start();
        Probe? p = null;
        rt.Build(() =>
        {
            p = new SceneObject("o").AddComponent<Probe>();
            // The component is gone before the build ends. Waking happens only after the builder
            // returns, so the journal has to stay empty, without even a create or destroy entry.
            SceneObject.Destroy(p);
        });
        rt.Step();
        Assert.Empty(p!.Journal);
    }

    [Fact]
    public void Objects_destroyed_before_their_delay_leave_nothing_queued()
    {
        using var rt = HeadlessRuntime.Start();
        Scenes.Register("A", () => new SceneObject("a"));
        var o = new SceneObject("o");
        // This delay never runs out: the scene load destroys the object first, and its queue entry
        // has to go with it.
        SceneObject.Destroy(o, 5f);
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossScenes(kept);
        // The kept object survives the load, so its entry must still be waiting afterwards; that
        // is the single one counted below.
        SceneObject.Destroy(kept, 3f);
        rt.Step();
        Scenes.Load("A");
        Assert.True(o.IsDestroyed);
        Assert.Equal(1, Runtime.PendingDestroyCount);
        // Passes the 3 s delay, so the remaining entry is carried out and the queue empties.
        rt.Run(3.1f);
        Assert.True(kept.IsDestroyed);
        Assert.Equal(0, Runtime.PendingDestroyCount);
    }

    [Fact]
    public void A_failing_draw_handler_ends_only_itself_and_can_be_removed()
    {
        using var rt = HeadlessRuntime.Start();
        int overlays = 0, broken = 0;
        // Counts before throwing, so the number shows how often the handler was called, not how
        // often it succeeded.
        Action fails = () => { broken++; throw new InvalidOperationException("no device"); };
        Runtime.Render += fails;
        Runtime.Render += () => overlays++;
        // 0.05 s in steps of 0.01 s makes five frames. The failing handler is registered first,
        // yet the overlay handler still runs in all five.
        rt.Run(0.05f, 0.01f);
        Assert.Equal((5, 5), (broken, overlays));
        Assert.Equal(5, rt.Errors.Count(e => e.Text.StartsWith("rendering failed", StringComparison.Ordinal)));

        Runtime.Render -= fails;
        rt.Run(0.05f, 0.01f);
        // Five more frames raise only the overlay count, from 5 to 10.
        Assert.Equal((5, 10), (broken, overlays));
    }

    [Fact]
    public void Registered_scenes_do_not_outlive_the_runtime()
    {
        // The runtime is disposed as soon as the scene is registered, so the checks below see what
        // a fresh start inherits.
        using (HeadlessRuntime.Start()) Scenes.Register("Leftover", () => { });
        using var rt = HeadlessRuntime.Start();
        Assert.False(Scenes.IsRegistered("Leftover"));
        Assert.Null(Scenes.First);
    }
}

public class TemplateCopyTests
{
    /// <summary>
    /// Holds arrays of plain values, structs, references and strings, so one copy shows how each
    /// sort of element is treated.
    /// </summary>
    sealed class Route : Behaviour
    {
        public float[] Speeds = [1f, 2f];
        public Vector3[] Points = [Vector3.Zero, Vector3.One];
        public Transform[] Stops = [];
        public string[] Names = ["a"];
    }

    /// <summary>Looks its parts up by name when created, as game code does.</summary>
    sealed class PartIndex : Behaviour
    {
        /// <summary>
        /// The case-insensitive comparer is part of what a copy must carry over; a default one
        /// would fail the lookup of "seat" for an object named "Seat".
        /// </summary>
        public Dictionary<string, Transform> Parts = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<SceneObject> Visited = new();
        public Dictionary<string, int> Scores = new();
        /// <summary>
        /// Fills the collections with Add, which throws on a duplicate key. A copy that shared the
        /// template's dictionary, or started with its entries, would therefore log an error here.
        /// </summary>
        protected override void OnCreate()
        {
            foreach (var t in GetComponentsInChildren<Transform>(true))
                if (t != Transform) Parts.Add(t.SceneObject.Name, t);
            Visited.Add(SceneObject);
        }
    }

    [Fact]
    public void A_copy_owns_its_dictionaries_and_sets_and_they_point_into_the_copy()
    {
        using var rt = HeadlessRuntime.Start();
        var holder = new SceneObject("templates");
        holder.SetActive(false);
        var template = new SceneObject("ride", holder);
        new SceneObject("Seat", template);
        var index = template.AddComponent<PartIndex>();
        // Set on the template before copying, so both copies should start with 1 in dictionaries
        // of their own.
        index.Scores["laps"] = 1;

        var a = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<PartIndex>()!;
        var b = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<PartIndex>()!;
        a.Scores["laps"] = 5;

        Assert.Empty(rt.Errors);
        // The template sits under an inactive holder, so its OnCreate has not run and its Parts
        // remain empty even after two copies filled theirs.
        Assert.Empty(index.Parts);
        Assert.Same(a.Transform.Find("Seat"), a.Parts["seat"]);   // the comparer is kept
        Assert.Same(b.Transform.Find("Seat"), b.Parts["Seat"]);
        Assert.Equal([a.SceneObject], a.Visited);
        Assert.Equal(1, index.Scores["laps"]);
        Assert.Equal(1, b.Scores["laps"]);
    }

    [Fact]
    public void A_copy_owns_its_arrays_and_its_reference_arrays_point_into_the_copy()
    {
        using var rt = HeadlessRuntime.Start();
        var template = new SceneObject("route");
        var stop = new SceneObject("stop", template);
        var route = template.AddComponent<Route>();
        // The stop is a child of the copied tree, so the copy's entry has to point to the copied
        // child rather than to this one.
        route.Stops = [stop.Transform];

        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Route>()!;
        // Writes through the copy only; the original's arrays are then compared with their
        // starting values.
        copy.Speeds[0] = 9f;
        copy.Points[1] = new Vector3(5, 5, 5);
        copy.Names[0] = "b";

        Assert.Equal([1f, 2f], route.Speeds);
        Assert.Equal(Vector3.One, route.Points[1]);
        Assert.Equal("a", route.Names[0]);
        Assert.Equal([9f, 2f], copy.Speeds);
        Assert.Same(copy.Transform.Find("stop"), copy.Stops[0]);
        Assert.Same(stop.Transform, route.Stops[0]);
    }
}

/// <summary>
/// Guards against a nested Instantiate disturbing the result of the outer one.
/// </summary>
public class CopyInsideCopyTests
{
    /// <summary>Spawns a copy of another template when it is created, as spawners do.</summary>
    sealed class Spawner : Behaviour
    {
        public SceneObject? Template;
        public SceneObject? Spawned;
        protected override void OnCreate()
        {
            if (Template != null) Spawned = SceneObject.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
        }
    }

    [Fact]
    public void Instantiating_a_component_returns_its_own_copy_when_the_copy_instantiates_others_as_it_wakes()
    {
        using var rt = HeadlessRuntime.Start();
        var holder = new SceneObject("templates");
        holder.SetActive(false);
        var walker = new SceneObject("walker", holder);
        var spawner = new SceneObject("spawner", holder).AddComponent<Spawner>();
        spawner.Template = walker;

        // The spawner's OnCreate runs inside this call and instantiates the walker, so a second
        // copy is under way before the first is returned. The outer call must still hand back the
        // spawner's copy.
        var copy = SceneObject.Instantiate(spawner, Vector3.One, Quaternion.Identity);
        Assert.NotSame(spawner, copy);
        Assert.Equal("spawner", copy.SceneObject.Name);
        Assert.Equal("walker", copy.Spawned!.Name);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, copy.Transform.Position);
    }
}

public class ResetTests
{
    /// <summary>
    /// Eight draws from a million values each make an accidental match between two sequences
    /// practically impossible.
    /// </summary>
    static int[] Draws() => Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1_000_000)).ToArray();

    /// <summary>
    /// The draws are taken before the runtime is disposed on return, giving the sequence that
    /// belongs to seed 7.
    /// </summary>
    static int[] SeededDraws()
    {
        using var rt = HeadlessRuntime.Start();
        GameRandom.Seed(7);
        return Draws();
    }

    [Fact]
    public void Settings_of_the_world_and_the_screen_do_not_carry_into_the_next_runtime()
    {
        var seeded = SeededDraws();
        using (HeadlessRuntime.Start())
        {
            // Seeds again with 7 just before the reset. If the seed leaked, the next runtime's
            // draws would equal the recorded sequence.
            GameRandom.Seed(7);
            Physics.Gravity = new Vector3(0, -1, 0);
            Physics.SubstepCount = 4;
            Camera.SetScreenSize(640, 480);
            Light.Ambient = Color.Red;
        }
        using var rt = HeadlessRuntime.Start();
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.Equal(1, Physics.SubstepCount);
        Assert.Equal((1280, 720), (Camera.ScreenWidth, Camera.ScreenHeight));
        Assert.Equal(Light.DefaultAmbient, Light.Ambient);
        Assert.NotEqual(seeded, Draws()); // a seed set by one test does not fix the next one's numbers
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        rt.Run(0.5f, 0.02f);
        // Free fall for 0.5 s gives -4.905. The wider upper margin of 0.2 covers one missing 0.02
        // s step, worth about 0.196; leaked gravity of -1 would give only about -0.5.
        Assert.InRange(ball.Velocity.Y, -9.81f * 0.5f - 0.1f, -9.81f * 0.5f + 0.2f);
    }
}

public class SceneBuildFailureTests
{
    /// <summary>
    /// The flag runs the same checks through a direct load and a background load.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_builder_that_fails_before_its_first_step_is_logged_and_the_frame_goes_on(bool background)
    {
        using var rt = HeadlessRuntime.Start();
        Scenes.Register("Broken", () => throw new InvalidOperationException("no such model"));
        // Belongs to the old scene and is not kept, so its destruction shows that the scene change
        // went through despite the failed build.
        var p = new SceneObject("survivor").AddComponent<Probe>();
        rt.Step();
        if (background) Scenes.LoadInBackground("Broken");
        else Scenes.Load("Broken");
        rt.Step();
        rt.Step();
        Assert.Contains(rt.Errors, e => e.Text.Contains("building scene 'Broken' failed", StringComparison.Ordinal));
        // The load still happens (with what was built: nothing), so the game is not left waiting for it.
        Assert.Equal("Broken", Scenes.ActiveName);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Deactivating_an_object_during_its_build_stops_routines_started_on_it()
    {
        using var rt = HeadlessRuntime.Start();
        var log = new List<string>();
        rt.Build(() =>
        {
            var p = new SceneObject("o").AddComponent<Probe>();
            // The log ends up holding "r:begin", so the routine gets as far as its first wait;
            // deactivating the object then has to drop it before it can resume.
            p.StartRoutine(p.Waits(null, log, "r"));
            p.SceneObject.SetActive(false);
        });
        rt.Run(0.1f);
        Assert.Equal(["r:begin"], log);
        Assert.Equal(0, Runtime.RoutineCount);
    }
}

public class ResetLeftoverTests
{
    /// <summary>Leaves a collider behind when it goes, as an effect spawner might.</summary>
    sealed class LeavesDebris : Behaviour
    {
        protected override void OnDestroy()
        {
            // Creates objects while the runtime is being disposed, so the reset must also clear
            // what its own destroy handlers produce.
            var debris = new SceneObject("debris");
            debris.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            debris.AddComponent<MeshRenderer>();
        }
    }

    [Fact]
    public void Objects_made_by_handlers_while_the_runtime_resets_go_too()
    {
        using (HeadlessRuntime.Start())
        {
            new SceneObject("crate").AddComponent<LeavesDebris>();
            SceneObject.KeepAcrossScenes(new SceneObject("kept crate"));
            // One crate is an ordinary object and the other is kept across scenes, so debris
            // appears from both groups during the reset.
            SceneObject.Find("kept crate")!.AddComponent<LeavesDebris>();
        }
        using var rt = HeadlessRuntime.Start();
        rt.Step();
        // Checks three places where debris could linger: the scene's roots, the physics world and
        // the renderer list.
        Assert.Empty(Scenes.Active.Roots);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY), "a collider of the last runtime is still in the world");
        Assert.Equal(0, RenderWorld.Renderers.Count);
    }
}
