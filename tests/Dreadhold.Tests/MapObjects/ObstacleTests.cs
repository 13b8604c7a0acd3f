/*
 * Plays map objects of a battle level against live zombies and soldiers and checks what they do to
 * the fight. Each test opens its own map, reaches the battle through statics, sets an object off
 * by a blow, a tap, a timer or a zombie nearby, then steps the engine until the effect shows.
 * Expected numbers come mostly from the loaded balance data or from the object itself, so retuning
 * does not break them. The battle statics are shared by the whole process, hence the test
 * collection, which keeps these classes from running in parallel.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Tests.Soldiers;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Obstacles;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;
using Dreadhold.Progress;

namespace Dreadhold.Tests.MapObjects;

/// <summary>Engine bridges, teleporters, supply houses and bio barrels on a real battle map.</summary>
[Collection("GameStatics")]
public class ObstacleTests
{
    /// <summary>
    /// Opposite banks of the water row at z 0 to 1, so a complete path between the two points has
    /// to cross it.
    /// </summary>
    private static readonly Vector3 North = new(0.5f, 0, 6);
    private static readonly Vector3 South = new(0.5f, 0, -6);

    /// <summary>
    /// The path status is the witness here: Partial means the route ends short of the other bank,
    /// Complete that the deck joins both. The walker then proves that a living zombie follows what
    /// the path query says.
    /// </summary>
    [Fact]
    public void LoweredBridgeOpensAPathThatZombiesTakeAndRaisingItClosesTheWay()
    {
        using var kit = BattleFixture.OpenMap();
        var battle = BattleFixture.Battle;
        var bridge = BattleFixture.BridgeOverRiver(kit, battle);
        Assert.Equal(NavPathStatus.Partial, kit.Path(North, South));

        var walker = SCR_Gameplay.templates!.PFB_ZOMBIE_WALKER!.Instantiate(North);
        battle.AddZombie(walker);
        kit.RunSeconds(4);
        // Four seconds are given to reach the water, whose north edge is at z 1; the walker must
        // have stopped at least 0.2 before it.
        Assert.True(walker.Transform.Position.Z > 1.2f, "the raised bridge holds the walker on the far bank");

        // Beaten down at its switch: it lowers at once and leaves the list of obstacles to attack.
        Assert.Equal(0, bridge.Damage(bridge.maxHealth, AttackType.MELEE, false));
        // Read before the path query below, because Path steps the battle by a frame to get its
        // answer and the working time is measured from the blow.
        float loweredAt = Time.ElapsedTime;
        Assert.Equal(WorkingState.WORKING, bridge.state);
        Assert.DoesNotContain(bridge.Object, battle.workingObstacles);
        Assert.Equal(NavPathStatus.Complete, kit.Path(North, South));
        // Across the water row (z 0 to 1) and off the deck's far end.
        Assert.True(kit.RunUntil(() => walker.Transform.Position.Z < -0.5f, 60 * 7), "the walker crosses the lowered bridge");

        // Back up after its working time, at full health with the bar hidden: the way is shut again.
        Assert.True(kit.RunUntil(() => bridge.state == WorkingState.NOT_WORKING, 60 * 10));
        // 0.05 s is three frames at 60 a second, room for the change of state being seen at the
        // end of a frame.
        Assert.InRange(Time.ElapsedTime - loweredAt, bridge.workingDuration - 0.05f, bridge.workingDuration + 0.05f);
        Assert.Equal(bridge.maxHealth, bridge.health);
        Assert.False(bridge.healthBar!.ActiveSelf);
        Assert.Contains(bridge.Object, battle.workingObstacles);
        Assert.Equal(NavPathStatus.Partial, kit.Path(North, South));
    }

    /// <summary>
    /// Covers the moment the ground under a zombie stops being walkable: unless it is moved off,
    /// its agent would be left at a place with no way out.
    /// </summary>
    [Fact]
    public void AWalkerOnTheDeckWhenTheBridgeRisesIsPutOnTheNearerBank()
    {
        using var kit = BattleFixture.OpenMap();
        var battle = BattleFixture.Battle;
        var bridge = BattleFixture.BridgeOverRiver(kit, battle);
        var walker = SCR_Gameplay.templates!.PFB_ZOMBIE_WALKER!.Instantiate(North);
        battle.AddZombie(walker);
        kit.Step();
        bridge.Damage(bridge.maxHealth, AttackType.MELEE, false);
        float loweredAt = Time.ElapsedTime;

        // Standing on the deck (busy, say, with a soldier there), just short of the far end of the water row.
        walker.GetComponent<SCR_Zombie>()!.Enabled = false;
        // At z 0.8 the walker is over the water, 0.2 from the north edge and 0.8 from the south
        // one, so the nearer bank is beyond doubt. The zombie script is off and cannot walk it
        // away, while the agent stays on and can be warped.
        walker.GetComponent<NavAgent>()!.Warp(new Vector3(0.5f, 0, 0.8f));
        // Stops between half a frame and a frame and a half before the working time ends, so the
        // short wait of 10 frames that follows catches the rise itself and the position is read
        // straight after it.
        Assert.True(kit.RunUntil(() => Time.ElapsedTime - loweredAt >= bridge.workingDuration - 1.5f / 60, 60 * 10));
        Assert.True(kit.RunUntil(() => bridge.state == WorkingState.NOT_WORKING, 10));
        var p = walker.Transform.Position;
        Assert.True(Navigation.IsWalkable(p), $"left standing on the raised deck at {p}");
        Assert.InRange(p.Z, 1f, 2f); // the north bank, the nearer one
    }

    /// <summary>
    /// Separates two effects of a blow: the change from closed to open, which earns the quest
    /// point, and the restart of the working time, which a blow on an open obstacle causes as well.
    /// </summary>
    [Fact]
    public void ActivationCountsOneQuestPointAndAHitOnAnOpenObstacleReopensItWithoutAnother()
    {
        using var kit = BattleFixture.OpenMap();
        var teleporter = BattleFixture.Place(ObstacleType.TELEPORTER, new Vector3(-3.5f, 0, -8.5f)).GetComponent<SCR_Teleporter>()!;
        teleporter.LoadParameters(SCR_JsonManager.jsonObstacles.teleporter);
        kit.Step();
        // The profile's own daily quests are dropped and a single known one put in, with its
        // points at zero, so the count below comes from this teleporter alone.
        SCR_DailyQuests.quests.Clear();
        SCR_DailyQuests.quests.Add(new Quest { questType = QuestType.ACTIVATE_DESTROY_X_OBSTACLES, points = 5 });
        SCR_Profile.SetQuestPoints(QuestType.ACTIVATE_DESTROY_X_OBSTACLES, 0);
        int before = 0;
        teleporter.Damage(teleporter.maxHealth, AttackType.MELEE, false);
        kit.RunSeconds(1);
        // Ten damage is enough here: an obstacle already open needs no beating down. After one
        // second the working time would stand near 1, so reading 0 means that the blow restarted
        // it.
        teleporter.Damage(10, AttackType.MELEE, false);
        Assert.Equal(0f, teleporter.workingTime, 3);
        Assert.Equal(before + 1, SCR_Profile.GetQuestPoints(QuestType.ACTIVATE_DESTROY_X_OBSTACLES));
    }

    /// <summary>
    /// The zombie stands on the entrance from start to end and must not have moved at all, while
    /// the soldier is tried there twice, with the teleporter closed and then open.
    /// </summary>
    [Fact]
    public void AnOpenTeleporterCarriesASoldierToItsExitOnceAndLeavesZombies()
    {
        using var kit = BattleFixture.OpenMap();
        var battle = BattleFixture.Battle;
        var entrance = new Vector3(-3.5f, 0, -8.5f);
        var exit = new Vector3(4.5f, 0, 7.5f);
        var teleporter = BattleFixture.Place(ObstacleType.TELEPORTER, entrance).GetComponent<SCR_Teleporter>()!;
        teleporter.LoadParameters(SCR_JsonManager.jsonObstacles.teleporter);
        teleporter.SetEndPoint(BattleFixture.Place(ObstacleType.TELEPORTER_END, exit));
        battle.AddWorkingObstacle(teleporter.Object);
        var zombie = BattleFixture.StandingZombie(entrance);
        kit.Step();

        // Closed, it carries nobody.
        var soldier = SCR_Gameplay.templates!.PFB_SOLDIER_MELEE_BRAWLER!.Instantiate(entrance).GetComponent<SCR_Soldier>()!;
        battle.AddSoldier(soldier.Object);
        kit.RunSeconds(0.3f);
        Assert.NotEqual(SoldierState.TELEPORT, soldier.state);

        // Put back on the entrance, as it may have walked off during the wait, and the opening
        // blow has to find it there.
        soldier.Transform.Position = entrance;
        teleporter.Damage(teleporter.maxHealth, AttackType.MELEE, false);
        Assert.Equal(WorkingState.WORKING, teleporter.state);
        // Unlike the lowered bridge, an open teleporter stays in the list of working obstacles.
        Assert.Contains(teleporter.Object, battle.workingObstacles);
        Assert.True(kit.RunUntil(() => soldier.state == SoldierState.TELEPORT, 10));
        int flashes = kit.Engine.Scenes.Active!.RootObjects.Count(o => o.Name == "TeleportIn");
        Assert.True(kit.RunUntil(() => soldier.state != SoldierState.TELEPORT, 60 * 2));
        var p = soldier.Transform.Position;
        // Distance is taken on the ground plane, leaving height out; 1.5 leaves room for the
        // exit's offset and a first step away from it.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(exit.X, exit.Z)) < 1.5f, $"soldier at {p}");
        // While it was teleporting the entrance did not send it again.
        Assert.Equal(1, flashes);
        Assert.Equal(entrance, zombie.Transform.Position);
    }

    /// <summary>
    /// Goes through real input first, then calls the release directly, to show that both ways pay
    /// the same mana.
    /// </summary>
    [Fact]
    public void ATappedSupplyHouseGivesItsManaAndALabelThatRisesAndIsGoneAfterOneSecond()
    {
        using var kit = BattleFixture.OpenMap();
        var battle = BattleFixture.Battle;
        var at = new Vector3(2.5f, 0, -4.5f);
        var house = BattleFixture.Place(ObstacleType.SUPPLY_HOUSE_MANA, at);
        kit.Step();
        // Starting from a known 2 makes the sums below exact.
        battle.scrCanvasSpawn!.SetManaIncludeFloat(2);
        int mana = SCR_JsonManager.jsonObstacles.supplyHouseMana.mana;

        // The tap is aimed by projecting a point 0.8 above the house's foot through the main
        // camera, so it must hit what a player would see there.
        var screen = Camera.Main!.WorldToScreenPoint(at + new Vector3(0, 0.8f, 0));
        kit.Input.Press(new Vector2(screen.X, screen.Y)).Release();
        kit.Step();
        Assert.Equal(2 + mana, battle.scrCanvasSpawn.GetMana());
        var label = battle.cvsGameplay!.GetComponentInChildren<SCR_BonusMana>()!;
        Assert.Equal("+" + mana, label.txtMana!.Value);
        float y0 = label.rct!.AnchoredPosition.Y;
        kit.Step();
        Assert.False(house.Exists());

        // With the step above, the label's age is about 0.97 s here and 1.07 s after the next
        // wait, one on either side of its one second of life.
        kit.RunSeconds(0.95f);
        Assert.True(label.Object.Exists());
        Assert.True(label.rct.AnchoredPosition.Y > y0 + 0.9f * SCR_BonusMana.MOVE_DISTANCE);
        kit.RunSeconds(0.1f);
        Assert.False(label.Object.Exists());

        // The house's own release does the same once, and nothing on a house already gone.
        var second = BattleFixture.Place(ObstacleType.SUPPLY_HOUSE_MANA, at).GetComponent<SCR_SupplyHouseMana>()!;
        kit.Step();
        Assert.Equal(mana, second.Release());
        kit.Step();
        // The step in between has removed the house, yet the component can still be called: it
        // returns 0 and adds no mana.
        Assert.Equal(0, second.Release());
        // Mana stops at 10. Were a house worth 5, 2 + 5 + 5 = 12 would be held at 10.
        Assert.Equal(Math.Min(10, 2 + 2 * mana), battle.scrCanvasSpawn.GetMana());
    }

    [Fact]
    public void TheBioBarrelFireBurnsGroundZombiesAndWallsInReachButNotFlyersOrTheFar()
    {
        using var kit = BattleFixture.OpenMap();
        var p = SCR_Card.jsonSpells.bioBarrelEffect;
        var centre = new Vector3(0.5f, 0, 2.5f);
        // One health, so the first tick kills it while the zombies are still being gone through.
        var first = BattleFixture.StandingZombie(centre + new Vector3(0.3f, 0, 0), health: 1);
        var second = BattleFixture.StandingZombie(centre + new Vector3(-0.3f, 0, 0.2f));
        // Placed at the very centre, so that flying is the one thing that can spare it.
        var flyer = BattleFixture.StandingZombie(centre, flies: true);
        // The reach is half of spawnSize, and this one stands 0.3 beyond it: with a size of 3 it
        // would be 1.8 away from a reach of 1.5.
        var far = BattleFixture.StandingZombie(centre + new Vector3(p.spawnSize / 2f + 0.3f, 0, 0));
        var wall = BattleFixture.WoodWall(BattleFixture.Battle, centre + new Vector3(0, 0, -1));
        var effect = SCR_Gameplay.templates!.PFB_BIO_BARREL_EFFECT!.Instantiate(centre).GetComponent<SCR_BioBarrelEffect>()!;
        kit.Step();

        // Counting the step before, this ends about 0.03 s short of the first tick, and the next
        // 0.1 s carries it past.
        kit.RunSeconds(p.interval - 0.05f);
        Assert.Empty(second.hits);
        kit.RunSeconds(0.1f);
        // The first dies in the tick and leaves the list; the second is still hit in it.
        Assert.Equal(0, first.health);
        Assert.Equal(new Hit(effect.attackDamage, AttackType.SPELL), second.hits.First());
        Assert.True(second.burned);
        Assert.Equal(effect.burnDamage, second.burnedDamage);
        // Walls take their own blow and burn values, separate from those for zombies.
        Assert.Equal(new Hit(effect.attackDamageBuilding, AttackType.SPELL), wall.hits.First());
        Assert.Equal(effect.burnDamageBuilding, wall.burnedDamage);
        Assert.Empty(flyer.hits);
        Assert.Empty(far.hits);

        kit.RunSeconds(p.duration);
        Assert.False(effect.Object.Exists());
    }

    /// <summary>
    /// Level 1 gives its barrel a ZombieDetection child and level 3 does not, so the second case
    /// ends once the absence is checked.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void OnLevelOneAZombieNearTheBarrelOnceTheGateIsHurtPointsTheTutorialAtIt(int level, bool detects)
    {
        using var kit = BattleFixture.OpenMap(level);
        var battle = BattleFixture.Battle;
        var barrel = kit.Engine.Scenes.Active!.RootObjects.First(o => o.Name == "BIO_BARREL");
        var gate = battle.gate!.GetComponent<SCR_AliveObject>()!;
        Assert.Equal(detects, barrel.Transform.Find("ZombieDetection") != null);
        if (!detects) return;

        // An unhurt gate: a zombie walking by is not enough.
        var first = BattleFixture.StandingZombie(barrel.Transform.Position + new Vector3(1, 0, 0));
        kit.Step();
        Assert.Null(battle.scrTutorial!.bioBarrel);
        // Cleared away so that the next check rests on a zombie that comes near after the gate was
        // hurt.
        first.Object.Destroy();
        kit.Step();

        // The cast drops the fraction, so the gate is below full at any positive maximum: 1000
        // becomes 980.
        gate.health = (int)(gate.maxHealth * 0.98f);
        BattleFixture.StandingZombie(barrel.Transform.Position + new Vector3(1, 0, 0));
        kit.Step();
        Assert.Same(barrel, battle.scrTutorial.bioBarrel);
        Assert.Contains(kit.LogLines, l => l.Contains("TryShowStep DESTROY_BIO_BARREL"));
    }
}
