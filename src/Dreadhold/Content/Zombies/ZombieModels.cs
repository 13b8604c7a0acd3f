/*
 * Builds the body of a zombie as a tree of scene objects and hands its moving parts to a
 * ZombieLook, which then poses them. Build makes the rig and picks a builder by the look's kind;
 * most kinds start from Humanoid and add their own pieces, while the flyer and the boomer are
 * assembled from scratch. Joint makes the bare pivots that the look turns, Part hangs coloured
 * primitives from them, and Glow lights a finished part. Besides the joints, builders write
 * settings such as lean, hover and GlowBase into the look, so Build has to run before the look is
 * posed.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Content.Zombies;

/// <summary>
/// Low-poly zombie models. Each is a rig of joints with primitive parts, facing +z, feet at 0;
/// every part is flagged skinned so the hit flash and the burn tint reach it.
/// </summary>
public static class ZombieModels
{
    /// <summary>
    /// These colours are shared between kinds, so a change spreads: Skin also covers the boomer's
    /// head and arms, and SkinDark colours the tanker's body, the boomer's legs and the jaw of each
    /// figure made by Humanoid.
    /// </summary>
    private static readonly Color Skin = new(0.47f, 0.64f, 0.36f);
    private static readonly Color SkinDark = new(0.33f, 0.48f, 0.28f);
    private static readonly Color Shirt = new(0.5f, 0.36f, 0.24f);
    private static readonly Color Pants = new(0.3f, 0.34f, 0.46f);
    private static readonly Color Eye = new(1f, 0.92f, 0.3f);

    /// <summary>
    /// Reads look.kind, so the caller sets the kind first. The rig is a child of the model rather
    /// than the model itself, because the look overwrites the rig's position, rotation and scale in
    /// each pose, while the model keeps its own scale. A kind without a case here gets an empty
    /// rig, and its other joints stay null.
    /// </summary>
    public static void Build(ZombieLook look, Transform model)
    {
        var rig = Joint(model, "Rig", Vector3.Zero);
        look.rig = rig;
        switch (look.kind)
        {
            case ZombieLookKind.Walker: Humanoid(look, rig, Skin, Shirt, Pants, 1f, 1f); break;
            case ZombieLookKind.Rusher: Rusher(look, rig); break;
            case ZombieLookKind.Tanker: Tanker(look, rig); break;
            case ZombieLookKind.Flyer: Flyer(look, rig); break;
            case ZombieLookKind.Spitter: Spitter(look, rig); break;
            case ZombieLookKind.Boomer: Boomer(look, rig); break;
            case ZombieLookKind.Summoner: Summoner(look, rig); break;
            case ZombieLookKind.Reincarnator: Reincarnator(look, rig, second: false); break;
            case ZombieLookKind.Reincarnator2nd: Reincarnator(look, rig, second: true); break;
        }
    }

    /// <summary>Legs, torso, head and outstretched arms; width and height scale the whole figure.</summary>
    private static void Humanoid(ZombieLook look, Transform rig, Color skin, Color top, Color bottom, float width, float height)
    {
        // Hip height equals leg length, which is what puts the feet at 0: at height 1.05 the leg
        // joint sits at 0.525 and the leg is 0.525 long.
        float hip = 0.5f * height;
        look.legL = Joint(rig, "LegL", new Vector3(-0.11f * width, hip, 0));
        look.legR = Joint(rig, "LegR", new Vector3(0.11f * width, hip, 0));
        // The mesh is centred half a leg below the joint, so its top end stays at the hip when the
        // joint turns. The arms below use the same arrangement.
        Part(look.legL, "ThighL", PrimitiveKind.Capsule, new Vector3(0, -hip / 2, 0), new Vector3(0.15f * width, hip, 0.15f * width), bottom);
        Part(look.legR, "ThighR", PrimitiveKind.Capsule, new Vector3(0, -hip / 2, 0), new Vector3(0.15f * width, hip, 0.15f * width), bottom);

        // The torso is a sibling of the legs, while head and arms are its children. Leaning or
        // rolling the torso therefore carries the upper body along and leaves the legs alone.
        look.torso = Joint(rig, "Torso", new Vector3(0, hip, 0));
        float chest = 0.5f * height;
        Part(look.torso, "Chest", PrimitiveKind.Box, new Vector3(0, chest / 2, 0), new Vector3(0.44f * width, chest, 0.26f * width), top);
        // A torn flap of shirt and a patch of bare skin break up the block.
        Part(look.torso, "Rip", PrimitiveKind.Box, new Vector3(0.08f * width, chest * 0.35f, 0.131f * width), new Vector3(0.14f * width, 0.12f * height, 0.01f), skin);

        look.head = Joint(look.torso, "Head", new Vector3(0, chest, 0));
        Part(look.head, "Skull", PrimitiveKind.Sphere, new Vector3(0, 0.16f * height, 0.02f), new Vector3(0.3f * width, 0.32f * height, 0.3f * width), skin);
        Part(look.head, "EyeL", PrimitiveKind.Sphere, new Vector3(-0.06f * width, 0.19f * height, 0.15f * width), new Vector3(0.06f), Eye);
        Part(look.head, "EyeR", PrimitiveKind.Sphere, new Vector3(0.06f * width, 0.19f * height, 0.15f * width), new Vector3(0.06f), Eye);
        Part(look.head, "Jaw", PrimitiveKind.Box, new Vector3(0, 0.05f * height, 0.1f * width), new Vector3(0.16f * width, 0.05f, 0.08f), SkinDark);

        // Arms are modelled hanging straight down from nine tenths of the chest height; the
        // forward reach comes from the pitch the look gives these joints. A rotation set on them
        // here would be overwritten by the first pose.
        float shoulder = chest * 0.9f;
        look.armL = Joint(look.torso, "ArmL", new Vector3(-0.27f * width, shoulder, 0));
        look.armR = Joint(look.torso, "ArmR", new Vector3(0.27f * width, shoulder, 0));
        float arm = 0.46f * height;
        Part(look.armL, "ArmMeshL", PrimitiveKind.Capsule, new Vector3(0, -arm / 2, 0), new Vector3(0.12f * width, arm, 0.12f * width), skin);
        Part(look.armR, "ArmMeshR", PrimitiveKind.Capsule, new Vector3(0, -arm / 2, 0), new Vector3(0.12f * width, arm, 0.12f * width), skin);
    }

    private static void Rusher(ZombieLook look, Transform rig)
    {
        // Lean and long-limbed, running hunched.
        Humanoid(look, rig, new Color(0.62f, 0.7f, 0.42f), new Color(0.72f, 0.18f, 0.16f), new Color(0.22f, 0.22f, 0.26f), 0.78f, 1.05f);
        // The pose uses lean as the torso's base pitch, in degrees, and adds the attack swing to
        // it, so the hunch lasts through each state.
        look.lean = 28f;
        // Extra pieces come after Humanoid because it creates the head, torso and arm joints they
        // hang from; called earlier, look.head would still be null.
        Part(look.head!, "Hair", PrimitiveKind.Cone, new Vector3(0, 0.33f, -0.04f), new Vector3(0.12f, 0.16f, 0.12f), new Color(0.15f, 0.12f, 0.1f), new Vector3(-30, 0, 0));
    }

    private static void Tanker(ZombieLook look, Transform rig)
    {
        // Broad and heavy: wide shoulders, armour plates, huge fists.
        var armour = new Color(0.5f, 0.5f, 0.56f);
        // Only Humanoid's own parts scale with width and height; the pieces added below use fixed
        // measures chosen to fit these factors. For example, the chest is 0.26 * 1.75 = 0.455
        // deep, so its front lies at about 0.23 and the plate at 0.24 straddles it. Changing a
        // factor means moving those pieces too.
        Humanoid(look, rig, SkinDark, new Color(0.36f, 0.3f, 0.26f), new Color(0.26f, 0.28f, 0.3f), 1.75f, 1.12f);
        Part(look.torso!, "Plate", PrimitiveKind.Box, new Vector3(0, 0.36f, 0.24f), new Vector3(0.62f, 0.36f, 0.06f), armour);
        Part(look.torso!, "PadL", PrimitiveKind.Sphere, new Vector3(-0.46f, 0.52f, 0), new Vector3(0.34f, 0.24f, 0.34f), armour);
        Part(look.torso!, "PadR", PrimitiveKind.Sphere, new Vector3(0.46f, 0.52f, 0), new Vector3(0.34f, 0.24f, 0.34f), armour);
        // The arm is 0.46 * 1.12, about 0.52 long, so a fist centred at 0.55 covers its end and
        // swings with it.
        Part(look.armL!, "FistL", PrimitiveKind.Sphere, new Vector3(0, -0.55f, 0), new Vector3(0.3f), SkinDark);
        Part(look.armR!, "FistR", PrimitiveKind.Sphere, new Vector3(0, -0.55f, 0), new Vector3(0.3f), SkinDark);
    }

    private static void Flyer(ZombieLook look, Transform rig)
    {
        // A small winged body hovering over the ground, legs dangling.
        look.hover = 0.7f;
        var skin = new Color(0.58f, 0.47f, 0.68f);
        var membrane = new Color(0.32f, 0.2f, 0.38f);
        look.torso = Joint(rig, "Torso", new Vector3(0, 0.25f, 0));
        Part(look.torso, "Body", PrimitiveKind.Capsule, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.45f, 0.26f), skin);
        look.head = Joint(look.torso, "Head", new Vector3(0, 0.45f, 0.02f));
        Part(look.head, "Skull", PrimitiveKind.Sphere, new Vector3(0, 0.1f, 0.03f), new Vector3(0.24f, 0.22f, 0.28f), skin);
        Part(look.head, "EyeL", PrimitiveKind.Sphere, new Vector3(-0.05f, 0.13f, 0.15f), new Vector3(0.05f), new Color(1f, 0.3f, 0.3f));
        Part(look.head, "EyeR", PrimitiveKind.Sphere, new Vector3(0.05f, 0.13f, 0.15f), new Vector3(0.05f), new Color(1f, 0.3f, 0.3f));
        Part(look.head, "EarL", PrimitiveKind.Cone, new Vector3(-0.09f, 0.24f, 0), new Vector3(0.06f, 0.14f, 0.06f), skin);
        Part(look.head, "EarR", PrimitiveKind.Cone, new Vector3(0.09f, 0.24f, 0), new Vector3(0.06f, 0.14f, 0.06f), skin);
        // Each wing pivots at the shoulder, and its membrane is centred 0.38 outwards so that it
        // sweeps instead of spinning in place. The pose rewrites the joint's rotation with
        // opposite signs left and right, so the resting tilt of 8 degrees belongs to the membrane
        // part.
        look.wingL = Joint(look.torso, "WingL", new Vector3(-0.12f, 0.32f, -0.06f));
        look.wingR = Joint(look.torso, "WingR", new Vector3(0.12f, 0.32f, -0.06f));
        Part(look.wingL, "MembraneL", PrimitiveKind.Box, new Vector3(-0.38f, 0, 0), new Vector3(0.7f, 0.03f, 0.4f), membrane, new Vector3(0, 0, -8));
        Part(look.wingR, "MembraneR", PrimitiveKind.Box, new Vector3(0.38f, 0, 0), new Vector3(0.7f, 0.03f, 0.4f), membrane, new Vector3(0, 0, 8));
        Part(look.wingL, "TipL", PrimitiveKind.Cone, new Vector3(-0.76f, 0, 0.05f), new Vector3(0.05f, 0.14f, 0.05f), membrane, new Vector3(0, 0, 90));
        Part(look.wingR, "TipR", PrimitiveKind.Cone, new Vector3(0.76f, 0, 0.05f), new Vector3(0.05f, 0.14f, 0.05f), membrane, new Vector3(0, 0, -90));
        look.armL = Joint(look.torso, "ArmL", new Vector3(-0.15f, 0.3f, 0.06f));
        look.armR = Joint(look.torso, "ArmR", new Vector3(0.15f, 0.3f, 0.06f));
        Part(look.armL, "ClawL", PrimitiveKind.Capsule, new Vector3(0, -0.16f, 0), new Vector3(0.07f, 0.32f, 0.07f), skin);
        Part(look.armR, "ClawR", PrimitiveKind.Capsule, new Vector3(0, -0.16f, 0), new Vector3(0.07f, 0.32f, 0.07f), skin);
        look.legL = Joint(rig, "LegL", new Vector3(-0.08f, 0.25f, 0));
        look.legR = Joint(rig, "LegR", new Vector3(0.08f, 0.25f, 0));
        Part(look.legL, "ShinL", PrimitiveKind.Capsule, new Vector3(0, -0.12f, 0), new Vector3(0.07f, 0.26f, 0.07f), membrane);
        Part(look.legR, "ShinR", PrimitiveKind.Capsule, new Vector3(0, -0.12f, 0), new Vector3(0.07f, 0.26f, 0.07f), membrane);
    }

    private static void Spitter(ZombieLook look, Transform rig)
    {
        // Hunched, with a swollen acid sac at the throat.
        Humanoid(look, rig, new Color(0.72f, 0.74f, 0.34f), new Color(0.35f, 0.42f, 0.22f), new Color(0.3f, 0.27f, 0.22f), 0.95f, 0.95f);
        // Tips the head forward with the torso, and with it the sac, which sits at the head joint,
        // level with the top of the chest.
        look.lean = 15f;
        // The sac is the kind's mark: big, acid green and lit from within, so it reads from any side.
        Glow(Part(look.head!, "Sac", PrimitiveKind.Sphere, new Vector3(0, 0.0f, 0.16f), new Vector3(0.36f, 0.32f, 0.3f), new Color(0.45f, 0.95f, 0.2f)), 0.3f);
        Glow(Part(look.torso!, "Bulge", PrimitiveKind.Sphere, new Vector3(0, 0.4f, -0.16f), new Vector3(0.4f, 0.42f, 0.3f), new Color(0.5f, 0.85f, 0.25f)), 0.2f);
    }

    private static void Boomer(ZombieLook look, Transform rig)
    {
        // Bloated and glowing: a huge round belly on stubby legs, a tiny head on top.
        var body = new Color(0.95f, 0.68f, 0.22f);
        var pus = new Color(0.7f, 1f, 0.3f);
        look.legL = Joint(rig, "LegL", new Vector3(-0.18f, 0.32f, 0));
        look.legR = Joint(rig, "LegR", new Vector3(0.18f, 0.32f, 0));
        Part(look.legL, "StubL", PrimitiveKind.Capsule, new Vector3(0, -0.16f, 0), new Vector3(0.18f, 0.34f, 0.18f), SkinDark);
        Part(look.legR, "StubR", PrimitiveKind.Capsule, new Vector3(0, -0.16f, 0), new Vector3(0.18f, 0.34f, 0.18f), SkinDark);
        look.torso = Joint(rig, "Torso", new Vector3(0, 0.3f, 0));
        Part(look.torso, "Belly", PrimitiveKind.Sphere, new Vector3(0, 0.38f, 0), new Vector3(0.9f, 0.82f, 0.86f), body);
        // Glowing pustules all round and a lit core: the one that will burst shows it from afar.
        Glow(Part(look.torso, "PustuleA", PrimitiveKind.Sphere, new Vector3(0.2f, 0.55f, 0.36f), new Vector3(0.16f), pus), 0.35f);
        Glow(Part(look.torso, "PustuleB", PrimitiveKind.Sphere, new Vector3(-0.26f, 0.3f, 0.33f), new Vector3(0.13f), pus), 0.35f);
        Glow(Part(look.torso, "PustuleC", PrimitiveKind.Sphere, new Vector3(0.32f, 0.22f, -0.25f), new Vector3(0.14f), pus), 0.35f);
        Glow(Part(look.torso, "PustuleD", PrimitiveKind.Sphere, new Vector3(-0.3f, 0.6f, -0.2f), new Vector3(0.14f), pus), 0.35f);
        Glow(Part(look.torso, "PustuleE", PrimitiveKind.Sphere, new Vector3(0.05f, 0.78f, -0.1f), new Vector3(0.12f), pus), 0.35f);
        // Only the core goes into look.glow, so it alone pulses; the pustules keep their size.
        look.glow = Glow(Part(look.torso, "Core", PrimitiveKind.Sphere, new Vector3(0, 0.36f, 0.4f), new Vector3(0.3f), new Color(1f, 1f, 0.55f)), 0.5f);
        // The pose replaces the core's scale with GlowBase times 0.85 to 1.15, about 0.22 to 0.30.
        // The 0.3 given to the part holds only until then, or in a still portrait, which leaves
        // the glow alone.
        look.GlowBase = 0.26f;
        // Parented to the model, beside the rig, so the swelling and sinking of the rig do not
        // reach the burst.
        var blast = new SceneObject("Blast", rig.Parent);
        blast.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var ps = ParticleBursts.Add(blast, 48, new(0.35f, 0.7f), new(2.5f, 5f), new(0.2f, 0.45f),
            new Color(1f, 0.75f, 0.25f), new Color(0.5f, 0.9f, 0.2f, 0f), at: 0.05f, duration: 0.1f);
        // The burst must wait: the look detaches it from the model and plays it once the boomer's
        // exploded flag is set.
        ps.PlayOnShown = false;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.Drag = 3f;
        ps.SizeOverLifeEnd = 1.8f;
        ps.Additive = true;
        ps.MaxParticles = 64;
        look.blast = ps;
        // The joint is 0.76 above the torso joint, just inside the top of the belly at 0.38 + 0.41
        // = 0.79, so no gap shows at the neck.
        look.head = Joint(look.torso, "Head", new Vector3(0, 0.76f, 0.05f));
        Part(look.head, "Skull", PrimitiveKind.Sphere, new Vector3(0, 0.08f, 0.02f), new Vector3(0.22f), Skin);
        Part(look.head, "EyeL", PrimitiveKind.Sphere, new Vector3(-0.05f, 0.1f, 0.11f), new Vector3(0.05f), Eye);
        Part(look.head, "EyeR", PrimitiveKind.Sphere, new Vector3(0.05f, 0.1f, 0.11f), new Vector3(0.05f), Eye);
        look.armL = Joint(look.torso, "ArmL", new Vector3(-0.44f, 0.5f, 0));
        look.armR = Joint(look.torso, "ArmR", new Vector3(0.44f, 0.5f, 0));
        Part(look.armL, "ArmMeshL", PrimitiveKind.Capsule, new Vector3(0, -0.14f, 0), new Vector3(0.12f, 0.3f, 0.12f), Skin);
        Part(look.armR, "ArmMeshR", PrimitiveKind.Capsule, new Vector3(0, -0.14f, 0), new Vector3(0.12f, 0.3f, 0.12f), Skin);
    }

    private static void Summoner(ZombieLook look, Transform rig)
    {
        // A robed caster with a hood and a staff topped by a green flame.
        var robe = new Color(0.27f, 0.16f, 0.36f);
        Humanoid(look, rig, new Color(0.55f, 0.62f, 0.5f), robe, robe, 1f, 1.05f);
        Part(look.torso!, "Skirt", PrimitiveKind.Cone, new Vector3(0, -0.18f, 0), new Vector3(0.56f, 0.62f, 0.42f), robe);
        Part(look.head!, "Hood", PrimitiveKind.Cone, new Vector3(0, 0.3f, -0.03f), new Vector3(0.36f, 0.32f, 0.36f), new Color(0.2f, 0.11f, 0.28f));
        // Hung from the right arm near its lower end, so the staff follows the arm's swing during
        // an attack.
        look.staff = Joint(look.armR!, "Staff", new Vector3(0, -0.46f, 0.04f));
        // Upright while the arm rests at its carrying angle (30 degrees forward).
        var up = new Vector3(0, MathF.Cos(30 * MathUtil.Deg2Rad), MathF.Sin(30 * MathUtil.Deg2Rad));
        // The shaft's 30 degree tilt cancels the -30 pitch the look gives a summoner's right arm,
        // so both angles must change together. Positions run along the same tilted direction: the
        // shaft reaches 0.2 + 0.65 = 0.85 and the orb is centred at 0.88, on its tip.
        Part(look.staff, "Shaft", PrimitiveKind.Cylinder, up * 0.2f, new Vector3(0.05f, 1.3f, 0.05f), new Color(0.42f, 0.28f, 0.16f), new Vector3(30, 0, 0));
        look.glow = Glow(Part(look.staff, "Orb", PrimitiveKind.Sphere, up * 0.88f, new Vector3(0.24f), new Color(0.45f, 1f, 0.45f)), 0.5f);
        look.GlowBase = 0.24f;
    }

    private static void Reincarnator(ZombieLook look, Transform rig, bool second)
    {
        // A skull-faced robed figure with a soul orb in its chest; risen, it is bigger, red and horned.
        var robe = second ? new Color(0.45f, 0.09f, 0.14f) : new Color(0.15f, 0.15f, 0.2f);
        var bone = new Color(0.9f, 0.88f, 0.78f);
        Humanoid(look, rig, second ? new Color(0.62f, 0.3f, 0.3f) : bone, robe, robe, second ? 1.25f : 0.95f, second ? 1.15f : 1.05f);
        Part(look.torso!, "Skirt", PrimitiveKind.Cone, new Vector3(0, -0.16f, 0), new Vector3(second ? 0.7f : 0.52f, 0.6f, 0.44f), robe);
        var soul = second ? new Color(1f, 0.35f, 0.25f) : new Color(0.75f, 0.35f, 1f);
        // The orb's depth follows the chest's front, which lies at about 0.12 for the first form
        // and 0.16 for the wider second one, so that it shows through the robe in both.
        look.glow = Glow(Part(look.torso!, "Soul", PrimitiveKind.Sphere, new Vector3(0, 0.34f, second ? 0.18f : 0.14f), new Vector3(0.2f), soul), 0.5f);
        look.GlowBase = 0.2f;
        // The mark over the head: a lit soul flame that says this one rises again (the risen one's burns red).
        Glow(Part(look.head!, "Mark", PrimitiveKind.Cone, new Vector3(0, second ? 0.62f : 0.56f, 0), new Vector3(0.16f, 0.26f, 0.16f), soul), 0.4f);
        // The core stays 0.1 below the cone's centre in both forms, so the two heights are changed
        // as a pair.
        Glow(Part(look.head!, "MarkCore", PrimitiveKind.Sphere, new Vector3(0, second ? 0.52f : 0.46f, 0), new Vector3(0.14f), soul), 0.4f);
        if (second)
        {
            Part(look.head!, "HornL", PrimitiveKind.Cone, new Vector3(-0.13f, 0.36f, 0), new Vector3(0.08f, 0.24f, 0.08f), bone, new Vector3(0, 0, 25));
            Part(look.head!, "HornR", PrimitiveKind.Cone, new Vector3(0.13f, 0.36f, 0), new Vector3(0.08f, 0.24f, 0.08f), bone, new Vector3(0, 0, -25));
        }
        else
        {
            Part(look.head!, "Hood", PrimitiveKind.Cone, new Vector3(0, 0.3f, -0.03f), new Vector3(0.34f, 0.3f, 0.34f), robe);
        }
    }

    private static Transform Joint(Transform parent, string name, Vector3 position)
    {
        // A joint has no mesh and keeps its default scale, so turning it moves its children
        // without stretching them. Scaled parts are given no children for the same reason.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    // Lit from within: the part stays bright in shade and under the dark edge.
    private static Transform Glow(Transform part, float amount)
    {
        // Expects a transform made by Part: a bare joint has no MeshRenderer and would fail here.
        // Writing to the shared material affects this one part only, because Part creates a
        // material per call. The part is returned so a caller can also store it as look.glow.
        part.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat(MaterialProps.Glow, amount);
        return part;
    }

    private static Transform Part(Transform parent, string name, PrimitiveKind mesh, Vector3 position, Vector3 scale, Color color, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // Without an angle the part keeps its default rotation; angles are in degrees.
        if (euler is { } e) o.Transform.LocalRotation = MathUtil.FromEuler(e);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A new material for each part, even where colours match, keeps a glow set on one from
        // lighting the others.
        r.SharedMaterial = new Material(color, name);
        r.Skinned = true;
        return o.Transform;
    }
}
