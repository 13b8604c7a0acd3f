using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Progress;

/// <summary>
/// The player's core progress, kept in memory for the run: coins, card copies, the battle deck,
/// the highest stage, the new-card flag and the day's quest counters and claims. Loaded once per
/// run from the store; every change is written through <see cref="SCR_Save"/> at once.
/// </summary>
public static class SCR_Profile
{
    public const string PREFIX_BATTLE_DECK = "battleDeck_";
    public const string PREFIX_NUMBER_CARDS = "numberCards_";
    public const string PREFIX_STARS = "stars_";
    public const string PREFIX_QUEST_POINTS = "questPoints_";
    public const string PREFIX_QUEST_CLAIMED = "questClaimed_";
    public const string KEY_FIRST_RUN = "firstRun";
    public const string KEY_COIN = "coin";
    public const string KEY_MAX_STAGE = "maxStage";
    public const string KEY_HAS_NEW_CARDS = "hasNewCards";
    public const string KEY_CLAIMED_TOTAL_PROGRESSION = "claimedTotalProgression";

    public const int DECK_SIZE = 6;

    private const int NUMBER_CARDS = (int)CardType.NONE;
    private const int NUMBER_QUESTS = (int)QuestType.COUNT;

    /// <summary>The cards a new profile owns, with one copy each, and its deck (the rest of the deck is empty).</summary>
    public static readonly CardType[] STARTING_CARDS = [CardType.MELEE_BRAWLER, CardType.SWAT];

    /// <summary>Deck slots 0-5; <see cref="CardType.NONE"/> marks an empty slot.</summary>
    public static CardType[] battleDeck = EmptyDeck();

    public static bool loaded;

    public static Action? ON_COIN_CHANGED;
    public static Action? ON_NUMBER_CARDS_CHANGED;

    // -1: not owned; 0 or more: owned, with that many spare copies towards the next level.
    private static int[] numberCards = NewCardCounts();
    private static int[] questPoints = new int[NUMBER_QUESTS];
    private static bool[] questClaimed = new bool[NUMBER_QUESTS];
    private static int coin;
    private static int maxStage = 1;
    private static bool hasNewCards;

    static SCR_Profile() => StaticResets.Register("Dreadhold.Progress.SCR_Profile", Reset);

    /// <summary>Starts the cloud sign-in and merge, which ends by loading the profile.</summary>
    public static void LoadFromCloud() => SCR_Save.LoadFromCloud();

    /// <summary>
    /// Loads the profile from the store; the very first run creates the starting cards and deck
    /// first. Only the first call of a run has an effect.
    /// </summary>
    public static void LoadFromLocal()
    {
        if (loaded) return;
        SCR_JsonManager.Load();
        // Once, before anything reads it: what the store holds that the game cannot use.
        SCR_SaveRepair.RepairLocal();

        if (SCR_Save.GetInt(KEY_FIRST_RUN, 1) == 1)
        {
            CreateStartingProfile();
        }
        else
        {
            for (var card = 0; card < NUMBER_CARDS; card++)
            {
                numberCards[card] = SCR_Save.GetInt(CardKey((CardType)card), -1);
            }
            for (var slot = 0; slot < DECK_SIZE; slot++)
            {
                var key = DeckKey(slot);
                battleDeck[slot] = EnumNames.Parse<CardType>(SCR_Save.GetString(key, EnumNames.Name(CardType.NONE)), key);
            }
        }

        for (var kind = 0; kind < NUMBER_QUESTS; kind++)
        {
            questPoints[kind] = SCR_Save.GetInt(QuestPointsKey((QuestType)kind), 0);
            questClaimed[kind] = SCR_Save.GetInt(QuestClaimedKey((QuestType)kind), 0) == 1;
        }

        coin = SCR_Save.GetInt(KEY_COIN, SCR_JsonManager.jsonCommon.startingCoins);
        maxStage = SCR_Save.GetInt(KEY_MAX_STAGE, 1);
        hasNewCards = SCR_Save.GetInt(KEY_HAS_NEW_CARDS, 0) == 1;
        loaded = true;
    }

    // ---- Cards

    public static int GetNumberCards(CardType card) => numberCards[(int)card];

    /// <summary>Adds copies; a card obtained for the first time starts at 0 copies and raises the new-card flag.</summary>
    public static void IncreaseNumberCards(CardType card, int n)
    {
        if (numberCards[(int)card] == -1)
        {
            hasNewCards = true;
            SCR_Save.SetInt(KEY_HAS_NEW_CARDS, 1);
            numberCards[(int)card] = 0;
        }
        SetNumberCards(card, numberCards[(int)card] + n);
    }

    public static void DecreaseNumberCards(CardType card, int n) => IncreaseNumberCards(card, -n);

    /// <summary>Sets the copies as they are, without touching the new-card flag.</summary>
    public static void SetNumberCards(CardType card, int n)
    {
        numberCards[(int)card] = n;
        SCR_Save.SetInt(CardKey(card), n);
        ActionExt.Raise(ON_NUMBER_CARDS_CHANGED);
    }

    public static bool HasNewCards() => hasNewCards;

    /// <summary>The deck page has been opened: the new cards have been seen.</summary>
    public static void NewCardsHaveBeenShown()
    {
        hasNewCards = false;
        SCR_Save.SetInt(KEY_HAS_NEW_CARDS, 0);
    }

    // ---- Coins (no bound here: callers check the balance first)

    public static int GetCoin() => coin;

    public static void IncreaseCoin(int n) => SetCoin(coin + n);

    public static void DecreaseCoin(int n) => SetCoin(coin - n);

    public static void SetCoin(int n)
    {
        coin = n;
        SCR_Save.SetInt(KEY_COIN, coin);
        ActionExt.Raise(ON_COIN_CHANGED);
    }

    // ---- Deck and stages

    public static void SetDeckSlot(int slot, CardType card)
    {
        battleDeck[slot] = card;
        SCR_Save.SetString(DeckKey(slot), EnumNames.Name(card));
    }

    public static int GetMaxStage() => maxStage;

    public static void SetMaxStage(int stage)
    {
        maxStage = stage;
        SCR_Save.SetInt(KEY_MAX_STAGE, stage);
    }

    /// <summary>Stars are read from the store on every call; they are not cached.</summary>
    public static int GetStars(int stage) => SCR_Save.GetInt(StarsKey(stage), 0);

    public static void SetStars(int stage, int stars) => SCR_Save.SetInt(StarsKey(stage), stars);

    // ---- Quest counters and claims

    public static int GetQuestPoints(QuestType kind) => questPoints[(int)kind];

    /// <summary>
    /// One point towards the day's quest of that kind, never past its target; the point that
    /// reaches the target sends the quest-completed event.
    /// </summary>
    public static void IncreaseQuestPoints(QuestType kind)
    {
        var target = SCR_DailyQuests.GetQuestPoints(kind);
        if (questPoints[(int)kind] >= target) return;
        SetQuestPoints(kind, questPoints[(int)kind] + 1);
        if (questPoints[(int)kind] == target) SCR_FacebookManager.quest_completed(kind);
    }

    public static void SetQuestPoints(QuestType kind, int points)
    {
        questPoints[(int)kind] = points;
        SCR_Save.SetInt(QuestPointsKey(kind), points);
    }

    public static void ResetQuestPoints(QuestType kind) => SetQuestPoints(kind, 0);

    public static bool GetQuestClaimed(QuestType kind) => questClaimed[(int)kind];

    public static void SetQuestClaimed(QuestType kind)
    {
        questClaimed[(int)kind] = true;
        SCR_Save.SetInt(QuestClaimedKey(kind), 1);
    }

    /// <summary>A new day: every counter and claim back to 0, and the all-quests bonus unclaimed.</summary>
    public static void ResetQuests()
    {
        using var batch = Engine.Current.Preferences.BeginBatch();
        for (var kind = 0; kind < NUMBER_QUESTS; kind++)
        {
            ResetQuestPoints((QuestType)kind);
        }
        for (var kind = 0; kind < NUMBER_QUESTS; kind++)
        {
            questClaimed[kind] = false;
            SCR_Save.SetInt(QuestClaimedKey((QuestType)kind), 0);
        }
        SCR_Save.SetInt(KEY_CLAIMED_TOTAL_PROGRESSION, 0);
    }

    // ---- Keys

    public static string CardKey(CardType card) => PREFIX_NUMBER_CARDS + EnumNames.Name(card);

    public static string DeckKey(int slot) => PREFIX_BATTLE_DECK + slot.ToString(CultureInfo.InvariantCulture);

    public static string StarsKey(int stage) => PREFIX_STARS + stage.ToString(CultureInfo.InvariantCulture);

    public static string QuestPointsKey(QuestType kind) => PREFIX_QUEST_POINTS + EnumNames.Name(kind);

    public static string QuestClaimedKey(QuestType kind) => PREFIX_QUEST_CLAIMED + EnumNames.Name(kind);

    // All of the first run's keys land together: a crash in the middle must not leave a profile
    // that has cards but no deck, or "firstRun" still 1 over a half-written profile.
    private static void CreateStartingProfile()
    {
        using var batch = Engine.Current.Preferences.BeginBatch();
        for (var card = 0; card < NUMBER_CARDS; card++)
        {
            var count = Array.IndexOf(STARTING_CARDS, (CardType)card) >= 0 ? 1 : -1;
            numberCards[card] = count;
            SCR_Save.SetInt(CardKey((CardType)card), count);
        }
        for (var slot = 0; slot < DECK_SIZE; slot++)
        {
            var card = slot < STARTING_CARDS.Length ? STARTING_CARDS[slot] : CardType.NONE;
            battleDeck[slot] = card;
            SCR_Save.SetString(DeckKey(slot), EnumNames.Name(card));
        }
        SCR_Save.SetInt(KEY_FIRST_RUN, 0);
    }

    private static CardType[] EmptyDeck() => Enumerable.Repeat(CardType.NONE, DECK_SIZE).ToArray();

    private static int[] NewCardCounts() => Enumerable.Repeat(-1, NUMBER_CARDS).ToArray();

    private static void Reset()
    {
        battleDeck = EmptyDeck();
        loaded = false;
        ON_COIN_CHANGED = null;
        ON_NUMBER_CARDS_CHANGED = null;
        numberCards = NewCardCounts();
        questPoints = new int[NUMBER_QUESTS];
        questClaimed = new bool[NUMBER_QUESTS];
        coin = 0;
        maxStage = 1;
        hasNewCards = false;
    }
}
