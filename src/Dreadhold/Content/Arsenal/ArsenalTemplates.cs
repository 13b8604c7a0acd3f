/*
 * Assembles the object trees for two buildings, three spells and the effects they use, from
 * primitive shapes, particle systems and gameplay components. Each static Template pairs a name
 * with a builder method, and Fill hands the building and spell templates to the catalogue. The
 * builders also do the wiring: they give gameplay components their effect templates and nodes, and
 * give the look components the joints those move every frame. Several positions and scales here
 * are therefore only starting values, overwritten by the looks, and must agree with the numbers in
 * those classes.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Buildings;
using Dreadhold.Entities.Spells;

namespace Dreadhold.Content.Arsenal;

/// <summary>
/// The building and spell templates. A building has its kind's component, a trigger body on the
/// building layer, a child "Model" whose first child carries the controller, the events relay and
/// the look, "HealthBar", and its destroy effect (a separate object that shakes and collapses it
/// through "Prop_Link"). Spells are plain objects that act from their own frames.
/// </summary>
public static class ArsenalTemplates
{
    public const float BUILDING_BODY_RADIUS = 0.9f;
    public const float DEFAULT_TOWER_RANGE = 4f;

    /// <summary>
    /// The barrel's direction in the cannon bone's own axes: with the base bone turned about the
    /// vertical and the cannon bone tilted from the vertical, this is where the muzzle points.
    /// </summary>
    public static readonly Vector3 BARREL_AXIS = new(-1, 0, 0);

    private static readonly Color Steel = Color.FromHex("#495057");
    private static readonly Color SteelLight = Color.FromHex("#6c757d");
    private static readonly Color Team = Color.FromHex("#2f6fd0");
    private static readonly Color Ember = Color.FromHex("#ff7b00");

    /// <summary>
    /// The effect templates are declared ahead of the buildings and spells whose builders read
    /// them, so these fields are already set whenever such a builder runs.
    /// </summary>
    public static readonly Template PFB_BUILDING_DESTROY_INFERNO_TOWER = new("PFB_BUILDING_DESTROY_INFERNO_TOWER", () => BuildingBreak("#6c757d", "#d00000"));
    /// <summary>
    /// The wreck repeats the colours of the factory's side walls and of its roof plates, so a
    /// repaint of the building needs the same change here.
    /// </summary>
    public static readonly Template PFB_BUILDING_DESTROY_DRONE_FACTORY = new("PFB_BUILDING_DESTROY_DRONE_FACTORY", () => BuildingBreak("#adb5bd", "#2f6fd0"));
    public static readonly Template PFB_LIGHTNING = new("PFB_LIGHTNING", BuildStorm);
    public static readonly Template PFB_LIGHTNING_BOLT = new("PFB_LIGHTNING_BOLT", BuildBolt);

    public static readonly Template PFB_BUILDING_INFERNO_TOWER = new("PFB_BUILDING_INFERNO_TOWER", BuildInfernoTower);
    public static readonly Template PFB_BUILDING_DRONE_FACTORY = new("PFB_BUILDING_DRONE_FACTORY", BuildDroneFactory);
    public static readonly Template PFB_SPELL_MEAT = new("PFB_SPELL_MEAT", BuildMeat);
    public static readonly Template PFB_SPELL_MOLOTOV_COCKTAIL = new("PFB_SPELL_MOLOTOV_COCKTAIL", BuildMolotov);
    public static readonly Template PFB_SPELL_LIGHTNING_STRIKES = new("PFB_SPELL_LIGHTNING_STRIKES", BuildLightningStrikes);

    /// <summary>Puts the two building and three spell templates into a catalogue.</summary>
    public static void Fill(SCR_Templates t)
    {
        // The catalogue receives the same Template instances as the static fields. SCR_Pool finds
        // its entry by reference, so a second Template made for the same thing would get a
        // separate pool.
        t.PFB_BUILDING_INFERNO_TOWER = PFB_BUILDING_INFERNO_TOWER;
        t.PFB_BUILDING_DRONE_FACTORY = PFB_BUILDING_DRONE_FACTORY;
        t.PFB_SPELL_MEAT = PFB_SPELL_MEAT;
        t.PFB_SPELL_MOLOTOV_COCKTAIL = PFB_SPELL_MOLOTOV_COCKTAIL;
        t.PFB_SPELL_LIGHTNING_STRIKES = PFB_SPELL_LIGHTNING_STRIKES;
    }

    // ---- Common pieces ----

    private static SceneObject BuildingRoot(string name)
    {
        var o = new SceneObject(name) { Tag = Tags.BUILDING, Layer = L(SCR_Gameplay.LAYER_BUILDING) };
        // Being a trigger keeps the body out of the baked grid: SCR_NavMeshBuilder skips trigger
        // colliders when it collects static blockers.
        Sphere(o, BUILDING_BODY_RADIUS, new Vector3(0, 0.5f, 0), trigger: true);
        return o;
    }

    private static MeshRenderer P(Transform parent, string name, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color, Vector3? euler = null)
    {
        // Part takes its colour as a hex string, so the piece is made white and the Color value is
        // then set on its material.
        var r = Part(parent, name, kind, at, scale, "#ffffff", skinned: true, euler: euler);
        r.SharedMaterial!.Color = color;
        return r;
    }

    private static Transform Joint(Transform parent, string name, Vector3? at = null, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        // A position or rotation left null is not written, so the joint keeps the one a new child
        // object starts with.
        if (at is { } p) o.Transform.LocalPosition = p;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        return o.Transform;
    }

    /// <summary>Rising flames over a disc: the molotov fire, the beam's impact, a wreck's embers.</summary>
    public static ParticleSystem Flames(Transform parent, string name, float radius, float rate, float height = 1f)
    {
        var o = new SceneObject(name, parent);
        // Tips the emission cone from the local z axis to upright, so the particles leave upwards;
        // the shatter and flash effects below use the same turn.
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1f;
        ps.EmissionRate = rate;
        // Height stretches only the lifetime, not the speed: flames climb further because they
        // live longer. A height of 0.8 gives lifetimes from 0.28 to 0.56.
        ps.StartLifetimeMin = 0.35f * height;
        ps.StartLifetimeMax = 0.7f * height;
        ps.StartSpeedMin = 1.0f;
        ps.StartSpeedMax = 2.0f;
        ps.StartSizeMin = 0.3f;
        ps.StartSizeMax = 0.5f;
        ps.SizeOverLifeEnd = 1.6f;
        ps.Drag = 1f;
        // Negative gravity lifts the particles, while the drag slows them as they climb.
        ps.Gravity = -1.5f;
        // Opaque rather than additive, so the fire reads against the bright ground.
        ps.StartColor = Color.White;
        ps.ColorOverLifeStart = Color.FromHex("#fff3b0");
        ps.ColorOverLifeEnd = new Color(0.9f, 0.2f, 0.05f, 0.1f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12;
        ps.ShapeRadius = radius;
        ps.Additive = false;
        // Room for the particles alive at once: at height 1 they live 0.7 at most, and the factor
        // 0.8 leaves a margin. A rate of 67.5 gives 54 + 8 = 62. The floor of 32 matters for a
        // rate of 0, where a caller adds a burst instead.
        ps.MaxParticles = Math.Max(32, (int)(rate * 0.8f) + 8);
        return ps;
    }

    /// <summary>Flickering cones in a ring and a centre: fire that reads even where particles are hidden.</summary>
    public static SceneObject FlameTongues(Transform parent, string name, float radius, int count, float height)
    {
        var group = new SceneObject(name, parent);
        var flicker = group.AddComponent<FlameFlicker>();
        var tongues = new Transform[count];
        var scales = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // A golden-angle spiral spreads the tongues evenly over the disc.
            float a = i * 2.39996f;
            // The square root gives each tongue an equal share of the disc's area; a linear radius
            // would crowd the centre. With 4 tongues and radius 0.25 they lie between about 0.09
            // and 0.23 from the middle.
            float r = radius * MathF.Sqrt((i + 0.5f) / count);
            // Varies the heights without random numbers, so each build looks the same. For i from
            // 0 to 4 the remainder runs 0, 2, 4, 1, 3, giving 0.7, 0.85, 1, 0.775 and 0.925 of the
            // height, and then repeats.
            float h = height * (0.7f + 0.3f * ((i * 7) % 5) / 4f);
            var outer = Part(group.Transform, "Tongue" + i, PrimitiveKind.Cone, new(MathF.Cos(a) * r, h * 0.5f, MathF.Sin(a) * r),
                new(0.45f * height, h, 0.45f * height), i % 3 == 0 ? "#ffba08" : "#f48c06");
            // A child of the outer cone, so its scale is a fraction of that cone and it flickers
            // along with it.
            var inner = Part(outer.Transform, "Core", PrimitiveKind.Cone, new(0, -0.15f, 0), new(0.55f, 0.6f, 0.55f), "#fff3b0");
            _ = inner;
            tongues[i] = outer.Transform;
            // Kept as the resting size: FlameFlicker overwrites LocalScale every frame and works
            // from this value, so the changes do not build up.
            scales[i] = outer.Transform.LocalScale;
        }
        // The two arrays run in parallel. FlameFlicker loops over the tongues and reads the scale
        // at the same index, so they need equal lengths.
        flicker.tongues = tongues;
        flicker.baseScales = scales;
        return group;
    }

    // ---- Inferno tower ----

    private static SceneObject BuildInfernoTower()
    {
        var o = BuildingRoot("InfernoTower");
        var tower = o.AddComponent<SCR_InfernoTower>();
        tower.PFB_DESTROY_EFFECT = PFB_BUILDING_DESTROY_INFERNO_TOWER;

        var model = Group(o.Transform, "Model");
        var chr = Group(model.Transform, "InfernoTower");
        var animator = chr.AddComponent<Animator>();
        animator.Controller = ArsenalAnimators.InfernoTower;
        // The animator sits on the inner model object while the tower component is on the root, so
        // the root is named as owner explicitly.
        animator.Owner = o;
        // Has to share the animator's object, because the look fetches the Animator from its own
        // object when it is created.
        var look = chr.AddComponent<InfernoTowerLook>();
        var t = chr.Transform;
        // A squat stone housing with a hot core, whose shutters open for the cannon.
        P(t, "Plinth", PrimitiveKind.Cylinder, new(0, 0.15f, 0), new(1.6f, 0.3f, 1.6f), Steel);
        P(t, "Housing", PrimitiveKind.Cylinder, new(0, 0.65f, 0), new(1.25f, 0.8f, 1.25f), SteelLight);
        P(t, "Band", PrimitiveKind.Cylinder, new(0, 0.9f, 0), new(1.32f, 0.12f, 1.32f), Color.FromHex("#9d0208"));
        for (int i = 0; i < 4; i++)
        {
            // Puts the fins on the diagonals, at 45, 135, 225 and 315 degrees. The yaw of minus
            // the angle points each fin's x axis outwards; the first stands at about (0.44, 0.5,
            // 0.44) with a yaw of -45.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            P(t, "Fin" + i, PrimitiveKind.Box, new(MathF.Cos(a) * 0.62f, 0.5f, MathF.Sin(a) * 0.62f), new(0.18f, 0.7f, 0.18f), Steel,
                euler: new Vector3(0, -a * 180 / MathF.PI, 0));
        }
        var shutters = new List<Transform>();
        for (int i = 0; i < 2; i++)
        {
            // The joint sits at the outer edge and the plate is shifted 0.3 inwards, so turning
            // the joint swings the plate about that edge. Closed, the plates cover -0.6 to 0 and 0
            // to 0.6 and meet in the middle.
            var hinge = Joint(t, "Shutter" + i, new Vector3(i == 0 ? -0.6f : 0.6f, 1.06f, 0));
            P(hinge, "Plate", PrimitiveKind.Box, new(i == 0 ? 0.3f : -0.3f, 0, 0), new(0.6f, 0.06f, 1.0f), Steel);
            shutters.Add(hinge);
        }
        // Order matters: InfernoTowerLook turns even indices one way and odd indices the other.
        look.shutters = shutters.ToArray();

        // The rig: a lift for unfolding, a frame turned so the base bone's x is the vertical,
        // the base bone (turn) and the cannon bone (tilt from the vertical).
        var bip = Joint(t, "Bip001", new Vector3(0, 1.05f, 0));
        // Left at zero because the look rewrites this joint's whole local position, from 0.55
        // below when folded to zero when deployed. The mounting height belongs on the parent
        // joint.
        var s1 = Joint(bip, "Bip001 Xtra_S1");
        look.lift = s1;
        // After this turn the negative x axis of the joints below runs upwards, which is why the
        // turntable, core and cannon have negative x offsets.
        var s2 = Joint(s1, "Bip001 Xtra_S2", euler: new Vector3(0, -90, -90));
        var s3 = Joint(s2, "Bip001 Xtra_S3");
        P(s3, "Turntable", PrimitiveKind.Cylinder, new(-0.08f, 0, 0), new(0.8f, 0.16f, 0.8f), Steel, euler: new Vector3(0, 0, 90));
        var core = P(s3, "Core", PrimitiveKind.Sphere, new(-0.3f, 0, 0), new(0.34f), Ember);
        core.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
        // The look sets this scale each frame as 0.34 times a pulse, so a new core size must be
        // changed there too. Outside the attack loop the factor is 0.8, giving about 0.27.
        look.core = core.Transform;
        var s4 = Joint(s3, "Bip001 Xtra_S4", new Vector3(-0.3f, 0, 0));
        var barrel = Joint(s4, "Barrel", euler: BarrelEuler());
        // Along the barrel's local +y.
        P(barrel, "Breech", PrimitiveKind.Box, new(0, 0.12f, 0), new(0.34f, 0.34f, 0.34f), Steel);
        P(barrel, "Tube", PrimitiveKind.Cylinder, new(0, 0.55f, 0), new(0.2f, 0.8f, 0.2f), Color.FromHex("#343a40"));
        P(barrel, "Nozzle", PrimitiveKind.Cylinder, new(0, 0.98f, 0), new(0.28f, 0.12f, 0.28f), Color.FromHex("#9d0208"));
        // Just past the muzzle: the nozzle is centred at 0.98 and 0.12 long, so it ends at 1.04.
        // As a child of the barrel, the point follows every lift, turn and tilt.
        var start = Group(barrel, "FireBeamStart", new Vector3(0, 1.05f, 0));
        tower.fireBeamStart = start;

        // Parented to the root rather than to the barrel, so the rig's movement does not carry the
        // beam along.
        tower.scrFireBeam = FireBeam(o.Transform);

        // Missing building data yields null, which fails the test just as zero or a negative range
        // does, and the default of 4 applies. The data is read when the builder runs.
        var range = HelperSphere(o.Transform, "AttackRange", SCR_Card.jsonBuildings?.infernoTower.attackRange is > 0 and var r ? r : DEFAULT_TOWER_RANGE);
        range.AddComponent<SCR_BuildingAttackRange>().scrBuilding = tower;
        HealthBar(o.Transform, 2.5f, 1.4f, "#2a9d8f");
        BlobShadow(o.Transform, 0.8f);
        return o;
    }

    // The barrel's model runs along its local +y; this turns +y onto the bone's barrel axis.
    private static Vector3 BarrelEuler()
    {
        // From +y to -x the cross product is +z and the dot product is 0, so the result is a
        // quarter turn about z.
        var q = FromTo(Vector3.UnitY, BARREL_AXIS);
        return MathUtil.ToEuler(q);
    }

    /// <summary>
    /// Shortest rotation that carries one direction onto another. Both must have unit length, since
    /// the dot product is used directly as the cosine of the angle.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        // Parallel vectors have no cross product to serve as an axis. Equal directions need no
        // turn; opposite ones get a half turn about x, which is perpendicular to the +y that
        // BarrelEuler passes.
        if (axis.LengthSquared() < 1e-8f)
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Rounding can push the dot product slightly beyond 1, where Acos returns NaN, hence the
        // clamp.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1, 1)));
    }

    private static SCR_FireBeam FireBeam(Transform parent)
    {
        var o = new SceneObject("FireBeam", parent);
        var beam = o.AddComponent<SCR_FireBeam>();
        beam.nodeStart = Group(o.Transform, "NodeStart").Transform;
        beam.nodeEnd = Group(o.Transform, "NodeEnd").Transform;
        var core = new SceneObject("Beam", o.Transform);
        core.Transform.LocalScale = new Vector3(0.16f, 0.16f, 1);
        var mesh = core.AddComponent<MeshRenderer>();
        mesh.Mesh = PrimitiveKind.Box;
        // Each beam gets a material of its own, so setting its distance property does not touch
        // other beams. The alpha of 0.9 needs the transparent mode to show.
        var mat = new Material(Color.FromHex("#ff9f1c").WithAlpha(0.9f), "FireBeam") { RenderMode = RenderMode.Transparent };
        mat.SetFloat(SCR_FireBeam.DISTANCE_PROPERTY, 0);
        mesh.SharedMaterial = mat;
        beam.meshRenderer = mesh;
        var impact = Group(o.Transform, "Impact");
        Flames(impact.Transform, "ImpactFlames", 0.25f, 40f, 0.8f);
        FlameTongues(impact.Transform, "ImpactTongues", 0.25f, 4, 0.5f);
        beam.impact = impact.Transform;
        // Switched off last, with its nodes, mesh and impact already attached, so a new tower
        // shows no beam until something activates it.
        o.SetActive(false);
        return beam;
    }

    // ---- Drone factory ----

    private static SceneObject BuildDroneFactory()
    {
        var o = BuildingRoot("DroneFactory");
        var factory = o.AddComponent<SCR_DroneFactory>();
        factory.PFB_DESTROY_EFFECT = PFB_BUILDING_DESTROY_DRONE_FACTORY;

        var model = Group(o.Transform, "Model");
        var chr = Group(model.Transform, "DroneFactory");
        chr.AddComponent<Animator>().Controller = ArsenalAnimators.DroneFactory;
        // The relay sits beside the animator that raises the launch event and holds a reference to
        // the factory component, which lives on the root.
        chr.AddComponent<SCR_DroneFactoryEvents>().scrDroneFactory = factory;
        var look = chr.AddComponent<DroneFactoryLook>();
        var t = chr.Transform;
        // A low hangar with a sliding roof hatch, a vent fan and a landing pad in front.
        P(t, "Pad", PrimitiveKind.Box, new(0, 0.04f, 0), new(1.9f, 0.08f, 1.9f), Color.FromHex("#343a40"));
        P(t, "WallL", PrimitiveKind.Box, new(-0.8f, 0.5f, 0), new(0.2f, 0.9f, 1.5f), Color.FromHex("#adb5bd"));
        P(t, "WallR", PrimitiveKind.Box, new(0.8f, 0.5f, 0), new(0.2f, 0.9f, 1.5f), Color.FromHex("#adb5bd"));
        P(t, "WallBack", PrimitiveKind.Box, new(0, 0.5f, 0.7f), new(1.6f, 0.9f, 0.16f), Color.FromHex("#ced4da"));
        P(t, "WallFront", PrimitiveKind.Box, new(0, 0.35f, -0.7f), new(1.6f, 0.6f, 0.16f), Color.FromHex("#ced4da"));
        P(t, "Stripe", PrimitiveKind.Box, new(0, 0.55f, -0.79f), new(1.6f, 0.1f, 0.02f), Team);
        var roof = Joint(t, "Roof", new Vector3(0, 0.98f, 0));
        // DroneFactoryLook rewrites this position as -0.32 minus up to 0.5, so the 0.32 must match
        // there. Each plate is 0.64 wide, so the closed halves meet at x = 0. The height comes
        // from the roof joint, because the look sets y to 0.
        var left = Joint(roof, "HatchL", new Vector3(-0.32f, 0, 0));
        P(left, "Plate", PrimitiveKind.Box, Vector3.Zero, new(0.64f, 0.08f, 1.5f), Team);
        var right = Joint(roof, "HatchR", new Vector3(0.32f, 0, 0));
        P(right, "Plate", PrimitiveKind.Box, Vector3.Zero, new(0.64f, 0.08f, 1.5f), Team);
        look.hatchLeft = left;
        look.hatchRight = right;
        var fanMount = Joint(t, "FanMount", new Vector3(0.55f, 1.1f, 0.55f));
        P(fanMount, "Housing", PrimitiveKind.Cylinder, Vector3.Zero, new(0.36f, 0.12f, 0.36f), Steel);
        // Only this joint spins. The look overwrites its whole rotation, so a tilt for the fan
        // would have to go on the mount.
        var fan = Joint(fanMount, "Fan", new Vector3(0, 0.08f, 0));
        P(fan, "Blade", PrimitiveKind.Box, Vector3.Zero, new(0.34f, 0.02f, 0.06f), SteelLight);
        P(fan, "Blade2", PrimitiveKind.Box, Vector3.Zero, new(0.06f, 0.02f, 0.34f), SteelLight);
        look.fan = fan;
        var lamp = P(t, "Lamp", PrimitiveKind.Sphere, new(-0.6f, 1.1f, -0.6f), new(0.14f), Color.FromHex("#06d6a0"));
        lamp.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
        // The look sets the lamp's scale too: 0.14 at rest, as built, and 0.22 while the hatch is
        // open.
        look.lamp = lamp.Transform;

        HealthBar(o.Transform, 1.9f, 1.4f, "#2a9d8f");
        BlobShadow(o.Transform, 1.0f);
        return o;
    }

    // ---- Destroy effect ----

    /// <summary>Shakes the building through "Prop_Link" on "hit"; on "destroy" leaves a smoking wreck that sinks away.</summary>
    private static SceneObject BuildingBreak(string wallHex, string accentHex)
    {
        var o = new SceneObject("BuildingBreak");
        var animated = Group(o.Transform, "Break");
        animated.AddComponent<Animator>().Controller = ObstacleTemplates.BreakController;
        Group(animated.Transform, "Prop_Link");
        var debris = Group(animated.Transform, "Debris");
        // Hidden at first, so the chunks and smoke do not show while the building still stands.
        debris.SetActive(false);
        // Fixed offsets, not random ones: x reads the array forwards and z backwards at 0.6 scale.
        // Chunk 0 lies at x -0.55, z 0.36 and chunk 3 at x 0.6, z -0.33.
        var rng = new[] { -0.55f, -0.15f, 0.25f, 0.6f };
        for (int i = 0; i < 4; i++)
            Part(debris.Transform, "Chunk" + i, PrimitiveKind.Box, new(rng[i], 0.15f, rng[3 - i] * 0.6f), new(0.45f, 0.3f, 0.4f), i == 2 ? accentHex : wallHex,
                euler: new Vector3(0, 30 * i, 10 * (i - 1)));
        // Reuses the flame setup with a rate of 0, so the smoke comes only from the single burst
        // of 28 added below. That burst fits the minimum limit of 32 particles.
        var smoke = Flames(debris.Transform, "Smoke", 0.6f, 0f, 1.2f);
        smoke.Looping = false;
        smoke.Bursts.Add(new ParticleBurst(0, 28));
        smoke.StartColor = Color.FromHex("#adb5bd");
        smoke.ColorOverLifeEnd = Color.FromHex("#343a40").WithAlpha(0);
        smoke.ColorOverLifeStart = Color.White;
        smoke.SizeOverLifeEnd = 2f;
        animated.AddComponent<BreakLook>();
        return o;
    }

    // ---- Spells ----

    private static SceneObject BuildMeat()
    {
        var o = new SceneObject("Meat") { Tag = Tags.MEAT, Layer = L(SCR_Gameplay.LAYER_MEAT) };
        Sphere(o, 0.5f, new Vector3(0, 0.5f, 0), trigger: true);
        o.AddComponent<SCR_Meat>();
        var model = Group(o.Transform, "Model");
        var chr = Group(model.Transform, "Meat");
        // Enlarges only the visible model; the trigger sphere on the root keeps its radius of 0.5.
        chr.Transform.LocalScale = new Vector3(1.4f);
        var t = chr.Transform;
        // A big ham on the bone: a red joint, a white bone with two knobs.
        P(t, "Joint", PrimitiveKind.Sphere, new(0, 0.35f, 0), new(0.75f, 0.55f, 0.6f), Color.FromHex("#a4133c"));
        P(t, "Fat", PrimitiveKind.Sphere, new(0.05f, 0.5f, 0), new(0.55f, 0.3f, 0.45f), Color.FromHex("#ff8fa3"));
        P(t, "Bone", PrimitiveKind.Cylinder, new(0.5f, 0.35f, 0), new(0.12f, 0.5f, 0.12f), Color.FromHex("#f8f9fa"), euler: new Vector3(0, 0, 90));
        // The bone lies along x from 0.25 to 0.75, so both knobs sit at its outer end, 0.06 above
        // and below its axis.
        P(t, "Knob1", PrimitiveKind.Sphere, new(0.76f, 0.41f, 0), new(0.16f), Color.FromHex("#f8f9fa"));
        P(t, "Knob2", PrimitiveKind.Sphere, new(0.76f, 0.29f, 0), new(0.16f), Color.FromHex("#f8f9fa"));
        HealthBar(o.Transform, 1.4f, 1.0f, "#e63946");
        BlobShadow(o.Transform, 0.55f);
        return o;
    }

    private static SceneObject BuildMolotov()
    {
        var o = new SceneObject("MolotovCocktail");
        o.AddComponent<SCR_MolotovCocktail>();
        // Missing spell data, zero or a negative size falls back to 3. The size is a diameter, so
        // that gives a radius of 1.5.
        int size = SCR_Card.jsonSpells?.molotovCocktail.spawnSize is > 0 and var s ? s : 3;
        float radius = size * 0.5f;
        var scorch = Part(o.Transform, "Scorch", PrimitiveKind.Cylinder, new(0, 0.02f, 0), new(radius * 2, 0.01f, radius * 2), "#3d1f12");
        // The alpha set on the next line needs the transparent mode for the ground to show through
        // the scorch mark.
        scorch.SharedMaterial!.RenderMode = RenderMode.Transparent;
        scorch.SharedMaterial.Color = scorch.SharedMaterial.Color.WithAlpha(0.6f);
        // The rate grows with the square of the radius to keep the fire equally dense at any size:
        // radius 1.5 emits 67.5.
        Flames(o.Transform, "Fire", radius * 0.85f, 30f * radius * radius);
        // The count follows the area within limits: size 3 gives 6 (6.75 cut down), size 1 is
        // raised to 5 and size 6 is held at 24.
        FlameTongues(o.Transform, "Tongues", radius * 0.8f, Math.Clamp((int)(radius * radius * 3), 5, 24), 1.1f);
        // The bottle bursting as it lands.
        var shards = new SceneObject("Shatter", o.Transform);
        shards.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var burst = ParticleBursts.Add(shards, 20, new(0.3f, 0.6f), new(2f, 4f), new(0.08f, 0.15f),
            Color.FromHex("#b7e4c7"), Color.White.WithAlpha(0));
        // Positive here, unlike the flames, so the shards fall back down after flying out.
        burst.Gravity = 9f;
        burst.ConeAngle = 60;
        return o;
    }

    private static SceneObject BuildLightningStrikes()
    {
        var o = new SceneObject("LightningStrikes");
        var spell = o.AddComponent<SCR_LightningStrikes>();
        // The spell object has no visuals of its own; the storm and the bolts reach the spell
        // component as templates.
        spell.PFB_LIGHTNING = PFB_LIGHTNING;
        spell.PFB_BOLT = PFB_LIGHTNING_BOLT;
        return o;
    }

    /// <summary>The storm: a dark, flickering cloud seven units above the ground.</summary>
    private static SceneObject BuildStorm()
    {
        var o = new SceneObject("Lightning");
        o.AddComponent<SCR_Lightning>();
        for (int i = 0; i < 5; i++)
        {
            // Five puffs, 72 degrees apart, close enough to overlap into one cloud, with the odd
            // ones raised by 0.2. Offsets are relative to the storm object, and nothing in this
            // builder sets its height.
            float a = i * MathF.PI * 2 / 5;
            var puff = Part(o.Transform, "Cloud" + i, PrimitiveKind.Sphere, new(MathF.Cos(a) * 1.1f, (i % 2) * 0.2f, MathF.Sin(a) * 0.9f),
                new(1.8f, 0.8f, 1.5f), "#2b2d42");
            puff.SharedMaterial!.RenderMode = RenderMode.Transparent;
            puff.SharedMaterial.Color = puff.SharedMaterial.Color.WithAlpha(0.8f);
        }
        var sparks = new SceneObject("Flicker", o.Transform);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.6f;
        // With lifetimes of at most 0.2, about five sparks are alive at once, which makes the
        // light flicker instead of glowing steadily.
        ps.EmissionRate = 25;
        ps.StartLifetimeMin = 0.08f;
        ps.StartLifetimeMax = 0.2f;
        ps.StartSpeedMin = 0.2f;
        ps.StartSpeedMax = 0.6f;
        ps.StartSizeMin = 0.3f;
        ps.StartSizeMax = 0.7f;
        ps.StartColor = Color.FromHex("#caf0f8");
        ps.ColorOverLifeEnd = Color.White.WithAlpha(0);
        ps.Additive = true;
        return o;
    }

    private static SceneObject BuildBolt()
    {
        var o = new SceneObject("LightningBolt");
        // No points are set here. LightningBoltLook looks for the line on its own object, fills in
        // the jagged path when it begins and fades both colours each frame, so the two components
        // must stay together.
        var line = o.AddComponent<LineRenderer>();
        line.Width = 0.14f;
        line.StartColor = Color.FromHex("#e0fbfc");
        line.EndColor = Color.FromHex("#90e0ef");
        o.AddComponent<LightningBoltLook>();
        // A child of the bolt, so it disappears with it when the look destroys the object after
        // 0.3 seconds.
        var flash = new SceneObject("Flash", o.Transform);
        flash.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = ParticleBursts.Add(flash, 18, new(0.15f, 0.3f), new(2f, 4f), new(0.12f, 0.25f),
            Color.FromHex("#caf0f8"), Color.White.WithAlpha(0));
        ps.ConeAngle = 70;
        ps.Additive = true;
        return o;
    }
}
