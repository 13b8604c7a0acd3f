using Dreadhold.Platform;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>Gives a localized label a new English text, even before the label's own creation hook ran.</summary>
public static class MenuText
{
    public static void Set(SCR_Localization? label, string english, object? p0 = null, object? p1 = null)
    {
        if (label == null) return;
        label.text ??= label.GetComponent<Text>();
        label.SetString(english, p0, p1);
    }
}
