using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>Says what could not be done (a level that would not load, news about the saves) until dismissed.</summary>
public sealed class SCR_MessagePopup : SCR_Popup
{
    public const string TITLE_LEVEL_ERROR = "This level could not be loaded.";
    public const string TITLE_SAVES = "About your saved progress";

    public SCR_Localization? txtTitle;
    public Text? txtMessage;

    public void Show(string title, string message)
    {
        LabelText.Set(txtTitle, title);
        if (txtMessage != null) txtMessage.Value = message;
        Object.SetActive(true);
    }

    public void Hide()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        Object.SetActive(false);
    }

    protected override void OnBackKey() => Hide();
}
