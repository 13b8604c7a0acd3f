/*
 * Saves energy and daily quests shortly before midnight, then reads them back 25 minutes later as
 * a new run of the game, under three cultures. The kit's store and clock last through the test,
 * while StaticResets.RunAll clears the static state between runs. After each reset the tables must
 * be loaded again before the profile, and the profile before energy and quests.
 */
using System.Globalization;
using System.Text;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Progress;

/// <summary>The saved stamps and dates must mean the same whatever the device's culture and calendar.</summary>
[Collection("GameStatics")]
public class CultureTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("vi-VN")]
    [InlineData("th-TH")]    // another calendar: the years differ from the Gregorian ones
    public void Progress_round_trips_under_the_devices_culture(string culture)
    {
        // The culture belongs to the running thread and would leak into later tests, so the
        // finally block puts it back.
        var (saved, savedUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            using var kit = ProgressKit.Create(new DateTime(2026, 12, 23, 23, 50, 0));
            kit.CompleteStep(TutorialStep.SELECT_STAGES_AFTER_UPGRADE);
            var cloud = (InMemoryCloudSaves)kit.Engine.Outside.CloudSaves;
            cloud.Seed("DreadholdSave", "other", TimeSpan.FromMinutes(3),
                Encoding.UTF8.GetBytes("{\"keyString\":[],\"valueString\":[],\"keyInt\":[\"maxStage\"],\"valueInt\":[3]}"));
            SCR_JsonManager.jsonCommon.maxEnergy = 10;
            SCR_JsonManager.jsonCommon.energyRegenTime = 600f;

            SCR_Profile.LoadFromCloud();
            Assert.True(kit.RunUntil(() => SCR_Profile.loaded, 10));
            Assert.Equal(3, SCR_Profile.GetMaxStage());
            SCR_Energy.Load();
            SCR_DailyQuests.Load();
            // Under th-TH, default formatting would write the Buddhist year 2569 instead of 2026.
            Assert.Equal("23-12-2026", kit.Text("dailyQuests_timestamp"));
            Assert.True(SCR_Energy.UseEnergy(5));

            // 25 minutes later, past midnight, in a new run of the game.
            kit.Clock.Advance(TimeSpan.FromMinutes(25));
            kit.Monotonic.Advance(30);
            StaticResets.RunAll();
            SCR_JsonManager.Load();
            // Loading the tables again replaced the values set above, so they are set a second
            // time.
            SCR_JsonManager.jsonCommon.maxEnergy = 10;
            SCR_JsonManager.jsonCommon.energyRegenTime = 600f;
            SCR_Profile.LoadFromLocal();

            SCR_Energy.Load();
            // Five energy were left at 23:50. 25 minutes at 600 s per point give two whole points,
            // so 7, with 5 minutes still to run. The stamp moves by the two whole periods only, to
            // 00:10, so the started third period is not lost.
            Assert.Equal(7, SCR_Energy.GetEnergy());
            Assert.Equal("5:01", SCR_Energy.GetCurrentRegenTime());
            Assert.Equal(SCR_Energy.FormatStamp(new DateTime(2026, 12, 24, 0, 10, 0)), kit.Text("lastTimeRegenEnergy"));

            SCR_DailyQuests.Load();
            Assert.True(SCR_DailyQuests.HasNewQuests());
            Assert.Equal("24-12-2026", kit.Text("dailyQuests_timestamp"));
            // Clears the flag, so the last run can tell a stored day from a new draw, which would
            // set it again.
            SCR_DailyQuests.NewQuestsHaveBeenShown();
            StaticResets.RunAll();
            SCR_JsonManager.Load();
            SCR_Profile.LoadFromLocal();
            SCR_DailyQuests.Load();
            Assert.False(SCR_DailyQuests.HasNewQuests());    // the same day read back
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (saved, savedUi);
        }
    }
}
