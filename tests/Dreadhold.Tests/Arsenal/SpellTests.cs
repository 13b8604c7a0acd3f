/*
 * Casts spells into a small headless world and judges them by the hits, sounds and surviving
 * objects they leave behind. A test places its targets first, casts through Cast, which
 * instantiates the template and runs one step, then moves time on with Run and compares the
 * recorded hits. The distances and times in each test bracket a limit from both sides. Some tests
 * write static tables such as the card levels and the spell parameters, so the class sits in the
 * GameStatics collection, whose tests xUnit runs one after another.
 */
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Content.Arsenal;
using Dreadhold.Content.Zombies;
using Dreadhold.Platform;
using Dreadhold.Tests.Soldiers;
using Dreadhold.Tests.Zombies;
using Dreadhold.Data;
using Dreadhold.Entities.Spells;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Tests.Arsenal;

[Collection("GameStatics")]
public class SpellTests
{
    /// <summary>
    /// Stays at 20 even where the card level lifts the strike itself from 100 to 150.
    /// </summary>
    private static readonly Hit Shock20 = new(20, AttackType.SHOCK);

    /// <summary>
    /// The step before returning lets the spell set itself up, so its damage fields and the objects
    /// it brings can be read at once.
    /// </summary>
    private static SceneObject Cast(ArsenalWorld w, Template spell, Vector3 at)
    {
        var o = spell.Instantiate(at);
        w.Kit.Step();
        return o;
    }

    /// <summary>
    /// Counts direct hits only; burn ticks land in the same list and would blur the count.
    /// </summary>
    private static int SpellHits(TestZombie z) => z.hits.Count(h => h.Type == AttackType.SPELL);

    [Fact]
    public void Molotov_hits_and_ignites_ground_zombies_and_buildings_in_its_area_each_second_then_goes_out()
    {
        using var w = new ArsenalWorld();
        // About 1.41 from the centre, against 2.5 for the one outside: the fire's reach lies
        // between the two.
        var inside = w.Zombie(new Vector3(1, 0, 1));
        var outside = w.Zombie(new Vector3(2.5f, 0, 0));
        // Nearer to the centre than the zombie that is hit, so only its flying can keep it
        // unharmed.
        var flyer = w.Zombie(new Vector3(0, 0, -1), flies: true);
        var wall = w.World.WoodWall(new Vector3(-1, 0, 0));
        var fire = Cast(w, ArsenalTemplates.PFB_SPELL_MOLOTOV_COCKTAIL, Vector3.Zero);
        var spell = fire.GetComponent<SCR_MolotovCocktail>()!;
        // 10 damage, halves: burn 5, building 5, building burn 2 (2.5 to even).
        Assert.Equal((10, 5, 5, 2), (spell.attackDamage, spell.burnDamage, spell.attackDamageBuilding, spell.burnDamageBuilding));

        // Running totals are 0.9, 1.1, 2.1 and 3.2 seconds, each just before or after a whole
        // second, which pins the strikes to one per second.
        w.Run(0.9f);
        Assert.Equal(0, SpellHits(inside));
        w.Run(0.2f);
        Assert.Equal(1, SpellHits(inside));
        Assert.True(inside.burned);
        Assert.Equal(5, inside.burnedDamage);
        w.Run(1f);
        Assert.Equal(2, SpellHits(inside));
        w.Run(1.1f);
        Assert.Equal(3, SpellHits(inside));
        Assert.False(fire.Exists());

        Assert.Contains(inside.hits, h => h.Type == AttackType.BURN && h.Damage == 5);
        // One hit per strike, three in all, each at the halved building damage.
        Assert.Equal(3, wall.hits.Count(h => h == new Hit(5, AttackType.SPELL)));
        Assert.Contains(wall.hits, h => h == new Hit(2, AttackType.BURN));
        Assert.Empty(outside.hits);
        Assert.Empty(flyer.hits);
        Assert.False(flyer.burned);
    }

    [Fact]
    public void Strikes_with_nothing_in_the_area_are_silent_and_end_the_spell_after_all_of_them()
    {
        using var w = new ArsenalWorld();
        var far = w.Zombie(new Vector3(5, 0, 5));
        var o = Cast(w, ArsenalTemplates.PFB_SPELL_LIGHTNING_STRIKES, Vector3.Zero);
        // The storm is an object apart from the spell, which is why its end is checked separately
        // below.
        var storm = w.World.All<SCR_Lightning>().Single();
        Assert.Equal(SCR_LightningStrikes.STORM_HEIGHT, storm.Transform.Position.Y);

        // Brackets the end of the spell between 1.4 and 1.6 seconds; the storm outlives it but is
        // gone by 2.1.
        w.Run(1.4f);
        Assert.True(o.Exists());
        w.Run(0.2f);
        Assert.False(o.Exists());
        Assert.Equal(0, w.Sounds(SoundType.LIGHTNING));
        Assert.Empty(far.hits);
        Assert.True(storm.Exists());
        w.Run(0.5f);
        Assert.False(storm.Exists());
    }

    [Fact]
    public void A_strike_chooses_a_working_obstacle_before_a_zombie()
    {
        using var w = new ArsenalWorld();
        // The zombie is closer (1 against 1.5), so the choice of the bridge comes from its kind
        // and not from its distance.
        var zombie = w.Zombie(new Vector3(-1, 0, 0));
        var bridge = w.World.WoodWall(new Vector3(1.5f, 0, 0));
        // Moving the wall from one list to the other makes the strike see it as a working obstacle
        // only.
        w.Gameplay.woodWalls.Remove(bridge.Object);
        w.Gameplay.workingObstacles.Add(bridge.Object);
        Cast(w, ArsenalTemplates.PFB_SPELL_LIGHTNING_STRIKES, Vector3.Zero);

        // Long enough for the first strike and too short for a second, as the single hit and
        // single sound show.
        w.Run(0.55f);
        Assert.Equal(new[] { new Hit(50, AttackType.SPELL) }, bridge.hits);
        Assert.Empty(zombie.hits);
        Assert.Equal(1, w.Sounds(SoundType.LIGHTNING));
    }

    [Fact]
    public void Two_zombies_side_by_side_each_take_the_strike_and_a_shock_from_the_others_hit()
    {
        using var w = new ArsenalWorld();
        var a = w.Zombie(new Vector3(0, 0, 0));
        var b = w.Zombie(new Vector3(1, 0, 0));
        Cast(w, ArsenalTemplates.PFB_SPELL_LIGHTNING_STRIKES, Vector3.Zero);
        w.Run(0.55f);
        // False sorts before true, so the strike comes first and the shock last, whichever of the
        // two landed first.
        Assert.Equal(new[] { new Hit(100, AttackType.SPELL), Shock20 }, a.hits.OrderBy(h => h.Type == AttackType.SHOCK));
        Assert.Equal(new[] { new Hit(100, AttackType.SPELL), Shock20 }, b.hits.OrderBy(h => h.Type == AttackType.SHOCK));
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(1.5f, 150)]  // a higher card level: only the zombies feel it
    public void The_card_level_raises_the_strike_on_zombies_only(float coeff, int onZombie)
    {
        using var w = new ArsenalWorld();
        // NONE serves as the number of cards here; the table is indexed by card type.
        var levels = new StatsLevel[(int)CardType.NONE];
        // Neutral coefficients for the other cards, so only the lightning card can change a
        // result.
        for (int i = 0; i < levels.Length; i++) levels[i] = new StatsLevel(1, 1, 1);
        levels[(int)CardType.LIGHTNING_STRIKES] = new StatsLevel(5, coeff, coeff);
        SCR_Upgrade.cardLevels = levels;
        var zombie = w.Zombie(Vector3.Zero);
        var point = w.World.SpawnPoint(new Vector3(1, 0, 0));
        Cast(w, ArsenalTemplates.PFB_SPELL_LIGHTNING_STRIKES, Vector3.Zero);
        w.Run(0.55f);
        // The zombie's shock goes with the hit on the spawn point one unit away; the point itself
        // takes no shock and keeps its 50 at either level.
        Assert.Equal(new[] { new Hit(onZombie, AttackType.SPELL), Shock20 }, zombie.hits);
        Assert.Equal(new[] { new Hit(50, AttackType.SPELL) }, point.hits);
    }

    [Fact]
    public void Meat_of_100_health_is_gone_on_the_fourth_bite_of_30()
    {
        using var w = new ArsenalWorld();
        var o = ArsenalTemplates.PFB_SPELL_MEAT.Instantiate(Vector3.Zero);
        // Listed by hand, as Instantiate alone is not relied on for it; the last check needs the
        // meat to have been on the list.
        w.Gameplay.AddMeat(o);
        w.Kit.Step();
        var meat = o.GetComponent<SCR_Meat>()!;
        Assert.Equal(100, meat.health);
        Assert.Equal(1, w.Sounds(SoundType.MEAT));
        // Damage returns the health left, and the array runs its calls from left to right: 100
        // becomes 70, 40, then 10.
        Assert.Equal(new[] { 70, 40, 10 }, new[] { meat.Damage(30, AttackType.MELEE, false), meat.Damage(30, AttackType.MELEE, false), meat.Damage(30, AttackType.MELEE, false) });
        Assert.True(o.Exists());
        // 10 minus 30 is reported as 0, not as -20, and the meat is gone within the call, without
        // another step.
        Assert.Equal(0, meat.Damage(30, AttackType.MELEE, false));
        Assert.False(o.Exists());
        Assert.DoesNotContain(o, w.Gameplay.meats);
    }

    [Fact]
    public void A_walker_goes_for_the_meat_eats_it_and_walks_on()
    {
        using var k = new ZombieKit();
        // Set before the meat is instantiated, so that it starts with 60 health.
        SCR_Card.jsonSpells = new SCR_JsonSpells { meat = new MeatParameters { maxHealth = 60 } };
        // Close enough for the bodies to touch: this battle has no walkable grid.
        var o = ArsenalTemplates.PFB_SPELL_MEAT.Instantiate(new Vector3(0, 0, 0.7f));
        k.Gameplay.AddMeat(o);
        var walker = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Vector3.Zero);
        // The second argument is a limit in steps; the run stops as soon as the condition holds.
        Assert.True(k.Kit.RunUntil(() => walker.state == ZombieState.ATTACK_MEAT, 600));
        Assert.Same(o, walker.attackTarget);
        Assert.True(k.Kit.RunUntil(() => !o.Exists(), 1200));
        Assert.DoesNotContain(o, k.Gameplay.meats);
        // Gives the walker a few steps to notice that its target is gone and to leave the attack
        // state.
        k.Step(3);
        Assert.Equal(ZombieState.MOVE, walker.state);
    }
}
