using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Content.Hand;

/// <summary>
/// The green and red placement marks: a flat plane on the ground, so a scale of (s, 1, s)
/// covers s x s tiles; its look is a square or a round material. (A plane turned under a scaled
/// parent would not stretch along the turned axis: world scale is kept per axis.)
/// </summary>
public static class DeploymentMarks
{
    public const int TEXTURE_SIZE = 128;
    public static readonly Color Green = Color.FromHex("#52e08a");
    public static readonly Color Red = Color.FromHex("#ff4d5e");

    private static readonly Sprite Square = new("SPR_MarkSquare", TEXTURE_SIZE, TEXTURE_SIZE, p =>
    {
        var all = new Rect(2, 2, TEXTURE_SIZE - 4, TEXTURE_SIZE - 4);
        p.RoundedRect(all, 18, Color.White.WithAlpha(0.55f));
        p.RoundedRectOutline(all, 18, 16, Color.White);
    });

    private static readonly Sprite Round = new("SPR_MarkRound", TEXTURE_SIZE, TEXTURE_SIZE, p =>
    {
        var c = new Vector2(TEXTURE_SIZE / 2f, TEXTURE_SIZE / 2f);
        p.Circle(c, TEXTURE_SIZE / 2f - 2, Color.White.WithAlpha(0.45f));
        p.Ring(c, TEXTURE_SIZE / 2f - 16, TEXTURE_SIZE / 2f - 2, Color.White);
    });

    public static Material Material(bool red, bool round)
    {
        var m = new Material(red ? Red : Green, "MAT_HIGHLIGHT" + (red ? "_RED" : "") + (round ? "_CIRCLE" : ""))
        {
            Texture = round ? Round : Square,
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
