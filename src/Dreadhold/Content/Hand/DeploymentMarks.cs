using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Content.Hand;

/// <summary>
/// The green and red placement marks: a flat plane on the ground, so a scale of (s, 1, s)
/// covers s x s tiles; its look is a square or a round material. (A plane turned under a scaled
/// parent would not stretch along the turned axis: world scale is kept per axis.)
/// The two read apart without their colours: the valid mark is solid with a tick, the invalid
/// one hatched with a cross.
/// </summary>
public static class DeploymentMarks
{
    public const int TEXTURE_SIZE = 128;
    public static readonly Color Green = Color.FromHex("#52e08a");
    public static readonly Color Red = Color.FromHex("#ff4d5e");

    // The symbol is dark under the tint, over a light halo, so it shows on any ground.
    private static readonly Color Ink = new(0.08f, 0.08f, 0.08f, 0.92f);
    private const float Edge = 2, Outline = 14, Radius = 18;
    private const float HatchSpacing = 18, HatchWidth = 8;

    public static readonly Sprite Square = new("SPR_MarkSquare", TEXTURE_SIZE, TEXTURE_SIZE, p =>
    {
        var all = new Rect(Edge, Edge, TEXTURE_SIZE - 2 * Edge, TEXTURE_SIZE - 2 * Edge);
        p.RoundedRect(all, Radius, Color.White.WithAlpha(0.55f));
        p.RoundedRectOutline(all, Radius, Outline, Color.White);
        Tick(p);
    });

    public static readonly Sprite SquareHatched = new("SPR_MarkSquareHatched", TEXTURE_SIZE, TEXTURE_SIZE, p =>
    {
        var all = new Rect(Edge, Edge, TEXTURE_SIZE - 2 * Edge, TEXTURE_SIZE - 2 * Edge);
        p.RoundedRect(all, Radius, Color.White.WithAlpha(0.12f));
        float lo = Edge + Outline / 2, hi = TEXTURE_SIZE - Edge - Outline / 2;
        Hatch(p, lo, hi);
        p.RoundedRectOutline(all, Radius, Outline, Color.White);
        Cross(p);
    });

    public static readonly Sprite Round = new("SPR_MarkRound", TEXTURE_SIZE, TEXTURE_SIZE, p =>
    {
        var c = new Vector2(TEXTURE_SIZE / 2f, TEXTURE_SIZE / 2f);
        p.Circle(c, TEXTURE_SIZE / 2f - Edge, Color.White.WithAlpha(0.5f));
        p.Ring(c, TEXTURE_SIZE / 2f - Outline - Edge, TEXTURE_SIZE / 2f - Edge, Color.White);
        Tick(p);
    });

    public static readonly Sprite RoundHatched = new("SPR_MarkRoundHatched", TEXTURE_SIZE, TEXTURE_SIZE, p =>
    {
        var c = new Vector2(TEXTURE_SIZE / 2f, TEXTURE_SIZE / 2f);
        float r = TEXTURE_SIZE / 2f - Edge - Outline / 2;
        p.Circle(c, TEXTURE_SIZE / 2f - Edge, Color.White.WithAlpha(0.12f));
        RoundHatch(p, c, r);
        p.Ring(c, TEXTURE_SIZE / 2f - Outline - Edge, TEXTURE_SIZE / 2f - Edge, Color.White);
        Cross(p);
    });

    // Stripes at 45 degrees (x - y = c), each cut to the square [lo, hi].
    private static void Hatch(IPainter2D p, float lo, float hi)
    {
        for (float c = lo - hi + HatchSpacing / 2; c < hi - lo; c += HatchSpacing)
        {
            // The line x = y + c inside the square: y from max(lo, lo - c) to min(hi, hi - c).
            float y0 = MathF.Max(lo, lo - c), y1 = MathF.Min(hi, hi - c);
            if (y1 - y0 < 1) continue;
            p.Line(new Vector2(y0 + c, y0), new Vector2(y1 + c, y1), HatchWidth, Color.White.WithAlpha(0.6f));
        }
    }

    // The same stripes cut to a circle: each is the chord of its line.
    private static void RoundHatch(IPainter2D p, Vector2 centre, float r)
    {
        var along = Vector2.Normalize(new Vector2(1, 1));
        var across = new Vector2(along.Y, -along.X);
        for (float d = -r + HatchSpacing / 2; d < r; d += HatchSpacing)
        {
            float half = MathF.Sqrt(MathF.Max(0, r * r - d * d)) - HatchWidth / 2;
            if (half < 1) continue;
            var mid = centre + across * d;
            p.Line(mid - along * half, mid + along * half, HatchWidth, Color.White.WithAlpha(0.6f));
        }
    }

    // Drawn upside down: the ground plane shows its texture with v running towards the player.
    private static void Tick(IPainter2D p)
    {
        var a = new Vector2(36, 62);
        var b = new Vector2(54, 80);
        var c = new Vector2(92, 42);
        Symbol(p, a, b, 20, 12);
        Symbol(p, b, c, 20, 12);
    }

    private static void Cross(IPainter2D p)
    {
        Symbol(p, new Vector2(42, 42), new Vector2(86, 86), 20, 12);
        Symbol(p, new Vector2(42, 86), new Vector2(86, 42), 20, 12);
    }

    // A dark stroke on a light halo: the halo takes the mark's colour, the stroke stays dark.
    private static void Symbol(IPainter2D p, Vector2 from, Vector2 to, float halo, float stroke)
    {
        p.Line(from, to, halo, Color.White);
        p.Line(from, to, stroke, Ink);
    }

    public static Material Material(bool red, bool round)
    {
        var m = new Material(red ? Red : Green, "MAT_HIGHLIGHT" + (red ? "_RED" : "") + (round ? "_CIRCLE" : ""))
        {
            Texture = (red, round) switch
            {
                (false, false) => Square,
                (false, true) => Round,
                (true, false) => SquareHatched,
                _ => RoundHatched,
            },
            RenderMode = RenderMode.Transparent,
            DepthWrite = false,
        };
        return m;
    }

    public static Template Template(bool red) =>
        new(red ? "PFB_HIGHLIGHT_RED" : "PFB_HIGHLIGHT", () => Build(red));

    public static SceneObject Build(bool red)
    {
        var o = new SceneObject(red ? "HighlightRed" : "Highlight");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Plane;
        r.SharedMaterial = Material(red, false);
        return o;
    }
}
