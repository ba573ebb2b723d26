/*
 * Checks that a live component is counted by its subsystem and dropped again, whichever way it
 * goes. Cases pairs each component kind with each way of leaving; the test copies an inactive
 * template, expects Count to rise by one, removes the copy and expects the starting count back.
 * Add and Count switch on the same kind strings, so a new kind needs an entry in both as well as
 * in Cases.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Scenes;

// The test folders' namespaces hide the engine's classes of the same name.
using Scenes = Funfair.Engine.Scenes;

/// <summary>Every engine component joins its subsystem's per-frame list when live, and leaves it however it goes.</summary>
public class ComponentListTests
{
    /// <summary>
    /// 4410 zero samples are enough here, because the source loops and so keeps sounding until it
    /// is removed.
    /// </summary>
    static readonly AudioClip Hum = AudioClip.FromSamples("hum", new float[4410]);

    /// <summary>
    /// Three animation kinds share one counter, which works because a test case adds only one kind
    /// and compares with its own baseline.
    /// </summary>
    static int Count(string kind) => kind switch
    {
        "renderer" => RenderWorld.Renderers.Count,
        "camera" => RenderWorld.Cameras.Count,
        "light" => RenderWorld.Lights.Count,
        "particles" => RenderWorld.Particles.Count,
        "animator" or "clips" or "cutscene" => AnimationSystem.ActiveCount,
        "audio" => AudioSystem.SoundingCount,
        "body" => PhysicsSystem.BodyCount,
        "trigger" => PhysicsSystem.Triggers.Count,
        "canvas" => UISystem.Canvases.Count,
        _ => throw new ArgumentException(kind),
    };

    static void Add(SceneObject o, string kind)
    {
        switch (kind)
        {
            case "renderer": o.AddComponent<MeshRenderer>(); break;
            case "camera": o.AddComponent<Camera>(); break;
            case "light": o.AddComponent<Light>(); break;
            case "particles": o.AddComponent<ParticleEffect>(); break;
            case "animator": o.AddComponent<Animator>(); break;
            case "clips": o.AddComponent<ClipPlayer>(); break;
            case "cutscene": o.AddComponent<CutscenePlayer>(); break;
            case "audio": var s = o.AddComponent<AudioSource>(); s.Clip = Hum; s.Loop = true; break;
            // Gravity is off, so the body stays where it was placed while frames run.
            case "body": o.AddComponent<SphereCollider>(); o.AddComponent<Rigidbody>().UseGravity = false; break;
            case "trigger": o.AddComponent<SphereCollider>().IsTrigger = true; break;
            case "canvas": o.AddComponent<Canvas>(); break;
        }
    }

    /// <summary>
    /// Crosses 11 kinds with 5 ways, giving 55 separate runs.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "renderer", "camera", "light", "particles", "animator", "clips", "cutscene", "audio", "body", "trigger", "canvas" })
            foreach (var way in new[] { "destroy", "destroy component", "deactivate parent", "scene load", "abandoned background load" })
                data.Add(kind, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Copies_join_their_list_and_leave_it_however_they_go(string kind, string way)
    {
        using var rt = HeadlessRuntime.Start();
        var holder = new SceneObject("templates");
        // Under an inactive holder the template itself stays out of the lists, while copies placed
        // elsewhere become live.
        holder.SetActive(false);
        var template = new SceneObject("template", holder);
        Add(template, kind);
        // The template must outlive the scene loads below, since the Slow builder copies it during
        // one.
        SceneObject.KeepAcrossScenes(holder);
        Scenes.Register("Next", () => new SceneObject("next"));
        Scenes.Register("Slow", Slow);
        // The copy is made before the first yield, so it already exists when the load is abandoned
        // halfway.
        IEnumerable<float> Slow()
        {
            SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            yield return 0.5f;
            yield return 0.9f;
        }
        rt.Step();
        int baseline = Count(kind);

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        rt.Step();
        Assert.Equal(baseline + 1, Count(kind));

        switch (way)
        {
            case "destroy": SceneObject.Destroy(copy); break;
            case "destroy component":
                // Iterates over a snapshot, as destroying changes the component list. Transform
                // and UIRect are left, so the object itself stays alive and only its components
                // go.
                foreach (var c in copy.Components.ToArray()) if (c is not Transform and not UIRect) SceneObject.Destroy(c);
                break;
            case "deactivate parent": parent.SetActive(false); break;
            case "scene load": Scenes.Load("Next"); break;
            case "abandoned background load":
                // The first copy goes beforehand, so the final count can only be raised by the
                // copy in the half-built scene. One step starts that build, then loading Next
                // replaces it before it finishes.
                SceneObject.Destroy(copy);
                Scenes.LoadInBackground("Slow");
                rt.Step();
                Scenes.Load("Next");
                break;
        }
        // The count is read after two whole frames, which leaves room for removals that are
        // carried out during a frame.
        rt.Step();
        rt.Step();
        Assert.Equal(baseline, Count(kind));
        Assert.Empty(rt.Errors);
    }
}
