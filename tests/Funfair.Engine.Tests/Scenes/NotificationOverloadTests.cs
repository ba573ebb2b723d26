/*
 * Checks two promises of the engine: a component's own methods that share a notification's name
 * are not taken for the notification, and lookups by type, name and tag allocate nothing. Each
 * test starts a HeadlessRuntime, builds its objects under it, and then reads counters, results or
 * the error log.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Scenes;

public class NotificationOverloadTests
{
    /// <summary>Game classes may have their own methods that share a notification's name.</summary>
    sealed class Overloaded : Behaviour
    {
        public int Updates, Helpers, Downs;
        protected override void OnUpdate() => Updates++;
        public void OnUpdate(int times) => Helpers += times;
        public void OnTriggerEnter(string tag) => Helpers++;
        public void OnPointerDown(int button) => Downs++;
    }

    sealed class HelperOnly : Behaviour
    {
        public int Helpers;
        public void OnUpdate(float dt) => Helpers++;
        public void OnLateUpdate(int x) => Helpers++;
    }

    [Fact]
    public void Methods_that_share_a_notifications_name_do_not_confuse_the_frame_loop()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("o");
        var a = o.AddComponent<Overloaded>();
        var b = o.AddComponent<HelperOnly>();
        // 0.05 s in frames of 0.01 s is five frames, hence the five updates below.
        rt.Run(0.05f, 0.01f);
        Assert.Equal(5, a.Updates);
        Assert.Equal(0, a.Helpers);
        Assert.Equal(0, b.Helpers);
        // HelperOnly overrides nothing and has only overloads with parameters, so Overloaded is
        // the single component counted as an updater.
        Assert.Equal(1, Runtime.UpdaterCount);
        Assert.Empty(rt.Errors);
    }
}

public class FindTests
{
    [Fact]
    public void Finding_in_the_scene_and_among_kept_objects_allocates_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        for (int i = 0; i < 5; i++) new SceneObject("scenery" + i);
        var kept = new SceneObject("music") { Tag = "Sound" };
        var cam = kept.AddComponent<Camera>();
        SceneObject.KeepAcrossScenes(kept);
        Assert.Same(cam, SceneObject.FindFirst<Camera>());
        // One hundred rounds of the three lookups let even a small allocation per call add up.
        Assert.Equal(0, HeadlessRuntime.LeastAllocated(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                _ = SceneObject.FindFirst<Camera>();
                _ = SceneObject.Find("music");
                _ = SceneObject.FindWithTag("Sound");
            }
        }));
        Assert.Same(kept, SceneObject.FindWithTag("Sound"));
        Assert.Null(SceneObject.Find("nothing"));
    }
}
