namespace Dreadhold.Platform;

/// <summary>Something a canvas draws in its rectangle: an image or a text.</summary>
public abstract class Graphic : Component, IOpacity
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether it takes taps (and so hides what lies under it from taps).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material with named float properties (blink, glow, fill); null draws plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>The colour's alpha.</summary>
    public float Opacity
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    public RectTransform RectTransform => Object.GetRect();

    /// <summary>The button whose pressed and disabled looks tint this graphic.</summary>
    public Button? TintSource { get; internal set; }

    /// <summary>Colour with the material's and the tint of its button's state (fading groups apply on top).</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color;
            if (Material != null) c *= Material.Color;
            var b = TintSource;
            if (b != null && b.Exists() && b.Enabled) c *= b.CurrentTint;
            return c;
        }
    }

    internal override void PlatformShown()
    {
        Object.GetRect();
        if (TintSource == null) _ = Object.GetComponent<Button>()?.TargetGraphic;
    }
}
