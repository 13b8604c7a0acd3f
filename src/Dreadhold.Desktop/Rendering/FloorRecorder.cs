/*
 * Records the draws of one frame into lists, uploads them once and replays them with minimal
 * shaders. Begin empties the lists; between BeginPass and EndPass the Add methods append world
 * draws to the open pass, while interface quads go to a list of their own. End uploads the
 * vertices and instances and sets Ready, after which Replay can run any number of times. Each draw
 * holds only offsets into the shared buffers, so the lists and the buffers must come from the same
 * recording. Uploading, replaying and disposing need the window's graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dreadhold.Desktop.Rendering;

/// <summary>
/// The field order is the GPU layout: Replay reads the matrix as four rows at bytes 0, 16, 32 and
/// 48 and the colour at 64. Moving or adding a field means changing those offsets and Size too.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct FloorInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>
    /// 64 bytes of matrix plus 16 of colour; used as the stride between instances and to size the
    /// upload.
    /// </summary>
    public const int Size = 80;
}

/// <summary>
/// The floor a frame is judged against: one frame's own draw list (cameras, viewports, meshes and
/// their instances, merged map geometry, world quads, the interface's quads and text) recorded as
/// the game drew it, then replayed as plainly as it can be drawn: unlit, the plainest shader, every
/// buffer static and uploaded once. What the game's frame costs beyond it is the backend's own.
/// </summary>
public sealed unsafe class FloorRecorder : IDisposable
{
    private const int GlFloat = 0x1406;

    private enum Kind { Instanced, Merged, Quads, Ui }

    /// <summary>
    /// A struct kept in lists, so changing a stored draw means copying it out and writing it back,
    /// as AddUiQuad does.
    /// </summary>
    private struct Draw
    {
        public Kind Kind;
        /// <summary>
        /// Borrowed, not owned: the mesh array must still exist when Replay runs, and Unload leaves
        /// it alone.
        /// </summary>
        public uint Vao;           // instanced and merged: the game's own static mesh arrays
        public int VertexCount;    // indices per instance for instanced; vertices for the rest
        public int First;          // first instance, or first vertex in the quad buffers
        public int Count;          // instances
        public uint Tex;
        /// <summary>
        /// Additive picks the blend of world quads. Straight picks that of interface quads: plain
        /// alpha when set, premultiplied alpha when not.
        /// </summary>
        public bool DepthTest, DepthWrite, Additive, Straight;
        public int Clip;           // interface scissor rectangle, or -1
    }

    /// <summary>
    /// One camera's draws. The rectangle serves both as the viewport and as the limit of the clear.
    /// </summary>
    private sealed class Pass
    {
        public int X, Y, W, H;
        public bool ClearColor, ClearDepth;
        public Raylib_cs.Color Background;
        public Matrix4x4 ViewProj;
        public readonly List<Draw> Draws = new();
    }

    private readonly List<Pass> _passes = new();
    /// <summary>
    /// Kept apart from the passes because the interface is drawn after all of them, with its own
    /// projection over the whole framebuffer.
    /// </summary>
    private readonly List<Draw> _ui = new();
    private readonly List<(int x, int y, int w, int h)> _clips = new();
    private readonly List<FloorInstance> _instances = new();
    private readonly List<QuadVertex> _quads = new();
    private readonly List<QuadVertex> _uiQuads = new();
    private readonly List<QuadVertex> _merged = new();
    private int _uiFbWidth, _uiFbHeight;
    /// <summary>
    /// Null outside a pass. It is set only while recording and End resets it, so the world Add
    /// methods test it alone and need no check of Recording.
    /// </summary>
    private Pass? _pass;

    private Shader _meshShader, _quadShader;
    private int _mViewProj, _mTex, _qViewProj, _qTex;
    /// <summary>
    /// Zero means not created, which is what Unload tests before freeing.
    /// </summary>
    private uint _instanceVbo, _quadVao, _quadVbo, _uiVao, _uiVbo, _mergedVao, _mergedVbo;

    /// <summary>True while the frame being drawn is written down.</summary>
    public bool Recording { get; private set; }
    /// <summary>True once a frame has been recorded and uploaded.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// Replay issues one draw call for each entry, so this is also its number of draw calls, clears
    /// aside.
    /// </summary>
    public int DrawCount => _ui.Count + _passes.Sum(p => p.Draws.Count);

    /// <summary>
    /// Buffers of the previous recording stay allocated until End replaces them, but Ready is false
    /// at once, so Replay draws nothing in between.
    /// </summary>
    public void Begin()
    {
        _passes.Clear(); _ui.Clear(); _clips.Clear(); _instances.Clear(); _quads.Clear(); _uiQuads.Clear(); _merged.Clear();
        Recording = true;
        Ready = false;
    }

    internal void BeginPass(int x, int y, int w, int h, bool clearColor, bool clearDepth, Raylib_cs.Color background, Matrix4x4 viewProj)
    {
        if (!Recording) return;
        _pass = new Pass { X = x, Y = y, W = w, H = h, ClearColor = clearColor, ClearDepth = clearDepth, Background = background, ViewProj = viewProj };
        _passes.Add(_pass);
    }

    internal void EndPass() => _pass = null;

    /// <summary>
    /// First is taken before the instances are appended. With 3 instances already stored, a draw of
    /// 5 gets First 3 and Count 5, and the next one starts at 8.
    /// </summary>
    internal void AddInstanced(uint vao, int vertexCount, uint tex, ReadOnlySpan<MeshInstance> instances, bool depthTest, bool depthWrite)
    {
        if (_pass == null) return;
        _pass.Draws.Add(new Draw { Kind = Kind.Instanced, Vao = vao, VertexCount = vertexCount, First = _instances.Count, Count = instances.Length, Tex = tex, DepthTest = depthTest, DepthWrite = depthWrite, Clip = -1 });
        foreach (ref readonly var i in instances) _instances.Add(new FloorInstance { Model = i.Model, Color = i.Color });
    }

    internal void AddMerged(ReadOnlySpan<MergedVertex> vertices, uint tex)
    {
        if (_pass == null) return;
        // A copy of its own: the game rebuilds its merged buffers when the map changes.
        _pass.Draws.Add(new Draw { Kind = Kind.Merged, First = _merged.Count, VertexCount = vertices.Length, Tex = tex, DepthTest = true, DepthWrite = true, Clip = -1 });
        // Converted to the quad vertex type so that one upload method serves all three vertex
        // lists.
        foreach (ref readonly var v in vertices) _merged.Add(new QuadVertex { Position = v.Position, Uv = v.Uv, Color = v.Color });
    }

    internal void AddQuads(ReadOnlySpan<QuadVertex> vertices, uint tex, bool additive, bool depthTest)
    {
        if (_pass == null) return;
        // DepthWrite stays false; Replay draws world quads with depth writes off, so they are
        // hidden by meshes but don't hide each other.
        _pass.Draws.Add(new Draw { Kind = Kind.Quads, First = _quads.Count, VertexCount = vertices.Length, Tex = tex, Additive = additive, DepthTest = depthTest, Clip = -1 });
        foreach (ref readonly var v in vertices) _quads.Add(v);
    }

    /// <summary>One interface quad as the interface emitted it (framebuffer pixels, y down; colour already blended as it will be).</summary>
    internal void AddUiQuad(uint tex, bool straight, int clip, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, Vector4 color)
    {
        if (!Recording) return;
        int n = _ui.Count;
        // Joins the quad to the previous draw when texture, blend and clip all match; ten such
        // quads become one draw of 60 vertices. Only the last draw is considered, since joining an
        // earlier one would change the order of painting. The vertices stay contiguous because
        // this method alone appends to the list.
        if (n > 0 && _ui[n - 1].Tex == tex && _ui[n - 1].Straight == straight && _ui[n - 1].Clip == clip)
        {
            var d = _ui[n - 1]; d.VertexCount += 6; _ui[n - 1] = d;
        }
        else _ui.Add(new Draw { Kind = Kind.Ui, First = _uiQuads.Count, VertexCount = 6, Tex = tex, Straight = straight, Clip = clip });
        QuadVertex V(Vector2 p, Vector2 t) => new() { Position = new Vector3(p, 0), Uv = t, Color = color };
        // rlgl's quads run p0 p1 p2 p3; two triangles of them.
        _uiQuads.Add(V(p0, t0)); _uiQuads.Add(V(p1, t1)); _uiQuads.Add(V(p2, t2));
        _uiQuads.Add(V(p0, t0)); _uiQuads.Add(V(p2, t2)); _uiQuads.Add(V(p3, t3));
    }

    /// <summary>
    /// Returns the index that AddUiQuad takes as its clip. The rectangle goes to the scissor call
    /// unchanged, so its y counts up from the bottom of the framebuffer, unlike the quads' y. Equal
    /// rectangles added twice get different indices and so split draws.
    /// </summary>
    internal int AddUiClip(int x, int y, int w, int h)
    {
        _clips.Add((x, y, w, h));
        return _clips.Count - 1;
    }

    internal void SetUiFramebuffer(int w, int h) { _uiFbWidth = w; _uiFbHeight = h; }

    /// <summary>Stops recording and uploads everything once.</summary>
    public void End()
    {
        if (!Recording) return;
        Recording = false;
        _pass = null;
        if (_meshShader.Id == 0) LoadShaders();
        // Frees the previous recording's buffers before their handles are overwritten below.
        Unload();
        var inst = CollectionsMarshal.AsSpan(_instances);
        // The span reads the list's own storage, so the list must not grow during the upload. An
        // empty list pins as a null pointer, and room for one element is reserved instead of a
        // zero-sized buffer.
        fixed (FloorInstance* p = inst) _instanceVbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, inst.Length) * FloorInstance.Size, false);
        (_quadVao, _quadVbo) = UploadQuads(CollectionsMarshal.AsSpan(_quads));
        (_uiVao, _uiVbo) = UploadQuads(CollectionsMarshal.AsSpan(_uiQuads));
        (_mergedVao, _mergedVbo) = UploadQuads(CollectionsMarshal.AsSpan(_merged), meshLayout: true);
        Ready = true;

    }

    /// <summary>
    /// Vertex data is position at byte 0, texture coordinates at 12 and colour at 20; only the
    /// attribute slots differ. Quads use slots 0, 1 and 2, the mesh layout 0, 2 and 7, leaving 3 to
    /// 6 for the model matrix. The array is bound before the buffer is made because the attribute
    /// calls record the currently bound buffer into it.
    /// </summary>
    private static (uint vao, uint vbo) UploadQuads(Span<QuadVertex> verts, bool meshLayout = false)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (QuadVertex* p = verts) vbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, verts.Length) * QuadVertex.Size, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, QuadVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        uint uvAt = meshLayout ? 2u : 1u, colorAt = meshLayout ? 7u : 2u;
        Rlgl.SetVertexAttribute(uvAt, 2, GlFloat, false, QuadVertex.Size, 12);
        Rlgl.EnableVertexAttribute(uvAt);
        Rlgl.SetVertexAttribute(colorAt, 4, GlFloat, false, QuadVertex.Size, 20);
        Rlgl.EnableVertexAttribute(colorAt);
        Rlgl.DisableVertexArray();
        return (vao, vbo);
    }

    private void LoadShaders()
    {
        _meshShader = Raylib.LoadShaderFromMemory(Shaders.FloorMeshVertex, Shaders.FloorFragment);
        _quadShader = Raylib.LoadShaderFromMemory(Shaders.QuadVertex, Shaders.FloorFragment);
        _mViewProj = Raylib.GetShaderLocation(_meshShader, "uViewProj");
        _mTex = Raylib.GetShaderLocation(_meshShader, "uTex");
        _qViewProj = Raylib.GetShaderLocation(_quadShader, "uViewProj");
        _qTex = Raylib.GetShaderLocation(_quadShader, "uTex");
    }

    /// <summary>Draws the recorded frame into the current target (call between BeginDrawing and EndDrawing, after the bars' clear).</summary>
    public void Replay()
    {
        if (!Ready) return;
        // Sends out what rlgl has queued so far, so that it lands beneath the replay and isn't
        // drawn with the state set below.
        Rlgl.DrawRenderBatchActive();
        int slot = 0;
        foreach (var pass in _passes)
        {
            Rlgl.Viewport(pass.X, pass.Y, pass.W, pass.H);
            if (pass.ClearColor || pass.ClearDepth)
            {
                // A viewport doesn't limit a clear, so the scissor confines it to this pass's
                // rectangle. The clear call covers colour and depth together; masking colour off
                // keeps the existing picture when only depth is wanted.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(pass.X, pass.Y, pass.W, pass.H);
                Rlgl.ClearColor(pass.Background.R, pass.Background.G, pass.Background.B, 255);
                if (!pass.ClearColor) Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableScissorTest();
            }
            // System.Numerics keeps translation in the fourth row, while raylib's matrix layout
            // expects it in the fourth column.
            var vp = Matrix4x4.Transpose(pass.ViewProj);
            // Meshes first, as the game draws them, then the quads over them.
            Rlgl.EnableShader(_meshShader.Id);
            Rlgl.SetUniformMatrix(_mViewProj, vp);
            Rlgl.SetUniform(_mTex, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            foreach (var d in pass.Draws)
            {
                if (d.Kind == Kind.Quads) continue;
                if (d.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                if (d.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                Rlgl.EnableVertexArray(d.Kind == Kind.Merged ? _mergedVao : d.Vao);
                // Texture 0 stands for no texture here; rlgl's default white one leaves the vertex
                // or instance colour unchanged.
                Rlgl.EnableTexture(d.Tex == 0 ? Rlgl.GetTextureIdDefault() : d.Tex);
                if (d.Kind == Kind.Merged)
                {
                    // Merged vertices carry no model matrix, yet the shader reads one from slots 3
                    // to 6. Those arrays are not enabled in the merged layout, so constant
                    // identity rows are supplied: r = 1 gives (0, 1, 0, 0).
                    for (int r = 0; r < 4; r++)
                    {
                        var row = new Vector4(r == 0 ? 1 : 0, r == 1 ? 1 : 0, r == 2 ? 1 : 0, r == 3 ? 1 : 0);
                        Rlgl.SetVertexAttributeDefault(3 + r, &row, (int)ShaderAttributeDataType.Vec4, 4);
                    }
                    Rlgl.DrawVertexArray(d.First, d.VertexCount);
                    continue;
                }
                // All instances share one buffer, so each draw points slots 3 to 7 at its own
                // first instance. With First 3, slot 5 (a = 2) starts at 3 * 80 + 2 * 16 = byte
                // 272. A divisor of 1 advances them per instance, not per vertex. The pointers are
                // stored in the game's own mesh array, so its next user must set them again.
                Rlgl.EnableVertexBuffer(_instanceVbo);
                for (uint a = 0; a < 5; a++)
                {
                    Rlgl.SetVertexAttribute(3 + a, 4, GlFloat, false, FloorInstance.Size, d.First * FloorInstance.Size + (int)a * 16);
                    Rlgl.EnableVertexAttribute(3 + a);
                    Rlgl.SetVertexAttributeDivisor(3 + a, 1);
                }
                Rlgl.DrawVertexArrayElementsInstanced(0, d.VertexCount, null, d.Count);
            }
            Rlgl.EnableDepthMask();
            Rlgl.DisableVertexArray();
            // Back to culling back faces, then culling off, so quads show whichever way they wind.
            Rlgl.SetCullFace(1);
            Rlgl.DisableBackfaceCulling();

            Rlgl.EnableShader(_quadShader.Id);
            Rlgl.SetUniformMatrix(_qViewProj, vp);
            Rlgl.SetUniform(_qTex, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.EnableVertexArray(_quadVao);
            Rlgl.DisableDepthMask();
            foreach (var d in pass.Draws)
            {
                if (d.Kind != Kind.Quads) continue;
                if (d.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                Rlgl.SetBlendMode(d.Additive ? BlendMode.Additive : BlendMode.Alpha);
                // Bound again after the blend change, which may flush rlgl's batch and drop both
                // bindings.
                Rlgl.EnableShader(_quadShader.Id);
                Rlgl.EnableVertexArray(_quadVao);
                Rlgl.EnableTexture(d.Tex);
                Rlgl.DrawVertexArray(d.First, d.VertexCount);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            // Depth writes must be on again before the next pass, as a depth clear has no effect
            // while they are masked.
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.DisableVertexArray();
        }

        // The interface: framebuffer pixels, y down.
        if (_ui.Count > 0)
        {
            Rlgl.Viewport(0, 0, _uiFbWidth, _uiFbHeight);
            // Bottom is the height and top is 0, which turns y downwards: pixel (0, 0) maps to the
            // upper left corner.
            var ortho = Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, _uiFbWidth, _uiFbHeight, 0, -1, 1));
            Rlgl.EnableShader(_quadShader.Id);
            Rlgl.SetUniformMatrix(_qViewProj, ortho);
            Rlgl.SetUniform(_qTex, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.EnableVertexArray(_uiVao);
            Rlgl.DisableDepthTest();
            // Tracks the scissor state in force, starting from off, so it is changed only when the
            // clip index changes.
            int clip = -1;
            foreach (var d in _ui)
            {
                if (d.Clip != clip)
                {
                    clip = d.Clip;
                    if (clip < 0) Rlgl.DisableScissorTest();
                    else { var c = _clips[clip]; Rlgl.EnableScissorTest(); Rlgl.Scissor(c.x, c.y, c.w, c.h); }
                }
                // A blend change flushes rlgl's batch, which may unbind the program and the array.
                Rlgl.SetBlendMode(d.Straight ? BlendMode.Alpha : BlendMode.AlphaPremultiply);
                Rlgl.EnableShader(_quadShader.Id);
                Rlgl.EnableVertexArray(_uiVao);
                Rlgl.EnableTexture(d.Tex);
                Rlgl.DrawVertexArray(d.First, d.VertexCount);
            }
            if (clip >= 0) Rlgl.DisableScissorTest();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
        // Restores the full viewport for whatever is drawn after the replay.
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>
    /// Frees what UploadQuads and End created, not the game's meshes or textures. Zeroing the
    /// handles makes a second call harmless.
    /// </summary>
    private void Unload()
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        if (_quadVbo != 0) Rlgl.UnloadVertexBuffer(_quadVbo);
        if (_quadVao != 0) Rlgl.UnloadVertexArray(_quadVao);
        if (_uiVbo != 0) Rlgl.UnloadVertexBuffer(_uiVbo);
        if (_uiVao != 0) Rlgl.UnloadVertexArray(_uiVao);
        if (_mergedVbo != 0) Rlgl.UnloadVertexBuffer(_mergedVbo);
        if (_mergedVao != 0) Rlgl.UnloadVertexArray(_mergedVao);
        _instanceVbo = _quadVbo = _quadVao = _uiVbo = _uiVao = _mergedVbo = _mergedVao = 0;
    }

    public void Dispose()
    {
        Unload();
        if (_meshShader.Id != 0) Raylib.UnloadShader(_meshShader);
        if (_quadShader.Id != 0) Raylib.UnloadShader(_quadShader);
        // Clearing the ids stops a second Dispose from unloading them again, and a later End would
        // load the shaders anew.
        _meshShader = _quadShader = default;
        Ready = false;
    }
}
