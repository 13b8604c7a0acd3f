using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Menu;

/// <summary>
/// Until the stage map exists, the menu lists a button for every unlocked level whose files are
/// shipped, and for the endless level once it opens. A button is usable only while the player
/// has a battle's energy; pressing it spends the energy and starts the battle.
/// </summary>
public partial class SCR_LevelList : Component
{
    public const int ENDLESS_LEVEL = SCR_Gameplay.LEVEL_ENDLESS + 1;

    /// <summary>The rows' parent inside the scroll view.</summary>
    public RectTransform? content;
    public ScrollView? scrollView;
    public SceneObject? grpError;
    public Text? txtErrorTitle;
    public Text? txtError;

    public const string TITLE_LEVEL_ERROR = "This level could not be loaded.";
    public const string TITLE_SAVES = "About your saved progress";

    public readonly List<int> levels = new();
    public readonly List<Button> buttons = new();

    protected override void OnBegin()
    {
        BuildRows();
        UpdateButtons();
        SCR_Energy.ON_ENERGY_CHANGED += UpdateButtons;
        var launch = Engine.Current.TryService<LaunchOptions>();
        if (SCR_MainMenu.loadError != null)
        {
            ShowError(SCR_MainMenu.loadError);
            SCR_MainMenu.loadError = null;
        }
        else if (launch?.StorageNotice is string notice)
        {
            ShowError(notice, TITLE_SAVES);
            launch.StorageNotice = null;
        }
        else
        {
            grpError?.SetActive(false);
        }
    }

    protected override void OnRemoved() => SCR_Energy.ON_ENERGY_CHANGED -= UpdateButtons;

    protected override void OnTick()
    {
        if (grpError != null && grpError.ActiveSelf && Engine.Current.Input.BackPressed) OnCloseError();
    }

    /// <summary>Unlocked levels whose three files exist, in order, then the endless level once level 3 is won.</summary>
    public static List<int> AvailableLevels()
    {
        var list = new List<int>();
        int max = SCR_Profile.GetMaxStage();
        for (int level = 1; level <= SCR_Gameplay.NUMBER_LEVELS && level <= max; level++)
            if (FilesExist(level)) list.Add(level);
        if (max >= 4 && FilesExist(ENDLESS_LEVEL)) list.Add(ENDLESS_LEVEL);
        return list;
    }

    public static bool FilesExist(int level)
    {
        var res = Engine.Current.Resources;
        return res.Exists(SCR_JsonManager.GetLevelPath(level)) &&
               res.Exists(SCR_JsonManager.GetLevelObstaclesPath(level)) &&
               res.Exists(SCR_JsonManager.GetLevelSoldiersPath(level));
    }

    public static bool HasEnergyForBattle() => SCR_Energy.GetEnergy() >= SCR_PausePopup.EnergyPerMatch();

    private void BuildRows()
    {
        levels.Clear();
        buttons.Clear();
        if (content == null) return;
        foreach (var level in AvailableLevels())
        {
            int l = level;
            var button = MenuScene.LevelRow(content, level, SCR_Profile.GetStars(level), () => OnLevel(l));
            levels.Add(level);
            buttons.Add(button);
        }
        LayoutRebuilder.ForceRebuild(content);
        // The newest level first in view: the list opens at its bottom.
        if (scrollView != null) scrollView.NormalizedPosition = 0;
    }

    private void UpdateButtons()
    {
        bool usable = HasEnergyForBattle();
        foreach (var b in buttons) b.Interactable = usable;
    }

    /// <summary>Starts the battle of a level: the files are read first, so a broken level costs no energy.</summary>
    public void OnLevel(int level)
    {
        SCR_SoundManager.PlaySound(SoundType.TAP_FIGHT_BUTTON);
        if (!HasEnergyForBattle()) return;
        var error = SCR_LevelCheck.Check(level);
        if (error != null)
        {
            Log.Debug(error);
            ShowError(error);
            return;
        }
        var tutorial = SCR_Tutorial.mainMenuInstance;
        if (tutorial != null)
        {
            if (level == 1) tutorial.TryCompleteStep(TutorialStep.SELECT_STAGE_1);
            else if (level == 2) tutorial.TryCompleteStep(TutorialStep.SELECT_STAGE_2);
            else if (level == ENDLESS_LEVEL) tutorial.TryCompleteStep(TutorialStep.SELECT_STAGE_ENDLESS);
        }
        SCR_Energy.UseEnergy(SCR_PausePopup.EnergyPerMatch());
        SCR_Gameplay.levelToLoad = level;
        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
    }

    public void ShowError(string message, string title = TITLE_LEVEL_ERROR)
    {
        LabelText.Set(txtErrorTitle, title);
        if (txtError != null) txtError.Value = message;
        grpError?.SetActive(true);
    }

    public void OnCloseError()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        grpError?.SetActive(false);
    }
}
