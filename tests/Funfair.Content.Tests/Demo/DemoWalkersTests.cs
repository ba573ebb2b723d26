/*
 * Runs the demo scene for 840 frames and watches ten path walkers and one navigating guide at the
 * same time. The loop checks the guide's distance to the hedge on each frame and gathers running
 * totals, which are judged only after it ends.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Content.Tests.Demo;

public class DemoWalkersTests
{
    [Fact]
    public void Visitors_walk_the_promenade_and_the_guide_walks_round_the_hedge_and_back()
    {
        using var rt = HeadlessRuntime.Start();
        GameScenes.RegisterAll();
        Scenes.Load(DemoScene.Name);
        rt.Step();
        rt.Step();
        var visitors = SceneObject.FindAll<WalkPathWalker>();
        Assert.Equal(10, visitors.Length);
        var last = visitors.Select(v => v.Transform.Position).ToArray();
        var walked = new float[visitors.Length];

        var guide = SceneObject.FindFirst<NavAgent>()!;
        var hedge = SceneObject.Find("Hedge")!.Transform.Position;
        float farthest = float.NegativeInfinity;
        bool backAtStart = false;
        // 840 frames stand for 14 seconds, the time the distance check after the loop reckons
        // with.
        for (int f = 0; f < 60 * 14; f++)
        {
            rt.Step();
            var p = guide.Transform.Position;
            farthest = MathF.Max(farthest, p.Z);
            // Never through the hedge (3.5 × 0.5 m) or within the guide's radius of it.
            float dx = MathF.Max(0f, MathF.Abs(p.X - hedge.X) - 1.75f), dz = MathF.Max(0f, MathF.Abs(p.Z - hedge.Z) - 0.25f);
            // dx and dz are the gaps to the hedge's rectangle, zero within its extent: 2.05 m
            // along X and level in Z gives 0.3 m. Five centimetres of slack are allowed on the
            // radius.
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > guide.Radius - 0.05f, $"guide in the hedge at {p}");
            // Counts only once the far side has been reached, so standing at the start in the
            // first frames proves nothing.
            if (farthest > 3.3f && p.Z < -1.3f) backAtStart = true;
            for (int i = 0; i < visitors.Length; i++)
            {
                var v = visitors[i].Transform.Position;
                // Summed frame by frame, so a visitor who turns round still adds distance instead
                // of cancelling it.
                walked[i] += Vector3.Distance(v, last[i]);
                last[i] = v;
            }
        }
        Assert.True(farthest > 3.3f, $"guide got only to z = {farthest}");
        Assert.True(backAtStart);

        // Every visitor has moved along the promenade and stays on it.
        for (int i = 0; i < visitors.Length; i++)
        {
            var p = visitors[i].Transform.Position;
            // At 1 m/s a visitor must cover more than 12.6 m of the possible 14.
            Assert.True(walked[i] > 0.9f * visitors[i].Speed * 14f, $"visitor {i} walked only {walked[i]} m");
            Assert.InRange(p.Z, -6.6f, -3.4f);
            Assert.InRange(p.Y, 0.11f, 0.13f);
        }
        Assert.Empty(rt.Errors);
    }
}
