using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Services;

/// <summary>The switch between the main menu and the battle.</summary>
public static class SCR_SceneManager
{
    public const string SCN_MAIN_MENU = "SCN_MainMenu";
    public const string SCN_GAMEPLAY = "SCN_Gameplay";

    /// <summary>Replaces the current scene at the end of the step. The battle plays <see cref="SCR_Gameplay.levelToLoad"/>.</summary>
    public static void LoadScene(SceneState scene) =>
        Engine.Current.Scenes.Load(scene == SceneState.GAMEPLAY ? SCN_GAMEPLAY : SCN_MAIN_MENU);

    /// <summary>The main menu by its name; every other scene counts as the battle.</summary>
    public static SceneState GetActiveScene() =>
        Engine.Current.Scenes.Active.Name == SCN_MAIN_MENU ? SceneState.MAIN_MENU : SceneState.GAMEPLAY;
}
