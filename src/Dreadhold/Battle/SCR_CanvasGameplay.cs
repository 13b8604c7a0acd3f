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
    /// <summary>The bar with the level, the timer and the pause button.</summary>
    public SceneObject? grpTopPanel;
    public SCR_EndlessUpgradeCards? upgradeCards;

    /// <summary>Seconds of game time since the battle began.</summary>
    public float playTime;

    /// <summary>Upgrade offers made so far in this battle.</summary>
    public int upgradeOffers;

    private int shownSeconds = -1;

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
        ShowTime();
    }

    protected override void OnTick()
    {
        playTime += Time.DeltaTime;
        ShowTime();
    }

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
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }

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
