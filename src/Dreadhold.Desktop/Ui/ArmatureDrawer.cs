using System.Numerics;
using Dreadhold.Desktop.Rendering;
using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop.Ui;

/// <summary>
/// Draws armatures (chests, banners) under a canvas, in the canvas's order: their texture in
/// their rectangle, posed from the current animation's progress. A counted animation pops in
/// with a little swing; an endless one breathes and bobs.
/// </summary>
internal static class ArmatureDrawer
{
    public static void Register(UiRenderer ui, SpriteTextures sprites) =>
        ui.RegisterDrawer<Armature>((a, ctx) => Draw(a, ctx, sprites));

    public static (float scale, float degrees, float lift) Pose(Armature a)
    {
        var name = a.CurrentAnimation;
        if (name == null) return (1, 0, 0);
        ArmatureAnimation? anim = null;
        foreach (var x in a.Animations)
            if (x.Name == name) { anim = x; break; }
        float p = a.Progress;
        if (anim == null || anim.PlayTimes == 0)
        {
            float s = MathF.Sin(p * MathF.Tau);
            return (1 + 0.03f * s, 0, 6 * s);
        }
        if (a.CurrentPlay > 0) return (1, 0, 0); // later repeats of a counted animation settle
        float t = MathUtil.Clamp01(p / 0.6f);
        float swing = (1 - MathUtil.Clamp01(p / 0.8f)) * MathF.Sin(p * 18f) * 6f;
        return (Easing.Evaluate(Ease.OutBack, t), swing, 0);
    }

    private static void Draw(Armature a, UiDrawContext ctx, SpriteTextures sprites)
    {
        if (a.Texture is not Sprite sprite) return;
        var (scale, degrees, lift) = Pose(a);
        if (scale <= 0.001f) return;
        var tex = sprites.GetTexture(sprite);
        var r = ctx.LocalRect;
        var centre = ctx.LocalToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 + lift));
        float w = r.Width * ctx.Scale * scale, h = r.Height * ctx.Scale * scale;
        var tint = new Raylib_cs.Color(255, 255, 255, Math.Clamp((int)(ctx.Alpha * 255), 0, 255));
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), degrees, tint);
    }
}
