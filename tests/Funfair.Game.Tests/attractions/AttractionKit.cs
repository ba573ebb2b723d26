using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.attractions;

/// <summary>Small pieces the attraction tests build their scenes from.</summary>
static class AttractionKit
{
    public const float Step = 0.02f;

    /// <summary>A trigger box at <paramref name="at"/>.</summary>
    public static SceneObject Volume(string name, Vector3 at, Vector3 size, SceneObject? parent = null) =>
        TriggerKit.Volume(name, at, size, parent);

    /// <summary>A small kinematic ball with <paramref name="tag"/>, moved by setting its position.</summary>
    public static SceneObject Mover(string tag, Vector3 at, string? name = null) => TriggerKit.Ball(tag, at, name ?? tag + "Mover");

    public static void MoveTo(HeadlessRuntime rt, SceneObject o, Vector3 at) => TriggerKit.MoveTo(rt, o, at);

    /// <summary>Gives the fixture's boy what a walking avatar has: a body, a capsule, and a walking controller.</summary>
    public static SceneObject WalkingBoy(GameplayFixture f)
    {
        var boy = f.Game.playerBoy!;
        boy.Tag = "Player";
        boy.AddComponent<Rigidbody>().UseGravity = false;
        var capsule = boy.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        boy.GetComponent<Animator>()!.Controller = f.Game.boyThirdPersonController;
        return boy;
    }
}
