using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Events;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>
/// Runs one battle in the gameplay scene: loads the level, keeps the lists of what is alive on the
/// map, runs the endless timers and decides victory and defeat.
/// </summary>
public partial class SCR_Gameplay : Component
{
    public static SCR_Gameplay? instance;
    public static SCR_Templates? templates;
    public static Vector3 spawnEffectOffset = new(0, 0.01f, 0);

    public const float RATIO_90_195 = 0.46153846f;
    public const float RATIO_9_16 = 0.5625f;
    public const float SIZE_90_195 = 19f;
    public const float SIZE_9_16 = 16f;
    public const float OFFSET_90_195 = 60f;
    public const float OFFSET_9_16 = 0f;
    public const int NUMBER_LEVELS = 30;

    // ---- Scene references ----
    public SceneObject? PFB_TEMPLATES;
    public Template? PFB_SPAWN_EFFECT;
    public Material? MAT_HIGHLIGHT_GREEN, MAT_HIGHLIGHT_GREEN_BUILDING, MAT_HIGHLIGHT_RED_BUILDING;
    public SCR_Barrier? barrier;
    public SCR_ZombieTurret[] scrZombieTurrets = Array.Empty<SCR_ZombieTurret>();
    public SceneObject? gridBorder;
    public SceneObject? cvsGameplay, cvsSpawn, cvsVictory, cvsDefeat, pausePopup;
    public SCR_CanvasGacha? scrCanvasGacha;
    public SCR_NavMeshBuilder? navMeshBuilder;
    public MeshRenderer? gridRenderer;
    public SCR_GameplayTutorial? scrTutorial;

    // ---- Battle state ----
    public SceneObject? gate;
    public GameState state = GameState.PLAY;
    // Room for a crowded battle's units, so the spawns that fill it grow neither list mid-fight.
    public readonly List<SceneObject> soldiers = new(UNIT_ROOM);
    public readonly List<SceneObject> zombies = new(2 * UNIT_ROOM);
    private const int UNIT_ROOM = 256;
    public readonly List<SceneObject> meats = new();
    public readonly List<SceneObject> destructibleSpawnPoints = new();
    public readonly List<SceneObject> woodWalls = new();
    public readonly List<SceneObject> workingObstacles = new();
    public readonly List<SceneObject> buildings = new();

    public Action? ON_WAVE_CHANGED;
    public Action? ON_PAUSED;
    public Action? ON_RESUME;

    // Units whose sound holds still while paused. A list, not ON_PAUSED: a delegate copies its whole
    // invocation list on every add and remove, kilobytes for each unit spawned into a crowd.
    internal readonly List<SCR_Unit> pauseListeners = new();

    public void RaisePaused()
    {
        ActionExt.Raise(ON_PAUSED);
        for (int i = 0; i < pauseListeners.Count; i++) pauseListeners[i].OnPaused();
    }

    public void RaiseResumed()
    {
        ActionExt.Raise(ON_RESUME);
        for (int i = 0; i < pauseListeners.Count; i++) pauseListeners[i].OnResume();
    }

    public int currentWave;
    public float zombieWavesTime, upgradeZombiesTime, upgradeCardsTime;
    public int zombiesKilled;

    // ---- Deployment ----
    public SCR_CanvasSpawn? scrCanvasSpawn;
    public SceneObject? balanceCanvas;
    public bool showingDeploymentZone;
    public float deploymentZoneTime;
    public int nextDeploymentZoneIndex;
    public float spawnZoneHeight;

    private static readonly bool battleStaticsRegistered = RegisterBattleStatics();

    private static bool RegisterBattleStatics()
    {
        StaticResets.Register("Dreadhold.Battle.SCR_Gameplay (battle)", () =>
        {
            instance = null;
            templates = null;
            spawnEffectOffset = new Vector3(0, 0.01f, 0);
        });
        return true;
    }

    /// <summary>True while a battle is running in <see cref="GameState.PLAY"/>.</summary>
    public static bool IsPlaying => instance != null && instance.Exists() && instance.state == GameState.PLAY;

    // ---- Screen ratio ----

    public static float GetCameraSizeFromScreenRatio(float ratio) =>
        SIZE_90_195 + (SIZE_9_16 - SIZE_90_195) * RatioT(ratio);

    public float GetCanvasSpawnOffsetFromScreenRatio(float ratio) =>
        OFFSET_90_195 + (OFFSET_9_16 - OFFSET_90_195) * RatioT(ratio);

    private static float RatioT(float ratio)
    {
        if (ratio < RATIO_90_195) return 0;
        if (ratio >= RATIO_9_16) return 1;
        return Math.Clamp((ratio - RATIO_90_195) / (RATIO_9_16 - RATIO_90_195), 0, 1);
    }

    // ---- Chapters ----

    public static int GetChapterIndex() => GetChapterIndexFromLevel(levelToLoad);

    public static int GetChapterIndexFromLevel(int level) =>
        level <= LEVEL_ENDLESS ? (level - 1) / 10 : (level - LEVEL_ENDLESS) / 10;

    // ---- Lists ----

    public void AddSoldier(SceneObject soldier) => soldiers.Add(soldier);
    public void RemoveSoldier(SceneObject soldier) => soldiers.Remove(soldier);

    public void AddZombie(SceneObject zombie) => zombies.Add(zombie);

    /// <summary>A zombie starts dying: off the list, and one more kill.</summary>
    public void RemoveZombie(SceneObject zombie)
    {
        zombies.Remove(zombie);
        zombiesKilled++;
    }

    public void AddMeat(SceneObject meat) => meats.Add(meat);
    public void RemoveMeat(SceneObject meat) => meats.Remove(meat);

    public void AddBuilding(SceneObject building) => buildings.Add(building);
    public void RemoveBuilding(SceneObject building) => buildings.Remove(building);

    public void AddDestructibleSpawnPoint(SceneObject point)
    {
        if (!destructibleSpawnPoints.Contains(point)) destructibleSpawnPoints.Add(point);
    }

    public void RemoveSpawnPoint(SceneObject point)
    {
        destructibleSpawnPoints.Remove(point);
        GameEvents.Announce(GameEventKind.SPAWN_POINT_DESTROYED, level: levelToLoad, count: destructibleSpawnPoints.Count);
    }

    public void AddWoodWall(SceneObject wall) => woodWalls.Add(wall);

    public void RemoveWoodWall(SceneObject wall)
    {
        woodWalls.Remove(wall);
        GameEvents.Announce(GameEventKind.WOOD_WALL_DESTROYED, level: levelToLoad, count: woodWalls.Count);
    }

    public void AddWorkingObstacle(SceneObject obstacle)
    {
        if (!workingObstacles.Contains(obstacle)) workingObstacles.Add(obstacle);
    }

    public void RemoveWorkingObstacle(SceneObject obstacle) => workingObstacles.Remove(obstacle);

    /// <summary>The walkable map changed: every unit on the lists asks for its path again.</summary>
    public void RecalculatePaths()
    {
        foreach (var s in soldiers)
            if (s.Exists()) s.GetComponent<SCR_Soldier>()?.RecalculatePath();
        foreach (var z in zombies)
            if (z.Exists()) z.GetComponent<SCR_Zombie>()?.RecalculatePath();
    }

    public int GetCurrentWave() => currentWave;
    public int GetZombiesKilled() => zombiesKilled;
}

public partial class SCR_Gameplay
{
    /// <summary>round(coefficient × value) in single precision, halves to even.</summary>
    public static int Scale(float coeff, int value) => (int)MathF.Round(coeff * value, MidpointRounding.ToEven);
}

// Layers the data leaves open: the bait, the player's buildings, the barrier's attack zone and
// helper volumes (attack ranges, detectors, teleport ranges, flames), which no query mask holds.
public partial class SCR_Gameplay
{
    public const int LAYER_MEAT = 1 << 21;
    public const int LAYER_BUILDING = 1 << 22;
    public const int LAYER_BARRIER_ZONE = 1 << 23;
    public const int LAYER_HELPER = 1 << 24;

    /// <summary>The layer number (0-31) of a one-bit layer constant.</summary>
    public static int LayerIndex(int layerBit) => System.Numerics.BitOperations.TrailingZeroCount(layerBit);

    /// <summary>
    /// Which layers' triggers meet: helper volumes never meet each other; the ground grid and the
    /// decorations meet nothing; two zombies' bodies or two soldiers' bodies do not meet either
    /// (no handler wants them, and a crowd would pair every neighbour); every other pair meets
    /// and the handlers read tags.
    /// </summary>
    public static void SetLayerMatrix(PhysicsWorld world)
    {
        int helper = LayerIndex(LAYER_HELPER), grid = LayerIndex(LAYER_GRID), decoration = LayerIndex(LAYER_DECORATION);
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                world.SetLayersCollide(a, b, true);
        world.SetLayersCollide(helper, helper, false);
        int zombie = LayerIndex(LAYER_ZOMBIE), soldier = LayerIndex(LAYER_SOLDIER);
        world.SetLayersCollide(zombie, zombie, false);
        world.SetLayersCollide(soldier, soldier, false);
        for (int b = 0; b < 32; b++)
        {
            world.SetLayersCollide(grid, b, false);
            world.SetLayersCollide(decoration, b, false);
        }
    }
}
