/*
 * Sets up the small battle that the soldier tests run in and offers helpers to fill it. The
 * constructor creates the kit, writes the static records and level number, and then builds the
 * bare battle and its gate. Soldier places a unit and runs its first frame, and Walking builds on
 * that to skip spawning. Zombies and walls come from BattleFixture, while spawn points are built
 * here and entered in the battle's list. Disposing the world disposes the kit.
 */
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Content.Soldiers;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Tests.Soldiers;

/// <summary>
/// A tiny battle: a controller that never ticks (so it loads nothing), a gate far up the map,
/// an open navigation grid, soldier records with round numbers, and helpers to place units.
/// </summary>
public sealed class SoldierWorld : IDisposable
{
    /// <summary>
    /// Owned by this world. Tests advance time through it, and nothing moves between their calls to
    /// it.
    /// </summary>
    public readonly TestKit Kit;
    public readonly SCR_Gameplay Gameplay;
    public readonly SceneObject Gate;

    public SoldierWorld()
    {
        Kit = TestKit.Create();
        // A fresh set for each world, so numbers changed by one test do not reach the next. Tests
        // that need other values change them after this constructor and before they place the
        // soldier that reads them.
        SCR_Card.jsonSoldiers = Records();
        SCR_Card.jsonBuildings = new SCR_JsonBuildings();
        SCR_Card.jsonSpells = new SCR_JsonSpells();
        // Any level but the first: in level 1 a soldier that crosses the middle asks for a
        // tutorial step.
        SCR_Gameplay.levelToLoad = 5;

        Gameplay = BattleFixture.BareBattle();

        Gate = new SceneObject("Gate") { Tag = Tags.GATE, Layer = SoldierTemplates.LayerIndex(SCR_Gameplay.LAYER_GATE) };
        Gate.Transform.Position = new Vector3(0, 0, 14);
        Gate.AddComponent<SphereCollider>().Radius = 1f;
        // Enough health that soldiers with 10 damage will not bring the gate down during a test.
        Gate.AddComponent<TestTarget>().SetMaxHealth(100000);
        var victory = new SceneObject("VictoryTarget", Gate.Transform);
        // Local to the gate, so the point lies at z 14 - 2 = 12, which is where soldiers head
        // after a victory.
        victory.Transform.LocalPosition = new Vector3(0, 0, -2);
        Gameplay.gate = Gate;
    }

    public static SCR_JsonSoldiers Records()
    {
        // Shared base for the kinds, so a record below names just what differs. Round values keep
        // expected results easy to work out: a building share of 0.5 turns 10 damage into 5.
        SoldierParameters P(string attackType, string color = "WHITE", string priority = "NORMAL", string move = "GROUND", float range = 4f) => new()
        {
            moveType = move,
            moveSpeed = 2f,
            attackType = attackType,
            attackColor = color,
            attackPriority = priority,
            attackRange = range,
            attackDamage = 10,
            attackRate = 2f,
            buildingCoeff = 0.5f,
            maxHealth = 100,
            aggroRangeUnit = 6f,
            aggroRangeObstacle = 6f,
            aggroRangeSpawningPoint = 6f,
            aggroRangeTeleporter = 6f,
            animationMoveSpeedMultiplier = 1f,
            animationAttackSpeedMultiplier = 1f,
            spawnSize = 1,
        };
        return new SCR_JsonSoldiers
        {
            meleeBrawler = P("MELEE", range: 0),
            swat = P("RANGED"),
            siegeTank = P("RANGED", "BLUE", "SIEGE"),
            sniper = P("RANGED", "BLUE", range: 8f),
            flameThrower = P("RANGED", "RED", range: 2.2f),
            teslaCoil = P("RANGED", "YELLOW"),
            drone = P("RANGED", move: "FLY", range: 3f),
            additionalParameters = new SoldierAdditionalParameters
            {
                sniperPierceRange = 9f,
                sniperPierceNumberUnits = 3,
                sniperPierceDamageReductionCoeff = 0.25f,
                flameThrowerBurnDamage = 4,
                flameThrowerBurnDuration = 3f,
                flameThrowerBurnInterval = 1f,
                flameThrowerExplosionDamage = 30,
                flameThrowerExplosionRadius = 2f,
                teslaCoilShockCoeff = 0.5f,
                teslaCoilShockRange = 2f,
            },
        };
    }

    /// <summary>Places a soldier and runs its first frame (its start); it is still spawning then.</summary>
    public T Soldier<T>(Template template, Vector3 at, bool begin = true) where T : SCR_Soldier
    {
        // T must be the component the template carries; with another type the lookup finds nothing
        // and the test fails at its first use. Pass begin as false to set the soldier up before
        // its first frame, and then step the kit yourself.
        var o = template.Instantiate(at);
        var s = o.GetComponent<T>()!;
        if (begin) Kit.Step();
        return s;
    }

    /// <summary>A soldier that has finished spawning and walks.</summary>
    public T Walking<T>(Template template, Vector3 at) where T : SCR_Soldier
    {
        // The first frame must run before the state is forced, because the soldier's start happens
        // in it. The switch goes straight to MOVE, so the soldier is entered in the battle's list
        // here by hand; the death test relies on finding it there.
        var s = Soldier<T>(template, at);
        // Skips the spawn animation as its end would.
        s.Animator?.Play(SoldierAnimators.STATE_MOVE_BACK);
        s.SwitchState(SoldierState.MOVE);
        Gameplay.AddSoldier(s.Object);
        return s;
    }

    public TestZombie Zombie(Vector3 at, bool flies = false, int health = 1000) => BattleFixture.StandingZombie(Gameplay, at, flies, health);

    /// <summary>
    /// Deals exactly the health that is left, so it is lethal whatever damage came before.
    /// </summary>
    public static void Kill(TestZombie z) => z.Damage(z.health, AttackType.MELEE, false);

    public SceneObject StoneWall(Vector3 at, Vector3 size) => BattleFixture.StoneWall(at, size);

    public TestTarget WoodWall(Vector3 at, int health = 1000) => BattleFixture.WoodWall(Gameplay, at, health, body: true);

    public TestTarget SpawnPoint(Vector3 at, int health = 1000)
    {
        var o = new SceneObject("SpawnPoint")
        {
            Tag = Tags.DESTRUCTIBLE_SPAWN_POINT,
            Layer = SoldierTemplates.LayerIndex(SCR_Gameplay.LAYER_DESTRUCTIBLE_SPAWN_POINT),
        };
        o.Transform.Position = at;
        var body = o.AddComponent<SphereCollider>();
        body.Radius = 0.5f;
        // Raised by its radius, so the sphere rests on the ground and spans heights 0 to 1.
        body.Center = new Vector3(0, 0.5f, 0);
        var t = o.AddComponent<TestTarget>();
        t.SetMaxHealth(health);
        // The battle keeps its own list of spawn points; creating the object does not add it
        // there.
        Gameplay.destructibleSpawnPoints.Add(o);
        return t;
    }

    public List<T> All<T>() where T : class
    {
        var found = new List<T>();
        // Searches the active scene as it is now. Destroyed roots may still be listed, so they are
        // skipped.
        foreach (var root in Kit.Engine.Scenes.Active.RootObjects)
            if (root.Exists()) found.AddRange(root.GetComponentsInChildren<T>());
        return found;
    }

    public void Dispose() => Kit.Dispose();
}
