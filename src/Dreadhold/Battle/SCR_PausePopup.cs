using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

/// <summary>The pause popup: resume, retry (costs a battle's energy) or home.</summary>
public partial class SCR_PausePopup : Component
{
    public Text? txtEnergy;
    public Button? btnRetry;

    private bool subscribed;

    protected override void OnBegin()
    {
        if (txtEnergy != null) txtEnergy.Value = EnergyPerMatch().ToString(CultureInfo.InvariantCulture);
        UpdateRetryButton();
        SCR_Energy.ON_ENERGY_CHANGED += UpdateRetryButton;
        subscribed = true;
    }

    protected override void OnShown()
    {
        // The energy may have changed while the popup was hidden.
        if (subscribed) UpdateRetryButton();
    }

    protected override void OnTick()
    {
        // Space resumes as it paused.
        var input = Engine.Current.Input;
        if (input.BackPressed || input.GetKeyDown(Key.Space)) OnResume();
    }

    protected override void OnRemoved()
    {
        if (subscribed) SCR_Energy.ON_ENERGY_CHANGED -= UpdateRetryButton;
        subscribed = false;
    }

    public static int EnergyPerMatch() => SCR_JsonManager.jsonCommon?.energyPerMatch ?? 0;

    /// <summary>Retry is usable exactly while the player has a battle's energy.</summary>
    public static void UpdateRetry(Button? button)
    {
        if (button != null) button.Interactable = SCR_Energy.GetEnergy() >= EnergyPerMatch();
    }

    private void UpdateRetryButton() => UpdateRetry(btnRetry);

    public void OnResume()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        // Paused over the endless upgrade offer or a frozen tutorial step, the battle stays stopped
        // until the card is chosen or the step is done.
        bool held = SCR_EndlessUpgradeCards.IsOpen() || SCR_GameplayTutorial.FreezesBattle(SCR_Tutorial.currentStep);
        Time.TimeScale = held ? 0 : 1;
        Object.SetActive(false);
        var battle = SCR_Gameplay.instance;
        battle?.RaiseResumed();
    }

    public void OnRetry()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        if (!SCR_LevelCheck.CanStart(SCR_Gameplay.levelToLoad)) return;
        SCR_Energy.UseEnergy(EnergyPerMatch());
        Time.TimeScale = 1;
        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
    }

    public void OnHome()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        Time.TimeScale = 1;
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
    }
}
