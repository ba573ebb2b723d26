/*
 * Holds an object's pose and its place in the tree. The local position, rotation and scale are the
 * stored truth; the world pose is a cache that MarkDirty invalidates for a whole subtree and
 * Refresh rebuilds on the next read, ancestors first. World setters convert their value through
 * the parent and store it as local. SetParent is the full change of parent, which also updates
 * scene membership and active state, while the Raw methods only touch the links and leave the rest
 * to SceneObject.
 */
using System.Numerics;

namespace Funfair.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the hierarchy.</summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    /// <summary>
    /// List order is the sibling order, which Find, FindDeep and the component searches in
    /// SceneObject follow.
    /// </summary>
    internal readonly List<Transform> children = new();

    // World pose cache, refreshed lazily; a dirty node always has dirty descendants.
    bool dirty = true;
    /// <summary>
    /// These three are valid only while dirty is false; it starts true, so their defaults are never
    /// read.
    /// </summary>
    Matrix4x4 localToWorld;
    Quaternion worldRotation;
    Vector3 lossyScale;

    /// <summary>Bumped on every change of the world pose, so readers (physics, renderer) can skip unchanged objects.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever any transform changes parent, so caches of the hierarchy know to look again.</summary>
    internal static int HierarchyStamp;

    /// <summary>
    /// Not public, so AddComponent&lt;T&gt; can't add a second transform: its new() constraint
    /// needs a public constructor.
    /// </summary>
    internal Transform() { }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on the way in, because Refresh builds a matrix from it that is a pure rotation
    /// only for unit length. The value must not be a zero quaternion.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>
    /// Worked out from the quaternion at each read. Different angle triples can mean the same
    /// rotation, so the triple read may differ from the one written.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Maths.ToEuler(localRotation);
        set => LocalRotation = Maths.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Maths.ToEuler(Rotation);
        set => Rotation = Maths.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    /// <summary>
    /// Inverted anew at each call, so keep the result when converting many points. It needs a
    /// nonzero scale on every axis up the parent chain.
    /// </summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        // With a parent at (10,0,0), unrotated and scaled by 2, setting (14,0,0) stores the local
        // position (2,0,0).
        set { localPosition = parent == null ? value : parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left to solve
        // for local.
        set { localRotation = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Rotation) * value); MarkDirty(); }
    }

    /// <summary>
    /// A product per axis along the parent chain; it can't express the skew that a rotated child
    /// gets under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Maths.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // As setting Position then Rotation, with the children marked once.
        localPosition = parent == null ? position : parent.InverseTransformPoint(position);
        localRotation = Quaternion.Normalize(parent == null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and position; directions only rotation, so they keep their
    /// length; vectors scale and rotation. For an unrotated object at (5,0,0) scaled by 2, (1,0,0)
    /// becomes (7,0,0) as a point, (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);
    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        // The limit below is on the squared length, so it stands for a distance of about 1e-6.
        var direction = point - Position;
        // Looking at its own position has no direction: keep the rotation it has.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Maths.LookRotation(direction, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Maths.FromEuler(eulerDegrees);
        // A quaternion product applies its right factor first: q on the left turns about the
        // world's axes, q on the right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void Rotate(Vector3 axis, float degrees, bool worldSpace)
    {
        var q = Maths.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Maths.AngleAxis(degrees, axis);
        // The offset from the point is turned, then added back: half a turn about Y around (1,0,0)
        // takes (3,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so (0,0,1) moves one world unit forward whatever
    /// the object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>A direct child by name, or a descendant by a "/"-separated path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" means "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            // The first child with a matching name is final: a later sibling of the same name
            // isn't tried if the rest of the path fails.
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public Transform? FindDeep(string name)
    {
        // Tests a child before that child's own descendants, and never this transform itself.
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse an object as its own parent.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        // Root objects keep their order: for them this call does nothing.
        if (parent == null) return;
        parent.children.Remove(this);
        // Clamped after the removal, so the highest index is the end of the shortened list: with
        // three children, int.MaxValue becomes 2.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves under a new parent (null: to the scene's root), keeping the world pose unless asked not to.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{SceneObject.Name}' under its own descendant '{newParent.SceneObject.Name}'");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before the links change, because these getters may compute the pose through the old
        // parent.
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        var obj = SceneObject;
        if (parent != null) parent.children.Remove(this);
        else obj.DetachFromSceneRoots();
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else obj.AttachToSceneRoots(obj.Scene);
        // Must precede HierarchyChanged, which runs handlers that should find the object in its
        // new scene.
        if (newParent != null && newParent.SceneObject.Scene != obj.Scene) obj.MoveToScene(newParent.SceneObject.Scene);

        if (keepWorldPose)
        {
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = Quaternion.Normalize(newParent == null ? rot : Quaternion.Inverse(newParent.Rotation) * rot);
            if (newParent != null)
            {
                var ps = newParent.LossyScale;
                // Divides out the new parent's scale: a world scale of 2 under a parent scaled by
                // 4 gives 0.5.
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else localScale = scale;
        }
        HierarchyStamp++;
        // Needed even when the world pose is kept, and above all when it isn't: the same local
        // values now give another world pose.
        MarkDirty();
        // Comes last because it can activate or deactivate behaviours, which must see the finished
        // links and pose.
        obj.HierarchyChanged();
    }

    /// <summary>
    /// A parent scale of nearly zero can't be divided out, so the value is returned unchanged
    /// rather than as infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Used while an object is constructed, when the child has no parent and is in no root list;
    /// the constructor sets scene and active state itself.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        HierarchyStamp++;
        child.MarkDirty();
    }

    /// <summary>
    /// Doesn't add the object to the scene's roots or mark it dirty, so a world pose already cached
    /// stays readable after the object is unlinked.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        parent?.children.Remove(this);
        parent = null;
        HierarchyStamp++;
    }

    void MarkDirty()
    {
        // Descends even when the node is already dirty, because Version has to rise for the whole
        // subtree at each change.
        Version++;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Scale, then rotate, then move, written out: the same matrix as multiplying the three, without two products.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
        local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
        local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
        local.M41 = localPosition.X; local.M42 = localPosition.Y; local.M43 = localPosition.Z;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // System.Numerics uses row vectors, so the local matrix comes first and the parent's
            // second. Reading the parent refreshes it, which keeps a clean node's ancestors clean.
            localToWorld = local * parent.LocalToWorld;
            // Normalized so that rounding errors don't build up down a deep hierarchy.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
        }
        dirty = false;
    }

    /// <summary>
    /// Copies the local values, so a copy under another parent takes the same pose relative to that
    /// parent.
    /// </summary>
    internal void CopyPoseFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        MarkDirty();
    }

    /// <summary>
    /// CopyTree skips transforms, as each new SceneObject makes its own; a call here means a copy
    /// went round that path.
    /// </summary>
    internal override Component CloneShallow() => throw new InvalidOperationException("transforms are copied with their object");
}
