using Dreadhold.Content;
using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>What a host calls once at start: registers the game's scenes and names the first one.</summary>
public static class GameStart
{
    /// <summary>
    /// Registers the scenes. With a level asked for (<c>--level N</c>) the battle is played at
    /// once, skipping the loading screen and its cloud sign-in; the answer is then the gameplay
    /// scene's name. Without one it is null and the host keeps its own first scene.
    /// </summary>
    public static string? Configure(Engine engine, LaunchOptions options)
    {
        GameplayScene.Register(engine);
        if (options.Level is not int level) return null;
        SCR_Gameplay.levelToLoad = level;
        return GameplayScene.NAME;
    }
}
