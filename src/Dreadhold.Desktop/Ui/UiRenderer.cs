using System.Numerics;
using Dreadhold.Desktop.Rendering;
using Dreadhold.Platform;
using Raylib_cs;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using PlatformRect = Dreadhold.Platform.Rect;

namespace Dreadhold.Desktop.Ui;

/// <summary>What a drawer of another kind of component (particles, armatures) gets when its object lies under a canvas.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(Matrix3x2 toCanvas, PlatformRect localRect, float alpha, float scale, Rectangle viewport)
    {
        ToCanvas = toCanvas;
        LocalRect = localRect;
        Alpha = alpha;
        Scale = scale;
        Viewport = viewport;
    }

    /// <summary>The object's own space to canvas units.</summary>
    public Matrix3x2 ToCanvas { get; }
    public PlatformRect LocalRect { get; }
    /// <summary>Product of the fading groups above it.</summary>
    public float Alpha { get; }
    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }
    public Rectangle Viewport { get; }

    /// <summary>A canvas point in the drawing's pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(Viewport.X + canvas.X * Scale, Viewport.Y + Viewport.Height - canvas.Y * Scale);

    public Vector2 LocalToScreen(Vector2 local) => CanvasToScreen(Vector2.Transform(local, ToCanvas));
}

/// <summary>
/// Draws every canvas of the live scenes into a viewport, by sort order and siblings in child
/// order: images (plain, sliced, filled horizontally or radially, painted sprites), texts in
/// DejaVu Sans at the pixel size they are drawn at, colour tags, fading, clipping of scroll
/// views, and the interface's material looks (blinking mana pieces, a glowing copies bar, a
/// filled path segment). Call after the 3D pass, within the frame's drawing; the viewport is in
/// framebuffer pixels of the current target, origin top left.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private UiAtlas? _atlas;
    private GlyphBitmaps? _glyphs;
    private SpriteCache? _sprites;
    private Engine? _engine;
    private bool _prepareScene = true;
    private bool _drawnOnce;
    private readonly Dictionary<Type, Action<Component, UiDrawContext>> _drawers = new();
    private readonly List<Vector2> _poly = new();
    private readonly HashSet<int> _codepoints = new();

    // Per draw.
    private Rectangle _viewport;
    private float _scale;
    private int _texture = -2;
    private int _clip = -2;
    private UiFrame? _frame;
    private float _time;

    /// <summary>Texture switches, clip changes and foreign drawers in the last draw: an upper bound of its draw calls.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastQuads { get; private set; }
    public int GlyphSizes => _glyphs?.SetCount ?? 0;
    public int AtlasPages => _atlas?.PageCount ?? 0;

    /// <summary>The world renderer's sprite textures, which photograph model sprites (card art, portraits).</summary>
    public SpriteTextures? ModelSprites
    {
        get => _modelSprites;
        set
        {
            _modelSprites = value;
            if (_sprites != null) _sprites.External = value;
        }
    }

    private SpriteTextures? _modelSprites;
    private bool _straightBlend;

    /// <summary>When set and recording, the quads of the draw are written down for the floor.</summary>
    public FloorRecorder? Floor { get; set; }
    private bool _record;
    private int _floorClip = -1;

    /// <summary>Draws components of another kind under a canvas in the canvas's order.</summary>
    public void RegisterDrawer<T>(Action<T, UiDrawContext> draw) where T : Component =>
        _drawers[typeof(T)] = (c, ctx) => draw((T)c, ctx);

    /// <summary>The desktop host's overlay hook.</summary>
    public void Draw(Engine engine, ViewportLayout viewport) =>
        Draw(engine, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height));

    /// <summary>Draws the interface of the engine's live scenes into a viewport of the current render target (framebuffer pixels, origin top left).</summary>
    public void Draw(Engine engine, Rectangle viewport)
    {
        LastDrawCalls = 0;
        LastQuads = 0;
        var ui = engine.TryService<UiSystem>();
        if (ui == null || viewport.Width <= 0 || viewport.Height <= 0) return;
        var previous = Engine.HasCurrent ? Engine.Current : null;
        engine.MakeCurrent();
        try
        {
            Bind(engine);
            _viewport = viewport;
            _scale = viewport.Width / Canvas.ReferenceWidth;
            _time = (float)engine.TimeState.UnscaledElapsedTime;
            if (_atlas!.PageCount > 4) ClearCaches();
            // Not before the very first frame: that one shows as soon as the window is open, its own
            // texts and images prepared as they are drawn; the rest of the scene follows on the next.
            if (_prepareScene && _drawnOnce) { PrepareLive(engine); _prepareScene = false; }
            _drawnOnce = true;

            ui.UpdateLayout();
            _frame = ui.BuildFrame();
            PhotographNewModels();
            _texture = -2;
            _clip = -2;
            _straightBlend = false;
            Rlgl.DrawRenderBatchActive();
            // Framebuffer pixels whatever the window's DPI scale: our own projection, restored after.
            // rlgl's framebuffer size is only kept right inside a texture target; the window's is the render size.
            bool window = Rlgl.GetActiveFramebuffer() == 0;
            int fbw = window ? Raylib.GetRenderWidth() : Rlgl.GetFramebufferWidth();
            _fbHeight = window ? Raylib.GetRenderHeight() : Rlgl.GetFramebufferHeight();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            Rlgl.Viewport(0, 0, fbw, _fbHeight);
            _record = Floor is { Recording: true };
            _floorClip = -1;
            if (_record) Floor!.SetUiFramebuffer(fbw, _fbHeight);
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, fbw, _fbHeight, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var layer in _frame.Layers)
                for (int i = layer.Start; i < layer.Start + layer.Count; i++)
                    DrawNode(_frame.Nodes[i]);
            UploadIfDirty();
            Rlgl.DrawRenderBatchActive();
            if (_clip >= 0) Rlgl.DisableScissorTest();
            _record = false;
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Rasterizes the glyphs and sprites of every text and image of the live scenes (shown or not) at this viewport's scale.</summary>
    public void PrepareScene(Engine engine, Rectangle viewport)
    {
        Bind(engine);
        _scale = viewport.Width / Canvas.ReferenceWidth;
        PrepareLive(engine);
        _prepareScene = false;
    }

    private void Bind(Engine engine)
    {
        if (_engine == engine && _atlas != null) return;
        if (_engine != null) _engine.Scenes.SceneActivated -= OnSceneActivated;
        _engine = engine;
        engine.Scenes.SceneActivated += OnSceneActivated;
        _atlas ??= new UiAtlas();
        _glyphs = new GlyphBitmaps(UiFonts.Of(engine));
        _sprites?.Clear();
        _sprites = new SpriteCache(_atlas, _glyphs, TextLayoutEngine.Of(engine)) { External = _modelSprites };
        _prepareScene = true;
    }

    private void OnSceneActivated(Scene _) => _prepareScene = true;

    // Model photos taken in the middle of the pass come out empty (the pass's GL state leaks into
    // the offscreen one), so, as the world renderer does for its sprites, pictures an image took on
    // since the last frame are photographed before drawing starts.
    private void PhotographNewModels()
    {
        if (_modelSprites == null) return;
        foreach (var layer in _frame!.Layers)
            for (int i = layer.Start; i < layer.Start + layer.Count; i++)
            {
                var comps = _frame.Nodes[i].Object.Components;
                for (int c = 0; c < comps.Count; c++)
                    if (comps[c] is Image { Sprite: { Model: not null } sprite }) _sprites!.Get(sprite, _scale);
            }
    }

    private void ClearCaches()
    {
        _sprites!.Clear();
        _glyphs!.Clear();
        _atlas!.Clear();
    }

    private void PrepareLive(Engine engine)
    {
        var texts = new List<Text>();
        var images = new List<Image>();
        foreach (var scene in new[] { engine.Scenes.Active, engine.Scenes.Survivors })
            foreach (var root in scene.RootObjects)
            {
                root.CollectInChildren(texts, includeInactive: true);
                root.CollectInChildren(images, includeInactive: true);
            }
        var sizes = new HashSet<(bool, int)>();
        foreach (var t in texts)
        {
            int px = Math.Max(1, (int)MathF.Round(t.FontSize * _scale));
            sizes.Add((t.Bold, px));
            var cps = RichText.Strip(t.Value).EnumerateRunes().Select(r => r.Value).Where(c => c >= 32);
            _glyphs!.Ensure(t.Bold, px, cps);
        }
        // Digits and the rest of ASCII come and go in counters and timers.
        foreach (var (bold, px) in sizes) _glyphs!.Ensure(bold, px, Enumerable.Range(32, 95));
        foreach (var img in images)
            if (img.Sprite != null) _sprites!.Get(img.Sprite, _scale);
        foreach (var (bold, px) in sizes)
            foreach (var cp in Enumerable.Range(32, 95))
                PlaceGlyph(_glyphs!.Get(bold, px, cp));
        _atlas!.Upload();
    }

    private void DrawNode(in UiNode node)
    {
        if (node.Alpha <= 0.002f) return;
        var comps = node.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image img:
                    SetClip(node.Clip);
                    DrawImage(node, img);
                    break;
                case Text text:
                    SetClip(node.Clip);
                    DrawText(node, text);
                    break;
                case ParticleSystem ps when !_drawers.ContainsKey(typeof(ParticleSystem)):
                    SetClip(node.Clip);
                    DrawParticles(node, ps);
                    break;
                default:
                    if (_drawers.TryGetValue(c.GetType(), out var drawer))
                    {
                        SetClip(node.Clip);
                        UploadIfDirty();
                        Rlgl.DrawRenderBatchActive();
                        Raylib.BeginBlendMode(BlendMode.Alpha);
                        try { drawer(c, new UiDrawContext(node.ToCanvas, node.LocalRect, node.Alpha, _scale, _viewport)); }
                        catch (Exception ex) { Log.Debug($"Drawing {c} failed: {ex.Message}"); }
                        Rlgl.DrawRenderBatchActive();
                        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                        _straightBlend = false;
                        _texture = -2;
                        LastDrawCalls++;
                    }
                    break;
            }
        }
    }

    // ---- Images ----

    private void DrawImage(in UiNode node, Image img)
    {
        var color = img.DrawColor;
        color = color.WithAlpha(color.A * node.Alpha);
        if (color.A <= 0.002f) return;
        var r = node.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;

        var entry = img.Sprite != null ? _sprites!.Get(img.Sprite, _scale) : null;
        UploadIfDirty();
        var mat = img.Material;
        float pathFill = -1;
        if (mat != null)
        {
            if (mat.GetFloat(MaterialProps.ManaBlink) >= 0.5f)
            {
                // The mana bar's full state: a steady pulse towards white.
                float k = 0.5f + 0.5f * MathF.Sin(_time * MathF.PI * 4f);
                color = new Color(color.R + (1 - color.R) * 0.55f * k, color.G + (1 - color.G) * 0.55f * k, color.B + (1 - color.B) * 0.55f * k, color.A);
            }
            if (mat.GetFloat(MaterialProps.CopiesGlow) >= 0.5f)
            {
                float k = 0.5f + 0.5f * MathF.Sin(_time * MathF.PI * 2.5f);
                var halo = new PlatformRect(r.X - 8, r.Y - 8, r.Width + 16, r.Height + 16);
                var glow = new Color(1f, 0.85f, 0.3f, 0.65f * k * node.Alpha);
                DrawSpriteRect(node.ToCanvas, entry, halo, halo, glow, additive: true);
            }
            if (mat.HasFloat(MaterialProps.PathFill)) pathFill = MathUtil.Clamp01(mat.GetFloat(MaterialProps.PathFill));
        }

        if (pathFill >= 0 && img.Type != ImageType.Filled)
        {
            // A path segment: dim where it is not yet filled, the image's colour where it is.
            var dim = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f, color.A * 0.8f);
            DrawSpriteRect(node.ToCanvas, entry, r, r, dim);
            if (pathFill > 0)
            {
                var part = FillGeometry.Linear(r, pathFill, FillMethod.Horizontal, FillOrigin.Left);
                DrawSpriteRect(node.ToCanvas, entry, r, part, color);
            }
            return;
        }

        switch (img.Type)
        {
            case ImageType.Sliced when entry != null && img.Sprite != null && !img.Sprite.Border.IsEmpty:
                DrawSliced(node.ToCanvas, entry, img.Sprite, r, color);
                break;
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                FillGeometry.RadialPolygon(r, img.FillAmount, img.FillOrigin, img.FillClockwise, _poly);
                for (int i = 1; i + 1 < _poly.Count; i++)
                {
                    var a = _poly[0]; var b = _poly[i]; var c = _poly[i + 1];
                    Emit(node.ToCanvas, entry, r, a, b, c, c, color, false);
                }
                break;
            case ImageType.Filled:
                if (img.FillAmount <= 0) break;
                DrawSpriteRect(node.ToCanvas, entry, r, FillGeometry.Linear(r, img.FillAmount, img.FillMethod, img.FillOrigin), color);
                break;
            default:
                DrawSpriteRect(node.ToCanvas, entry, r, r, color);
                break;
        }
    }

    /// <summary>Draws part of a rectangle (in its own space) with the matching part of the sprite.</summary>
    private void DrawSpriteRect(Matrix3x2 m, SpriteCache.Entry? entry, PlatformRect full, PlatformRect part, Color color, bool additive = false)
    {
        if (part.Width <= 0 || part.Height <= 0) return;
        Emit(m, entry, full,
            new Vector2(part.XMin, part.YMax), new Vector2(part.XMin, part.YMin),
            new Vector2(part.XMax, part.YMin), new Vector2(part.XMax, part.YMax), color, additive);
    }

    private void DrawSliced(Matrix3x2 m, SpriteCache.Entry entry, Sprite sprite, PlatformRect r, Color color)
    {
        var b = sprite.Border;
        float l = b.Left, rt = b.Right, bt = b.Bottom, tp = b.Top;
        // Borders shrink together when the rectangle is smaller than they are.
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (bt + tp > r.Height && bt + tp > 0) { float k = r.Height / (bt + tp); bt *= k; tp *= k; }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bt, r.YMax - tp, r.YMax };
        float du = entry.U1 - entry.U0, dv = entry.V1 - entry.V0;
        Span<float> us = stackalloc float[] { entry.U0, entry.U0 + du * b.Left / sprite.Width, entry.U1 - du * b.Right / sprite.Width, entry.U1 };
        Span<float> vs = stackalloc float[] { entry.V1, entry.V1 - dv * b.Bottom / sprite.Height, entry.V0 + dv * b.Top / sprite.Height, entry.V0 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                EmitUv(entry.Page, entry,
                    Screen(m, new Vector2(xs[xi], ys[yi + 1])), new Vector2(us[xi], vs[yi + 1]),
                    Screen(m, new Vector2(xs[xi], ys[yi])), new Vector2(us[xi], vs[yi]),
                    Screen(m, new Vector2(xs[xi + 1], ys[yi])), new Vector2(us[xi + 1], vs[yi]),
                    Screen(m, new Vector2(xs[xi + 1], ys[yi + 1])), new Vector2(us[xi + 1], vs[yi + 1]),
                    color, false);
            }
    }

    /// <summary>A quad of four points in a rectangle's own space, textured by where they lie in it.</summary>
    private void Emit(Matrix3x2 m, SpriteCache.Entry? entry, PlatformRect full, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, bool additive)
    {
        EmitUv(entry?.Page ?? -1, entry,
            Screen(m, a), Uv(entry, full, a), Screen(m, b), Uv(entry, full, b),
            Screen(m, c), Uv(entry, full, c), Screen(m, d), Uv(entry, full, d), color, additive);
    }

    private static Vector2 Uv(SpriteCache.Entry? e, PlatformRect full, Vector2 p)
    {
        if (e == null) return new Vector2(UiAtlas.WhiteUv.u, UiAtlas.WhiteUv.v);
        float fx = (p.X - full.X) / full.Width, fy = (p.Y - full.Y) / full.Height;
        return new Vector2(e.U0 + (e.U1 - e.U0) * fx, e.V1 - (e.V1 - e.V0) * fy);
    }

    // ---- Particles under a canvas ----

    private static readonly Sprite s_dot = new("UI_ParticleDot", 32, 32, p => p.Circle(new Vector2(16, 16), 15, Color.White));

    /// <summary>Particles in canvas units: world-space ones where they are (world positions under a canvas are canvas units), local ones through their object.</summary>
    private void DrawParticles(in UiNode node, ParticleSystem ps)
    {
        if (ps.ParticleCount == 0) return;
        var entry = _sprites!.Get(ps.Sprite ?? s_dot, _scale);
        UploadIfDirty();
        var m = node.ToCanvas;
        float localScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        bool world = ps.SimulationSpace == ParticleSpace.World;
        foreach (ref readonly var p in ps.Particles)
        {
            var c = world ? new Vector2(p.Position.X, p.Position.Y) : Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), m);
            float h = ps.SizeAt(p) * 0.5f * (world ? 1f : localScale);
            var col = ps.ColorAt(p);
            col = col.WithAlpha(col.A * node.Alpha);
            var box = new PlatformRect(c.X - h, c.Y - h, 2 * h, 2 * h);
            DrawSpriteRect(Matrix3x2.Identity, entry, box, box, col, ps.Additive);
        }
    }

    // ---- Text ----

    private void DrawText(in UiNode node, Text text)
    {
        var layout = text.GetLayout();
        if (layout.Glyphs.Count == 0) return;
        var color = text.DrawColor;
        float alpha = color.A * node.Alpha;
        if (alpha <= 0.002f) return;
        color = color.WithAlpha(alpha);

        var m = node.ToCanvas;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float ms = MathF.Sqrt(MathF.Abs(det));
        if (ms < 1e-4f) return;
        float exact = text.FontSize * _scale * ms;
        bool unscaled = MathF.Abs(ms - 1f) < 0.01f;
        int px = PickPixels(exact, unscaled);
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0;

        // Rasterize what this text lacks in one go per face.
        for (int face = 0; face < 2; face++)
        {
            _codepoints.Clear();
            foreach (var g in layout.Glyphs)
                if (g.Bold == (face == 1) && g.Codepoint != ' ') _codepoints.Add(g.Codepoint);
            if (_codepoints.Count > 0) _glyphs!.Ensure(face == 1, px, _codepoints);
        }
        foreach (var g in layout.Glyphs)
            if (g.Codepoint != ' ') PlaceGlyph(_glyphs!.Get(g.Bold, px, g.Codepoint));
        UploadIfDirty();

        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint == ' ') continue;
            var bmp = _glyphs!.Get(g.Bold, px, g.Codepoint);
            if (bmp == null || bmp.Width == 0 || !bmp.InAtlas) continue;
            var (_, rasterEm) = _glyphs.LoadSizeFor(g.Bold, px);
            float unitsPerPixel = text.FontSize / rasterEm;   // local units per bitmap pixel as drawn at 'exact'
            float q = exact / rasterEm;
            var tint = g.Tagged ? g.Color.WithAlpha(g.Color.A * alpha) : color;
            var reg = bmp.Region;
            float u0 = reg.X / (float)UiAtlas.PageSize, v0 = reg.Y / (float)UiAtlas.PageSize;
            float u1 = (reg.X + reg.Width) / (float)UiAtlas.PageSize, v1 = (reg.Y + reg.Height) / (float)UiAtlas.PageSize;
            if (axisAligned && MathF.Abs(q - 1f) < 0.03f)
            {
                // Pixel-aligned: the pen snaps to a whole pixel and the bitmap maps one to one.
                var pen = Screen(m, new Vector2(g.X, g.Baseline));
                float x0 = MathF.Round(pen.X) + bmp.OffsetX, y0 = MathF.Round(pen.Y) + bmp.Top;
                float x1 = x0 + bmp.Width, y1 = y0 + bmp.Height;
                EmitUv(reg.Page, null, new Vector2(x0, y0), new Vector2(u0, v0), new Vector2(x0, y1), new Vector2(u0, v1),
                    new Vector2(x1, y1), new Vector2(u1, v1), new Vector2(x1, y0), new Vector2(u1, v0), tint, false);
                continue;
            }
            float lx0 = g.X + bmp.OffsetX * unitsPerPixel, lx1 = lx0 + bmp.Width * unitsPerPixel;
            float ly0 = g.Baseline - bmp.Top * unitsPerPixel, ly1 = ly0 - bmp.Height * unitsPerPixel;
            EmitUv(reg.Page, null,
                Screen(m, new Vector2(lx0, ly0)), new Vector2(u0, v0), Screen(m, new Vector2(lx0, ly1)), new Vector2(u0, v1),
                Screen(m, new Vector2(lx1, ly1)), new Vector2(u1, v1), Screen(m, new Vector2(lx1, ly0)), new Vector2(u1, v0), tint, false);
        }
    }

    /// <summary>Static text at its exact pixel size; scaled or animated text at sizes a few percent apart, so few sizes get made.</summary>
    internal static int PickPixels(float exact, bool unscaled)
    {
        if (unscaled || exact <= 20f) return Math.Max(1, (int)MathF.Round(exact));
        const float step = 1.06f;
        float k = MathF.Round(MathF.Log(exact) / MathF.Log(step));
        return Math.Max(1, (int)MathF.Round(MathF.Pow(step, k)));
    }

    private void PlaceGlyph(GlyphBitmap? bmp)
    {
        if (bmp == null || bmp.InAtlas || bmp.Width == 0) return;
        if (!_atlas!.TryAllocate(bmp.Width, bmp.Height, out var region)) return;
        _atlas.WriteCoverage(region, bmp.Coverage);
        bmp.Region = region;
        bmp.InAtlas = true;
    }

    // ---- Emitting ----

    private Vector2 Screen(Matrix3x2 m, Vector2 local)
    {
        var c = Vector2.Transform(local, m);
        return new Vector2(_viewport.X + c.X * _scale, _viewport.Y + _viewport.Height - c.Y * _scale);
    }

    // New glyphs and sprites must reach the GPU before the batch that uses them is drawn.
    private void UploadIfDirty()
    {
        if (_atlas!.IsDirty) _atlas.Upload();
    }

    private void SetClip(int clip)
    {
        if (clip == _clip) return;
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        _texture = -2;
        LastDrawCalls++;
        _floorClip = -1;
        if (clip < 0) { Rlgl.DisableScissorTest(); return; }
        var r = _frame!.Clips[clip];
        int x0 = (int)MathF.Round(_viewport.X + r.XMin * _scale);
        int x1 = (int)MathF.Round(_viewport.X + r.XMax * _scale);
        int y0 = (int)MathF.Round(_viewport.Y + _viewport.Height - r.YMax * _scale);
        int y1 = (int)MathF.Round(_viewport.Y + _viewport.Height - r.YMin * _scale);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, _fbHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_record) _floorClip = Floor!.AddUiClip(x0, _fbHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private int _fbHeight;

    private void EmitUv(int page, SpriteCache.Entry? own, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, Color color, bool additive)
    {
        uint id;
        int key;
        bool straight = false;
        if (page >= 0) { id = _atlas!.Texture(page).Id; key = page; }
        else if (own != null && own.Own.Id != 0) { id = own.Own.Id; key = 1000 + (int)own.Own.Id; straight = own.Straight; }
        else
        {
            // Plain: the white block of whatever page is current, so it batches with its neighbours.
            if (_atlas!.PageCount == 0) { _atlas.TryAllocate(1, 1, out _); _atlas.Upload(); }
            key = _texture is >= 0 and < 1000 ? _texture : 0;
            id = _atlas.Texture(key).Id;
            var w = new Vector2(UiAtlas.WhiteUv.u, UiAtlas.WhiteUv.v);
            t0 = t1 = t2 = t3 = w;
        }
        if (straight != _straightBlend)
        {
            // Photographed sprites keep straight alpha: they need the plain blend.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(straight ? BlendMode.Alpha : BlendMode.AlphaPremultiply);
            _straightBlend = straight;
            _texture = -2;
        }
        if (key != _texture) { _texture = key; LastDrawCalls++; }
        float a = Math.Clamp(color.A, 0f, 1f);
        float pm = straight ? 1f : a;
        byte r = (byte)(Math.Clamp(color.R, 0f, 1f) * pm * 255f + 0.5f);
        byte g = (byte)(Math.Clamp(color.G, 0f, 1f) * pm * 255f + 0.5f);
        byte b = (byte)(Math.Clamp(color.B, 0f, 1f) * pm * 255f + 0.5f);
        byte al = additive && !straight ? (byte)0 : (byte)(a * 255f + 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, al);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        LastQuads++;
        if (_record) Floor!.AddUiQuad(id, straight, _floorClip, p0, t0, p1, t1, p2, t2, p3, t3, new Vector4(r, g, b, al) / 255f);
    }

    public void Dispose()
    {
        if (_engine != null) _engine.Scenes.SceneActivated -= OnSceneActivated;
        _sprites?.Dispose();
        _atlas?.Dispose();
    }
}
