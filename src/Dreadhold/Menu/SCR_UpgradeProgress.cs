/*
 * Draws one card's copies bar from the player's profile and the upgrade costs. SetCardType chooses
 * the card and draws it at once; later, each ON_CARD_UPGRADED event redraws it, whichever card was
 * upgraded. Both go through RefreshProgress, which sets label, fill, glow and arrow in one pass
 * and leaves its verdict in Ready.
 */
using System.Globalization;
using System.Numerics;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>
/// A card's copies bar: copies owned over copies needed for the next level, or "UPGRADE" once
/// enough are owned; it glows and its arrow bounces when the coins suffice too.
/// </summary>
public class SCR_UpgradeProgress : Component
{
    public const string PROPERTY_HIGHLIGHT = MaterialProps.CopiesGlow;
    public const string ANIMATION_UPGRADE_ARROW = "ANM_UpgradeArrow";
    public const int NUMBERS_FONT_SIZE = 60;
    public const int UPGRADE_FONT_SIZE = 45;

    public Image? imgProgress;
    public Text? txtNumberCards;
    public Animator? arrowAnimator;
    /// <summary>Always the numbers, never the "UPGRADE" marker.</summary>
    public bool alwaysShowNumbers;

    private CardType cardType = CardType.NONE;

    public CardType CardType => cardType;

    /// <summary>Whether the last refresh found the card upgradable now (copies and coins).</summary>
    public bool Ready { get; private set; }

    protected override void OnBegin()
    {
        SCR_CardUpgrade.EnsureRegistered();
        SCR_CardUpgrade.ON_CARD_UPGRADED += OnCardUpgraded;
    }

    /// <summary>
    /// The event is static and outlives this component, so a handler left on it would keep
    /// redrawing a removed bar.
    /// </summary>
    protected override void OnRemoved() => SCR_CardUpgrade.ON_CARD_UPGRADED -= OnCardUpgraded;

    public void SetCardType(CardType card)
    {
        cardType = card;
        RefreshProgress();
    }

    public void OnCardUpgraded() => RefreshProgress();

    private void RefreshProgress()
    {
        // An upgrade event can arrive before a card is set; the bar and Ready then stay as they
        // are.
        if (cardType == CardType.NONE) return;
        bool ready = false;
        var label = txtNumberCards?.Object.GetComponent<SCR_Localization>();
        if (SCR_Upgrade.GetCardLevel(cardType) < SCR_Upgrade.GetMaxCardLevel())
        {
            int owned = SCR_Profile.GetNumberCards(cardType);
            int needed = SCR_Upgrade.GetCardsNeeded(cardType);
            // With alwaysShowNumbers, 12 owned of 10 needed also lands here: it reads "12/10" and
            // ready stays false, so such a bar never glows.
            if (owned < needed || alwaysShowNumbers)
            {
                if (label != null) label.Enabled = false;
                if (txtNumberCards != null)
                {
                    txtNumberCards.Value = owned.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
                    txtNumberCards.FontSize = NUMBERS_FONT_SIZE;
                }
            }
            else
            {
                if (txtNumberCards != null) txtNumberCards.FontSize = UPGRADE_FONT_SIZE;
                if (label != null)
                {
                    label.Enabled = true;
                    label.text ??= txtNumberCards;
                    label.SetString("UPGRADE");
                }
                else if (txtNumberCards != null) txtNumberCards.Value = SCR_Localization.Get("UPGRADE");
                ready = SCR_Profile.GetCoin() >= SCR_Upgrade.GetCoinsNeeded(cardType);
            }
            // Undoes the hiding done at the top level, since the same bar can be given another
            // card.
            txtNumberCards?.Object.SetActive(true);
            // A card without copies owned (-1) shows an empty bar, not a negative one.
            if (imgProgress != null) imgProgress.FillAmount = needed > 0 ? Math.Clamp((float)owned / needed, 0f, 1f) : 1f;
        }
        else
        {
            // At the top level there is no next cost to show, and ready stays false.
            txtNumberCards?.Object.SetActive(false);
            if (imgProgress != null) imgProgress.FillAmount = 1f;
        }

        Ready = ready;
        imgProgress?.Material?.SetFloat(PROPERTY_HIGHLIGHT, ready ? 1f : 0f);
        if (ready)
        {
            if (arrowAnimator != null)
            {
                arrowAnimator.Enabled = true;
                // Starts from time 0, so each refresh that finds the card ready restarts the
                // bounce.
                if (arrowAnimator.HasState(ANIMATION_UPGRADE_ARROW)) arrowAnimator.Play(ANIMATION_UPGRADE_ARROW, 0, 0f);
            }
        }
        else if (!alwaysShowNumbers)
        {
            if (arrowAnimator != null) arrowAnimator.Enabled = false;
            // A disabled animator no longer drives the scale, so it is put back to normal here.
            Transform.LocalScale = Vector3.One;
        }
    }
}
