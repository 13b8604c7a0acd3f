/*
 * Follows damage from its source to the number shown for it: acid turrets that wound soldiers, and
 * walls whose blows appear as rising, merging and stacking numbers. The turret and number tests
 * run on a real battle map, while the timed effects need just a bare engine. Checks depend on
 * exact waits, since numbers appear after a delay, merge within a short window, then fade and are
 * parked for reuse. Number objects stay in the scene after use, so the tests tell live ones from
 * parked ones by InUse.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.MapObjects;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Effects;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.MapObjects;

/// <summary>The endless mode's acid turrets, and the feedback effects: auto-destroy and damage numbers.</summary>
[Collection("GameStatics")]
public class TurretAndFeedbackTests
{
    [Fact]
    public void OutsideTheEndlessModeTheTurretsSwitchOffAndNeverAttack()
    {
        using var kit = BattleFixture.OpenMap(3);
        var battle = BattleFixture.Battle;
        Assert.NotEmpty(battle.scrZombieTurrets);
        // The turrets are present in the level and stay in the battle's list; being inactive is
        // what keeps them out of the fight.
        Assert.All(battle.scrZombieTurrets, t => Assert.False(t.Object.ActiveSelf));
        var turret = battle.scrZombieTurrets[0];
        var soldier = SCR_Gameplay.templates!.PFB_SOLDIER_MELEE_BRAWLER!.Instantiate(turret.Transform.Position + new Vector3(1, 0, 0)).GetComponent<SCR_Soldier>()!;
        kit.RunSeconds(2);
        Assert.Equal(soldier.maxHealth, soldier.health);
    }

    /// <summary>
    /// Two cases: a damage of 25, scaled by the level, and 0, which stands for a deadly blow rather
    /// than a harmless one.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(0)]
    public void AnEndlessTurretSpitsAcidAtASoldierInRangeUntilItLeaves(int turretDamage)
    {
        using var kit = BattleFixture.OpenMap(SCR_Gameplay.LEVEL_ENDLESS + 1);
        var battle = BattleFixture.Battle;
        var turret = battle.scrZombieTurrets[0];
        // The endless settings are static and outlive the test, so the old value is kept here and
        // put back in the finally block, even when a check fails.
        int saved = SCR_JsonManager.jsonEndless.zombieTurretDamage;
        SCR_JsonManager.jsonEndless.zombieTurretDamage = turretDamage;
        // The turret was set up when the map opened and holds its own computed attackDamage, so it
        // has to be told to work it out again from the changed setting.
        turret.RefreshDamage();
        try
        {
            Assert.True(turret.Object.ActiveSelf);
            Assert.NotNull(turret.scrAcid);
            // A turret cannot be worn down: a blow of 1000 returns 1 and leaves its health full.
            Assert.Equal(1, turret.Damage(1000, AttackType.SPELL, false));
            Assert.Equal(turret.maxHealth, turret.health);

            var soldier = SCR_Gameplay.templates!.PFB_SOLDIER_MELEE_BRAWLER!.Instantiate(turret.Transform.Position + new Vector3(1.5f, 0, 0)).GetComponent<SCR_Soldier>()!;
            // Far more health than a scaled blow takes, so the soldier survives the ordinary case,
            // and falling to 0 in the other can come only from the deadly rule.
            soldier.SetMaxHealth(100_000);
            battle.AddSoldier(soldier.Object);
            Assert.True(kit.RunUntil(() => turret.state == ZombieTurretState.ATTACK_SOLDIER, 30));
            Assert.Same(soldier.Object, turret.attackTarget);
            Assert.True(kit.RunUntil(() => soldier.health < soldier.maxHealth, 60 * 2));
            if (turretDamage == 0)
            {
                // No damage set: the first blow kills.
                Assert.Equal(0, soldier.health);
                // With its target dead the turret drops back to idle by itself.
                Assert.True(kit.RunUntil(() => turret.state == ZombieTurretState.IDLE, 10));
                return;
            }
            // The wait ended on the first frame with any health lost, so exactly one blow has
            // landed.
            Assert.Equal(soldier.maxHealth - turret.attackDamage, soldier.health);
            Assert.Equal(SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(SCR_Gameplay.levelToLoad), turretDamage), turret.attackDamage);

            // Walking out of the sphere ends the attack at once.
            soldier.Transform.Position = turret.Transform.Position + new Vector3(0, 0, -10);
            // Three frames are allowed for the turret to notice that the soldier, now 10 away, is
            // out of reach.
            Assert.True(kit.RunUntil(() => turret.state == ZombieTurretState.IDLE, 3));
        }
        finally { SCR_JsonManager.jsonEndless.zombieTurretDamage = saved; }
    }

    /// <summary>
    /// Checks both sides of the limit: the age has reached the duration, and one frame earlier it
    /// had not.
    /// </summary>
    [Fact]
    public void AnAutoDestroyingObjectGoesOnTheFirstFrameItsAgeReachesItsDuration()
    {
        using var kit = Dreadhold.Testing.TestKit.Create();
        var o = new SceneObject("Flash");
        var auto = o.AddComponent<SCR_AutoDestroy>();
        Assert.Equal(2f, auto.duration);
        kit.Step();
        Assert.True(kit.RunUntil(() => !o.Exists(), 600));
        // The component can still be read after its object is gone, and its time stays at the age
        // it had then. The upper bound is a frame and a half past 2 s.
        Assert.InRange(auto.time, 2f, 2f + 1.5f / 60f);
        Assert.True(auto.time - Time.DeltaTime < 2f);
    }

    /// <summary>
    /// Takes one number through its life (hidden, rising, still, fading, parked) and then shows how
    /// later blows share or split numbers.
    /// </summary>
    [Fact]
    public void AHitShowsItsDamageAsANumberThatRisesHalfAUnitAndFades()
    {
        using var kit = BattleFixture.OpenMap();
        var wall = BattleFixture.WoodWall(BattleFixture.Battle, new Vector3(0.5f, 1, 0.5f), health: 500);
        kit.Step();
        wall.Damage(37, AttackType.MELEE, false);
        var number = kit.Engine.Scenes.Active!.RootObjects.Single(o => o.GetComponent<SCR_Damage>() != null);
        var text = number.GetComponent<TextMesh>()!;
        Assert.Equal("37", text.Text);
        // A number is created by the blow but stays hidden at first, so its starting height is
        // taken before it begins to rise.
        Assert.False(number.ActiveSelf);
        float y0 = number.Transform.Position.Y;

        Assert.True(kit.RunUntil(() => number.ActiveSelf, 30));
        kit.RunSeconds(0.6f);
        // After 0.6 s the rise is complete and the number still opaque; the fade comes later and
        // is caught halfway after another 0.4 s.
        Assert.Equal(y0 + SCR_Damage.FLY_OFFSET, number.Transform.Position.Y, 3);
        Assert.Equal(1f, text.FaceColor.A, 3);
        kit.RunSeconds(0.4f);
        Assert.InRange(text.FaceColor.A, 0.01f, 0.99f);
        Assert.True(kit.RunUntil(() => !number.GetComponent<SCR_Damage>()!.InUse, 60));

        // Blows close together add up into one number, burn ticks keep their own small one.
        wall.Damage(5, AttackType.MELEE, false);
        // Falls between two blows that merge, to show that a burn tick neither joins their number
        // nor breaks the merging.
        wall.Damage(6, AttackType.BURN, false);
        kit.RunSeconds(0.3f);
        wall.Damage(7, AttackType.MELEE, false);
        var shown = kit.Engine.Scenes.Active!.RootObjects.Select(o => o.GetComponent<SCR_Damage>()).Where(d => d != null && d.InUse)
            .Select(d => (d!.Object.GetComponent<TextMesh>()!.Text, d.burn)).ToList();
        // 5 + 7 = 12 in one number and the burn's 6 in another. The order is that of the scene's
        // root objects, and the size comparison below relies on it too.
        Assert.Equal(new[] { ("12", false), ("6", true) }, shown);
        var sizes = kit.Engine.Scenes.Active!.RootObjects.Select(o => o.GetComponent<SCR_Damage>()).Where(d => d != null && d.InUse).Select(d => d!.baseSize).ToList();
        Assert.True(sizes[1] < sizes[0], "a burn tick is smaller than a blow");
    }

    /// <summary>
    /// Keeps one wall under steady blows, so that several numbers are alive at once and must share
    /// the space above it.
    /// </summary>
    [Fact]
    public void ABusyTargetShowsAFewStackedNumbersAndABigHitStandsOut()
    {
        using var kit = BattleFixture.OpenMap();
        var wall = BattleFixture.WoodWall(BattleFixture.Battle, new Vector3(0.5f, 1, 0.5f), health: 1000);
        kit.Step();
        List<SCR_Damage> Numbers() => kit.Engine.Scenes.Active!.RootObjects.Select(o => o.GetComponent<SCR_Damage>()).Where(d => d != null && d.InUse).Select(d => d!).ToList();
        // A blow every half second, longer than the merge window: each its own number, a handful at most.
        for (int i = 0; i < 6; i++)
        {
            wall.Damage(10, AttackType.MELEE, false);
            kit.RunSeconds(0.45f);
        }
        var live = Numbers();
        // At least two must be alive, or the height check below would have nothing to compare.
        Assert.InRange(live.Count, 2, DamageNumbers.MAX_PER_TARGET);
        // Newest lowest, each older one a step higher: they never sit on each other.
        var heights = live.OrderByDescending(d => d.lastAdded).Select(d => d.Transform.Position.Y).ToList();
        // Sorted newest first, so each height must exceed the one before. Four fifths of a step is
        // accepted because a number may still be moving to its place.
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] - heights[i - 1] >= DamageNumbers.STACK_STEP * 0.8f, $"numbers {i - 1} and {i} overlap: {string.Join(", ", heights)}");

        // The last small blow is 0.45 s old, past the merge window, so this one gets a number of
        // its own and reads 300, not 310.
        wall.Damage(300, AttackType.MELEE, false);
        var big = Numbers().OrderBy(d => d.lastAdded).Last();
        Assert.Equal("300", big.Object.GetComponent<TextMesh>()!.Text);
        Assert.Equal(DamageNumbers.BIG_SIZE, big.baseSize);
    }

    /// <summary>
    /// Reuse is tested on a number that has been changed in every way the class allows, since
    /// anything left uncleared would show on the next target.
    /// </summary>
    [Fact]
    public void ADoneNumberIsShownAgainForTheNextHitAndStartsClean()
    {
        using var kit = BattleFixture.OpenMap();
        var wall = BattleFixture.WoodWall(BattleFixture.Battle, new Vector3(0.5f, 1, 0.5f), health: 1000);
        var other = BattleFixture.WoodWall(BattleFixture.Battle, new Vector3(3.5f, 1, 3.5f), health: 1000);
        kit.Step();
        var feed = DamageNumbers.Of(kit.Engine);
        // Takes in parked numbers as well as live ones, so its length tells whether a new object
        // was made.
        SCR_Damage[] All() => kit.Engine.Scenes.Active!.RootObjects.Select(o => o.GetComponent<SCR_Damage>()).Where(d => d != null).Select(d => d!).ToArray();

        // A number with everything on it: merged, lifted and dimmed by a newer one, half faded.
        wall.Damage(10, AttackType.MELEE, false);
        var a = All().Single();
        Assert.True(kit.RunUntil(() => a.Object.ActiveSelf, 30));
        kit.RunSeconds(0.2f);
        // Comes 0.2 s after the first blow and merges into its number; the blow after the next
        // wait is too late for that and starts a second one.
        wall.Damage(5, AttackType.MELEE, false);
        kit.RunSeconds(0.45f);
        wall.Damage(10, AttackType.MELEE, false);
        kit.RunSeconds(0.7f);
        Assert.True(a.InUse);
        Assert.InRange(a.text!.FaceColor.A, 0.01f, 0.5f);
        // Parked by hand in mid fade, so its colour, height and text are still those of an
        // unfinished number.
        feed.Retire(a);
        Assert.False(a.InUse);
        Assert.False(a.Object.ActiveSelf);
        // The second number is still alive, so the count falls to one, not to zero.
        Assert.Equal(1, feed.Live);

        // The next hit, on another target, gets that same object, as new.
        other.Damage(20, AttackType.MELEE, false);
        // Still two objects for three numbers shown: the parked one was taken before any new one
        // was made.
        Assert.Equal(2, All().Length);
        Assert.True(a.InUse);
        Assert.False(a.Object.ActiveSelf);
        var text = a.text!;
        Assert.Equal("20", text.Text);
        // Colour is compared with its alpha, so a leftover fade would fail here as surely as a
        // wrong size.
        Assert.Equal((DamageNumbers.HIT_FACE, DamageNumbers.OUTLINE, DamageNumbers.SIZE), (text.FaceColor, text.OutlineColor, text.Size));
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.InRange(a.Transform.Position.X - other.Transform.Position.X, -0.3f, 0.3f);
        float y0 = a.Transform.Position.Y;
        Assert.True(kit.RunUntil(() => a.Object.ActiveSelf, 30));
        kit.RunSeconds(0.6f);
        // A full rise from the new starting height shows that the clock of the reused number began
        // again at zero.
        Assert.Equal(y0 + SCR_Damage.FLY_OFFSET, a.Transform.Position.Y, 3);
        Assert.Equal(1f, text.FaceColor.A, 3);
        Assert.Equal(DamageNumbers.SIZE, text.Size);

        // Parking leaves the count of live numbers right, so the cap never fills with ghosts.
        Assert.True(kit.RunUntil(() => All().All(d => !d.InUse), 120));
        Assert.Equal(0, feed.Live);
        // Finished numbers remain in the scene, ready for the next blow, instead of being
        // destroyed.
        Assert.Equal(2, All().Length);
    }
}

/// <summary>
/// Times two marker effects on a bare engine, with no battle loaded: the pulse of a highlight's
/// alpha, and the fade of a target marker that switches its object off and can be reset.
/// </summary>
[Collection("GameStatics")]
public class MarkerEffectTests
{
    [Fact]
    public void AHighlightRunsItsAlphaUpAndDownAndATargetFadesOutAndComesBack()
    {
        using var kit = Dreadhold.Testing.TestKit.Create();
        var ui = new SceneObject("Pulse");
        var image = ui.AddComponent<Image>();
        image.Color = Color.White with { A = 0.5f };
        ui.AddComponent<SCR_Highlight>();
        // Without a battle there may be no loaded templates, so the marker then comes straight
        // from the content.
        var marker = SCR_Gameplay.templates?.PFB_TARGET ?? Dreadhold.Content.MapObjects.MapObjectTemplates.TARGET;
        var target = marker.Instantiate(Vector3.Zero).GetComponent<SCR_Target>()!;
        kit.Step();
        // Up at 5 a second from 0.5 to 1 in 0.1 s, then down to 0 in 0.2 s (within a frame).
        float begun = Time.ElapsedTime - Time.DeltaTime;
        Assert.True(kit.RunUntil(() => image.Color.A >= 1f, 60));
        // (1 - 0.5) / 5 = 0.1 s. The start was set back by one frame because the step above had
        // already moved the alpha, and up to a frame is added since the peak is seen at the end of
        // one.
        Assert.InRange(Time.ElapsedTime - begun, 0.1f - 0.001f, 0.1f + 1f / 60f + 0.001f);
        float top = Time.ElapsedTime;
        Assert.True(kit.RunUntil(() => image.Color.A <= 0f, 60));
        // From 1 to 0 at 5 a second takes 0.2 s, with the same allowance of one frame.
        Assert.InRange(Time.ElapsedTime - top, 0.2f - 0.001f, 0.2f + 1f / 60f + 0.001f);

        target.FadeOut();
        kit.RunSeconds(0.6f);
        Assert.False(target.Object.ActiveSelf);
        Assert.Equal(0f, target.material!.Color.A, 3);
        target.ResetAlpha();
        Assert.Equal(1f, target.material.Color.A, 3);
    }
}
