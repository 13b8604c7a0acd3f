using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Battle;

/// <summary>Starts a battle of the gameplay scene headless, on a fresh profile.</summary>
internal static class BattleKit
{
    /// <summary>A kit with the data tables loaded, nothing in a scene yet.</summary>
    public static TestKit Data(ulong seed = 12345)
    {
        var kit = TestKit.Create(seed);
        SCR_JsonManager.Load();
        return kit;
    }

    /// <summary>Loads level <paramref name="level"/> in the gameplay scene and runs its first step.</summary>
    public static TestKit Level(int level, bool tutorialsDone = true, ulong seed = 12345)
    {
        var kit = TestKit.Create(seed);
        if (tutorialsDone)
            for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++)
                kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        GameStart.Configure(kit.Engine, new LaunchOptions { Level = level });
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.Step();
        kit.Step();
        return kit;
    }

    public static SCR_Gameplay Battle => SCR_Gameplay.instance!;
}

internal static class BattleKitExtensions
{
    /// <summary>Silences the level's own spawners and clears the map of units, so a test places its own.</summary>
    public static void Quiet(this Dreadhold.Testing.TestKit kit)
    {
        var battle = SCR_Gameplay.instance!;
        foreach (var sp in kit.Engine.Scenes.FindAllWithTag(Tags.SPAWN_ZOMBIE)) sp.Destroy();
        foreach (var s in kit.Engine.Scenes.FindAllWithTag(Tags.SOLDIER)) s.Destroy();
        foreach (var z in kit.Engine.Scenes.FindAllWithTag(Tags.ZOMBIE)) z.Destroy();
        battle.DestroyAllUnits();
        battle.soldiers.Clear();
        battle.zombies.Clear();
        battle.zombiesKilled = 0;
        kit.Step();
    }

    /// <summary>A spawn point of the catalogue placed at <paramref name="at"/>, started and in play.</summary>
    public static SCR_SpawnPoint Point(this Dreadhold.Testing.TestKit kit, bool destructible, System.Numerics.Vector3 at, int health = 1000)
    {
        var t = SCR_Gameplay.templates!;
        var obj = (destructible ? t.PFB_DESTRUCTIBLE_SPAWN_POINT! : t.PFB_INDESTRUCTIBLE_SPAWN_POINT!).Instantiate(at);
        var point = obj.GetComponent<SCR_SpawnPoint>()!;
        point.SetMaxHealth(health);
        kit.Step();
        return point;
    }

    public static SCR_SpawnZombie Spawner(this SCR_SpawnPoint point) =>
        SCR_Gameplay.templates!.PFB_SPAWN_ZOMBIE!.Instantiate(point.Transform).GetComponent<SCR_SpawnZombie>()!;
}
