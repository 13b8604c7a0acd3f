using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// 2D drawing commands of a sprite painter, in the sprite's pixels with the origin at the lower
/// left and y growing upwards (as in the UI). Angles are degrees, counter-clockwise from +x.
/// </summary>
public interface IPainter2D
{
    float Width { get; }
    float Height { get; }

    void RoundedRect(Rect area, float radius, Color color);
    /// <summary>The outline of a rounded rectangle, drawn inside its area.</summary>
    void RoundedRectOutline(Rect area, float radius, float thickness, Color color);
    void Circle(Vector2 centre, float radius, Color color);
    void Ring(Vector2 centre, float innerRadius, float outerRadius, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>A filled convex polygon, points in either winding.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color color);

    // Shorthands over the commands above; a painter may draw them more exactly.
    void Rect(float x, float y, float width, float height, Color color) => RoundedRect(new Rect(x, y, width, height), 0, color);
    void RoundedRect(float x, float y, float width, float height, float radius, Color color) => RoundedRect(new Rect(x, y, width, height), radius, color);
    void Circle(float cx, float cy, float radius, Color color) => Circle(new Vector2(cx, cy), radius, color);
    void Line(float x1, float y1, float x2, float y2, float width, Color color) => Line(new Vector2(x1, y1), new Vector2(x2, y2), width, color);

    /// <summary>An annulus sector (degrees, counter-clockwise from +x); a full ring from 0 to 360.</summary>
    void Ring(float cx, float cy, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
    {
        if (MathF.Abs(endDegrees - startDegrees) >= 360f) { Ring(new Vector2(cx, cy), innerRadius, outerRadius, color); return; }
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(endDegrees - startDegrees) / 6f));
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < steps; i++)
        {
            float a0 = (startDegrees + (endDegrees - startDegrees) * i / steps) * MathUtil.Deg2Rad;
            float a1 = (startDegrees + (endDegrees - startDegrees) * (i + 1) / steps) * MathUtil.Deg2Rad;
            quad[0] = new Vector2(cx + MathF.Cos(a0) * innerRadius, cy + MathF.Sin(a0) * innerRadius);
            quad[1] = new Vector2(cx + MathF.Cos(a0) * outerRadius, cy + MathF.Sin(a0) * outerRadius);
            quad[2] = new Vector2(cx + MathF.Cos(a1) * outerRadius, cy + MathF.Sin(a1) * outerRadius);
            quad[3] = new Vector2(cx + MathF.Cos(a1) * innerRadius, cy + MathF.Sin(a1) * innerRadius);
            Polygon(quad, color);
        }
    }

    /// <summary>
    /// Text whose box's lower-left corner is at (x, y); size is the line height in pixels. Painters
    /// without their own text drawing ignore it.
    /// </summary>
    void Text(string text, float x, float y, float size, Color color, bool bold = false) { }
}

/// <summary>Nine-slice border in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None;
    public static SpriteBorder All(float v) => new(v, v, v, v);
    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// A model tree photographed once through an offscreen camera (card art, portraits). The tree is
/// built, drawn and thrown away by the desktop; its hooks never run.
/// </summary>
public sealed class ModelPainter
{
    public ModelPainter(Func<SceneObject> build) => Build = build;

    public Func<SceneObject> Build { get; }

    /// <summary>Direction the camera looks along (world); default: from the front, a little above.</summary>
    public Vector3 ViewDirection { get; init; } = Vector3.Normalize(new Vector3(0.35f, -0.45f, 1f));

    /// <summary>Empty border around the model's bounds, as a fraction of its size.</summary>
    public float Padding { get; init; } = 0.08f;

    public Color Background { get; init; } = Color.Clear;

    /// <summary>Painted under the model (over the background), in the sprite's pixels, y up.</summary>
    public Action<IPainter2D>? Backdrop { get; init; }

    /// <summary>Painted over the model: a frame, a badge.</summary>
    public Action<IPainter2D>? Overlay { get; init; }

    /// <summary>The part of the sprite the model is fitted into, as fractions of its size (y up); all of it by default.</summary>
    public Rect ModelArea { get; init; } = new(0, 0, 1, 1);

    /// <summary>Colour grading of the finished picture: 0 greys it, 1 leaves it.</summary>
    public float Saturation { get; init; } = 1f;

    /// <summary>Multiplies the finished picture's colours: below 1 darkens it.</summary>
    public float Brightness { get; init; } = 1f;

    /// <summary>Whether the desktop must compose the picture from more than the photograph.</summary>
    public bool Composed => Backdrop != null || Overlay != null || ModelArea != new Rect(0, 0, 1, 1) || Saturation != 1f || Brightness != 1f;
}

/// <summary>
/// A named image description: drawn by a 2D painter, by a model painter, or given as pixels.
/// The desktop rasterizes it once (when a scene loads); the headless host never does.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Action<IPainter2D>? painter = null, SpriteBorder border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Painter = painter;
        Border = border;
    }

    public Sprite(string name, int width, int height, ModelPainter model) : this(name, width, height) => Model = model;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);

    /// <summary>Nine-slice border in pixels.</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>2D drawing commands that paint the sprite.</summary>
    public Action<IPainter2D>? Painter { get; init; }

    /// <summary>The same as <see cref="Painter"/>.</summary>
    public Action<IPainter2D>? Paint { get => Painter; init => Painter = value; }
    public ModelPainter? Model { get; init; }

    /// <summary>Ready-made RGBA pixels, rows from the top, Width * Height * 4 bytes.</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>Raised when the description changes so the desktop paints it again.</summary>
    public int Version { get; private set; }

    public void Invalidate() => Version++;

    /// <summary>A sprite of one plain colour (white by default, tinted by whoever draws it).</summary>
    public static Sprite Solid(string name, Color? color = null)
    {
        var c = color ?? Color.White;
        return new Sprite(name, 4, 4, p => p.Rect(0, 0, p.Width, p.Height, c));
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
