using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Progress;

/// <summary>One quest of the day.</summary>
public sealed class Quest
{
    public QuestType questType;

    /// <summary>Points the quest needs.</summary>
    public int points;

    /// <summary>The kind's parameter: a card level, a mana cost, a card category or a card (as its number); 0 for kinds without one.</summary>
    public int parameter;

    /// <summary>The reward chest, from the quest table.</summary>
    public ChestType chestType;
}

/// <summary>
/// The day's quests: drawn from the quest table on the first load of a local calendar day (or at
/// midnight in the main menu), kept in the store, and the first few unclaimed ones active.
/// </summary>
public static class SCR_DailyQuests
{
    public const string PREFIX_QUESTS = "dailyQuests_quests_";
    public const string KEY_TIMESTAMP = "dailyQuests_timestamp";
    public const string KEY_HAS_NEW_QUESTS = "dailyQuests_hasNewQuests";

    /// <summary>The pattern of the stored draw date.</summary>
    public const string DATE_PATTERN = "dd-MM-yyyy";

    /// <summary>The stored date when nothing was ever drawn.</summary>
    public const string NO_DATE = "01-01-2000";

    /// <summary>Mana costs a cost quest can ask for.</summary>
    public const int MIN_QUEST_COST = 2;
    public const int MAX_QUEST_COST = 5;

    /// <summary>The card (and its level) a card quest asks for when the player has no card with copies to draw from.</summary>
    public const CardType FALLBACK_CARD = CardType.MELEE_BRAWLER;
    public const int FALLBACK_CARD_LEVEL = 1;

    /// <summary>The day's quests in display order.</summary>
    public static List<Quest> quests = [];

    public static bool loaded;

    private static bool hasNewQuests;

    // One generator for the run, seeded from the time of first use.
    private static Pcg32? random;

    static SCR_DailyQuests() => StaticResets.Register("Dreadhold.Progress.SCR_DailyQuests", () =>
    {
        quests = [];
        loaded = false;
        hasNewQuests = false;
        random = null;
    });

    /// <summary>Once per run: today's stored quests, or a new draw when the stored day is another one.</summary>
    public static void Load()
    {
        // The quests hear what happens wherever they are loaded; listening twice is listening once.
        GameEvents.Listen(OnGameEvent);
        if (loaded) return;
        SCR_JsonManager.Load();
        hasNewQuests = SCR_Save.GetInt(KEY_HAS_NEW_QUESTS, 0) == 1;
        var stored = SCR_Save.GetString(KEY_TIMESTAMP, NO_DATE);
        var sameDay = DateTime.TryParseExact(stored, DATE_PATTERN, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            && date.Date == Today();
        if (sameDay)
        {
            LoadDailyQuests();
        }
        else
        {
            GenerateDailyQuests();
        }
        loaded = true;
    }

    /// <summary>Draws a new day: everything of the previous day is reset, claimed or not.</summary>
    public static void GenerateDailyQuests()
    {
        var table = SCR_JsonManager.jsonQuest;
        var gold = KindsOfGrade(table, ChestType.GOLD);
        var silver = KindsOfGrade(table, ChestType.SILVER);
        var bronze = KindsOfGrade(table, ChestType.BRONZE);
        RequireEnough(gold, table.dailyGoldQuests, "dailyGoldQuests");
        RequireEnough(silver, table.dailySilverQuests, "dailySilverQuests");
        RequireEnough(bronze, table.dailyBronzeQuests, "dailyBronzeQuests");

        // The whole day lands in the store together, so a crash never mixes two days.
        using var batch = Engine.Current.Preferences.BeginBatch();
        SCR_Profile.ResetQuests();
        quests.Clear();

        Shuffle(gold);
        Shuffle(silver);
        Shuffle(bronze);
        AddQuests(table, gold, table.dailyGoldQuests);
        AddQuests(table, silver, table.dailySilverQuests);
        AddQuests(table, bronze, table.dailyBronzeQuests);
        Shuffle(quests);

        SaveDailyQuests();
        hasNewQuests = true;
        SCR_Save.SetInt(KEY_HAS_NEW_QUESTS, 1);
    }

    /// <summary>Writes the day's quests and today's date, and resets the counters of the kinds drawn.</summary>
    public static void SaveDailyQuests()
    {
        using var batch = Engine.Current.Preferences.BeginBatch();
        for (var i = 0; i < quests.Count; i++)
        {
            var quest = quests[i];
            SCR_Save.SetString(QuestKey(i, "questType"), EnumNames.Name(quest.questType));
            SCR_Save.SetInt(QuestKey(i, "points"), quest.points);
            SCR_Save.SetInt(QuestKey(i, "parameter"), quest.parameter);
            SCR_Profile.ResetQuestPoints(quest.questType);
        }
        SCR_Save.SetString(KEY_TIMESTAMP, Today().ToString(DATE_PATTERN, CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the stored day's quests; the chest of each comes from the quest table.</summary>
    public static void LoadDailyQuests()
    {
        var table = SCR_JsonManager.jsonQuest;
        var day = new List<Quest>();
        for (var i = 0; i < GetMaxQuestsPerDay(); i++)
        {
            var key = QuestKey(i, "questType");
            var kind = EnumNames.Parse<QuestType>(SCR_Save.GetString(key, ""), key);
            if (kind == QuestType.COUNT || (int)kind >= table.quests.Length)
            {
                throw new DataError(key, null, $"\"{EnumNames.Name(kind)}\" is not a quest of the quest table");
            }
            day.Add(new Quest
            {
                questType = kind,
                points = SCR_Save.GetInt(QuestKey(i, "points"), 0),
                parameter = SCR_Save.GetInt(QuestKey(i, "parameter"), 0),
                chestType = ChestOf(table, (int)kind),
            });
        }
        quests = day;
    }

    /// <summary>
    /// Whether the day's quest of that kind counts progress now: once the tutorial has gone past
    /// the upgrade, the first <c>numberQuests</c> unclaimed quests are active.
    /// </summary>
    public static bool IsQuestInProgress(QuestType kind)
    {
        if (!SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGES_AFTER_UPGRADE)) return false;
        var active = SCR_JsonManager.jsonQuest.numberQuests;
        foreach (var quest in quests)
        {
            if (active <= 0) break;
            if (SCR_Profile.GetQuestClaimed(quest.questType)) continue;
            if (quest.questType == kind) return true;
            active--;
        }
        return false;
    }

    /// <summary>What the battle and the chest screen announce, and which of the day's quests it counts for.</summary>
    public static void OnGameEvent(GameEvent e)
    {
        switch (e.kind)
        {
            case GameEventKind.CARD_PLAYED:
                CountCard(e.card);
                break;
            case GameEventKind.VICTORY:
                Count(QuestType.WIN_X_BATTLES);
                if (IsQuestInProgress(QuestType.WIN_X_BATTLES_WITH_Y_CARD))
                {
                    var card = (CardType)GetQuestParameter(QuestType.WIN_X_BATTLES_WITH_Y_CARD);
                    var deck = SCR_Gameplay.instance?.scrCanvasSpawn?.deck;
                    if (deck != null && Array.IndexOf(deck, card) >= 0) SCR_Profile.IncreaseQuestPoints(QuestType.WIN_X_BATTLES_WITH_Y_CARD);
                }
                break;
            case GameEventKind.WOOD_WALL_DESTROYED:
            case GameEventKind.OBSTACLE_ACTIVATED:
                Count(QuestType.ACTIVATE_DESTROY_X_OBSTACLES);
                break;
            case GameEventKind.CHEST_SHOWN:
                Count(QuestType.OPEN_X_CHESTS);
                break;
        }
    }

    private static void Count(QuestType kind)
    {
        if (IsQuestInProgress(kind)) SCR_Profile.IncreaseQuestPoints(kind);
    }

    private static void CountCard(CardType card)
    {
        if (!SCR_Gameplay.endlessMode && IsQuestInProgress(QuestType.PLAY_A_LEVEL_X_CARD)
            && SCR_Upgrade.GetCardLevel(card) == GetQuestParameter(QuestType.PLAY_A_LEVEL_X_CARD))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_A_LEVEL_X_CARD);
        if (IsQuestInProgress(QuestType.PLAY_X_CARDS_WITH_Y_COSTS)
            && SCR_Card.GetSpawnCost(card) == GetQuestParameter(QuestType.PLAY_X_CARDS_WITH_Y_COSTS))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_X_CARDS_WITH_Y_COSTS);
        if (IsQuestInProgress(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES)
            && (int)SCR_Card.GetCardCategory(card) == GetQuestParameter(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES);
        if (IsQuestInProgress(QuestType.PLAY_A_SPECIFIC_CARD)
            && (int)card == GetQuestParameter(QuestType.PLAY_A_SPECIFIC_CARD))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_A_SPECIFIC_CARD);
    }

    /// <summary>Points the day's quest of that kind needs; 0 when there is none today.</summary>
    public static int GetQuestPoints(QuestType kind) => Find(kind)?.points ?? 0;

    /// <summary>Parameter of the day's quest of that kind; 0 when there is none today.</summary>
    public static int GetQuestParameter(QuestType kind) => Find(kind)?.parameter ?? 0;

    public static int GetMaxQuestsPerDay()
    {
        var table = SCR_JsonManager.jsonQuest;
        return table.dailyGoldQuests + table.dailySilverQuests + table.dailyBronzeQuests;
    }

    /// <summary>Some quest of the day, active or not, has reached its target and waits for its reward.</summary>
    public static bool HasUnclaimedCompletedQuests() =>
        quests.Any(q => SCR_Profile.GetQuestPoints(q.questType) >= q.points && !SCR_Profile.GetQuestClaimed(q.questType));

    public static bool HasNewQuests() => hasNewQuests;

    /// <summary>The quest page has been opened.</summary>
    public static void NewQuestsHaveBeenShown()
    {
        hasNewQuests = false;
        SCR_Save.SetInt(KEY_HAS_NEW_QUESTS, 0);
    }

    /// <summary>
    /// The English title template of the quest and the values of its placeholders, as a
    /// localized label takes them.
    /// </summary>
    public static (string english, object? p0, object? p1) GetQuestTitle(Quest quest)
    {
        var template = SCR_JsonManager.jsonQuest.quests[(int)quest.questType].title;
        return quest.questType switch
        {
            QuestType.PLAY_A_LEVEL_X_CARD => (template, quest.parameter, null),
            QuestType.PLAY_X_CARDS_WITH_Y_COSTS => (template, quest.points, quest.parameter),
            // The category is part of the text to translate; only the count stays a placeholder.
            QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES => (
                string.Format(CultureInfo.InvariantCulture, template, CategoryWord((CardCategory)quest.parameter), "{0}"),
                quest.points, null),
            QuestType.PLAY_A_SPECIFIC_CARD => (template, CardName(quest.parameter), null),
            QuestType.WIN_X_BATTLES_WITH_Y_CARD => (template, quest.points, CardName(quest.parameter)),
            _ => (template, quest.points, null),
        };
    }

    /// <summary>Fills a quest title through the label's localization, so it follows the language.</summary>
    public static void SetQuestTitle(Quest quest, Text label)
    {
        var (english, p0, p1) = GetQuestTitle(quest);
        LabelText.Set(label, english, p0, p1);
    }

    /// <summary>The quest's title in the current language, placeholders filled.</summary>
    public static string GetQuestTitleText(Quest quest)
    {
        var (english, p0, p1) = GetQuestTitle(quest);
        return SCR_Localization.Format(english, p0, p1);
    }

    private static Quest? Find(QuestType kind) => quests.Find(q => q.questType == kind);

    public static string QuestKey(int index, string field) =>
        PREFIX_QUESTS + index.ToString(CultureInfo.InvariantCulture) + "_" + field;

    private static DateTime Today() => Engine.Current.LocalClock.Now.Date;

    private static ChestType ChestOf(SCR_JsonQuest table, int kind) =>
        EnumNames.Parse<ChestType>(table.quests[kind].chestType, SCR_JsonManager.QUEST, $"quests[{kind}].chestType");

    // Kinds in table order; entries beyond the known kinds are ignored.
    private static List<QuestType> KindsOfGrade(SCR_JsonQuest table, ChestType grade)
    {
        var kinds = new List<QuestType>();
        var count = Math.Min(table.quests.Length, (int)QuestType.COUNT);
        for (var kind = 0; kind < count; kind++)
        {
            if (ChestOf(table, kind) == grade) kinds.Add((QuestType)kind);
        }
        return kinds;
    }

    private static void RequireEnough(List<QuestType> kinds, int needed, string member)
    {
        if (kinds.Count < needed)
        {
            throw new DataError(SCR_JsonManager.QUEST, member,
                $"{needed} quests of this grade are drawn per day, but the table has {kinds.Count}");
        }
    }

    private static void AddQuests(SCR_JsonQuest table, List<QuestType> kinds, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var kind = kinds[i];
            var info = table.quests[(int)kind];
            quests.Add(new Quest
            {
                questType = kind,
                points = RangeInclusive(info.pointsMin, info.pointsMax),
                parameter = DrawParameter(kind),
                chestType = ChestOf(table, (int)kind),
            });
        }
    }

    private static int DrawParameter(QuestType kind)
    {
        switch (kind)
        {
            case QuestType.PLAY_A_LEVEL_X_CARD:
            {
                var cards = CardsWithCopies();
                if (cards.Count == 0) return FALLBACK_CARD_LEVEL;
                var lowest = cards.Min(SCR_Upgrade.GetCardLevel);
                var highest = cards.Max(SCR_Upgrade.GetCardLevel);
                return RangeInclusive(lowest, highest);
            }
            case QuestType.PLAY_X_CARDS_WITH_Y_COSTS:
                return RangeInclusive(MIN_QUEST_COST, MAX_QUEST_COST);
            case QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES:
                return RangeInclusive((int)CardCategory.SOLDIER, (int)CardCategory.BUILDING);
            case QuestType.PLAY_A_SPECIFIC_CARD:
            case QuestType.WIN_X_BATTLES_WITH_Y_CARD:
            {
                var cards = CardsWithCopies();
                return (int)(cards.Count == 0 ? FALLBACK_CARD : cards[Random().Range(0, cards.Count)]);
            }
            default:
                return 0;
        }
    }

    private static List<CardType> CardsWithCopies()
    {
        var cards = new List<CardType>();
        for (var card = 0; card < (int)CardType.NONE; card++)
        {
            if (SCR_Profile.GetNumberCards((CardType)card) > 0) cards.Add((CardType)card);
        }
        return cards;
    }

    private static string CategoryWord(CardCategory category) =>
        category == CardCategory.SOLDIER ? "UNIT" : EnumNames.Name(category);

    private static string CardName(int card) =>
        SCR_JsonManager.jsonCards.cards[card].name.ToUpperInvariant();

    private static int RangeInclusive(int min, int max) => max <= min ? min : Random().Range(min, max + 1);

    // Uniform: for n from the length down to 2, swap item n-1 with a random one of the first n.
    private static void Shuffle<T>(List<T> items)
    {
        for (var n = items.Count; n >= 2; n--)
        {
            var k = Random().Range(0, n);
            (items[k], items[n - 1]) = (items[n - 1], items[k]);
        }
    }

    private static Pcg32 Random() => random ??= new Pcg32((ulong)Engine.Current.LocalClock.UtcNow.Ticks);
}
