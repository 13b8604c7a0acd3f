using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>A primitive mesh drawn with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _shared;
    private Material? _own;
    private bool _static;

    public PrimitiveKind Mesh { get; set; } = PrimitiveKind.Box;

    /// <summary>The renderers of a model that flash when hit and tint when burning.</summary>
    public bool Skinned { get; set; }

    /// <summary>Map geometry that never moves: merged with its kind once, per material.</summary>
    public bool IsStatic
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (((ILiveEntry)this).LiveIndex >= 0) RenderRegistry.Of(Engine.Current).StaticVersion++;
        }
    }

    /// <summary>The material shared with other renderers; setting it drops an own instance.</summary>
    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own material instance, cloned from the shared one on first use.</summary>
    public Material Material
    {
        get => _own ??= _shared?.Clone() ?? new Material();
        set => _own = value;
    }

    public bool HasOwnMaterial => _own != null;

    /// <summary>What is drawn: the own instance, else the shared material, else null (white).</summary>
    public Material? DrawMaterial => _own ?? _shared;

    public PrimitiveMesh Geometry => PrimitiveMesh.Get(Mesh);

    private protected override void Register(RenderRegistry r)
    {
        r.Meshes.Add(this);
        if (_static) r.StaticVersion++;
    }

    private protected override void Unregister(RenderRegistry r)
    {
        r.Meshes.Remove(this);
        if (_static) r.StaticVersion++;
    }
}

public enum SpriteFillOrigin
{
    /// <summary>The filled part keeps its left edge; the right edge moves as it empties.</summary>
    Left,
    Right,
}

/// <summary>
/// A quad in its object's x-y plane (facing -z, towards a camera that looks along +z), sized in
/// world units with a pivot; optionally turned to face the camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;

    /// <summary>Pivot in the quad, 0..1 from the lower left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Opt-in: drawn facing the camera (billboard) instead of in its object's plane.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Visible fraction of the width (health bars), clamped to [0, 1].</summary>
    public float FillAmount { get => _fill; set => _fill = MathUtil.Clamp01(value); }

    public SpriteFillOrigin FillOrigin { get; set; } = SpriteFillOrigin.Left;

    /// <summary>Optional material (its colour tints, its properties apply); the sprite stays the texture.</summary>
    public Material? Material { get; set; }

    public bool DepthTest { get; set; } = true;

    private protected override void Register(RenderRegistry r) => r.Sprites.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Sprites.Remove(this);

    /// <summary>The visible rectangle in the quad's local units (x0, y0, x1, y1), after pivot and fill.</summary>
    public Vector4 LocalRect
    {
        get
        {
            float x0 = -Pivot.X * Width, y0 = -Pivot.Y * Height;
            float x1 = x0 + Width, y1 = y0 + Height;
            if (FillOrigin == SpriteFillOrigin.Left) x1 = x0 + Width * _fill;
            else x0 = x1 - Width * _fill;
            return new Vector4(x0, y0, x1, y1);
        }
    }
}

/// <summary>A polyline of a width in world units, turned to face the camera along its length.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points { get; } = new();
    public float Width { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>One colour along the whole line.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    private protected override void Register(RenderRegistry r) => r.Lines.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Lines.Remove(this);
}

/// <summary>Where a 3D text sits on its object's origin.</summary>
public enum TextMeshAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>3D text in its object's x-y plane, with a face and an outline colour.</summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";

    public string Text { get => _text; set => _text = (value ?? "").Normalize(System.Text.NormalizationForm.FormC); }
    public Color FaceColor { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of the size; 0 for none.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public TextMeshAlignment Alignment { get; set; } = TextMeshAlignment.Center;
    public bool Bold { get; set; }
    public bool FaceCamera { get; set; }

    private protected override void Register(RenderRegistry r) => r.Texts.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Texts.Remove(this);
}
