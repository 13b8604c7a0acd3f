using Dreadhold.Platform;

namespace Dreadhold.Services;

/// <summary>Gives a label a new English text through its localization label.</summary>
public static class LabelText
{
    /// <summary>
    /// Sets the label's English text and values; the label shows it in the current language. A
    /// screen may set a label before the label's own creation hook ran, so the text is bound here.
    /// </summary>
    public static void Set(Text? label, string english, object? p0 = null, object? p1 = null)
    {
        if (label == null) return;
        var loc = label.Object.GetComponent<SCR_Localization>();
        if (loc == null)
        {
            label.Value = SCR_Localization.Format(english, p0, p1);
            return;
        }
        loc.text ??= label;
        loc.SetString(english, p0, p1);
    }

    /// <summary>The same, for a screen that holds the localization label itself.</summary>
    public static void Set(SCR_Localization? label, string english, object? p0 = null, object? p1 = null)
    {
        if (label == null) return;
        label.text ??= label.GetComponent<Text>();
        label.SetString(english, p0, p1);
    }
}
