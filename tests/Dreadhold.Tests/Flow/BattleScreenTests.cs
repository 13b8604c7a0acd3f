/*
 * Drives the battle's screens: the timer and pause popup, the victory and defeat screens, and the
 * endless card upgrade. Most tests open a level through BattleFixture, act by the back key, a
 * pointer tap or a direct call, run a few frames, then read texts, active flags and
 * Time.TimeScale. A time scale of 0 is how a stopped battle shows itself, and both the pause popup
 * and the upgrade panels set it, so they must not release each other's stop. The battle, its
 * canvas and the energy are static, which is why the tests run in the GameStatics collection.
 */
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Tests.Flow;

[Collection("GameStatics")]
public class BattleScreenTests
{
    /// <summary>
    /// Seconds are cut off, not rounded, so 59.99 still reads 00:59. Minutes are not carried into
    /// hours: 6000 seconds read 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(187.9f, "03:07")]
    [InlineData(6000f, "100:00")]
    public void TimerReadsWholeMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, SCR_CanvasGameplay.FormatTime(seconds));

    [Fact]
    public void BackKeyOncePausesAndTheFrozenTimerShows0307()
    {
        using var kit = BattleFixture.Level(1);
        var battle = BattleFixture.Battle;
        var top = SCR_CanvasGameplay.instance!;
        // The clock starts one sixtieth of a second short of 187.9. If it went on during the 30
        // frames below it would pass 188 and read 03:08, so the text also shows that the pause
        // took hold.
        top.playTime = 187.9f - 1 / 60f;
        kit.Input.Back();
        kit.RunFrames(30);

        Assert.True(battle.pausePopup!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("03:07", top.txtTimer!.Value);
        float frozen = top.playTime;
        // There may be no zombie on the field yet; then both reads give null and the comparison
        // still holds.
        var zombie = battle.zombies.Find(z => z.Exists());
        var before = zombie?.Transform.Position;
        kit.RunFrames(60);
        Assert.Equal(frozen, top.playTime);
        Assert.Equal(before, zombie?.Transform.Position);
        Assert.True(battle.pausePopup.ActiveSelf);

        // A second press resumes.
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(battle.pausePopup.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PauseButtonPausesAndResumeButtonGoesOn()
    {
        using var kit = BattleFixture.Level(1);
        var top = SCR_CanvasGameplay.instance!;
        FlowKit.Tap(kit, top.btnPause!);
        var popup = BattleFixture.Battle.pausePopup!;
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The popup has to answer the pointer while the time scale is 0, or the player could not
        // leave the pause by its button.
        FlowKit.Tap(kit, popup.Find("IMG_Panel/BTN_Resume")!.GetComponent<Button>()!);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The share is health / max * 100: 455 of 700 is 65, and 7 of 40 is 17.5.
    /// </summary>
    [Theory]
    [InlineData(455, 700, 65)]
    [InlineData(7, 40, 18)] // 17.5 rounds to the even 18
    [InlineData(0, 700, 0)]
    public void HealthLeftIsRoundedHalfToEven(int health, int max, int percent) =>
        Assert.Equal(percent, SCR_CanvasVictory.HealthLeftPercent(health, max));

    /// <summary>
    /// Level 100001 is an endless battle, where the first line reports waves cleared in place of
    /// the barrier's remaining health.
    /// </summary>
    [Theory]
    [InlineData(1, Language.EN, "HP Left: 65%", "Zombies Killed: 12")]
    [InlineData(1, Language.VI, "Máu còn lại: 65%", "Số zombie đã diệt: 12")]
    [InlineData(100001, Language.EN, "Waves Cleared: 3", "Zombies Killed: 12")]
    public void VictoryScreenTexts(int level, Language language, string hpText, string killsText)
    {
        using var kit = BattleFixture.Level(level);
        // The language is changed before Victory, so the screen's texts are expected in that
        // language as soon as it opens.
        SCR_Localization.ChangeLanguage(language);
        var battle = BattleFixture.Battle;
        battle.barrier!.maxHealth = 700;
        battle.barrier.health = 455;
        battle.zombiesKilled = 12;
        battle.currentWave = 3;
        battle.Victory();
        kit.RunFrames(2);
        var screen = battle.cvsVictory!.GetComponent<SCR_CanvasVictory>()!;
        Assert.Equal(hpText, screen.txtHPLeft!.Value);
        Assert.Equal(killsText, screen.txtZombiesKilled!.Value);
        // Without the next button, the main menu button is the one to be centred: anchored at half
        // the width with no offset.
        Assert.False(screen.btnNext!.Object.ActiveSelf);
        Assert.Equal(0.5f, screen.btnMainMenu!.Object.GetRect().AnchorMin.X);
        Assert.Equal(0f, screen.btnMainMenu.Object.GetRect().AnchoredPosition.X);
    }

    [Fact]
    public void DefeatScreenShowsKillsAndItsBannerGoesIdleAfterTheStart()
    {
        using var kit = BattleFixture.Level(1);
        var battle = BattleFixture.Battle;
        battle.zombiesKilled = 7;
        battle.Defeat();
        // Two frames are enough to open the screen but not to finish the banner's opening
        // animation; the full second below lets it pass into the idle one.
        kit.RunFrames(2);
        var screen = battle.cvsDefeat!.GetComponent<SCR_CanvasDefeat>()!;
        Assert.Equal("Zombies Killed: 7", screen.txtZombiesKilled!.Value);
        Assert.Equal(SCR_CanvasVictory.ANIMATION_VICTORY_START, screen.armature!.CurrentAnimation);
        kit.RunSeconds(1f);
        Assert.Equal(SCR_CanvasVictory.ANIMATION_VICTORY_IDLE, screen.armature.CurrentAnimation);
    }

    [Fact]
    public void RetryIsUnusableWithoutABattlesEnergyAndFollowsItAtOnce()
    {
        using var kit = BattleFixture.Level(1);
        var battle = BattleFixture.Battle;
        // One point short of the price is the tightest case that must still disable the button.
        FlowKit.SetEnergy(FlowKit.EnergyPerMatch - 1);
        battle.Pause();
        kit.RunFrames(2);
        var pause = battle.pausePopup!.GetComponent<SCR_PausePopup>()!;
        Assert.False(pause.btnRetry!.Interactable);
        // The label shows what a retry costs, not what the player holds, which is one less here.
        Assert.Equal(FlowKit.EnergyPerMatch.ToString(), pause.txtEnergy!.Value);
        FlowKit.SetEnergy(FlowKit.EnergyPerMatch);
        // No frame runs between the change of energy and this check, so the button has to react to
        // the change itself and not to a later update.
        Assert.True(pause.btnRetry.Interactable);

        // The pause is lifted first, so the defeat screen is tested on a running battle.
        pause.OnResume();
        FlowKit.SetEnergy(0);
        battle.Defeat();
        kit.RunFrames(2);
        var defeat = battle.cvsDefeat!.GetComponent<SCR_CanvasDefeat>()!;
        Assert.False(defeat.btnRetry!.Interactable);
        FlowKit.Tap(kit, defeat.btnRetry);
        Assert.Equal(0, SCR_Energy.GetEnergy()); // a tap on the unusable button spends nothing
        FlowKit.SetEnergy(FlowKit.EnergyPerMatch);
        Assert.True(defeat.btnRetry.Interactable);
    }

    [Fact]
    public void EndlessUpgradeStopsTheBattleUntilOneCardIsRaised()
    {
        using var kit = BattleFixture.Level(100001);
        var top = SCR_CanvasGameplay.instance!;
        var cards = top.upgradeCards!;
        CardType[] deck = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SNIPER, CardType.FLAME_THROWER, CardType.SIEGE_TANK, CardType.TESLA_COIL];
        BattleFixture.Battle.scrCanvasSpawn!.deck = deck; // the hand the offer shows
        top.ShowUpgradeCards();
        kit.RunFrames(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(cards.btnConfirm!.Interactable);

        // The second choice replaces the first: only the card at index 2, the sniper, stays
        // highlighted, and confirming becomes possible.
        cards.OnCard(1);
        cards.OnCard(2);
        Assert.Equal(CardType.SNIPER, cards.cardType);
        Assert.Equal(new[] { false, false, true, false, false, false }, cards.scrEndlessCards.Select(c => c.imgHighlight!.Object.ActiveSelf));
        Assert.True(cards.btnConfirm.Interactable);

        // Read before confirming, because the result panel shows the old value plus the gain, and
        // the old value can no longer be read afterwards.
        int attack = SCR_Upgrade.GetCardDamage(CardType.SNIPER), health = SCR_Upgrade.GetCardHealth(CardType.SNIPER);
        Assert.Equal(1, SCR_Upgrade.GetCardLevel(CardType.SNIPER));
        cards.OnConfirm();
        var info = cards.upgradeInfo!;
        Assert.False(cards.Object.ActiveSelf);
        Assert.True(info.Object.ActiveSelf);
        Assert.Equal(2, SCR_Upgrade.GetCardLevel(CardType.SNIPER));
        int gain = SCR_Upgrade.GetCardDamage(CardType.SNIPER) - attack;
        Assert.Equal($"ATK: {attack} <color=#00ffff>+ {gain}</color>", info.txtAttack!.Value);
        Assert.StartsWith($"HP: {health} <color=#00ffff>+ ", info.txtHealth!.Value);
        Assert.Equal(0f, Time.TimeScale);

        // Pausing over the result panel and resuming leaves the battle stopped until OK.
        kit.Input.Back();
        kit.RunFrames(2);
        var pause = BattleFixture.Battle.pausePopup!.GetComponent<SCR_PausePopup>()!;
        Assert.True(pause.Object.ActiveSelf);
        // Resuming normally sets the time scale back to 1; here the open result panel still holds
        // the battle at 0.
        pause.OnResume();
        Assert.Equal(0f, Time.TimeScale);

        cards.OnOK();
        Assert.False(info.Object.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
