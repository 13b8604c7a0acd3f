using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Services;

using Dreadhold.Tooltips;

namespace Dreadhold.Menu;

/// <summary>
/// One layout of the chest summary, for one number of reward items: a picture and a count per
/// slot, the coin item after the cards.
/// </summary>
public class SCR_GachaSummary : Component
{
    /// <summary>One picture a slot; child 0 of each holds the card's mana cost.</summary>
    public Image?[] imgSoldiers = Array.Empty<Image?>();
    /// <summary>One localized count a slot.</summary>
    public Text?[] txtNumberCards = Array.Empty<Text?>();
    /// <summary>The chest screen this layout belongs to, wired by its builder.</summary>
    public SCR_CanvasGacha? scrCanvasGacha;
    /// <summary>One tooltip source a slot (the coin item shows none).</summary>
    public SCR_CardTip?[] scrCardTips = Array.Empty<SCR_CardTip?>();

    /// <summary>
    /// Fills the layout with what the chest screen has drawn and credited: the copies of each
    /// card are the screen's <see cref="SCR_CanvasGacha.quantitiesToReward"/>, in the same order.
    /// </summary>
    public void SetRewards(ChestType chestType, List<CardType> cardsToReward, int coinsToReward)
    {
        var quantities = scrCanvasGacha?.quantitiesToReward;
        int slots = Math.Min(imgSoldiers.Length, txtNumberCards.Length);
        int j = 0;
        for (; j < cardsToReward.Count && j < slots; j++)
        {
            var card = cardsToReward[j];
            int number = quantities != null && j < quantities.Count ? quantities[j] : 0;
            SetTip(j, card);
            var img = imgSoldiers[j];
            if (img != null)
            {
                img.Sprite = scrCanvasGacha?.CardSprite(card);
                var mana = ManaOf(img);
                if (mana != null)
                {
                    img.Transform.GetChild(0).Object.SetActive(true);
                    mana.Value = SCR_Card.GetSpawnCost(card).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                img.Object.SetActive(true);
            }
            SetCount(txtNumberCards[j], "CARDS: {0}", number);
        }
        for (int k = j; k < slots; k++)
        {
            imgSoldiers[k]?.Object.SetActive(false);
            txtNumberCards[k]?.Object.SetActive(false);
        }
        for (int k = j; k < scrCardTips.Length; k++) SetTip(k, CardType.NONE);
        if (coinsToReward > 0 && j < slots)
        {
            var img = imgSoldiers[j];
            if (img != null)
            {
                img.Sprite = scrCanvasGacha?.RESOURCE_CARD_SPRITE;
                img.Object.SetActive(true);
                if (img.Transform.ChildCount > 0) img.Transform.GetChild(0).Object.SetActive(false);
            }
            SetCount(txtNumberCards[j], "COINS: {0}", coinsToReward);
        }
    }

    private void SetTip(int slot, CardType card)
    {
        if (slot < scrCardTips.Length && scrCardTips[slot] is { } tip) tip.cardType = card;
    }

    // Child 0 of the picture holds the cost (its text may sit on a badge under it).
    private static Text? ManaOf(Image img) =>
        img.Transform.ChildCount > 0 ? img.Transform.GetChild(0).Object.GetComponentInChildren<Text>(includeInactive: true) : null;

    private static void SetCount(Text? text, string english, int n)
    {
        if (text == null) return;
        text.Object.SetActive(true);
        var label = text.Object.GetComponent<SCR_Localization>();
        if (label != null)
        {
            // The label may not have run its creation hook yet.
            label.text ??= text;
            label.SetString(english, n);
        }
        else text.Value = SCR_Localization.Format(english, n);
    }
}
