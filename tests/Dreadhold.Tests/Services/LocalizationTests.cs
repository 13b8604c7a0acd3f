/*
 * Checks how the game chooses, stores and applies its display language, and how labels turn their
 * text into translated patterns. Every test begins with Start, which builds a TestKit and puts a
 * four-entry table into the static localization data; label tests then call Label for a scene
 * object holding a Text and an SCR_Localization. The language, its change event and the table are
 * static, so the class belongs to the GameStatics collection, whose tests do not run in parallel
 * with one another. A label starts in the kit.Step after it is made, so most label tests step once
 * before they switch the language or look at the text.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Tests.Services;

[Collection("GameStatics")]
public class LocalizationTests
{
    private static TestKit Start()
    {
        var kit = TestKit.Create();
        // The key YELLOW is in the table twice with different Vietnamese texts, so a lookup that
        // took the last match would show up as a wrong translation.
        SCR_JsonManager.jsonLocalization = new SCR_JsonLocalization
        {
            texts =
            [
                new LocalizationText { en = "YELLOW", vi = "VÀNG" },
                new LocalizationText { en = "Stage {0}", vi = "Màn {0}" },
                new LocalizationText { en = "{0}/{1}", vi = "{0} trên {1}" },
                new LocalizationText { en = "YELLOW", vi = "second entry, never used" },
            ],
        };
        return kit;
    }

    [Fact]
    public void First_run_is_english_and_writes_nothing_until_the_player_chooses()
    {
        using var kit = Start();
        // The static is VI before Load runs, so the English found afterwards must come from Load
        // and not from the starting value.
        Assert.Equal(Language.VI, SCR_Localization.language);
        int raised = 0;
        SCR_Localization.ON_LANGUAGE_CHANGED += () => raised++;

        SCR_Localization.Load();
        Assert.Equal(Language.EN, SCR_Localization.language);
        Assert.False(kit.Store.HasKey(SCR_Localization.KEY_LANGUAGE));

        SCR_Localization.ToggleLanguage();
        Assert.Equal(Language.VI, SCR_Localization.language);
        Assert.Equal(1, kit.Store.GetInt("language", -1));
        Assert.Contains("language", SCR_Save.profileData.keyInt);
        // The count covers both calls: Load went from VI to EN, and the toggle went back to VI.
        Assert.Equal(2, raised);

        // Changing the static by itself does not touch the store, which still holds 1, so Load has
        // to bring VI back from there.
        SCR_Localization.language = Language.EN;
        SCR_Localization.Load();
        Assert.Equal(Language.VI, SCR_Localization.language);
    }

    /// <summary>
    /// The last value is what the store should hold: 0 for English, 1 for Vietnamese, and -1 when
    /// nothing was written, because -1 is the fallback given to GetInt. The padded upper-case code
    /// shows that case and outer spaces do not matter.
    /// </summary>
    [Theory]
    [InlineData("vi", true, 1)]
    [InlineData(" EN ", true, 0)]
    [InlineData("fr", false, -1)]
    [InlineData("", false, -1)]
    public void The_command_line_language_is_saved_as_the_players_choice(string code, bool accepted, int saved)
    {
        using var kit = Start();
        Assert.Equal(accepted, SCR_Localization.SetLanguageFromCommandLine(code));
        Assert.Equal(saved, kit.Store.GetInt("language", -1));
        if (!accepted) Assert.Contains(kit.LogLines, l => l.Contains("use en or vi"));
    }

    [Fact]
    public void The_command_line_language_outlives_a_cloud_merge_until_the_player_changes_it()
    {
        using var kit = Start();
        SCR_Localization.SetLanguageFromCommandLine("vi");
        kit.Store.SetInt("language", (int)Language.EN); // a cloud copy merged into the store afterwards
        SCR_Localization.Load();
        Assert.Equal(Language.VI, SCR_Localization.language);
        // The store held English just before Load, so this fails if Load corrects only the static
        // and does not write the command-line choice back.
        Assert.Equal((int)Language.VI, kit.Store.GetInt("language", -1));

        SCR_Localization.ChangeLanguage(Language.EN); // the player's own pick wins from then on
        SCR_Localization.Load();
        Assert.Equal(Language.EN, SCR_Localization.language);
    }

    /// <summary>
    /// A null in the last column means that Pattern finds nothing, and FormatPattern is then not
    /// called. In the fifth row the key gives "{0} trên {1}", and the values 2.5 and 5 turn it into
    /// "2.5 trên 5".
    /// </summary>
    [Theory]
    [InlineData(Language.VI, "YELLOW", null, null, "VÀNG")]
    [InlineData(Language.EN, "YELLOW", null, null, "YELLOW")]
    [InlineData(Language.VI, "Stage {0}", 7, null, "Màn 7")]
    [InlineData(Language.EN, "{0}/{1}", 3, 5, "3/5")]
    [InlineData(Language.VI, "{0}/{1}", 2.5, 5, "2.5 trên 5")]
    [InlineData(Language.VI, "yellow", null, null, null)]         // keys are case-sensitive
    [InlineData(Language.VI, "Missing key", null, null, null)]
    [InlineData((Language)7, "YELLOW", null, null, null)]          // a stored value that is no language
    public void Patterns_come_from_the_first_entry_and_take_their_parameters(Language language, string key, object? p0, object? p1, string? shown)
    {
        using var kit = Start();
        SCR_Localization.language = language;
        var pattern = SCR_Localization.Pattern(key);
        Assert.Equal(shown, pattern == null ? null : SCR_Localization.FormatPattern(pattern, p0, p1));
    }

    /// <summary>
    /// The text is filled in before the label component is added, because a label takes its key
    /// from that text when it starts. It does not start until the next step, which leaves a test
    /// room to call SetString first.
    /// </summary>
    private static (Text text, SCR_Localization label) Label(string shown)
    {
        var o = new SceneObject("Label");
        var text = o.AddComponent<Text>();
        text.Value = shown;
        return (text, o.AddComponent<SCR_Localization>());
    }

    [Fact]
    public void A_label_takes_its_text_as_key_and_follows_the_language_while_shown()
    {
        using var kit = Start();
        SCR_Localization.language = Language.EN;
        var (shown, _) = Label("YELLOW");
        var (hidden, _) = Label("YELLOW");
        kit.Step();
        Assert.Equal("YELLOW", shown.Value);

        // Hidden only after the step, so this label has already started and has its key; what it
        // misses is the change itself.
        hidden.Object.SetActive(false);
        SCR_Localization.ChangeLanguage(Language.VI);
        Assert.Equal("VÀNG", shown.Value);

        // Showing it again does not refresh it; the next change does.
        hidden.Object.SetActive(true);
        kit.Step();
        Assert.Equal("YELLOW", hidden.Value);
        // The language is already VI here, so it goes to EN and back. The stop at EN proves
        // nothing, since the English text equals the stale one; only the return to VI shows that
        // the label listens again.
        SCR_Localization.ChangeLanguage(Language.EN);
        SCR_Localization.ChangeLanguage(Language.VI);
        Assert.Equal("VÀNG", hidden.Value);
    }

    [Fact]
    public void SetString_shows_the_key_in_the_current_language_with_its_parameters()
    {
        using var kit = Start();
        SCR_Localization.language = Language.VI;
        var (text, label) = Label("");
        kit.Step();

        label.SetString("YELLOW");
        Assert.Equal("VÀNG", text.Value);
        label.SetString("Stage {0}", 7);
        Assert.Equal("Màn 7", text.Value);
        // Writing the field does not redraw the text. OnLanguageChanged formats the key kept from
        // the last SetString again, so "Stage {0}" with 8 becomes "Màn 8".
        label.param0 = 8;
        label.OnLanguageChanged();
        Assert.Equal("Màn 8", text.Value);
    }

    [Fact]
    public void A_key_missing_from_the_table_leaves_the_label_as_it_is()
    {
        using var kit = Start();
        SCR_Localization.language = Language.VI;
        var (text, label) = Label("Not in the table");
        kit.Step();
        Assert.Equal("Not in the table", text.Value);

        // A known key comes first, so that the text to be kept differs from the label's starting
        // text.
        label.SetString("YELLOW");
        label.SetString("Also missing");
        Assert.Equal("VÀNG", text.Value);

        // A pattern needing more values than given keeps the text too, with a log line.
        label.SetString("{0}/{1}", 3);
        // The Vietnamese pattern "{0} trên {1}" needs two values and gets only 3; the failure must
        // not reach the caller.
        Assert.Equal("VÀNG", text.Value);
        Assert.Contains(kit.LogLines, l => l.Contains("does not fit its parameters"));
    }

    [Fact]
    public void A_label_set_before_it_starts_keeps_that_text_as_its_key()
    {
        using var kit = Start();
        SCR_Localization.language = Language.VI;
        var (text, label) = Label("Stage {0}");
        // Called before the first step, while the label has not started. If starting took the
        // visible text as key regardless, originalText would no longer be YELLOW.
        label.SetString("YELLOW");
        kit.Step();
        Assert.Equal("VÀNG", text.Value);
        Assert.Equal("YELLOW", label.originalText);
    }
}
