using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Tests.Services;

[Collection("GameStatics")]
public class LocalizationTests
{
    private static TestKit Start()
    {
        var kit = TestKit.Create();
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
        Assert.Equal(2, raised);

        SCR_Localization.language = Language.EN;
        SCR_Localization.Load();
        Assert.Equal(Language.VI, SCR_Localization.language);
    }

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
}
