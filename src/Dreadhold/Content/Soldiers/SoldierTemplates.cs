/*
 * Builds, in code, the object trees for seven kinds of soldier, a bullet and an electric beam, and
 * wraps each builder in one static template. A soldier builder calls Soldier for the shared root,
 * model and animator, then Look for the posing component, then adds joints and primitive parts,
 * hands the moving ones to the look, and returns through Finish. Animator controllers are static
 * and shared by the soldiers of a kind, so they are set up once with the class. Object names are
 * part of the contract: builders find parts again by name, and Finish picks out the muzzle flashes
 * the same way.
 */
using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Content.Soldiers;

/// <summary>
/// The soldier templates, the bullet and the electric beam. Every soldier has the same layout:
/// on its root the kind's component, a navigation agent, an audio source for the move loop and
/// its body (a trigger sphere that reaches past the agent's radius, so melee soldiers touch
/// walls, switches and the gate); a child "Model" whose first child carries the animator, the
/// events relay and the look; "HealthBar" with "HealthBarFG" and "HealthBarBG"; and, for the
/// kinds that shoot, "AttackRange", a trigger sphere on the helper layer.
/// </summary>
public static class SoldierTemplates
{
    /// <summary>Physics layer of helper volumes (attack ranges, the flame): no query mask holds it.</summary>
    public static int LAYER_INDEX_HELPER => SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_HELPER);

    /// <summary>
    /// Measured on the unscaled root, so the model scale does not change it. Against the agent's
    /// 0.3 it reaches 0.2 further, which is the margin that lets a soldier touch something its
    /// agent has to stop in front of.
    /// </summary>
    public const float BODY_RADIUS = 0.5f;
    public const float AGENT_RADIUS = 0.3f;
    /// <summary>
    /// Shared by the background, the fill and the fill's left offset in HealthBar, so the three
    /// stay aligned when it changes.
    /// </summary>
    public const float HEALTH_BAR_WIDTH = 0.8f;
    /// <summary>
    /// Default scale of the "Model" child only. Trooper heights are written before it: a head joint
    /// at 0.98 ends up at about 1.32 above the root, while health bar heights are given directly in
    /// root units.
    /// </summary>
    public const float MODEL_SCALE = 1.35f;

    // Team colours: every soldier wears the player's blue, each kind its own accent.
    private static readonly Color Team = Color.FromHex("#2f6fd0");
    private static readonly Color TeamDark = Color.FromHex("#1d3f7a");
    private static readonly Color Skin = Color.FromHex("#f1c27d");
    private static readonly Color Boots = Color.FromHex("#2b2b2b");
    private static readonly Color Metal = Color.FromHex("#5b6770");
    private static readonly Color Gunmetal = Color.FromHex("#33393f");

    /// <summary>
    /// One controller per kind, already frozen by Build. Soldiers of the kind hold this same
    /// object, so it can carry no state of a single soldier.
    /// </summary>
    private static readonly AnimatorController s_brawler = SoldierAnimators.Build("Soldier_MeleeBrawler", SoldierAnimators.Brawler);
    /// <summary>
    /// The index is the look: 0 rifle, 1 compact gun, 2 shotgun. BuildSwat fills its parts and
    /// colours in this order, so a new or moved entry must be matched there. The three share the
    /// Shooter timing, so the look changes the appearance and not the pace of fire.
    /// </summary>
    private static readonly AnimatorController[] s_swat =
    [
        SoldierAnimators.Build("Soldier_Swat_0", SoldierAnimators.Shooter),
        SoldierAnimators.Build("Soldier_Swat_1", SoldierAnimators.Shooter),
        SoldierAnimators.Build("Soldier_Swat_2", SoldierAnimators.Shooter),
    ];
    private static readonly AnimatorController s_tank = SoldierAnimators.Build("Soldier_SiegeTank", SoldierAnimators.Tank);
    private static readonly AnimatorController s_sniper = SoldierAnimators.Build("Soldier_Sniper", SoldierAnimators.Sniper);
    private static readonly AnimatorController s_flame = SoldierAnimators.Build("Soldier_FlameThrower", SoldierAnimators.FlameThrower);
    private static readonly AnimatorController s_tesla = SoldierAnimators.Build("Soldier_TeslaCoil", SoldierAnimators.Tesla);
    private static readonly AnimatorController s_drone = SoldierAnimators.Build("Soldier_Drone", SoldierAnimators.Drone);

    /// <summary>The three SWAT looks, by index.</summary>
    public static IReadOnlyList<AnimatorController> SwatLooks => s_swat;

    // One template object each: the pool keys on the template, and the catalogue holds these.
    public static readonly Template PFB_ELECTRIC_BEAM = new("PFB_ELECTRIC_BEAM", BuildElectricBeam);
    public static readonly Template PFB_BULLET = new("PFB_BULLET", BuildBullet);
    public static readonly Template PFB_SOLDIER_MELEE_BRAWLER = new("PFB_SOLDIER_MELEE_BRAWLER", BuildMeleeBrawler);
    public static readonly Template PFB_SOLDIER_SWAT = new("PFB_SOLDIER_SWAT", BuildSwat);
    public static readonly Template PFB_SOLDIER_SIEGE_TANK = new("PFB_SOLDIER_SIEGE_TANK", BuildSiegeTank);
    public static readonly Template PFB_SOLDIER_SNIPER = new("PFB_SOLDIER_SNIPER", BuildSniper);
    public static readonly Template PFB_SOLDIER_FLAME_THROWER = new("PFB_SOLDIER_FLAME_THROWER", BuildFlameThrower);
    public static readonly Template PFB_SOLDIER_TESLA_COIL = new("PFB_SOLDIER_TESLA_COIL", BuildTeslaCoil);
    public static readonly Template PFB_SOLDIER_DRONE = new("PFB_SOLDIER_DRONE", BuildDrone);

    /// <summary>The template of a soldier card (the drone is no card), or null.</summary>
    public static Template? ForCard(CardType card) => card switch
    {
        CardType.MELEE_BRAWLER => PFB_SOLDIER_MELEE_BRAWLER,
        CardType.SWAT => PFB_SOLDIER_SWAT,
        CardType.SIEGE_TANK => PFB_SOLDIER_SIEGE_TANK,
        CardType.SNIPER => PFB_SOLDIER_SNIPER,
        CardType.FLAME_THROWER => PFB_SOLDIER_FLAME_THROWER,
        CardType.TESLA_COIL => PFB_SOLDIER_TESLA_COIL,
        _ => null,
    };

    /// <summary>
    /// Scene objects take a layer index while SCR_Gameplay names its layers by bit, so the value
    /// has to pass through here before it is assigned to Layer.
    /// </summary>
    public static int LayerIndex(int layerBit) => SCR_Gameplay.LayerIndex(layerBit);

    /// <summary>Puts the seven soldier templates into a catalogue.</summary>
    public static void Fill(SCR_Templates t)
    {
        // Hands over the static templates themselves, not new ones, so filling twice or filling
        // two catalogues still leaves one pool key per kind. The beam is not set here; the Tesla
        // soldier gets it from its own builder.
        t.PFB_SOLDIER_MELEE_BRAWLER = PFB_SOLDIER_MELEE_BRAWLER;
        t.PFB_SOLDIER_SWAT = PFB_SOLDIER_SWAT;
        t.PFB_SOLDIER_SIEGE_TANK = PFB_SOLDIER_SIEGE_TANK;
        t.PFB_SOLDIER_SNIPER = PFB_SOLDIER_SNIPER;
        t.PFB_SOLDIER_FLAME_THROWER = PFB_SOLDIER_FLAME_THROWER;
        t.PFB_SOLDIER_TESLA_COIL = PFB_SOLDIER_TESLA_COIL;
        t.PFB_SOLDIER_DRONE = PFB_SOLDIER_DRONE;
    }

    // ---- The common frame ---------------------------------------------------------------

    private sealed class Frame
    {
        /// <summary>
        /// Carries the gameplay component and the colliders, and is what a builder finally returns.
        /// It is never posed, so whatever hangs directly on it stays put while the model bobs,
        /// recoils or falls.
        /// </summary>
        public SceneObject Root = null!;
        public Transform Model = null!;
        /// <summary>
        /// The object that SoldierLook moves as a whole. Joints are created under it, and builders
        /// search from it by name.
        /// </summary>
        public SceneObject Chr = null!;
        /// <summary>
        /// Null from the end of Soldier until Look has run.
        /// </summary>
        public SoldierLook Look = null!;
        public Animator Animator = null!;
    }

    /// <summary>
    /// Builds everything the kinds have in common and leaves the model empty. The barHeight is in
    /// root units, ranged adds the attack trigger, flying changes only the agent's kind, and
    /// flameEvents selects the relay that also knows the flame events. It sets no look, so a
    /// builder must call Look next.
    /// </summary>
    private static Frame Soldier<T>(string name, AnimatorController controller, float barHeight,
        bool ranged, bool flying = false, bool flameEvents = false, float modelScale = MODEL_SCALE, float shadow = 0.42f) where T : SCR_Soldier, new()
    {
        var root = new SceneObject(name) { Tag = Tags.SOLDIER, Layer = LayerIndex(SCR_Gameplay.LAYER_SOLDIER) };
        var bodyCollider = root.AddComponent<SphereCollider>();
        bodyCollider.IsTrigger = true;
        bodyCollider.Radius = BODY_RADIUS;
        // Centre height equals the radius, so the sphere spans 0 to 1 above the ground instead of
        // being half buried.
        bodyCollider.Center = new Vector3(0, 0.5f, 0);
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = AGENT_RADIUS;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.05f;
        agent.Kind = flying ? NavAgentKind.Flying : NavAgentKind.Ground;
        var audio = root.AddComponent<AudioSource>();
        audio.Loop = true;
        // Added after the trigger, the agent and the audio source, so a lookup made while T is
        // being created finds them on the root.
        var soldier = root.AddComponent<T>();

        var model = new SceneObject("Model", root.Transform);
        // Drawn a little larger than the body so soldiers read on a phone-sized map.
        model.Transform.LocalScale = new Vector3(modelScale);
        // The model scale stays on the parent and not here, because PoseSpawn sets this
        // transform's scale outright: a 1.35 placed here would be replaced by roughly 1 during the
        // spawn. With the scale one level up, pose offsets grow with the model too, so the spawn
        // drop of 1.2 becomes 1.62.
        var chr = new SceneObject(name + "_Chr", model.Transform);
        // Must share an object with the look, which fetches its animator from its own object and
        // poses nothing when there is none.
        var animator = chr.AddComponent<Animator>();
        animator.Owner = root;
        animator.Controller = controller;
        // Has to agree with the controller's timing. A controller built with Flame sends start and
        // stop events, and its attack state looks for SCR_FlameThrowerEvents on exit to put the
        // flame out; with the plain relay that lookup finds nothing and is skipped.
        var events = flameEvents ? chr.AddComponent<SCR_FlameThrowerEvents>() : chr.AddComponent<SCR_SoldierEvents>();
        events.scrSoldier = soldier;

        // The bar and the shadow hang on the root, outside the posed model, so they neither tip
        // over in the death fall nor bounce with each step.
        HealthBar(root, barHeight);
        Looks.BlobShadow(root.Transform, shadow);

        if (ranged)
        {
            // A separate child, because the root already has its own trigger sphere on the soldier
            // layer and this one needs the helper layer. The radius is the same for each ranged
            // kind built here.
            var range = new SceneObject("AttackRange", root.Transform) { Layer = LAYER_INDEX_HELPER };
            var sphere = range.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 3f;
            range.AddComponent<SCR_SoldierAttackRange>().scrSoldier = soldier;
        }
        return new Frame { Root = root, Model = model.Transform, Chr = chr, Animator = animator, Look = null! };
    }

    // The look goes on last, once its parts exist, so it remembers their authored poses.
    private static SoldierLook Look(Frame f, SoldierRig rig)
    {
        // Added to the animator's object. The look moves only the transforms put in its fields or
        // in spinners: Turn, Shift and Scale silently skip null or unregistered ones, so a
        // forgotten assignment shows up as a stiff part and not as an error.
        var look = f.Chr.AddComponent<SoldierLook>();
        look.rig = rig;
        // Found through the base class, so this works for each kind. The look reads attackTarget
        // from it to know where a tracer ends.
        look.soldier = f.Root.GetComponent<SCR_Soldier>();
        f.Look = look;
        return look;
    }

    private static void HealthBar(SceneObject root, float height)
    {
        // An empty parent at the given height, so background and fill move together and the fill
        // can be resized without touching the background.
        var bar = new SceneObject("HealthBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0, height, 0);
        var bgObj = new SceneObject("HealthBarBG", bar.Transform);
        var bg = bgObj.AddComponent<SpriteRenderer>();
        bg.Color = Color.FromHex("#1b1b1e");
        bg.Width = HEALTH_BAR_WIDTH;
        // Thin, as the zombies' are: in a crowd a bar must not hide the heads.
        bg.Height = 0.16f;
        var fgObj = new SceneObject("HealthBarFG", bar.Transform);
        // Starts at the left edge: with width 0.8 that is x = -0.4, and the left pivot makes a
        // full bar run from -0.4 to 0.4, exactly over the background. The small z offset keeps the
        // two off the same plane.
        fgObj.Transform.LocalPosition = new Vector3(-HEALTH_BAR_WIDTH / 2, 0, -0.01f);
        var fg = fgObj.AddComponent<SpriteRenderer>();
        fg.Color = Color.FromHex("#4cc9f0");
        fg.Width = HEALTH_BAR_WIDTH;
        // 0.05 less than the background, which leaves a dark rim of 0.025 above and below.
        fg.Height = 0.11f;
        // Keeps its left edge as it empties.
        fg.Pivot = new Vector2(0, 0.5f);
        fg.SortingOrder = 1;
    }

    /// <summary>A primitive part of a model; model parts are skinned so hits flash and burns tint them.</summary>
    private static MeshRenderer Part(Transform parent, string name, PrimitiveKind kind, Vector3 at, Vector3 size, Color color,
        Vector3? euler = null, bool skinned = true)
    {
        // The size becomes the object's own scale, so anything parented to a part would be
        // stretched by it. That is why parts hang on joints or on the character object, and never
        // on each other.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Skinned = skinned;
        // A new material for each call, so a builder can set the glow of one part without lighting
        // up others of the same colour.
        r.SharedMaterial = new Material(color, name);
        return r;
    }

    /// <summary>An empty joint that limbs turn about.</summary>
    private static Transform Joint(Transform parent, string name, Vector3 at)
    {
        // Keeps scale 1, so children keep their authored sizes, and its position is the pivot the
        // look turns them about.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>A helmeted trooper: legs, body, arms and head on joints; returns the right hand.</summary>
    private static Transform Trooper(Frame f, SoldierLook look, Color accent, Color helmet, float bulk = 1f, bool visor = false)
    {
        // Expects the look to be attached already and fills in its body, head, arms and legs;
        // weapon and muzzle are left to the caller. Bulk widens and deepens the figure but leaves
        // every height alone, so one gun height suits a thin and a broad trooper.
        var chr = f.Chr.Transform;
        // The pivot sits at the hip and the mesh hangs below it, so PoseMove swings the whole leg.
        // The boot's sole comes out at 0.42 - 0.39 - 0.035, practically ground level.
        var legL = Joint(chr, "LegL", new Vector3(-0.11f * bulk, 0.42f, 0));
        var legR = Joint(chr, "LegR", new Vector3(0.11f * bulk, 0.42f, 0));
        Part(legL, "LegL_Mesh", PrimitiveKind.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.15f * bulk, 0.42f, 0.15f * bulk), TeamDark);
        Part(legR, "LegR_Mesh", PrimitiveKind.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.15f * bulk, 0.42f, 0.15f * bulk), TeamDark);
        Part(legL, "BootL", PrimitiveKind.Box, new Vector3(0, -0.39f, 0.03f), new Vector3(0.15f * bulk, 0.07f, 0.22f), Boots);
        Part(legR, "BootR", PrimitiveKind.Box, new Vector3(0, -0.39f, 0.03f), new Vector3(0.15f * bulk, 0.07f, 0.22f), Boots);

        // The torso is centred on its joint and, 0.4 high, spans 0.42 to 0.82: its lower edge
        // meets the hips, and leaning turns it about its middle.
        var body = Joint(chr, "Body", new Vector3(0, 0.62f, 0));
        Part(body, "Torso", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.38f * bulk, 0.4f, 0.24f * bulk), Team);
        // Slightly wider and deeper than the torso, so it covers it without sharing its faces.
        // BuildSwat finds it as "Body/Vest" to tint it, so the name must stay.
        Part(body, "Vest", PrimitiveKind.Box, new Vector3(0, 0.02f, 0.01f), new Vector3(0.4f * bulk, 0.26f, 0.27f * bulk), accent);
        Part(body, "Belt", PrimitiveKind.Box, new Vector3(0, -0.18f, 0), new Vector3(0.4f * bulk, 0.06f, 0.26f * bulk), Boots);

        // A child of the character and not of the body, like the arms. Turning the body therefore
        // does not carry the head along, and the poses shift the head on its own to keep it in
        // step.
        var head = Joint(chr, "Head", new Vector3(0, 0.98f, 0));
        Part(head, "Face", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.24f, 0.25f, 0.24f), Skin);
        // BuildSwat looks this up as "Head/Helmet"; renaming it breaks that builder.
        Part(head, "Helmet", PrimitiveKind.Sphere, new Vector3(0, 0.08f, -0.02f), new Vector3(0.28f, 0.18f, 0.28f), helmet);
        Part(head, "Brim", PrimitiveKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.29f, 0.025f, 0.3f), helmet);
        if (visor) Part(head, "Visor", PrimitiveKind.Box, new Vector3(0, 0.0f, 0.11f), new Vector3(0.2f, 0.07f, 0.04f), Color.FromHex("#9ad1ff"));

        var armL = Joint(chr, "ArmL", new Vector3(-0.25f * bulk, 0.78f, 0));
        var armR = Joint(chr, "ArmR", new Vector3(0.25f * bulk, 0.78f, 0));
        Part(armL, "ArmL_Mesh", PrimitiveKind.Capsule, new Vector3(0, -0.17f, 0), new Vector3(0.12f * bulk, 0.36f, 0.12f * bulk), Team);
        Part(armR, "ArmR_Mesh", PrimitiveKind.Capsule, new Vector3(0, -0.17f, 0), new Vector3(0.12f * bulk, 0.36f, 0.12f * bulk), Team);
        Part(armL, "HandL", PrimitiveKind.Sphere, new Vector3(0, -0.36f, 0), new Vector3(0.1f, 0.1f, 0.1f), Skin);
        // The right hand gets a joint, unlike the left, so that something can be held in it: a
        // club placed under the 0.1-sized hand mesh would shrink to a tenth.
        var hand = Joint(armR, "HandR", new Vector3(0, -0.36f, 0));
        Part(hand, "HandR_Mesh", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), Skin);

        look.body = body;
        look.head = head;
        look.armL = armL;
        look.armR = armR;
        look.legL = legL;
        look.legR = legR;
        return hand;
    }

    /// <summary>A gun held forward at chest height, under its own joint so it can kick back.</summary>
    private static Transform Gun(Frame f, float length, float thickness, Color color, out Transform muzzle)
    {
        // Attached to the character and not to the hand, so the recoil shift runs straight back
        // along the model's own axis whatever the arms do. HoldGun only swings the arms towards
        // it.
        var gun = Joint(f.Chr.Transform, "Weapon", new Vector3(0.1f, 0.66f, 0.22f));
        // Centred at half its length, so the rear end stays on the joint and a longer gun grows
        // forward only.
        Part(gun, "Barrel", PrimitiveKind.Box, new Vector3(0, 0, length * 0.5f), new Vector3(thickness, thickness * 1.2f, length), color);
        Part(gun, "Stock", PrimitiveKind.Box, new Vector3(0, -0.02f, -0.08f), new Vector3(thickness * 1.1f, thickness * 1.8f, 0.18f), Gunmetal);
        // Just beyond the barrel's end: a length of 0.85 puts the flash at 0.9. It hangs on the
        // gun joint, so it kicks back with the gun.
        muzzle = MuzzleFlash(gun, new Vector3(0, 0, length + 0.05f));
        return gun;
    }

    private static LineRenderer Tracer(Frame f, float width, Color color)
    {
        // Only makes and styles the line. The caller must store it in look.tracer, since the look
        // hides it on creation and writes its two points at the hit; it also needs look.muzzle,
        // without which the trace is not shown.
        var line = f.Chr.AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = color;
        return line;
    }

    /// <summary>
    /// The name "Muzzle" is what Finish searches for. The size of 0.2 does not last: Finish sets it
    /// to zero, and attack poses set the scale outright, peaking at 0.32 for gunners, 0.45 for the
    /// tank and 0.2 for the drone.
    /// </summary>
    private static Transform MuzzleFlash(Transform parent, Vector3 at)
    {
        // Unskinned: a flash neither flashes nor burns.
        var r = Part(parent, "Muzzle", PrimitiveKind.Sphere, at, new Vector3(0.2f), Color.FromHex("#ffd166"), skinned: false);
        return r.Transform;
    }

    // ---- The kinds ----------------------------------------------------------------------

    private static SceneObject BuildMeleeBrawler()
    {
        // The one kind without an attack range sphere; it relies on the body trigger of the root.
        var f = Soldier<SCR_MeleeBrawler>("Soldier_MeleeBrawler", s_brawler, 1.9f, ranged: false);
        var accent = Color.FromHex("#f4a259");
        var look = Look(f, SoldierRig.Melee);
        var hand = Trooper(f, look, accent, Color.FromHex("#3a5a40"), bulk: 1.25f);
        // A heavy club and a round shield: broad and close-range.
        var club = Joint(hand, "Club", Vector3.Zero);
        // Sized to read at battle zoom: the club longer than the arm, the shield half the body's height.
        Part(club, "Handle", PrimitiveKind.Cylinder, new Vector3(0, 0, 0.16f), new Vector3(0.07f, 0.4f, 0.07f), Color.FromHex("#7f5539"), new Vector3(90, 0, 0));
        Part(club, "Head", PrimitiveKind.Capsule, new Vector3(0, 0, 0.5f), new Vector3(0.2f, 0.42f, 0.2f), Metal, new Vector3(90, 0, 0));
        // Relies on the joint name given in Trooper, which must have run by now. Hanging the
        // shield on the joint makes it follow the arm's guard and swing.
        var armL = f.Chr.Transform.Find("ArmL")!;
        Part(armL, "Shield", PrimitiveKind.Cylinder, new Vector3(-0.1f, -0.22f, 0.1f), new Vector3(0.52f, 0.06f, 0.52f), accent, new Vector3(0, 0, 90));
        Part(armL, "Boss", PrimitiveKind.Sphere, new Vector3(-0.14f, -0.22f, 0.1f), new Vector3(0.14f), Metal);
        // No melee pose moves the weapon itself; the club swings because it hangs under the right
        // hand, which hangs under the turning arm.
        look.weapon = club;
        return Finish(f);
    }

    private static SceneObject BuildSwat()
    {
        // Starts on look 0. The look compares controllers at its first pose and then hides the
        // other two guns, so the three may all be active in the tree built here.
        var f = Soldier<SCR_Swat>("Soldier_Swat", s_swat[0], 1.85f, ranged: true);
        var swat = f.Root.GetComponent<SCR_Swat>()!;
        // A copy, so changing the component's array leaves the shared list behind SwatLooks
        // untouched.
        swat.animatorControllers = s_swat.ToArray();
        var look = Look(f, SoldierRig.Gunner);
        Trooper(f, look, Color.FromHex("#22223b"), Color.FromHex("#22223b"), visor: true);
        // A riot shield on the left arm, with its window: the squad's own shape among the troopers.
        var armL = f.Chr.Transform.Find("ArmL")!;
        Part(armL, "Shield", PrimitiveKind.Box, new Vector3(0.04f, -0.22f, 0.18f), new Vector3(0.42f, 0.62f, 0.05f), Color.FromHex("#343a40"));
        Part(armL, "ShieldWindow", PrimitiveKind.Box, new Vector3(0.04f, -0.08f, 0.21f), new Vector3(0.3f, 0.1f, 0.02f), Color.FromHex("#9ad1ff"));
        Part(armL, "ShieldRim", PrimitiveKind.Box, new Vector3(0.04f, -0.24f, 0.21f), new Vector3(0.44f, 0.05f, 0.02f), Color.FromHex("#ffd166"));
        // Placed where Gun would put its joint, but built by hand because three guns share it.
        // Recoil moves this joint, so it works the same for whichever gun is visible.
        var gun = Joint(f.Chr.Transform, "Weapon", new Vector3(0.1f, 0.66f, 0.22f));
        // Three looks: rifle, compact gun and shotgun, each with its own vest colour.
        var rifle = Joint(gun, "Rifle", Vector3.Zero);
        Part(rifle, "Barrel", PrimitiveKind.Box, new Vector3(0, 0, 0.25f), new Vector3(0.07f, 0.09f, 0.5f), Gunmetal);
        Part(rifle, "Mag", PrimitiveKind.Box, new Vector3(0, -0.08f, 0.12f), new Vector3(0.05f, 0.12f, 0.06f), Gunmetal);
        var smg = Joint(gun, "Compact", Vector3.Zero);
        Part(smg, "Barrel", PrimitiveKind.Box, new Vector3(0, 0, 0.15f), new Vector3(0.08f, 0.1f, 0.3f), Gunmetal);
        Part(smg, "Grip", PrimitiveKind.Box, new Vector3(0, -0.09f, 0.05f), new Vector3(0.05f, 0.14f, 0.05f), Gunmetal);
        var shotgun = Joint(gun, "Shotgun", Vector3.Zero);
        Part(shotgun, "Barrel", PrimitiveKind.Cylinder, new Vector3(0, 0, 0.25f), new Vector3(0.1f, 0.5f, 0.1f), Metal, new Vector3(90, 0, 0));
        Part(shotgun, "Pump", PrimitiveKind.Box, new Vector3(0, -0.05f, 0.2f), new Vector3(0.09f, 0.06f, 0.14f), Color.FromHex("#7f5539"));
        // One flash for all three guns, set just past the longest barrels, which end at 0.5; the
        // compact gun ends at 0.3.
        look.muzzle = MuzzleFlash(gun, new Vector3(0, 0, 0.55f));
        look.weapon = gun;
        // The look finds its index by searching this array for the running controller. One that is
        // not in it leaves parts and colours as they were.
        look.looks = swat.animatorControllers;
        // Same order as the controllers: ApplyLook activates the entry at the controller's index
        // and deactivates the rest.
        look.lookParts = [rifle.Object, smg.Object, shotgun.Object];
        var vest = f.Chr.Transform.Find("Body/Vest")!.Object.GetComponent<MeshRenderer>()!;
        var helmet = f.Chr.Transform.Find("Head/Helmet")!.Object.GetComponent<MeshRenderer>()!;
        look.lookTinted = [vest, helmet];
        // Indexed by look as well. The first colour equals the one given to Trooper above, so look
        // 0 appears as built.
        look.lookColors = [Color.FromHex("#22223b"), Color.FromHex("#4a5d23"), Color.FromHex("#6c757d")];
        look.tracer = Tracer(f, 0.04f, Color.FromHex("#ffd166"));
        return Finish(f);
    }

    private static SceneObject BuildSiegeTank()
    {
        // Has its own smaller scale, as the hull is already wide, with a lower bar and a broader
        // shadow to match.
        var f = Soldier<SCR_SiegeTank>("Soldier_SiegeTank", s_tank, 1.55f, ranged: true, modelScale: 1.1f, shadow: 0.75f);
        var look = Look(f, SoldierRig.Tank);
        var chr = f.Chr.Transform;
        var accent = Color.FromHex("#8d99ae");
        // Only the hull bobs and sways: treads and wheels hang on the character object, so they
        // stay on the ground while the hull moves above them.
        var hull = Joint(chr, "Body", new Vector3(0, 0.32f, 0));
        Part(hull, "Hull", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.95f, 0.32f, 1.2f), Team);
        Part(hull, "Armor", PrimitiveKind.Box, new Vector3(0, 0.05f, 0.55f), new Vector3(0.9f, 0.2f, 0.2f), accent, new Vector3(-25, 0, 0));
        Part(chr, "TreadL", PrimitiveKind.Box, new Vector3(-0.52f, 0.16f, 0), new Vector3(0.22f, 0.3f, 1.3f), Boots);
        Part(chr, "TreadR", PrimitiveKind.Box, new Vector3(0.52f, 0.16f, 0), new Vector3(0.22f, 0.3f, 1.3f), Boots);
        for (int i = 0; i < 3; i++)
        {
            // Three wheels a side, at z = -0.4, 0 and 0.4, within the 1.3 long treads.
            float z = -0.4f + i * 0.4f;
            Part(chr, "WheelL" + i, PrimitiveKind.Cylinder, new Vector3(-0.64f, 0.15f, z), new Vector3(0.22f, 0.05f, 0.22f), Metal, new Vector3(0, 0, 90));
            Part(chr, "WheelR" + i, PrimitiveKind.Cylinder, new Vector3(0.64f, 0.15f, z), new Vector3(0.22f, 0.05f, 0.22f), Metal, new Vector3(0, 0, 90));
        }
        var turret = Joint(hull, "Turret", new Vector3(0, 0.28f, -0.05f));
        Part(turret, "Dome", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.26f, 0.6f), TeamDark);
        Part(turret, "Hatch", PrimitiveKind.Sphere, new Vector3(0, 0.14f, -0.1f), new Vector3(0.28f, 0.14f, 0.28f), Color.FromHex("#3a5a40"));
        // Nested under the turret and so under the hull: at full kick the barrel slides back 0.25
        // of its own on top of the hull's 0.05, and the flash goes with it.
        var barrel = Joint(turret, "Weapon", new Vector3(0, 0.02f, 0.25f));
        Part(barrel, "Cannon", PrimitiveKind.Cylinder, new Vector3(0, 0, 0.4f), new Vector3(0.13f, 0.8f, 0.13f), Gunmetal, new Vector3(90, 0, 0));
        Part(barrel, "Brake", PrimitiveKind.Cylinder, new Vector3(0, 0, 0.8f), new Vector3(0.19f, 0.12f, 0.19f), Gunmetal, new Vector3(90, 0, 0));
        look.muzzle = MuzzleFlash(barrel, new Vector3(0, 0, 0.92f));
        // Body, weapon and muzzle are the only parts the tank poses use; the limb fields stay null
        // and are skipped.
        look.body = hull;
        look.weapon = barrel;
        return Finish(f);
    }

    private static SceneObject BuildSniper()
    {
        var f = Soldier<SCR_Sniper>("Soldier_Sniper", s_sniper, 1.85f, ranged: true);
        var look = Look(f, SoldierRig.Gunner);
        // Camouflage hood and a long rifle with a scope: the longest silhouette.
        Trooper(f, look, Color.FromHex("#606c38"), Color.FromHex("#283618"));
        // The barrel of 0.85 is nearly twice the flame thrower's 0.45, and the flash moves out
        // with it.
        var gun = Gun(f, 0.85f, 0.06f, Gunmetal, out var muzzle);
        Part(gun, "Scope", PrimitiveKind.Cylinder, new Vector3(0, 0.08f, 0.2f), new Vector3(0.07f, 0.22f, 0.07f), Boots, new Vector3(90, 0, 0));
        Part(f.Chr.Transform.Find("Head")!, "Hood", PrimitiveKind.Cone, new Vector3(0, 0.16f, -0.02f), new Vector3(0.3f, 0.16f, 0.3f), Color.FromHex("#283618"));
        // A ragged camouflage cape: from behind, a green cloak where the others show team blue.
        var body = f.Chr.Transform.Find("Body")!;
        // On the body joint, so the cape leans and bobs with the torso.
        Part(body, "Cape", PrimitiveKind.Box, new Vector3(0, -0.02f, -0.15f), new Vector3(0.46f, 0.5f, 0.06f), Color.FromHex("#4a5a2a"), new Vector3(8, 0, 0));
        Part(body, "CapeTuft", PrimitiveKind.Sphere, new Vector3(-0.1f, 0.18f, -0.18f), new Vector3(0.22f, 0.14f, 0.1f), Color.FromHex("#606c38"));
        Part(body, "CapeTuft2", PrimitiveKind.Sphere, new Vector3(0.12f, -0.12f, -0.19f), new Vector3(0.2f, 0.14f, 0.1f), Color.FromHex("#3a4a1e"));
        look.weapon = gun;
        look.muzzle = muzzle;
        look.tracer = Tracer(f, 0.05f, new Color(1f, 1f, 0.85f, 0.9f));
        return Finish(f);
    }

    private static SceneObject BuildFlameThrower()
    {
        // Needs flameEvents together with s_flame, whose timing has Flame set; the two must be
        // changed together.
        var f = Soldier<SCR_FlameThrower>("Soldier_FlameThrower", s_flame, 1.9f, ranged: true, flameEvents: true);
        var look = Look(f, SoldierRig.Gunner);
        var accent = Color.FromHex("#e63946");
        Trooper(f, look, accent, Color.FromHex("#6d6875"), bulk: 1.1f);
        var body = f.Chr.Transform.Find("Body")!;
        // Two fuel tanks on the back and a gas mask.
        Part(body, "TankL", PrimitiveKind.Capsule, new Vector3(-0.12f, 0.06f, -0.24f), new Vector3(0.2f, 0.56f, 0.2f), accent);
        Part(body, "TankR", PrimitiveKind.Capsule, new Vector3(0.12f, 0.06f, -0.24f), new Vector3(0.2f, 0.56f, 0.2f), accent);
        Part(body, "TankBand", PrimitiveKind.Box, new Vector3(0, 0.1f, -0.24f), new Vector3(0.46f, 0.05f, 0.22f), Color.FromHex("#ffd166"));
        Part(f.Chr.Transform.Find("Head")!, "Mask", PrimitiveKind.Cylinder, new Vector3(0, -0.04f, 0.12f), new Vector3(0.1f, 0.08f, 0.1f), Boots, new Vector3(90, 0, 0));
        var gun = Gun(f, 0.45f, 0.08f, Metal, out var muzzle);
        Part(gun, "Nozzle", PrimitiveKind.Cone, new Vector3(0, 0, 0.5f), new Vector3(0.12f, 0.12f, 0.12f), Gunmetal, new Vector3(90, 0, 0));
        Part(gun, "Pilot", PrimitiveKind.Sphere, new Vector3(0, -0.04f, 0.56f), new Vector3(0.08f), Color.FromHex("#ff9f1c"), skinned: false)
            .SharedMaterial!.SetFloat(MaterialProps.Glow, 0.5f);
        // The flash stays at zero and is not given to the look, so no attack pose scales it up:
        // the particles take its place.
        muzzle.LocalScale = Vector3.Zero;
        look.weapon = gun;

        var scr = f.Root.GetComponent<SCR_FlameThrower>()!;
        // Parented to the gun joint, so the stream follows the weapon's movement. The separate
        // volume below is what marks its reach.
        scr.flame = FlameParticles(gun, new Vector3(0, 0, 0.55f));

        // The flame's reach on the ground in front of the soldier, on the helper layer.
        var volume = new SceneObject("Flame", f.Root.Transform) { Layer = LAYER_INDEX_HELPER };
        // On the root, so model scale and poses do not move it. With radius 1.1 it covers z from
        // 0.1 to 2.3 in front of the soldier.
        volume.Transform.LocalPosition = new Vector3(0, 0.5f, 1.2f);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.1f;
        volume.AddComponent<SCR_Flame>().scrFlameThrower = scr;
        return Finish(f);
    }

    private static ParticleSystem FlameParticles(Transform parent, Vector3 at)
    {
        var o = new SceneObject("FlameParticles", parent);
        o.Transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>();
        // Must not start with the soldier, only when the flame is switched on; looping then keeps
        // it going until it is stopped.
        ps.PlayOnShown = false;
        ps.Looping = true;
        ps.EmissionRate = 90f;
        ps.StartLifetimeMin = 0.3f;
        ps.StartLifetimeMax = 0.5f;
        ps.StartSpeedMin = 3f;
        ps.StartSpeedMax = 4.5f;
        ps.StartSizeMin = 0.3f;
        ps.StartSizeMax = 0.45f;
        ps.SizeOverLifeEnd = 2.2f;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = 0.05f;
        ps.Drag = 1.5f;
        ps.Gravity = -1.2f;
        ps.StartColor = Color.White;
        ps.ColorOverLifeStart = Color.FromHex("#fff3b0");
        // Ends at an alpha of 0.1, so particles thin out with age instead of vanishing at full
        // strength.
        ps.ColorOverLifeEnd = new Color(0.9f, 0.25f, 0.05f, 0.1f);
        ps.Additive = false;
        return ps;
    }

    private static SceneObject BuildTeslaCoil()
    {
        // The bar sits higher than on other kinds to clear the coil: its tip is centred at 0.62 +
        // 0.8 = 1.42, and with its radius of 0.12 and the scale of 1.35 it reaches about 2.08,
        // below the 2.3 used here.
        var f = Soldier<SCR_TeslaCoil>("Soldier_TeslaCoil", s_tesla, 2.3f, ranged: true);
        var look = Look(f, SoldierRig.Gunner);
        var accent = Color.FromHex("#48cae4");
        Trooper(f, look, accent, Color.FromHex("#023e8a"), bulk: 1.1f, visor: true);
        var body = f.Chr.Transform.Find("Body")!;
        // A coil on the back, its glowing tip above the head: where every strike starts.
        Part(body, "Pack", PrimitiveKind.Box, new Vector3(0, 0, -0.2f), new Vector3(0.3f, 0.36f, 0.14f), Metal);
        Part(body, "Coil", PrimitiveKind.Cylinder, new Vector3(0, 0.42f, -0.22f), new Vector3(0.1f, 0.6f, 0.1f), Color.FromHex("#b08968"));
        // Rings climb the coil at 0.25, 0.40 and 0.55 above the body joint and narrow from 0.24 to
        // 0.16.
        for (int i = 0; i < 3; i++)
            Part(body, "Ring" + i, PrimitiveKind.Ring, new Vector3(0, 0.25f + i * 0.15f, -0.22f), new Vector3(0.24f - i * 0.04f, 0.05f, 0.24f - i * 0.04f), Metal);
        var tip = Part(body, "StickTop", PrimitiveKind.Sphere, new Vector3(0, 0.8f, -0.22f), new Vector3(0.24f), accent);
        tip.SharedMaterial!.SetFloat(MaterialProps.Glow, 0.45f);
        var gun = Gun(f, 0.35f, 0.09f, accent, out var muzzle);
        look.weapon = gun;
        look.muzzle = muzzle;
        // The tip is a child of the body joint, so a strike's starting point follows the body's
        // pose.
        f.Root.GetComponent<SCR_TeslaCoil>()!.stickTop = tip.Transform;
        // Passes the static template itself, so beams from different Tesla soldiers share one pool
        // key.
        f.Root.GetComponent<SCR_TeslaCoil>()!.PFB_ELECTRIC_BEAM = PFB_ELECTRIC_BEAM;
        return Finish(f);
    }

    private static SceneObject BuildDrone()
    {
        var f = Soldier<SCR_Drone>("Soldier_Drone", s_drone, 1.8f, ranged: true, flying: true, modelScale: 1.3f, shadow: 0.32f);
        var look = Look(f, SoldierRig.Drone);
        var chr = f.Chr.Transform;
        // Hovers at head height: a flat body, four arms with spinning rotors, a gun below.
        var body = Joint(chr, "Body", new Vector3(0, 0.9f, 0));
        Part(body, "Core", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.36f, 0.14f, 0.46f), Team);
        Part(body, "Eye", PrimitiveKind.Sphere, new Vector3(0, -0.02f, 0.23f), new Vector3(0.12f), Color.FromHex("#ff595e"));
        var spinners = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            // Corners in the order front left, front right, back left, back right: parity of i
            // picks the side and i < 2 the front.
            float x = i % 2 == 0 ? -0.34f : 0.34f, z = i < 2 ? 0.3f : -0.3f;
            Part(body, "Arm" + i, PrimitiveKind.Box, new Vector3(x * 0.5f, 0, z * 0.5f), new Vector3(0.36f, 0.04f, 0.06f), TeamDark,
                new Vector3(0, x * z > 0 ? 40 : -40, 0));
            Part(body, "Motor" + i, PrimitiveKind.Cylinder, new Vector3(x, 0.03f, z), new Vector3(0.08f, 0.08f, 0.08f), Gunmetal);
            // The look turns this joint and not the blade, at 1440 degrees a second, which is four
            // turns. A rotor left out of spinners would stand still.
            var rotor = Joint(body, "Rotor" + i, new Vector3(x, 0.08f, z));
            Part(rotor, "Blade", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.36f, 0.01f, 0.05f), Color.FromHex("#d9d9d9"));
            spinners.Add(rotor);
        }
        var gun = Joint(body, "Weapon", new Vector3(0, -0.1f, 0.1f));
        Part(gun, "Gun", PrimitiveKind.Box, new Vector3(0, 0, 0.1f), new Vector3(0.06f, 0.06f, 0.24f), Gunmetal);
        look.muzzle = MuzzleFlash(gun, new Vector3(0, 0, 0.26f));
        look.body = body;
        look.weapon = gun;
        look.spinners = spinners.ToArray();
        look.tracer = Tracer(f, 0.035f, Color.FromHex("#ff595e"));
        return Finish(f);
    }

    /// <summary>
    /// The last step of each soldier builder. It must follow the last MuzzleFlash call, as it finds
    /// only flashes already in the tree. One left at its built size would be visible before any
    /// shot.
    /// </summary>
    private static SceneObject Finish(Frame f)
    {
        // Muzzle flashes rest hidden: the look scales them up on the hit.
        foreach (var m in f.Chr.GetComponentsInChildren<MeshRenderer>(true))
            if (m.Object.Name == "Muzzle") m.Transform.LocalScale = Vector3.Zero;
        return f.Root;
    }

    // ---- Projectiles and effects --------------------------------------------------------

    private static SceneObject BuildBullet()
    {
        var root = new SceneObject("Bullet");
        root.AddComponent<SCR_Bullet>();
        var glow = new SceneObject("Glow", root.Transform);
        glow.Transform.LocalScale = new Vector3(0.22f);
        var r = glow.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Sphere;
        r.SharedMaterial = new Material(Color.FromHex("#b5179e"), "Bullet");
        var trail = new SceneObject("Trail", root.Transform);
        // Lies behind the glow on local Z, so the root has to face its direction of flight for the
        // trail to be behind it.
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.15f);
        trail.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.3f);
        var t = trail.AddComponent<MeshRenderer>();
        t.Mesh = PrimitiveKind.Capsule;
        // Its alpha of 0.6 needs the transparent render mode, which the solid glow does without.
        t.SharedMaterial = new Material(new Color(0.9f, 0.4f, 1f, 0.6f), "BulletTrail") { RenderMode = RenderMode.Transparent };
        return root;
    }

    private static SceneObject BuildElectricBeam()
    {
        var root = new SceneObject("ElectricBeam");
        var beam = root.AddComponent<SCR_ElectricBeam>();
        // Both nodes begin at the root's origin, and the component receives their transforms to
        // mark the two ends.
        beam.nodeStart = new SceneObject("NodeStart", root.Transform).Transform;
        beam.nodeEnd = new SceneObject("NodeEnd", root.Transform).Transform;
        var core = new SceneObject("Beam", root.Transform);
        // Thin across and one unit long on Z, so a Z scale of this object reads directly as the
        // beam's length.
        core.Transform.LocalScale = new Vector3(0.06f, 0.06f, 1);
        var mesh = core.AddComponent<MeshRenderer>();
        mesh.Mesh = PrimitiveKind.Box;
        mesh.Skinned = true;
        mesh.SharedMaterial = new Material(Color.FromHex("#caf0f8"), "ElectricBeam");
        beam.meshRenderer = mesh;
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.09f;
        line.StartColor = Color.FromHex("#90e0ef");
        line.EndColor = Color.FromHex("#e0fbfc");
        return root;
    }
}
