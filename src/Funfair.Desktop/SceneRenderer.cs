/*
 * Draws one frame of the scene per call to Draw: it clears the camera's rectangle, loads the
 * camera's matrices into rlgl, draws meshes, then sprites, then particles, and resets the state
 * for the 2D drawing that follows. For the meshes, the plan's Build lays out batches and merged
 * runs and collects the sprites; their data is uploaded before the mesh pass begins, and the pass
 * walks the batches in order. MeshFor and TextureFor keep GPU copies keyed by engine object,
 * refresh them when the object's Version differs, and stamp them with the frame number by which
 * Sweep later frees idle ones. The constructor, Draw and Dispose all call into OpenGL, so they
 * need raylib's window to be open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Funfair.Engine;
using Raylib_cs;
using EColor = Funfair.Engine.Color;
using EMesh = Funfair.Engine.Mesh;
using EMaterial = Funfair.Engine.Material;
using ETexture = Funfair.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Funfair.Desktop;

/// <summary>
/// Draws the scene from the main camera. The engine's frame is left-handed; the view matrix mirrors Z into
/// OpenGL's right-handed frame, and triangle corners are swapped on upload so that front faces stay in front.
/// Mesh renderers that share a mesh and a material are drawn in one instanced call. The meshes are drawn by the
/// renderer itself rather than through raylib's instanced draw, which creates and deletes a buffer and binds and
/// unbinds the shader and every texture around each call: under the software renderer that churn cost about
/// 20 µs a call. Here <see cref="DrawPlan"/> lays out the frame's batches and their instance matrices, which go up
/// in one buffer, and a draw changes only the state that differs from the draw before.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    sealed class GpuMesh
    {
        /// <summary>
        /// Holds more than one part only when the mesh has over 65,535 vertices; the parts are then
        /// drawn one after another with the same instance matrices.
        /// </summary>
        public Raylib_cs.Mesh[] Parts = [];
        /// <summary>
        /// The engine mesh's Version at the time of upload; MeshFor uploads again as soon as the
        /// two differ.
        /// </summary>
        public int Version;
        public long LastUsed;
    }

    sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        /// <summary>
        /// The wrap and filter settings last applied to the GPU texture, so that TextureFor calls
        /// raylib for them only after a change.
        /// </summary>
        public bool Repeat, Point;
        public long LastUsed;
    }

    readonly Shader lit;
    readonly int locLightDir, locLightColor, locAmbient, locEmission, locUnlit, locTexOffset, locTexScale;
    readonly int locMvp, locColDiffuse, locInstance, locTexture0, locTexture1;
    /// <summary>
    /// What is bound when a texture is missing: white for a material's main texture, black for its
    /// illumination texture, dot for a particle system.
    /// </summary>
    readonly Texture2D white, black, dot;
    readonly EMaterial defaultMaterial = new(new EColor(0.8f, 0.8f, 0.8f), "default");

    /// <summary>
    /// Keys are compared by reference, so two meshes with equal contents have a copy each, and
    /// editing a mesh does not lose its entry.
    /// </summary>
    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Merged runs do not pass through UploadPart, which swaps triangle corners for single meshes,
    /// so the plan is told to swap them itself.
    /// </summary>
    readonly DrawPlan plan = new() { SwapWinding = true };
    // The GPU buffer the plan's instance matrices go to, once per frame, with one identity matrix after them for the merged runs.
    uint instanceBuffer;
    /// <summary>
    /// The allocated size, not the part in use: the buffer is replaced only when a frame's matrices
    /// and the identity no longer fit.
    /// </summary>
    int instanceBufferBytes;
    // The plan's merged runs: world-space vertices and their indices, uploaded once per frame.
    uint mergedVao, mergedVertexBuffer, mergedIndexBuffer;
    int mergedVertexBytes, mergedIndexBytes;
    // What the shader's material uniforms and the two texture slots hold now.
    EMaterial? boundMaterial;
    /// <summary>
    /// Texture ids, with 0 for nothing bound yet. They hold only within one mesh pass, because the
    /// drawing between passes binds textures of its own.
    /// </summary>
    uint boundTexture0, boundTexture1;
    /// <summary>
    /// Filled by the plan's Build in DrawMeshes, then sorted, drawn and emptied by DrawSprites in
    /// the same frame.
    /// </summary>
    readonly List<SpriteRenderer> sprites = new();
    readonly Comparison<SpriteRenderer> spriteOrder;
    /// <summary>
    /// Grows to the largest texture converted so far and is then reused, so bytes beyond the
    /// current texture's size may be left over from another.
    /// </summary>
    byte[] pixelScratch = [];
    long frame;
    /// <summary>
    /// The camera position of the current frame. The sprite comparison reads it while sorting, so
    /// Draw sets it before DrawSprites runs.
    /// </summary>
    Vector3 eye;

    readonly MeshDetail detail = new();
    MeshDetail.View frameView;

    /// <summary>
    /// Counts the instanced mesh calls of the last frame; sprites and particles go through raylib's
    /// own batch and are not included.
    /// </summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent to the GPU in the last frame (instances counted one by one).</summary>
    public long Triangles { get; private set; }
    /// <summary>Passes through the draw pipeline in the last frame, each instance of a batch counted (a merged run is one):
    /// under the software renderer each costs a pass, however few triangles it has.</summary>
    public int Instances { get; private set; }
    /// <summary>When set (by --stats), the last frame's triangles per mesh name, to show what a view's budget goes on.</summary>
    public Dictionary<string, long>? TrianglesByMesh { get; set; }

    public SceneRenderer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // The instance matrix is a vertex attribute, not a uniform, so it is looked up as one and
        // stored in the slot from which locInstance is read below; this line has to stay ahead of
        // that read.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locTexOffset = Raylib.GetShaderLocation(lit, "texOffset");
        locTexScale = Raylib.GetShaderLocation(lit, "texScale");
        locMvp = lit.Locs[(int)ShaderLocationIndex.MatrixMvp];
        locColDiffuse = lit.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        locInstance = lit.Locs[(int)ShaderLocationIndex.MatrixModel];
        locTexture0 = lit.Locs[(int)ShaderLocationIndex.MapAlbedo];
        // raylib names its second texture slot after metalness; here it carries the material's
        // illumination texture.
        locTexture1 = lit.Locs[(int)ShaderLocationIndex.MapMetalness];
        white = SolidTexture(255);
        black = SolidTexture(0);
        dot = DotTexture();
        // Lower SortingOrder comes first and, within one order, the farther sprite, so that nearer
        // ones blend over it. With squared distances 9 and 4 in the same order, 4 compared with 9
        // is negative and the sprite at 9 is drawn first. Squaring keeps the order and saves the
        // root.
        spriteOrder = (a, b) =>
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            return Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye));
        };
    }

    /// <summary>
    /// One pixel is enough because any texture coordinate then reads the same value. The image is
    /// only the source of the upload and can be freed once the texture exists.
    /// </summary>
    static Texture2D SolidTexture(byte v)
    {
        var img = Raylib.GenImageColor(1, 1, new RColor(v, v, v, (byte)255));
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    static Texture2D DotTexture()
    {
        const int n = 32;
        var img = Raylib.GenImageColor(n, n, new RColor(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measured at pixel centres, so the dot is symmetric: dx runs from -0.96875 at x =
                // 0 to 0.96875 at x = 31.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Squaring makes the fade steeper near the middle and gentler at the rim: at half
                // the radius a is 0.5 and alpha 63, beside the centre alpha is about 232, and in
                // the corners, beyond radius 1, it is 0.
                Raylib.ImageDrawPixel(ref img, x, y, new RColor(255, 255, 255, (int)(a * a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    /// <summary>Draws the scene as the main camera sees it; clears to a dark colour when there is no camera.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        // Counted and reset before the camera check, so a frame without a camera still ages the
        // GPU copies and reports zero for its statistics.
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        Instances = 0;
        TrianglesByMesh?.Clear();
        var cam = HostBridge.MainCamera;
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(20, 20, 28, 255));
            return;
        }
        var px = cam.PixelRect;
        int vx = (int)px.X, vy = (int)px.Y, vw = (int)px.Z, vh = (int)px.W;
        bool partial = vx != 0 || vy != 0 || vw != screenWidth || vh != screenHeight;
        // When the camera does not fill the window, everything is cleared to black first and the
        // scissor then limits the camera's own clear colour to its rectangle, which leaves black
        // bars around it.
        if (partial)
        {
            Raylib.ClearBackground(RColor.Black);
            Raylib.BeginScissorMode(vx, vy, vw, vh);
        }
        Raylib.ClearBackground(ToRl(cam.ClearColor));
        if (partial) Raylib.EndScissorMode();

        // Geometry still waiting in raylib's batch is drawn with whatever state holds at the
        // flush, so it has to go out before the viewport and matrices change.
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts the viewport from the bottom edge while vy counts from the top: in a 720
        // pixel high window, vy = 0 and vh = 360 give 360, the upper half.
        Rlgl.Viewport(vx, screenHeight - vy - vh, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The aspect ratio comes from the camera's rectangle, not the window, so a partial view is
        // not stretched.
        var projection = Raymath.MatrixPerspective(cam.FieldOfView * Maths.Deg2Rad, vw / (double)vh, cam.Near, cam.Far);
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Engine world → camera axes, then mirror Z: OpenGL's camera looks down its -Z.
        var view = cam.WorldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        // System.Numerics multiplies row vectors and raylib column vectors, hence the transpose;
        // the projection comes from Raymath and already has raylib's layout.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        eye = cam.Transform.Position;
        // Built with the size of the camera's rectangle, so the pixel limits for culling and
        // detail refer to the pixels the scene really covers.
        frameView = new MeshDetail.View(cam, vw, vh);
        detail.NextFrame();
        SetLights();
        // Meshes go first for two reasons: their depth hides the sprites and particles behind
        // them, and DrawMeshes is what fills the sprite list that DrawSprites empties.
        DrawMeshes();
        DrawSprites(cam);
        DrawParticles(cam);

        // Flushes what is still batched while the camera's matrices are in place; after the pop it
        // would be drawn with the restored projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        // True on every 256th frame number, which spreads the cost of walking all the cached
        // copies.
        if ((frame & 255) == 0) Sweep();
    }

    void SetLights()
    {
        // The light's colour is scaled by its intensity here, so components above 1 can reach the
        // shader.
        var light = Light.Main;
        Vector3 dir;
        Vector3 colour;
        if (light != null)
        {
            dir = Vector3.Normalize(light.Direction);
            colour = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            // A scene without a light still gets a sun from above and in front, so it never renders flat black.
            dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            colour = new Vector3(0.8f);
        }
        var amb = Light.Ambient;
        Raylib.SetShaderValue(lit, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locLightColor, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
    }

    void DrawMeshes()
    {
        // Build runs even when no mesh turns out to be visible, because the sprites are gathered
        // in it; with no batches the uploads and the pass are skipped.
        plan.Build(HostBridge.Renderers, detail, frameView, eye, defaultMaterial, sprites);
        if (plan.Batches.Count == 0) return;
        UploadInstances();
        UploadMerged();
        BeginMeshPass();
        var batches = plan.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // A negative Run marks a batch that is drawn by itself with its instance matrices.
            if (b.Run < 0) { DrawBatch(b); continue; }
            var run = plan.Runs[b.Run];
            DrawRun(run);
            // Skips the batches that the run has just covered: a run with FirstBatch 4 and
            // BatchCount 3 sets i to 6 and the loop goes on at 7. This relies on the batches of a
            // run lying next to each other.
            i = run.FirstBatch + run.BatchCount - 1;
        }
        EndMeshPass();
    }

    /// <summary>Uploads the vertices and indices of the plan's merged runs (and makes their buffers when they do not fit).</summary>
    void UploadMerged()
    {
        if (plan.RunCount == 0) return;
        int vertexBytes = plan.MergedVertexCount * sizeof(DrawPlan.WorldVertex);
        int indexBytes = plan.MergedIndexCount * sizeof(ushort);
        // If either buffer is too small, both are replaced together with the vertex array, so the
        // three always belong together.
        if (mergedVao == 0 || mergedVertexBytes < vertexBytes || mergedIndexBytes < indexBytes)
        {
            UnloadMerged();
            // Sized by the plan's whole arrays rather than by this frame's use, so later frames
            // can grow up to the arrays' length without a new allocation.
            mergedVertexBytes = plan.MergedVertices.Length * sizeof(DrawPlan.WorldVertex);
            mergedIndexBytes = plan.MergedIndices.Length * sizeof(ushort);
            mergedVao = Rlgl.LoadVertexArray();
            // Bound while the index buffer is made, because DrawRun binds just this vertex array
            // and counts on it to bring the index buffer along.
            Rlgl.EnableVertexArray(mergedVao);
            mergedVertexBuffer = Rlgl.LoadVertexBuffer(null, mergedVertexBytes, true);
            mergedIndexBuffer = Rlgl.LoadVertexBufferElement(null, mergedIndexBytes, true);
            Rlgl.DisableVertexArray();
        }
        fixed (DrawPlan.WorldVertex* v = plan.MergedVertices)
            Rlgl.UpdateVertexBuffer(mergedVertexBuffer, v, vertexBytes, 0);
        // The element buffer belongs to the vertex array bound at the time: bind ours while updating it.
        Rlgl.EnableVertexArray(mergedVao);
        fixed (ushort* ix = plan.MergedIndices)
            Rlgl.UpdateVertexBufferElements(mergedIndexBuffer, ix, indexBytes, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Does nothing when there are no buffers, so UploadMerged can call it before the first
    /// allocation and Dispose at any time. Setting the ids to 0 is enough to make UploadMerged
    /// allocate again; the recorded sizes do not matter then.
    /// </summary>
    void UnloadMerged()
    {
        if (mergedVao == 0) return;
        Rlgl.UnloadVertexArray(mergedVao);
        Rlgl.UnloadVertexBuffer(mergedVertexBuffer);
        Rlgl.UnloadVertexBuffer(mergedIndexBuffer);
        mergedVao = mergedVertexBuffer = mergedIndexBuffer = 0;
    }

    /// <summary>Draws a merged run in one call: its vertices are already in the world, so its instance matrix is the identity.</summary>
    void DrawRun(DrawPlan.Run run)
    {
        var m = run.Material;
        SetMaterial(m);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(mergedVao);
        Rlgl.EnableVertexBuffer(mergedVertexBuffer);
        // The run's start goes into the attribute offsets, so its 16-bit indices count from its
        // own first vertex and not from the start of the shared buffer.
        int stride = sizeof(DrawPlan.WorldVertex), at = run.FirstVertex * stride;
        // An attribute pointer refers to the vertex buffer bound at the moment it is set. The
        // merged vertices must therefore be bound before these calls, and the instance buffer only
        // after them.
        void Attribute(ShaderLocationIndex which, int size, int type, bool normalised, int offset)
        {
            uint loc = (uint)lit.Locs[(int)which];
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, size, type, normalised, stride, at + offset);
        }
        // These offsets mirror the layout of WorldVertex and must change with it: position at byte
        // 0, normal at 12, texture coordinates at 24, and four colour bytes at 32, normalised so
        // that 255 reads as 1.
        Attribute(ShaderLocationIndex.VertexPosition, 3, GlFloat, false, 0);
        Attribute(ShaderLocationIndex.VertexNormal, 3, GlFloat, false, sizeof(Vector3));
        Attribute(ShaderLocationIndex.VertexTexcoord01, 2, GlFloat, false, 2 * sizeof(Vector3));
        Attribute(ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true, 2 * sizeof(Vector3) + sizeof(Vector2));
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int mstride = sizeof(Matrix4x4);
        // Points the four matrix rows at the identity behind the last instance matrix: with 10
        // instances it starts at byte 640 and its rows lie at 640, 656, 672 and 688. Divisor 1
        // advances the attribute once per instance instead of per vertex.
        for (uint k = 0; k < 4; k++)
        {
            uint loc = (uint)locInstance + k;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, mstride, plan.InstanceCount * mstride + (int)k * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        // FirstIndex is counted in indices, not bytes, and null means that the indices come from
        // the buffer attached to the vertex array.
        Rlgl.DrawVertexArrayElementsInstanced(run.FirstIndex, run.IndexCount, null, 1);
        DrawCalls++;
        Instances++;
        // Sent: the triangles facing the eye. The breakdown by mesh counts them before that cut.
        Triangles += run.IndexCount / 3;
        var batches = plan.Batches;
        if (TrianglesByMesh != null)
            for (int i = run.FirstBatch; i < run.FirstBatch + run.BatchCount; i++)
            {
                var b = batches[i];
                TrianglesByMesh[b.Mesh.Name] = TrianglesByMesh.GetValueOrDefault(b.Mesh.Name) + (long)b.Mesh.TriangleCount * b.Count;
            }
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Uploads the plan's instance matrices with a single call, and the identity after them.</summary>
    void UploadInstances()
    {
        int bytes = plan.InstanceCount * sizeof(Matrix4x4);
        fixed (Matrix4x4* data = plan.Instances)
        {
            // The check includes room for the identity. With a plan array of 256 matrices the
            // buffer gets 257 * 64 = 16,448 bytes, which still fits when a later frame uses all
            // 256.
            if (instanceBuffer == 0 || instanceBufferBytes < bytes + sizeof(Matrix4x4))
            {
                if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
                instanceBufferBytes = (plan.Instances.Length + 1) * sizeof(Matrix4x4);
                instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceBufferBytes, true);
            }
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, 0);
        }
        var identity = Matrix4x4.Identity;
        // Written anew each frame, because its place moves with the number of instances; DrawRun
        // computes the same offset.
        Rlgl.UpdateVertexBuffer(instanceBuffer, &identity, sizeof(Matrix4x4), bytes);
    }

    /// <summary>
    /// Sets up what all draws of the pass share. The remembered material and textures are forgotten
    /// here, since other drawing has changed the bindings and SetMaterial would not notice a
    /// material edited since the last frame.
    /// </summary>
    void BeginMeshPass()
    {
        Rlgl.EnableShader(lit.Id);
        // One matrix serves the whole pass because each object's placement comes from the instance
        // attribute. It is read from rlgl's stacks, so Draw must have loaded the camera first.
        Rlgl.SetUniformMatrix(locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int slot0 = 0, slot1 = 1;
        Rlgl.SetUniform(locTexture0, &slot0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(locTexture1, &slot1, (int)ShaderUniformDataType.Int, 1);
        // Meshes without vertex colours read the attribute's constant value: white.
        var white4 = Vector4.One;
        // 3 is raylib's default location for vertex colours. The constant belongs to the OpenGL
        // context and not to a vertex array, so setting it once covers the pass.
        Rlgl.SetVertexAttributeDefault(3, &white4, (int)ShaderAttributeDataType.Vec4, 4);
        boundMaterial = null;
        boundTexture0 = boundTexture1 = 0;
    }

    /// <summary>Leaves the state as raylib's own drawing expects it (for the sprites, particles and UI that follow).</summary>
    void EndMeshPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        // Slot 1 is cleared before slot 0 so that slot 0 is left active, where raylib's own
        // drawing binds its textures.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void SetMaterial(EMaterial m)
    {
        // Compares the object, not its values: consecutive draws with the same material skip all
        // the uniforms, and two equal but separate materials do not.
        if (ReferenceEquals(m, boundMaterial)) return;
        boundMaterial = m;
        uint t0 = m.MainTexture != null ? TextureFor(m.MainTexture).Id : white.Id;
        uint t1 = m.IllumTexture != null ? TextureFor(m.IllumTexture).Id : black.Id;
        if (t0 != boundTexture0) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(t0); boundTexture0 = t0; }
        if (t1 != boundTexture1) { Rlgl.ActiveTextureSlot(1); Rlgl.EnableTexture(t1); boundTexture1 = t1; }
        // Passing through ToRl clamps the colour to 0..1 and rounds it to steps of 1/255; the
        // emission below is passed on unclamped.
        var c = ToRl(m.Color);
        var colour = new Vector4(c.R, c.G, c.B, c.A) / 255f;
        Rlgl.SetUniform(locColDiffuse, &colour, (int)ShaderUniformDataType.Vec4, 1);
        var emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        Rlgl.SetUniform(locEmission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        float unlit = m.Unlit ? 1f : 0f;
        Rlgl.SetUniform(locUnlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        var offset = m.MainTextureOffset;
        Rlgl.SetUniform(locTexOffset, &offset, (int)ShaderUniformDataType.Vec2, 1);
        var scale = m.MainTextureScale;
        Rlgl.SetUniform(locTexScale, &scale, (int)ShaderUniformDataType.Vec2, 1);
    }

    void DrawBatch(DrawPlan.Batch b)
    {
        // Fetched before any vertex array is bound, because a first or outdated mesh is uploaded
        // here and the upload changes that binding.
        var gpu = MeshFor(b.Mesh);
        var m = b.Material;
        SetMaterial(m);
        bool transparent = m.Transparent || m.RenderQueue >= EMaterial.TransparentQueue;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        // Transparent surfaces are still tested against depth but do not write it, so they do not
        // block what is drawn behind them later.
        if (transparent) Rlgl.DisableDepthMask();
        int stride = sizeof(Matrix4x4);
        // Each part is a draw of its own with all the batch's instances: two parts with 5
        // instances add 2 draw calls and 10 instances.
        foreach (var part in gpu.Parts)
        {
            // The matrix attribute takes four locations, one per row of the System.Numerics matrix.
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (uint k = 0; k < 4; k++)
            {
                uint loc = (uint)locInstance + k;
                Rlgl.EnableVertexAttribute(loc);
                // The vertex array remembers the offset of its last draw, so it is set again for
                // each batch. With First = 3 the rows start at bytes 192, 208, 224 and 240.
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, b.First * stride + (int)k * sizeof(Vector4));
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, b.Count);
            DrawCalls++;
            Instances += b.Count;
            Triangles += (long)part.TriangleCount * b.Count;
            if (TrianglesByMesh != null)
                TrianglesByMesh[b.Mesh.Name] = TrianglesByMesh.GetValueOrDefault(b.Mesh.Name) + (long)part.TriangleCount * b.Count;
        }
        if (transparent) Rlgl.EnableDepthMask();
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    void DrawSprites(Camera cam)
    {
        if (sprites.Count == 0) return;
        // The sort is not stable, so sprites with equal order and equal distance may change places
        // between frames.
        sprites.Sort(spriteOrder);
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        foreach (var s in sprites)
        {
            // Relies on the plan's Build adding only renderers that have a sprite.
            var sp = s.Sprite!;
            var tex = TextureFor(sp.Texture);
            var t = s.Transform;
            var scale = t.LossyScale;
            // Rect holds x, y, width and height in texture pixels; width and height become world
            // units here and are then scaled by the transform, also for billboards.
            float w = sp.Rect.Z / SpriteRenderer.PixelsPerUnit * scale.X, h = sp.Rect.W / SpriteRenderer.PixelsPerUnit * scale.Y;
            var right = s.Billboard ? camRight : t.Right;
            var up = s.Billboard ? camUp : t.Up;
            // On a texture 128 pixels wide, a rectangle at x = 32 with width 64 gives u from 0.25
            // to 0.75.
            float u0 = sp.Rect.X / sp.Texture.Width, u1 = (sp.Rect.X + sp.Rect.Z) / sp.Texture.Width;
            float v0 = sp.Rect.Y / sp.Texture.Height, v1 = (sp.Rect.Y + sp.Rect.W) / sp.Texture.Height;
            // Flipping swaps texture coordinates and leaves the corners alone, so the quad keeps
            // its place and size.
            if (s.FlipX) (u0, u1) = (u1, u0);
            if (s.FlipY) (v0, v1) = (v1, v0);
            Quad(tex.Id, t.Position, right * (w / 2), up * (h / 2), s.Color, u0, v0, u1, v1);
        }
        // The quads are only drawn at a flush, so this has to come before culling is switched back
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        sprites.Clear();
    }

    void DrawParticles(Camera cam)
    {
        var all = HostBridge.Particles;
        if (all.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        // Particles are not sorted, so with depth writes on, a near one drawn early would cut out
        // those behind it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < all.Count; i++)
        {
            var fx = all[i];
            if (fx.ParticleCount == 0) continue;
            var tex = fx.Texture != null ? TextureFor(fx.Texture) : dot;
            if (fx.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
            foreach (ref readonly var p in fx.Particles)
                Quad(tex.Id, p.Position, right * (p.Size / 2), up * (p.Size / 2), p.Color, 0, 0, 1, 1);
            // Flushes each system by itself, so its quads are drawn under its own blend mode
            // before the mode goes back to alpha.
            Rlgl.DrawRenderBatchActive();
            if (fx.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes the centre and the half extents along right and up. With c at the origin, r = (1, 0,
    /// 0) and u = (0, 2, 0) the corners are (-1, 2), (-1, -2), (1, -2) and (1, 2); v0 belongs to
    /// the upper edge because v grows downwards in the image.
    /// </summary>
    static void Quad(uint texture, Vector3 c, Vector3 r, Vector3 u, EColor colour, float u0, float v0, float u1, float v1)
    {
        // Asks for room for all four vertices before the quad begins, so that a full batch is
        // flushed between quads and not inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
        Vertex(c - r + u, u0, v0);
        Vertex(c - r - u, u0, v1);
        Vertex(c + r - u, u1, v1);
        Vertex(c + r + u, u1, v0);
        Rlgl.End();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate must be set first: Vertex3f stores the vertex with whatever texture
        // coordinate is current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- uploads ----

    GpuMesh MeshFor(EMesh mesh)
    {
        // Version -1 makes a new entry count as outdated, so the first use takes the same upload
        // path as a changed mesh.
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh { Version = -1 };
        gpu.LastUsed = frame;
        if (gpu.Version == mesh.Version) return gpu;
        foreach (var p in gpu.Parts) Raylib.UnloadMesh(p);
        gpu.Parts = Upload(mesh);
        gpu.Version = mesh.Version;
        return gpu;
    }

    /// <summary>Uploads a mesh, split into parts of at most 65,535 vertices (raylib indexes with 16 bits).</summary>
    static Raylib_cs.Mesh[] Upload(EMesh mesh)
    {
        const int maxVertices = 65535;
        if (mesh.Vertices.Length <= maxVertices)
            return [UploadPart(mesh, null, mesh.Indices)];
        var parts = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            // Tests for the worst case of three new vertices: at 65,532 a triangle still fits, at
            // 65,533 a new part begins even if the triangle would share corners. A vertex used in
            // several parts is copied into each of them.
            if (remap.Count + 3 > maxVertices)
            {
                parts.Add(UploadPart(mesh, order.ToArray(), indices.ToArray()));
                remap.Clear(); order.Clear(); indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Indices[t + k];
                // A vertex gets the next free number on first use, and order maps that number back
                // to its source: a first triangle 70000, 5, 9 becomes 0, 1, 2. Vertices that no
                // triangle uses are never copied.
                if (!remap.TryGetValue(src, out var dst)) { remap[src] = dst = order.Count; order.Add(src); }
                indices.Add(dst);
            }
        }
        if (indices.Count > 0) parts.Add(UploadPart(mesh, order.ToArray(), indices.ToArray()));
        return parts.ToArray();
    }

    static Raylib_cs.Mesh UploadPart(EMesh m, int[]? vertexOrder, int[] indices)
    {
        int n = vertexOrder?.Length ?? m.Vertices.Length;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        // The arrays come from raylib's allocator because UnloadMesh frees them along with the GPU
        // buffers.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        bool colours = m.Colors.Length > 0;
        if (colours) rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            // Without a vertex order the vertices are taken as they stand. Short attribute arrays
            // are filled up with an upward normal, zero texture coordinates and white.
            int s = vertexOrder?[i] ?? i;
            var v = m.Vertices[s];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            var nn = s < m.Normals.Length ? m.Normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = s < m.UVs.Length ? m.UVs[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            if (colours)
            {
                var c = s < m.Colors.Length ? m.Colors[s] : EColor.White;
                rm.Colors[i * 4] = Byte(c.R); rm.Colors[i * 4 + 1] = Byte(c.G); rm.Colors[i * 4 + 2] = Byte(c.B); rm.Colors[i * 4 + 3] = Byte(c.A);
            }
        }
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            // Mirroring Z reverses the winding: swap two corners so fronts stay counter-clockwise for OpenGL.
            rm.Indices[t] = (ushort)indices[t];
            rm.Indices[t + 1] = (ushort)indices[t + 2];
            rm.Indices[t + 2] = (ushort)indices[t + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Returns the GPU copy, creating or refreshing it as needed. Callers should ask again each
    /// time they draw and not keep the result, since Sweep unloads textures that have not been
    /// asked for in a while.
    /// </summary>
    public Texture2D TextureFor(ETexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            var img = new Raylib_cs.Image { Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Pixels(texture);
            fixed (byte* p = pixelScratch)
            {
                img.Data = p;
                // Repeat and Point are stored as the opposite of what is wanted, so both
                // comparisons below find a difference and apply wrap and filter to the new
                // texture. The upload reads the scratch array directly, so it must happen while
                // the array is pinned.
                gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(img), Version = texture.Version, Repeat = !texture.Repeat, Point = !texture.Point };
            }
            textures[texture] = gpu;
        }
        else if (gpu.Version != texture.Version)
        {
            Pixels(texture);
            // Replaces the pixels only; the GPU texture keeps the width and height it was created
            // with.
            fixed (byte* p = pixelScratch) Raylib.UpdateTexture(gpu.Texture, p);
            gpu.Version = texture.Version;
        }
        if (gpu.Repeat != texture.Repeat)
        {
            Raylib.SetTextureWrap(gpu.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            gpu.Repeat = texture.Repeat;
        }
        if (gpu.Point != texture.Point)
        {
            Raylib.SetTextureFilter(gpu.Texture, texture.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            gpu.Point = texture.Point;
        }
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    /// <summary>
    /// Converts to four bytes per pixel in R, G, B, A order, matching the format given at upload.
    /// The result is valid until the next call, which overwrites it.
    /// </summary>
    void Pixels(ETexture t)
    {
        int n = t.Width * t.Height * 4;
        if (pixelScratch.Length < n) pixelScratch = new byte[n];
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            pixelScratch[i * 4] = Byte(px[i].R);
            pixelScratch[i * 4 + 1] = Byte(px[i].G);
            pixelScratch[i * 4 + 2] = Byte(px[i].B);
            pixelScratch[i * 4 + 3] = Byte(px[i].A);
        }
    }

    /// <summary>Lets go of GPU copies that nothing drew for a while (meshes and textures of scenes gone).</summary>
    void Sweep()
    {
        // Counted in frames. As Sweep runs on multiples of 256, a copy last used in frame 100
        // survives frame 512, being 412 old, and goes in frame 768 at 668.
        const long idle = 600;
        List<EMesh>? deadMeshes = null;
        foreach (var (k, g) in meshes)
            if (frame - g.LastUsed > idle) (deadMeshes ??= new()).Add(k);
        if (deadMeshes != null)
            foreach (var k in deadMeshes)
            {
                // The parts are reachable only through this entry, so they are unloaded before it
                // is removed.
                foreach (var p in meshes[k].Parts) Raylib.UnloadMesh(p);
                meshes.Remove(k);
            }
        detail.Forget(idle);
        List<ETexture>? deadTextures = null;
        foreach (var (k, g) in textures)
            if (frame - g.LastUsed > idle) (deadTextures ??= new()).Add(k);
        if (deadTextures != null)
            foreach (var k in deadTextures)
            {
                Raylib.UnloadTexture(textures[k].Texture);
                textures.Remove(k);
            }
        plan.Forget(idle);
    }

    /// <summary>
    /// Clamps after rounding: 0.5 gives 128, -0.2 gives 0 and 1.5 gives 255.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public static RColor ToRl(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Must run while the window is still open, since each of these calls needs the OpenGL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in meshes.Values) foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(black);
        Raylib.UnloadTexture(dot);
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        UnloadMerged();
        Raylib.UnloadShader(lit);
    }
}
