using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>The battle's top panel: play time, level and the pause button; it opens the endless upgrade offer.</summary>
public partial class SCR_CanvasGameplay : Component
{
    public static SCR_CanvasGameplay? instance;

    public Text? txtTimer;
    public Text? txtLevel;
    public Button? btnPause;
    /// <summary>The 1x / 2x toggle and its label.</summary>
    public Button? btnSpeed;
    public Text? txtSpeed;
    /// <summary>The bar with the level, the timer and the pause button.</summary>
    public SceneObject? grpTopPanel;
    public SCR_EndlessUpgradeCards? upgradeCards;

    /// <summary>Seconds of game time since the battle began.</summary>
    public float playTime;

    /// <summary>Upgrade offers made so far in this battle.</summary>
    public int upgradeOffers;

    private int shownSeconds = -1;

    /// <summary>The player's battle speed, kept in the store (1 or 2).</summary>
    public const string KEY_BATTLE_SPEED = "battleSpeed";
    public const int SPEED_MAX = 2;

    /// <summary>The speed the player chose (1 or 2); the host plays it only while the button is offered.</summary>
    public int speed = 1;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Battle.SCR_CanvasGameplay", () => instance = null);
        return true;
    }

    protected override void OnCreate() => instance = this;

    /// <summary>The gate sits under the timer at the top of the map: the gate step clears the bar away while it points there.</summary>
    public void ShowTopPanel(bool shown) => grpTopPanel?.SetActive(shown);

    protected override void OnBegin()
    {
        upgradeCards?.Object.SetActive(false);
        upgradeCards?.upgradeInfo?.Object.SetActive(false);
        if (SCR_Gameplay.endlessMode) LabelText.Set(txtLevel, "LEVEL ∞");
        else LabelText.Set(txtLevel, "LEVEL {0}", SCR_Gameplay.levelToLoad);
        speed = Math.Clamp(SCR_Save.GetInt(KEY_BATTLE_SPEED, 1), 1, SPEED_MAX);
        ShowSpeed();
        ShowTime();
    }

    protected override void OnTick()
    {
        playTime += Time.DeltaTime;
        ShowTime();
        ApplySpeed();
    }

    // The panel is hidden when the battle ends: the result screens play at the normal pace.
    protected override void OnHidden() => Engine.Current.StepsPerTick = 1;

    protected override void OnRemoved() => Engine.Current.StepsPerTick = 1;

    /// <summary>
    /// Offered only in a running battle with no tutorial step on screen (the steps keep their own
    /// pace); played only while game time runs, so a pause or an offer waits at the normal pace.
    /// </summary>
    public static bool SpeedOffered()
    {
        var battle = SCR_Gameplay.instance;
        return battle != null && battle.state == GameState.PLAY && Tutorial.SCR_Tutorial.currentStep == TutorialStep.FINISHED;
    }

    private void ApplySpeed()
    {
        bool offered = SpeedOffered();
        if (btnSpeed != null && btnSpeed.Object.ActiveSelf != offered) btnSpeed.Object.SetActive(offered);
        Engine.Current.StepsPerTick = offered && Time.TimeScale > 0 ? speed : 1;
    }

    /// <summary>The speed button: 1x and 2x in turn, kept as the player's choice.</summary>
    public void OnSpeed()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        if (!SpeedOffered()) return;
        speed = speed >= SPEED_MAX ? 1 : speed + 1;
        SCR_Save.SetInt(KEY_BATTLE_SPEED, speed);
        ShowSpeed();
        ApplySpeed();
    }

    private void ShowSpeed() => LabelText.Set(txtSpeed, "{0}x", speed);

    private void ShowTime()
    {
        int whole = (int)MathF.Floor(playTime);
        if (whole == shownSeconds || txtTimer == null) return;
        shownSeconds = whole;
        txtTimer.Value = FormatTime(playTime);
    }

    /// <summary>Minutes and seconds, each rounded down and written with at least two digits (03:07).</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)MathF.Floor(seconds / 60f);
        int secs = (int)MathF.Floor(seconds - minutes * 60f);
        // The clock changes every second of a battle: its first hundred minutes are written once.
        int whole = minutes * 60 + secs;
        if (whole >= 0 && whole < s_times.Length && secs >= 0 && secs < 60) return s_times[whole];
        return Write(minutes, secs);
    }

    private static readonly string[] s_times = MakeTimes();

    private static string[] MakeTimes()
    {
        var times = new string[100 * 60];
        for (int i = 0; i < times.Length; i++) times[i] = Write(i / 60, i % 60);
        return times;
    }

    private static string Write(int minutes, int secs) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The pause button.</summary>
    public void OnPause()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        var battle = SCR_Gameplay.instance;
        if (battle == null || battle.state != GameState.PLAY) return;
        if (battle.pausePopup != null && battle.pausePopup.ActiveSelf) return;
        battle.Pause();
    }

    /// <summary>The endless mode's offer of one card upgrade.</summary>
    public void ShowUpgradeCards()
    {
        upgradeOffers++;
        upgradeCards?.Show();
    }
}
