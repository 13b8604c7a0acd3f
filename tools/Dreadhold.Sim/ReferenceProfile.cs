using System.Globalization;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Tutorial;

namespace Dreadhold.Sim;

/// <summary>
/// The profile a player has when first reaching a level: the starting cards and coins, then
/// every earlier level won with three stars and its first-win chest opened (cards drawn with
/// one fixed seed), the deck's cards upgraded whenever copies and coins allow, the deck made of
/// the owned cards the game suggests first.
/// </summary>
public sealed class ReferenceProfile
{
    public const ulong SEED = 20261223;
    private const int NUMBER_CARDS = (int)CardType.NONE;

    public int Level { get; private init; }
    /// <summary>Copies by card value; -1 not owned.</summary>
    public int[] Copies { get; } = Enumerable.Repeat(-1, NUMBER_CARDS).ToArray();
    /// <summary>Card levels by card value, from 1.</summary>
    public int[] CardLevels { get; } = Enumerable.Repeat(1, NUMBER_CARDS).ToArray();
    public CardType[] Deck { get; private set; } = [];
    public int Coins { get; private set; }
    /// <summary>The first-win chest of every earlier level, in order.</summary>
    public List<ChestContents> Chests { get; } = new();

    public bool Owns(CardType card) => Copies[(int)card] >= 0;

    /// <summary>Builds level <paramref name="level"/>'s profile from the data of the current engine.</summary>
    public static ReferenceProfile For(int level)
    {
        // An endless level is played with the profile of its chapter's first level.
        if (level > SCR_Gameplay.LEVEL_ENDLESS) return For(level - SCR_Gameplay.LEVEL_ENDLESS);
        SCR_JsonManager.Load();
        var gacha = SCR_JsonManager.jsonGacha;
        var common = SCR_JsonManager.jsonCommon;
        var upgrade = Json.Load<SCR_JsonUpgrade>(Engine.Current.Resources, SCR_Upgrade.UPGRADE);
        var p = new ReferenceProfile { Level = level, Coins = common.startingCoins };
        foreach (var c in SCR_Profile.STARTING_CARDS) p.Copies[(int)c] = 1;
        var rng = new Pcg32(SEED);
        for (int won = 1; won < level; won++)
        {
            var chest = gacha.onboardingChests.FirstOrDefault(c => c.stage == won);
            if (chest != null) p.OpenOnboardingChest(chest, won, gacha, rng);
            else p.OpenChest(ChestType.GOLD, won, gacha, rng, [], -1);
            p.ChooseDeck(common, won + 1);
            p.UpgradeDeck(upgrade);
        }
        p.ChooseDeck(common, level);
        return p;
    }

    private void OpenOnboardingChest(OnboardingChest chest, int stage, SCR_JsonGacha gacha, Pcg32 rng)
    {
        var kind = EnumNames.Parse<ChestType>(chest.chestType, "Gacha", "chestType");
        var listed = ChestRewards.ParseCards(chest.rewards.cards, "Gacha");
        OpenChest(kind, stage, gacha, rng, listed, chest.rewards.coins, onlyListed: stage < 3);
    }

    // The chest screen's own draw, credited to this profile instead of the store.
    private void OpenChest(ChestType kind, int stage, SCR_JsonGacha gacha, Pcg32 rng, CardType[] listed, int coins, bool onlyListed = false)
    {
        var chest = ChestRewards.Draw(gacha, kind, listed, onlyListed, coins, 0, stage, rng);
        Chests.Add(chest);
        for (int j = 0; j < chest.cards.Count; j++)
        {
            int c = (int)chest.cards[j];
            if (Copies[c] < 0) Copies[c] = 0;
            Copies[c] += chest.quantities[j];
        }
        if (chest.coins > 0) Coins += chest.coins;
    }

    // Owned cards in the order the game first suggests them; the level's own suggestion first.
    private void ChooseDeck(SCR_JsonCommon common, int level)
    {
        var order = new List<CardType>();
        var suggested = common.suggestedUnits;
        if (level - 1 < suggested.Length && CardOf(suggested[level - 1]) is CardType own) order.Add(own);
        foreach (var name in suggested)
            if (CardOf(name) is CardType c && !order.Contains(c)) order.Add(c);
        for (int c = 0; c < NUMBER_CARDS; c++)
            if (!order.Contains((CardType)c)) order.Add((CardType)c);
        var deck = order.Where(Owns).Take(SCR_Profile.DECK_SIZE).ToList();
        while (deck.Count < SCR_Profile.DECK_SIZE) deck.Add(CardType.NONE);
        Deck = deck.ToArray();
    }

    private static CardType? CardOf(string displayName)
    {
        string name = displayName.Trim().ToUpperInvariant().Replace(' ', '_');
        return Enum.TryParse<CardType>(name, out var c) && c != CardType.NONE ? c : null;
    }

    // Cheapest affordable upgrade of a deck card first, until none is affordable.
    private void UpgradeDeck(SCR_JsonUpgrade upgrade)
    {
        int max = upgrade.cardDamageCoeffs.Length;
        while (true)
        {
            CardType? best = null;
            int bestCoins = int.MaxValue;
            foreach (var c in Deck)
            {
                if (c == CardType.NONE) continue;
                int l = CardLevels[(int)c];
                if (l >= max || l >= upgrade.cardsNeeded.Length || l >= upgrade.coinsNeeded.Length) continue;
                int cards = upgrade.cardsNeeded[l], coins = upgrade.coinsNeeded[l];
                if (Copies[(int)c] >= cards && Coins >= coins && coins < bestCoins) { best = c; bestCoins = coins; }
            }
            if (best is not CardType b) return;
            int lv = CardLevels[(int)b];
            Copies[(int)b] -= upgrade.cardsNeeded[lv];
            Coins -= upgrade.coinsNeeded[lv];
            CardLevels[(int)b] = lv + 1;
        }
    }

    /// <summary>Tutorial steps a player has completed before this level's battle.</summary>
    public static IEnumerable<TutorialStep> StepsDoneBefore(int level)
    {
        // Level 1's battle and the menu steps after it end at SELECT_STAGES; level 2's and the
        // menu after it run to the endless stage.
        if (level >= 2) for (int s = 0; s <= (int)TutorialStep.SELECT_STAGES; s++) yield return (TutorialStep)s;
        if (level >= 3) for (int s = (int)TutorialStep.SELECT_STAGE_2; s < SCR_Tutorial.NUMBER_STEPS; s++) yield return (TutorialStep)s;
    }

    /// <summary>The steps the battle tutorial shows on a level, in the order a player meets them; none past level 2.</summary>
    public static IReadOnlyList<TutorialStep> BattleSteps(int level) => level switch
    {
        1 => Range(TutorialStep.DRAG_CARD_MELEE_BRAWLER, TutorialStep.DESTROY_BIO_BARREL),
        2 => Range(TutorialStep.DRAG_CARD_FLAME_THROWER, TutorialStep.DROP_MEAT),
        _ => [],
    };

    private static TutorialStep[] Range(TutorialStep first, TutorialStep last) =>
        Enumerable.Range((int)first, last - first + 1).Select(s => (TutorialStep)s).ToArray();

    /// <summary>Writes the profile into a store, as the game saves it.</summary>
    public void ApplyTo(IPreferenceStore store)
    {
        using var batch = store.BeginBatch();
        store.SetInt(SCR_Profile.KEY_FIRST_RUN, 0);
        for (int c = 0; c < NUMBER_CARDS; c++)
        {
            store.SetInt(SCR_Profile.CardKey((CardType)c), Copies[c]);
            store.SetInt(SCR_Upgrade.PREFIX + EnumNames.Name((CardType)c), CardLevels[c]);
        }
        for (int s = 0; s < Deck.Length; s++) store.SetString(SCR_Profile.DeckKey(s), EnumNames.Name(Deck[s]));
        store.SetInt(SCR_Profile.KEY_COIN, Coins);
        store.SetInt(SCR_Profile.KEY_MAX_STAGE, Level);
        for (int won = 1; won < Level; won++)
        {
            store.SetInt(SCR_Profile.StarsKey(won), 3);
            store.SetInt("onboardingReceived_" + won.ToString(CultureInfo.InvariantCulture), 1);
        }
        foreach (var step in StepsDoneBefore(Level)) store.SetInt(SCR_Tutorial.KeyOf(step), 1);
    }

    public override string ToString() =>
        $"level {Level}: coins {Coins}, deck [{string.Join(", ", Deck.Select(EnumNames.Name))}], owned " +
        string.Join(", ", Enumerable.Range(0, Copies.Length).Where(c => Copies[c] >= 0)
            .Select(c => $"{EnumNames.Name((CardType)c)} x{Copies[c]} L{CardLevels[c]}"));
}
