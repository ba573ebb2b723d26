using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Funfair.Engine;

/// <summary>
/// A collision volume. Without a rigid body up its parent chain it is static; a trigger only reports
/// overlaps and never pushes anything.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;

    bool isTrigger;

    // Physics state, owned by PhysicsSystem.
    internal int id = ++nextId;
    internal bool registered;
    internal Rigidbody? host;                          // the rigid body whose compound this collider is part of
    internal Jitter2.Dynamics.RigidBody? staticBody;   // own static body when there is no rigid body
    internal readonly List<RigidBodyShape> shapes = new();
    internal RigidBodyShape? triggerShape;             // support shape of a trigger, kept out of the world
    internal int trackedVersion = -1;
    internal Vector3 trackedScale;
    internal int triggerSlot = -1, staticSlot = -1;
    internal Rigidbody? triggerBody;                   // a trigger's rigid body up the chain, found when it registers

    /// <summary>A trigger reports enter and exit and is passed through by everything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (registered) PhysicsSystem.Reregister(this);
        }
    }

    /// <summary>The nearest rigid body up the parent chain, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => IsDestroyed ? host : host ?? SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds of the collider as the physics sees it.</summary>
    public (Vector3 min, Vector3 max) Bounds => PhysicsSystem.BoundsOf(this);

    protected override void OnEnable() => PhysicsSystem.Register(this);
    protected override void OnDisable() => PhysicsSystem.Unregister(this);

    /// <summary>Re-reads the collider's size and pose into the physics (after changing its fields).</summary>
    public void Refresh()
    {
        if (registered) PhysicsSystem.Reregister(this);
    }

    /// <summary>The collider's primitive in its own frame, scaled, and its offset from the object's origin (scaled).</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale, bool forDynamic, out Vector3 offset);

    /// <summary>
    /// Shapes for a body whose origin sits at <paramref name="hostPosition"/> with <paramref name="hostRotation"/>
    /// (shapes do not own a pose, so the collider's pose relative to the body is baked in).
    /// </summary>
    internal virtual void CreateShapes(List<RigidBodyShape> into, Vector3 hostPosition, Quaternion hostRotation, bool forDynamic)
    {
        var scale = Abs(Transform.LossyScale);
        var prim = CreatePrimitive(scale, forDynamic, out var offset);
        if (prim == null) return;
        var inv = Quaternion.Inverse(hostRotation);
        var rot = Transform.Rotation;
        var t = Vector3.Transform(Transform.Position + Vector3.Transform(offset, rot) - hostPosition, inv);
        var r = Quaternion.Normalize(inv * rot);
        if (t.LengthSquared() < 1e-12f && MathF.Abs(r.W) > 0.999999f) { into.Add(prim); return; }
        into.Add(new TransformedShape(prim, PhysicsSystem.J(t), JMatrix.CreateFromQuaternion(PhysicsSystem.J(r))));
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal override void AfterClone()
    {
        // The copy is a new collider: nothing of the template's physics state carries over.
        id = ++nextId;
        registered = false;
        host = null;
        staticBody = null;
        triggerShape = null;
        trackedVersion = -1;
        triggerSlot = staticSlot = -1;
        triggerBody = null;
        typeof(Collider).GetField(nameof(shapes), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(this, new List<RigidBodyShape>());
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (object space).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;
    public Vector3 Center { get => center; set { center = value; Refresh(); } }
    public Vector3 Size { get => size; set { size = value; Refresh(); } }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, bool forDynamic, out Vector3 offset)
    {
        offset = Center * scale;
        var s = Vector3.Max(Abs(Size) * scale, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    public Vector3 Center { get => center; set { center = value; Refresh(); } }
    public float Radius { get => radius; set { radius = value; Refresh(); } }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, bool forDynamic, out Vector3 offset)
    {
        offset = Center * scale;
        return new SphereShape(MathF.Max(1e-3f, MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }
}

/// <summary>A capsule along the object's Y axis: <see cref="Height"/> from end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    public Vector3 Center { get => center; set { center = value; Refresh(); } }
    public float Radius { get => radius; set { radius = value; Refresh(); } }
    public float Height { get => height; set { height = value; Refresh(); } }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, bool forDynamic, out Vector3 offset)
    {
        offset = Center * scale;
        float r = MathF.Max(1e-3f, MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z));
        float length = MathF.Max(0f, MathF.Abs(Height) * scale.Y - 2f * r);
        return new CapsuleShape(r, length);
    }
}

/// <summary>
/// Collides with the triangles of <see cref="Mesh"/>. Static colliders (and kinematic bodies) use the triangles as they are;
/// on a dynamic body, or with <see cref="Convex"/>, the convex hull of the vertices stands in.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    bool convex;

    public Mesh? Mesh { get => mesh; set { mesh = value; Refresh(); } }
    public bool Convex { get => convex; set { convex = value; Refresh(); } }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, bool forDynamic, out Vector3 offset)
    {
        offset = Vector3.Zero;
        return null;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 hostPosition, Quaternion hostRotation, bool forDynamic)
    {
        if (mesh == null || mesh.Vertices.Length == 0) return;
        // Object space to the body's frame, scale included.
        var toHost = Transform.LocalToWorld
            * Matrix4x4.CreateTranslation(-hostPosition)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(hostRotation));
        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = PhysicsSystem.J(Vector3.Transform(src[i], toHost));

        bool hull = convex || forDynamic || IsTrigger || mesh.Indices.Length < 3;
        if (!hull)
        {
            try
            {
                // Clockwise from the front in our left-handed frame is the physics' own outward winding.
                var idx = mesh.Indices;
                var tris = new List<JTriangle>(idx.Length / 3);
                for (int i = 0; i + 2 < idx.Length; i += 3)
                    tris.Add(new JTriangle(verts[idx[i]], verts[idx[i + 1]], verts[idx[i + 2]]));
                var tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), ignoreDegenerated: true);
                foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
                return;
            }
            catch (Exception e)
            {
                Log.Warning($"MeshCollider on '{SceneObject.Path}': triangles unusable ({e.Message}); using the convex hull");
            }
        }
        try { into.Add(new PointCloudShape(verts)); }
        catch (Exception e) { Log.Warning($"MeshCollider on '{SceneObject.Path}': no volume to collide with ({e.Message})"); }
    }
}
