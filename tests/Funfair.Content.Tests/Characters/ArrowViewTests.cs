/*
 * Checks the guidance arrow's orientation by placing the level's goal at a chosen offset from the
 * player and reading the rotation of the arrow's shape after 30 frames. The offsets cover both
 * directions of each ground axis and one diagonal.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Characters;

/// <summary>The guidance arrow over the player, as the camera sees it.</summary>
public sealed class ArrowViewTests
{
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0f, -40f)]
    [InlineData(40f, 0f)]
    [InlineData(-40f, 0f)]
    [InlineData(-30f, -30f)]
    public void The_arrow_lies_top_face_up_and_points_at_the_goal_whichever_way_the_goal_lies(float dx, float dz)
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 0);
        var s = PlayThroughTests.Session.Open(rt);
        s.CloseLevelTask(LevelPlans.All[0].Task);
        var gm = s.Gm;
        var player = gm.player!.Transform;
        // The level's first goal is moved round the player.
        for (int i = 0; i < 30; i++)
        {
            // Rewritten every frame so the offset holds even if the player shifts; frames without
            // a goal yet are skipped.
            if (gm.arrowTargetToFollow is { } goal) goal.Position = player.Position + new Vector3(dx, 0, dz);
            rt.Step(1f / 30f);
        }

        var view = player.SceneObject.GetComponentInChildren<ArrowView>(includeInactive: true)!;
        Assert.True(view.SceneObject.ActiveInHierarchy, "the arrow is not shown");
        var shape = view.Shape!.Transform;
        var up = Vector3.Transform(Vector3.UnitY, shape.Rotation);
        var points = Vector3.Transform(Vector3.UnitZ, shape.Rotation);
        // The expected direction comes from the offset alone: (-30, -30) gives about (-0.71, 0,
        // -0.71).
        var toGoal = Vector3.Normalize(new Vector3(dx, 0, dz));
        // 0.8 lets the top face tilt by up to about 37 degrees; the heading check below ignores
        // that tilt by dropping Y.
        Assert.True(up.Y > 0.8f, $"the arrow's top face looks along {up}");
        Assert.True(Vector3.Dot(Vector3.Normalize(points with { Y = 0 }), toGoal) > 0.95f, $"the arrow points along {points}, the goal lies along {toGoal}");
    }
}
