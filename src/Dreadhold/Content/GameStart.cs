using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;

namespace Dreadhold.Content;

/// <summary>What a host calls once at start: registers the game's scenes and names the first one.</summary>
public static class GameStart
{
    /// <summary>
    /// Registers the scenes and answers the first one: the loading scene, or with a level asked
    /// for (<c>--level N</c>) the battle at once, skipping the loading screen and its cloud sign-in.
    /// </summary>
    public static string Configure(Engine engine, LaunchOptions options)
    {
        GameplayScene.Register(engine);
        UnitSheet.Register(engine);
        MenuScene.Register(engine);
        LoadingScene.Register(engine);
        ErrorScene.Register(engine);
        if (options.Level is not int level) return LoadingScene.NAME;
        SCR_Gameplay.levelToLoad = level;
        return GameplayScene.NAME;
    }
}
