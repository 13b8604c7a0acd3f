using System.Numerics;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Chest;

/// <summary>The colours of one chest kind: what a chest armature's texture holds.</summary>
public sealed record ChestSkin(string name, Color wood, Color woodDark, Color trim, Color trimDark, Color gem, Color glow);

/// <summary>
/// Poses the chest's parts from its armature: "Chest_Shake" rattles it on its base, "Chest_Open"
/// squashes it, pops the lid up and back and lets light out; the skin tints every part.
/// </summary>
public sealed class ChestLook : Component
{
    public Armature? armature;
    public RectTransform? body, lid, glow;
    public Image[] woodParts = Array.Empty<Image>();
    public Image[] woodDarkParts = Array.Empty<Image>();
    public Image[] trimParts = Array.Empty<Image>();
    public Image[] trimDarkParts = Array.Empty<Image>();
    public Image? gem, glowImage;

    private Vector2 lidRest;

    protected override void OnCreate()
    {
        if (lid != null) lidRest = lid.AnchoredPosition;
    }

    protected override void OnLateTick()
    {
        if (armature == null || body == null || lid == null) return;
        if (armature.Texture is ChestSkin skin) Tint(skin);

        float p = armature.Progress;
        float tilt = 0, squash = 1, lidLift = 0, lidAngle = 0, light = 0;
        switch (armature.CurrentAnimation)
        {
            case SCR_CanvasGacha.ANIMATION_SHAKE_CHEST:
                // A nervous rattle in the first half of each loop, still in the second.
                float k = p < 0.5f ? MathF.Sin(p * MathF.PI * 2 * 6) * (1 - p * 2) : 0;
                tilt = k * 6f;
                lidLift = MathF.Abs(k) * 10f;
                break;
            case SCR_CanvasGacha.ANIMATION_OPEN_CHEST:
                float crouch = MathUtil.Clamp01(p / 0.35f);
                float pop = MathUtil.Clamp01((p - 0.35f) / 0.4f);
                squash = 1 - 0.12f * MathF.Sin(crouch * MathF.PI);
                lidLift = Easing.Evaluate(Ease.OutBack, pop) * 150f;
                lidAngle = pop * 28f;
                light = pop;
                break;
        }
        body.Rotation = tilt;
        body.Scale = new Vector3(1 + (1 - squash) * 0.6f, squash, 1);
        lid.Rotation = tilt + lidAngle;
        lid.AnchoredPosition = lidRest + new Vector2(-lidAngle * 2.2f, lidLift);
        if (glow != null)
        {
            glow.Scale = new Vector3(0.6f + 0.5f * light, 0.6f + 0.5f * light, 1);
            if (glowImage != null) glowImage.Color = glowImage.Color.WithAlpha(light * 0.9f);
        }
    }

    private void Tint(ChestSkin s)
    {
        foreach (var i in woodParts) i.Color = s.wood;
        foreach (var i in woodDarkParts) i.Color = s.woodDark;
        foreach (var i in trimParts) i.Color = s.trim;
        foreach (var i in trimDarkParts) i.Color = s.trimDark;
        if (gem != null) gem.Color = s.gem;
        if (glowImage != null) glowImage.Color = s.glow.WithAlpha(glowImage.Color.A);
    }
}

/// <summary>The bouncing arrow of a copies bar while its card can be upgraded.</summary>
public sealed class UpgradeArrowLook : Component
{
    public Animator? animator;
    public RectTransform? arrow;
    public Vector2 rest;

    protected override void OnLateTick()
    {
        if (arrow == null || animator == null) return;
        bool on = animator.Enabled && animator.IsInState(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW);
        arrow.Object.SetActive(on);
        if (on) arrow.AnchoredPosition = rest + new Vector2(0, 10 * MathF.Abs(MathF.Sin(animator.NormalizedTime * MathF.PI)));
    }
}
