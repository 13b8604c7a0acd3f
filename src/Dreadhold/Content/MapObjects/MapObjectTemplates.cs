/*
 * Builds the map objects and their effects in code, as trees of primitive parts with components
 * attached. The public methods make a new object on each call, while the private builders of
 * effects, labels and markers are reached through the Template fields. Animator controllers are
 * built once as static fields and shared, and they hold only states and timing; the look
 * components placed beside the animators do the posing. Those components find parts by child name
 * and poses by state name, so a rename here must be matched there.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Zombies;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Effects;
using Dreadhold.Entities.Obstacles;

namespace Dreadhold.Content.MapObjects;


/// <summary>
/// Templates of the working map objects and their effects: the metal drawbridge with its lever,
/// purple teleporter rings, the hut with the blue crystal, glowing green barrels and their green
/// fire, the "+N" mana label, the acid turrets, damage numbers and target markers.
/// </summary>
public static class MapObjectTemplates
{
    /// <summary>How near a zombie must come to the first level's barrel for its lesson; the fight at the gate stands this far off.</summary>
    public const float DETECTION_RADIUS = 4f;

    /// <summary>
    /// A template pairs a name with the method that builds the object. Static fields are set in
    /// textual order and BonusMana and Target read GemSprite and TargetMaterial, declared further
    /// down, so these builders must not run before the class has finished initialising.
    /// </summary>
    public static readonly Template BIO_BARREL_EFFECT = new("PFB_BIO_BARREL_EFFECT", BioBarrelEffect);
    public static readonly Template BONUS_MANA = new("PFB_BONUS_MANA", BonusMana);
    public static readonly Template DAMAGE = new("PFB_DAMAGE", Damage);
    public static readonly Template TARGET = new("PFB_TARGET", Target);
    /// <summary>
    /// TeleportFlash takes arguments, so a lambda binds the name and colour; the two flashes differ
    /// in nothing else.
    /// </summary>
    public static readonly Template TELEPORT_EFFECT_IN = new("PFB_TELEPORT_EFFECT_IN", () => TeleportFlash("TeleportIn", "#c77dff"));
    public static readonly Template TELEPORT_EFFECT_OUT = new("PFB_TELEPORT_EFFECT_OUT", () => TeleportFlash("TeleportOut", "#e0aaff"));

    /// <summary>Puts this work's templates into the catalogue.</summary>
    public static void Fill(SCR_Templates t)
    {
        // The two teleport flashes are not entered here, because Teleporter hands them straight to
        // its own component.
        t.PFB_BIO_BARREL_EFFECT = BIO_BARREL_EFFECT;
        t.PFB_BONUS_MANA = BONUS_MANA;
        t.PFB_DAMAGE = DAMAGE;
        t.PFB_TARGET = TARGET;
    }

    // ---- Engine bridge: a metal drawbridge over water and its lever. ----

    public static SceneObject Bridge(bool horizontal)
    {
        // The one footprint, three units long and one wide, feeds the box, the obstacle and the
        // deck, so the three stay aligned when it changes.
        var size = horizontal ? new Vector3(3, 0.4f, 1) : new Vector3(1, 0.4f, 3);
        var o = new SceneObject(horizontal ? "ENGINE_BRIDGE_HORIZONTAL" : "ENGINE_BRIDGE_VERTICAL") { Layer = L(SCR_Gameplay.LAYER_ENGINE_BRIDGE) };
        Box(o, size, new Vector3(0, 0.2f, 0));
        o.AddComponent<NavObstacle>().Size = size;
        o.AddComponent<NavDeck>().Size = size;
        if (horizontal) o.AddComponent<SCR_EngineBridgeHorizontal>(); else o.AddComponent<SCR_EngineBridgeVertical>();

        var model = Group(o.Transform, "Model");
        // The deck hinges on its near bank: its first child carries the animator.
        var hinge = Group(model.Transform, "Deck", horizontal ? new Vector3(-1.5f, 0.3f, 0) : new Vector3(0, 0.3f, -1.5f));
        // BridgeLook reads the animator from its own object and turns its own transform, so both
        // components must sit on the hinge and not on the model above it.
        hinge.AddComponent<Animator>().Controller = BridgeController;
        var look = hinge.AddComponent<BridgeLook>();
        // Must agree with the axis the parts are laid along, or the deck would turn about its own
        // length instead of standing up.
        look.horizontal = horizontal;
        // Deck parts are placed relative to the hinge, which lies 1.5 before the bridge's centre.
        // A part centred at along * 1.5 is therefore back at the centre, and the three-unit plate
        // covers exactly the footprint.
        var along = horizontal ? Vector3.UnitX : Vector3.UnitZ;
        var d = hinge.Transform;
        Part(d, "Plate", PrimitiveKind.Box, along * 1.5f, size with { Y = 0.12f }, "#7d8597", skinned: true);
        for (int i = 0; i < 4; i++)
        {
            // Spreads four ribs evenly over three units: each has a 0.75 stretch and stands in its
            // middle, at 0.375, 1.125, 1.875 and 2.625 from the hinge.
            Part(d, "Rib" + i, PrimitiveKind.Box, along * (0.375f + i * 0.75f) + new Vector3(0, 0.08f, 0),
                horizontal ? new Vector3(0.08f, 0.06f, 0.95f) : new Vector3(0.95f, 0.06f, 0.08f), "#5c677d", skinned: true);
        }
        // The rails run at 0.45 to either side, just inside the deck's half width of 0.5, and
        // being children of the hinge they rise with the plate.
        Part(d, "RailA", PrimitiveKind.Box, along * 1.5f + (horizontal ? new Vector3(0, 0.2f, 0.45f) : new Vector3(0.45f, 0.2f, 0)),
            horizontal ? new Vector3(3, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, 3), "#495057", skinned: true);
        Part(d, "RailB", PrimitiveKind.Box, along * 1.5f + (horizontal ? new Vector3(0, 0.2f, -0.45f) : new Vector3(-0.45f, 0.2f, 0)),
            horizontal ? new Vector3(3, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, 3), "#495057", skinned: true);
        // Belongs to the model and not the hinge, so it stays upright while the deck moves. It is
        // added after the deck, which has to remain the model's first child.
        Part(model.Transform, "Post", PrimitiveKind.Box, horizontal ? new(-1.6f, 0.35f, 0) : new(0, 0.35f, -1.6f), new(0.3f, 0.7f, 0.3f), "#343a40");

        // The lever has its own box and tag, which lets a hit on it be told apart from one on the
        // bridge, although both share a layer. It hangs under the root, so the deck's motion does
        // not carry it along.
        var sw = new SceneObject("Switch", o.Transform) { Tag = Tags.SWITCH, Layer = L(SCR_Gameplay.LAYER_ENGINE_BRIDGE) };
        // Stands on the near bank, 0.6 beyond the hinge and 0.9 to the side. Its box reaches in to
        // 0.6 from the centre line and so clears the deck's edge at 0.5.
        sw.Transform.LocalPosition = horizontal ? new Vector3(-2.1f, 0, -0.9f) : new Vector3(-0.9f, 0, -2.1f);
        Box(sw, new Vector3(0.6f, 1, 0.6f), new Vector3(0, 0.5f, 0));
        var lever = Group(sw.Transform, "Lever");
        lever.AddComponent<Animator>().Controller = SwitchController;
        Part(lever.Transform, "Base", PrimitiveKind.Box, new(0, 0.2f, 0), new(0.5f, 0.4f, 0.5f), "#343a40", skinned: true);
        // The pivot is at 0.4, the top of the base, so the stick and knob below tilt from their
        // foot. SwitchLook finds this group by the name "Handle", as a direct child of the lever.
        var handle = Group(lever.Transform, "Handle", new Vector3(0, 0.4f, 0));
        Part(handle.Transform, "Stick", PrimitiveKind.Cylinder, new(0, 0.3f, 0), new(0.08f, 0.6f, 0.08f), "#adb5bd", skinned: true);
        Part(handle.Transform, "Knob", PrimitiveKind.Sphere, new(0, 0.62f, 0), new(0.18f, 0.18f, 0.18f), "#e63946", skinned: true);
        // Added once the animator and the handle exist, since its OnCreate looks both up; without
        // either of them the lever would never tilt.
        lever.AddComponent<SwitchLook>();
        HealthBar(o.Transform, 1.3f, 1f, "#f4a261");
        return o;
    }

    /// <summary>
    /// Each controller is one static instance shared by the objects that use it, so a change to its
    /// states or timing affects them all. What a single object is doing is read from its own
    /// Animator.
    /// </summary>
    public static readonly AnimatorController BridgeController = MakeBridgeController();
    public static readonly AnimatorController SwitchController = MakeSwitchController();
    public static readonly AnimatorController PortalController = MakePortalController();
    public static readonly AnimatorController TurretController = MakeTurretController();

    /// <summary>Raised at rest; "close" lowers it, "open" raises it again.</summary>
    private static AnimatorController MakeBridgeController()
    {
        var c = new AnimatorController("EngineBridge");
        c.AddTrigger("open").AddTrigger("close");
        // BridgeLook switches on these names. "raised" has no case of its own there and relies on
        // the fallback, so renaming "lowered" alone would make a lowered deck stand up.
        var raised = c.AddState("raised", 1f);
        var lowering = c.AddState("lowering", 0.6f, loop: false);
        var lowered = c.AddState("lowered", 1f);
        var raising = c.AddState("raising", 0.6f, loop: false);
        // Transitions from any state let a trigger act without a separate edge from each state.
        c.AddAnyStateTransition(lowering).WhenTrigger("close");
        c.AddAnyStateTransition(raising).WhenTrigger("open");
        // At exit time 1 the move has played out and its pose equals the resting one: "lowering"
        // ends at up = 0, just as "lowered" holds it, so the change of state does not show.
        lowering.AddTransition(lowered).WithExitTime(1f);
        raising.AddTransition(raised).WithExitTime(1f);
        c.EntryState = raised;
        c.Freeze();
        return c;
    }

    private static AnimatorController MakeSwitchController()
    {
        var c = new AnimatorController("BridgeSwitch");
        // "hit" only rattles the lever; the two other triggers move it across and name the
        // direction of travel.
        c.AddTrigger("hit").AddTrigger("left2right").AddTrigger("right2left");
        var left = c.AddState("left", 1f);
        var right = c.AddState("right", 1f);
        var hit = c.AddState("hit", 0.25f, loop: false);
        var toRight = c.AddState("toRight", 0.3f, loop: false);
        var toLeft = c.AddState("toLeft", 0.3f, loop: false);
        // Allowing the transition to itself lets a second hit within the 0.25 seconds start the
        // rattle afresh.
        c.AddAnyStateTransition(hit, canTransitionToSelf: true).WhenTrigger("hit");
        c.AddAnyStateTransition(toRight).WhenTrigger("left2right");
        c.AddAnyStateTransition(toLeft).WhenTrigger("right2left");
        // Leads back to "left", because the rattle in SwitchLook swings about the left tilt and
        // ends on it.
        hit.AddTransition(left).WithExitTime(1f);
        toRight.AddTransition(right).WithExitTime(1f);
        toLeft.AddTransition(left).WithExitTime(1f);
        c.EntryState = left;
        c.Freeze();
        return c;
    }

    // ---- Teleporters: purple rings; the entrance opens and swirls while it works. ----

    public static SceneObject Teleporter()
    {
        var o = new SceneObject("TELEPORTER") { Tag = Tags.TELEPORTER, Layer = L(SCR_Gameplay.LAYER_TELEPORTER) };
        Box(o, new Vector3(1, 0.2f, 1), new Vector3(0, 0.1f, 0));
        var teleporter = o.AddComponent<SCR_Teleporter>();
        // The component receives the flashes as templates, so it can make them when needed and
        // this object carries no effect parts of its own.
        teleporter.PFB_TELEPORT_EFFECT_IN = TELEPORT_EFFECT_IN;
        teleporter.PFB_TELEPORT_EFFECT_OUT = TELEPORT_EFFECT_OUT;
        var model = Group(o.Transform, "Model");
        Portal(model.Transform, "#9d4edd", "#5a189a", 1.1f);
        HealthBar(o.Transform, 1.2f, 0.9f, "#c77dff");
        var range = HelperSphere(o.Transform, "TeleportRange", 0.5f);
        // The range is a child object with its own sphere, so it needs this link to reach the
        // teleporter on the root.
        range.AddComponent<SCR_TeleportRange>().scrTeleporter = teleporter;
        return o;
    }

    public static SceneObject TeleporterEnd()
    {
        // The exit is only a look: it gets no box, health bar or range. Its portal has the same
        // animator and controller as the entrance, so it answers the same triggers and rests
        // closed until "open" is set.
        var o = new SceneObject("TELEPORTER_END") { Layer = L(SCR_Gameplay.LAYER_TELEPORTER) };
        var model = Group(o.Transform, "Model");
        Portal(model.Transform, "#c77dff", "#3c096c", 1.0f);
        return o;
    }

    private static void Portal(Transform model, string ring, string core, float size)
    {
        // PortalLook sits on this group and finds "Ring" and "Swirl" among its direct children, so
        // neither may be renamed or nested deeper.
        var portal = Group(model, "Portal");
        portal.AddComponent<Animator>().Controller = PortalController;
        Part(portal.Transform, "Ring", PrimitiveKind.Ring, new(0, 0.05f, 0), new(size, 1, size), ring, skinned: true);
        Part(portal.Transform, "Core", PrimitiveKind.Cylinder, new(0, 0.03f, 0), new(size * 0.64f, 0.04f, size * 0.64f), core, skinned: true);
        var swirl = Group(portal.Transform, "Swirl");
        for (int i = 0; i < 3; i++)
        {
            // Sets three sparks 120 degrees apart on a circle of 0.3 times the size, a radius of
            // 0.33 for the entrance's 1.1. Turning their common parent then swirls them together.
            float a = i * MathF.Tau / 3;
            Part(swirl.Transform, "Spark" + i, PrimitiveKind.Sphere, new(MathF.Cos(a) * size * 0.3f, 0.12f, MathF.Sin(a) * size * 0.3f),
                new(0.14f, 0.14f, 0.14f), "#f3c4ff");
        }
        portal.AddComponent<PortalLook>();
    }

    private static AnimatorController MakePortalController()
    {
        // PortalLook turns these states into one openness value, 0 when closed and 1 when open.
        // "opening" and "closing" sweep between the two in 0.4 seconds and end where the next
        // state rests, so there is no jump.
        var c = new AnimatorController("Portal");
        c.AddTrigger("open").AddTrigger("close");
        var closed = c.AddState("closed", 1f);
        var opening = c.AddState("opening", 0.4f, loop: false);
        var open = c.AddState("open", 1f);
        var closing = c.AddState("closing", 0.4f, loop: false);
        c.AddAnyStateTransition(opening).WhenTrigger("open");
        c.AddAnyStateTransition(closing).WhenTrigger("close");
        opening.AddTransition(open).WithExitTime(1f);
        closing.AddTransition(closed).WithExitTime(1f);
        c.EntryState = closed;
        c.Freeze();
        return c;
    }

    private static SceneObject TeleportFlash(string name, string hex)
    {
        var o = new SceneObject(name);
        var ps = ParticleBursts.Add(o, 28, new(0.3f, 0.6f), new(1f, 2.5f), new(0.12f, 0.25f),
            Color.FromHex(hex), Color.White.WithAlpha(0), duration: 0.4f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 20;
        ps.ShapeRadius = 0.4f;
        ps.Additive = true;
        // The object removes itself after a second. That outlasts the burst's duration of 0.4 and
        // leaves the last particles time to fade, so raise it if the burst is made longer.
        o.AddComponent<SCR_AutoDestroy>().duration = 1f;
        return o;
    }

    // ---- Supply house: a hut with a blue crystal on its roof. ----

    public static SceneObject SupplyHouse()
    {
        var o = new SceneObject("SUPPLY_HOUSE_MANA") { Layer = L(SCR_Gameplay.LAYER_SUPPLY_HOUSE) };
        Box(o, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(0, 0.8f, 0));
        o.AddComponent<NavObstacle>().Size = new Vector3(1.6f, 1, 1.6f);
        var house = o.AddComponent<SCR_SupplyHouseMana>();
        var model = Group(o.Transform, "Model");
        // A log hut, a red barn, a grey town house with snow on the roof.
        string[] walls = ["#8b5e3c", PROP[FARMLAND], "#6a7484"];
        // Walls and roofs are indexed by chapter in the loop below. Both arrays hold three
        // entries, so a higher CHAPTERS needs an entry added to each or the build fails with an
        // index error.
        string[] roofs = ["#6b3f2a", "#6b3a22", SNOW];
        for (int c = 0; c < ObstacleTemplates.CHAPTERS; c++)
        {
            var look = Group(model.Transform, "Chapter" + c);
            // Every chapter's look is built up front and only the first is active, so an untouched
            // hut shows chapter 0; switching means turning one group off and another on.
            look.SetActive(c == 0);
            var t = look.Transform;
            Part(t, "Hut", PrimitiveKind.Box, new(0, 0.5f, 0), new(1.4f, 1f, 1.4f), walls[c]);
            Part(t, "Door", PrimitiveKind.Box, new(0, 0.35f, -0.71f), new(0.4f, 0.7f, 0.04f), "#4a2c1a");
            Part(t, "Roof", PrimitiveKind.Cone, new(0, 1.35f, 0), new(1.8f, 0.8f, 1.8f), roofs[c]);
            var crystal = Part(t, "Crystal", PrimitiveKind.Cone, new(0, 2.05f, 0), new(0.5f, 0.8f, 0.5f), "#4cc9f0");
            // The blink is set on the shared material, so whatever uses the same material instance
            // blinks as well.
            crystal.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
            Part(t, "CrystalBase", PrimitiveKind.Cylinder, new(0, 1.62f, 0), new(0.3f, 0.12f, 0.3f), "#4895ef");
        }
        // Hands over the parent of all the chapter looks, so hiding the full-health model hides
        // whichever look is active.
        house.modelFullHP = model;
        return o;
    }

    /// <summary>The "+N" label: a mana gem and the amount, made under the battle's canvas.</summary>
    private static SceneObject BonusMana()
    {
        // The label is 220 by 90, anchored and pivoted at the centre of its parent; the gem and
        // the amount are laid out inside that box.
        var rect = RectTransform.Create("BonusMana");
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 90));
        var label = rect.Object.AddComponent<SCR_BonusMana>();
        var img = RectTransform.Create("Gem", rect);
        img.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(72, 72));
        var image = img.Object.AddComponent<Image>();
        image.Sprite = GemSprite;
        // Keeps the gem from catching clicks or touches meant for what lies beneath the label.
        image.RaycastTarget = false;
        var txt = RectTransform.Create("Amount", rect);
        // Stretched over the label, then made 90 narrower and moved 45 to the right, so the text
        // spans 90 to 220. The gem ends at 10 + 72 = 82, which leaves a gap of 8.
        txt.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(-90, 0));
        var text = txt.Object.AddComponent<Text>();
        text.FontSize = 64;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Color.FromHex("#9be7ff");
        // The component gets its parts by reference, so the child names "Gem" and "Amount" may
        // change without breaking it.
        label.rct = rect;
        label.imgMana = image;
        label.txtMana = text;
        return rect.Object;
    }

    /// <summary>
    /// One static sprite serves every label. The circles are painted in order: the light disc of
    /// radius 40 covers the dark one of 46 and leaves a rim of 6, and the highlight must come last
    /// to stay visible.
    /// </summary>
    private static readonly Sprite GemSprite = new("SPR_BonusManaGem", 96, 96, p =>
    {
        var c = new Vector2(48, 48);
        p.Circle(c, 46, Color.FromHex("#03045e"));
        p.Circle(c, 40, Color.FromHex("#4cc9f0"));
        p.Circle(new Vector2(38, 60), 11, Color.White.WithAlpha(0.55f));
    });

    // ---- Bio barrel: a glowing green barrel; its blast leaves green fire on the ground. ----

    public static SceneObject BioBarrel()
    {
        var o = new SceneObject("BIO_BARREL") { Layer = L(SCR_Gameplay.LAYER_BIO_BARREL) };
        Box(o, new Vector3(0.8f, 1f, 0.8f), new Vector3(0, 0.5f, 0));
        o.AddComponent<NavObstacle>().Size = new Vector3(0.8f, 1, 0.8f);
        // The looks are the same in every chapter. They still follow the "Chapter" + number layout
        // of the supply house, with only the first active.
        for (int c = 0; c < ObstacleTemplates.CHAPTERS; c++)
        {
            var look = Group(o.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            Part(look.Transform, "Barrel", PrimitiveKind.Cylinder, new(0, 0.45f, 0), new(0.7f, 0.9f, 0.7f), "#3f7d20");
            Part(look.Transform, "HoopLow", PrimitiveKind.Cylinder, new(0, 0.2f, 0), new(0.74f, 0.06f, 0.74f), "#2b3a1f");
            Part(look.Transform, "HoopHigh", PrimitiveKind.Cylinder, new(0, 0.7f, 0), new(0.74f, 0.06f, 0.74f), "#2b3a1f");
            var glow = Part(look.Transform, "Glow", PrimitiveKind.Cylinder, new(0, 0.92f, 0), new(0.55f, 0.06f, 0.55f), "#9cff57");
            glow.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
            // At 0.72 the band is slightly wider than the 0.70 barrel and narrower than the 0.74
            // hoops. With equal widths the surfaces would coincide and flicker, so keep the three
            // apart.
            var band = Part(look.Transform, "Band", PrimitiveKind.Cylinder, new(0, 0.45f, 0), new(0.72f, 0.16f, 0.72f), "#b5ff6b");
            band.SharedMaterial!.SetFloat(MaterialProps.ManaBlink, 1);
        }
        // A child with its own sphere, so that coming near is noticed apart from touching the
        // barrel's box, which is far smaller than this radius.
        HelperSphere(o.Transform, "ZombieDetection", DETECTION_RADIUS).AddComponent<SCR_BioBarrelZombieDetection>();
        return o;
    }

    private static SceneObject BioBarrelEffect()
    {
        var o = new SceneObject("BioBarrelEffect");
        o.AddComponent<SCR_BioBarrelEffect>();
        // Holds the disc and the lasting flames together, apart from the burst. Both are one unit
        // across, the disc by its scale and the flames by a shape radius of 0.5, so scaling this
        // group keeps them matched.
        var area = Group(o.Transform, "Area");
        var disc = Part(area.Transform, "Disc", PrimitiveKind.Cylinder, new(0, 0.02f, 0), new(1, 0.02f, 1), "#70e000");
        // Replaces the material Part made from the plain colour, because the pool must be
        // see-through. With depth writing off it does not hide transparent things drawn after it,
        // such as the flames.
        disc.SharedMaterial = new Material(Color.FromHex("#55a630").WithAlpha(0.55f), "BioFire") { RenderMode = RenderMode.Transparent, DepthWrite = false };
        var fire = area.AddComponent<ParticleSystem>();
        fire.EmissionRate = 12;
        fire.StartLifetimeMin = 0.4f;
        fire.StartLifetimeMax = 0.9f;
        fire.StartSpeedMin = 1f;
        fire.StartSpeedMax = 2f;
        fire.StartSizeMin = 0.2f;
        fire.StartSizeMax = 0.45f;
        fire.StartColor = Color.FromHex("#b5ff2e");
        fire.ColorOverLifeEnd = Color.FromHex("#2b9348").WithAlpha(0);
        fire.SizeOverLifeEnd = 0.3f;
        fire.Shape = ParticleShape.Cone;
        fire.ConeAngle = 10;
        fire.ShapeRadius = 0.5f;
        // A short blast beside the steady flames. Its cone of 70 degrees throws particles wide,
        // where the flames' 10 sends them nearly straight up.
        var burst = ParticleBursts.Add(Group(o.Transform, "Burst"), 36, new(0.3f, 0.7f), new(3f, 6f), new(0.2f, 0.4f),
            Color.FromHex("#ccff33"), Color.FromHex("#38b000").WithAlpha(0), duration: 0.3f);
        burst.Shape = ParticleShape.Cone;
        burst.ConeAngle = 70;
        return o;
    }

    // ---- Zombie turret: a purple stump with a green eye that spits acid. ----

    public static SceneObject ZombieTurret(Transform? parent, Vector3 at, string name)
    {
        var o = new SceneObject(name, parent);
        // Position is the world position, set after parenting, so the turret stands at this point
        // wherever its parent is.
        o.Transform.Position = at;
        var turret = o.AddComponent<SCR_ZombieTurret>();
        turret.PFB_ACID = Zombies.ZombieTemplates.PFB_ACID();
        var model = Group(o.Transform, "Model");
        var body = Group(model.Transform, "Turret");
        body.AddComponent<Animator>().Controller = TurretController;
        // Sits beside the animator to receive the attack event, and needs the link because the
        // turret component is on the root, two levels up.
        body.AddComponent<SCR_ZombieTurretEvents>().turret = turret;
        Part(body.Transform, "Base", PrimitiveKind.Cylinder, new(0, 0.4f, 0), new(0.9f, 0.8f, 0.9f), "#3c1642", skinned: true);
        Part(body.Transform, "Lip", PrimitiveKind.Cylinder, new(0, 0.82f, 0), new(1.0f, 0.08f, 1.0f), "#5a189a", skinned: true);
        var head = Group(body.Transform, "Head", new Vector3(0, 1f, 0));
        Part(head.Transform, "Eye", PrimitiveKind.Sphere, Vector3.Zero, new(0.6f, 0.6f, 0.6f), "#9ef01a", skinned: true);
        // The pupil marks the eye's front as -Z. TurretLook turns the head on that basis, so
        // moving it to another side would make the eye look away from its target.
        Part(head.Transform, "Pupil", PrimitiveKind.Sphere, new(0, 0.05f, -0.26f), new(0.2f, 0.2f, 0.1f), "#1b1b1b", skinned: true);
        body.AddComponent<TurretLook>();
        // The sphere starts at the component's own default range, so the number is kept in one
        // place.
        var range = HelperSphere(o.Transform, "AttackRange", SCR_ZombieTurret.DEFAULT_RANGE);
        range.AddComponent<SCR_ZombieTurretAttackRange>().turret = turret;
        return o;
    }

    /// <summary>Idle, or a spit a second with its hit frame halfway.</summary>
    private static AnimatorController MakeTurretController()
    {
        var c = new AnimatorController("ZombieTurret");
        c.AddTrigger("attack").AddTrigger("idle");
        var idle = c.AddState("idle", 1.5f);
        // Unlike the one-shot states of the other controllers, this one is not marked loop: false
        // and has no exit transition. One "attack" trigger therefore keeps the turret spitting
        // once a second until "idle" is set.
        var attack = c.AddState("attack", 1f);
        // The event at half the cycle coincides with the peak of the bulge in TurretLook; move one
        // and the other must follow, or the spit will not match the swelling.
        attack.AddEvent(0.5f, SCR_ZombieTurretEvents.ATTACK_EVENT);
        c.AddAnyStateTransition(attack).WhenTrigger("attack");
        c.AddAnyStateTransition(idle).WhenTrigger("idle");
        c.EntryState = idle;
        c.Freeze();
        return c;
    }

    // ---- Feedback ----

    private static SceneObject Damage()
    {
        // Only the style is set here: bold, outlined and turned to the camera so that it reads
        // from any angle. The number itself is left to be filled in after the object is made.
        var o = new SceneObject("DamageNumber");
        var text = o.AddComponent<TextMesh>();
        text.Size = 0.45f;
        text.Bold = true;
        text.FaceCamera = true;
        text.OutlineWidth = 0.12f;
        o.AddComponent<SCR_Damage>();
        return o;
    }

    /// <summary>
    /// One material shared by all markers, so changing its colour or alpha through one marker
    /// changes the others too.
    /// </summary>
    private static readonly Material TargetMaterial = new(Color.FromHex("#ff4d6d"), "TargetMarker") { RenderMode = RenderMode.Transparent, DepthWrite = false };

    private static SceneObject Target()
    {
        var o = new SceneObject("TargetMarker");
        // Widens the ring by a fifth on the ground plane only; Y stays at 1 so its thickness does
        // not change.
        o.Transform.LocalScale = new Vector3(1.2f, 1, 1.2f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Ring;
        r.SharedMaterial = TargetMaterial;
        o.AddComponent<SCR_Target>();
        return o;
    }
}
