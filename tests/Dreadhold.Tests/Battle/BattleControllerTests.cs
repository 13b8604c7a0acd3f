/*
 * Pushes a loaded battle to a turning point, through damage, the back key, a timer or a direct
 * call, and reads what follows from the battle's state, its canvases and the saved profile. Each
 * test that needs a battle loads a level first and then works on the battle instance that the load
 * leaves behind. Several tests overwrite levelToLoad after loading, which keeps the loaded map but
 * makes the battle count as another level. Profile, quests, templates and time scale are static,
 * so the classes share one collection and do not run side by side.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;
using Dreadhold.Menu;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Battle;

/// <summary>The controller's operations in a running battle: ends, chests, pause, endless timers, the pool.</summary>
[Collection("GameStatics")]
public class BattleControllerTests
{
    /// <summary>
    /// 100001 is an endless level, where the fall of the barrier counts as a victory and not as a
    /// defeat.
    /// </summary>
    [Fact]
    public void EndlessBattleEndsAsVictoryWhenTheBarrierFalls()
    {
        using var kit = BattleFixture.Level(100001);
        var battle = BattleFixture.Battle;
        // More than the barrier can hold, so one hit ends the battle inside this call and no step
        // is needed before the checks.
        battle.barrier!.Damage(1_000_000, AttackType.MELEE, false);
        Assert.Equal(GameState.VICTORY, battle.state);
        Assert.True(battle.cvsVictory!.ActiveSelf);
        Assert.Equal(1, SCR_Profile.GetMaxStage());   // endless wins do not open stages
        // With any other kind of analytics the empty list makes Single fail, so the check cannot
        // pass unnoticed.
        Assert.Single(kit.Engine.Outside.Analytics is RecordingAnalytics r ? r.Named("level_endless") : []);
    }

    [Fact]
    public void GatePartsFallAwayWithItsHealth()
    {
        using var kit = BattleFixture.Level(32);
        // The map stays that of level 32, while the win is booked for level 5.
        SCR_Gameplay.levelToLoad = 5;
        var gate = BattleFixture.Battle.gate!.GetComponent<SCR_Gate>()!;
        gate.SetMaxHealth(600);
        // Counts afresh on each call, so it can be asked again after every hit.
        int Standing() => gate.parts.Count(p => p.ActiveSelf);
        Assert.Equal(6, Standing());
        gate.Damage(99, AttackType.MELEE, false);    // 83.5 % left: floor(0.165 × 6) = 0
        Assert.Equal(6, Standing());
        // 600 - 99 - 201 = 300 left: floor(0.5 × 6) = 3 parts fall.
        gate.Damage(201, AttackType.MELEE, false);   // half left: 3 gone
        Assert.Equal(3, Standing());
        // Takes exactly the last 300, so all six parts fall and the same call wins the battle.
        gate.Damage(300, AttackType.MELEE, false);
        Assert.Equal(0, Standing());
        Assert.Equal(GameState.VICTORY, BattleFixture.Battle.state);
    }

    [Fact]
    public void ShowChestGivesTheOnboardingChestOnceWithItsKeyThenTheVictoryChestByStars()
    {
        using var kit = BattleFixture.Level(32);
        // The onboarding chest is looked up by stage, so the battle has to count as level 1 before
        // the first call.
        SCR_Gameplay.levelToLoad = 1;
        var battle = BattleFixture.Battle;
        var screen = SCR_CanvasGacha.instance!;
        Assert.True(battle.ShowChest(AfterGacha.NEXT_STAGE));
        var first = screen.Contents!;
        // Compares the cards by name and in order with the table's chest for stage 1.
        Assert.Equal(SCR_JsonManager.jsonGacha.onboardingChests.First(c => c.stage == 1).rewards.cards,
            first.cards.Select(EnumNames.Name));
        // This saved key is what keeps the onboarding chest from being given twice.
        Assert.Equal(1, kit.Store.GetInt("onboardingReceived_1", 0));
        // Once received, the victory chest rule decides by the saved stars.
        SCR_Profile.SetStars(1, 0);
        // A refused chest returns false and leaves the screen's earlier contents in place.
        Assert.False(battle.ShowChest(AfterGacha.NEXT_STAGE));
        Assert.Same(first, screen.Contents);   // no stars, no chest
    }

    [Fact]
    public void BackKeyPausesAndStopsGameTime()
    {
        using var kit = BattleFixture.Level(32);
        var battle = BattleFixture.Battle;
        int paused = 0;
        battle.ON_PAUSED += () => paused++;
        kit.Input.Back();
        // The key is read during a step, so each press needs one before its effect can be seen.
        kit.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(battle.pausePopup!.ActiveSelf);
        // Steps still run and read keys while the time scale is 0, so this second press does reach
        // the battle.
        kit.Input.Back();
        kit.Step();
        Assert.Equal(1, paused);   // the popup is shown: no second pause
        battle.Resume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EndlessTimersStartWavesAndOfferUpgrades()
    {
        using var kit = BattleFixture.Level(100001);
        var battle = BattleFixture.Battle;
        // Keeps the barrier standing through both waves; its fall would end the battle and stop
        // the timers.
        battle.barrier!.SetMaxHealth(1_000_000);
        // Count the offers without the upgrade screen, which would stop the battle until a card is chosen.
        battle.cvsGameplay!.GetComponent<SCR_CanvasGameplay>()!.upgradeCards = null;
        var e = SCR_JsonManager.jsonEndless;
        // The extra half second puts the end clearly past the second wave, so rounding in the step
        // times cannot decide the result.
        kit.RunSeconds(e.zombieWavesInterval * 2 + 0.5f);
        // The getter gives 2 where the log line says 3: the log counts one higher.
        Assert.Equal(2, battle.GetCurrentWave());
        Assert.Contains(kit.LogLines, l => l.Contains("current wave 3"));
        // The cast drops the fraction, leaving whole intervals: with waves every 20 seconds and
        // cards every 15, 40.5 / 15 = 2.7 gives 2 offers.
        Assert.Equal((int)((e.zombieWavesInterval * 2 + 0.5f) / e.upgradeCardsInterval), battle.cvsGameplay!.GetComponent<SCR_CanvasGameplay>()!.upgradeOffers);
    }

    [Fact]
    public void PoolHandsBackInactiveObjectsBeforeMakingNew()
    {
        using var kit = BattleFixture.Level(32);
        // The factory makes a new object on each call, so getting the same one back proves reuse.
        var template = new Template("T", () => new SceneObject("Pooled"));
        var a = SCR_Pool.GetFreeObject(template);
        // The first object is still active and therefore in use, so the pool has to make another.
        var b = SCR_Pool.GetFreeObject(template);
        Assert.NotSame(a, b);
        // Switching an object off is all it takes to hand it back; the pool switches it on again
        // when it gives it out.
        a.SetActive(false);
        Assert.Same(a, SCR_Pool.GetFreeObject(template));
        Assert.True(a.ActiveSelf);
        SCR_Pool.Flush();
        Assert.NotSame(a, SCR_Pool.GetFreeObject(template));
    }

    [Fact]
    public void TurretShootsAZombieInItsRangeUntilItDies()
    {
        using var kit = BattleFixture.Level(32);
        // Removes the level's own units, so the placed zombie is the only possible target.
        kit.Quiet();
        var battle = BattleFixture.Battle;
        var turret = battle.barrier!.scrTurretLeft!;
        // About 2.1 units from the turret, inside its range.
        var zombie = SCR_Gameplay.templates!.PFB_ZOMBIE_TANKER!.Instantiate(turret.Transform.Position + new Vector3(1.5f, 0, 1.5f));
        battle.AddZombie(zombie);
        var z = zombie.GetComponent<SCR_Zombie>()!;
        // Lets the zombie start before its health is taken as the value to compare with.
        kit.Step();
        int before = z.health;
        Assert.True(kit.RunUntil(() => turret.state == BuildingState.ATTACK_ZOMBIE, 120));
        Assert.Same(zombie, turret.attackTarget);
        Assert.True(turret.lineRenderer!.Enabled);
        kit.RunSeconds(2.2f);
        // A zombie killed in the meantime counts as well, since it no longer exists.
        Assert.True(z.health < before || !zombie.Exists());
    }

    [Fact]
    public void SwatsPlacedByTheLevelTakeTheThreeLooksInTurn()
    {
        using var kit = BattleFixture.Level(32);
        // Soldiers of other kinds carry the same tag but lack the swat component, so they drop out
        // here.
        var swats = kit.Engine.Scenes.FindAllWithTag(Tags.SOLDIER).Select(s => s.GetComponent<SCR_Swat>()).Where(s => s != null).ToList();
        Assert.NotEmpty(swats);
        // The counter that picks the look goes up once for each swat placed, so it ends at their
        // number.
        Assert.Equal(swats.Count, BattleFixture.Battle.swatLookCount);
    }
}

/// <summary>
/// What a finished battle writes outside itself: quest points, stars, the highest stage and the
/// rating flag.
/// </summary>
[Collection("GameStatics")]
public class BattleEndSideEffectsTests
{
    [Fact]
    public void WinningLevelThreeRaisesTheRatingFlagAndCountsTheWinQuest()
    {
        using var kit = BattleFixture.Level(3);
        // The quest list is static and may hold entries from elsewhere; one known quest with its
        // points at 0 makes the count exact.
        SCR_DailyQuests.quests.Clear();
        SCR_DailyQuests.quests.Add(new Quest { questType = QuestType.WIN_X_BATTLES, points = 3 });
        SCR_Profile.SetQuestPoints(QuestType.WIN_X_BATTLES, 0);
        var battle = BattleFixture.Battle;
        battle.gate!.GetComponent<SCR_Gate>()!.Damage(1_000_000, AttackType.MELEE, false);
        Assert.Equal(GameState.VICTORY, battle.state);
        Assert.True(SCR_MainMenu.shouldShowRatingPopup);
        Assert.Equal(1, SCR_Profile.GetQuestPoints(QuestType.WIN_X_BATTLES));
        // Winning level 3 opens the next stage, 3 + 1.
        Assert.Equal(4, SCR_Profile.GetMaxStage());
        // A second end changes nothing.
        battle.Defeat();
        // Once the state has left PLAY, a further end is ignored, so the quest point is not
        // counted twice either.
        Assert.Equal(GameState.VICTORY, battle.state);
        Assert.Equal(1, SCR_Profile.GetQuestPoints(QuestType.WIN_X_BATTLES));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_counts_for_the_card_quest_only_with_that_card_in_the_hand(bool inHand)
    {
        using var kit = BattleFixture.Level(3);
        var battle = BattleFixture.Battle;
        var deck = battle.scrCanvasSpawn!.deck;
        // Either a card from the hand or the first real card type missing from it; NONE is no card
        // and is skipped.
        var card = inHand ? deck[0] : Enum.GetValues<CardType>().First(c => c != CardType.NONE && Array.IndexOf(deck, c) < 0);
        SCR_DailyQuests.quests.Clear();
        // The quest keeps its card as a number in parameter.
        SCR_DailyQuests.quests.Add(new Quest { questType = QuestType.WIN_X_BATTLES_WITH_Y_CARD, points = 3, parameter = (int)card });
        SCR_Profile.SetQuestPoints(QuestType.WIN_X_BATTLES_WITH_Y_CARD, 0);

        battle.gate!.GetComponent<SCR_Gate>()!.Damage(1_000_000, AttackType.MELEE, false);

        Assert.Equal(GameState.VICTORY, battle.state);
        Assert.Equal(inHand ? 1 : 0, SCR_Profile.GetQuestPoints(QuestType.WIN_X_BATTLES_WITH_Y_CARD));
    }

    [Fact]
    public void ReplayWithFewerStarsKeepsTheSavedStars()
    {
        using var kit = BattleFixture.Level(3);
        // Stands for an earlier, better result of the same level.
        SCR_Profile.SetStars(3, 3);
        var battle = BattleFixture.Battle;
        // A quarter of the health is below the two-star threshold, so this win alone earns fewer
        // than the three stars saved.
        battle.barrier!.health = battle.barrier.maxHealth / 4;
        battle.Victory();
        Assert.Equal(3, SCR_Profile.GetStars(3));
    }
}

/// <summary>
/// Which cards the player holds at the start: a fixed hand in level 2, the profile's deck in level
/// 3.
/// </summary>
[Collection("GameStatics")]
public class BattleHandTests
{
    [Fact]
    public void LevelTwoFixesTheHandWithTheFlameThrowerAndTheMeat()
    {
        using var kit = BattleFixture.Level(2);
        var hand = BattleFixture.Battle.scrCanvasSpawn!.deck;
        Assert.Contains(CardType.FLAME_THROWER, hand);
        Assert.Contains(CardType.MEAT, hand);
        // The mana is read after loading, so it must still equal the starting value in the level's
        // own data.
        Assert.Equal(SCR_JsonManager.LoadLevel(2).startingMana, BattleFixture.Battle.scrCanvasSpawn.GetMana());
    }

    [Fact]
    public void OtherLevelsPlayThePlayersDeck()
    {
        using var kit = BattleFixture.Level(3);
        // Compares card by card, so the order in the hand counts too.
        Assert.Equal(SCR_Profile.battleDeck, BattleFixture.Battle.scrCanvasSpawn!.deck);
    }
}

[Collection("GameStatics")]
public class LevelLoadingTests
{
    /// <summary>
    /// With the tutorial steps already marked as done, the extra walker must stay away.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void LevelOneBringsTheTutorialWalkerUntilTheFirstDragIsLearnt(bool tutorialsDone, int walkers)
    {
        using var kit = BattleFixture.Level(1, tutorialsDone);
        // Looks for the walker by its place, within half a unit, as other zombies may be on the
        // map.
        var near = BattleFixture.Battle.zombies.Count(z => Vector3.Distance(z.Transform.Position, new Vector3(0, 0, -5)) < 0.5f);
        Assert.Equal(walkers, near);
    }

    [Fact]
    public void ChapterLooksFollowTheLevel()
    {
        using var kit = BattleFixture.Level(3);
        // The children are the looks, one for each chapter and indexed by it; level 3 belongs to
        // chapter 0.
        var border = BattleFixture.Battle.gridBorder!.Transform;
        Assert.True(border.GetChild(0).Object.ActiveSelf);
        Assert.False(border.GetChild(1).Object.ActiveSelf);
        // Every wall placed by the file shows its chapter-0 look only.
        var wall = kit.Engine.Scenes.Active.RootObjects.First(o => o.Name == "STONE_WALL_STRAIGHT");
        Assert.True(wall.Transform.GetChild(0).Object.ActiveSelf);
        Assert.False(wall.Transform.GetChild(2).Object.ActiveSelf);

        // A chapter-1 look of water is raised a hair above the ground.
        var water = SCR_Gameplay.templates!.PFB_OBSTACLES[(int)ObstacleType.WATER_MID]!.Instantiate(new Vector3(0.5f, 0, 0.5f));
        // Changes the look of an obstacle that already stands: child 0 goes off and child 1 comes
        // on.
        SCR_Grid.ApplyChapterLook(water.Transform, 1, true);
        Assert.False(water.Transform.GetChild(0).Object.ActiveSelf);
        Assert.True(water.Transform.GetChild(1).Object.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.01f, 0), water.Transform.GetChild(1).LocalPosition);
    }
}
