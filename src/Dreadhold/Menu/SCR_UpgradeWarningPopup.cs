using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>Warns, once, before level 4 that cards of the battle deck can be upgraded.</summary>
public sealed class SCR_UpgradeWarningPopup : SCR_Popup
{
    /// <summary>The level to open when the player goes on.</summary>
    public int level;

    public void Show(int lvl)
    {
        level = lvl;
        Object.SetActive(true);
    }

    public void Hide()
    {
        Object.SetActive(false);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    public void OnClickBattleDeck()
    {
        Hide();
        SCR_MainMenu.instance?.OnClickDeck();
    }

    public void OnClickContinue()
    {
        Hide();
        SCR_Stages.instance?.scrStageInfo?.Show(level);
    }

    protected override void OnBackKey() => Hide();
}
