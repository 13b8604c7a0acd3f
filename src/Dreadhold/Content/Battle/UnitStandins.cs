/*
 * Builds soldier, drone and zombie units from coloured primitives and moves them by code. A
 * template wraps one of the build methods, and each of those first calls Unit for the shared root,
 * agent, health bar and empty figure, then adds the behaviour component, event relay, controller,
 * body parts and attack range. The two animator controllers are static and shared by the units of
 * a side, holding states and triggers but no poses. UnitPose turns the current state's name and
 * progress into the figure's position, tilt and scale, so its case labels must match the state
 * names given in UnitController.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Looks;

namespace Dreadhold.Content;

/// <summary>
/// Plain templates for the soldier and zombie kinds, used by the gameplay scene until the kinds'
/// own templates (with their full looks) are wired in. Each has the layout the units rely on: a
/// body trigger on its unit layer that reaches past the agents' clearance, a navigation agent,
/// "Model" whose first child carries the animator and the event relay, "AttackRange" on the
/// helper layer, and a health bar.
/// </summary>
public static class UnitStandins
{
    /// <summary>
    /// Must stay larger than the agent radius of 0.25 set in Unit: two agents may then stand 0.5
    /// apart while their triggers reach 0.9 together, so the triggers overlap before the agents
    /// block each other.
    /// </summary>
    public const float BODY_RADIUS = 0.45f;

    public static readonly AnimatorController SoldierController = UnitController("SoldierStandin", withIdle: true);
    public static readonly AnimatorController ZombieController = UnitController("ZombieStandin", withIdle: false);

    /// <summary>
    /// Builds a controller whose units start in "spawn" and go on to "idle" or "move". Without
    /// withIdle the idle state and trigger still exist, but no transition leads into that state.
    /// </summary>
    private static AnimatorController UnitController(string name, bool withIdle)
    {
        var c = new AnimatorController(name);
        // The four directional moves are separate triggers, yet further down they all enter the
        // single "move" state.
        foreach (var t in new[] { "idle", "move", "attack", "die", "moveBack", "moveFront", "moveLeft", "moveRight" }) c.AddTrigger(t);
        // The defaults of 1 play "move" and "attack" at their plain speed until a unit sets
        // another factor.
        c.AddFloat("moveSpeedMultiplier", 1).AddFloat("attackSpeedMultiplier", 1);
        var spawn = c.AddState("spawn", 1f, loop: false);
        spawn.AddBehaviour(new SMB_SpawnExit());
        var idle = c.AddState("idle", 1f);
        var move = c.AddState("move", 0.8f, speedParameter: "moveSpeedMultiplier");
        var attack = c.AddState("attack", 1f, speedParameter: "attackSpeedMultiplier");
        // The state is 1 long, so the event fires at its middle, the moment UnitPose's lunge is
        // deepest. Move one and the blow no longer matches the picture.
        attack.AddEvent(0.5f, "OnAttackAnimation");
        var die = c.AddState("die", 1f, loop: false);
        // Needs no trigger: the unit leaves "spawn" by itself once that state has played through.
        spawn.AddTransition(withIdle ? idle : move).WithExitTime(1f);
        // Death first, then blows, then walking; a trigger that would lead to the state already
        // playing restarts it rather than staying set and shadowing the others.
        c.AddAnyStateTransition(die).WhenTrigger("die");
        c.AddAnyStateTransition(attack, canTransitionToSelf: true).WhenTrigger("attack");
        if (withIdle) c.AddAnyStateTransition(idle, canTransitionToSelf: true).WhenTrigger("idle");
        foreach (var t in new[] { "move", "moveBack", "moveFront", "moveLeft", "moveRight" }) c.AddAnyStateTransition(move, canTransitionToSelf: true).WhenTrigger(t);
        c.EntryState = spawn;
        c.Freeze();
        return c;
    }

    // ---- Soldiers ----

    public static Template Soldier(CardType card) => new("PFB_SOLDIER_" + EnumNames.Name(card), () => BuildSoldier(card));
    /// <summary>
    /// Takes no card, since the drone's agent kind and shape are fixed in BuildDrone.
    /// </summary>
    public static Template Drone() => new("PFB_SOLDIER_DRONE", BuildDrone);

    /// <summary>
    /// Both card switches end in a default arm, so a card outside the five named ones, such as
    /// CardType.MEAT, gives a blue unit with SCR_TeslaCoil instead of an error.
    /// </summary>
    private static SceneObject BuildSoldier(CardType card)
    {
        var o = Unit("Soldier_" + EnumNames.Name(card), Tags.SOLDIER, SCR_Gameplay.LAYER_SOLDIER, NavAgentKind.Ground, out var figure);
        string suit = card switch
        {
            CardType.MELEE_BRAWLER => "#e76f51",
            CardType.SWAT => "#264653",
            CardType.SIEGE_TANK => "#606c38",
            CardType.SNIPER => "#7f5539",
            CardType.FLAME_THROWER => "#f4a261",
            _ => "#4361ee",
        };
        SCR_Soldier soldier = card switch
        {
            CardType.MELEE_BRAWLER => o.AddComponent<SCR_MeleeBrawler>(),
            CardType.SWAT => o.AddComponent<SCR_Swat>(),
            CardType.SIEGE_TANK => o.AddComponent<SCR_SiegeTank>(),
            CardType.SNIPER => o.AddComponent<SCR_Sniper>(),
            CardType.FLAME_THROWER => o.AddComponent<SCR_FlameThrower>(),
            _ => o.AddComponent<SCR_TeslaCoil>(),
        };
        // Fills each slot with the same controller, so whichever entry is used offers the same
        // states and triggers.
        if (soldier is SCR_Swat swat)
            for (int i = 0; i < swat.animatorControllers.Length; i++) swat.animatorControllers[i] = SoldierController;
        figure.AddComponent<SCR_SoldierEvents>();
        // The null-forgiving mark holds because Unit has already put an Animator on the figure.
        figure.GetComponent<Animator>()!.Controller = SoldierController;
        // Enlarges the part heights and sizes, not the trigger or agent: the siege tank's body
        // centre rises from 0.45 to 0.585.
        float scale = card == CardType.SIEGE_TANK ? 1.3f : 1f;
        Part(figure.Transform, "Body", PrimitiveKind.Capsule, new(0, 0.45f * scale, 0), new Vector3(0.45f, 0.6f, 0.4f) * scale, suit, skinned: true);
        Part(figure.Transform, "Head", PrimitiveKind.Sphere, new(0, 0.95f * scale, 0), new Vector3(0.3f, 0.3f, 0.3f) * scale, "#f1c27d", skinned: true);
        Part(figure.Transform, "Helmet", PrimitiveKind.Sphere, new(0, 1.04f * scale, 0), new Vector3(0.34f, 0.18f, 0.34f) * scale, "#1d3557", skinned: true);
        // Only the weapon's height follows the scale. The sniper's is 0.9 long instead of 0.5, so
        // from its centre at 0.3 it reaches forward to 0.75 instead of 0.55.
        Part(figure.Transform, "Weapon", PrimitiveKind.Box, new(0.2f, 0.55f * scale, 0.3f), new(0.08f, 0.08f, card == CardType.SNIPER ? 0.9f : 0.5f), "#212529", skinned: true);
        var range = HelperSphere(o.Transform, "AttackRange", 3f);
        range.AddComponent<SCR_SoldierAttackRange>();
        return o;
    }

    private static SceneObject BuildDrone()
    {
        var o = Unit("Soldier_DRONE", Tags.SOLDIER, SCR_Gameplay.LAYER_SOLDIER, NavAgentKind.Flying, out var figure);
        o.AddComponent<SCR_Drone>();
        figure.AddComponent<SCR_SoldierEvents>();
        figure.GetComponent<Animator>()!.Controller = SoldierController;
        Part(figure.Transform, "Hull", PrimitiveKind.Sphere, new(0, 0.3f, 0), new(0.5f, 0.25f, 0.5f), "#adb5bd", skinned: true);
        Part(figure.Transform, "Rotor", PrimitiveKind.Box, new(0, 0.45f, 0), new(0.9f, 0.03f, 0.1f), "#343a40", skinned: true);
        HelperSphere(o.Transform, "AttackRange", 3f).AddComponent<SCR_SoldierAttackRange>();
        return o;
    }

    // ---- Zombies ----

    public static Template Zombie(ZombieType type) => new("PFB_ZOMBIE_" + EnumNames.Name(type), () => BuildZombie(type));

    /// <summary>
    /// A type without its own arm falls through to SCR_Walker and the plain green look.
    /// </summary>
    private static SceneObject BuildZombie(ZombieType type)
    {
        var kind = type == ZombieType.FLYER ? NavAgentKind.Flying : NavAgentKind.Ground;
        var o = Unit("Zombie_" + EnumNames.Name(type), Tags.ZOMBIE, SCR_Gameplay.LAYER_ZOMBIE, kind, out var figure);
        SCR_Zombie zombie = type switch
        {
            ZombieType.FLYER => o.AddComponent<SCR_Flyer>(),
            ZombieType.RUSHER => o.AddComponent<SCR_Rusher>(),
            ZombieType.SPITTER => o.AddComponent<SCR_Spitter>(),
            ZombieType.TANKER => o.AddComponent<SCR_Tanker>(),
            ZombieType.BOOMER => o.AddComponent<SCR_Boomer>(),
            ZombieType.SUMMONER => o.AddComponent<SCR_Summoner>(),
            ZombieType.REINCARNATOR => o.AddComponent<SCR_Reincarnator>(),
            ZombieType.REINCARNATOR_2ND => o.AddComponent<SCR_Reincarnator2nd>(),
            _ => o.AddComponent<SCR_Walker>(),
        };
        // The switch matters for the component it adds; a switch expression cannot stand alone as
        // a statement, so its result is named and dropped.
        _ = zombie;
        figure.AddComponent<SCR_ZombieEvents>();
        figure.GetComponent<Animator>()!.Controller = ZombieController;
        (string skin, float w, float h) = type switch
        {
            ZombieType.TANKER => ("#6a994e", 1.5f, 1.2f),
            ZombieType.RUSHER => ("#a7c957", 0.8f, 1.05f),
            ZombieType.BOOMER => ("#bfd200", 1.4f, 0.9f),
            ZombieType.FLYER => ("#8338ec", 0.8f, 0.8f),
            ZombieType.SPITTER => ("#80b918", 1f, 1f),
            ZombieType.SUMMONER => ("#5a189a", 1f, 1.15f),
            ZombieType.REINCARNATOR or ZombieType.REINCARNATOR_2ND => ("#9d0208", 1f, 1.1f),
            _ => ("#76c893", 1f, 1f),
        };
        // Raises the flyer's parts only; the root, trigger and agent stay where Unit put them. Its
        // body centre ends at 1.2 + 0.45 * 0.8 = 1.56.
        float lift = type == ZombieType.FLYER ? 1.2f : 0f;
        // The width factor acts on x and z, the height factor on y: a tanker's body is 0.675 by
        // 0.72 by 0.6.
        Part(figure.Transform, "Body", PrimitiveKind.Capsule, new(0, lift + 0.45f * h, 0), new(0.45f * w, 0.6f * h, 0.4f * w), skin, skinned: true);
        Part(figure.Transform, "Head", PrimitiveKind.Sphere, new(0, lift + 0.95f * h, 0.05f), new(0.32f, 0.3f, 0.32f), "#b5c99a", skinned: true);
        // Turning the upright capsule 80 degrees about x lays it almost flat, so the arms reach
        // forward.
        Part(figure.Transform, "ArmL", PrimitiveKind.Capsule, new(-0.25f * w, lift + 0.6f * h, 0.25f), new(0.12f, 0.4f, 0.12f), skin, skinned: true, euler: new Vector3(80, 0, 0));
        Part(figure.Transform, "ArmR", PrimitiveKind.Capsule, new(0.25f * w, lift + 0.6f * h, 0.25f), new(0.12f, 0.4f, 0.12f), skin, skinned: true, euler: new Vector3(80, 0, 0));
        if (type == ZombieType.FLYER)
        {
            // The two wings mirror each other, so position and roll change sign together.
            Part(figure.Transform, "WingL", PrimitiveKind.Box, new(-0.5f, lift + 0.7f, 0), new(0.7f, 0.04f, 0.35f), "#3c096c", skinned: true, euler: new Vector3(0, 0, 20));
            Part(figure.Transform, "WingR", PrimitiveKind.Box, new(0.5f, lift + 0.7f, 0), new(0.7f, 0.04f, 0.35f), "#3c096c", skinned: true, euler: new Vector3(0, 0, -20));
        }
        if (type == ZombieType.SUMMONER)
            Part(figure.Transform, "Staff", PrimitiveKind.Cylinder, new(0.35f, 0.7f, 0.1f), new(0.06f, 1.4f, 0.06f), "#ffd60a", skinned: true);
        // Far smaller than the soldiers' 3, so zombies must come close before anything is in
        // range.
        var range = HelperSphere(o.Transform, "AttackRange", 0.8f);
        if (type == ZombieType.BOOMER) range.AddComponent<SCR_BoomerAttackRange>();
        else range.AddComponent<SCR_ZombieAttackRange>();
        return o;
    }

    // ---- Common layout ----

    private static SceneObject Unit(string name, string tag, int layerBit, NavAgentKind kind, out SceneObject figure)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = L(layerBit) };
        Sphere(o, BODY_RADIUS, new Vector3(0, 0.5f, 0), trigger: true);
        var agent = o.AddComponent<NavAgent>();
        agent.Kind = kind;
        agent.Radius = 0.25f;
        agent.AngularSpeed = 720;
        agent.Acceleration = 30;
        o.AddComponent<AudioSource>().Loop = true;
        var model = Group(o.Transform, "Model");
        // UnitPose overwrites this object's local position, rotation and scale, so a lasting
        // offset belongs on "Model" or on the parts.
        figure = Group(model.Transform, "Figure");
        // Added before UnitPose, which looks the animator up in its OnCreate and would otherwise
        // find null.
        figure.AddComponent<Animator>();
        figure.AddComponent<UnitPose>();
        HealthBar(o.Transform, 1.6f, 0.8f, tag == Tags.SOLDIER ? "#52b788" : "#e63946");
        return o;
    }
}

/// <summary>Poses a unit's figure from its animator: grows in on spawn, bobs on the move, lunges on a blow, falls on death.</summary>
public sealed class UnitPose : Component
{
    private Animator? _animator;

    protected override void OnCreate() => _animator = Object.GetComponent<Animator>();

    /// <summary>
    /// Rebuilds the pose from neutral on each call, so nothing accumulates, and a state without a
    /// case, such as "idle", stands upright at full size.
    /// </summary>
    protected override void OnLateTick()
    {
        if (_animator == null || !_animator.IsActiveAndEnabled) return;
        float t = _animator.NormalizedTime;
        var pos = Vector3.Zero;
        var euler = Vector3.Zero;
        var scale = Vector3.One;
        switch (_animator.CurrentState)
        {
            // Starts at a fifth of full size and is full at t = 0.8.
            case "spawn": scale = new Vector3(MathF.Min(1, 0.2f + t)); break;
            // The absolute sine gives two hops per cycle, 0.12 high at t = 0.25 and 0.75, while
            // the plain sine sways once each way by 6 degrees.
            case "move": pos.Y = MathF.Abs(MathF.Sin(t * MathF.PI * 2)) * 0.12f; euler.Z = MathF.Sin(t * MathF.PI * 2) * 6; break;
            // Half a sine wave: out by 0.3 and tilted 20 degrees at t = 0.5, back at rest from t =
            // 1 on because of the clamp.
            case "attack": pos.Z = MathF.Sin(MathF.Min(t, 1) * MathF.PI) * 0.3f; euler.X = MathF.Sin(MathF.Min(t, 1) * MathF.PI) * 20; break;
            // Tips the opposite way to the attack and stays at 85 degrees once t passes 1.
            case "die": euler.X = -MathF.Min(1, t) * 85; break;
        }
        Transform.LocalPosition = pos;
        // Brings negative angles into 0 to 360: halfway through dying, -42.5 becomes 317.5.
        Transform.LocalEulerAngles = new Vector3((euler.X + 360) % 360, 0, (euler.Z + 360) % 360);
        Transform.LocalScale = scale;
    }
}
