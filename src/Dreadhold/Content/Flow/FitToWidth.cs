using Dreadhold.Platform;

namespace Dreadhold.Content.Flow;

/// <summary>
/// Keeps a one-line text inside its rectangle: when the words (in whichever language) are wider,
/// the font shrinks to fit, down to a floor; shorter words get the full size back.
/// </summary>
public sealed class FitToWidth : Component
{
    public int fullSize;
    public int smallestSize = 24;

    private string? fittedValue;
    private float fittedWidth = -1;

    protected override void OnLateTick()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        if (fullSize <= 0) fullSize = text.FontSize;
        float width = text.RectTransform.Width;
        if (text.Value == fittedValue && width == fittedWidth) return;
        fittedValue = text.Value;
        fittedWidth = width;
        text.FontSize = fullSize;
        float needed = text.PreferredWidth;
        if (needed > width && needed > 0)
            text.FontSize = Math.Max(smallestSize, (int)MathF.Floor(fullSize * width / needed));
    }
}
