using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>Asks, once, for a rating on the app's store page.</summary>
public sealed class SCR_RatingPopup : SCR_Popup
{
    /// <summary>The store's details page of this app, addressed by its package identifier.</summary>
    public const string PACKAGE_ID = "com.dreadhold.game";
    public const string STORE_LINK = "https://play.google.com/store/apps/details?id=" + PACKAGE_ID;

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    /// <summary>Opens the fixed store address through the platform's link opener (never a shell), then closes.</summary>
    public void OnClickRate()
    {
        Engine.Current.Outside.Links.Open(STORE_LINK);
        Hide();
    }

    protected override void OnBackKey() => Hide();
}
