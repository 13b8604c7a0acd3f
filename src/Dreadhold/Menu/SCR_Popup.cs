using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>
/// A popup of the menus: it tells the back key when it opens and closes, and closes on a press
/// of the back key while it is the top-most popup.
/// </summary>
public abstract class SCR_Popup : Component
{
    protected override void OnShown() => SCR_BackKey.Opened(this);

    protected override void OnHidden() => SCR_BackKey.Closed(this);

    protected override void OnRemoved() => SCR_BackKey.Closed(this);

    protected override void OnTick()
    {
        if (SCR_BackKey.Pressed(this)) OnBackKey();
    }

    /// <summary>What the back key does: close the popup.</summary>
    protected abstract void OnBackKey();
}
