using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Game.Tests;

/// <summary>The trigger volumes and kinematic movers the gameplay tests walk into and out of.</summary>
static class TriggerKit
{
    public const float Frame = 0.02f;

    /// <summary>A trigger box of <paramref name="size"/> centred at <paramref name="at"/>.</summary>
    public static SceneObject Volume(string name, Vector3 at, Vector3 size, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A small kinematic ball with <paramref name="tag"/>, moved by setting its position.</summary>
    public static SceneObject Ball(string tag, Vector3 at, string name)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return o;
    }

    /// <summary>Puts <paramref name="o"/> at <paramref name="at"/> and steps twice, so the physics reports the change.</summary>
    public static void MoveTo(HeadlessRuntime rt, SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        rt.Step(Frame);
        rt.Step(Frame);
    }
}
