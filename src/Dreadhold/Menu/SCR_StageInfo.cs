using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>
/// The stage info popup: the level's title, stars, suggested unit and energy cost, and Fight,
/// usable only with a battle's energy. Fight reads the level's files before it spends anything,
/// so a level that cannot be read costs no energy and says why.
/// </summary>
public partial class SCR_StageInfo : SCR_Popup
{
    public const string TEXT_ENDLESS = "Hold on tight until wave 5!\nPast this is bonus reward!";
    public const string TEXT_NO_ENERGY = "Not enough energy. Next in {0}";

    /// <summary>The name the Fight tap is announced by.</summary>
    public const string BUTTON_FIGHT = "Fight";

    public static readonly Vector2 SUGGESTED_POSITION = new(0, -294);
    public static readonly Vector2 SUGGESTED_POSITION_ENDLESS = new(17, -157);

    public SCR_Localization? txtStageNumber;
    public Button? btnFight;
    public Image?[] imgEmptyStars = [];
    public Image?[] imgFullStars = [];
    public SCR_Localization? txtSuggestedUnit;
    public Text? txtEnergy;

    /// <summary>Why Fight is off: shown while the energy is short, with the time to the next point.</summary>
    public SCR_Localization? txtNoEnergy;

    private int levelToLoad;
    private string? shownReason;

    public int LevelToLoad => levelToLoad;

    public void Show(int stage)
    {
        levelToLoad = stage;
        if (stage < SCR_Gameplay.LEVEL_ENDLESS + 1)
        {
            LabelText.Set(txtStageNumber, "LEVEL {0}", stage);
            SetSuggestedPosition(SUGGESTED_POSITION);
            foreach (var s in imgEmptyStars) s?.Object.SetActive(true);
            int stars = SCR_Profile.GetStars(stage);
            for (int i = 0; i < imgFullStars.Length; i++) imgFullStars[i]?.Object.SetActive(i < stars);
            var units = SCR_JsonManager.jsonCommon?.suggestedUnits;
            if (units != null && stage - 1 >= 0 && stage - 1 < units.Length) LabelText.Set(txtSuggestedUnit, "Suggested Unit: {0}", units[stage - 1]);
            else LabelText.Set(txtSuggestedUnit, "Suggested Unit: All");
        }
        else
        {
            LabelText.Set(txtStageNumber, "LEVEL ∞");
            SetSuggestedPosition(SUGGESTED_POSITION_ENDLESS);
            foreach (var s in imgEmptyStars) s?.Object.SetActive(false);
            foreach (var s in imgFullStars) s?.Object.SetActive(false);
            // Given a Vietnamese entry too, so the endless text follows the language.
            LabelText.Set(txtSuggestedUnit, TEXT_ENDLESS);
        }
        if (txtEnergy != null) txtEnergy.Value = SCR_PausePopup.EnergyPerMatch().ToString(CultureInfo.InvariantCulture);
        Object.SetActive(true);
        UpdateFight();
    }

    public void Hide()
    {
        Object.SetActive(false);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    protected override void OnTick()
    {
        UpdateFight();
        base.OnTick();
    }

    protected override void OnBackKey() => Hide();

    public bool HasEnergy => SCR_Energy.GetEnergy() >= SCR_PausePopup.EnergyPerMatch();

    private void UpdateFight()
    {
        bool enough = HasEnergy;
        if (btnFight != null) btnFight.Interactable = enough;
        if (txtNoEnergy == null) return;
        txtNoEnergy.Object.SetActive(!enough);
        if (enough) return;
        string time = SCR_Energy.GetCurrentRegenTime();
        if (time == shownReason) return;
        shownReason = time;
        LabelText.Set(txtNoEnergy, TEXT_NO_ENERGY, time);
    }

    public void OnClickFight()
    {
        SCR_SoundManager.PlaySound(SoundType.TAP_FIGHT_BUTTON);
        int energy = SCR_PausePopup.EnergyPerMatch();
        if (SCR_Energy.GetEnergy() < energy) return;
        // The level is read before any energy is spent: a broken level is refused and explained.
        var error = SCR_LevelCheck.Check(levelToLoad);
        if (error != null)
        {
            Log.Debug(error);
            Object.SetActive(false);
            SCR_MainMenu.instance?.scrMessagePopup?.Show(SCR_MessagePopup.TITLE_LEVEL_ERROR, error);
            return;
        }
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, level: levelToLoad, detail: BUTTON_FIGHT);
        if (!SCR_Energy.UseEnergy(energy)) return;
        SCR_Gameplay.levelToLoad = levelToLoad;
        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
    }

    private void SetSuggestedPosition(Vector2 position)
    {
        if (txtSuggestedUnit != null) txtSuggestedUnit.Object.GetRect().AnchoredPosition = position;
    }
}
