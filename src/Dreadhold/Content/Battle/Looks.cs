using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Battle;

namespace Dreadhold.Content.Battle;

/// <summary>Small helpers that put low-poly primitives together into models.</summary>
public static class Looks
{
    /// <summary>
    /// Colours of the three chapters' looks: the ground and the border come from the chapter
    /// palettes shared with the stage map; the rest are picked to sit on that ground (a green
    /// meadow, autumn farmland, a snowy town at night) while leaving the units the strongest colours.
    /// </summary>
    public static readonly string[] GROUND = [.. ChapterPalettes.ALL.Select(p => p.groundLight)];
    public static readonly string[] GROUND_LINE = [.. ChapterPalettes.ALL.Select(p => p.groundDark)];
    public static readonly string[] BORDER = [.. ChapterPalettes.ALL.Select(p => p.border)];
    /// <summary>The chapter's props: hedges, plants, the gate's frame.</summary>
    public static readonly string[] PROP = [.. ChapterPalettes.ALL.Select(p => p.prop)];
    /// <summary>The chapter's lights: lanterns, ribbons.</summary>
    public static readonly string[] ACCENT = [.. ChapterPalettes.ALL.Select(p => p.accent)];
    public static readonly string[] STONE = ["#8d939a", "#a8876a", "#6f7a86"];
    public static readonly string[] STONE_TOP = ["#a9aeb4", "#c09c78", "#8b95a0"];
    public static readonly string[] STONE_MORTAR = ["#6a7077", "#84664d", "#535c67"];
    public static readonly string[] STONE_CAP2 = ["#9ea3a9", "#b4916f", "#818b96"];
    public static readonly string[] GRASS = ["#4f8a3c", "#c8642a", "#2f5a46"];
    public static readonly string[] WATER = ["#3f8fd2", "#3a8fa8", "#5f8fc0"];
    public const string SNOW = "#f4f8fc";
    public const int MEADOW = 0, FARMLAND = 1, SNOW_TOWN = 2;

    /// <summary>A snow cap for the snow town's look: a flat white slab on top of a prop.</summary>
    public static void SnowCap(Transform look, int chapter, Vector3 at, Vector3 size, bool skinned = false)
    {
        if (chapter == SNOW_TOWN) Part(look, "Snow", PrimitiveKind.Box, at, size, SNOW, skinned: skinned, isStatic: !skinned);
    }

    public static Material Mat(string hex, string? name = null) => new(Color.FromHex(hex), name ?? hex);

    /// <summary>A primitive under <paramref name="parent"/>; model parts are "skinned" so hits flash them.</summary>
    public static MeshRenderer Part(Transform parent, string name, PrimitiveKind kind, Vector3 at, Vector3 scale, string hex,
        bool skinned = false, Vector3? euler = null, bool isStatic = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Skinned = skinned;
        r.IsStatic = isStatic;
        r.SharedMaterial = Mat(hex, name);
        return r;
    }

    public static SceneObject Group(Transform parent, string name, Vector3? at = null)
    {
        var o = new SceneObject(name, parent);
        if (at is { } p) o.Transform.LocalPosition = p;
        return o;
    }

    /// <summary>A soft dark disc, darkest in the middle: painted once, shared by every shadow.</summary>
    public static readonly Sprite BLOB = new("BlobShadow", 64, 64) { Pixels = BlobPixels(64) };

    // One material for all shadows, in a queue of its own so they draw as one batch under the units.
    private static readonly Material s_shadow = new(new Color(0.05f, 0.07f, 0.1f, 0.42f), "BlobShadow")
    {
        Texture = BLOB, RenderMode = RenderMode.Transparent, Queue = 2500, DepthWrite = false,
    };

    /// <summary>
    /// A blob shadow on the ground under an object, <paramref name="radius"/> across its half-width,
    /// <paramref name="depth"/> times as long front to back. It hangs off the root, so it stays on
    /// the ground while the model jumps, hovers or falls.
    /// </summary>
    public static MeshRenderer BlobShadow(Transform root, float radius, float depth = 1f)
    {
        var o = new SceneObject("Shadow", root);
        o.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        o.Transform.LocalScale = new Vector3(radius * 2, 1, radius * 2 * depth);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Plane;
        r.SharedMaterial = s_shadow;
        return r;
    }

    private static byte[] BlobPixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid to two thirds of the radius, then a smooth fall to nothing at the rim.
                float t = Math.Clamp((d - 0.6f) / 0.4f, 0, 1);
                float a = 1 - t * t * (3 - 2 * t);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return px;
    }

    /// <summary>
    /// The floating bar: "HealthBar" with the frame "HealthBarBG" and the filled part "HealthBarFG",
    /// whose pivot is its left edge so it shrinks towards it.
    /// </summary>
    public static SceneObject HealthBar(Transform parent, float height, float width, string fillHex = "#e63946")
    {
        var bar = new SceneObject("HealthBar", parent);
        bar.Transform.LocalPosition = new Vector3(0, height, 0);
        var bgObj = new SceneObject("HealthBarBG", bar.Transform);
        var bg = bgObj.AddComponent<SpriteRenderer>();
        bg.Width = width;
        bg.Height = 0.24f;
        bg.Color = Color.FromHex("#1d1d1d");
        var fgObj = new SceneObject("HealthBarFG", bar.Transform);
        fgObj.Transform.LocalPosition = new Vector3(-width / 2, 0, -0.01f);
        var fg = fgObj.AddComponent<SpriteRenderer>();
        fg.Pivot = new Vector2(0, 0.5f);
        fg.Width = width;
        fg.Height = 0.17f;
        fg.Color = Color.FromHex(fillHex);
        return bar;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, Vector3? center = null, bool trigger = false, bool isStatic = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center ?? Vector3.Zero;
        c.IsTrigger = trigger;
        c.IsStatic = isStatic;
        return c;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, Vector3? center = null, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = center ?? Vector3.Zero;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A helper volume: a sphere trigger on the helper layer.</summary>
    public static SceneObject HelperSphere(Transform parent, string name, float radius)
    {
        var o = new SceneObject(name, parent) { Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_HELPER) };
        Sphere(o, radius, trigger: true);
        return o;
    }

    public static int L(int layerBit) => SCR_Gameplay.LayerIndex(layerBit);
}
