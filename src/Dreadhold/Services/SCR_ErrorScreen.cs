using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Services;

/// <summary>
/// The screen shown when a scene cannot be created because of bad data: it names the file (or
/// the saved key) and what is wrong, and offers the one way on. A game file the game cannot do
/// without can only be mended outside the game, so the way on is to quit; a saved value is
/// dropped (it reads as its default) and the game goes on to the main menu.
/// </summary>
public sealed class SCR_ErrorScreen : Component
{
    public const string SCN_ERROR = "SCN_Error";
    public const string TITLE_DATA = "A game file could not be read.";
    public const string TITLE_SAVE = "A saved value could not be used.";
    public const string ACTION_QUIT = "Quit";
    public const string ACTION_REPAIR = "Repair and go on";

    /// <summary>What went wrong, kept for the error scene; null while all is well.</summary>
    public static string? message;

    /// <summary>The saved key at fault, or null when a game file is.</summary>
    public static string? badKey;

    public Text? txtTitle, txtMessage, txtAction;
    public Button? btnAction;

    static SCR_ErrorScreen() => StaticResets.Register("Dreadhold.Services.SCR_ErrorScreen", () =>
    {
        message = null;
        badKey = null;
    });

    /// <summary>
    /// Runs a scene's loading; a data or store error stops the scene (its other objects are put
    /// away) and shows the error screen instead. True when the loading went through.
    /// </summary>
    public static bool Guard(Component owner, Action load)
    {
        try
        {
            load();
            return true;
        }
        catch (Exception e) when (e is DataError or IOException or InvalidOperationException or FormatException)
        {
            foreach (var root in owner.Object.Scene.RootObjects.ToArray()) root.SetActive(false);
            Show(e);
            return false;
        }
    }

    /// <summary>Switches to the error scene for this failure (at the end of the step).</summary>
    public static void Show(Exception e)
    {
        var key = e is DataError data ? data.Resource : null;
        badKey = key != null && Engine.Current.Preferences.HasKey(key) ? key : null;
        message = e is DataError ? e.Message : e.GetType().Name + ": " + e.Message;
        Log.Debug("Start-up stopped: " + Log.Clip(message));
        Time.TimeScale = 1;
        Engine.Current.Scenes.Load(SCN_ERROR);
    }

    protected override void OnCreate()
    {
        var text = Log.Clip(message ?? "", 600);
        if (txtTitle != null) txtTitle.Value = SCR_Localization.Get(badKey == null ? TITLE_DATA : TITLE_SAVE);
        if (txtMessage != null) txtMessage.Value = text;
        if (txtAction != null) txtAction.Value = SCR_Localization.Get(badKey == null ? ACTION_QUIT : ACTION_REPAIR);
    }

    protected override void OnTick()
    {
        if (Engine.Current.Input.BackPressed) OnAction();
    }

    public void OnAction()
    {
        if (badKey == null)
        {
            Engine.Current.RequestQuit();
            return;
        }
        // The value reads as its default from now on; the menu loads the rest afresh.
        Engine.Current.Preferences.DeleteKey(badKey);
        Log.Debug("The saved value \"" + Log.Clip(badKey, 80) + "\" was dropped; its default is used.");
        SCR_SaveRepair.Notify("The saved value \"" + Log.Clip(badKey, 80) + "\" could not be used and was reset.");
        badKey = null;
        message = null;
        SCR_GoogleSave.loadFailure = null;
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
    }
}
