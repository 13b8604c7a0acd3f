using Dreadhold.Platform;

namespace Dreadhold.Entities.Effects;

/// <summary>Makes the image on its object pulse: alpha up and down between 0 and 1, 0.2 s each way.</summary>
public class SCR_Highlight : Component
{
    public const float FADE_SPEED = 5.0f;

    public Image? image;
    public float sign = 1;

    protected override void OnBegin() => image ??= Object.GetComponent<Image>();

    protected override void OnTick()
    {
        if (image == null) return;
        var c = image.Color;
        float a = c.A + sign * FADE_SPEED * Time.DeltaTime;
        if (a >= 1) { a = 1; sign = -1; }
        else if (a <= 0) { a = 0; sign = 1; }
        image.Color = c with { A = a };
    }
}
