using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Tutorial;

namespace Dreadhold.Sim;

/// <summary>
/// A simple player that uses the pointer as a person does: presses a card button, drags onto
/// the map and lets go, in viewport pixels through the scripted input source. Fighters go in
/// front of the nearest zombie group inside the deployment zone, shooters behind it, spells on
/// the group, lightning on a tight knot of zombies anywhere; a lone brawler is kept from crowds
/// while the barrier is safe. With the map quiet and mana to spare it pushes towards the gate.
/// It taps supply houses when their mana would not spill over and bio barrels when zombies crowd
/// round them.
/// Following the tutorial, while a step that holds the battle is up it does only what the step
/// points at: the pointed card onto its target, a tap on the pointed barrel, or nothing while a
/// timed step plays.
/// </summary>
public sealed class CardBot
{
    public const float THINK_INTERVAL = 0.3f;
    private const int NUMBER_CARDS = (int)CardType.NONE;
    public const int DRAG_MOVES = 4;
    public const float GROUP_RADIUS = 3f;
    public const float BARREL_RADIUS = 2.5f;
    /// <summary>The zombies round a bio barrel worth bursting it: burst on a pair it is gone when a crowd comes.</summary>
    public const int BARREL_CROWD = 5;
    /// <summary>The zombies inside one strike worth a lightning spell anywhere on the map.</summary>
    public const int KNOT_SIZE = 6;
    /// <summary>How far short of the gate a knot must stand: fresh zombies there spread out before the strikes land.</summary>
    public const float KNOT_GATE_GAP = 4.5f;
    /// <summary>How near the barrier a zombie must be before a lone brawler is thrown at a crowd.</summary>
    public const float BRAWLER_DANGER_DEPTH = 4f;
    /// <summary>The mana at which a brawler may still go into a crowd: it is then one of several cards, not the only one.</summary>
    public const int BRAWLER_SPARE_MANA = 6;
    public const int GATE_FINISH_HEALTH = 300;
    public const float WALL_IN_THE_WAY = 2f;
    public const float DANGER_DEPTH = 6f;
    /// <summary>The share of its health below which the gate counts as hurt for the barrel lesson.</summary>
    public const float GATE_HURT = 0.99f;
    /// <summary>The soldiers sent at a time to hurt the gate for the barrel lesson.</summary>
    public const int LESSON_SOLDIERS = 3;

    private readonly ScriptedInput input;
    private readonly bool followTutorial;
    private int busySteps;
    private float nextThink;
    private SCR_SpawnButton? dragged;
    private int manaBefore;
    private int cardBefore;

    public int CardsPlayed { get; private set; }
    public int Taps { get; private set; }

    /// <summary>Where each play and tap is written, when set.</summary>
    public TextWriter? Trace { get; init; }

    public CardBot(ScriptedInput input, bool followTutorial = false)
    {
        this.input = input;
        this.followTutorial = followTutorial;
    }

    /// <summary>Called once before every step of the battle.</summary>
    /// <summary>The endless offer: the tile whose card has the lowest endless level, the first of equals.</summary>
    public int ChooseUpgrade(IReadOnlyList<SCR_EndlessCard> tiles)
    {
        int best = 0, bestLevel = int.MaxValue;
        for (int i = 0; i < tiles.Count; i++)
        {
            var card = tiles[i].cardType;
            if (card == CardType.NONE) continue;
            int level = SCR_Upgrade.GetCardLevel(card);
            if (level < bestLevel) { best = i; bestLevel = level; }
        }
        return best;
    }

    public void BeforeStep()
    {
        if (busySteps > 0)
        {
            busySteps--;
            if (busySteps == 0) FinishDrag();
            return;
        }
        var battle = SCR_Gameplay.instance;
        var hand = SCR_CanvasSpawn.instance;
        var cam = Camera.Main;
        if (battle == null || hand == null || cam == null || battle.state != GameState.PLAY) return;
        // Checked every step: the steps stop the game clock the thinking runs on.
        if (followTutorial && FollowTutorial(battle, hand, cam)) return;
        if (Time.ElapsedTime < nextThink) return;
        nextThink = Time.ElapsedTime + THINK_INTERVAL;
        if (TryTap(battle, hand, cam)) return;
        TryPlay(battle, hand, cam);
    }

    // ---- tutorial ----

    /// <summary>True while a step that holds the battle is up: nothing else is played then.</summary>
    private bool FollowTutorial(SCR_Gameplay battle, SCR_CanvasSpawn hand, Camera cam)
    {
        var step = SCR_Tutorial.currentStep;
        if (SCR_Tutorial.IsCompleted(step) || !SCR_GameplayTutorial.FreezesBattle(step)) return false;
        if (battle.scrTutorial is not SCR_GameplayTutorial t) return false;
        switch (step)
        {
            case TutorialStep.DRAG_CARD_MELEE_BRAWLER:
            case TutorialStep.FULL_MANA:
                DragAsShown(battle, cam, t.cardToDrag, t.dragCardTargetMeleeBrawler);
                break;
            case TutorialStep.DRAG_CARD_FLAME_THROWER:
                DragAsShown(battle, cam, t.cardToDrag ?? hand.GetSpawnButton(CardType.FLAME_THROWER), t.dragCardTargetFlameThrower);
                break;
            case TutorialStep.DROP_MEAT:
                DragAsShown(battle, cam, t.cardToDragMeat ?? hand.GetSpawnButton(CardType.MEAT), t.dragCardTargetMeat);
                break;
            case TutorialStep.DESTROY_BIO_BARREL:
                if (t.bioBarrel.Exists()) Tap(cam, t.bioBarrel!.Transform.Position + new Vector3(0, 0.5f, 0));
                break;
            // The timed steps end by themselves.
        }
        return true;
    }

    private void DragAsShown(SCR_Gameplay battle, Camera cam, SCR_SpawnButton? card, SceneObject? target)
    {
        if (card.Exists() && target != null) Drag(battle, cam, card!, target.Transform.Position);
    }

    /// <summary>
    /// Level 1's later steps come with time and with zombies: the bar filling up, the zone growing,
    /// a zombie walking by a barrel once the gate is hurt. Pushing on the gate would end the battle
    /// before they show, so until then the bot holds the barrier and lets the bar fill; for the
    /// barrel it pushes only until the gate is hurt. Before the first step it waits for the hand.
    /// </summary>
    private bool HoldForLessons(SCR_Gameplay battle, List<Vector3> zombies)
    {
        if (!followTutorial || SCR_Gameplay.levelToLoad != 1) return false;
        static bool Done(TutorialStep s) => SCR_Tutorial.IsCompleted(s);
        if (!Done(TutorialStep.DRAG_CARD_MELEE_BRAWLER)) return true;
        if (zombies.Any(z => z.Z < battle.spawnZoneBottom + DANGER_DEPTH)) return false;
        if (!Done(TutorialStep.FULL_MANA) || !Done(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION)
            || !Done(TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION)) return true;
        if (Done(TutorialStep.DESTROY_BIO_BARREL)) return false;
        // A few soldiers at a time hurt the gate without tearing it down before a zombie gets by.
        var gate = battle.gate?.GetComponent<SCR_AliveObject>();
        return battle.soldiers.Count(o => o.Exists()) >= LESSON_SOLDIERS || (gate != null && gate.health < GATE_HURT * gate.maxHealth);
    }

    /// <summary>Level 1 teaches the barrel once the gate is hurt; the bot does not burst one before it is told to.</summary>
    private bool BarrelLessonPending() =>
        followTutorial && SCR_Gameplay.levelToLoad == 1 && !SCR_Tutorial.IsCompleted(TutorialStep.DESTROY_BIO_BARREL);

    // ---- taps ----

    private bool TryTap(SCR_Gameplay battle, SCR_CanvasSpawn hand, Camera cam)
    {
        var zombies = Zombies(battle);
        if (!BarrelLessonPending())
        {
            foreach (var c in Physics.OverlapSphere(Vector3.Zero, 40, SCR_Gameplay.LAYER_BIO_BARREL, includeTriggers: true))
            {
                var p = c.Object.Transform.Position;
                int near = zombies.Count(z => Flat(z - p) < BARREL_RADIUS);
                if (near >= BARREL_CROWD && Tap(cam, p)) return true;
            }
        }
        // A house's mana is worth taking once none of it would spill over the full bar.
        int bonus = SCR_JsonManager.jsonObstacles?.supplyHouseMana.mana ?? 0;
        if (hand.GetMana() + bonus <= SCR_CanvasSpawn.MANA_MAX)
        {
            foreach (var c in Physics.OverlapSphere(Vector3.Zero, 40, SCR_Gameplay.LAYER_SUPPLY_HOUSE, includeTriggers: true))
                if (Tap(cam, c.Object.Transform.Position)) return true;
        }
        return false;
    }

    private bool Tap(Camera cam, Vector3 world)
    {
        var s = Screen(cam, world);
        if (!OnScreen(s)) return false;
        input.Tap(s);
        Trace?.WriteLine($"t={Time.ElapsedTime:0.0} tap ({world.X:0.0}, {world.Z:0.0})");
        busySteps = 2;
        Taps++;
        return true;
    }

    // ---- cards ----

    private void TryPlay(SCR_Gameplay battle, SCR_CanvasSpawn hand, Camera cam)
    {
        var zombies = Zombies(battle).Where(z => z.Z <= battle.spawnZoneTop + 4).ToList();
        if (HoldForLessons(battle, zombies)) return;
        var ready = Buttons(hand).Where(b => b.EnoughMana() && !b.IsCoolingDown()).ToList();

        // A weak gate is finished with a strike rather than fought over: mana is saved for it
        // unless zombies are about to reach the barrier.
        var gate = battle.gate?.GetComponent<SCR_Gate>();
        var strike = Buttons(hand).FirstOrDefault(b => b.cardType == CardType.LIGHTNING_STRIKES);
        if (gate != null && strike != null && gate.health > 0 && gate.health <= GATE_FINISH_HEALTH)
        {
            if (ready.Contains(strike)) { Drag(battle, cam, strike, battle.gate!.Transform.Position); return; }
            if (!zombies.Any(z => z.Z < battle.spawnZoneBottom + DANGER_DEPTH)) return;
        }
        // Lightning goes to the densest knot of zombies anywhere on the map, fights beyond the zone included.
        if (strike != null && ready.Contains(strike) && DensestKnot(battle) is (Vector3 knot, int size) && size >= KNOT_SIZE)
        {
            Drag(battle, cam, strike, knot);
            return;
        }
        if (ready.Count == 0) return;

        if (zombies.Count == 0)
        {
            // Quiet map: spend only when mana is near full, to push on the gate.
            if (hand.GetMana() < SCR_CanvasSpawn.MANA_MAX - 1) return;
            // Full mana and no fight: strike a spawn point or wood wall on the way to the gate.
            var bolt = ready.FirstOrDefault(b => b.cardType == CardType.LIGHTNING_STRIKES);
            if (bolt != null && InTheWay(battle) is Vector3 mark) { Drag(battle, cam, bolt, mark); return; }
            // A wood wall on the straight way to the gate goes to a flame thrower sent at it.
            float gateX = battle.gate.Exists() ? battle.gate!.Transform.Position.X : 0;
            var wall = battle.woodWalls.Where(o => o.Exists() && MathF.Abs(o.Transform.Position.X - gateX) <= WALL_IN_THE_WAY)
                .OrderBy(o => o.Transform.Position.Z).FirstOrDefault();
            var pusher = ready.Where(b => IsSoldier(b.cardType))
                .OrderBy(b => wall != null && b.cardType == CardType.FLAME_THROWER ? 0 : 1)
                .ThenByDescending(b => b.cost).FirstOrDefault();
            float x = wall != null && pusher?.cardType == CardType.FLAME_THROWER ? wall.Transform.Position.X : 0;
            if (pusher != null) Drag(battle, cam, pusher, new Vector3(x, 0, battle.spawnZoneTop - 1.5f));
            return;
        }

        var lead = zombies.OrderBy(z => z.Z).First();
        var group = zombies.Where(z => Flat(z - lead) < GROUP_RADIUS).ToList();
        var centre = group.Aggregate(Vector3.Zero, (a, z) => a + z) / group.Count;

        // A group of three or more inside the map is worth a spell.
        var spell = ready.FirstOrDefault(b => b.cardType is CardType.LIGHTNING_STRIKES or CardType.MOLOTOV_COCKTAIL);
        if (spell != null && group.Count >= 3) { Drag(battle, cam, spell, centre); return; }

        // A brawler alone only feeds a crowd: it goes in when zombies near the barrier, against a
        // single zombie, or with mana left for more; otherwise the mana builds up for a stronger card.
        bool brawlerOk = lead.Z < battle.spawnZoneBottom + BRAWLER_DANGER_DEPTH || group.Count <= 1 || hand.GetMana() >= BRAWLER_SPARE_MANA;
        var choice = ready.Where(b => IsSoldier(b.cardType) || IsBuilding(b.cardType))
            .Where(b => brawlerOk || b.cardType != CardType.MELEE_BRAWLER)
            .OrderBy(b => Rank(b.cardType, group.Count)).ThenByDescending(b => b.cost).FirstOrDefault();
        if (choice == null) return;
        float back = Behind(choice.cardType);
        Drag(battle, cam, choice, new Vector3(centre.X, 0, centre.Z - back));
    }

    /// <summary>
    /// The zombie with the most others inside one strike of it. Knots by a working obstacle are
    /// left alone, since the strikes go to the obstacle first, and so are those close to the gate.
    /// </summary>
    private static (Vector3, int)? DensestKnot(SCR_Gameplay battle)
    {
        var record = SCR_Card.jsonSpells?.lightningStrikes;
        float reach = record?.strikeRadius ?? 1.2f;
        float area = (record?.spawnSize ?? 3) / 2f;
        float top = (battle.gate.Exists() ? battle.gate!.Transform.Position.Z : float.PositiveInfinity) - KNOT_GATE_GAP;
        var all = Zombies(battle);
        var works = battle.workingObstacles.Where(o => o.Exists())
            .Select(o => o.GetComponent<SCR_AliveObject>()?.GetAttackPosition() ?? o.Transform.Position).ToList();
        (Vector3, int)? best = null;
        foreach (var z in all)
        {
            if (z.Z > top || works.Any(w => Flat(w - z) <= area + 0.3f)) continue;
            int n = all.Count(o => Flat(o - z) <= reach);
            if (best == null || n > best.Value.Item2) best = (z, n);
        }
        return best;
    }

    private static Vector3? InTheWay(SCR_Gameplay battle)
    {
        float gateX = battle.gate.Exists() ? battle.gate!.Transform.Position.X : 0;
        // Spawn points first: they keep feeding the fight the soldiers must cross.
        foreach (var list in new[] { battle.destructibleSpawnPoints, battle.woodWalls })
        {
            var hit = list.Where(o => o.Exists() && MathF.Abs(o.Transform.Position.X - gateX) <= WALL_IN_THE_WAY)
                .OrderBy(o => o.Transform.Position.Z).FirstOrDefault();
            if (hit != null) return hit.Transform.Position;
        }
        return null;
    }

    private static int Rank(CardType card, int groupSize) => card switch
    {
        CardType.MELEE_BRAWLER or CardType.SIEGE_TANK => 0,
        CardType.FLAME_THROWER => groupSize >= 2 ? 0 : 1,
        CardType.INFERNO_TOWER or CardType.TESLA_COIL => 1,
        _ => 2,
    };

    private static float Behind(CardType card) => card switch
    {
        CardType.MELEE_BRAWLER or CardType.SIEGE_TANK => 1.5f,
        CardType.FLAME_THROWER => 2.5f,
        _ => 5f,
    };

    private void Drag(SCR_Gameplay battle, Camera cam, SCR_SpawnButton button, Vector3 target)
    {
        int size = button.cardType switch
        {
            CardType.INFERNO_TOWER => SCR_Card.jsonBuildings?.infernoTower.spawnSize ?? 2,
            CardType.DRONE_FACTORY => SCR_Card.jsonBuildings?.droneFactory.spawnSize ?? 2,
            _ => IsSoldier(button.cardType) ? SCR_Soldier.GetSpawnSize(button.cardType) : 1,
        };
        var spot = FreeSpot(battle, button.cardType, target, size);
        if (spot is not Vector3 at) return;
        var to = Screen(cam, at);
        if (!OnScreen(to)) return;
        var from = Canvas.CanvasToScreen(Engine.Current.Screen, button.Object.GetRect().GetWorldRect().Center);
        input.Press(from);
        for (int i = 1; i <= DRAG_MOVES; i++) input.Move(Vector2.Lerp(from, to, i / (float)DRAG_MOVES));
        input.Release(to);
        Trace?.WriteLine($"t={Time.ElapsedTime:0.0} {EnumNames.Name(button.cardType)} to ({at.X:0.0}, {at.Z:0.0}) mana={SCR_CanvasSpawn.instance?.GetMana()} zombies={battle.zombies.Count(z => z.Exists())}");
        busySteps = DRAG_MOVES + 2;
        dragged = button;
        manaBefore = SCR_CanvasSpawn.instance!.GetMana();
        cardBefore = battle.soldiers.Count + battle.buildings.Count;
    }

    private void FinishDrag()
    {
        if (dragged == null) return;
        var hand = SCR_CanvasSpawn.instance;
        if (dragged.Exists() && hand != null && (dragged.IsCoolingDown() || hand.GetMana() < manaBefore)) CardsPlayed++;
        dragged = null;
    }

    // The nearest spot to the target, clamped into the zone, whose footprint is free.
    private static Vector3? FreeSpot(SCR_Gameplay battle, CardType card, Vector3 target, int size)
    {
        if (IsSpell(card)) return target with { Y = 0 };
        float half = size / 2f + 0.05f;
        float x = Math.Clamp(target.X, -8 + half, 8 - half);
        float z = Math.Clamp(target.Z, battle.spawnZoneBottom + half, battle.spawnZoneTop - half);
        for (int r = 0; r <= 4; r++)
        {
            for (int dx = -r; dx <= r; dx++)
                for (int dz = -r; dz <= r; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                    var (m, o) = SCR_Deployment.Snap(x + dx, z - dz, size);
                    if (!battle.deployment.InsideZone(m, o, size)) continue;
                    var (minX, maxX) = SCR_Deployment.FootprintTiles(m, size);
                    var (minZ, maxZ) = SCR_Deployment.FootprintTiles(o, size);
                    if (battle.SpawnZoneIntersectsWithObstacle(minX, maxX, minZ, maxZ, out _)) continue;
                    return new Vector3(m, 0, o);
                }
        }
        return null;
    }

    // ---- helpers ----

    private static List<Vector3> Zombies(SCR_Gameplay battle) =>
        battle.zombies.Where(z => z.Exists()).Select(z => z.Transform.Position).ToList();

    private static IEnumerable<SCR_SpawnButton> Buttons(SCR_CanvasSpawn hand)
    {
        for (int c = 0; c < NUMBER_CARDS; c++)
        {
            var b = hand.GetSpawnButton((CardType)c);
            if (b != null && b.IsActiveAndEnabled) yield return b;
        }
    }

    private static bool IsSpell(CardType c) => c is CardType.LIGHTNING_STRIKES or CardType.MOLOTOV_COCKTAIL or CardType.MEAT;
    private static bool IsBuilding(CardType c) => c is CardType.INFERNO_TOWER or CardType.DRONE_FACTORY;
    private static bool IsSoldier(CardType c) => c != CardType.NONE && !IsSpell(c) && !IsBuilding(c);

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static bool OnScreen(Vector2 s) =>
        s.X >= 0 && s.Y >= 0 && s.X < Engine.Current.Screen.Width && s.Y < Engine.Current.Screen.Height;
}
