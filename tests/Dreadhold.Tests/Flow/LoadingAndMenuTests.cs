/*
 * Follows the player's way from the loading screen to the menu, into a battle and back, with the
 * kit stepping the engine and setting the clock. The loading tests start from GameStart.Configure,
 * which returns the scene to load, and check that the menu waits for both the title's time and the
 * loaded profile. The menu tests begin from FlowKit.Profile instead, which prepares a profile
 * without the loading screen, and check notices, the change of day and the top bar. The last test
 * joins these steps into one run by pointer taps. Engine, profile and energy are static state, so
 * the tests run one at a time.
 */
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Flow;

[Collection("GameStatics")]
public class LoadingAndMenuTests
{
    [Fact]
    public void LogoThenTitleThenTheHeldBackMenuAfterFourSeconds()
    {
        using var kit = TestKit.Create();
        kit.Engine.Scenes.Load(GameStart.Configure(kit.Engine, new LaunchOptions()));
        // What the first frame draws, before any step: the logo alone.
        var first = FlowKit.Find<SCR_Loading>();
        // No step has run yet, so these values must come from building the scene and not from the
        // first update; otherwise the title could flash up for a frame.
        Assert.Equal(1f, first.grpVarnek!.Alpha);
        Assert.Equal(0f, first.grpDreadhold!.Alpha);
        kit.Step();
        var loading = FlowKit.Find<SCR_Loading>();
        Assert.Equal(LoadingState.VARNEK, loading.state);
        Assert.Equal(1f, loading.grpVarnek!.Alpha);
        Assert.Equal(0f, loading.grpDreadhold!.Alpha);

        // Just under two seconds in all, so the logo is still showing while the profile has loaded
        // and the menu is being built behind it.
        kit.RunSeconds(1.9f);
        Assert.Equal(LoadingState.VARNEK, loading.state);
        Assert.True(SCR_Profile.loaded);
        // The menu is built in the background but held back: not active, its root not created.
        Assert.NotNull(loading.task);
        Assert.False(loading.task!.IsDone);
        // Progress stops at 0.9 while activation is held back; it is not done until the menu is
        // allowed to open.
        Assert.Equal(0.9f, loading.task.Progress);
        Assert.Null(SCR_MainMenu.instance);

        // This crosses the two-second mark, where the logo state gives way to the title state.
        kit.RunSeconds(0.2f);
        Assert.Equal(LoadingState.DREADHOLD, loading.state);
        kit.RunSeconds(0.6f); // both fades are over by 2.5 s
        Assert.Equal(0f, loading.grpVarnek.Alpha, 3);
        Assert.Equal(1f, loading.grpDreadhold.Alpha, 3);

        kit.RunSeconds(1.0f); // 3.8 s
        Assert.Equal(LoadingScene.NAME, kit.Engine.Scenes.Active.Name);
        // The scene changes within this stretch, once the title has had its time; the previous
        // check shows it did not change earlier.
        kit.RunSeconds(0.35f); // 4.15 s
        Assert.Equal(SCR_SceneManager.SCN_MAIN_MENU, kit.Engine.Scenes.Active.Name);
        Assert.Equal(SceneState.MAIN_MENU, SCR_SceneManager.GetActiveScene());
        Assert.NotNull(SCR_MainMenu.instance);
    }

    /// <summary>A sign-in that answers only when the test says so.</summary>
    private sealed class SlowSignIn : ICloudSaves
    {
        /// <summary>
        /// Holds the callback of the latest sign-in until the test calls it, which lets the test
        /// choose when the answer arrives. The other requests with a result fail at once, so no
        /// progress can come from the cloud.
        /// </summary>
        public Action<bool>? pending;
        public bool IsAuthenticated => false;
        public void Authenticate(Action<bool> callback) => pending = callback;
        public void Open(string name, Action<CloudStatus, SavedGameMetadata?> callback) => callback(CloudStatus.Failed, null);
        public void List(string name, Action<CloudStatus, IReadOnlyList<SavedGameMetadata>> callback) => callback(CloudStatus.Failed, []);
        public void Read(SavedGameMetadata game, Action<CloudStatus, byte[]?> callback) => callback(CloudStatus.Failed, null);
        public void Commit(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<CloudStatus>? callback = null) { }
    }

    [Fact]
    public void ProgressArrivingAfterSixSecondsHoldsTheMenuBackUntilThen()
    {
        using var kit = TestKit.Create();
        var cloud = new SlowSignIn();
        // Set before the loading scene is loaded, so that its sign-in request reaches this object.
        kit.Engine.Outside.CloudSaves = cloud;
        kit.Engine.Scenes.Load(GameStart.Configure(kit.Engine, new LaunchOptions()));
        // Longer than the four seconds the menu needs when the profile is ready, so only the
        // missing answer can be holding it back.
        kit.RunSeconds(6f);
        var loading = FlowKit.Find<SCR_Loading>();
        Assert.Equal(LoadingState.DREADHOLD, loading.state);
        Assert.False(SCR_Profile.loaded);
        // The menu is not even being built yet: that starts only after the profile is loaded.
        Assert.Null(loading.task);

        cloud.pending!(false); // refused: the profile comes from the device
        // The title's minimum time is long over, so a few frames are enough to load the profile,
        // build the menu and open it.
        kit.RunFrames(3);
        Assert.True(SCR_Profile.loaded);
        Assert.Equal(SCR_SceneManager.SCN_MAIN_MENU, kit.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void ALevelThatCannotBeReadReturnsToTheMenuWithTheReason()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 30);
        // The gameplay scene takes its level from this static field, so it has to be set before
        // the scene is loaded.
        SCR_Gameplay.levelToLoad = 999; // no such files
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.RunFrames(3);
        Assert.Equal(SCR_SceneManager.SCN_MAIN_MENU, kit.Engine.Scenes.Active.Name);
        var message = SCR_MainMenu.instance!.scrMessagePopup!;
        Assert.True(message.Object.ActiveSelf);
        Assert.Contains("Level999", message.txtMessage!.Value);
        // The error travels to the menu in a static field. The menu clears it on showing it, or
        // the popup would return at each later visit.
        Assert.Null(SCR_MainMenu.loadError); // shown once
    }

    [Fact]
    public void WhatTheSaveStoreSaidIsShownOnceByTheMenu()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 30);
        var launch = new LaunchOptions { StorageNotice = "The preferences file \"/x/prefs.db\" was damaged; it was moved aside." };
        // Replaces the launch options registered by the profile helper, and has to come before the
        // menu loads, because the menu reads the notice as it starts.
        kit.Engine.SetService(launch);
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.Step();
        var message = SCR_MainMenu.instance!.scrMessagePopup!;
        Assert.True(message.Object.ActiveSelf);
        // Compares the text before translation, so the check does not depend on the language.
        Assert.Equal(SCR_MessagePopup.TITLE_SAVES, message.txtTitle!.originalText);
        Assert.Contains("prefs.db", message.txtMessage!.Value);
        Assert.Null(launch.StorageNotice);
        // The panel fits the message: short for one notice, taller for a long list, the text inside either way.
        float shortPanel = message.rctPanel!.SizeDelta.Y;
        message.Show(SCR_MessagePopup.TITLE_SAVES, string.Join("\n", Enumerable.Range(1, 12).Select(i => "- repaired value number " + i)));
        kit.Step();
        Assert.True(message.rctPanel.SizeDelta.Y > shortPanel);
        // Measures the wrapped text at the label's own width: its height must be above zero and no
        // greater than the label's rectangle.
        Assert.InRange(message.txtMessage.Measure(message.txtMessage.RectTransform.Width).height, 1, message.txtMessage.RectTransform.Height);

        // The notice was cleared when it was shown, so a second menu has nothing to report and its
        // popup stays closed.
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.Step();
        Assert.False(SCR_MainMenu.instance!.scrMessagePopup!.Object.ActiveSelf);
    }

    [Fact]
    public void MenuLeftOpenAcrossMidnightRenewsTheQuestsOnce()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 30);
        // Ten seconds before midnight. The clock is moved by hand, so the day changes without the
        // menu being loaded again.
        kit.Clock.Now = new DateTime(2026, 5, 4, 23, 59, 50);
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(2);
        Assert.Equal("04-05-2026", kit.Store.GetString(SCR_DailyQuests.KEY_TIMESTAMP, ""));

        kit.Clock.Now = new DateTime(2026, 5, 5, 0, 0, 1);
        kit.RunFrames(2);
        Assert.Equal("05-05-2026", kit.Store.GetString(SCR_DailyQuests.KEY_TIMESTAMP, ""));
        // After renewing, the menu moves its target to the following midnight; with the old target
        // still in place it would renew on later frames too.
        Assert.Equal(new DateTime(2026, 5, 6), SCR_MainMenu.instance!.midnight);
    }

    [Fact]
    public void TopBarShowsCoinsAndEnergyAndFollowsTheirChanges()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 12);
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.Step();
        var top = SCR_TopUI.instance!;
        Assert.Equal(SCR_Profile.GetCoin().ToString(), top.txtCoin!.Value);
        Assert.Equal("12", top.txtEnergy!.Value);
        // The countdown to the next point shows only while energy is below the maximum, as 12 is
        // here; a full store hides it below.
        Assert.True(top.txtRegenTime!.Object.ActiveSelf);
        SCR_Profile.IncreaseCoin(5);
        FlowKit.SetEnergy(SCR_Energy.maxEnergy);
        // No frame runs after the changes, so the labels have to follow them directly and not
        // through an update.
        Assert.Equal(SCR_Profile.GetCoin().ToString(), top.txtCoin.Value);
        Assert.Equal(SCR_Energy.maxEnergy.ToString(), top.txtEnergy.Value);
        Assert.False(top.txtRegenTime.Object.ActiveSelf);
    }
}

/// <summary>
/// Plays one complete round, from loading through a won battle and its chest back to the menu, and
/// checks the energy spent, the stage opened and the chest recorded on the way.
/// </summary>
[Collection("GameStatics")]
public class WholeLoopTests
{
    [Fact]
    public void LoadingMenuBattleVictoryAndBackToTheMenu()
    {
        using var kit = TestKit.Create();
        // Each tutorial step is marked as done before the game starts, so no lesson takes over the
        // taps below.
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        kit.Engine.Scenes.Load(GameStart.Configure(kit.Engine, new LaunchOptions()));
        Assert.True(kit.RunUntil(() => kit.Engine.Scenes.Active.Name == MenuScene.NAME, 600));
        kit.Step();
        // Past the tutorial, the first start offers the daily chest; the back key puts it away.
        Assert.True(SCR_MainMenu.instance!.scrDailyRewards!.Object.ActiveSelf);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(SCR_MainMenu.instance.scrDailyRewards.Object.ActiveSelf);
        // Read only now, after the profile has been loaded, so that the difference below is the
        // price of the battle alone.
        int energy = SCR_Energy.GetEnergy();

        FlowKit.TapLevel(kit, 1);
        FlowKit.Tap(kit, SCR_Stages.instance!.scrStageInfo!.btnFight!);
        Assert.Equal(GameplayScene.NAME, kit.Engine.Scenes.Active.Name);
        Assert.Equal(energy - FlowKit.EnergyPerMatch, SCR_Energy.GetEnergy());

        var battle = SCR_Gameplay.instance!;
        battle.Victory();
        kit.RunFrames(2);
        var victory = battle.cvsVictory!.GetComponent<SCR_CanvasVictory>()!;
        FlowKit.Tap(kit, victory.btnMainMenu!);

        // Level 1's onboarding chest, tapped through by the pointer; with the deck lesson done
        // its last tap goes on to level 2 whatever the victory screen asked for.
        var gacha = SCR_CanvasGacha.instance!;
        Assert.True(gacha.Object.ActiveSelf);
        var background = gacha.Object.Find("BTN_Background")!.GetComponent<Button>()!;
        // Level 2 runs in the same scene as level 1, so the scene name cannot tell when the chest
        // is finished; the change of levelToLoad does. The limit of 20 taps keeps a stuck chest
        // from looping for ever.
        for (int taps = 0; taps < 20 && kit.Engine.Scenes.Active.Name == GameplayScene.NAME && SCR_Gameplay.levelToLoad == 1; taps++)
        {
            FlowKit.Tap(kit, background);
            // Gives the chest's animation time to move on before the next tap.
            kit.RunFrames(60);
        }
        Assert.Equal(GameplayScene.NAME, kit.Engine.Scenes.Active.Name);
        Assert.Equal(2, SCR_Gameplay.levelToLoad);
        Assert.Equal(2, SCR_Profile.GetMaxStage());
        Assert.Equal(1, kit.Store.GetInt("onboardingReceived_1", 0));

        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
        kit.RunFrames(2);
        // Winning level 1 raised the highest stage to 2, so level 2 can be tapped while level 3
        // stays locked.
        Assert.True(FlowKit.LevelButton(2).Interactable);
        Assert.False(FlowKit.LevelButton(3).Interactable);
    }
}
