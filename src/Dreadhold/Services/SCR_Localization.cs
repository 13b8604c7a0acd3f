using System.Globalization;
using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>
/// Texts in English or Vietnamese. English is the lookup key: the "Localization" table gives the
/// Vietnamese text of each English one.
/// </summary>
public class SCR_Localization : Component
{
    public const string KEY_LANGUAGE = "language";

    /// <summary>Current language; Vietnamese until the saved choice is loaded.</summary>
    public static Language language = Language.VI;

    public static Action? ON_LANGUAGE_CHANGED;

    static SCR_Localization() => StaticResets.Register("Dreadhold.SCR_Localization", () =>
    {
        language = Language.VI;
        ON_LANGUAGE_CHANGED = null;
    });

    /// <summary>The saved language (English when none is saved); listeners are told.</summary>
    public static void Load()
    {
        language = (Language)SCR_Save.GetInt(KEY_LANGUAGE, (int)Language.EN);
        ActionExt.Raise(ON_LANGUAGE_CHANGED);
    }

    /// <summary>The text of <paramref name="english"/> in the current language; the key itself when the table has no entry.</summary>
    public static string Get(string english) => Pattern(english) ?? english;

    /// <summary>
    /// The current language's text of <paramref name="english"/> with "{0}" and "{1}" filled in
    /// (as a label shows it); without a table entry the English text is formatted instead.
    /// </summary>
    public static string Format(string english, object? p0 = null, object? p1 = null)
    {
        var pattern = Get(english);
        if (p0 is null) return pattern;
        return p1 is null
            ? string.Format(CultureInfo.CurrentCulture, pattern, p0)
            : string.Format(CultureInfo.CurrentCulture, pattern, p0, p1);
    }

    private static string? Pattern(string english)
    {
        var texts = SCR_JsonManager.jsonLocalization?.texts;
        if (texts is null) return null;
        foreach (var entry in texts)
        {
            if (!string.Equals(entry.en, english, StringComparison.Ordinal)) continue;
            return language switch
            {
                Language.EN => entry.en,
                Language.VI => entry.vi,
                _ => null,
            };
        }
        return null;
    }
}
