using System.Numerics;
using System.Runtime.CompilerServices;
using Funfair.Engine;
using EMaterial = Funfair.Engine.Material;
using EMesh = Funfair.Engine.Mesh;

namespace Funfair.Desktop;

/// <summary>
/// The meshes of one frame as the renderer draws them, worked out without the GPU. Renderers that share a mesh (the
/// level of detail chosen for the view) and a material become one instanced batch. Batches are in draw order: by
/// render queue, then sorting order; opaque ones grouped by material, so its uniforms and textures are set once,
/// transparent ones back to front. The instance matrices of all batches lie in one array in that order, so they
/// go to the GPU in a single upload. Nothing is allocated per frame once the batches of a view exist.
/// </summary>
public sealed class DrawPlan
{
    public sealed class Batch
    {
        public EMesh Mesh { get; internal set; } = null!;
        public EMaterial Material { get; internal set; } = null!;
        /// <summary>Where this batch's matrices start in <see cref="Instances"/>, and how many there are.</summary>
        public int First { get; internal set; }
        public int Count { get; internal set; }
        internal Matrix4x4[] Transforms = new Matrix4x4[8];
        internal int Queue, Order;
        // Groups the batches of one material (two materials that share it merely interleave).
        internal int MaterialKey;
        internal float Distance;
        internal long LastUsed;
    }

    readonly Dictionary<(EMesh, EMaterial), Batch> batches = new();
    readonly List<Batch> drawList = new();
    readonly Comparison<Batch> order;
    Matrix4x4[] instances = new Matrix4x4[1024];
    long frame;

    /// <summary>This frame's batches, in draw order.</summary>
    public IReadOnlyList<Batch> Batches => drawList;
    /// <summary>World matrices of every instance (as System.Numerics lays them out), batch after batch; <see cref="InstanceCount"/> of them are this frame's.</summary>
    public Matrix4x4[] Instances => instances;
    public int InstanceCount { get; private set; }

    public DrawPlan()
    {
        order = (a, b) =>
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            return a.Queue >= EMaterial.TransparentQueue ? b.Distance.CompareTo(a.Distance) : a.MaterialKey.CompareTo(b.MaterialKey);
        };
    }

    /// <summary>
    /// Plans the mesh renderers of <paramref name="renderers"/> for <paramref name="view"/> (the last frame's plan is
    /// dropped); sprite renderers with a sprite are added to <paramref name="sprites"/> when it is given.
    /// </summary>
    public void Build(IReadOnlyList<Renderer> renderers, MeshDetail detail, in MeshDetail.View view, Vector3 eye, EMaterial defaultMaterial,
        List<SpriteRenderer>? sprites = null)
    {
        frame++;
        foreach (var b in drawList) b.Count = 0;
        drawList.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer r)
            {
                var full = r.Filter?.Mesh;
                if (full == null || full.Indices.Length == 0) continue;
                var world = r.Transform.LocalToWorld;
                // Out of view or too small to see: skipped; far away: a simpler copy of the mesh.
                var mesh = detail.Choose(full, world, view);
                if (mesh == null || mesh.Indices.Length == 0) continue;
                var mat = r.SharedMaterial ?? defaultMaterial;
                if (!batches.TryGetValue((mesh, mat), out var b))
                    batches[(mesh, mat)] = b = new Batch { Mesh = mesh, Material = mat, MaterialKey = RuntimeHelpers.GetHashCode(mat) };
                if (b.Count == 0)
                {
                    b.Queue = mat.RenderQueue;
                    b.Order = r.SortingOrder;
                    b.Distance = 0f;
                    b.LastUsed = frame;
                    drawList.Add(b);
                }
                else b.Order = Math.Max(b.Order, r.SortingOrder);
                if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Count * 2);
                b.Transforms[b.Count++] = world;
                if (b.Queue >= EMaterial.TransparentQueue)
                    b.Distance = MathF.Max(b.Distance, Vector3.DistanceSquared(world.Translation, eye));
            }
            else if (sprites != null && renderers[i] is SpriteRenderer s && s.Sprite != null) sprites.Add(s);
        }
        drawList.Sort(order);
        int total = 0;
        foreach (var b in drawList) total += b.Count;
        if (instances.Length < total) instances = new Matrix4x4[Math.Max(total, instances.Length * 2)];
        int at = 0;
        foreach (var b in drawList)
        {
            b.First = at;
            Array.Copy(b.Transforms, 0, instances, at, b.Count);
            at += b.Count;
        }
        InstanceCount = total;
    }

    /// <summary>Lets go of batches not drawn for <paramref name="idleFrames"/> plans (meshes and materials of scenes gone).</summary>
    public void Forget(long idleFrames)
    {
        List<(EMesh, EMaterial)>? dead = null;
        foreach (var (k, b) in batches)
            if (frame - b.LastUsed > idleFrames) (dead ??= new()).Add(k);
        if (dead != null)
            foreach (var k in dead) batches.Remove(k);
    }
}
