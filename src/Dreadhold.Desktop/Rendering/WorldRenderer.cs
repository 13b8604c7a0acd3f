/*
 * Renders an engine's cameras through rlgl: Draw prepares sprite textures, sorts the cameras and,
 * for each, clears its rectangle and calls DrawCamera, which draws meshes and then quads.
 * DrawMeshes turns renderers into instance records, sorts them by a packed key and issues a draw
 * per run of equal state, with opaque static geometry coming from MergedStatic's buffers instead.
 * DrawQuads gathers sprites, lines, particles and text into one vertex array, sorts the items and
 * draws neighbouring ones together. PhotographModel reuses DrawMeshes to picture a model into a
 * texture. Load must run with the window open before Draw, and the scratch arrays, rings and pass
 * uniforms are shared by these paths, so they run one after another on the GL thread.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Dreadhold.Platform;
using Raylib_cs;
using PColor = Dreadhold.Platform.Color;
using Material = Dreadhold.Platform.Material;
using Dreadhold.Data;

namespace Dreadhold.Desktop.Rendering;

/// <summary>
/// Uploaded byte for byte: seven vec4 of 16 bytes make 112, which DrawInstanced binds to locations
/// 3 to 9 in this order. Reordering or adding a field means changing Size, that loop and the shader
/// inputs together.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Matrix4x4 Model;   // System.Numerics rows; the shader rebuilds the matrix from them
    public Vector4 Color;
    public Vector4 Fx;        // brighten, burn, mode, mode value
    public Vector4 Uv;        // scale xy, offset zw
    public const int Size = 112;
}

/// <summary>
/// Position takes 12 bytes, uv 8 and colour 16, 36 in all; SetQuadAttributes spells out the offsets
/// 0, 12 and 20.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector4 Color;
    public const int Size = 36;
}

/// <summary>
/// A world-space vertex that also carries what an instance would supply, apart from the matrix. Its
/// 80 bytes are bound by MergedStatic.Rebuild at offsets 0, 12, 24, 32, 48 and 64.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MergedVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Vector4 Color;
    public Vector4 Fx;
    public Vector4 UvXf;
    public const int Size = 80;
}

/// <summary>
/// Draws the render descriptions of an engine with each camera's own matrices. The platform's
/// matrices map the world's left-handed view (z forward) straight to clip space, which mirrors
/// it relative to GL's right-handed habit, so the cull face is flipped here; game code never knows.
/// Meshes are instanced per primitive and texture (colour and effects are instance data), static
/// map geometry is merged per texture, and quads (sprites, bars, lines, particles, text) are
/// batched per texture and blend.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// These two are rlgl's own cull mode numbers, not GL's enum values.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderStats _stats;
    private readonly SpriteTextures _sprites;
    private readonly TextAtlas _text;
    // Mesh programs by variant: 0 plain, 1 ground, 2 path fill, 3 beam, 4 burning, 5 water,
    // 6 to 9 the ground, path, beam and water burning (the others carry no burn maths per pixel).
    private const int VariantCount = 10;
    private readonly MeshProgram[] _programs = new MeshProgram[VariantCount];
    /// <summary>
    /// The variant bound at the moment; -1 makes the next UseProgram bind whatever it is asked for.
    /// </summary>
    private int _program = -1;

    private struct MeshProgram
    {
        /// <summary>
        /// Id 0 means the variant has not been compiled yet; UseProgram does that on demand.
        /// </summary>
        public Shader Shader;
        /// <summary>
        /// Uniform locations, -1 where the linked program has no such uniform.
        /// </summary>
        public int ViewProj, Tex, LightDir, LightColor, Ambient, ViewDir, Time;
        public int Stamp; // the pass whose uniforms it holds
    }
    private Shader _quadShader;
    private int _qlocViewProj, _qlocTex;
    /// <summary>
    /// Used as the stride of _meshes, which is indexed by (int)kind, so the kinds must be numbered
    /// from 0 without gaps.
    /// </summary>
    private static readonly int KindCount = Enum.GetValues<PrimitiveKind>().Length;
    // Detail level d of a kind at [d * KindCount + kind].
    private readonly GpuMesh[] _meshes = new GpuMesh[PrimitiveMesh.DetailLevels * KindCount];

    /// <summary>
    /// Parts drawn smaller than these many pixels across take the next lower detail; the outline
    /// differs from the full one by under a pixel there.
    /// </summary>
    public static readonly float[] DetailPixels = [24f, 12f];
    public const float DetailReferenceHeight = 960f;
    // Boxes and planes are the same at every detail: they keep one mesh, so their runs stay whole.
    private static readonly bool[] s_hasDetail = Enum.GetValues<PrimitiveKind>()
        .Select(k => PrimitiveMesh.Get(k, 0).TriangleCount != PrimitiveMesh.Get(k, PrimitiveMesh.DetailLevels - 1).TriangleCount).ToArray();
    // Dynamic buffers come in rings: writing one the rasterizer is still reading would make the
    // thread wait for it, so each upload takes the next one.
    private const int RingSize = 4;
    /// <summary>
    /// Buffer and capacity of each ring slot belong together; EnsureInstanceCapacity and the
    /// _instanceVbo property both look at the slot in _instanceSlot.
    /// </summary>
    private readonly uint[] _instanceVbos = new uint[RingSize];
    private readonly int[] _instanceCapacities = new int[RingSize];
    private int _instanceSlot;
    private uint _instanceVbo => _instanceVbos[_instanceSlot];
    /// <summary>
    /// The instances in draw order, opaque then transparent, exactly as uploaded. DrawRuns reads
    /// them again when the pass is being recorded.
    /// </summary>
    private MeshInstance[] _instances = new MeshInstance[1024];
    private readonly uint[] _quadVaos = new uint[RingSize], _quadVbos = new uint[RingSize];
    private readonly int[] _quadCapacities = new int[RingSize];
    private int _quadSlot;
    /// <summary>
    /// Quads in the order they were gathered; _quadSorted receives the same vertices in draw order
    /// for the upload.
    /// </summary>
    private QuadVertex[] _quadVerts = new QuadVertex[4096];
    private QuadVertex[] _quadSorted = new QuadVertex[4096];
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Cameras of equal depth fall back to their object id, because List.Sort doesn't keep the
    /// order of equal elements and the picture could otherwise change between frames.
    /// </summary>
    private static readonly Comparison<Camera> s_cameraOrder = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Object.Id.CompareTo(b.Object.Id);
    private readonly List<QuadItem> _quadItems = new();
    private readonly List<MeshRenderer> _scratchMeshes = new();
    private readonly MergedStatic _static = new();
    private uint _builtinTex;
    /// <summary>
    /// The time handed to Draw, read by the pulsing effects in MakeInstance and by the uTime
    /// uniform.
    /// </summary>
    private float _time;

    /// <summary>
    /// Makes no GL calls, so it may run before the window exists; the GPU objects come with Load.
    /// </summary>
    public WorldRenderer(RenderStats stats)
    {
        _stats = stats;
        _sprites = new SpriteTextures(this);
        _text = new TextAtlas();
    }

    public RenderStats Stats => _stats;

    /// <summary>When set and recording, the cameras' draws of the frame are written down for the floor.</summary>
    public FloorRecorder? Floor { get; set; }
    /// <summary>
    /// True while a camera's pass is being written to Floor. PhotographModel switches it off for
    /// its own draws, which are no part of the camera's picture.
    /// </summary>
    private bool _recordPass;
    public SpriteTextures Sprites => _sprites;
    public TextAtlas Text => _text;

    /// <summary>Direction the sunlight travels (world).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));
    public Vector3 LightColor { get; set; } = new(0.78f, 0.76f, 0.70f);
    public Vector3 Ambient { get; set; } = new(0.46f, 0.48f, 0.56f);

    /// <summary>After the window exists: shaders, primitive buffers, the built-in texture, fonts.</summary>
    public void Load()
    {
        LoadProgram(0); // the others when first drawn with
        _quadShader = Raylib.LoadShaderFromMemory(Shaders.QuadVertex, Shaders.QuadFragment);
        _qlocViewProj = Raylib.GetShaderLocation(_quadShader, "uViewProj");
        _qlocTex = Raylib.GetShaderLocation(_quadShader, "uTex");

        for (int d = 0; d < PrimitiveMesh.DetailLevels; d++)
            foreach (var kind in Enum.GetValues<PrimitiveKind>())
                _meshes[d * KindCount + (int)kind] = GpuMesh.Upload(PrimitiveMesh.Get(kind, d));
        // The field itself is the loop counter because EnsureInstanceCapacity works on the current
        // slot. It ends at RingSize, outside the arrays, and is therefore set back to 0.
        for (_instanceSlot = 0; _instanceSlot < RingSize; _instanceSlot++) EnsureInstanceCapacity(1024);
        _instanceSlot = 0;
        for (int r = 0; r < RingSize; r++)
        {
            // A vertex array remembers which buffer its attributes read, so every ring slot has
            // its own pair and the attributes are set while both are bound.
            _quadVaos[r] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_quadVaos[r]);
            _quadCapacities[r] = 4096;
            _quadVbos[r] = Rlgl.LoadVertexBuffer(null, _quadCapacities[r] * QuadVertex.Size, true);
            SetQuadAttributes();
            Rlgl.DisableVertexArray();
        }

        _builtinTex = BuiltinTexture.Create();
        _text.Load();
    }

    /// <summary>Centre of the built-in texture's white block (plain quads) and of its soft dot.</summary>
    internal static readonly Vector2 WhiteUv = new(56f / 64f, 56f / 64f);
    internal uint BuiltinTextureId => _builtinTex;

    /// <summary>
    /// Describes QuadVertex to the vertex array and buffer bound at the call; it has to be called
    /// again whenever a slot's buffer is replaced.
    /// </summary>
    private void SetQuadAttributes()
    {
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, QuadVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, QuadVertex.Size, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlFloat, false, QuadVertex.Size, 20);
        Rlgl.EnableVertexAttribute(2);
    }

    /// <summary>
    /// Grows the current slot's buffer to at least double. From 1024, a request for 1100 gives 2048
    /// and one for 5000 gives 5000. The old contents are dropped, so callers upload afterwards. No
    /// attributes need renewing, since DrawInstanced sets them for every draw.
    /// </summary>
    private void EnsureInstanceCapacity(int count)
    {
        int have = _instanceCapacities[_instanceSlot];
        if (count <= have) return;
        int cap = Math.Max(count, have * 2);
        if (_instanceVbos[_instanceSlot] != 0) Rlgl.UnloadVertexBuffer(_instanceVbos[_instanceSlot]);
        _instanceVbos[_instanceSlot] = Rlgl.LoadVertexBuffer(null, cap * MeshInstance.Size, true);
        _instanceCapacities[_instanceSlot] = cap;
    }

    /// <summary>
    /// Draws every live camera of the engine, in depth order, into the game's viewport
    /// (framebuffer pixels, origin top left).
    /// </summary>
    public void Draw(Engine engine, ViewportLayout viewport, int framebufferHeight, float time)
    {
        // Set first because a model photographed by PrepareScene below already reads it.
        _time = time;
        // Flushes what rlgl has queued, so earlier drawing lands before the direct GL calls here.
        Rlgl.DrawRenderBatchActive();
        var registry = RenderRegistry.Of(engine);
        // Photographing a model switches the render target and runs DrawMeshes on the same scratch
        // arrays, so new pictures are made before any camera is under way.
        _sprites.PrepareScene(registry);
        var cams = _cameras;
        cams.Clear();
        foreach (var c in registry.Cameras.Items) cams.Add(c);
        cams.Sort(s_cameraOrder);
        foreach (var cam in cams)
        {
            // Within the viewport, origin lower left, in the game's screen pixels (a replay's recorded size drawn scaled).
            var r = cam.PixelRect * (viewport.Width / (float)Math.Max(1, engine.Screen.Width));
            int x = viewport.X + (int)MathF.Round(r.X);
            int w = (int)MathF.Round(r.Z), h = (int)MathF.Round(r.W);
            // GL counts rows from the bottom, the layout from the top. With a framebuffer 1080
            // tall and a viewport at Y = 60 with height 1000, the lower edge is 1080 - 1060 = 20,
            // plus the camera's own offset.
            int yGl = framebufferHeight - (viewport.Y + viewport.Height) + (int)MathF.Round(r.Y);
            // A camera squeezed to nothing is skipped before it clears or opens a recording pass.
            if (w <= 0 || h <= 0) continue;
            Rlgl.Viewport(x, yGl, w, h);
            Clear(cam, x, yGl, w, h);
            var viewProj = cam.ViewProjectionMatrix;
            // Decided once per camera, so BeginPass and EndPass stay paired even if the recorder's
            // state changes during the pass.
            _recordPass = Floor is { Recording: true };
            if (_recordPass)
            {
                var bg = cam.BackgroundColor;
                Floor!.BeginPass(x, yGl, w, h, cam.Clear == CameraClear.Color, cam.Clear != CameraClear.Nothing,
                    new Raylib_cs.Color(To8(bg.R), To8(bg.G), To8(bg.B), (byte)255), viewProj);
            }
            DrawCamera(registry, cam, viewProj, cam.Transform.Position, cam.Transform.Rotation, cam.Orthographic);
            if (_recordPass) Floor!.EndPass();
            _recordPass = false;
        }
        // Gives the whole framebuffer back to whatever draws after the game.
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>
    /// The clear obeys the scissor rectangle but not the viewport, so without the scissor one
    /// camera would wipe the pictures of the others.
    /// </summary>
    private static void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.Clear == CameraClear.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var bg = cam.BackgroundColor;
        Rlgl.ClearColor(To8(bg.R), To8(bg.G), To8(bg.B), 255);
        if (cam.Clear == CameraClear.Color) Rlgl.ClearScreenBuffers();
        else ClearDepthOnly();
        Rlgl.DisableScissorTest();
    }

    // rlgl has no depth-only clear; draw nothing but reset depth by a full clear of a kept colour.
    private static void ClearDepthOnly()
    {
        // With colour writes masked, the full clear reaches depth. It also needs depth writes on,
        // a state that DrawMeshes and DrawQuads both leave behind.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps, so a brightened channel of 1.5 (382) becomes 255
    /// instead of wrapping round in the cast.
    /// </summary>
    internal static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void DrawCamera(RenderRegistry registry, Camera cam, Matrix4x4 viewProj, Vector3 camPos, Quaternion camRot, bool ortho)
    {
        _scratchMeshes.Clear();
        // Layer n is visible to the camera when bit n of the mask is set; quads are filtered by
        // the same mask.
        int mask = cam.CullingMask;
        foreach (var m in registry.Meshes.Items)
            if ((mask & (1 << m.Object.Layer)) != 0) _scratchMeshes.Add(m);
        // Orthographic views have one scale for the whole picture; perspective ones keep full detail.
        // Detail is chosen as in a view at most DetailReferenceHeight tall, so a bigger window draws no
        // more triangles than the budget was set for (round parts a little coarser up close).
        float pixelsPerUnit = ortho ? DetailPixelsPerUnit(cam.PixelRect.W, cam.OrthographicSize) : float.PositiveInfinity;
        // Meshes come first because they fill the depth buffer that the quads are then tested
        // against.
        DrawMeshes(_scratchMeshes, viewProj, camPos, camRot, mergeStatic: true, pixelsPerUnit);
        DrawQuads(registry, mask, viewProj, camPos, camRot, ortho);
    }

    // What a run of instances shares; the instance itself waits in _unsorted.
    private readonly struct MeshItem
    {
        public MeshItem(int kind, uint tex, int variant, bool depthWrite, bool depthTest)
        {
            // Kind holds the index into _meshes, detail level included, not the bare primitive
            // kind.
            Kind = kind; Tex = tex; Variant = variant; DepthWrite = depthWrite; DepthTest = depthTest;
        }
        public readonly int Kind;
        public readonly uint Tex;
        public readonly int Variant;
        public readonly bool DepthWrite, DepthTest;
        /// <summary>
        /// Compares the full values, not the sort key. The key caps texture ids at 4095, so two
        /// large ids can sort together and still have to be split here.
        /// </summary>
        public bool SameRun(in MeshItem o) =>
            Kind == o.Kind && Tex == o.Tex && Variant == o.Variant && DepthTest == o.DepthTest && DepthWrite == o.DepthWrite;
    }

    // Sorting is by one 64-bit key per item, the items and their instances moved once afterwards.
    private MeshItem[] _items = new MeshItem[1024];
    /// <summary>
    /// Runs parallel to _items and _keys: index i means the same renderer in all three until the
    /// sort.
    /// </summary>
    private MeshInstance[] _unsorted = new MeshInstance[1024];
    private ulong[] _keys = new ulong[1024];
    /// <summary>
    /// Sorted along with _keys, it ends up holding the index in _items and _unsorted of each item
    /// in draw order.
    /// </summary>
    private int[] _order = new int[1024];
    private MeshItem[] _runs = new MeshItem[1024];

    /// <summary>
    /// Opaque: queue, mesh, texture, program and depth state, so runs share a draw, then front to
    /// back within a run so hidden pixels are rejected early.
    /// </summary>
    internal static ulong OpaqueKey(int queue, int slot, uint tex, int variant, bool depthWrite, bool depthTest, float dist) =>
        (ulong)Math.Clamp(queue, 0, 8191) << 51 | (ulong)(slot & 63) << 45 | (ulong)Math.Min(tex, 4095u) << 33 |
        (ulong)(variant & 15) << 29 | (depthWrite ? 1ul : 0) << 28 | (depthTest ? 1ul : 0) << 27 | Quantize(dist, 27);

    /// <summary>Transparent: queue, then back to front.</summary>
    internal static ulong TransparentKey(int queue, float dist) =>
        (ulong)Math.Clamp(queue, 0, 8191) << 51 | ((1ul << 32) - 1 - Quantize(dist, 32));

    // A distance along the view in [-4096, 4096) world units as an unsigned of that many bits, order kept.
    private static ulong Quantize(float dist, int bits)
    {
        // Maps the range to 0..1 and scales it to the bits: distance 0 gives t = 0.5, the middle
        // of the range. The upper clamp lies just below 4096 so that t stays under 1; anything
        // farther shares the end value.
        double t = (Math.Clamp(dist, -4096f, 4095.99f) + 4096.0) / 8192.0;
        return (ulong)(t * ((1ul << bits) - 1));
    }

    /// <summary>Draws a set of mesh renderers with a view-projection (also used for model photos).</summary>
    internal void DrawMeshes(List<MeshRenderer> meshes, Matrix4x4 viewProj, Vector3 camPos, Quaternion camRot, bool mergeStatic,
        float pixelsPerUnit = float.PositiveInfinity)
    {
        // The view looks along positive z, so this is the axis that depth for sorting is measured
        // on, and also the shaders' view direction.
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        // Refreshes the merged buffers first; the loop below leaves out the same renderers.
        if (mergeStatic) _static.Collect(meshes, this);
        if (_items.Length < meshes.Count) GrowItems(meshes.Count);
        // Opaque items fill from the front of the arrays, transparent ones from the back.
        int opaque = 0, back = meshes.Count;
        // Skipped static renderers leave a gap in the middle. Of 10 renderers with 3 merged and 2
        // transparent, opaque items take 0 to 4, transparent ones 9 and 8, and total is 7.
        foreach (var m in meshes)
        {
            var mat = m.DrawMaterial;
            // An alpha below 0.999 makes a renderer transparent whatever its mode says; no
            // material counts as opaque white. MergedStatic.Collect uses the same test, and the
            // two must agree or a static renderer would be drawn twice or not at all.
            bool transparent = mat is { RenderMode: RenderMode.Transparent } || (mat?.Color.A ?? 1f) < 0.999f;
            if (mergeStatic && m.IsStatic && !transparent) continue; // in the merged buffer
            int i = transparent ? --back : opaque++;
            ref var inst = ref _unsorted[i];
            inst = MakeInstance(m, mat);
            uint tex = mat?.Texture != null ? _sprites.Get(mat.Texture) : 0;
            // Kinds without real detail levels stay at level 0. With pixelsPerUnit at infinity the
            // size is infinite, or NaN for a part of size 0, and both fail the "smaller than" test
            // and keep full detail.
            int slot = (s_hasDetail[(int)m.Mesh] ? DetailLevel(RoundSize(m.Mesh, inst.Model) * pixelsPerUnit) * KindCount : 0) + (int)m.Mesh;
            // Measured at the transform's origin, not at the nearest point of the mesh.
            float dist = Vector3.Dot(m.Transform.Position - camPos, fwd);
            int variant = VariantOf(inst);
            if (transparent)
            {
                // Depth writes are off whatever the material says, so a see-through surface
                // doesn't hide what is drawn after it.
                _items[i] = new MeshItem(slot, tex, variant, false, mat?.DepthTest ?? true);
                // Without a material queue, transparent items use 3000 and opaque ones 2000. The
                // distance is subtracted from the largest 32-bit value, so the farthest item has
                // the smallest key and is drawn first.
                _keys[i] = TransparentKey(mat?.Queue ?? 3000, dist);
            }
            else
            {
                bool depthWrite = mat?.DepthWrite ?? true, depthTest = mat?.DepthTest ?? true;
                _items[i] = new MeshItem(slot, tex, variant, depthWrite, depthTest);
                // From the top bits down: 13 for the queue, 6 for the mesh slot, 12 for the
                // texture, 4 for the variant, 1 each for depth write and test, 27 for distance.
                // Distance is lowest, so it orders items only where all the others are equal.
                _keys[i] = OpaqueKey(mat?.Queue ?? 2000, slot, tex, variant, depthWrite, depthTest, dist);
            }
            _order[i] = i;
        }
        int transparentCount = meshes.Count - back;
        // The two ends are sorted separately, each by its own kind of key; the gap between them is
        // left alone.
        Array.Sort(_keys, _order, 0, opaque);
        Array.Sort(_keys, _order, back, transparentCount);

        int total = opaque + transparentCount;
        if (_instances.Length < total) Array.Resize(ref _instances, Math.Max(total, _instances.Length * 2));
        for (int k = 0; k < opaque; k++) { int o = _order[k]; _instances[k] = _unsorted[o]; _runs[k] = _items[o]; }
        // Places the transparent items straight after the opaque ones, which closes the gap and
        // lets one upload serve both DrawRuns calls.
        for (int k = 0; k < transparentCount; k++) { int o = _order[back + k]; _instances[opaque + k] = _unsorted[o]; _runs[opaque + k] = _items[o]; }
        // Step to the next slot before the capacity check, because the check and the upload both
        // act on the current slot.
        _instanceSlot = (_instanceSlot + 1) % RingSize;
        EnsureInstanceCapacity(total);
        if (total > 0)
            fixed (MeshInstance* p = _instances) Rlgl.UpdateVertexBuffer(_instanceVbo, p, total * MeshInstance.Size, 0);

        // Must be set before BeginMeshShader, which uploads it to the first program at once.
        _passViewDir = fwd;
        BeginMeshShader(viewProj);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // Models before the merged map: the ground's pixels under them are then never shaded.
        DrawRuns(0, opaque);
        // The last opaque run may have turned depth writes off, and the merged map needs them.
        Rlgl.EnableDepthMask();
        if (mergeStatic) _static.Draw(this);
        if (transparentCount > 0)
        {
            // DrawRuns sets the mask per run, and transparent items all carry DepthWrite false; it
            // is turned back on afterwards because quads and later clears expect it.
            Rlgl.DisableDepthMask();
            DrawRuns(opaque, total);
            Rlgl.EnableDepthMask();
        }

        // Restores the state that rlgl's own 2D drawing expects: back-face mode, no culling and no
        // depth test.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// OrthographicSize is half the view's height in world units. A view 1440 pixels tall with size
    /// 10 gives min(1440, 960) / 20 = 48 pixels per unit. A size of 0 or less gives infinity, which
    /// means full detail.
    /// </summary>
    internal static float DetailPixelsPerUnit(float viewHeight, float orthographicSize) =>
        orthographicSize > 0 ? MathF.Min(viewHeight, DetailReferenceHeight) / (2 * orthographicSize) : float.PositiveInfinity;

    /// <summary>
    /// Counts the thresholds the size falls below: 30 pixels gives level 0, 20 gives 1 and 5 gives
    /// 2, capped at the coarsest level there is.
    /// </summary>
    internal static int DetailLevel(float pixels)
    {
        int level = 0;
        while (level < DetailPixels.Length && pixels < DetailPixels[level]) level++;
        return Math.Min(level, PrimitiveMesh.DetailLevels - 1);
    }

    /// <summary>
    /// The size, in world units, of what a part's detail rounds: the width of its circle (the
    /// segments) or the height of its curved profile (the rings), whichever is larger. A long thin
    /// limb is as thin as its circle, not as long as its length.
    /// </summary>
    internal static float RoundSize(PrimitiveKind kind, in Matrix4x4 m)
    {
        // Rows are the images of the unit axes.
        float x = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float y = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        float z = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        // The circle lies in the x-z plane with y as the axis, so the wider of the two counts when
        // a part is squashed.
        float across = MathF.Max(x, z);
        return kind switch
        {
            PrimitiveKind.Sphere => MathF.Max(across, y),
            // Half as wide as the unit cube; each end cap a quarter of its height.
            PrimitiveKind.Capsule => 0.5f * MathF.Max(across, y),
            // Straight sides: only the circle has segments.
            _ => across,
        };
    }

    private static Shader LoadModeProgram(int mode, bool burn) =>
        Raylib.LoadShaderFromMemory(Shaders.MeshVertexFor(mode), Shaders.MeshFragmentFor(mode, burn));

    /// <summary>
    /// The inverse of VariantOf. Variants 1 to 3 are the modes of the same number, 4 is mode 0
    /// burning, 5 is mode 4, 6 to 8 are modes 1 to 3 burning and 9 is mode 4 burning. Changing the
    /// numbering means changing both methods.
    /// </summary>
    private void LoadProgram(int v)
    {
        var sh = v == 0 ? Raylib.LoadShaderFromMemory(Shaders.MeshPlainVertex, Shaders.MeshPlainFragment)
            : v == 4 ? LoadModeProgram(0, true)
            : v >= 6 ? LoadModeProgram(v == 9 ? 4 : v - 5, true)
            : LoadModeProgram(v == 5 ? 4 : v, false);
        // Stamp starts at -1, which no pass has, so the first use uploads the uniforms.
        _programs[v] = new MeshProgram
        {
            Shader = sh,
            ViewProj = Raylib.GetShaderLocation(sh, "uViewProj"),
            Tex = Raylib.GetShaderLocation(sh, "uTex"),
            LightDir = Raylib.GetShaderLocation(sh, "uLightDir"),
            LightColor = Raylib.GetShaderLocation(sh, "uLightColor"),
            Ambient = Raylib.GetShaderLocation(sh, "uAmbient"),
            ViewDir = Raylib.GetShaderLocation(sh, "uViewDir"),
            Time = Raylib.GetShaderLocation(sh, "uTime"),
            Stamp = -1,
        };
    }

    // The uniforms of a pass, given to each program when it is first used in it.
    private Matrix4x4 _passViewProj;
    /// <summary>
    /// Replaced by DrawMeshes before each pass.
    /// </summary>
    private Vector3 _passViewDir = -Vector3.UnitY;
    /// <summary>
    /// Raised by every pass; a program whose Stamp differs still holds the uniforms of an older
    /// one.
    /// </summary>
    private int _passStamp;

    internal void BeginMeshShader(Matrix4x4 viewProj)
    {
        // System.Numerics multiplies row vectors, while rlgl's matrix layout is for column
        // vectors, so the matrix is transposed on the way. DrawQuads does the same.
        _passViewProj = Matrix4x4.Transpose(viewProj);
        _passStamp++;
        // Other shaders may have been bound since the last pass, so the remembered variant can't
        // be relied on.
        _program = -1;
        Rlgl.ActiveTextureSlot(0);
        UseProgram(0);
    }

    /// <summary>
    /// Binds a variant, compiling it on first use, and uploads the pass's uniforms the first time
    /// it is used in that pass. Asking for the bound variant again costs nothing, so callers ask
    /// before each draw. BeginMeshShader must have opened the pass.
    /// </summary>
    private void UseProgram(int variant)
    {
        if (variant == _program) return;
        _program = variant;
        ref var p = ref _programs[variant];
        if (p.Shader.Id == 0)
        {
            LoadProgram(variant);
            p = ref _programs[variant];
        }
        Rlgl.EnableShader(p.Shader.Id);
        // GL keeps uniforms with the program, so returning to one already set up in this pass
        // needs no upload.
        if (p.Stamp == _passStamp) return;
        p.Stamp = _passStamp;
        // Copied to locals because the uniform calls take pointers, and a property has no address.
        var ld = LightDirection; var lc = LightColor; var am = Ambient; var vd = _passViewDir; float t = _time; int slot = 0;
        Rlgl.SetUniformMatrix(p.ViewProj, _passViewProj);
        // Locations are checked because the variants differ: the plain program, for one, has no
        // uTime.
        if (p.LightDir >= 0) Rlgl.SetUniform(p.LightDir, &ld, (int)ShaderUniformDataType.Vec3, 1);
        if (p.LightColor >= 0) Rlgl.SetUniform(p.LightColor, &lc, (int)ShaderUniformDataType.Vec3, 1);
        if (p.Ambient >= 0) Rlgl.SetUniform(p.Ambient, &am, (int)ShaderUniformDataType.Vec3, 1);
        if (p.ViewDir >= 0) Rlgl.SetUniform(p.ViewDir, &vd, (int)ShaderUniformDataType.Vec3, 1);
        if (p.Time >= 0) Rlgl.SetUniform(p.Time, &t, (int)ShaderUniformDataType.Float, 1);
        if (p.Tex >= 0) Rlgl.SetUniform(p.Tex, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Which program draws an instance: the plain one unless it needs a mode or burns.</summary>
    internal static int VariantOf(in MeshInstance inst)
    {
        // The mode travels as a float in the instance; adding a half before the cast protects it
        // from rounding. Mode 2 while burning gives variant 7, which LoadProgram builds from mode
        // 2 with burn.
        int mode = (int)(inst.Fx.Z + 0.5f);
        bool burn = inst.Fx.Y > 0;
        if (mode is >= 1 and <= 3) return burn ? mode + 5 : mode;
        if (mode == 4) return burn ? 9 : 5;
        return burn ? 4 : 0;
    }

    /// <summary>
    /// All five arrays share one index range, so they grow together.
    /// </summary>
    private void GrowItems(int n)
    {
        n = Math.Max(n, _items.Length * 2);
        Array.Resize(ref _items, n);
        Array.Resize(ref _unsorted, n);
        Array.Resize(ref _keys, n);
        Array.Resize(ref _order, n);
        Array.Resize(ref _runs, n);
    }

    // Items [from, to) of the sorted instances, a draw for each run that shares mesh, texture, program and depth state.
    private void DrawRuns(int from, int to)
    {
        // Assumes BeginMeshShader has run and the instances are uploaded. The sort has brought
        // equal items together, so comparing with the first of the run is enough to find its end.
        int i = from;
        while (i < to)
        {
            ref readonly var first = ref _runs[i];
            int j = i + 1;
            while (j < to && _runs[j].SameRun(first)) j++;
            UseProgram(first.Variant);
            if (first.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
            if (first.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            // Texture 0 stands for "none"; rlgl's default is a white pixel, so the instance colour
            // comes through unchanged.
            uint tex = first.Tex == 0 ? Rlgl.GetTextureIdDefault() : first.Tex;
            DrawInstanced(_meshes[first.Kind], tex, i, j - i);
            // The span looks into the shared scratch array, whose contents hold only until the
            // next DrawMeshes.
            if (_recordPass) Floor!.AddInstanced(_meshes[first.Kind].Vao, _meshes[first.Kind].VertexCount, tex,
                _instances.AsSpan(i, j - i), first.DepthTest, first.DepthWrite);
            i = j;
        }
        // A run without depth test may have been last, and the merged map drawn next relies on the
        // test.
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Draws count instances beginning at firstInstance by moving the attribute offsets, since GL
    /// 3.3 draws have no base instance. For a run starting at instance 3, location 7 (a = 4) reads
    /// from 3 * 112 + 64 = 400 bytes.
    /// </summary>
    private void DrawInstanced(GpuMesh mesh, uint tex, int firstInstance, int count)
    {
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableTexture(tex);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        for (uint a = 0; a < 7; a++)
        {
            Rlgl.SetVertexAttribute(3 + a, 4, GlFloat, false, MeshInstance.Size, firstInstance * MeshInstance.Size + (int)a * 16);
            Rlgl.EnableVertexAttribute(3 + a);
            // Divisor 1 advances these attributes once per instance; with 0 they would step with
            // every vertex.
            Rlgl.SetVertexAttributeDivisor(3 + a, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.VertexCount, null, count);
        _stats.Count(1, mesh.TriangleCount * count);
        _stats.CountInstances(count);
    }

    /// <summary>
    /// Expects the right program to be bound already. The vertices are in world space, so the model
    /// matrix has to be the identity.
    /// </summary>
    internal void DrawMerged(uint vao, int vertexCount, uint tex)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableTexture(tex == 0 ? Rlgl.GetTextureIdDefault() : tex);
        // The matrix rows come from constant attribute values: identity.
        for (int r = 0; r < 4; r++)
        {
            // These locations have no array enabled in the merged vertex array, so GL feeds the
            // constant to every vertex: row r has its 1 in column r.
            var row = new Vector4(r == 0 ? 1 : 0, r == 1 ? 1 : 0, r == 2 ? 1 : 0, r == 3 ? 1 : 0);
            Rlgl.SetVertexAttributeDefault(3 + r, &row, (int)ShaderAttributeDataType.Vec4, 4); // rlgl wants the component count
        }
        Rlgl.DrawVertexArray(0, vertexCount);
        _stats.Count(1, vertexCount / 3);
    }

    /// <summary>Instance data of a renderer: its matrix, colour and the effects of its material's properties.</summary>
    internal MeshInstance MakeInstance(MeshRenderer m, Material? mat)
    {
        // Taken as it is for all looks but the beam, which stretches it below. DrawMeshes, the
        // merged map and the photograph's bounds all use this result, so they agree on where a
        // part lies.
        var model = m.Transform.LocalToWorldMatrix;
        var color = mat?.Color ?? PColor.White;
        float brighten = 0, burn = 0, mode = 0, value = 0;
        var uv = new Vector4(1, 1, 0, 0);
        if (mat != null && mat.Floats.Count > 0)
        {
            var fx = mat.Effects;
            // The brightening effects add up and are capped at 1 on return. The blink swings
            // between 0 and 0.45, the copies glow between 0.13 and 0.37.
            if (fx.Hit) brighten += 0.6f;
            if (fx.Burning) burn = 1;
            if (fx.ManaBlink) brighten += 0.45f * (0.5f + 0.5f * MathF.Sin(_time * 9f));
            if (fx.CopiesGlow) brighten += 0.25f + 0.12f * MathF.Sin(_time * 4f);
            brighten += fx.Glow;
            switch (fx.Look)
            {
                case MaterialLook.Zone:
                    mode = 1;
                    value = fx.Value;
                    var s = m.Transform.LossyScale;
                    // Scaling the uv by the object's size makes the ground pattern repeat over a
                    // larger surface instead of stretching with it; mirrored scales count as
                    // positive.
                    uv = new Vector4(MathF.Abs(s.X), MathF.Abs(s.Z), 0, 0);
                    break;
                case MaterialLook.Shimmer:
                    // The water shader works from the world position, so this look needs no value
                    // and no uv scale.
                    mode = 4;
                    break;
                case MaterialLook.PathFill:
                    mode = 2;
                    // Compared with uv.x in the shader: beyond this fraction the path is darkened.
                    value = fx.Value;
                    break;
                case MaterialLook.Beam:
                    mode = 3;
                    float len = MathF.Max(0, fx.Value);
                    // Row vectors apply the leftmost matrix first: the shift moves a unit mesh
                    // from -0.5..0.5 to 0..1 along z, the scale stretches it to 0..len, then the
                    // object's own matrix places it. A length of 6 reaches from 0 to 6; a negative
                    // value has become 0.
                    value = len;
                    // Stretched along its forward from its origin.
                    model = Matrix4x4.CreateTranslation(0, 0, 0.5f) * Matrix4x4.CreateScale(1, 1, len) * model;
                    // Lengthwise uv grows with the beam, so its flowing bands keep their spacing
                    // at any length.
                    uv = new Vector4(1, len, 0, 0);
                    break;
            }
        }
        return new MeshInstance
        {
            Model = model,
            Color = new Vector4(color.R, color.G, color.B, color.A),
            Fx = new Vector4(MathF.Min(brighten, 1f), burn, mode, value),
            Uv = uv,
        };
    }

    // ---- Quads ----

    private struct QuadItem
    {
        /// <summary>
        /// Smaller keys are drawn first; Serial decides between equal ones.
        /// </summary>
        public float Key;
        public long Serial;
        public uint Tex;
        public bool Additive;
        public bool DepthTest;
        public int Start, Count; // vertices in _quadVerts
    }

    /// <summary>
    /// Also the place where the next reservation starts, always a multiple of 6.
    /// </summary>
    private int _quadCount; // vertices written this camera

    /// <summary>
    /// Hands out room for quads of six vertices at the end of the array. The span must be filled
    /// before the next reservation, because growing the array leaves it pointing at the old one.
    /// Reused memory holds old vertices, so every reserved quad has to be written.
    /// </summary>
    private Span<QuadVertex> ReserveQuads(int quads)
    {
        int need = _quadCount + quads * 6;
        if (need > _quadVerts.Length) Array.Resize(ref _quadVerts, Math.Max(need, _quadVerts.Length * 2));
        var span = _quadVerts.AsSpan(_quadCount, quads * 6);
        _quadCount = need;
        return span;
    }

    private static void PutQuad(Span<QuadVertex> v, int q, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Vector4 ca, Vector4 cb, Vector4 cc, Vector4 cd)
    {
        // a lower left, b lower right, c upper right, d upper left.
        int i = q * 6;
        // Two triangles, a-b-c and a-c-d, written out without indices, so the corners a and c
        // appear twice.
        v[i] = new QuadVertex { Position = a, Uv = uvA, Color = ca };
        v[i + 1] = new QuadVertex { Position = b, Uv = uvB, Color = cb };
        v[i + 2] = new QuadVertex { Position = c, Uv = uvC, Color = cc };
        v[i + 3] = new QuadVertex { Position = a, Uv = uvA, Color = ca };
        v[i + 4] = new QuadVertex { Position = c, Uv = uvC, Color = cc };
        v[i + 5] = new QuadVertex { Position = d, Uv = uvD, Color = cd };
    }

    /// <summary>
    /// Covers all vertices from start to the current count, so it must follow the reservation it
    /// describes.
    /// </summary>
    private void AddItem(float key, long serial, uint tex, bool additive, bool depthTest, int start)
    {
        _quadItems.Add(new QuadItem { Key = key, Serial = serial, Tex = tex, Additive = additive, DepthTest = depthTest, Start = start, Count = _quadCount - start });
    }

    /// <summary>
    /// Gathers the visible quads of four registries into items, sorts the items, uploads the
    /// vertices in that order and draws them in runs. All of a particle system, a line or a text is
    /// a single item, so its quads keep their own order and are not sorted against other items one
    /// by one.
    /// </summary>
    private void DrawQuads(RenderRegistry registry, int mask, Matrix4x4 viewProj, Vector3 camPos, Quaternion camRot, bool ortho)
    {
        _quadItems.Clear();
        _quadCount = 0;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        float Dist(Vector3 p) => Vector3.Dot(p - camPos, fwd);
        // The sorting order outweighs distance, because a step of 1e5 is larger than the cap of
        // 9e4. Order 0 gives -50 at distance 50 and -10 at distance 10, so the farther is drawn
        // first; order 1 at distance 500 gives 99500 and comes after both.
        static float Key(int order, float dist) => order * 1e5f - MathF.Min(dist, 9e4f);

        foreach (var s in registry.Sprites.Items)
        {
            if ((mask & (1 << s.Object.Layer)) == 0) continue;
            int start = _quadCount;
            var rect = s.LocalRect;
            // An empty or inverted rectangle, such as a bar at zero, draws nothing.
            if (rect.Z <= rect.X || rect.W <= rect.Y) continue;
            var t = s.Transform;
            Vector3 a, b, c, d;
            if (s.FaceCamera)
            {
                var p = t.Position; var sc = t.LossyScale;
                // A camera-facing sprite takes position and scale from its transform but ignores
                // its rotation.
                a = p + right * (rect.X * sc.X) + up * (rect.Y * sc.Y);
                b = p + right * (rect.Z * sc.X) + up * (rect.Y * sc.Y);
                c = p + right * (rect.Z * sc.X) + up * (rect.W * sc.Y);
                d = p + right * (rect.X * sc.X) + up * (rect.W * sc.Y);
            }
            else
            {
                a = t.TransformPoint(new Vector3(rect.X, rect.Y, 0));
                b = t.TransformPoint(new Vector3(rect.Z, rect.Y, 0));
                c = t.TransformPoint(new Vector3(rect.Z, rect.W, 0));
                d = t.TransformPoint(new Vector3(rect.X, rect.W, 0));
            }
            var col = s.Color * (s.Material?.Color ?? PColor.White);
            var cv = new Vector4(col.R, col.G, col.B, col.A);
            uint tex; Vector2 uvA, uvB, uvC, uvD;
            if (s.Sprite != null)
            {
                tex = _sprites.Get(s.Sprite);
                // The rectangle is relative to the pivot, so this turns its sides into fractions
                // of the full width. For width 2 and pivot 0.5, a rectangle from -1 to 0 gives u
                // from 0 to 0.5: a shortened sprite is cropped, not squeezed.
                float u0 = (rect.X + s.Pivot.X * s.Width) / s.Width, u1 = (rect.Z + s.Pivot.X * s.Width) / s.Width;
                // Image rows run top down, so the lower corners take v = 1 and the upper ones v =
                // 0.
                uvA = new(u0, 1); uvB = new(u1, 1); uvC = new(u1, 0); uvD = new(u0, 0);
            }
            else
            {
                tex = _builtinTex;
                // With one white point for all corners, the quad shows plain vertex colour and
                // still shares the built-in texture with lines, which lets them merge into one
                // draw.
                uvA = uvB = uvC = uvD = WhiteUv;
            }
            PutQuad(ReserveQuads(1), 0, a, b, c, d, uvA, uvB, uvC, uvD, cv, cv, cv, cv);
            AddItem(Key(s.SortingOrder, Dist(t.Position)), s.Serial, tex, false, s.DepthTest, start);
        }

        foreach (var l in registry.Lines.Items)
        {
            if ((mask & (1 << l.Object.Layer)) == 0 || l.Points.Count < 2) continue;
            int start = _quadCount;
            AddLine(l, camPos, fwd, ortho);
            if (_quadCount > start) AddItem(Key(l.SortingOrder, Dist(l.Transform.Position)), l.Serial, _builtinTex, false, true, start);
        }

        foreach (var ps in registry.Particles.Items)
        {
            if ((mask & (1 << ps.Object.Layer)) == 0 || ps.ParticleCount == 0) continue;
            if (Canvas.IsInCanvas(ps.Transform)) continue; // drawn by the interface, in its canvas's order
            int start = _quadCount;
            uint tex = ps.Sprite != null ? _sprites.Get(ps.Sprite) : _builtinTex;
            // A sprite is used whole; without one, the quad takes the part of the built-in texture
            // from 0 to 0.75 on both axes, clear of the white block.
            Vector2 uv0 = ps.Sprite != null ? Vector2.Zero : new Vector2(0, 0), uv1 = ps.Sprite != null ? Vector2.One : new Vector2(48f / 64f, 48f / 64f);
            var quads = ReserveQuads(ps.ParticleCount);
            int q = 0;
            // One quad was reserved per particle, so the loop must yield exactly ParticleCount of
            // them.
            foreach (ref readonly var p in ps.Particles)
            {
                float h = ps.SizeAt(p) * 0.5f;
                // Pulled towards the camera by its half size, so a billboard born on the ground is not
                // cut in half by it (in the orthographic view this moves only its depth).
                var pos = ps.WorldPosition(p) - fwd * h;
                var col = ps.ColorAt(p);
                var cv = new Vector4(col.R, col.G, col.B, col.A);
                var rx = right * h; var uy = up * h;
                PutQuad(quads, q++, pos - rx - uy, pos + rx - uy, pos + rx + uy, pos - rx + uy,
                    new(uv0.X, uv1.Y), new(uv1.X, uv1.Y), new(uv1.X, uv0.Y), new(uv0.X, uv0.Y), cv, cv, cv, cv);
            }
            AddItem(Key(ps.SortingOrder, Dist(ps.Transform.Position)), ps.Serial, tex, ps.Additive, true, start);
        }

        foreach (var tm in registry.Texts.Items)
        {
            if ((mask & (1 << tm.Object.Layer)) == 0 || tm.Text.Length == 0) continue;
            int start = _quadCount;
            // The texture is that of the font; a text with nothing but spaces adds no vertices and
            // gets no item.
            var tex = AddText(tm, right, up);
            if (_quadCount > start) AddItem(Key(tm.SortingOrder, Dist(tm.Transform.Position)), tm.Serial, tex, false, true, start);
        }

        if (_quadItems.Count == 0) return;
        // The serial makes the order definite for equal keys, as List.Sort alone would let such
        // items swap from frame to frame and flicker.
        _quadItems.Sort((x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Serial.CompareTo(y.Serial));
        _stats.CountQuads(_quadCount / 6);

        // Copy in draw order, then draw runs of one texture and blend.
        if (_quadSorted.Length < _quadCount) Array.Resize(ref _quadSorted, _quadVerts.Length);
        int w = 0;
        foreach (var it in _quadItems)
        {
            _quadVerts.AsSpan(it.Start, it.Count).CopyTo(_quadSorted.AsSpan(w));
            w += it.Count;
        }
        // Advances the ring before anything is written, so the buffer used for the previous upload
        // is left alone.
        int qs = _quadSlot = (_quadSlot + 1) % RingSize;
        if (_quadCount > _quadCapacities[qs])
        {
            // The vertex array still refers to the deleted buffer, so after the new one is made
            // its attributes must be set again.
            Rlgl.UnloadVertexBuffer(_quadVbos[qs]);
            _quadCapacities[qs] = Math.Max(_quadCount, _quadCapacities[qs] * 2);
            Rlgl.EnableVertexArray(_quadVaos[qs]);
            _quadVbos[qs] = Rlgl.LoadVertexBuffer(null, _quadCapacities[qs] * QuadVertex.Size, true);
            SetQuadAttributes();
            Rlgl.DisableVertexArray();
        }
        fixed (QuadVertex* p = _quadSorted) Rlgl.UpdateVertexBuffer(_quadVbos[qs], p, _quadCount * QuadVertex.Size, 0);

        Rlgl.EnableShader(_quadShader.Id);
        Rlgl.SetUniformMatrix(_qlocViewProj, Matrix4x4.Transpose(viewProj));
        int slot = 0;
        Rlgl.SetUniform(_qlocTex, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_quadVaos[qs]);
        // Billboards, lines and turned sprites can show either side, so nothing is culled. Depth
        // is tested but not written, otherwise the clear corners of one quad would cut holes in
        // those behind.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        int at = 0;
        for (int i = 0; i < _quadItems.Count; i++)
        {
            var it = _quadItems[i];
            // The items lie end to end in the sorted buffer, so at gives the first vertex of each.
            int runStart = at;
            int runCount = it.Count;
            at += it.Count;
            // Takes in following items with the same state. Merging neighbours only keeps the
            // back-to-front order: three items of 6, 6 and 12 vertices with one texture become a
            // draw of 24.
            while (i + 1 < _quadItems.Count && _quadItems[i + 1].Tex == it.Tex && _quadItems[i + 1].Additive == it.Additive &&
                   _quadItems[i + 1].DepthTest == it.DepthTest)
            {
                i++;
                runCount += _quadItems[i].Count;
                at += _quadItems[i].Count;
            }
            if (it.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
            Rlgl.SetBlendMode(it.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.EnableTexture(it.Tex);
            Rlgl.DrawVertexArray(runStart, runCount);
            _stats.Count(1, runCount / 3);
            if (_recordPass) Floor!.AddQuads(_quadSorted.AsSpan(runStart, runCount), it.Tex, it.Additive, it.DepthTest);
        }
        // Back to the state that the next camera's clear and DrawMeshes build on.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Builds a ribbon turned to the camera, one quad per segment. A loop of 4 points has 4
    /// segments, the last leading back to the first; an open line has 3.
    /// </summary>
    private void AddLine(LineRenderer l, Vector3 camPos, Vector3 camFwd, bool ortho)
    {
        int n = l.Points.Count;
        int segs = l.Loop ? n : n - 1;
        var quads = ReserveQuads(segs);
        Vector3 P(int i)
        {
            // Wraps any index into range, so in a loop -1 means the last point and n the first.
            i = ((i % n) + n) % n;
            return l.UseWorldSpace ? l.Points[i] : l.Transform.TransformPoint(l.Points[i]);
        }
        Vector3 Side(int i)
        {
            // The tangent runs from the previous point to the next, so both segments meeting at a
            // point use the same side vector and join without a gap. An open line's ends have one
            // neighbour and use the point itself for the other.
            var prev = (!l.Loop && i == 0) ? P(0) : P(i - 1);
            var next = (!l.Loop && i == n - 1) ? P(n - 1) : P(i + 1);
            var tangent = next - prev;
            var p = P(i);
            // In perspective the line of sight differs from point to point; in an orthographic
            // view it is the same everywhere.
            var view = ortho ? camFwd : p - camPos;
            var side = Vector3.Cross(tangent, view);
            // Coinciding points, or a line seen end on, give no usable cross product; a fixed axis
            // avoids normalizing a zero vector.
            return side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
        }
        float hw = l.Width * 0.5f;
        var white = WhiteUv;
        for (int s = 0; s < segs; s++)
        {
            int i0 = s, i1 = s + 1;
            var p0 = P(i0); var p1 = P(i1);
            var s0 = Side(i0) * hw; var s1 = Side(i1 % n) * hw;
            // The colour goes by point number, not by length: with 3 points it is taken at 0, 0.5
            // and 1.
            var c0 = PColor.Lerp(l.StartColor, l.EndColor, i0 / (float)Math.Max(1, segs));
            var c1 = PColor.Lerp(l.StartColor, l.EndColor, i1 / (float)Math.Max(1, segs));
            var v0 = new Vector4(c0.R, c0.G, c0.B, c0.A); var v1 = new Vector4(c1.R, c1.G, c1.B, c1.A);
            PutQuad(quads, s, p0 - s0, p1 - s1, p1 + s1, p0 + s0, white, white, white, white, v0, v1, v1, v0);
        }
    }

    /// <summary>
    /// Writes one quad per visible glyph, repeated for the outline, and returns the texture they
    /// need. Without a font texture it reserves nothing, which the caller notices by the unchanged
    /// vertex count.
    /// </summary>
    private uint AddText(TextMesh tm, Vector3 camRight, Vector3 camUp)
    {
        var font = _text.Get(tm.Bold);
        if (font.Texture.Id == 0) return _builtinTex;
        // World units per font pixel: at Size 0.5 the 64-pixel line box becomes 0.5 units tall.
        float scale = tm.Size / TextAtlas.BaseSize;
        float width = _text.Measure(font, tm.Text);
        // Measure gives the widest line and every line starts at the same x0, so alignment moves
        // the block as a whole and its lines stay flush left.
        float x0 = tm.Alignment switch { TextMeshAlignment.Left => 0, TextMeshAlignment.Right => -width, _ => -width * 0.5f };
        // Layout starts at -y0, so the first line's box runs from -32 to 32 around the origin;
        // further lines hang below it.
        float y0 = TextAtlas.BaseSize * 0.5f; // centred on the line
        var t = tm.Transform;
        var sc = t.LossyScale;
        Vector3 origin = t.Position;
        Vector3 ax, ay;
        if (tm.FaceCamera) { ax = camRight * sc.X; ay = camUp * sc.Y; }
        else { ax = t.TransformDirection(Vector3.UnitX) * sc.X; ay = t.TransformDirection(Vector3.UnitY) * sc.Y; }

        // Must agree with the glyphs Layout returns, since the reservation is filled exactly. Both
        // leave out spaces and line breaks.
        int glyphs = _text.CountDrawable(font, tm.Text);
        float outline = tm.OutlineWidth > 0 && tm.OutlineColor.A > 0 ? tm.OutlineWidth * TextAtlas.BaseSize : 0;
        // Eight shifted copies for the outline plus the face, the same number that oc reaches
        // below.
        int copies = outline > 0 ? 9 : 1;
        var quads = ReserveQuads(glyphs * copies);
        int q = 0;
        Span<Vector2> offsets = stackalloc Vector2[9];
        int oc = 0;
        if (outline > 0)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                offsets[oc++] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
            }
        // The face comes last and is drawn over the outline copies, because vertices within an
        // item keep their order.
        offsets[oc++] = Vector2.Zero;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var layout = _text.Layout(font, tm.Text, x0, y0);
        for (int pass = 0; pass < oc; pass++)
        {
            var off = offsets[pass];
            var col = pass == oc - 1 ? tm.FaceColor : tm.OutlineColor;
            var cv = new Vector4(col.R, col.G, col.B, col.A);
            foreach (var g in layout)
            {
                // Glyph rectangles are in font pixels, y down from the line's top.
                float gx0 = (g.X + off.X) * scale, gx1 = (g.X + g.W + off.X) * scale;
                // Glyph boxes have y down and the world has y up, so the box's lower edge, Y + H,
                // becomes the smaller height gy0. The outline offset is already y up and is added
                // after the turn.
                float gy0 = -(g.Y + g.H - off.Y) * scale, gy1 = -(g.Y - off.Y) * scale;
                var a = origin + ax * gx0 + ay * gy0;
                var b = origin + ax * gx1 + ay * gy0;
                var c = origin + ax * gx1 + ay * gy1;
                var d = origin + ax * gx0 + ay * gy1;
                float u0 = g.SrcX / texW, u1 = (g.SrcX + g.SrcW) / texW, v0 = g.SrcY / texH, v1 = (g.SrcY + g.SrcH) / texH;
                PutQuad(quads, q++, a, b, c, d, new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0), cv, cv, cv, cv);
            }
        }
        return font.Texture.Id;
    }

    /// <summary>
    /// Builds a model painter's tree with hooks held back, photographs it through an orthographic
    /// camera fitted to its bounds, and throws the tree away before any hook could run.
    /// </summary>
    internal Texture2D PhotographModel(Sprite sprite)
    {
        var painter = sprite.Model!;
        var engine = Engine.Current;
        var area = painter.ModelArea;
        // The model area is a fraction of the sprite, so the photograph has just that area's
        // pixels, at least one each way.
        int photoW = Math.Max(1, (int)MathF.Round(sprite.Width * area.Width));
        int photoH = Math.Max(1, (int)MathF.Round(sprite.Height * area.Height));
        var rt = Raylib.LoadRenderTexture(photoW, photoH);
        bool recording = _recordPass;
        // A photograph can be taken during a recorded camera pass; its draws go to another target
        // and must stay out of the recording.
        _recordPass = false;
        // Must come before Build, so that the new components' hooks wait; the finally block
        // releases the hold even when building fails.
        engine.Lifecycle.Hold();
        SceneObject? root = null;
        try
        {
            root = painter.Build();
            var meshes = root.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
            var rot = MathUtil.LookRotation(painter.ViewDirection, Vector3.UnitY);
            var inv = Quaternion.Inverse(rot);
            // Bounds are collected in view space. Starting from inverted extremes lets the first
            // corner set both.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var m in meshes)
            {
                // MakeInstance and not the plain transform, so that a stretched beam counts at its
                // full length.
                var g = m.Geometry; var model = MakeInstance(m, m.DrawMaterial).Model;
                // A part scaled to nothing (a resting muzzle flash) takes no room in the picture.
                if (model.M11 * model.M11 + model.M22 * model.M22 + model.M33 * model.M33 < 1e-8f) continue;
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose minimum or maximum per axis: i = 5 is max x,
                    // min y, max z.
                    var corner = new Vector3((i & 1) == 0 ? g.BoundsMin.X : g.BoundsMax.X, (i & 2) == 0 ? g.BoundsMin.Y : g.BoundsMax.Y, (i & 4) == 0 ? g.BoundsMin.Z : g.BoundsMax.Z);
                    var v = Vector3.Transform(Vector3.Transform(corner, model), inv);
                    min = Vector3.Min(min, v); max = Vector3.Max(max, v);
                }
            }
            // With no parts, or none of any size, min is still above max, so a box from -1 to 1
            // stands in and keeps the projection finite.
            if (meshes.Count == 0 || min.X > max.X) { min = -Vector3.One; max = Vector3.One; }
            float aspect = photoW / (float)photoH;
            var centre = (min + max) * 0.5f;
            // Half the view's height: whichever is larger of the model's height and its width
            // brought to height by the aspect, so both fit. A padding of 0.1 widens the view to
            // 1.2 times.
            float half = MathF.Max((max.Y - min.Y) * 0.5f, (max.X - min.X) * 0.5f / aspect) * (1f + 2f * painter.Padding);
            // The centre is in view space and is turned back to the world. The camera sits 5 units
            // before the nearest corner; a model 4 deep then lies at 5 to 9, between the planes at
            // 0.1 and 14.
            var pos = Vector3.Transform(new Vector3(centre.X, centre.Y, min.Z - 5f), rot);
            var viewProj = Camera.ViewFrom(pos, rot) * Camera.OrthographicProjection(half, aspect, 0.1f, max.Z - min.Z + 10f);
            Raylib.BeginTextureMode(rt);
            // A composed picture photographs the model on nothing and lays it over its backdrop afterwards.
            var bg = painter.Composed ? PColor.Clear : painter.Background;
            Raylib.ClearBackground(new Raylib_cs.Color(To8(bg.R), To8(bg.G), To8(bg.B), To8(bg.A)));
            Rlgl.DrawRenderBatchActive();
            // Static parts are drawn as ordinary instances here. Collecting them would replace the
            // scene's merged buffers and force a rebuild at the next camera.
            DrawMeshes(meshes, viewProj, pos, rot, mergeStatic: false);
            Raylib.EndTextureMode();
        }
        catch (Exception ex)
        {
            Log.Debug($"Photographing sprite '{sprite.Name}' failed: {ex.Message}");
        }
        finally
        {
            // The tree has to go before Release, which would otherwise let its waiting hooks run.
            if (root != null) engine.Lifecycle.RemoveNow(root);
            engine.Lifecycle.Release();
            _recordPass = recording;
        }
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        // A render texture read back has its rows bottom up, while the sprite code expects them
        // top down.
        Raylib.ImageFlipVertical(ref img);
        Raylib.UnloadRenderTexture(rt);
        // Compose frees the photograph and returns a new image, so img is still unloaded exactly
        // once below.
        if (painter.Composed) img = Compose(sprite, painter, img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    /// <summary>Background, backdrop, the photograph in its area, the overlay, then the grading; the photograph is consumed.</summary>
    private unsafe Raylib_cs.Image Compose(Sprite sprite, ModelPainter painter, Raylib_cs.Image photo)
    {
        // If a painter callback throws, the failure is logged and the canvas goes on to grading
        // with whatever had been painted by then.
        var bg = painter.Background;
        var canvas = Raylib.GenImageColor(sprite.Width, sprite.Height, new Raylib_cs.Color(To8(bg.R), To8(bg.G), To8(bg.B), To8(bg.A)));
        try
        {
            if (painter.Backdrop != null)
            {
                var p = new ImagePainter(canvas, _text);
                painter.Backdrop(p);
                // Takes the struct back from the painter, which may have changed its copy while
                // drawing text.
                canvas = p.Image;
            }
            var a = painter.ModelArea;
            // The area has y up, the image y down: at height 100, an area at 0.2 with height 0.5
            // starts at row 30.
            float top = sprite.Height * (1f - a.Y - a.Height);
            Raylib.ImageDraw(ref canvas, photo, new Rectangle(0, 0, photo.Width, photo.Height),
                new Rectangle(sprite.Width * a.X, top, photo.Width, photo.Height), Raylib_cs.Color.White);
            if (painter.Overlay != null)
            {
                var p = new ImagePainter(canvas, _text);
                painter.Overlay(p);
                canvas = p.Image;
            }
        }
        catch (Exception ex)
        {
            Log.Debug($"Painting sprite '{sprite.Name}' failed: {ex.Message}");
        }
        finally { Raylib.UnloadImage(photo); }
        if (painter.Saturation != 1f || painter.Brightness != 1f)
        {
            // The loop below steps four bytes per pixel, so the layout is made certain first.
            Raylib.ImageFormat(ref canvas, PixelFormat.UncompressedR8G8B8A8);
            var px = (byte*)canvas.Data;
            float s = painter.Saturation, k = painter.Brightness;
            for (int i = 0, n = canvas.Width * canvas.Height * 4; i < n; i += 4)
            {
                float r = px[i], g = px[i + 1], b = px[i + 2];
                // Luma weights for red, green and blue. Saturation moves each channel away from or
                // towards this grey: for 200, 100, 50 the grey is 124.2, and at 0.5 red becomes
                // 162. Alpha is left as it is.
                float grey = 0.299f * r + 0.587f * g + 0.114f * b;
                px[i] = (byte)Math.Clamp((grey + (r - grey) * s) * k, 0, 255);
                px[i + 1] = (byte)Math.Clamp((grey + (g - grey) * s) * k, 0, 255);
                px[i + 2] = (byte)Math.Clamp((grey + (b - grey) * s) * k, 0, 255);
            }
        }
        return canvas;
    }

    /// <summary>
    /// Needs the GL context, so it has to run before the window closes. Ids of 0 and missing meshes
    /// are skipped, which covers variants that were never compiled.
    /// </summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _static.Dispose();
        _text.Dispose();
        foreach (var m in _meshes) m?.Dispose();
        for (int r = 0; r < RingSize; r++)
        {
            if (_instanceVbos[r] != 0) Rlgl.UnloadVertexBuffer(_instanceVbos[r]);
            if (_quadVbos[r] != 0) Rlgl.UnloadVertexBuffer(_quadVbos[r]);
            if (_quadVaos[r] != 0) Rlgl.UnloadVertexArray(_quadVaos[r]);
        }
        foreach (var p in _programs) if (p.Shader.Id != 0) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_quadShader);
    }

    /// <summary>One primitive in a vertex array, indexed: a vertex its triangles share is shaded once.</summary>
    private sealed class GpuMesh : IDisposable
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCount, TriangleCount; // VertexCount: indices drawn

        /// <summary>
        /// Interleaves position, normal and uv as eight floats, 32 bytes a vertex, in locations 0
        /// to 2. The instance attributes are added to the same vertex array by DrawInstanced.
        /// </summary>
        public static GpuMesh Upload(PrimitiveMesh mesh)
        {
            var data = new float[mesh.VertexCount * 8];
            int k = 0;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = mesh.Positions[i]; var n = mesh.Normals[i]; var uv = mesh.UVs[i];
                data[k++] = p.X; data[k++] = p.Y; data[k++] = p.Z;
                data[k++] = n.X; data[k++] = n.Y; data[k++] = n.Z;
                data[k++] = uv.X; data[k++] = uv.Y;
            }
            // rlgl's indexed draws read 16-bit indices, and a larger index would be cut off
            // silently by the cast below.
            if (mesh.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"Primitive {mesh.Kind} has too many vertices for 16-bit indices.");
            var indices = new ushort[mesh.Indices.Length];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            var g = new GpuMesh { VertexCount = mesh.Indices.Length, TriangleCount = mesh.TriangleCount };
            g.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(g.Vao);
            fixed (float* p = data) g.Vbo = Rlgl.LoadVertexBuffer(p, data.Length * 4, false);
            // Loaded while the vertex array is bound, which makes the array remember it as its
            // index buffer.
            fixed (ushort* p = indices) g.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 32, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 32, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 2, GlFloat, false, 32, 24);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.DisableVertexArray();
            return g;
        }

        public void Dispose()
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
            Rlgl.UnloadVertexArray(Vao);
        }
    }

    /// <summary>Opaque static renderers pre-transformed into one buffer per texture; rebuilt when any of them changes.</summary>
    private sealed class MergedStatic : IDisposable
    {
        private long _signature = -1;
        /// <summary>
        /// verts is the same list object as in _byTex, kept so that Draw knows the count and a
        /// recorder can read the vertices.
        /// </summary>
        private readonly List<(uint vao, uint vbo, List<MergedVertex> verts, uint tex, int variant)> _batches = new();
        // Kept between rebuilds (a wall falls, the zone grows), so a rebuild allocates nothing once warm.
        private readonly Dictionary<(uint, int), List<MergedVertex>> _byTex = new();
        private readonly List<MeshRenderer> _members = new();

        /// <summary>
        /// Picks out the opaque static renderers and rebuilds the buffers when their signature
        /// differs from the last one. With nothing changed, a frame costs one pass over the list.
        /// </summary>
        public void Collect(List<MeshRenderer> meshes, WorldRenderer owner)
        {
            _members.Clear();
            // An order-dependent hash over object id, transform version, material and mesh kind.
            // Moving, adding or removing a member changes the input, and so does a camera that
            // sees other layers.
            long sig = 17;
            foreach (var m in meshes)
            {
                if (!m.IsStatic) continue;
                var mat = m.DrawMaterial;
                if (mat is { RenderMode: RenderMode.Transparent } || (mat?.Color.A ?? 1f) < 0.999f) continue;
                _members.Add(m);
                sig = sig * 31 + m.Object.Id;
                sig = sig * 31 + m.Transform.Version;
                sig = sig * 31 + (mat?.Version ?? 0) + (mat == null ? 0 : mat.GetHashCode());
                sig = sig * 31 + (int)m.Mesh;
            }
            if (sig == _signature) return;
            _signature = sig;
            Rebuild(owner);
        }

        private void Rebuild(WorldRenderer owner)
        {
            // Frees the old buffers and empties _batches before the vertex lists they share are
            // cleared.
            Dispose();
            var byTex = _byTex;
            foreach (var list in byTex.Values) list.Clear();
            foreach (var m in _members)
            {
                var mat = m.DrawMaterial;
                uint tex = mat?.Texture != null ? owner._sprites.Get(mat.Texture) : 0;
                // Colour, effects and uv transform are fixed into the vertices here and stay as
                // they are until the next rebuild.
                var inst = owner.MakeInstance(m, mat);
                // Texture and program variant are all that can differ between merged draws, so
                // together they make the batch key.
                var key = (tex, VariantOf(inst));
                if (!byTex.TryGetValue(key, out var list)) byTex[key] = list = new List<MergedVertex>();
                var mesh = m.Geometry;
                var model = inst.Model;
                // Follows the indices and writes a full vertex for each, so the result is drawn as
                // a plain triangle list.
                foreach (int i in mesh.Indices)
                {
                    var uv = mesh.UVs[i];
                    list.Add(new MergedVertex
                    {
                        Position = Vector3.Transform(mesh.Positions[i], model),
                        Normal = Vector3.TransformNormal(mesh.Normals[i], model),
                        Uv = uv,
                        Color = inst.Color,
                        Fx = inst.Fx,
                        UvXf = inst.Uv,
                    });
                }
            }
            foreach (var ((tex, variant), list) in byTex)
            {
                // Keys of earlier rebuilds stay in the dictionary with empty lists and need no
                // buffer.
                if (list.Count == 0) continue;
                // Uploads straight from the list's storage without a copy; the list must not grow
                // while the span is in use.
                var arr = CollectionsMarshal.AsSpan(list);
                uint vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(vao);
                uint vbo;
                fixed (MergedVertex* p = arr) vbo = Rlgl.LoadVertexBuffer(p, arr.Length * MergedVertex.Size, false);
                Rlgl.SetVertexAttribute(0, 3, GlFloat, false, MergedVertex.Size, 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(1, 3, GlFloat, false, MergedVertex.Size, 12);
                Rlgl.EnableVertexAttribute(1);
                Rlgl.SetVertexAttribute(2, 2, GlFloat, false, MergedVertex.Size, 24);
                Rlgl.EnableVertexAttribute(2);
                // Locations 7 to 9 are the per-instance inputs supplied per vertex. 3 to 6 stay
                // disabled, which lets DrawMerged feed the identity matrix as constants.
                Rlgl.SetVertexAttribute(7, 4, GlFloat, false, MergedVertex.Size, 32);
                Rlgl.EnableVertexAttribute(7);
                Rlgl.SetVertexAttribute(8, 4, GlFloat, false, MergedVertex.Size, 48);
                Rlgl.EnableVertexAttribute(8);
                Rlgl.SetVertexAttribute(9, 4, GlFloat, false, MergedVertex.Size, 64);
                Rlgl.EnableVertexAttribute(9);
                Rlgl.DisableVertexArray();
                _batches.Add((vao, vbo, list, tex, variant));
            }
        }

        public void Draw(WorldRenderer owner)
        {
            // Runs inside DrawMeshes after the opaque models, with the pass's shader state and
            // depth writes already set.
            foreach (var b in _batches)
            {
                owner.UseProgram(b.variant);
                owner.DrawMerged(b.vao, b.verts.Count, b.tex);
                if (owner._recordPass) owner.Floor!.AddMerged(CollectionsMarshal.AsSpan(b.verts), b.tex == 0 ? Rlgl.GetTextureIdDefault() : b.tex);
            }
        }

        /// <summary>
        /// Frees the GL objects but leaves the vertex lists, whose memory the next rebuild reuses.
        /// </summary>
        public void Dispose()
        {
            foreach (var b in _batches)
            {
                Rlgl.UnloadVertexBuffer(b.vbo);
                Rlgl.UnloadVertexArray(b.vao);
            }
            _batches.Clear();
        }
    }
}
