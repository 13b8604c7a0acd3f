using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Services;

/// <summary>
/// Texts in English or Vietnamese. The static side holds the current language; the component
/// sits on a text label, remembers its English text (the lookup key) and up to two parameters,
/// and shows it in the current language whenever that changes while the label is shown.
/// </summary>
public class SCR_Localization : Component
{
    public const string KEY_LANGUAGE = "language";

    /// <summary>Vietnamese until the first <see cref="Load"/> reads the player's choice.</summary>
    public static Language language = Language.VI;

    /// <summary>Raised after every load or change of the language.</summary>
    public static Action? ON_LANGUAGE_CHANGED;

    // English text -> first table entry with it; rebuilt when the table is replaced.
    private static LocalizationText[]? s_indexedTable;
    private static Dictionary<string, LocalizationText>? s_index;

    // The --lang choice of this run: it wins over a cloud copy merged after it was saved, until
    // the player picks a language in the game.
    private static Language? s_launchLanguage;

    static SCR_Localization() => StaticResets.Register(typeof(SCR_Localization).FullName!, () =>
    {
        language = Language.VI;
        s_launchLanguage = null;
        ON_LANGUAGE_CHANGED = null;
        s_indexedTable = null;
        s_index = null;
    });

    // ---- the label ----

    /// <summary>The label on the same object.</summary>
    public Text? text;

    /// <summary>The English text: the lookup key.</summary>
    public string? originalText;

    /// <summary>Values for "{0}" and "{1}"; none when the text has no placeholder.</summary>
    public object? param0;
    public object? param1;

    protected override void OnCreate() => text = GetComponent<Text>();

    protected override void OnShown() => ON_LANGUAGE_CHANGED += OnLanguageChanged;

    // A hidden label is not refreshed: it shows the old language until its next change or SetString.
    protected override void OnHidden() => ON_LANGUAGE_CHANGED -= OnLanguageChanged;

    protected override void OnBegin()
    {
        originalText ??= text?.Value;
        OnLanguageChanged();
    }

    /// <summary>Gives the label a new English text and parameters, shown in the current language.</summary>
    public void SetString(string en, object? p0 = null, object? p1 = null)
    {
        originalText = en;
        param0 = p0;
        param1 = p1;
        OnLanguageChanged();
    }

    /// <summary>Shows the text in the current language; a key the table lacks leaves the label as it is.</summary>
    public void OnLanguageChanged()
    {
        var pattern = Pattern(originalText);
        if (pattern == null || text == null) return;
        try
        {
            text.Value = FormatPattern(pattern, param0, param1);
        }
        catch (FormatException)
        {
            // More placeholders than values: the label keeps its text rather than the screen failing.
            Log.Debug($"The text \"{pattern}\" of '{Object.Path}' does not fit its parameters.");
        }
    }

    // ---- the language ----

    /// <summary>Reads the saved language (English when nothing is saved) and tells every shown label.</summary>
    public static void Load()
    {
        language = (Language)SCR_Save.GetInt(KEY_LANGUAGE, (int)Language.EN);
        // A value outside the languages would show raw keys: English until the player chooses.
        if (!Enum.IsDefined(language)) language = Language.EN;
        if (s_launchLanguage is { } launch && launch != language)
        {
            language = launch;
            SCR_Save.SetInt(KEY_LANGUAGE, (int)launch);
        }
        ON_LANGUAGE_CHANGED.Raise();
    }

    /// <summary>The player's choice: shown at once and saved.</summary>
    public static void ChangeLanguage(Language newLanguage)
    {
        s_launchLanguage = null;
        language = newLanguage;
        ON_LANGUAGE_CHANGED.Raise();
        SCR_Save.SetInt(KEY_LANGUAGE, (int)newLanguage);
    }

    public static void ToggleLanguage() => ChangeLanguage(language != Language.EN ? Language.EN : Language.VI);

    /// <summary>
    /// The desktop's --lang option ("en" or "vi"), saved as the player's choice so the scenes'
    /// <see cref="Load"/> keeps it. Anything else changes nothing and returns false.
    /// </summary>
    public static bool SetLanguageFromCommandLine(string? code)
    {
        switch (code?.Trim().ToLowerInvariant())
        {
            case "en": ChangeLanguage(Language.EN); s_launchLanguage = Language.EN; return true;
            case "vi": ChangeLanguage(Language.VI); s_launchLanguage = Language.VI; return true;
            default:
                Log.Debug($"Unknown language \"{code}\"; use en or vi.");
                return false;
        }
    }

    /// <summary>The text of an English key in the current language, or null when the table has no such key or language.</summary>
    public static string? Pattern(string? english)
    {
        if (english == null) return null;
        var entry = Entry(english);
        if (entry == null) return null;
        return language switch
        {
            Language.EN => entry.en,
            Language.VI => entry.vi,
            _ => null,
        };
    }

    /// <summary>The text of an English key in the current language; the key itself when the table lacks it.</summary>
    public static string Get(string english) => Pattern(english) ?? english;

    /// <summary>
    /// The current language's text of an English key with "{0}" and "{1}" filled in, for texts
    /// made in code (quest titles); without a table entry the English text is filled in instead.
    /// </summary>
    public static string Format(string english, object? p0 = null, object? p1 = null) => FormatPattern(Get(english), p0, p1);

    /// <summary>The pattern with its parameters put in ("{0}", "{1}"), numbers written the invariant way.</summary>
    internal static string FormatPattern(string pattern, object? param0, object? param1)
    {
        if (param0 == null) return pattern;
        return param1 == null
            ? string.Format(CultureInfo.InvariantCulture, pattern, param0)
            : string.Format(CultureInfo.InvariantCulture, pattern, param0, param1);
    }

    private static LocalizationText? Entry(string english)
    {
        var table = SCR_JsonManager.jsonLocalization?.texts;
        if (table == null) return null;
        if (!ReferenceEquals(table, s_indexedTable) || s_index == null)
        {
            var index = new Dictionary<string, LocalizationText>(StringComparer.Ordinal);
            foreach (var t in table)
                if (t?.en != null) index.TryAdd(t.en, t);
            s_index = index;
            s_indexedTable = table;
        }
        return s_index.TryGetValue(english, out var entry) ? entry : null;
    }
}
