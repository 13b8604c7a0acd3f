using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>
/// The main menu's root. At creation it loads every static service; at its first frame it
/// starts the outside services; every frame it keeps the energy and the daily quests current.
/// </summary>
public partial class SCR_MainMenu : Component
{
    public static SCR_MainMenu? instance;
    public static SCR_Templates? templates;

    /// <summary>Set by the battle after a won level 3; lives for the run.</summary>
    public static bool shouldShowRatingPopup;

    /// <summary>Why the last battle could not start; shown once by the next menu.</summary>
    public static string? loadError;

    public SceneObject? PFB_TEMPLATES;
    public SCR_CanvasGacha? scrCanvasGacha;

    /// <summary>Start of the next local day.</summary>
    public DateTime midnight;
    public TimeSpan timeToMidnight;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_MainMenu", () =>
        {
            shouldShowRatingPopup = false;
            instance = null;
            templates = null;
            loadError = null;
        });
        return true;
    }

    protected override void OnCreate()
    {
        templates = PFB_TEMPLATES?.GetComponent<SCR_Templates>();
        SCR_Templates.instance = templates;
        SCR_CanvasGacha.instance = scrCanvasGacha;

        if (!SCR_ErrorScreen.Guard(this, () =>
        {
            SCR_JsonManager.Load();
            SCR_Profile.LoadFromLocal();
            SCR_Card.Load();
            SCR_Upgrade.Load();
            SCR_SoundManager.Load();
            SCR_Energy.Load();
            SCR_DailyQuests.Load();
            SCR_Localization.Load();
        })) return;

        SCR_Gameplay.endlessMode = false;
        instance = this;
    }

    protected override void OnBegin()
    {
        midnight = NextMidnight();
        SCR_FacebookManager.Init();
        SCR_NotificationManager.Init();
    }

    protected override void OnTick()
    {
        SCR_Energy.Update();
        timeToMidnight = midnight - Engine.Current.LocalClock.Now;
        if (timeToMidnight < TimeSpan.Zero)
        {
            midnight = NextMidnight();
            SCR_DailyQuests.GenerateDailyQuests();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) SCR_Energy.ReCheckEnergy();
        SCR_NotificationManager.OnApplicationPause(paused);
    }

    public void Show() => Object.SetActive(true);
    public void Hide() => Object.SetActive(false);

    private static DateTime NextMidnight() => Engine.Current.LocalClock.Now.Date.AddDays(1);
}
