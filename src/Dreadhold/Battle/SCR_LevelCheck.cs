using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>
/// First object of the gameplay scene: reads the level's three files before anything else
/// starts. A level that cannot be read stops the scene there and goes back to the main menu,
/// which shows the reason, rather than leaving a half-built battle on screen.
/// </summary>
public sealed class SCR_LevelCheck : Component
{
    public string? error;

    protected override void OnCreate()
    {
        error = Check(SCR_Gameplay.levelToLoad);
        if (error == null) return;
        Log.Debug(error);
        foreach (var root in Object.Scene.RootObjects.ToArray())
            if (root != Object) root.SetActive(false);
    }

    protected override void OnBegin()
    {
        if (error == null) return;
        SCR_MainMenu.loadError = error;
        Time.TimeScale = 1;
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
    }

    /// <summary>Null when the tables and the level's three files read; otherwise what went wrong.</summary>
    public static string? Check(int level)
    {
        try
        {
            SCR_JsonManager.Load();
            SCR_JsonManager.LoadLevel(level);
            SCR_JsonManager.LoadLevelObstacles(level);
            SCR_JsonManager.LoadLevelSoldiers(level);
            return null;
        }
        catch (DataError e)
        {
            return e.Message;
        }
    }
}
