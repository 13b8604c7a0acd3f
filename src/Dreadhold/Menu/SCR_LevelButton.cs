using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Menu;

/// <summary>
/// One level of the map: its number (or "?" for the endless level), its stars, and whether it
/// can be played. Its level is <see cref="level"/> plus the chapter's offset.
/// </summary>
public partial class SCR_LevelButton : Component
{
    public Sprite? SPR_LEVEL_BACKGROUND, SPR_LEVEL_BACKGROUND_DISABLED, SPR_LEVEL_BACKGROUND_ENDLESS, SPR_LEVEL_BACKGROUND_ENDLESS_DISABLED;

    /// <summary>1 to 10, or 100001 for the endless button; the chapter's offset is added.</summary>
    public int level;

    public Text? txtLevel;
    public Button? btnLevel;
    public Image? imgLevelBackground;
    public Image?[] imgStars = [];

    private int levelOffset;
    private bool listening;

    /// <summary>L: the level this button opens.</summary>
    public int Level => level + levelOffset;

    public bool IsEndless => Level > SCR_Gameplay.LEVEL_ENDLESS;

    protected override void OnBegin()
    {
        if (btnLevel != null && !listening)
        {
            btnLevel.OnClick.AddListener(() => SCR_Stages.instance?.OnClickLevel(Level));
            listening = true;
        }
        RefreshButton();
    }

    public void SetLevelOffset(int offset)
    {
        levelOffset = offset;
        RefreshButton();
    }

    public void RefreshButton()
    {
        int l = Level;
        bool endless = IsEndless;
        if (endless)
        {
            if (txtLevel != null) txtLevel.Value = "?";
            foreach (var s in imgStars) s?.Object.SetActive(false);
        }
        else
        {
            if (txtLevel != null) txtLevel.Value = l.ToString(CultureInfo.InvariantCulture);
            int stars = SCR_Profile.GetStars(l);
            for (int i = 0; i < imgStars.Length; i++) imgStars[i]?.Object.SetActive(i < stars);
        }

        int max = SCR_Profile.GetMaxStage();
        bool open = l <= max || l == 31 || l == 32 || (endless && max >= 4);
        // A level whose files are not shipped yet cannot be played, however far the player got.
        bool interactable = open && LevelFilesExist(l);
        if (btnLevel != null) btnLevel.Interactable = interactable;
        if (imgLevelBackground != null)
            imgLevelBackground.Sprite = endless
                ? (interactable ? SPR_LEVEL_BACKGROUND_ENDLESS : SPR_LEVEL_BACKGROUND_ENDLESS_DISABLED)
                : (interactable ? SPR_LEVEL_BACKGROUND : SPR_LEVEL_BACKGROUND_DISABLED);
    }

    public bool Interactable => btnLevel?.Interactable ?? false;

    /// <summary>Whether the level's three files are shipped.</summary>
    public static bool LevelFilesExist(int level)
    {
        var res = Engine.Current.Resources;
        return res.Exists(SCR_JsonManager.GetLevelPath(level)) &&
               res.Exists(SCR_JsonManager.GetLevelObstaclesPath(level)) &&
               res.Exists(SCR_JsonManager.GetLevelSoldiersPath(level));
    }
}
