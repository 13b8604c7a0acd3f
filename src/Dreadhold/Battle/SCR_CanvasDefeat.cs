/*
 * Shows the kill count and a retry button that is refreshed on energy changes. OnBegin hooks the
 * armature and energy events, and OnRemoved unhooks them. A retry spends energy, then reloads the
 * gameplay scene with SCR_Gameplay.levelToLoad left as it was.
 */
using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>The defeat screen: kills, and a retry that costs a battle's energy.</summary>
public partial class SCR_CanvasDefeat : Component
{
    public Text? txtZombiesKilled;
    public Text? txtEnergy;
    public Button? btnRetry;
    public Armature? armature;

    /// <summary>
    /// The armature hooked in OnBegin, kept so that OnRemoved unhooks the same one even if the
    /// public field has changed.
    /// </summary>
    private Armature? player;
    private bool subscribed;

    protected override void OnBegin()
    {
        if (txtEnergy != null) txtEnergy.Value = SCR_PausePopup.EnergyPerMatch().ToString(CultureInfo.InvariantCulture);
        player = armature;
        if (player != null) player.Complete += OnArmatureComplete;
        UpdateRetryButton();
        // This event is static and outlives the screen, so a handler left on it would still run
        // after removal.
        SCR_Energy.ON_ENERGY_CHANGED += UpdateRetryButton;
        subscribed = true;
    }

    protected override void OnShown()
    {
        LabelText.Set(txtZombiesKilled, "Zombies Killed: {0}", SCR_Gameplay.instance?.zombiesKilled ?? 0);
        // Before OnBegin has run this is skipped, as OnBegin refreshes the button itself.
        if (subscribed) UpdateRetryButton();
    }

    protected override void OnRemoved()
    {
        if (player != null) player.Complete -= OnArmatureComplete;
        if (subscribed) SCR_Energy.ON_ENERGY_CHANGED -= UpdateRetryButton;
        subscribed = false;
    }

    private void OnArmatureComplete(string name) => SCR_CanvasVictory.FollowStartWithIdle(player, name);

    private void UpdateRetryButton() => SCR_PausePopup.UpdateRetry(btnRetry);

    public void OnMainMenu()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
        SCR_FacebookManager.on_button_mainMenu();
    }

    public void OnRetry()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        // Checked before paying: a refused start costs no energy and loads nothing.
        if (!SCR_LevelCheck.CanStart(SCR_Gameplay.levelToLoad)) return;
        SCR_Energy.UseEnergy(SCR_PausePopup.EnergyPerMatch());
        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
    }
}
