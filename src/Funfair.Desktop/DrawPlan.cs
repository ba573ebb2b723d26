using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Funfair.Engine;
using EColor = Funfair.Engine.Color;
using EMaterial = Funfair.Engine.Material;
using EMesh = Funfair.Engine.Mesh;

namespace Funfair.Desktop;

/// <summary>
/// The meshes of one frame as the renderer draws them, worked out without the GPU. Renderers that share a mesh (the
/// level of detail chosen for the view) and a material become one instanced batch. Batches are in draw order: by
/// render queue, then sorting order; opaque ones grouped by material, so its uniforms and textures are set once,
/// transparent ones back to front. The instance matrices of all batches lie in one array in that order, so they
/// go to the GPU in a single upload. Nothing is allocated per frame once the batches of a view exist.
/// Opaque batches of small meshes (the crowd's parts, a car, a lamp's bulb) that follow one another with the same
/// material are merged into one <see cref="Run"/>: their vertices are placed in the world here and drawn in one call.
/// Under the software renderer each instance and each mesh switch costs a pass through its draw pipeline, far more
/// than placing a few dozen vertices.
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
        /// <summary>The index of the <see cref="Run"/> this batch is drawn in, or -1 when it is drawn on its own.</summary>
        public int Run { get; internal set; } = -1;
    }

    /// <summary>A vertex placed in the world, laid out as the GPU reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WorldVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 UV;
        /// <summary>RGBA, one byte each, red in the lowest.</summary>
        public uint Colour;
    }

    /// <summary>Consecutive batches (<see cref="FirstBatch"/>, <see cref="BatchCount"/>) of one material merged into one draw.</summary>
    public sealed class Run
    {
        public EMaterial Material { get; internal set; } = null!;
        public int FirstBatch { get; internal set; }
        public int BatchCount { get; internal set; }
        /// <summary>
        /// Its vertices in <see cref="MergedVertices"/>; its indices in <see cref="MergedIndices"/> count from
        /// <see cref="FirstVertex"/> and hold only the triangles facing the eye (all of them for a two-sided material).
        /// </summary>
        public int FirstVertex { get; internal set; }
        public int VertexCount { get; internal set; }
        public int FirstIndex { get; internal set; }
        public int IndexCount { get; internal set; }
    }

    /// <summary>Meshes with at most this many vertices are merged rather than instanced.</summary>
    public const int MergeVertices = 256;
    // A run's indices are 16-bit.
    const int MaxRunVertices = 65535;

    // A small mesh's colours packed and its triangles' corners in drawing order, made once per mesh.
    sealed class Packed
    {
        public int Version = int.MinValue;
        public uint[] Colours = [];
        public ushort[] Indices = [];
        public long LastUsed;
    }

    readonly Dictionary<EMesh, Packed> packed = new(ReferenceEqualityComparer.Instance);
    readonly List<Run> runs = new();
    int runCount;
    WorldVertex[] mergedVertices = new WorldVertex[4096];
    ushort[] mergedIndices = new ushort[8192];

    /// <summary>This frame's merged runs; <see cref="RunCount"/> of them are in use.</summary>
    public IReadOnlyList<Run> Runs => runs;
    public int RunCount => runCount;
    public WorldVertex[] MergedVertices => mergedVertices;
    public ushort[] MergedIndices => mergedIndices;
    public int MergedVertexCount { get; private set; }
    public int MergedIndexCount { get; private set; }
    /// <summary>
    /// Whether triangles' second and third corners are swapped in <see cref="MergedIndices"/> (the renderer mirrors Z, so
    /// it needs them swapped; set it as the renderer uploads its meshes).
    /// </summary>
    public bool SwapWinding { get; init; }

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
            if (a.Queue >= EMaterial.TransparentQueue) return b.Distance.CompareTo(a.Distance);
            c = a.MaterialKey.CompareTo(b.MaterialKey);
            if (c != 0) return c;
            // Within a material the small meshes first, so that they merge into one run.
            return Small(b).CompareTo(Small(a));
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
        planEye = eye;
        MergeSmallBatches();
    }

    static bool Small(Batch b) => b.Mesh.Vertices.Length <= MergeVertices;

    static bool Mergeable(Batch b) =>
        b.Mesh.Vertices.Length <= MergeVertices && b.Queue < EMaterial.TransparentQueue && !b.Material.Transparent
        && b.Mesh.Vertices.Length * b.Count <= MaxRunVertices;

    void MergeSmallBatches()
    {
        runCount = 0;
        int vertices = 0, indices = 0;
        Run? run = null;
        for (int i = 0; i < drawList.Count; i++)
        {
            var b = drawList[i];
            b.Run = -1;
            if (!Mergeable(b)) { run = null; continue; }
            int n = b.Mesh.Vertices.Length * b.Count;
            if (run == null || !ReferenceEquals(run.Material, b.Material) || run.VertexCount + n > MaxRunVertices)
            {
                if (runCount == runs.Count) runs.Add(new Run());
                run = runs[runCount++];
                run.Material = b.Material;
                run.FirstBatch = i;
                run.BatchCount = 0;
                run.FirstVertex = vertices;
                run.VertexCount = 0;
                run.FirstIndex = indices;
                run.IndexCount = 0;
            }
            b.Run = runCount - 1;
            run.BatchCount++;
            var p = PackedOf(b.Mesh);
            int ni = p.Indices.Length * b.Count;
            if (mergedVertices.Length < vertices + n) Array.Resize(ref mergedVertices, Math.Max(vertices + n, mergedVertices.Length * 2));
            if (mergedIndices.Length < indices + ni) Array.Resize(ref mergedIndices, Math.Max(indices + ni, mergedIndices.Length * 2));
            ni = Place(b, p, run.VertexCount, vertices, indices);
            run.VertexCount += n;
            run.IndexCount += ni;
            vertices += n;
            indices += ni;
        }
        MergedVertexCount = vertices;
        MergedIndexCount = indices;
    }

    /// <summary>Writes the batch's instances into the merged arrays at <paramref name="vertexAt"/>, <paramref name="indexAt"/>; <paramref name="runVertex"/> is where they start within the run.</summary>
    Vector3 planEye;

    int Place(Batch b, Packed p, int runVertex, int vertexAt, int indexAt)
    {
        int start = indexAt;
        // Triangles facing away from the eye are left out (unless the material shows both sides): the vertices are in
        // the world already, so it costs a cross product here instead of a pass through the rasteriser's setup.
        bool cull = !b.Material.DoubleSided;
        float front = SwapWinding ? -1f : 1f;
        var mesh = b.Mesh;
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var uv = mesh.UVs;
        var col = p.Colours;
        var idx = p.Indices;
        for (int j = 0; j < b.Count; j++)
        {
            ref readonly var m = ref b.Transforms[j];
            // As the shader does it: for a rotation times a scale the inverse transpose is the matrix with each axis divided by its squared length.
            var inv = new Vector3(
                1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-12f),
                1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-12f),
                1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-12f));
            for (int k = 0; k < v.Length; k++)
            {
                ref var w = ref mergedVertices[vertexAt + k];
                w.Position = Vector3.Transform(v[k], m);
                w.Normal = Vector3.TransformNormal((k < nrm.Length ? nrm[k] : Vector3.UnitY) * inv, m);
                w.UV = k < uv.Length ? uv[k] : Vector2.Zero;
                w.Colour = col[k];
            }
            int baseVertex = runVertex + j * v.Length;
            if (!cull)
            {
                for (int k = 0; k < idx.Length; k++) mergedIndices[indexAt + k] = (ushort)(idx[k] + baseVertex);
                indexAt += idx.Length;
            }
            else
            {
                for (int k = 0; k + 2 < idx.Length; k += 3)
                {
                    var p0 = mergedVertices[vertexAt + idx[k]].Position;
                    var n = Vector3.Cross(mergedVertices[vertexAt + idx[k + 1]].Position - p0, mergedVertices[vertexAt + idx[k + 2]].Position - p0);
                    if (Vector3.Dot(n, planEye - p0) * front < 0f) continue;
                    mergedIndices[indexAt] = (ushort)(idx[k] + baseVertex);
                    mergedIndices[indexAt + 1] = (ushort)(idx[k + 1] + baseVertex);
                    mergedIndices[indexAt + 2] = (ushort)(idx[k + 2] + baseVertex);
                    indexAt += 3;
                }
            }
            vertexAt += v.Length;
        }
        return indexAt - start;
    }

    Packed PackedOf(EMesh mesh)
    {
        if (!packed.TryGetValue(mesh, out var p)) packed[mesh] = p = new Packed();
        p.LastUsed = frame;
        if (p.Version == mesh.Version) return p;
        var c = mesh.Colors;
        p.Colours = new uint[mesh.Vertices.Length];
        for (int k = 0; k < p.Colours.Length; k++)
        {
            var e = k < c.Length ? c[k] : EColor.White;
            p.Colours[k] = Byte(e.R) | (uint)Byte(e.G) << 8 | (uint)Byte(e.B) << 16 | (uint)Byte(e.A) << 24;
        }
        var src = mesh.Indices;
        p.Indices = new ushort[src.Length - src.Length % 3];
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            p.Indices[t] = (ushort)src[t];
            p.Indices[t + 1] = (ushort)(SwapWinding ? src[t + 2] : src[t + 1]);
            p.Indices[t + 2] = (ushort)(SwapWinding ? src[t + 1] : src[t + 2]);
        }
        p.Version = mesh.Version;
        return p;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Lets go of batches not drawn for <paramref name="idleFrames"/> plans (meshes and materials of scenes gone).</summary>
    public void Forget(long idleFrames)
    {
        List<(EMesh, EMaterial)>? dead = null;
        foreach (var (k, b) in batches)
            if (frame - b.LastUsed > idleFrames) (dead ??= new()).Add(k);
        if (dead != null)
            foreach (var k in dead) batches.Remove(k);
        List<EMesh>? gone = null;
        foreach (var (k, p) in packed)
            if (frame - p.LastUsed > idleFrames) (gone ??= new()).Add(k);
        if (gone != null)
            foreach (var k in gone) packed.Remove(k);
    }
}
