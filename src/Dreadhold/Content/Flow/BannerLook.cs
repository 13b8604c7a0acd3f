using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;

namespace Dreadhold.Content.Flow;

/// <summary>
/// Poses a banner of the interface from its armature: "Victory_Start" springs it in with a
/// little swing, "Victory_Idle" breathes it gently. Runs after the armature has advanced.
/// </summary>
public sealed class BannerLook : Component
{
    public Armature? armature;
    public RectTransform? banner;

    protected override void OnLateTick()
    {
        if (armature == null || banner == null) return;
        float p = armature.Progress;
        float scale, angle = 0;
        switch (armature.CurrentAnimation)
        {
            case SCR_CanvasVictory.ANIMATION_VICTORY_START:
                scale = OutBack(p) * 0.9f + 0.1f;
                angle = (1 - p) * (1 - p) * 9f * MathF.Sin(p * 14f);
                break;
            case SCR_CanvasVictory.ANIMATION_VICTORY_IDLE:
                scale = 1 + 0.025f * MathF.Sin(p * MathF.PI * 2);
                break;
            default:
                scale = 1;
                break;
        }
        banner.Scale = new Vector3(scale, scale, 1);
        banner.Rotation = angle;
    }

    private static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>The two animations both result screens use, the start played when shown.</summary>
    public static Armature AddArmature(SceneObject obj)
    {
        var a = obj.AddComponent<Armature>();
        a.AddAnimation(SCR_CanvasVictory.ANIMATION_VICTORY_START, 0.7f, 1);
        a.AddAnimation(SCR_CanvasVictory.ANIMATION_VICTORY_IDLE, 2.4f, 0);
        a.DefaultAnimation = SCR_CanvasVictory.ANIMATION_VICTORY_START;
        return a;
    }
}
