using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Content.Zombies;

/// <summary>
/// The zombie templates. Each zombie is a root with its kind, a navigation agent, an audio source
/// and a body trigger that reaches past the agent's radius (so melee touches walls, switches and
/// the gate); a "Model" child whose first child carries the animator, the event relay and the
/// look; an "AttackRange" sphere on the helper layer; and a health bar.
/// </summary>
public static class ZombieTemplates
{
    /// <summary>Layer numbers of the objects (the game's layer constants hold their bits).</summary>
    public static readonly int ZombieLayer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_ZOMBIE);

    /// <summary>Attack ranges and detectors: a layer no query mask contains.</summary>
    public static readonly int HelperLayer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_HELPER);

    /// <summary>Models are drawn a little larger than life so they read from the battle camera high above.</summary>
    public const float ModelScale = 1.3f;

    /// <summary>Height of the body sphere's centre: about the torso.</summary>
    public const float BodyCenterY = 0.4f;

    /// <summary>How one kind of zombie is built: its look, its record, its mover, body and bar sizes.</summary>
    private sealed record KindBuild(
        string Name,
        ZombieLookKind Look,
        Func<ZombieParameters?> Record,
        MoveType Move,
        float AgentRadius,
        float BodyRadius,
        float SpawnSeconds,
        float DieSeconds,
        float BarHeight,
        float BarWidth);

    public static Template PFB_ZOMBIE_WALKER() => Make<SCR_Walker>(new KindBuild("ZombieWalker", ZombieLookKind.Walker,
        () => Records?.walker, MoveType.GROUND, 0.25f, 0.42f, 1.0f, 1.0f, 1.45f, 0.7f));

    public static Template PFB_ZOMBIE_FLYER() => Make<SCR_Flyer>(new KindBuild("ZombieFlyer", ZombieLookKind.Flyer,
        () => Records?.flyer, MoveType.FLY, 0.25f, 0.42f, 1.0f, 1.0f, 1.9f, 0.6f));

    public static Template PFB_ZOMBIE_RUSHER() => Make<SCR_Rusher>(new KindBuild("ZombieRusher", ZombieLookKind.Rusher,
        () => Records?.rusher, MoveType.GROUND, 0.22f, 0.4f, 1.0f, 1.0f, 1.4f, 0.6f));

    public static Template PFB_ZOMBIE_TANKER() => Make<SCR_Tanker>(new KindBuild("ZombieTanker", ZombieLookKind.Tanker,
        () => Records?.tanker, MoveType.GROUND, 0.4f, 0.62f, 1.2f, 1.0f, 2.0f, 1.1f));

    public static Template PFB_ZOMBIE_BOOMER() => Make<SCR_Boomer>(new KindBuild("ZombieBoomer", ZombieLookKind.Boomer,
        () => Records?.boomer, MoveType.GROUND, 0.32f, 0.5f, 1.0f, 0.4f, 1.55f, 0.8f));

    public static Template PFB_ZOMBIE_SUMMONER() => Make<SCR_Summoner>(new KindBuild("ZombieSummoner", ZombieLookKind.Summoner,
        () => Records?.summoner, MoveType.GROUND, 0.28f, 0.45f, 1.2f, 1.0f, 1.75f, 0.8f));

    public static Template PFB_ZOMBIE_REINCARNATOR_2ND() => Make<SCR_Reincarnator2nd>(new KindBuild("ZombieReincarnator2nd", ZombieLookKind.Reincarnator2nd,
        () => Records?.reincarnator2nd, MoveType.GROUND, 0.32f, 0.5f, 1.5f, 1.0f, 1.85f, 0.9f));

    /// <summary>The spitter, with its own acid effect.</summary>
    public static Template PFB_ZOMBIE_SPITTER() => PFB_ZOMBIE_SPITTER(PFB_ACID());

    public static Template PFB_ZOMBIE_SPITTER(Template acid) => Make<SCR_Spitter>(new KindBuild("ZombieSpitter", ZombieLookKind.Spitter,
        () => Records?.spitter, MoveType.GROUND, 0.25f, 0.42f, 1.0f, 1.0f, 1.5f, 0.7f), s => s.PFB_ACID = acid);

    /// <summary>The reincarnator, with its own bullet template (pooled by template).</summary>
    public static Template PFB_ZOMBIE_REINCARNATOR() => PFB_ZOMBIE_REINCARNATOR(PFB_REINCARNATOR_BULLET());

    public static Template PFB_ZOMBIE_REINCARNATOR(Template bullet) => Make<SCR_Reincarnator>(new KindBuild("ZombieReincarnator", ZombieLookKind.Reincarnator,
        () => Records?.reincarnator, MoveType.GROUND, 0.28f, 0.45f, 1.0f, 1.0f, 1.75f, 0.8f), r => r.PFB_BULLET = bullet);

    /// <summary>The template of a kind (none for a walker group), each with its own effects.</summary>
    public static Template? ForType(ZombieType type) => type switch
    {
        ZombieType.WALKER => PFB_ZOMBIE_WALKER(),
        ZombieType.FLYER => PFB_ZOMBIE_FLYER(),
        ZombieType.RUSHER => PFB_ZOMBIE_RUSHER(),
        ZombieType.SPITTER => PFB_ZOMBIE_SPITTER(),
        ZombieType.TANKER => PFB_ZOMBIE_TANKER(),
        ZombieType.BOOMER => PFB_ZOMBIE_BOOMER(),
        ZombieType.SUMMONER => PFB_ZOMBIE_SUMMONER(),
        ZombieType.REINCARNATOR => PFB_ZOMBIE_REINCARNATOR(),
        ZombieType.REINCARNATOR_2ND => PFB_ZOMBIE_REINCARNATOR_2ND(),
        _ => null,
    };

    /// <summary>A kind's model alone, in a still pose, for portraits (a walker group shows a walker).</summary>
    public static SceneObject PortraitModel(ZombieType type)
    {
        var look = type switch
        {
            ZombieType.FLYER => ZombieLookKind.Flyer,
            ZombieType.RUSHER => ZombieLookKind.Rusher,
            ZombieType.SPITTER => ZombieLookKind.Spitter,
            ZombieType.TANKER => ZombieLookKind.Tanker,
            ZombieType.BOOMER => ZombieLookKind.Boomer,
            ZombieType.SUMMONER => ZombieLookKind.Summoner,
            ZombieType.REINCARNATOR => ZombieLookKind.Reincarnator,
            ZombieType.REINCARNATOR_2ND => ZombieLookKind.Reincarnator2nd,
            _ => ZombieLookKind.Walker,
        };
        var root = new SceneObject("Zombie_" + EnumNames.Name(type));
        var model = new SceneObject("Model", root.Transform);
        var l = model.AddComponent<ZombieLook>();
        l.kind = look;
        ZombieModels.Build(l, model.Transform);
        l.PoseStill();
        return root;
    }

    private static SCR_JsonZombies? Records => SCR_JsonManager.loaded ? SCR_JsonManager.jsonZombies : null;

    private static Template Make<T>(KindBuild build, Action<T>? configure = null) where T : SCR_Zombie, new()
    {
        // One controller per template, made at the first zombie, when the records are loaded.
        AnimatorController? controller = null;
        return new Template(build.Name, () =>
        {
            controller ??= ZombieAnimators.Create(build.Name, build.SpawnSeconds, 1f,
                ZombieAnimators.AttackSeconds(build.Record()), build.DieSeconds);
            var root = BuildRoot(build, controller, out var range, out var events);
            var zombie = root.AddComponent<T>();
            events.zombie = zombie;
            configure?.Invoke(zombie);
            if (zombie is SCR_Boomer boomer) range.AddComponent<SCR_BoomerAttackRange>().boomer = boomer;
            else range.AddComponent<SCR_ZombieAttackRange>().zombie = zombie;
            return root;
        }, MathUtil.FromEuler(0, 180, 0));
    }

    private static SceneObject BuildRoot(KindBuild build, AnimatorController controller, out SceneObject range, out SCR_ZombieEvents events)
    {
        var root = new SceneObject(build.Name) { Tag = Tags.ZOMBIE, Layer = ZombieLayer };

        var agent = root.AddComponent<NavAgent>();
        agent.Kind = build.Move == MoveType.FLY ? NavAgentKind.Flying : NavAgentKind.Ground;
        agent.Radius = build.AgentRadius;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 8f;
        agent.StoppingDistance = 0f;
        agent.Speed = build.Record()?.moveSpeed ?? 1f;

        var audio = root.AddComponent<AudioSource>();
        audio.Loop = true;

        var body = root.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = build.BodyRadius;
        body.Center = new Vector3(0, BodyCenterY, 0);

        var modelHolder = new SceneObject("Model", root.Transform);
        var model = new SceneObject(build.Name + "Model", modelHolder.Transform);
        model.Transform.LocalScale = new Vector3(ModelScale);
        var animator = model.AddComponent<Animator>();
        animator.Owner = root;
        animator.Controller = controller;
        events = model.AddComponent<SCR_ZombieEvents>();
        var look = model.AddComponent<ZombieLook>();
        look.kind = build.Look;
        look.animator = animator;
        ZombieModels.Build(look, model.Transform);

        range = new SceneObject("AttackRange", root.Transform) { Layer = HelperLayer };
        var sphere = range.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = build.Record()?.attackRange ?? 1f;
        sphere.Center = new Vector3(0, BodyCenterY, 0);

        AddHealthBar(root, build.BarHeight * ModelScale, build.BarWidth);
        // Wider than the body for the broad kinds; a hovering flyer's shadow is smaller and fainter.
        var shadow = Looks.BlobShadow(root.Transform, build.BodyRadius * (build.Look == ZombieLookKind.Flyer ? 0.8f : 1.05f));
        if (build.Look == ZombieLookKind.Flyer) shadow.Transform.LocalScale *= new Vector3(1, 1, 0.8f);
        return root;
    }

    private static readonly Sprite BarBack = Sprite.Solid("HealthBarBG", new Color(0.08f, 0.06f, 0.06f));
    private static readonly Sprite BarFill = Sprite.Solid("HealthBarFG", new Color(0.85f, 0.16f, 0.12f));

    /// <summary>A bar over the head: the frame, and the filled part shrinking from its left edge.</summary>
    public static void AddHealthBar(SceneObject root, float height, float width)
    {
        var bar = new SceneObject("HealthBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0, height, 0);
        var bg = new SceneObject("HealthBarBG", bar.Transform).AddComponent<SpriteRenderer>();
        bg.Sprite = BarBack;
        bg.Width = width;
        bg.Height = 0.16f;
        bg.SortingOrder = 10;
        var fgObject = new SceneObject("HealthBarFG", bar.Transform);
        fgObject.Transform.LocalPosition = new Vector3(-width / 2 + 0.02f, 0, -0.01f);
        var fg = fgObject.AddComponent<SpriteRenderer>();
        fg.Sprite = BarFill;
        fg.Pivot = new Vector2(0, 0.5f);
        fg.Width = width - 0.04f;
        fg.Height = 0.11f;
        fg.SortingOrder = 11;
    }

    // ---- Effects ----

    /// <summary>The spitter's acid: two spit streams that arc to the target and a splash with a flat mark.</summary>
    public static Template PFB_ACID() => new("Acid", () =>
    {
        var root = new SceneObject("Acid");
        var acid = root.AddComponent<SCR_Acid>();
        acid.acid1 = Spit(root, "Acid1", 0.09f, new Color(0.55f, 0.95f, 0.2f));
        acid.acid2 = Spit(root, "Acid2", 0.06f, new Color(0.8f, 1f, 0.35f));

        var impact = new SceneObject("Impact", root.Transform);
        // Bursts about when the spit comes down.
        var splash = ParticleBursts.Add(impact, 16, new(0.4f, 0.8f), new(0.5f, 1.6f), new(0.08f, 0.18f),
            new Color(0.5f, 0.95f, 0.2f), new Color(1, 1, 1, 0), at: 0.7f, duration: 0.8f);
        acid.impactEffect = splash;
        splash.PlayOnShown = false;
        splash.Shape = ParticleShape.Sphere;
        splash.ShapeRadius = 0.3f;
        splash.Gravity = 4f;
        splash.MaxParticles = 32;
        var mark = new SceneObject("Mark", impact.Transform);
        mark.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        mark.Transform.LocalScale = new Vector3(1.3f, 0.01f, 1.1f);
        var markRenderer = mark.AddComponent<MeshRenderer>();
        markRenderer.Mesh = PrimitiveKind.Cylinder;
        markRenderer.SharedMaterial = new Material(new Color(0.45f, 0.9f, 0.15f, 0.55f), "AcidMark") { RenderMode = RenderMode.Transparent, DepthWrite = false };
        markRenderer.Enabled = false;
        var watcher = impact.AddComponent<AcidMark>();
        watcher.splash = splash;
        watcher.mark = markRenderer;
        return root;
    });

    private static ParticleSystem Spit(SceneObject root, string name, float size, Color color)
    {
        // The acid object points its local +y at the target and +z up: the stream leaves up and forward.
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0, 0.9f);
        o.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1f, 0.9f), Vector3.UnitZ);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnShown = false;
        ps.Looping = false;
        ps.Duration = 0.25f;
        ps.EmissionRate = 48;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 6;
        ps.ShapeRadius = 0.04f;
        ps.StartSpeedMin = 1.15f;
        ps.StartSpeedMax = 1.25f;
        ps.StartLifetimeMin = 0.55f;
        ps.StartLifetimeMax = 0.65f;
        ps.StartSizeMin = size;
        ps.StartSizeMax = size * 1.4f;
        ps.Gravity = 14f;
        ps.StartColor = color;
        ps.SizeOverLifeEnd = 0.6f;
        ps.MaxParticles = 24;
        return ps;
    }

    /// <summary>The reincarnator's homing shot: a purple spark.</summary>
    public static Template PFB_REINCARNATOR_BULLET() => new("ReincarnatorBullet", () =>
    {
        var root = new SceneObject("ReincarnatorBullet");
        root.AddComponent<SCR_Bullet>();
        var core = new SceneObject("Core", root.Transform);
        core.Transform.LocalScale = new Vector3(0.18f);
        var r = core.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Sphere;
        r.SharedMaterial = new Material(new Color(0.85f, 0.45f, 1f), "ReincarnatorBullet");
        var trail = core.AddComponent<ParticleSystem>();
        trail.EmissionRate = 30;
        trail.Shape = ParticleShape.Sphere;
        trail.ShapeRadius = 0.05f;
        trail.StartSpeedMin = 0;
        trail.StartSpeedMax = 0.2f;
        trail.StartLifetimeMin = 0.2f;
        trail.StartLifetimeMax = 0.35f;
        trail.StartSizeMin = 0.06f;
        trail.StartSizeMax = 0.1f;
        trail.StartColor = new Color(0.7f, 0.3f, 1f);
        trail.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        trail.MaxParticles = 16;
        return root;
    });
}

/// <summary>The flat acid mark under a splash: shown when the splash plays, faded out after a moment.</summary>
public sealed class AcidMark : Component
{
    public const float SHOW_SECONDS = 1.2f;
    private const float Alpha = 0.55f;

    public ParticleSystem? splash;
    public MeshRenderer? mark;
    private float _time = SHOW_SECONDS;
    private long _seen;

    // The mark's own material is made with it, not the first time it shows.
    protected override void OnCreate()
    {
        if (mark != null) _ = mark.Material;
    }

    protected override void OnTick()
    {
        if (splash == null || mark == null) return;
        // The spit turns the whole effect towards its target; the splash and its mark stay level.
        Transform.Rotation = Quaternion.Identity;
        if (splash.TotalEmitted != _seen)
        {
            _seen = splash.TotalEmitted;
            _time = 0;
            mark.Enabled = true;
        }
        if (!mark.Enabled) return;
        _time += Time.DeltaTime;
        var m = mark.Material;
        m.Color = m.Color.WithAlpha(Alpha * (1 - MathUtil.Clamp01(_time / SHOW_SECONDS)));
        if (_time >= SHOW_SECONDS) mark.Enabled = false;
    }
}
