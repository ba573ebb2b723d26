/*
 * Builds the small scene objects that the physics tests share and supplies two components that
 * watch or drive a step. The builders return the part a test works with next: the object, the
 * body, the collider or the mesh. Recorder turns trigger and contact callbacks into text lines in
 * order of arrival, which tests compare as whole lists, and StepAction runs a delegate from inside
 * the physics step.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Ground(float top = 0f, float size = 20f)
    {
        var g = new SceneObject("Ground");
        // The box is 1 m thick, so its centre goes half a metre under the wanted surface: top 0
        // gives a box from -1 to 0.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return g;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, float mass = 1f, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static BoxCollider TriggerBox(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A flat square of two triangles facing up, clockwise seen from above.</summary>
    public static Mesh Quad(float half)
    {
        // Both triangles share the edge from corner 0 to corner 2, which runs through the origin,
        // so a ball dropped there touches both.
        return new Mesh
        {
            Vertices = [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }
}

/// <summary>Counts trigger and contact notifications by the other collider.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();

    /// <summary>
    /// Matches by prefix, so "enter Zone" would also count an object named "Zone2".
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.SceneObject.Name);
    protected override void OnContactEnter(Contact c) { Lines.Add("contact " + c.Collider.SceneObject.Name); Contacts.Add(c); }
    protected override void OnContactExit(Contact c) => Lines.Add("separate " + c.Collider.SceneObject.Name);
}

/// <summary>Runs an action in the physics step, the way game code pushes bodies.</summary>
internal sealed class StepAction : Behaviour
{
    public Action? Action;
    public bool Once = true;
    protected override void OnPhysicsStep()
    {
        Action?.Invoke();
        // Cleared after the call, so an action that sets a new one from within loses it unless
        // Once is false.
        if (Once) Action = null;
    }
}
