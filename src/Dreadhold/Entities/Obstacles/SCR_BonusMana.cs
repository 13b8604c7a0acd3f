/*
 * Floats a short-lived label up from the canvas point that matches a world position. Show
 * instantiates the template and calls Fly, which sets the text and starts two tweens on the
 * object. One tween drives UpdatePositionY for the rise and the other UpdateAlpha for the fade,
 * whose completion destroys the label.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;

namespace Dreadhold.Entities.Obstacles;

/// <summary>The "+N" label that rises and fades over a tapped supply house, on the battle's canvas.</summary>
public class SCR_BonusMana : Component
{
    public const float MOVE_DISTANCE = 100;

    public Image? imgMana;
    public Text? txtMana;
    public RectTransform? rct;

    /// <summary>
    /// Set by Fly and read by the delayed check in OnBegin, which removes a label still unflown
    /// after one second.
    /// </summary>
    private bool _flying;

    protected override void OnCreate()
    {
        rct ??= Object.GetComponent<RectTransform>();
        imgMana ??= Object.GetComponentInChildren<Image>(true);
        txtMana ??= Object.GetComponentInChildren<Text>(true);
    }

    // A label made but never sent flying would stand empty on the canvas for good.
    protected override void OnBegin()
    {
        if (_flying) return;
        Invoke(() => { if (!_flying) Destroy(); }, 1f);
    }

    /// <summary>Makes a label from the catalogue under the battle's canvas and lets it fly; null without a template.</summary>
    public static SCR_BonusMana? Show(Vector3 worldPosition, int mana)
    {
        var template = SCR_Gameplay.templates?.PFB_BONUS_MANA;
        if (template == null) return null;
        // Without a live canvas the label is instantiated at the world position instead.
        var canvas = SCR_Gameplay.instance.Exists() ? SCR_Gameplay.instance!.cvsGameplay : null;
        var obj = canvas.Exists() ? template.Instantiate(canvas!.Transform) : template.Instantiate(worldPosition);
        var label = obj.GetComponent<SCR_BonusMana>();
        label?.Fly(worldPosition, mana);
        return label;
    }

    public void Fly(Vector3 worldPosition, int mana)
    {
        _flying = true;
        rct ??= Object.GetRect();
        var cam = Camera.Main;
        var v = cam != null ? cam.WorldToViewportPoint(worldPosition) : new Vector3(0.5f, 0.5f, 0);
        var size = CanvasSize();
        float w = size.X, h = size.Y;
        // Viewport coordinates run from 0 to 1, so subtracting half the size measures from the
        // centre: width 1000 and v.X 0.75 give 750 - 500 = 250.
        rct.AnchoredPosition = new Vector2(w * v.X - w * 0.5f, h * v.Y - h * 0.5f);
        if (txtMana != null) txtMana.Value = "+" + mana.ToString(System.Globalization.CultureInfo.InvariantCulture);

        float y = rct.AnchoredPosition.Y;
        Tweens.Value(Object, y, y + MOVE_DISTANCE, 1f, UpdatePositionY).SetEase(Ease.OutSine);
        // The 0.5 s delay plus the 0.5 s fade end together with the 1 s rise, so destroying here
        // cuts neither short.
        Tweens.Value(Object, 1f, 0f, 0.5f, UpdateAlpha).SetDelay(0.5f).OnComplete(Destroy);
    }

    /// <summary>
    /// A parent with zero width or height would collapse every position to 0, so the screen size
    /// stands in.
    /// </summary>
    private Vector2 CanvasSize()
    {
        var parent = rct?.ParentRect;
        if (parent != null && parent.Width > 0 && parent.Height > 0) return parent.Size;
        var screen = Engine.Current.Screen;
        return new Vector2(screen.Width, screen.Height);
    }

    public void UpdatePositionY(float y)
    {
        if (rct == null) return;
        rct.AnchoredPosition = new Vector2(rct.AnchoredPosition.X, y);
    }

    public void UpdateAlpha(float alpha)
    {
        // The image is tinted white at each step, while the text keeps its own colour.
        if (imgMana != null) imgMana.Color = Color.White with { A = alpha };
        if (txtMana != null) txtMana.Color = txtMana.Color with { A = alpha };
    }

    public void Destroy() => Object.Destroy();

    protected override void OnRemoved() => Tweens.StopAll(Object);
}
