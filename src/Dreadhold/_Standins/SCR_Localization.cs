/*
 * Fills a text component from a remembered source string and two parameters, when the label
 * begins, on each SetString, and on ON_LANGUAGE_CHANGED while it is shown.
 */
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in for the localization label until the services work lands; same members, simplest behaviour.
public partial class SCR_Localization
{
    public Text? text;
    public string? originalText;
    public object? param0;
    public object? param1;

    protected override void OnCreate() => text = GetComponent<Text>();

    protected override void OnShown() => ON_LANGUAGE_CHANGED += OnLanguageChanged;

    protected override void OnHidden() => ON_LANGUAGE_CHANGED -= OnLanguageChanged;

    protected override void OnBegin()
    {
        // A string set through SetString before this point is kept; otherwise the component's own
        // text becomes the source.
        originalText ??= text?.Value;
        OnLanguageChanged();
    }

    public void SetString(string en, object? p0 = null, object? p1 = null)
    {
        originalText = en;
        param0 = p0;
        param1 = p1;
        OnLanguageChanged();
    }

    public void OnLanguageChanged()
    {
        var pattern = Pattern(originalText);
        if (pattern == null || text == null) return;
        // If the parameters do not fit the pattern, the label keeps its previous text.
        try { text.Value = FormatPattern(pattern, param0, param1); }
        catch (FormatException) { Log.Debug($"The text \"{pattern}\" of '{Object.Path}' does not fit its parameters."); }
    }
}
