/*
 * Builds two demonstration scenes without any game data, one with a sample of each drawing feature
 * and one that adds a crowd to load the renderer. Register hands both builders to the engine; the
 * heavier one runs the plain builder first and then BuildCrowd. Build places its samples at fixed
 * world positions that suit its fixed camera, and finishes with the interface from ShowcaseUi. The
 * small helpers below create the meshes, ground labels and health bars, and BuildSoldier and
 * PaintBadge are passed to sprites as their painters. Moving the camera or a sample can therefore
 * make things overlap that are now apart.
 */
using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content;

/// <summary>
/// A scene of every kind of drawing, built from platform types only, and a heavier one for the
/// drawing budget (the showcase plus a crowd of models with their own materials and bars).
/// </summary>
public static class Showcase
{
    public const string SceneName = "SCN_Showcase";
    public const string BudgetSceneName = "SCN_ShowcaseBudget";
    /// <summary>
    /// 300 models of five parts make 1500 mesh renderers, and their bars add 600 sprite renderers.
    /// </summary>
    public const int CrowdModels = 300;

    /// <summary>A pure magenta marker is drawn here, unlit and on top, for the screenshot check.</summary>
    public static readonly Vector3 MarkerPoint = new(2.6f, 0.6f, 5.0f);

    /// <summary>
    /// Has to run before either scene is asked for by name.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, Build);
        engine.Scenes.Register(BudgetSceneName, s =>
        {
            // The crowd is added to the full showcase, so the budget scene costs at least as much
            // as the plain one.
            Build(s);
            BuildCrowd(CrowdModels);
        });
    }

    /// <summary>
    /// Needs at least seven colours: Build indexes it directly with its seven primitive kinds, and
    /// only BuildCrowd wraps around.
    /// </summary>
    private static readonly Color[] Palette =
    [
        Color.FromHex("#e4572e"), Color.FromHex("#f3a712"), Color.FromHex("#a8c686"), Color.FromHex("#29335c"),
        Color.FromHex("#669bbc"), Color.FromHex("#b56576"), Color.FromHex("#e9c46a"),
    ];

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 15.3f, -12.9f);
        // Pitched 50 degrees down from a height of 15.3, the view line meets the ground about 15.3
        // / tan 50 = 12.8 further on, close to the world's origin.
        cam.Transform.EulerAngles = new Vector3(50, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8.5f;
        camera.BackgroundColor = Color.FromHex("#2b3a4a");

        // Ground strip with a deployment zone 4.5 tiles deep from its near edge.
        var ground = Mesh("Ground", PrimitiveKind.Plane, new Vector3(0, 0, -1), Color.FromHex("#7fb069"), isStatic: true);
        ground.Transform.LocalScale = new Vector3(10, 1, 16);
        // The zone's depth is a material value, so the ground stays a single mesh.
        ground.SharedMaterial!.SetFloat(MaterialProps.ZoneDepth, 4.5f);

        // Every primitive, lit.
        var kinds = new[] { PrimitiveKind.Box, PrimitiveKind.Cylinder, PrimitiveKind.Sphere, PrimitiveKind.Capsule, PrimitiveKind.Cone, PrimitiveKind.Ring, PrimitiveKind.Plane };
        for (int i = 0; i < kinds.Length; i++)
        {
            // Spaced 1.3 apart from -3.9 to 3.9, which centres the seven on x = 0.
            var m = Mesh(kinds[i].ToString(), kinds[i], new Vector3(-3.9f + i * 1.3f, 0.6f, 3.2f), Palette[i]);
            if (kinds[i] is PrimitiveKind.Ring or PrimitiveKind.Plane)
            {
                // The flat kinds would float at 0.6, so they are dropped to just above the ground,
                // which keeps them from sharing its surface.
                m.Transform.Position = new Vector3(m.Transform.Position.X, 0.05f, 3.2f);
                m.Transform.LocalScale = new Vector3(1.1f, 1, 1.1f);
                // Tilted towards the camera so it does not read as another patch of ground.
                if (kinds[i] == PrimitiveKind.Plane) m.Transform.EulerAngles = new Vector3(-35, 0, 0);
            }
            // Uses the same x as the mesh, one unit nearer to the camera; change both formulas
            // together.
            Label(kinds[i].ToString().ToLowerInvariant(), new Vector3(-3.9f + i * 1.3f, 0.05f, 2.2f), 0.32f);
        }

        // One flashing (hit), one burning, one plain to compare.
        var hit = Mesh("Hit", PrimitiveKind.Sphere, new Vector3(-2.6f, 0.7f, 0.6f), Palette[3], skinned: true);
        hit.Transform.LocalScale = new Vector3(1.2f);
        // Mesh gives each object a new material, so this value does not reach the other spheres.
        hit.Material.SetFloat(MaterialProps.Hit, 1);
        Label("hit", new Vector3(-2.6f, 0.05f, -0.4f), 0.4f);
        var burn = Mesh("Burning", PrimitiveKind.Sphere, new Vector3(0, 0.7f, 0.6f), Palette[3], skinned: true);
        burn.Transform.LocalScale = new Vector3(1.2f);
        burn.Material.SetFloat(MaterialProps.Burning, 1);
        Label("burning", new Vector3(0, 0.05f, -0.4f), 0.4f);
        var plain = Mesh("Plain", PrimitiveKind.Sphere, new Vector3(2.6f, 0.7f, 0.6f), Palette[3], skinned: true);
        plain.Transform.LocalScale = new Vector3(1.2f);
        Label("plain", new Vector3(2.6f, 0.05f, -0.4f), 0.4f);

        // A beam 6 units long, turned to the right.
        var beam = Mesh("Beam", PrimitiveKind.Box, new Vector3(-4.2f, 0.4f, -2.9f), Color.FromHex("#5ce1e6"));
        // The z scale stays 1, as the length comes from the material value below and not from the
        // transform.
        beam.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        beam.Transform.EulerAngles = new Vector3(0, 70, 0);
        beam.Material.SetFloat(MaterialProps.BeamLength, 6);

        // A unit at half health with its bar.
        var unit = Mesh("Unit", PrimitiveKind.Capsule, new Vector3(-1.8f, 0.75f, -4.6f), Color.FromHex("#3d5a80"), skinned: true);
        unit.Transform.LocalScale = new Vector3(1.5f);
        // The height is in the unit's own space: at scale 1.5, 0.8 puts the bar 1.2 above the
        // unit's centre.
        HealthBar(unit.Object, 0.5f, 0.8f);

        // Particles rising from a barrel.
        var barrel = Mesh("Barrel", PrimitiveKind.Cylinder, new Vector3(2.6f, 0.4f, -2.6f), Color.FromHex("#59c135"));
        barrel.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var fx = new SceneObject("Sparks");
        fx.Transform.Position = new Vector3(2.6f, 0.9f, -2.6f);
        // Particles leave along the object's forward axis, and this turn points it straight up.
        fx.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        // At 40 a second and at most 1.2 seconds of life, no more than about 48 steady particles
        // are alive at once, besides the burst of 20 at the start.
        ps.EmissionRate = 40;
        ps.StartSpeedMin = 1.5f; ps.StartSpeedMax = 3f;
        ps.StartLifetimeMin = 0.6f; ps.StartLifetimeMax = 1.2f;
        ps.StartSizeMin = 0.2f; ps.StartSizeMax = 0.45f;
        ps.StartColor = Color.FromHex("#ffd166");
        // Ends fully transparent, so particles fade out instead of vanishing at the end of their
        // life.
        ps.ColorOverLifeEnd = Color.FromHex("#ef476f").WithAlpha(0);
        ps.SizeOverLifeEnd = 0.3f;
        ps.ConeAngle = 18;
        ps.Gravity = 1.5f;
        ps.Bursts.Add(new ParticleBurst(0, 20));

        // A path line across the zone.
        var path = new SceneObject("Path").AddComponent<LineRenderer>();
        // Kept at y = 0.08, a little above the ground, so the line is not lost in its surface.
        path.SetPositions([new(-4.2f, 0.08f, -7.5f), new(-2, 0.08f, -6.2f), new(0, 0.08f, -7.2f), new(2, 0.08f, -6), new(4.2f, 0.08f, -7)]);
        path.Width = 0.14f;
        path.StartColor = Color.FromHex("#ffe66d");
        path.EndColor = Color.FromHex("#ff6b6b");

        // 3D text with an outline.
        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0, 2.6f, 6.6f);
        var text = title.AddComponent<TextMesh>();
        text.Text = "DREADHOLD";
        text.Size = 1.5f;
        text.Bold = true;
        text.FaceCamera = true;
        text.FaceColor = Color.FromHex("#ffdd57");
        text.OutlineColor = Color.FromHex("#3b1f2b");
        text.OutlineWidth = 0.07f;

        // A portrait painted from a model tree, and a 2D-painted badge.
        var portrait = new SceneObject("Portrait");
        portrait.Transform.Position = new Vector3(2.9f, 1.9f, -5.4f);
        var pr = portrait.AddComponent<SpriteRenderer>();
        // The painter is given the method, not a finished model, so it builds the soldier itself
        // when it needs one.
        pr.Sprite = new Sprite("Portrait_Soldier", 256, 256, new ModelPainter(BuildSoldier) { Background = Color.FromHex("#f1faee") });
        pr.Width = pr.Height = 2.2f;
        pr.FaceCamera = true;
        var badge = new SceneObject("Badge");
        badge.Transform.Position = new Vector3(-3.3f, 1.9f, 5.6f);
        var br = badge.AddComponent<SpriteRenderer>();
        br.Sprite = new Sprite("Badge", 128, 128, PaintBadge);
        br.Width = br.Height = 1.4f;
        br.FaceCamera = true;

        // The marker for the screenshot check: unlit, pure magenta, over everything.
        var marker = new SceneObject("Marker");
        marker.Transform.Position = MarkerPoint;
        var mr = marker.AddComponent<SpriteRenderer>();
        mr.Color = Color.Magenta;
        mr.Width = mr.Height = 0.12f;
        mr.FaceCamera = true;
        // Depth is ignored and the order is far above the others here, so nothing in the 3D scene
        // should cover the point the check reads.
        mr.DepthTest = false;
        mr.SortingOrder = 1000;

        // The interface over it, in the bands the 3D part leaves free.
        ShowcaseUi.Build();
    }

    /// <summary>Unit-sized models of five primitives, each part with its own material instance, each with a bar.</summary>
    public static void BuildCrowd(int count)
    {
        // One parent for all models, so the crowd can be moved or removed as a whole. A count of
        // zero leaves just this empty object.
        var root = new SceneObject("Crowd");
        int cols = 15;
        for (int i = 0; i < count; i++)
        {
            // Fills rows of 15 from the near side: model 16 is in column 1 of row 1, at x = -3.86
            // and z = -6.8. With 300 models the grid has 20 rows and reaches x = 4.46 and z = 5.8.
            float x = -4.5f + (i % cols) * 0.64f, z = -7.5f + (i / cols) * 0.7f;
            var model = new SceneObject($"Model{i}", root.Transform);
            model.Transform.Position = new Vector3(x, 0, z);
            // Shrinks the parts and the bar together, since they are children placed in the
            // model's own space.
            model.Transform.LocalScale = new Vector3(0.45f);
            var tint = Palette[i % Palette.Length];
            Part(model, PrimitiveKind.Capsule, new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), tint);
            Part(model, PrimitiveKind.Sphere, new Vector3(0, 1.15f, 0), new Vector3(0.5f), Color.FromHex("#f2cc8f"));
            Part(model, PrimitiveKind.Cylinder, new Vector3(0, 1.38f, 0), new Vector3(0.55f, 0.12f, 0.55f), Color.FromHex("#3d405b"));
            Part(model, PrimitiveKind.Box, new Vector3(0.3f, 0.6f, 0.25f), new Vector3(0.12f, 0.12f, 0.6f), Color.FromHex("#555b6e"));
            Part(model, PrimitiveKind.Cone, new Vector3(-0.3f, 0.35f, 0), new Vector3(0.25f, 0.4f, 0.25f), tint);
            // Spreads health from 0.25 to just under 1 without randomness, so each run draws the
            // same picture. Model 1 gets 0.25 + 0.75 * 0.37 = 0.5275. As 37 and 100 share no
            // factor, the values repeat only after 100 models.
            HealthBar(model, 0.25f + 0.75f * ((i * 37) % 100) / 100f, 1.75f);
        }
    }

    /// <summary>
    /// Adds one primitive under a model; position and scale are relative to the model, unlike in
    /// Mesh, which places a root object in the world.
    /// </summary>
    private static void Part(SceneObject model, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color)
    {
        var o = new SceneObject(kind.ToString(), model.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Skinned = true;
        // A new material for each part, even where colours are equal, so parts cannot be drawn
        // together merely because they share one. That is the load this scene is for.
        r.Material = new Material(color, kind.ToString());
    }

    /// <summary>
    /// Makes a root object with one primitive and returns the renderer, through which callers go on
    /// to set scale, rotation and material values.
    /// </summary>
    private static MeshRenderer Mesh(string name, PrimitiveKind kind, Vector3 at, Color color, bool isStatic = false, bool skinned = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.IsStatic = isStatic;
        r.Skinned = skinned;
        // Never shared between two calls, which is what lets callers change one object's values
        // alone.
        r.SharedMaterial = new Material(color, name);
        return r;
    }

    private static void Label(string text, Vector3 at, float size)
    {
        var o = new SceneObject("Label " + text);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(90, 0, 0); // lying on the ground, readable from the camera
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Size = size;
        t.FaceColor = Color.White;
        t.OutlineColor = Color.FromHex("#1d3557");
    }

    /// <summary>A bar over a model: a dark back and a green fill that keeps its left edge, drawn over the back.</summary>
    public static void HealthBar(SceneObject over, float fraction, float height)
    {
        var bar = new SceneObject("HealthBar", over.Transform);
        // A child of the model, so the bar moves with it, and the height is scaled by the model
        // too.
        bar.Transform.LocalPosition = new Vector3(0, height, 0);
        var back = bar.AddComponent<SpriteRenderer>();
        back.Color = Color.FromHex("#1b1b1e");
        back.Width = 1.1f; back.Height = 0.18f;
        back.FaceCamera = true;
        // Added after the back, on the same object and with the same centre. Being 0.1 narrower
        // and 0.08 lower, it leaves a dark edge all round.
        var fill = bar.AddComponent<SpriteRenderer>();
        fill.Color = Color.FromHex("#70e000");
        fill.Width = 1.0f; fill.Height = 0.1f;
        // Passed on unchanged, so callers give a share between 0 and 1. The width stays 1.0 and
        // only the filled part changes.
        fill.FillAmount = fraction;
        fill.FaceCamera = true;
    }

    /// <summary>
    /// Returns the root of a small tree whose parts are all placed relative to it; the portrait's
    /// painter calls this to get its model.
    /// </summary>
    private static SceneObject BuildSoldier()
    {
        var root = new SceneObject("Soldier");
        // Adds one part to the soldier; leaving the rotation out keeps the part upright.
        void P(PrimitiveKind k, Vector3 at, Vector3 s, string hex, Vector3? euler = null)
        {
            var o = new SceneObject(k.ToString(), root.Transform);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = s;
            if (euler is { } e) o.Transform.LocalEulerAngles = e;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = k;
            r.SharedMaterial = new Material(Color.FromHex(hex));
        }
        P(PrimitiveKind.Capsule, new(0, 0.55f, 0), new(1.1f), "#2a9d8f");
        P(PrimitiveKind.Sphere, new(0, 1.3f, 0), new(0.55f), "#f4d6b0");
        P(PrimitiveKind.Sphere, new(0, 1.42f, 0), new(0.62f, 0.4f, 0.62f), "#264653");
        P(PrimitiveKind.Box, new(0.32f, 0.7f, 0.35f), new(0.14f, 0.14f, 0.8f), "#3a3a3a");
        P(PrimitiveKind.Cylinder, new(0, 0.02f, 0), new(0.9f, 0.04f, 0.9f), "#8d99ae");
        return root;
    }

    /// <summary>
    /// Expects the 128 by 128 canvas its sprite is made with: some shapes follow the painter's
    /// size, but the line, the triangle and the text use fixed pixels.
    /// </summary>
    private static void PaintBadge(IPainter2D p)
    {
        p.RoundedRect(4, 4, p.Width - 8, p.Height - 8, 22, Color.FromHex("#1d3557"));
        p.Ring(p.Width / 2f, p.Height / 2f, 34, 46, 90, 360, Color.FromHex("#ffb703"));
        // Its radius of 26 leaves an 8-pixel gap to the ring, whose inner radius is 34.
        p.Circle(p.Width / 2f, p.Height / 2f, 26, Color.FromHex("#e63946"));
        p.Line(34, 34, 94, 94, 6, Color.White);
        p.Polygon([new(64, 112), new(72, 98), new(56, 98)], Color.FromHex("#a8dadc"));
        p.Text("Lv 3", 44, 8, 22, Color.White, bold: true);
    }
}
