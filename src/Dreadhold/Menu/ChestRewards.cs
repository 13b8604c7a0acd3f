using Dreadhold.Data;
using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>What one chest holds: card kinds in reveal order, the copies of each, and the coins.</summary>
public sealed class ChestContents
{
    public ChestType kind;
    public List<CardType> cards = new();
    public List<int> quantities = new();
    public int coins;

    /// <summary>Reward items: the card kinds plus the coin item when there are coins.</summary>
    public int Items => cards.Count + (coins > 0 ? 1 : 0);
}

/// <summary>
/// The one place that decides what a chest holds: the chest screen and the reference profiles
/// both draw through it, so the two never drift apart. Draws come from the given stream in a
/// fixed order: the random kinds first, then the copies of each card in reveal order.
/// </summary>
public static class ChestRewards
{
    public const int MAX_NUMBER_REWARDS = 5;
    private const int NUMBER_CARD_KINDS = (int)CardType.NONE;

    /// <summary>
    /// Draws a chest. <paramref name="presetCoins"/> -1 takes the coin formula at the stage (plus
    /// <paramref name="extraCoins"/>); any other value is used as it stands. With
    /// <paramref name="onlyListed"/> the chest holds exactly the listed cards.
    /// </summary>
    public static ChestContents Draw(SCR_JsonGacha gacha, ChestType kind, IReadOnlyList<CardType> listed, bool onlyListed,
        int presetCoins, int extraCoins, int stage, Pcg32 rng)
    {
        var c = new ChestContents { kind = kind, coins = presetCoins };
        c.cards.AddRange(listed);
        if (!onlyListed)
        {
            if (c.coins == -1) c.coins = GetNumberCoinsToReward(gacha, kind, stage) + extraCoins;
            int random = (c.coins != 0 ? MAX_NUMBER_REWARDS - 1 : MAX_NUMBER_REWARDS) - c.cards.Count;
            // Never more random kinds than there are kinds left, or the draw would never end.
            random = Math.Min(random, NUMBER_CARD_KINDS - c.cards.Distinct().Count());
            for (int i = 0; i < random; i++)
            {
                CardType card;
                do card = (CardType)rng.Range(0, NUMBER_CARD_KINDS); while (c.cards.Contains(card));
                c.cards.Add(card);
            }
        }
        if (c.coins < 0) c.coins = 0;
        foreach (var _ in c.cards) c.quantities.Add(GetNumberCardsToReward(gacha, kind, stage, rng));
        return c;
    }

    /// <summary>base × multiplier^(stage − 1), the power built by repeated single-precision products, halves to even.</summary>
    public static int GetNumberCoinsToReward(SCR_JsonGacha gacha, ChestType kind, int stage)
    {
        float x = 1f;
        for (int i = 1; i < stage; i++) x *= gacha.coinMultiplier;
        int b = kind switch
        {
            ChestType.BRONZE => gacha.bronzeCoins,
            ChestType.SILVER => gacha.silverCoins,
            ChestType.GOLD => gacha.goldCoins,
            _ => gacha.epicCoins,
        };
        return (int)MathF.Round(x * b, MidpointRounding.ToEven);
    }

    /// <summary>A uniform count in the chest kind's range at the stage; 1 past the arrays' end.</summary>
    public static int GetNumberCardsToReward(SCR_JsonGacha gacha, ChestType kind, int stage, Pcg32 rng)
    {
        var n = gacha.numberCards;
        var (low, high) = kind switch
        {
            ChestType.BRONZE => (n.bronzeLowRange, n.bronzeHighRange),
            ChestType.SILVER => (n.silverLowRange, n.silverHighRange),
            ChestType.GOLD => (n.goldLowRange, n.goldHighRange),
            _ => (n.epicLowRange, n.epicHighRange),
        };
        int i = stage - 1;
        int lo = i >= 0 && i < low.Length ? low[i] : 1;
        int hi = i >= 0 && i < high.Length ? high[i] : 1;
        if (hi < lo) hi = lo;
        return rng.Range(lo, hi + 1);
    }

    /// <summary>The listed card names of a chest record, parsed by exact name.</summary>
    public static CardType[] ParseCards(string[]? names, string where) =>
        (names ?? []).Select(n => EnumNames.Parse<CardType>(n, where, "cards")).ToArray();
}
