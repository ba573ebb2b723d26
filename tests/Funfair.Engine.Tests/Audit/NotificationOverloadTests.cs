/*
 * Checks that the frame loop recognises a notification by its whole signature, not by its name
 * alone. Two behaviours with look-alike methods run for a few frames, and their counters show
 * which methods the engine called.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Audit;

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

    /// <summary>
    /// Has look-alikes only, so it must not be registered for updates at all.
    /// </summary>
    sealed class HelperOnly : Behaviour
    {
        public int Helpers;
        public void OnUpdate(float dt) => Helpers++;
        public void OnLateUpdate(int x) => Helpers++;
    }

    [Fact]
    public void MethodsThatShareANotificationsNameDoNotConfuseTheFrameLoop()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("o");
        var a = o.AddComponent<Overloaded>();
        var b = o.AddComponent<HelperOnly>();
        rt.Run(0.05f, 0.01f);
        // 0.05 s in frames of 0.01 s makes five updates.
        Assert.Equal(5, a.Updates);
        Assert.Equal(0, a.Helpers);
        Assert.Equal(0, b.Helpers);
        // Overloaded is the one behaviour with a real update.
        Assert.Equal(1, Runtime.UpdaterCount);
        Assert.Empty(rt.Errors);
    }
}
