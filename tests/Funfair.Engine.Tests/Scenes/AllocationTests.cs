/*
 * Measures managed allocation per frame while a thousand behaviours rotate their transforms, after
 * a warm-up has absorbed one-off costs.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Scenes;

public class AllocationTests
{
    sealed class Spinner : Behaviour
    {
        public float Speed = 90f;
        protected override void OnUpdate() => Transform.Rotate(0f, Speed * GameTime.FrameTime, 0f);
        /// <summary>
        /// Reads the position after the rotation, so the measured frame covers that read as well.
        /// </summary>
        protected override void OnLateUpdate() => _ = Transform.Position;
    }

    [Fact]
    public void Steady_state_frames_of_a_thousand_spinners_allocate_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() =>
        {
            var root = new SceneObject("spinners");
            for (int i = 0; i < 1000; i++)
                new SceneObject("s" + i, root).AddComponent<Spinner>().Speed = i;
        });
        rt.Run(0.5f); // warm up: starts, first fixed steps, JIT
        Assert.Equal(0, rt.AllocatedPerFrame());
        // Shows that the spinners really were updating, so the zero does not come from an idle
        // scene.
        Assert.Equal(1000, Runtime.UpdaterCount);
    }
}
