/*
 * Follows one rag-doll through its two phases on a bare ground box: first animated with kinematic
 * bodies, then with the animator off and the bodies left to physics. The doll is placed and
 * activated, and its own time_ value decides how long the test waits for the fall.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Characters;

/// <summary>The boy and girl rag-dolls the controller places: standing in their idle a moment, then collapsing for real.</summary>
public sealed class RagDollTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_rag_doll_shown_stands_a_moment_and_then_collapses_onto_the_ground(int seed)
    {
        using var rt = HeadlessRuntime.Start();
        // A fixed seed makes each case repeatable.
        GameRandom.Seed(seed);
        SceneObject doll = null!;
        Transform mark = null!;
        rt.Build(() =>
        {
            var ground = new SceneObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            // Centre -0.5 with height 1 puts the top face at Y = 0, so heights below read as
            // heights above ground.
            box.Center = new Vector3(0, -0.5f, 0);
            box.Size = new Vector3(40, 1, 40);
            doll = Avatars.RagDoll("ragDollBoyCharacter", FigureLook.Boy, new SceneObject("RagDolls"));
            mark = new SceneObject("Mark").Transform;
            mark.Position = new Vector3(2, 0, 3);
        });
        rt.Step();
        doll.Transform.SetPositionAndRotation(mark.Position, mark.Rotation);
        doll.SetActive(true);
        var torso = doll.Transform.Find(Figures.Body)!;
        var animator = doll.GetComponent<Animator>()!;
        var ragDoll = doll.GetComponent<RagDoll>()!;
        rt.Step();
        Assert.InRange(ragDoll.time_, 1f, 4f);
        rt.Run(0.8f);
        Assert.True(animator.Enabled);
        // 0.95 allows a lean of about 18 degrees.
        Assert.True(Vector3.Dot(torso.Up, Vector3.UnitY) > 0.95f, "the rag-doll fell while its animation played");
        Assert.All(doll.GetComponentsInChildren<Rigidbody>(), b => Assert.True(b.IsKinematic));

        // The 0.8 s already run is taken off: with time_ at 2 this runs 4.2 s, 5 s in all, leaving
        // about three seconds for the fall.
        rt.Run(ragDoll.time_ + 3f - 0.8f);
        Assert.False(animator.Enabled);
        Assert.All(doll.GetComponentsInChildren<Rigidbody>(), b => Assert.False(b.IsKinematic));
        // Down on the ground, near where it stood, and not sunk into it.
        var chest = torso.TransformPoint(new Vector3(0, 0.64f * FigureLook.Boy.Height, 0));
        Assert.True(chest.Y < 0.5f, $"the chest is still {chest.Y:0.00} m up");
        Assert.True(chest.Y > -0.05f);
        // The mark's ground position is X 2, Z 3.
        Assert.True(Vector2.Distance(new Vector2(chest.X, chest.Z), new Vector2(2, 3)) < 2f);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
