/*
 * Checks how a TargetFollow arrow picks, measures and faces its goal inside a headless runtime.
 * Both tests name a goal in arrowTargetToFollow while the scene is built, before the arrow is
 * added, and then step the runtime so the arrow can read it. The goal found at the start stays in
 * target and feeds dist, while the facing follows whichever goal the game names now.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

public class TargetFollowTests
{
    /// <summary>
    /// The cases straddle the limit: at 6.5 the arrow still turns, at 5.5 it keeps its rotation.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(6.5f, true)]
    [InlineData(5.5f, false)]
    [InlineData(0.5f, false)]
    public void The_arrow_stops_turning_within_six_metres_of_its_start_up_target(float startDistance, bool turns)
    {
        using var rt = HeadlessRuntime.Start();
        TargetFollow arrow = null!;
        Transform first = null!, next = null!;
        var f = GameplayFixture.Build(rt, g =>
        {
            first = new SceneObject("Parents").Transform;
            first.Position = new Vector3(0, 0, startDistance);
            next = new SceneObject("Booth").Transform;
            // On the opposite side from the first target, so a forward of minus Z shows that the
            // arrow faces the new goal.
            next.Position = new Vector3(0, 0, -30);
            g.Game.arrowTargetToFollow = first;
            arrow = new SceneObject("boyArrowPointer").AddComponent<TargetFollow>();
        });
        rt.Step(0.02f);
        Assert.Same(first, arrow.target);
        Assert.Equal(startDistance, arrow.dist, 3);

        // The controller moves on to the next goal; the arrow still measures to the one it started with.
        f.Game.arrowTargetToFollow = next;
        rt.Step(0.02f);
        Assert.Same(first, arrow.target);
        if (turns)
            Assert.True(Vector3.Distance(new Vector3(0, 0, -1), arrow.Transform.Forward) < 1e-4f);
        else
            Assert.Equal(Quaternion.Identity, arrow.Transform.Rotation);
    }

    [Fact]
    public void The_arrow_uses_minus_x_as_its_up()
    {
        using var rt = HeadlessRuntime.Start();
        TargetFollow arrow = null!;
        GameplayFixture.Build(rt, g =>
        {
            var goal = new SceneObject("Goal").Transform;
            goal.Position = new Vector3(0, 0, 20);
            g.Game.arrowTargetToFollow = goal;
            arrow = new SceneObject("Arrow").AddComponent<TargetFollow>();
        });
        rt.Step(0.02f);
        rt.Step(0.02f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, arrow.Transform.Forward) < 1e-4f);
        // Forward alone leaves the roll about Z open; the up vector pins it down.
        Assert.True(Vector3.Distance(-Vector3.UnitX, arrow.Transform.Up) < 1e-4f);
    }
}
