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
    /// <summary>The panel, grown or shrunk to the message between these heights; the title and the button take the rest.</summary>
    public RectTransform? rctPanel;
    public float minHeight = 520, maxHeight = 1600, roomAroundMessage = 380, messageSideRoom = 100;

    public void Show(string title, string message)
    {
        LabelText.Set(txtTitle, title);
        if (txtMessage != null)
        {
            txtMessage.Value = message;
            // A one-line notice gets a small panel, a list of repairs a tall one, with no empty half.
            if (rctPanel != null)
            {
                float lines = txtMessage.Measure(rctPanel.SizeDelta.X - messageSideRoom).height;
                rctPanel.SizeDelta = new System.Numerics.Vector2(rctPanel.SizeDelta.X, Math.Clamp(lines + roomAroundMessage, minHeight, maxHeight));
            }
        }
        Object.SetActive(true);
    }

    public void Hide()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        Object.SetActive(false);
    }

    protected override void OnBackKey() => Hide();
}
