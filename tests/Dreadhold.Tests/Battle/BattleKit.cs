using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;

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
