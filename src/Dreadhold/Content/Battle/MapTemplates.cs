/*
 * Builds the battle's fixed pieces and small templates in code as trees of scene objects: a root
 * with components, often a collider and health bar, and the visible primitives below it. The shape
 * helpers of Looks do the low-level work, and the builders here compose it: Barrier creates its
 * turrets through Turret and keeps them on its component, while both kinds of spawn point share
 * SpawnPointModel. The gate and the spawn points carry one sub-model per chapter, named Chapter0
 * to Chapter2, and return with only the first active, so showing another chapter means switching
 * them afterwards. SelfDestroy gives one-shot effects such as SpawnEffect their end.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Battle;
using Dreadhold.Content.MapObjects;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Content.Battle;

/// <summary>The map's fixed pieces and the small templates of the battle.</summary>
public static class MapTemplates
{
    /// <summary>
    /// The gate and the barrier face each other along z, 29 units apart and both unrotated. Local
    /// negative z on the gate therefore points at the barrier, and local positive z on the barrier
    /// points at the gate; the offsets below rely on this.
    /// </summary>
    public static readonly Vector3 GATE_POSITION = new(0, 0, 14.5f);
    /// <summary>The top of the gate with its cap, the highest thing at the far edge.</summary>
    public const float GATE_HEIGHT = 3.1f;
    public static readonly Vector3 BARRIER_POSITION = new(0, 0, -14.5f);
    /// <summary>
    /// Distance from the barrier's centre, used with both signs, so the turrets stand at x = -6.5
    /// and 6.5, just inside the outermost stakes at 7.
    /// </summary>
    public const float TURRET_X = 6.5f;
    /// <summary>
    /// Six planks just fit under the lintel: the top one is centred at 0.35 + 5 * 0.38 = 2.25 and
    /// the lintel starts at 2.5. A seventh would sit at 2.63, inside it.
    /// </summary>
    public const int GATE_PARTS = 6;

    // ---- The zombie gate ----

    public static SceneObject Gate(Transform? parent = null)
    {
        var o = new SceneObject("Gate", parent) { Tag = Tags.GATE, Layer = L(SCR_Gameplay.LAYER_GATE) };
        o.Transform.Position = GATE_POSITION;
        // The centre is half the height, so the box stands on the ground instead of being sunk
        // halfway into it.
        Box(o, new Vector3(4, 2.5f, 1), new Vector3(0, 1.25f, 0));
        var gate = o.AddComponent<SCR_Gate>();
        var model = Group(o.Transform, "Model");
        // Dark timber, a barn-red frame, town stone; the town's lintel carries snow and a lantern.
        string[] frame = ["#4a3b32", PROP[FARMLAND], "#3c4450"];
        for (int c = 0; c < 3; c++)
        {
            // All three looks are built up front and differ only in visuals; the collider, planks
            // and health bar hang off the root and stay the same whichever look is active.
            var look = Group(model.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            var t = look.Transform;
            Part(t, "PillarL", PrimitiveKind.Box, new(-1.9f, 1.4f, 0), new(0.6f, 2.8f, 0.8f), frame[c], skinned: true);
            Part(t, "PillarR", PrimitiveKind.Box, new(1.9f, 1.4f, 0), new(0.6f, 2.8f, 0.8f), frame[c], skinned: true);
            Part(t, "Lintel", PrimitiveKind.Box, new(0, 2.75f, 0), new(4.4f, 0.5f, 0.9f), frame[c], skinned: true);
            var maw = Part(t, "Maw", PrimitiveKind.Box, new(0, 1.2f, 0.1f), new(3.2f, 2.4f, 0.1f), "#5cff6a", skinned: true);
            // Adds nothing except for the snow town. The slab spans 2.98 to 3.10, so it overlaps
            // the lintel's top at 3.0 without a gap and ends at GATE_HEIGHT.
            SnowCap(t, c, new(0, 3.04f, 0), new(4.5f, 0.12f, 1f), skinned: true);
            if (c == SNOW_TOWN)
                Part(t, "Lantern", PrimitiveKind.Sphere, new(1.9f, 3.05f, -0.5f), new(0.3f, 0.3f, 0.3f), ACCENT[c], skinned: true)
                    .SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
            if (c == FARMLAND)
                Part(t, "Hay", PrimitiveKind.Cylinder, new(-1.9f, 0.32f, -0.75f), new(0.64f, 0.42f, 0.64f), "#e8c860", skinned: true, euler: new Vector3(0, 0, 90));
            // Part creates a new material per call, so this setting reaches this maw alone and not
            // other parts of the same colour.
            maw.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
        }
        // Planks barring the gate: they fall away one by one as it takes damage.
        var partsRoot = Group(o.Transform, "Parts");
        var parts = new SceneObject[GATE_PARTS];
        for (int i = 0; i < GATE_PARTS; i++)
        {
            // Planks are stacked from the bottom up and tilted 4 degrees in alternating
            // directions. At z = -0.15 they lie in front of the maw, on the side towards the
            // barrier, and their 0.26 height leaves gaps of about 0.12 through which it shows.
            var p = Part(partsRoot.Transform, "Part" + i, PrimitiveKind.Box, new(0, 0.35f + i * 0.38f, -0.15f), new(3.4f, 0.26f, 0.18f),
                i % 2 == 0 ? "#8b5e34" : "#a47148", skinned: true, euler: new Vector3(0, 0, i % 2 == 0 ? 4 : -4));
            parts[i] = p.Object;
        }
        // Handed over in build order, so index 0 is the lowest plank and the last index the
        // highest.
        gate.parts = parts;
        // An empty marker 2.5 in front of the gate, at world z = 12. Its parent keeps it in the
        // tree, so no reference is stored here.
        var victory = Group(o.Transform, "VictoryTarget", new Vector3(0, 0, -2.5f));
        _ = victory;
        HealthBar(o.Transform, 3.4f, 2.6f, "#9d0208");
        o.AddComponent<NavAgent>().Enabled = false;
        return o;
    }

    // ---- The player's barrier, its attack zone and its two turrets ----

    public static SceneObject Barrier(Transform? parent = null)
    {
        var o = new SceneObject("Barrier", parent);
        o.Transform.Position = BARRIER_POSITION;
        var barrier = o.AddComponent<SCR_Barrier>();
        var model = Group(o.Transform, "Model");
        // A low palisade of sharpened stakes behind a line of sandbags, broken where the zombies come
        // through; a team-coloured strongpoint with a hazard stripe holds the gap.
        for (int i = -7; i <= 7; i++)
        {
            // Skipping -1, 0 and 1 leaves the opening between the stakes at -2 and 2, and twelve
            // stakes in total.
            if (Math.Abs(i) <= 1) continue;
            Part(model.Transform, "Post" + i, PrimitiveKind.Cylinder, new(i, 0.45f, 0), new(0.3f, 0.9f, 0.3f), "#8d6e4f", skinned: true);
            Part(model.Transform, "Tip" + i, PrimitiveKind.Cone, new(i, 1.02f, 0), new(0.3f, 0.25f, 0.3f), "#6f5238", skinned: true);
            Part(model.Transform, "Bag" + i, PrimitiveKind.Capsule, new(i, 0.17f, 0.32f), new(0.36f, 0.95f, 0.34f), i % 2 == 0 ? "#c2a878" : "#b39a6b",
                skinned: true, euler: new Vector3(0, 0, 90));
            // Gives a second layer at -6, -4, -2, 2, 4 and 6, shifted half a step. Comparing the
            // remainder with 0 also works for negative i, where an odd number gives -1.
            if (i % 2 == 0 && Math.Abs(i) < 7)
                Part(model.Transform, "BagTop" + i, PrimitiveKind.Capsule, new(i + 0.5f, 0.45f, 0.3f), new(0.32f, 0.9f, 0.3f), "#cbb384",
                    skinned: true, euler: new Vector3(0, 0, 90));
        }
        Part(model.Transform, "Beam", PrimitiveKind.Box, new(0, 0.72f, 0), new(15.5f, 0.14f, 0.16f), "#6f5238", skinned: true);
        Part(model.Transform, "Crest", PrimitiveKind.Box, new(0, 0.22f, -0.4f), new(3f, 0.44f, 0.5f), "#2b59c3", skinned: true);
        Part(model.Transform, "CrestStripe", PrimitiveKind.Box, new(0, 0.3f, -0.14f), new(3.02f, 0.12f, 0.02f), "#ffd166", skinned: true);
        Part(model.Transform, "CrestTop", PrimitiveKind.Box, new(0, 0.46f, -0.4f), new(3.1f, 0.06f, 0.56f), "#1d3557", skinned: true);

        // A separate object because the zone needs a tag and layer of its own, which the barrier's
        // root does not carry.
        var zone = new SceneObject("AttackZoneBarrier", o.Transform) { Tag = Tags.ATTACK_ZONE_BARRIER, Layer = L(SCR_Gameplay.LAYER_BARRIER_ZONE) };
        zone.Transform.LocalPosition = new Vector3(0, 0, 0.9f);
        // With the object's offset of 0.9 the trigger reaches from 0.1 to 1.7 in front of the
        // barrier, world z -14.4 to -12.8, and at 16 wide it covers the whole line of stakes.
        Box(zone, new Vector3(16, 2, 1.6f), new Vector3(0, 1, 0), trigger: true);

        HealthBar(o.Transform, 1.6f, 4f, "#2a9d8f");

        // The barrier component exists before its turrets do, so these references are filled in
        // only here, at the end.
        barrier.scrTurretLeft = Turret(o.Transform, new Vector3(-TURRET_X, 0, 0.3f), "TurretLeft");
        barrier.scrTurretRight = Turret(o.Transform, new Vector3(TURRET_X, 0, 0.3f), "TurretRight");
        return o;
    }

    /// <summary>
    /// Builds one turret under the barrier and returns its component rather than its object, since
    /// that is what the barrier stores. Its parts are not marked skinned, unlike the stakes.
    /// </summary>
    private static SCR_Turret Turret(Transform parent, Vector3 at, string name)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var line = o.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.Color = Color.FromHex("#ffd166");
        var turret = o.AddComponent<SCR_Turret>();
        var model = Group(o.Transform, "Model");
        Part(model.Transform, "Tower", PrimitiveKind.Cylinder, new(0, 0.5f, 0), new(1f, 1f, 1f), "#6c757d");
        Part(model.Transform, "Rim", PrimitiveKind.Cylinder, new(0, 1.02f, 0), new(1.15f, 0.1f, 1.15f), "#495057");
        // The rig turns the figure about its local z, so the rig's z points up.
        var shooter = Group(model.Transform, "Shotgunner", new Vector3(0, 1.05f, 0));
        shooter.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var chr = Group(shooter.Transform, "Shotgunner_Chr");
        var figure = Group(chr.Transform, "Figure");
        // Undoes the -90 degrees of the Shotgunner group, so the figure stands upright while
        // Shotgunner_Chr between them still has its z axis pointing up. Changing one of the two
        // angles alone tips the figure over.
        figure.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(figure.Transform, "Body", PrimitiveKind.Capsule, new(0, 0.35f, 0), new(0.35f, 0.6f, 0.35f), "#264653");
        Part(figure.Transform, "Head", PrimitiveKind.Sphere, new(0, 0.78f, 0), new(0.28f, 0.28f, 0.28f), "#f1c27d");
        Part(figure.Transform, "Helmet", PrimitiveKind.Sphere, new(0, 0.86f, 0), new(0.32f, 0.18f, 0.32f), "#2a9d8f");
        Part(figure.Transform, "Gun", PrimitiveKind.Box, new(0.12f, 0.45f, 0.35f), new(0.08f, 0.08f, 0.6f), "#212529");
        var range = HelperSphere(o.Transform, "AttackRange", 4f);
        // The range volume is a child with its own trigger and layer, so it needs this link back
        // to the turret it serves.
        range.AddComponent<SCR_TurretAttackRange>().scrBuilding = turret;
        return turret;
    }

    // ---- Zombie turrets of the endless mode ----

    public static SceneObject ZombieTurret(Transform? parent, Vector3 at, string name) =>
        MapObjectTemplates.ZombieTurret(parent, at, name);

    // ---- Spawn points and spawners ----

    public static readonly Template DESTRUCTIBLE_DESTROY = new("PFB_SPAWN_POINT_DESTROY", SpawnPointBreak);

    /// <summary>
    /// The version that can be attacked: unlike the indestructible one it has a tag, a layer, a
    /// solid sphere collider, a health bar and a destroy effect.
    /// </summary>
    public static SceneObject DestructibleSpawnPoint()
    {
        var o = new SceneObject("DestructibleSpawnPoint") { Tag = Tags.DESTRUCTIBLE_SPAWN_POINT, Layer = L(SCR_Gameplay.LAYER_DESTRUCTIBLE_SPAWN_POINT) };
        Sphere(o, 0.9f, new Vector3(0, 0.5f, 0));
        var point = o.AddComponent<SCR_DestructibleSpawnPoint>();
        point.PFB_DESTROY_EFFECT = DESTRUCTIBLE_DESTROY;
        o.AddComponent<NavAgent>().Enabled = false;
        SpawnPointModel(o.Transform, true);
        HealthBar(o.Transform, 2.0f, 1.4f, "#9d0208");
        return o;
    }

    /// <summary>
    /// Has no collider, tag, layer or health bar of its own, only the component, a disabled agent
    /// and the plainer model.
    /// </summary>
    public static SceneObject IndestructibleSpawnPoint()
    {
        var o = new SceneObject("IndestructibleSpawnPoint");
        o.AddComponent<SCR_IndestructibleSpawnPoint>();
        o.AddComponent<NavAgent>().Enabled = false;
        SpawnPointModel(o.Transform, false);
        return o;
    }

    /// <summary>
    /// Builds the three chapter looks for both kinds of spawn point. The flag changes the pit's
    /// colour, turns on its blinking and adds the spikes; the mound is the same for both.
    /// </summary>
    private static void SpawnPointModel(Transform parent, bool destructible)
    {
        var model = Group(parent, "Model");
        // Dug earth, ploughed soil, a drift of snow round a dark pit.
        string[] rock = ["#5a4a42", "#7a5030", "#c9d4e0"];
        for (int c = 0; c < 3; c++)
        {
            var look = Group(model.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            var t = look.Transform;
            Part(t, "Mound", PrimitiveKind.Sphere, new(0, 0.15f, 0), new(1.8f, 0.5f, 1.8f), rock[c], skinned: true);
            var hole = Part(t, "Hole", PrimitiveKind.Cylinder, new(0, 0.36f, 0), new(1.1f, 0.05f, 1.1f), destructible ? "#3a0ca3" : "#111111", skinned: true);
            hole.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, destructible ? 1 : 0);
            if (destructible)
                for (int i = 0; i < 4; i++)
                {
                    // Quarter turns offset by 0.4 radians, so the spikes do not line up with the
                    // axes: the first lands at about (0.74, 0.31). The ring's radius of 0.8 lies
                    // between the pit's edge at 0.55 and the mound's at 0.9.
                    float a = i * MathF.PI / 2 + 0.4f;
                    Part(t, "Spike" + i, PrimitiveKind.Cone, new(MathF.Cos(a) * 0.8f, 0.55f, MathF.Sin(a) * 0.8f), new(0.25f, 0.7f, 0.25f), "#e9d8a6", skinned: true);
                }
        }
    }

    /// <summary>The spawn point's destruction model: "hit" shakes, "destroy" collapses it, through "Prop_Link".</summary>
    private static SceneObject SpawnPointBreak()
    {
        var o = new SceneObject("SpawnPointBreak");
        var animated = Group(o.Transform, "Break");
        animated.AddComponent<Animator>().Controller = ObstacleTemplates.BreakController;
        Group(animated.Transform, "Prop_Link");
        // A sibling of Prop_Link, not its child, so moving that link does not drag the rocks
        // along. It starts hidden.
        var debris = Group(animated.Transform, "Debris");
        debris.SetActive(false);
        for (int i = 0; i < 4; i++)
            Part(debris.Transform, "Rock" + i, PrimitiveKind.Sphere, new(-0.6f + i * 0.4f, 0.1f, (i % 2) * 0.3f), new(0.4f, 0.25f, 0.35f), "#5a4a42");
        animated.AddComponent<BreakLook>();
        return o;
    }

    /// <summary>
    /// An invisible point with no model or collider; it consists of its tag and its component.
    /// </summary>
    public static SceneObject Spawner()
    {
        var o = new SceneObject("SpawnZombie") { Tag = Tags.SPAWN_ZOMBIE };
        o.AddComponent<SCR_SpawnZombie>();
        return o;
    }

    // ---- Deployment marks and the spawn flash ----

    public static SceneObject Highlight(bool red)
    {
        var o = new SceneObject(red ? "HighlightRed" : "Highlight");
        // Lifted 0.03 so the flat mark does not flicker against the ground at the same height.
        var r = Part(o.Transform, "Mark", PrimitiveKind.Plane, new(0, 0.03f, 0), Vector3.One, red ? "#e63946" : "#52b788");
        r.SharedMaterial!.RenderMode = RenderMode.Transparent;
        // The alpha needs the transparent mode set above to show. Both changes stay on this mark,
        // because Part gave it its own material.
        r.SharedMaterial.Color = r.SharedMaterial.Color.WithAlpha(0.55f);
        return o;
    }

    public static SceneObject SpawnEffect()
    {
        var o = new SceneObject("SpawnEffect");
        var ps = ParticleBursts.Add(o, 24, new(0.3f, 0.6f), new(1.5f, 3f), null,
            Color.FromHex("#bde0fe"), Color.White.WithAlpha(0), duration: 0.5f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 60;
        // The effect removes itself, so whoever spawns it need not keep track of it.
        o.AddComponent<SelfDestroy>().delay = 1f;
        return o;
    }

    /// <summary>Placeholder object for what the next work fills in: its tag, layer and body.</summary>
    public static SceneObject Placeholder(string name, string tag, int layerBit, float radius, string hex)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = L(layerBit) };
        // A radius of zero or less means no collider at all; the visible body is built either way.
        if (radius > 0) Sphere(o, radius, new Vector3(0, 0.5f, 0), trigger: true);
        var model = Group(o.Transform, "Model");
        Part(model.Transform, "Body", PrimitiveKind.Box, new(0, 0.5f, 0), new(0.9f, 1f, 0.9f), hex, skinned: true);
        return o;
    }
}

/// <summary>Removes its object after a delay of game time (one-shot effects).</summary>
public sealed class SelfDestroy : Component
{
    /// <summary>
    /// Read on each tick, so it can be set after the component is added, as SpawnEffect does.
    /// </summary>
    public float delay = 1f;
    private float _time;

    protected override void OnTick()
    {
        _time += Time.DeltaTime;
        // Removes the whole object with its children, on the first tick at which the summed time
        // reaches the delay; a delay of 0 ends it on the first tick.
        if (_time >= delay) Object.Destroy();
    }
}
