using System.Globalization;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Tooltips;

/// <summary>What a tooltip shows: a title, a line of numbers and, for a card, its role.</summary>
public readonly record struct TooltipText(string Title, string Detail, string Role = "")
{
    /// <summary>A card's name, cost and level, and the first sentence of its ability, in the current language.</summary>
    public static TooltipText OfCard(CardType card)
    {
        var cards = SCR_JsonManager.jsonCards?.cards;
        int i = (int)card;
        if (cards == null || i < 0 || i >= cards.Length) return new TooltipText(card.ToString(), "");
        var record = cards[i];
        var detail = SCR_Localization.Format("Cost {0} · Level {1}", Number(SCR_Card.GetSpawnCost(card)), Number(SCR_Upgrade.GetCardLevel(card)));
        return new TooltipText(record.name, detail, FirstSentence(SCR_Localization.Get(record.ability)));
    }

    /// <summary>A zombie kind's name and the health this one has left.</summary>
    public static TooltipText OfZombie(string name, SCR_AliveObject alive) =>
        new(name, SCR_Localization.Format("Health {0}/{1}", Number(Math.Max(0, alive.GetHealth())), Number(alive.GetMaxHealth())));

    /// <summary>Up to and with the first full stop that ends a sentence; the whole text when there is none.</summary>
    public static string FirstSentence(string text)
    {
        int end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text.Trim() : text[..(end + 1)].Trim();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
