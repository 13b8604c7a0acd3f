/*
 * Builds the scene objects for the battle map's obstacles and animates the breaking of the wooden
 * ones. All wraps Build in one deferred template per type; Build sends water, decorations and wood
 * to builders here, some types to MapObjectTemplates, and the rest to Wall. The builders here make
 * the looks of the chapters side by side with only Chapter0 active, so a user of the object has to
 * switch to the chapter in play. WoodWall gives its SCR_WoodWall one of two breaking templates,
 * which share BreakController. The triggers "hit" and "destroy" pick the state from which
 * BreakLook poses Prop_Link, until it destroys the breaking object.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;
using Dreadhold.Battle;
using Dreadhold.Content.MapObjects;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Content.Battle;

/// <summary>
/// The 45 obstacle templates, indexed by <see cref="ObstacleType"/>. Walls and water are solid
/// colliders that the navigation build bakes; wood walls, boxes, bridges, supply houses and
/// barrels carry navigation obstacles; decorations are walkable and touch nothing; teleporter
/// entrances are solid on their own layer and walkable. Each look has one child per chapter.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// All casts 0 to COUNT - 1 straight to ObstacleType, so the enum must run without gaps from 0
    /// and this must grow with it.
    /// </summary>
    public const int COUNT = 45;
    /// <summary>
    /// Colour tables such as GRASS, STONE and WATER are indexed by chapter, so they need at least
    /// this many entries.
    /// </summary>
    public const int CHAPTERS = 3;

    public static Template[] All()
    {
        var all = new Template[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            // The lambda must capture this per-pass local. Capturing i would share one variable
            // among the builders, and after the loop they would see it as COUNT.
            var type = (ObstacleType)i;
            all[i] = new Template("PFB_" + EnumNames.Name(type), () => Build(type));
        }
        return all;
    }

    public static SceneObject Build(ObstacleType type)
    {
        // Water is tested first because the switch has no case for it: a water type that got there
        // would fall to the default and become a wall.
        if (SCR_Gameplay.IsWater(type)) return Water(type);
        switch (type)
        {
            case ObstacleType.BIO_BARREL: return MapObjectTemplates.BioBarrel();
            case ObstacleType.DECORATION_BONE:
            case ObstacleType.DECORATION_BONE_2:
            case ObstacleType.DECORATION_PLANT:
            case ObstacleType.DECORATION_SKULL: return Decoration(type);
            case ObstacleType.ENGINE_BRIDGE_HORIZONTAL: return MapObjectTemplates.Bridge(true);
            case ObstacleType.ENGINE_BRIDGE_VERTICAL: return MapObjectTemplates.Bridge(false);
            case ObstacleType.SUPPLY_HOUSE_MANA: return MapObjectTemplates.SupplyHouse();
            case ObstacleType.TELEPORTER: return MapObjectTemplates.Teleporter();
            case ObstacleType.TELEPORTER_END: return MapObjectTemplates.TeleporterEnd();
            case ObstacleType.WOOD_BOX: return WoodWall(true);
            case ObstacleType.WOOD_WALL: return WoodWall(false);
            // Stone, grass and fence types share this case, so a newly added type without a case
            // of its own also becomes a solid wall.
            default: return Wall(type);
        }
    }

    // ---- Walls: stone, grass, fences. One tile, solid, baked. ----

    private static SceneObject Wall(ObstacleType type)
    {
        var o = new SceneObject(EnumNames.Name(type)) { Layer = L(SCR_Gameplay.LAYER_STONE_WALL) };
        // The centre is half the height, so the collider spans 0 to 1.5 above the ground. Broken
        // and low variants get the same box; only their looks differ.
        Box(o, new Vector3(1, 1.5f, 1), new Vector3(0, 0.75f, 0), isStatic: true);
        string name = EnumNames.Name(type);
        for (int c = 0; c < CHAPTERS; c++)
        {
            var look = Group(o.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            var t = look.Transform;
            if (type == ObstacleType.GRASS_WALL)
            {
                // A green hedge, an autumn hedge gone rust and gold, a dark pine hedge under snow.
                Part(t, "Hedge", PrimitiveKind.Box, new(0, 0.5f, 0), new(1f, 1f, 1f), GRASS[c], isStatic: true);
                Part(t, "Top", PrimitiveKind.Sphere, new(0, 1.05f, 0), new(0.95f, 0.35f, 0.95f), c == SNOW_TOWN ? SNOW : c == FARMLAND ? "#e0a030" : GRASS[c], isStatic: true);
            }
            else if (type is ObstacleType.METAL_FENCE or ObstacleType.METAL_FENCE_BROKEN)
            {
                bool broken = type == ObstacleType.METAL_FENCE_BROKEN;
                Part(t, "PostL", PrimitiveKind.Cylinder, new(-0.45f, 0.6f, 0), new(0.1f, 1.2f, 0.1f), "#5a6470", isStatic: true);
                // The centre drops with the height, 0.6 for 1.2 and 0.4 for 0.8, so that the
                // shorter broken post still stands on the ground.
                Part(t, "PostR", PrimitiveKind.Cylinder, new(0.45f, broken ? 0.4f : 0.6f, 0), new(0.1f, broken ? 0.8f : 1.2f, 0.1f), "#5a6470", isStatic: true);
                // Rails and bars rather than a sheet: the ground shows through, as through a real fence.
                float top = broken ? 0.85f : 1.1f;
                Part(t, "RailTop", PrimitiveKind.Box, new(0, top, 0), new(0.9f, 0.06f, 0.06f), "#7d8894", isStatic: true,
                    euler: broken ? new Vector3(0, 0, 10) : null);
                Part(t, "RailLow", PrimitiveKind.Box, new(0, 0.2f, 0), new(0.9f, 0.06f, 0.06f), "#7d8894", isStatic: true);
                for (int k = 0; k < 4; k++)
                {
                    // The four bars stand at -0.3, -0.1, 0.1 and 0.3, between the posts at -0.45
                    // and 0.45.
                    float x = -0.3f + k * 0.2f;
                    // Bars start at the low rail, 0.2 up, and end at the top rail: 1.1 - 0.2 gives
                    // 0.9 when whole, 0.65 when broken. The last broken bar is cut to 0.45 and
                    // stops short at 0.65.
                    float h = (broken && k == 3 ? 0.45f : top - 0.2f);
                    Part(t, "Bar" + k, PrimitiveKind.Box, new(x, 0.2f + h / 2, 0), new(0.04f, h, 0.04f), "#9aa5b1", isStatic: true);
                }
            }
            else
            {
                // The variant is read from the enum name, as are CORNER and LEFT below, so
                // renaming an enum member can change its look.
                bool broken = name.Contains("BROKEN");
                float h = broken ? 0.9f : 1.3f;
                Part(t, "Stone", PrimitiveKind.Box, new(0, h / 2, 0), new(1f, h, 1f), STONE_MORTAR[c], isStatic: true);
                // Dressed stones in a running bond on the faces the camera sees, the mortar showing between.
                int rows = broken ? 2 : 3;
                for (int r = 0; r < rows; r++)
                {
                    // Rows share the height above a 0.06 footing, less 0.05 each for mortar. A
                    // whole wall has h = 1.3 and 3 rows: a pitch of about 0.413, stones about
                    // 0.363 high, and rows starting at 0.06, 0.473 and 0.887.
                    float y = 0.06f + r * (h - 0.06f) / rows, rh = (h - 0.06f) / rows - 0.05f;
                    // Even rows hold two wide stones, odd rows one wide stone between two narrow
                    // ones, so the joints do not line up from row to row.
                    float[] xs = r % 2 == 0 ? [-0.25f, 0.25f] : [-0.4f, 0f, 0.4f];
                    // Widths pair with xs by index, so both arrays must keep the same length.
                    float[] ws = r % 2 == 0 ? [0.46f, 0.46f] : [0.18f, 0.46f, 0.18f];
                    // The remainder test scatters the STONE_TOP colour: it picks the right stone
                    // of row 0 and the left one of row 1, and none in row 2. Blocks are centred on
                    // the front face at z = -0.5, so half of their 0.05 depth stands out.
                    for (int k = 0; k < xs.Length; k++)
                        Part(t, "Block", PrimitiveKind.Box, new(xs[k], y + rh / 2, -0.5f), new(ws[k], rh, 0.05f), (r + k) % 3 == 1 ? STONE_TOP[c] : STONE[c], isStatic: true);
                }
                // Two coping slabs with a seam between, so a long wall's top is not one flat sheet.
                Part(t, "Cap", PrimitiveKind.Box, new(-0.26f, h + 0.06f, 0), new(0.5f, 0.12f, 1.04f), STONE_TOP[c], isStatic: true);
                // This slab starts at 0.01 where the other ends at -0.01, which leaves the seam.
                // Both rest on h, but this one is 0.01 lower, so their tops are not level.
                Part(t, "Cap", PrimitiveKind.Box, new(0.26f, h + 0.055f, 0.01f), new(0.5f, 0.11f, 1.02f), STONE_CAP2[c], isStatic: true);
                // A corner name without LEFT puts the pillar on the right.
                if (name.Contains("CORNER"))
                    Part(t, "Pillar", PrimitiveKind.Box, new(name.Contains("LEFT") ? -0.3f : 0.3f, h + 0.25f, 0.3f), new(0.4f, 0.4f, 0.4f), STONE_TOP[c], isStatic: true);
                if (broken)
                    Part(t, "Rubble", PrimitiveKind.Sphere, new(0.25f, 0.12f, -0.35f), new(0.35f, 0.25f, 0.3f), STONE[c], isStatic: true);
                SnowCap(t, c, new(0, h + 0.15f, 0), new(1.06f, 0.08f, 1.06f));
                // Farm walls carry a tuft of straw on their cap.
                if (c == FARMLAND && !broken)
                    Part(t, "Straw", PrimitiveKind.Box, new(0.2f, h + 0.17f, 0.1f), new(0.5f, 0.1f, 0.35f), "#e8c860", isStatic: true, euler: new Vector3(0, 25, 0));
            }
        }
        return o;
    }

    // ---- Water: solid and low, baked as water. ----

    private static SceneObject Water(ObstacleType type)
    {
        var o = new SceneObject(EnumNames.Name(type)) { Layer = L(SCR_Gameplay.LAYER_WATER) };
        // Spans -0.25 to 0.05 in height, so the solid box rises just above the surface drawn at
        // 0.02.
        Box(o, new Vector3(1, 0.3f, 1), new Vector3(0, -0.1f, 0), isStatic: true);
        bool bubbles = EnumNames.Name(type).Contains("BUBBLES");
        for (int c = 0; c < CHAPTERS; c++)
        {
            var look = Group(o.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            // The shimmer is set on the shared material, so it also shows on whatever else draws
            // with that same material.
            Part(look.Transform, "Water", PrimitiveKind.Plane, new(0, 0.02f, 0), new(1, 1, 1), WATER[c], isStatic: true)
                .SharedMaterial!.SetFloat(MaterialProps.Shimmer, 1);
            if (bubbles) Part(look.Transform, "Bubble", PrimitiveKind.Sphere, new(0.2f, 0.05f, 0.1f), new(0.15f, 0.06f, 0.15f), "#b9e3ff", isStatic: true);
        }
        return o;
    }

    // ---- Decorations: walkable, no collider. ----

    private static SceneObject Decoration(ObstacleType type)
    {
        var o = new SceneObject(EnumNames.Name(type)) { Layer = L(SCR_Gameplay.LAYER_DECORATION) };
        for (int c = 0; c < CHAPTERS; c++)
        {
            var look = Group(o.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            var t = look.Transform;
            switch (type)
            {
                // The guarded plant cases must stay above the plain one, which takes the chapters
                // they leave over.
                case ObstacleType.DECORATION_PLANT when c == FARMLAND:
                    // A pumpkin on the farm.
                    Part(t, "Pumpkin", PrimitiveKind.Sphere, new(0, 0.18f, 0), new(0.45f, 0.34f, 0.45f), "#e87a1e", isStatic: true);
                    Part(t, "Stem", PrimitiveKind.Cylinder, new(0, 0.38f, 0), new(0.06f, 0.1f, 0.06f), "#5a6a2a", isStatic: true);
                    break;
                case ObstacleType.DECORATION_PLANT when c == SNOW_TOWN:
                    // A small fir with snow on its tip.
                    Part(t, "Fir", PrimitiveKind.Cone, new(0, 0.35f, 0), new(0.45f, 0.7f, 0.45f), GRASS[c], isStatic: true);
                    Part(t, "Tip", PrimitiveKind.Cone, new(0, 0.62f, 0), new(0.22f, 0.2f, 0.22f), SNOW, isStatic: true);
                    break;
                case ObstacleType.DECORATION_PLANT:
                    Part(t, "Leaf1", PrimitiveKind.Cone, new(0, 0.25f, 0), new(0.35f, 0.5f, 0.35f), GRASS[c], isStatic: true);
                    Part(t, "Leaf2", PrimitiveKind.Cone, new(0.2f, 0.18f, 0.1f), new(0.25f, 0.35f, 0.25f), GRASS[c], isStatic: true);
                    break;
                case ObstacleType.DECORATION_SKULL:
                    Part(t, "Skull", PrimitiveKind.Sphere, new(0, 0.15f, 0), new(0.3f, 0.28f, 0.32f), "#ece4d4", isStatic: true);
                    break;
                // Build sends only the bones and the plant and skull types here, so this case gets
                // the two bones. The 90 degree pitch lays the capsule flat, and the yaw tells the
                // two apart.
                default:
                    Part(t, "Bone", PrimitiveKind.Capsule, new(0, 0.06f, 0), new(0.1f, 0.5f, 0.1f), "#e8dfcf", isStatic: true,
                        euler: new Vector3(90, type == ObstacleType.DECORATION_BONE ? 30 : -50, 0));
                    break;
            }
        }
        return o;
    }

    // ---- Wood walls and boxes: broken down by soldiers. ----

    public static readonly Template WOOD_BOX_DESTROY = new("PFB_WOOD_BOX_DESTROY", () => BreakingObject(true));
    /// <summary>
    /// The lambda delays the build. BreakController is initialised further down, and static fields
    /// are set in textual order, so building right here would give the animator a null controller.
    /// </summary>
    public static readonly Template WOOD_WALL_DESTROY = new("PFB_WOOD_WALL_DESTROY", () => BreakingObject(false));

    private static SceneObject WoodWall(bool box)
    {
        var o = new SceneObject(box ? "WOOD_BOX" : "WOOD_WALL") { Tag = Tags.WOOD_WALL, Layer = L(SCR_Gameplay.LAYER_WOOD_WALL) };
        Box(o, new Vector3(1, 1, 1), new Vector3(0, 0.5f, 0));
        // Matches the collider's footprint. The box above is not marked static, unlike a stone
        // wall's, because a wooden wall can disappear during battle; the obstacle component does
        // the blocking for navigation instead.
        o.AddComponent<NavObstacle>().Size = new Vector3(1, 1, 1);
        var wall = o.AddComponent<SCR_WoodWall>();
        wall.PFB_DESTROY_EFFECT = box ? WOOD_BOX_DESTROY : WOOD_WALL_DESTROY;
        // The chapter looks sit one level deeper than in Wall and Water, so a lookup by path has
        // to go through "Model".
        var model = Group(o.Transform, "Model");
        // One wood colour per chapter, indexed by c.
        string[] wood = ["#a0703c", "#b8864a", "#8a6a4a"];
        for (int c = 0; c < CHAPTERS; c++)
        {
            var look = Group(model.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            var t = look.Transform;
            if (box)
            {
                Part(t, "Crate", PrimitiveKind.Box, new(0, 0.45f, 0), new(0.9f, 0.9f, 0.9f), wood[c], skinned: true);
                Part(t, "Band", PrimitiveKind.Box, new(0, 0.45f, 0), new(0.94f, 0.14f, 0.94f), "#6b4423", skinned: true);
                // Centred at z = -0.46, just in front of the crate's face at -0.45, so the slanted
                // board is not buried in the crate.
                Part(t, "Cross", PrimitiveKind.Box, new(0, 0.45f, -0.46f), new(0.12f, 1.1f, 0.04f), "#6b4423", skinned: true, euler: new Vector3(0, 0, 45));
                SnowCap(t, c, new(0, 0.93f, 0), new(0.92f, 0.07f, 0.92f), skinned: true);
            }
            else
            {
                // Planks are centred at -0.375, -0.125, 0.125 and 0.375; at 0.22 wide they leave
                // gaps of 0.03 and nearly fill the tile.
                for (int i = 0; i < 4; i++)
                    Part(t, "Plank" + i, PrimitiveKind.Box, new(-0.375f + i * 0.25f, 0.55f, 0), new(0.22f, 1.1f, 0.2f), wood[c], skinned: true);
                Part(t, "Bar", PrimitiveKind.Box, new(0, 0.7f, -0.12f), new(1f, 0.12f, 0.06f), "#6b4423", skinned: true);
                SnowCap(t, c, new(0, 1.13f, 0), new(1.02f, 0.07f, 0.24f), skinned: true);
            }
        }
        // Hangs from the root rather than a chapter look, so one bar serves whichever chapter is
        // shown.
        HealthBar(o.Transform, 1.4f, 0.9f);
        return o;
    }

    /// <summary>The wall's breaking object: shakes its "Prop_Link" on "hit", tips and sinks it on "destroy".</summary>
    private static SceneObject BreakingObject(bool box)
    {
        var o = new SceneObject(box ? "WoodBoxBreak" : "WoodWallBreak");
        // The animator and BreakLook sit on this child, not on the root, because BreakLook ends
        // the effect by destroying its parent.
        var animated = Group(o.Transform, "Break");
        var animator = animated.AddComponent<Animator>();
        animator.Controller = BreakController;
        // Left empty here: only what is attached under it follows the shake and the tipping.
        // BreakLook finds it and "Debris" by name, as direct children.
        Group(animated.Transform, "Prop_Link");
        // Shown once the wall itself is gone: a few planks that tip and sink.
        var debris = Group(animated.Transform, "Debris");
        debris.SetActive(false);
        // Planks lie at x = -0.3, 0 and 0.3, turned by -20, 0 and 20 degrees, so they look
        // scattered.
        for (int i = 0; i < 3; i++)
            Part(debris.Transform, "Plank" + i, PrimitiveKind.Box, new(-0.3f + i * 0.3f, 0.12f, 0.1f * i), new(0.22f, 0.2f, box ? 0.8f : 1f), "#8a5a2b",
                euler: new Vector3(0, 20 * i - 20, 0));
        // Added last, so the children that its OnCreate looks up already exist.
        animated.AddComponent<BreakLook>();
        return o;
    }

    /// <summary>
    /// One controller serves both the box and the wall, so a change to it affects both.
    /// </summary>
    public static readonly AnimatorController BreakController = MakeBreakController();

    private static AnimatorController MakeBreakController()
    {
        var c = new AnimatorController("WoodBreak");
        c.AddTrigger("hit").AddTrigger("destroy");
        // BreakLook switches on these state names as plain strings, so a renamed state would drop
        // into its default pose.
        var idle = c.AddState("idle", 1f);
        var hit = c.AddState("hit", 0.25f, loop: false);
        var destroy = c.AddState("destroy", 0.6f, loop: false);
        // A new hit during the shake restarts it, since the state may transition to itself.
        c.AddAnyStateTransition(hit, canTransitionToSelf: true).WhenTrigger("hit");
        c.AddAnyStateTransition(destroy).WhenTrigger("destroy");
        // A hit plays to its end and returns to idle. The destroy state gets no such exit, because
        // BreakLook removes the object when it is over.
        hit.AddTransition(idle).WithExitTime(1f);
        c.EntryState = idle;
        c.Freeze();
        return c;
    }
}

/// <summary>Poses the breaking object's "Prop_Link" from its animator: a shake on a hit, a tip on destruction.</summary>
public sealed class BreakLook : Component
{
    private Animator? _animator;
    private Transform? _link;
    /// <summary>
    /// Optional, unlike the animator and link: without debris the tipping still plays.
    /// </summary>
    private Transform? _debris;

    protected override void OnCreate()
    {
        _animator = Object.GetComponent<Animator>();
        _link = Transform.Find("Prop_Link");
        _debris = Transform.Find("Debris");
    }

    /// <summary>
    /// The pose is computed afresh from the state's normalized time and never added to the last
    /// one, so frame rate does not change the motion and no error builds up.
    /// </summary>
    protected override void OnLateTick()
    {
        if (_animator == null || _link == null) return;
        float t = _animator.NormalizedTime;
        switch (_animator.CurrentState)
        {
            case "hit":
                // Two full swings that fade to nothing at t = 1. At t = 0.125 the sine is 1 and
                // the fade 0.875, which gives 7 degrees of yaw and 5.25 of roll.
                float k = MathF.Sin(t * MathF.PI * 4) * (1 - t);
                _link.LocalEulerAngles = new Vector3(0, k * 8f, k * 6f);
                // A squash that eases out: 1.08 wide and 0.92 high at t = 0, back to 1 at t = 1.
                _link.LocalScale = new Vector3(1 + 0.08f * (1 - t), 1 - 0.08f * (1 - t), 1 + 0.08f * (1 - t));
                break;
            case "destroy":
                // Clamped so that the tilt stops at 80 degrees and the debris at its lowest point,
                // even if the time runs past the end.
                float d = Math.Clamp(t, 0, 1);
                _link.LocalEulerAngles = new Vector3(d * 80f, 0, 0);
                // The height shrinks as it tips, 0.5 at the halfway point, and is held at 0.05 so
                // the scale never reaches zero.
                _link.LocalScale = new Vector3(1, MathF.Max(0.05f, 1 - d), 1);
                if (_debris != null)
                {
                    // Switched on by the first destroy frame; the test spares later frames the
                    // call.
                    if (!_debris.Object.ActiveSelf) _debris.Object.SetActive(true);
                    // The planks' tops start at 0.22, so sinking by 0.3 takes them below the
                    // ground by the end.
                    _debris.LocalPosition = new Vector3(0, -0.3f * d, 0);
                }
                // The parent is the breaking object's root, so the debris and link go with it.
                // Without a parent nothing is destroyed.
                if (_animator.TotalNormalizedTime >= 1f) Object.Parent?.Destroy();
                break;
            default:
                // Clears what the last sampled frame of a hit left behind, as that frame need not
                // fall exactly on t = 1.
                _link.LocalRotation = System.Numerics.Quaternion.Identity;
                _link.LocalScale = Vector3.One;
                break;
        }
    }
}
