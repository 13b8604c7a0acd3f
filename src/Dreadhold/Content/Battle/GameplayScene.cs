using Dreadhold.Data;
using System.Numerics;
using Dreadhold.Content.Zombies;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Arsenal;
using Dreadhold.Content.Flow;
using Dreadhold.Content.Hand;
using Dreadhold.Content.MapObjects;
using Dreadhold.Content.Soldiers;
using Dreadhold.Entities;
using Dreadhold.Menu;
using Dreadhold.Services;

namespace Dreadhold.Content.Battle;

/// <summary>
/// Builds <c>SCN_Gameplay</c>: camera, ground grid, border, barrier with turrets, gate, zombie
/// turrets, navigation builder, the canvases and popups the battle shows and hides, the template
/// catalogue, and the battle controller with every reference set.
/// </summary>
public static class GameplayScene
{
    public const string NAME = SCR_SceneManager.SCN_GAMEPLAY;

    /// <summary>
    /// Pitch of the camera: low enough that the whole 16 x 32 map, barrier to gate, fits between the
    /// top panel and the hand at the 9:16 size, and units show more of their height.
    /// </summary>
    public const float CAMERA_PITCH = 45f;
    public const float CAMERA_DISTANCE = 30f;

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        // Before anything draws a random number: a replay starts the battle as recorded, and this one is recorded.
        Replay.BattleReplays.OnBattleBuilding(Engine.Current);
        // Built first, so a level that cannot be read stops the scene before anything else starts.
        new SceneObject("LevelCheck").AddComponent<SCR_LevelCheck>();
        StandingListeners.Wire();
        SCR_Gameplay.SetLayerMatrix(PhysicsWorld.Of(Engine.Current));

        var camera = MainCamera();
        _ = camera;

        var templatesObj = new SceneObject("Templates");
        var templates = templatesObj.AddComponent<SCR_Templates>();
        FillTemplates(templates);

        var map = new SceneObject("Map");
        var (grid, gridRenderer) = Ground(map.Transform);
        _ = grid;
        var border = Border(map.Transform);
        new SceneObject("WaterBanks", map.Transform).AddComponent<WaterBanks>();

        var barrierObj = MapTemplates.Barrier(map.Transform);
        var gateObj = MapTemplates.Gate(map.Transform);
        _ = gateObj;
        var zombieTurrets = new[]
        {
            MapTemplates.ZombieTurret(map.Transform, new Vector3(-5.5f, 0, 11), "ZombieTurretLeft").GetComponent<SCR_ZombieTurret>()!,
            MapTemplates.ZombieTurret(map.Transform, new Vector3(5.5f, 0, 11), "ZombieTurretRight").GetComponent<SCR_ZombieTurret>()!,
        };

        var navObj = new SceneObject("NavMesh");
        var nav = navObj.AddComponent<SCR_NavMeshBuilder>();

        // The canvases and popups the battle shows and hides; the result screens and the popup start hidden.
        var cvsGameplay = new SceneObject("CanvasGameplay");
        BattleScreens.TopPanel(cvsGameplay);
        var cvsSpawn = HandCanvas.Build().Object;
        var cvsVictory = new SceneObject("CanvasVictory");
        BattleScreens.Victory(cvsVictory);
        cvsVictory.SetActive(false);
        var cvsDefeat = new SceneObject("CanvasDefeat");
        BattleScreens.Defeat(cvsDefeat);
        cvsDefeat.SetActive(false);
        var pausePopup = new SceneObject("PausePopup");
        BattleScreens.PausePopup(pausePopup);
        pausePopup.SetActive(false);
        var gacha = Chest.ChestCanvas.Build(templates);
        var tutorial = TutorialCanvas.Build();

        var controllerObj = new SceneObject("Gameplay");
        var gameplay = controllerObj.AddComponent<SCR_Gameplay>();
        gameplay.PFB_TEMPLATES = templatesObj;
        gameplay.PFB_SPAWN_EFFECT = new Template("PFB_SPAWN_EFFECT", MapTemplates.SpawnEffect);
        gameplay.MAT_HIGHLIGHT_GREEN = Mat("#52b788", "HighlightGreen");
        gameplay.deployment.MAT_HIGHLIGHT_RED = DeploymentMarks.Material(true, false);
        gameplay.deployment.MAT_HIGHLIGHT = DeploymentMarks.Material(false, false);
        gameplay.deployment.MAT_HIGHLIGHT_CIRCLE = DeploymentMarks.Material(false, true);
        gameplay.deployment.MAT_HIGHLIGHT_RED_CIRCLE = DeploymentMarks.Material(true, true);
        gameplay.MAT_HIGHLIGHT_GREEN_BUILDING = Mat("#74c69d", "HighlightGreenBuilding");
        gameplay.MAT_HIGHLIGHT_RED_BUILDING = Mat("#ef476f", "HighlightRedBuilding");
        gameplay.barrier = barrierObj.GetComponent<SCR_Barrier>();
        gameplay.scrZombieTurrets = zombieTurrets;
        gameplay.gridBorder = border;
        gameplay.cvsGameplay = cvsGameplay;
        gameplay.cvsSpawn = cvsSpawn;
        gameplay.cvsVictory = cvsVictory;
        gameplay.cvsDefeat = cvsDefeat;
        gameplay.pausePopup = pausePopup;
        gameplay.scrCanvasGacha = gacha;
        gameplay.navMeshBuilder = nav;
        gameplay.gridRenderer = gridRenderer;
        gameplay.scrTutorial = tutorial;
        // What the battle keeps in view: the near edge of the map up to the top of the gate.
        gameplay.viewTop = BattleScreens.TOP_PANEL_DEPTH;
        gameplay.viewBottom = HandCanvas.PANEL_HEIGHT;
        gameplay.frameNear = new Vector3(0, 0, -SCR_Gameplay.MAP_HEIGHT / 2f);
        gameplay.frameFar = MapTemplates.GATE_POSITION + new Vector3(0, MapTemplates.GATE_HEIGHT, 0);

        TooltipCanvas.Build(Tooltips.ZombieTips.At);
        if (Replay.ReplayPlayer.Of(Engine.Current) != null) BattleScreens.ReplayBanner(new SceneObject("CanvasReplay"));
    }

    /// <summary>Orthographic, pitched, aimed so that the far edge of the map meets the top of the view.</summary>
    public static Camera MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        float pitch = CAMERA_PITCH * MathF.PI / 180f;
        float sin = MathF.Sin(pitch), cos = MathF.Cos(pitch);
        // With the 9:16 size of 16, the map's far edge sits at the top; the near rows leave room for the hand.
        float centreOffset = SCR_Gameplay.MAP_HEIGHT / 2f * sin - SCR_Gameplay.SIZE_9_16;
        float z0 = centreOffset / sin;
        var forward = new Vector3(0, -sin, cos);
        cam.Transform.Position = new Vector3(0, 0, z0) - forward * CAMERA_DISTANCE;
        cam.Transform.EulerAngles = new Vector3(CAMERA_PITCH, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = SCR_Gameplay.SIZE_9_16;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.BackgroundColor = Color.FromHex("#1b263b");
        cam.AddComponent<ChapterBackdrop>();
        return camera;
    }

    internal static (SceneObject grid, MeshRenderer renderer) Ground(Transform parent)
    {
        // The collider keeps unit scale; the drawn plane is scaled to the map.
        var grid = new SceneObject("Grid", parent) { Layer = L(SCR_Gameplay.LAYER_GRID) };
        Box(grid, new Vector3(SCR_Gameplay.MAP_WIDTH, 0.1f, SCR_Gameplay.MAP_HEIGHT), new Vector3(0, -0.05f, 0), isStatic: true);
        var plane = new SceneObject("GridPlane", grid.Transform) { Layer = L(SCR_Gameplay.LAYER_GRID) };
        plane.Transform.LocalScale = new Vector3(SCR_Gameplay.MAP_WIDTH, 1, SCR_Gameplay.MAP_HEIGHT);
        var r = plane.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Plane;
        r.IsStatic = true;
        var materials = new Material[3];
        for (int c = 0; c < 3; c++)
        {
            materials[c] = Mat(GROUND[c], "Grid" + c);
            materials[c].SetFloat(SCR_Gameplay.DEPLOYMENT_ZONE_PROPERTY, 0);
        }
        r.SharedMaterial = materials[0];
        plane.AddComponent<SCR_Grid>().gridMaterials = materials;
        return (grid, r);
    }

    internal static SceneObject Border(Transform parent)
    {
        var border = new SceneObject("GridBorder", parent);
        for (int c = 0; c < 3; c++)
        {
            var look = Group(border.Transform, "Chapter" + c);
            look.SetActive(c == 0);
            var t = look.Transform;
            float w = SCR_Gameplay.MAP_WIDTH, h = SCR_Gameplay.MAP_HEIGHT;
            Part(t, "Left", PrimitiveKind.Box, new(-w / 2 - 0.4f, 0.2f, 0), new(0.8f, 0.4f, h + 1.6f), BORDER[c], isStatic: true);
            Part(t, "Right", PrimitiveKind.Box, new(w / 2 + 0.4f, 0.2f, 0), new(0.8f, 0.4f, h + 1.6f), BORDER[c], isStatic: true);
            Part(t, "Far", PrimitiveKind.Box, new(0, 0.2f, h / 2 + 0.4f), new(w, 0.4f, 0.8f), BORDER[c], isStatic: true);
            Part(t, "Near", PrimitiveKind.Box, new(0, 0.2f, -h / 2 - 0.4f), new(w, 0.4f, 0.8f), BORDER[c], isStatic: true);
            EdgeProps(t, c, w, h);
            // Props along the sides: hay bales on the farm, snow and lamp posts in the town.
            for (int i = 0; i < 4; i++)
            {
                float z = -h / 2 + 5 + i * 7.5f;
                foreach (float side in new[] { -1f, 1f })
                {
                    var x = side * (w / 2 + 0.4f);
                    if (c == FARMLAND)
                        Part(t, "Hay", PrimitiveKind.Cylinder, new(x, 0.6f, z), new(0.6f, 0.45f, 0.6f), "#e8c860", isStatic: true, euler: new Vector3(0, 0, 90));
                    else if (c == SNOW_TOWN)
                    {
                        Part(t, "Lamp", PrimitiveKind.Cylinder, new(x, 0.9f, z), new(0.12f, 1.0f, 0.12f), "#2b3345", isStatic: true);
                        Part(t, "Light", PrimitiveKind.Sphere, new(x, 1.45f, z), new(0.3f, 0.3f, 0.3f), ACCENT[c], isStatic: true);
                    }
                }
            }
        }
        return border;
    }

    /// <summary>
    /// Bushes, stones and flowers along the side walls and behind the gate, so the map sits in a
    /// little landscape instead of on a bare frame. Placed by a fixed pattern: every battle of a
    /// chapter looks the same.
    /// </summary>
    private static void EdgeProps(Transform t, int c, float w, float h)
    {
        string bush = PROP[c], stone = STONE[c], flower = ACCENT[c];
        for (int i = 0; i < 9; i++)
        {
            float z = -h / 2 + 1.6f + i * 3.6f;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (w / 2 + 0.45f);
                float zz = z + side * 0.9f;
                switch ((i + (side > 0 ? 1 : 0)) % 3)
                {
                    case 0:
                        Part(t, "Bush", PrimitiveKind.Sphere, new(x, 0.55f, zz), new(0.75f, 0.6f, 0.75f), bush, isStatic: true);
                        Part(t, "Bush", PrimitiveKind.Sphere, new(x + side * 0.15f, 0.5f, zz + 0.45f), new(0.5f, 0.42f, 0.5f), bush, isStatic: true);
                        SnowCap(t, c, new(x, 0.84f, zz), new(0.45f, 0.06f, 0.45f));
                        break;
                    case 1:
                        Part(t, "Stone", PrimitiveKind.Sphere, new(x, 0.45f, zz), new(0.55f, 0.3f, 0.45f), stone, isStatic: true);
                        Part(t, "Stone", PrimitiveKind.Sphere, new(x - side * 0.1f, 0.42f, zz + 0.4f), new(0.3f, 0.2f, 0.28f), STONE_TOP[c], isStatic: true);
                        break;
                    default:
                        if (c == SNOW_TOWN) break;
                        for (int k = 0; k < 3; k++)
                            Part(t, "Flower", PrimitiveKind.Sphere, new(x + (k - 1) * 0.2f, 0.44f, zz + (k % 2) * 0.3f), new(0.14f), k == 1 ? "#ffffff" : flower, isStatic: true);
                        break;
                }
            }
        }
        // A hedge line behind the gate's wall.
        for (int i = 0; i < 7; i++)
        {
            float x = -w / 2 + 1.2f + i * 2.27f;
            if (MathF.Abs(x) < 2.2f) continue; // the gate stands there
            Part(t, "Hedge", PrimitiveKind.Sphere, new(x, 0.5f, h / 2 + 0.45f), new(0.9f, 0.55f, 0.6f), bush, isStatic: true);
        }
    }

    /// <summary>Every template of the battle's catalogue.</summary>
    public static void FillTemplates(SCR_Templates t)
    {
        t.PFB_SOUND_MANAGER = SoundManagerTemplate.Template;
        t.PFB_CANVAS_BALANCE = new Template("PFB_CANVAS_BALANCE", () => new SceneObject("CanvasBalance"));

        SoldierTemplates.Fill(t);

        t.PFB_ZOMBIE_WALKER = ZombieTemplates.PFB_ZOMBIE_WALKER();
        t.PFB_ZOMBIE_FLYER = ZombieTemplates.PFB_ZOMBIE_FLYER();
        t.PFB_ZOMBIE_RUSHER = ZombieTemplates.PFB_ZOMBIE_RUSHER();
        t.PFB_ZOMBIE_SPITTER = ZombieTemplates.PFB_ZOMBIE_SPITTER();
        t.PFB_ZOMBIE_TANKER = ZombieTemplates.PFB_ZOMBIE_TANKER();
        t.PFB_ZOMBIE_BOOMER = ZombieTemplates.PFB_ZOMBIE_BOOMER();
        t.PFB_ZOMBIE_SUMMONER = ZombieTemplates.PFB_ZOMBIE_SUMMONER();
        t.PFB_ZOMBIE_REINCARNATOR = ZombieTemplates.PFB_ZOMBIE_REINCARNATOR();
        t.PFB_ZOMBIE_REINCARNATOR_2ND = ZombieTemplates.PFB_ZOMBIE_REINCARNATOR_2ND();

        Arsenal.ArsenalTemplates.Fill(t);
        t.PFB_BIO_BARREL_EFFECT = new Template("PFB_BIO_BARREL_EFFECT", () => new SceneObject("BioBarrelEffect"));
        t.PFB_BONUS_MANA = new Template("PFB_BONUS_MANA", () => new SceneObject("BonusMana"));
        t.PFB_HIGHLIGHT = DeploymentMarks.Template(false);
        t.PFB_HIGHLIGHT_RED = DeploymentMarks.Template(true);

        t.PFB_DESTRUCTIBLE_SPAWN_POINT = new Template("PFB_DESTRUCTIBLE_SPAWN_POINT", MapTemplates.DestructibleSpawnPoint);
        t.PFB_INDESTRUCTIBLE_SPAWN_POINT = new Template("PFB_INDESTRUCTIBLE_SPAWN_POINT", MapTemplates.IndestructibleSpawnPoint);
        t.PFB_SPAWN_ZOMBIE = new Template("PFB_SPAWN_ZOMBIE", MapTemplates.Spawner);

        t.PFB_OBSTACLES = ObstacleTemplates.All();
        MapObjectTemplates.Fill(t);
        t.CARD_SPRITES = CardArt.CardSprites();
        t.RESOURCE_CARD_SPRITE = CardArt.CoinSprite();
        t.ZOMBIE_SPRITES = CardArt.ZombieSprites();
    }
}
