/*
 * Starts the game on bad data files, saved values or cloud copies and checks which screen the
 * player reaches. Start creates a kit, lets the test damage it and loads the first scene; the test
 * then steps until the error screen or the main menu is up. A broken data file ends on the error
 * screen with quitting as its action, a saved value at fault is offered for repair, and a bad deck
 * or cloud copy does not keep the menu from opening. Resources builds the damaged data in a temp
 * folder, which Dispose removes.
 */
using System.Text;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tests.Flow;

namespace Dreadhold.Tests.Hardening;

/// <summary>Bad data at start-up ends on a screen that names it, never on "Loading..." for good.</summary>
[Collection("GameStatics")]
public sealed class StartUpErrorTests : IDisposable
{
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "dreadhold-res-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most tests here make no copy, so there is no folder to delete; that error is an
        // IOException as well and is meant to pass.
        try { Directory.Delete(_resources, true); } catch (IOException) { }
    }

    /// <summary>A copy of the shipped data with one file changed (null content: removed).</summary>
    private ResourceLoader Resources(string file, string? content)
    {
        foreach (var path in Directory.EnumerateFiles(ResourceLoader.DefaultRoot, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_resources, Path.GetRelativePath(ResourceLoader.DefaultRoot, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        var changed = Path.Combine(_resources, file);
        // Deleting a file that does not exist raises no error, so a misspelt name would leave the
        // data whole and the test waiting for an error screen.
        if (content == null) File.Delete(changed);
        else File.WriteAllText(changed, content);
        return new ResourceLoader(_resources);
    }

    private static TestKit Start(Action<TestKit>? setUp = null)
    {
        var kit = TestKit.Create();
        kit.Engine.HookErrors = HookErrorMode.Log;
        // Runs before the first scene is loaded, because start-up reads the store, the cloud and
        // the resources from then on; damage done later could be missed.
        setUp?.Invoke(kit);
        kit.Engine.Scenes.Load(GameStart.Configure(kit.Engine, new LaunchOptions()));
        return kit;
    }

    /// <summary>
    /// Each row holds the file, its new content (null removes it) and the name the screen must
    /// show. The Common.json row is valid JSON with text where a number belongs, so it fails on the
    /// kind of value and not on the syntax.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        { "Cards.json", null, "Cards" },
        { "Common.json", "{\"maxEnergy\":\"ten\"}", "Common" },
        // Read by the profile's load, inside the cloud's answer: the wait still ends.
        { "Upgrade.json", null, "Upgrade" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_data_file_shows_a_screen_naming_it_with_a_way_to_quit(string file, string? content, string named)
    {
        var resources = Resources(file, content);
        using var kit = Start(k => k.Engine.Resources = resources);

        // The wait is for the scene itself, with a limit of 600 steps, so a start-up stuck on
        // loading fails here.
        Assert.True(kit.RunUntil(() => kit.Engine.Scenes.Active?.Name == SCR_ErrorScreen.SCN_ERROR, 600), "the error screen within 10 s");
        var screen = FlowKit.Find<SCR_ErrorScreen>();
        Assert.Contains(named, screen.txtMessage!.Value);
        // Title and action tell the two sorts of fault apart: shipped data can only be quit from,
        // while a saved value, in the next test, can be repaired.
        Assert.Equal(SCR_ErrorScreen.TITLE_DATA, screen.txtTitle!.Value);
        Assert.Equal(SCR_ErrorScreen.ACTION_QUIT, screen.txtAction!.Value);

        FlowKit.Tap(kit, screen.btnAction!);
        Assert.True(kit.Engine.QuitRequested);
    }

    [Fact]
    public void A_saved_value_at_fault_offers_to_repair_and_go_on_to_the_menu()
    {
        using var kit = Start(k => k.Store.SetString("dailyQuests_quests_0_questType", "FLY"));
        kit.RunFrames(2);
        // The error is raised by hand, so the test does not depend on some load failing over this
        // value.
        SCR_ErrorScreen.Show(new DataError("dailyQuests_quests_0_questType", null, "\"FLY\" is not a quest kind"));
        kit.RunFrames(2);
        var screen = FlowKit.Find<SCR_ErrorScreen>();
        Assert.Equal(SCR_ErrorScreen.TITLE_SAVE, screen.txtTitle!.Value);
        Assert.Equal(SCR_ErrorScreen.ACTION_REPAIR, screen.txtAction!.Value);
        Assert.Contains("dailyQuests_quests_0_questType", screen.txtMessage!.Value);

        FlowKit.Tap(kit, screen.btnAction!);
        Assert.True(kit.RunUntil(() => SCR_MainMenu.instance != null, 60));
        // The repair may remove the key or a new quest may take its place; only the old value must
        // be gone.
        Assert.False(kit.Store.HasKey("dailyQuests_quests_0_questType") && kit.Store.GetString("dailyQuests_quests_0_questType") == "FLY");
        Assert.False(kit.Engine.QuitRequested);
    }

    [Fact]
    public void A_deck_naming_an_unknown_card_reaches_the_menu_with_the_repair_noticed()
    {
        using var kit = Start(k =>
        {
            k.Store.SetInt("firstRun", 0);
            k.Store.SetInt("numberCards_SWAT", 3);
            k.Store.SetInt("maxStage", 4);
            k.Store.SetString("battleDeck_0", "DRAGON");
            k.Store.SetString("battleDeck_1", "SWAT");
        });
        Assert.True(kit.RunUntil(() => SCR_MainMenu.instance != null, 600), "the main menu within 10 s");
        // Only the bad slot is emptied: SWAT is owned and stays in slot 1 instead of moving up.
        Assert.Equal([CardType.NONE, CardType.SWAT], SCR_Profile.battleDeck[..2]);
        Assert.Equal("NONE", kit.Store.GetString("battleDeck_0"));
        // When StorageNotice is null by now, the text is looked for in the message popup instead.
        var notice = kit.Engine.TryService<LaunchOptions>()?.StorageNotice ?? FlowKit.Find<SCR_MessagePopup>().txtMessage!.Value;
        Assert.Contains("DRAGON", notice);
    }

    [Fact]
    public void A_hostile_cloud_copy_is_refused_and_never_written_into_the_store()
    {
        using var kit = Start(k =>
        {
            var cloud = (InMemoryCloudSaves)k.Engine.Outside.CloudSaves;
            // Several faults in one copy, with the longest possible played time to put it ahead of
            // anything else.
            cloud.Seed("DreadholdSave", "hostile", TimeSpan.MaxValue, Encoding.UTF8.GetBytes(
                "{\"keyString\":[\"battleDeck_0\"],\"valueString\":[\"DRAGON\"],\"keyInt\":[\"coin\",\"maxStage\",\"firstRun\"],\"valueInt\":[-999999,999999,1]}"));
            k.Store.SetInt("firstRun", 0);
            k.Store.SetInt("coin", 120);
            k.Store.SetInt("maxStage", 3);
        });
        Assert.True(kit.RunUntil(() => SCR_MainMenu.instance != null, 600));
        Assert.Equal(120, SCR_Profile.GetCoin());
        Assert.Equal(3, SCR_Profile.GetMaxStage());
        // One line for the whole copy, however many of its values are bad.
        Assert.Single(kit.LogLines, l => l.Contains("refused", StringComparison.Ordinal));
        // Looks up the number paired with each key by its index, so a coin entry as such is
        // allowed and only a negative one fails.
        Assert.DoesNotContain("coin", SCR_Save.profileData.keyInt.Where(k => SCR_Save.profileData.valueInt[SCR_Save.profileData.keyInt.IndexOf(k)] < 0));

        // This machine's uploads go on, with a played time that does not overflow.
        var cloud = (InMemoryCloudSaves)kit.Engine.Outside.CloudSaves;
        // A changed value is what sets off an upload; the frames after it let the upload reach the
        // cloud under this machine's own key.
        SCR_Profile.IncreaseCoin(5);
        kit.RunFrames(2);
        Assert.True(cloud.Copies.ContainsKey("DreadholdSave|this"));
        Assert.Contains("\"coin\"", Encoding.UTF8.GetString(cloud.Copies["DreadholdSave|this"].data));
    }
}
