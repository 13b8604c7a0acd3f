using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>Edges of a 9-slice sprite, in sprite pixels, that keep their size when stretched.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = default;
    public static SpriteBorder All(float v) => new(v, v, v, v);
    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// A named picture described by a painter. The desktop rasterizes each sprite once; the headless
/// host never does, so a painter must only describe, never compute game state.
/// </summary>
public sealed partial class Sprite
{
    public Sprite(string name, int width, int height, Action<IPainter2D>? painter = null, SpriteBorder border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" needs a positive size, not {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
        Painter = painter;
        Border = border;
    }

    public string Name { get; }

    /// <summary>Native size in pixels (canvas units at its natural size).</summary>
    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);

    /// <summary>9-slice edges for sliced images.</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>Draws the sprite in its own pixels: origin at the lower left, y up.</summary>
    public Action<IPainter2D>? Painter { get; init; }

    public override string ToString() => $"Sprite {Name} ({Width} x {Height})";
}

/// <summary>
/// 2D drawing commands for sprite painters. Coordinates are sprite pixels with the origin at the
/// lower-left corner and y growing upwards.
/// </summary>
public interface IPainter2D
{
    float Width { get; }
    float Height { get; }

    void RoundedRect(Rect area, float radius, Color color);
    void RoundedRectOutline(Rect area, float radius, float thickness, Color color);
    void Circle(Vector2 centre, float radius, Color color);
    void Ring(Vector2 centre, float innerRadius, float outerRadius, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>A filled convex polygon, points in either winding.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Text in the game's font, placed within an area by the alignment.</summary>
    void Text(string text, Rect area, float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter);
}
