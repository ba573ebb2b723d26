/*
 * Pins down the order of lifecycle handlers and the timing of activation, destruction, copying,
 * scene loads and searches. Tests build objects inside rt.Build or a registered scene, advance
 * frames with Step or Run, then compare the journal that Probe behaviours write. Objects made in a
 * build are woken together after the builder returns, which is why a test can still set a probe's
 * journal and flags there. Changes made between frames take hold at once, whereas OnStart waits
 * for the next frame.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Scenes;

// The test folders' namespaces hide the engine's classes of the same name.
using Scenes = Funfair.Engine.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_creates_all_then_enables_all_then_starts_before_the_first_update()
    {
        using var rt = HeadlessRuntime.Start();
        var journal = new List<string>();
        Scenes.Register("Two", () =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            // Assigned during the build, before any handler runs, so even the create entries land
            // in the shared journal.
            a.Journal = journal; a.Label = "a";
            var b = new SceneObject("b", a.SceneObject).AddComponent<Probe>();
            b.Journal = journal; b.Label = "b";
            journal.Add("built");
        });
        Scenes.Load("Two");
        // The load is finished when the call returns: create runs for both objects before either
        // is enabled, parent first. Start and update are still missing, since no frame has run.
        Assert.Equal(["built", "a.create", "b.create", "a.enable", "b.enable"], journal);
        rt.Step();
        Assert.Equal(["built", "a.create", "b.create", "a.enable", "b.enable", "a.start", "b.start", "a.update", "b.update"], journal);
        Assert.Equal("Two", Scenes.ActiveName);
    }

    [Fact]
    public void Inactive_object_is_created_on_first_activation_and_starts_on_the_next_frame()
    {
        using var rt = HeadlessRuntime.Start();
        var journal = new List<string>();
        Probe p = null!;
        rt.Build(() =>
        {
            p = new SceneObject("late").AddComponent<Probe>();
            p.Journal = journal;
            // Deactivated before the build ends, so the probe is not even created until it is
            // first activated.
            p.SceneObject.SetActive(false);
        });
        rt.Step();
        Assert.Empty(journal);
        p.SceneObject.SetActive(true);
        Assert.Equal(["create", "enable"], journal);
        rt.Step();
        Assert.Equal(["create", "enable", "start", "update"], journal);
        // Switching off and on again adds disable and enable, but neither a second create nor a
        // second start.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        rt.Step();
        Assert.Equal(["create", "enable", "start", "update", "disable", "enable"], journal);
    }

    [Fact]
    public void Behaviour_that_deactivates_its_object_on_create_gets_no_enable()
    {
        using var rt = HeadlessRuntime.Start();
        var journal = new List<string>();
        Probe p = null!;
        rt.Build(() =>
        {
            p = new SceneObject("step").AddComponent<Probe>();
            p.Journal = journal;
            // The probe switches its own object off while it is being created, so the enable that
            // would normally follow has to be skipped.
            p.DeactivateOnCreate = true;
        });
        rt.Step();
        Assert.Equal(["create"], journal);
        Assert.False(p.SceneObject.ActiveSelf);
        p.DeactivateOnCreate = false;
        // Create is not repeated on this activation; the sequence carries on from enable.
        p.SceneObject.SetActive(true);
        rt.Step();
        Assert.Equal(["create", "enable", "start", "update"], journal);
    }

    [Fact]
    public void Disabling_the_behaviour_stops_updates_but_keeps_start_once()
    {
        using var rt = HeadlessRuntime.Start();
        var journal = new List<string>();
        Probe p = null!;
        rt.Build(() => { p = new SceneObject("x").AddComponent<Probe>(); p.Journal = journal; });
        rt.Step();
        p.Enabled = false;
        rt.Step();
        // Still 1 after a frame spent disabled.
        Assert.Equal(1, p.Updates);
        p.Enabled = true;
        rt.Step();
        Assert.Equal(2, p.Updates);
        // The journal holds a single update entry although Updates has reached 2, so updates are
        // counted through the property and the journal is used for order.
        Assert.Equal(["create", "enable", "start", "update", "disable", "enable"], journal);
    }

    [Fact]
    public void Exception_in_a_handler_is_logged_and_the_frame_goes_on()
    {
        using var rt = HeadlessRuntime.Start();
        Probe bad = null!, good = null!;
        rt.Build(() =>
        {
            bad = new SceneObject("bad").AddComponent<Probe>();
            // The failing probe comes first, so the good one only updates if the frame continues
            // past the exception.
            bad.ThrowInUpdate = true;
            good = new SceneObject("good").AddComponent<Probe>();
        });
        rt.Run(3 / 60f);
        // Three frames of 1/60 s: the failing handler is called again in each one and logs one
        // error per call.
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, good.Updates);
        var errors = rt.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("Probe.OnUpdate on 'bad'", errors[0].Text);
        Assert.Contains("boom", errors[0].Text);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_children()
    {
        using var rt = HeadlessRuntime.Start();
        var journal = new List<string>();
        Probe parent = null!, child = null!;
        rt.Build(() =>
        {
            parent = new SceneObject("p").AddComponent<Probe>();
            parent.Journal = journal; parent.Label = "p";
            child = new SceneObject("c", parent.SceneObject).AddComponent<Probe>();
            child.Journal = journal; child.Label = "c";
        });
        rt.Step();
        // Drops the entries from waking and starting, leaving only those caused by the
        // destruction.
        journal.Clear();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Target = parent.SceneObject;
        rt.Step(); // killer starts and destroys in its first update
        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        // Disable runs through the whole tree before the first destroy, so no object is destroyed
        // while its child is still enabled.
        Assert.Equal(["p.disable", "c.disable", "p.destroy", "c.destroy"], journal);
        Assert.Null(SceneObject.Find("p"));
    }

    /// <summary>
    /// Destroys its target from inside an update, which shows that destruction requested during a
    /// frame is put off until that frame ends.
    /// </summary>
    class Killer : Behaviour
    {
        public SceneObject? Target;
        public bool SawAliveAfterDestroy;
        protected override void OnUpdate()
        {
            if (Target == null || Target.IsDestroyed) return;
            SceneObject.Destroy(Target);
            // Read straight after Destroy in the same update: the target must still be alive and
            // active here.
            SawAliveAfterDestroy = !Target.IsDestroyed && Target.ActiveInHierarchy;
            Target = null;
        }
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        // The two runs stop at 0.4 s and 0.6 s, on either side of the 0.5 s delay.
        rt.Run(0.4f, 0.1f);
        Assert.False(o.IsDestroyed);
        rt.Run(0.2f, 0.1f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_repoints_references_into_it()
    {
        using var rt = HeadlessRuntime.Start();
        var holder = new SceneObject("templates");
        holder.SetActive(false);
        var template = new SceneObject("ride", holder);
        var arm = new SceneObject("arm", template);
        var link = template.AddComponent<Link>();
        // Part and Parts refer into the copied tree and must be redirected, while Outside refers
        // to the holder above it and must stay as it is.
        link.Part = arm.Transform;
        link.Outside = holder;
        link.Parts = [arm];
        link.OnHit.Bind(link.Hit, "Link.Hit");
        // The lambda captures link, so a copied event has to act on the copied component instead
        // of the captured original.
        link.OnHit.Bind(() => link.Count += 100, "Link.Count+100");

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.GetComponent<Link>()!;
        Assert.NotSame(link, copied);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy.Transform.Find("arm"), copied.Part);
        Assert.Same(holder, copied.Outside);
        Assert.Same(copy.Transform.Find("arm")!.SceneObject, copied.Parts[0]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(1, copied.Creates);
        // The template is under an inactive holder and is never created; only its copy is.
        Assert.Equal(0, link.Creates);

        copied.OnHit.Invoke();
        // Hit adds 1 and the lambda adds 100, so 101 means that both handlers ran once on the
        // copy.
        Assert.Equal(101, copied.Count);
        Assert.Equal(0, link.Count);
    }

    class Link : Behaviour
    {
        public Transform? Part;
        public SceneObject? Outside;
        public List<SceneObject> Parts = new();
        public EventList OnHit = new();
        public int Count, Creates;
        public void Hit() => Count++;
        protected override void OnCreate() => Creates++;
    }

    [Fact]
    public void Kept_objects_survive_a_scene_change_and_the_rest_is_destroyed()
    {
        using var rt = HeadlessRuntime.Start();
        Scenes.Register("A", () => new SceneObject("inA"));
        Scenes.Register("B", () => new SceneObject("inB"));
        Scenes.Load("A");
        // Created while A is active, so without the keep call it would be destroyed along with A.
        var kept = new SceneObject("music");
        var inA = SceneObject.Find("inA")!;
        SceneObject.KeepAcrossScenes(kept);
        Scenes.Load("B");
        Assert.True(inA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("music"));
        Assert.NotNull(SceneObject.Find("inB"));
    }

    [Fact]
    public void Background_load_moves_progress_over_several_frames_then_replaces()
    {
        using var rt = HeadlessRuntime.Start();
        Scenes.Register("Big", Stepped);
        Scenes.Register("Here", () => new SceneObject("old"));
        Scenes.Load("Here");
        var load = Scenes.LoadInBackground("Big");
        var seen = new List<float>();
        // The limit of ten frames makes a load that never finishes fail the test instead of
        // hanging it.
        for (int i = 0; i < 10 && !load.IsDone; i++)
        {
            rt.Step();
            seen.Add(load.Progress);
            // The old scene stays active until the load reports that it is done.
            if (!load.IsDone) Assert.Equal("Here", Scenes.ActiveName);
        }
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Big", Scenes.ActiveName);
        Assert.True(seen.Count >= 3);
        // Equal to its own sorted order, so progress never moves backwards.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Null(SceneObject.Find("old"));
        Assert.NotNull(SceneObject.Find("part2"));

        // Every yield reports progress and hands control back, which spreads the three parts over
        // several frames.
        static IEnumerable<float> Stepped()
        {
            new SceneObject("part0"); yield return 0.3f;
            new SceneObject("part1"); yield return 0.6f;
            new SceneObject("part2"); yield return 0.9f;
        }
    }

    [Fact]
    public void Find_first_and_find_all_see_only_active_objects_unless_asked()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() =>
        {
            new SceneObject("a").AddComponent<Probe>();
            var off = new SceneObject("off");
            // Active itself but switched off through its parent, so the search has to go by the
            // state of the whole hierarchy.
            new SceneObject("b", off).AddComponent<Probe>();
            off.SetActive(false);
        });
        Assert.Single(SceneObject.FindAll<Probe>());
        Assert.Equal(2, SceneObject.FindAll<Probe>(includeInactive: true).Length);
        Assert.Equal("a", SceneObject.FindFirst<Probe>()!.Name);
    }
}
