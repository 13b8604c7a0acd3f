using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Content.Soldiers;
using Dreadhold.Content.Zombies;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Battle;

/// <summary>
/// A developer's contact sheet: every soldier and zombie kind on the battle ground, seen through
/// the battle camera at battle zoom, each with its name, and a small fight at the bottom to judge
/// them in a crowd. The battle models are used as they are, with their rules switched off.
/// </summary>
public static class UnitSheet
{
    public const string NAME = "UnitSheet";

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    private static readonly (string name, Func<Template?> template, int swatLook)[] Soldiers =
    [
        ("Brawler", () => SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, -1),
        ("SWAT", () => SoldierTemplates.PFB_SOLDIER_SWAT, 0),
        ("SWAT 2", () => SoldierTemplates.PFB_SOLDIER_SWAT, 1),
        ("SWAT 3", () => SoldierTemplates.PFB_SOLDIER_SWAT, 2),
        ("Tank", () => SoldierTemplates.PFB_SOLDIER_SIEGE_TANK, -1),
        ("Sniper", () => SoldierTemplates.PFB_SOLDIER_SNIPER, -1),
        ("Flamer", () => SoldierTemplates.PFB_SOLDIER_FLAME_THROWER, -1),
        ("Tesla", () => SoldierTemplates.PFB_SOLDIER_TESLA_COIL, -1),
        ("Drone", () => SoldierTemplates.PFB_SOLDIER_DRONE, -1),
    ];

    private static readonly (string name, ZombieType type)[] Zombies =
    [
        ("Walker", ZombieType.WALKER), ("Rusher", ZombieType.RUSHER), ("Tanker", ZombieType.TANKER),
        ("Flyer", ZombieType.FLYER), ("Spitter", ZombieType.SPITTER), ("Boomer", ZombieType.BOOMER),
        ("Summoner", ZombieType.SUMMONER), ("Reincarn.", ZombieType.REINCARNATOR), ("Risen", ZombieType.REINCARNATOR_2ND),
    ];

    public static void Build(Scene scene)
    {
        var camera = GameplayScene.MainCamera();
        var facing = camera.Transform.Rotation;
        float ratio = Screen.Width / (float)Math.Max(1, Screen.Height);
        camera.OrthographicSize = SCR_Gameplay.GetCameraSizeFromScreenRatio(ratio);
        var map = new SceneObject("Map");
        GameplayScene.Ground(map.Transform);
        // The battle controller shows the chapter's border; here nobody else does.
        SCR_Grid.ApplyChapterLook(GameplayScene.Border(map.Transform).Transform, SCR_Gameplay.GetChapterIndex(), false);
        var director = new SceneObject("Sheet").AddComponent<Director>();

        // Five a row, soldiers first, as they stand in battle (soldiers facing the zombies' edge).
        for (int i = 0; i < Soldiers.Length; i++)
        {
            var (name, template, swat) = Soldiers[i];
            var at = Cell(i);
            var o = Place(template(), at, 20f, director, soldier: true, swat, facing);
            if (o != null) Label(name, at);
        }
        for (int i = 0; i < Zombies.Length; i++)
        {
            var (name, type) = Zombies[i];
            var at = Cell(Soldiers.Length + 1 + i);
            if (Place(ZombieTemplates.ForType(type), at, 200f, director, soldier: false, -1, facing) != null) Label(name, at);
        }
        // The crowd: two ragged lines meeting.
        static float Jitter(int i, int k) => (i * 37 + k * 53) % 10 / 10f;
        for (int i = 0; i < 14; i++)
        {
            float x = -6.5f + i;
            var s = Soldiers[i % Soldiers.Length];
            Place(s.template(), new Vector3(x + Jitter(i, 0) * 0.4f, 0, -12.6f + Jitter(i, 1) * 0.6f), 0, director, true, s.swatLook, facing, fight: true);
            var z = Zombies[(i * 4) % Zombies.Length];
            Place(ZombieTemplates.ForType(z.type), new Vector3(x + Jitter(i, 2) * 0.4f, 0, -11.2f + Jitter(i, 3) * 0.6f), 180, director, false, -1, facing, fight: true);
        }
    }

    private static Vector3 Cell(int i) => new(-6.4f + i % 5 * 3.2f, 0, 12.5f - i / 5 * 4.8f);

    private static SceneObject? Place(Template? template, Vector3 at, float yaw, Director director, bool soldier, int swatLook, Quaternion facing, bool fight = false)
    {
        if (template == null) return null;
        var o = template.Instantiate(at, MathUtil.FromEuler(0, yaw, 0));
        // Only the looks run: rules, movers, bodies, sounds and bars stay off.
        foreach (var c in o.GetComponentsInChildren<Component>(true))
            if (c is SCR_AliveObject or NavAgent or Collider or AudioSource || c.GetType().Namespace?.StartsWith("Dreadhold.Entities", StringComparison.Ordinal) == true)
                c.Enabled = false;
        // Bars show only on the hurt: the crowd's, at a part of their width.
        var bar = o.Transform.Find("HealthBar");
        bar?.Object.SetActive(fight);
        // Facing the camera as in battle (their rules, which turn them, are off).
        if (bar != null) bar.Rotation = facing;
        if (fight && bar?.Find("HealthBarFG")?.Object.GetComponent<SpriteRenderer>() is { } fill) fill.Width *= 0.3f + 0.6f * ((at.X + 8) * 0.37f % 1f);
        var animator = o.Transform.Find("Model") is { ChildCount: > 0 } model ? model.GetChild(0).Object.GetComponent<Animator>() : null;
        if (animator != null)
        {
            if (soldier && swatLook >= 0) animator.Controller = SoldierTemplates.SwatLooks[swatLook];
            director.Add(animator, soldier, fight);
        }
        return o;
    }

    private static void Label(string text, Vector3 at)
    {
        var o = new SceneObject("Label");
        o.Transform.Position = at + new Vector3(0, 0.6f, -1.1f);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Size = 0.42f;
        t.Bold = true;
        t.FaceCamera = true;
        t.OutlineWidth = 0.1f;
        t.FaceColor = Color.White;
        t.OutlineColor = Color.FromHex("#1b263b");
    }

    /// <summary>Once the spawn animations are over: soldiers stand, zombies walk, the crowd fights.</summary>
    public sealed class Director : Component
    {
        private readonly List<(Animator a, bool soldier, bool fight)> _units = new();
        private float _time;

        public void Add(Animator a, bool soldier, bool fight) => _units.Add((a, soldier, fight));

        protected override void OnTick()
        {
            float before = _time;
            _time += Time.DeltaTime;
            foreach (var (a, soldier, fight) in _units)
            {
                if (!a.Exists()) continue;
                if (fight && _time > 1.6f) a.SetTrigger(SCR_Unit.TRIGGER_ATTACK);
                else if (before < 1.6f && _time >= 1.6f) a.SetTrigger(soldier ? SCR_Soldier.TRIGGER_IDLE : SCR_Unit.TRIGGER_MOVE);
            }
        }
    }
}
