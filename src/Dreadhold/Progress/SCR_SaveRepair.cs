using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Progress;

/// <summary>
/// What the game may find in its store: every saved key it knows, with its kind and range. It
/// repairs a store once when the profile loads (values it cannot use are clamped, dropped or
/// reset, in one batch, with one notice listing them) and checks a cloud copy before it merges.
/// </summary>
public static class SCR_SaveRepair
{
    /// <summary>Highest stage: one past the last normal level, when every level is won.</summary>
    public const int MAX_STAGE = 31;
    public const int NUMBER_LEVELS = 30;
    public static readonly int[] ENDLESS_LEVELS = [100001, 100011, 100021];

    /// <summary>Most repairs named one by one in the notice; the rest are counted.</summary>
    public const int NOTICE_ITEMS = 8;

    public const string NOTICE_TITLE = "Some saved values could not be used and were repaired:";

    /// <summary>
    /// One known key. A value outside <c>HardMin..HardMax</c> cannot come from any build of the
    /// game (a cloud copy holding one is refused); <c>Min..Max</c> is what this build uses, and
    /// a stored value outside it is clamped.
    /// </summary>
    public readonly record struct Rule(string Key, bool IsInt, int Min, int Max, int HardMin, int HardMax);

    /// <summary>What the last repair of the local store changed, one line each; empty when nothing.</summary>
    public static List<string> lastRepairs = [];

    static SCR_SaveRepair() => StaticResets.Register("Dreadhold.Progress.SCR_SaveRepair", () => lastRepairs = []);

    // ---- the keys

    /// <summary>Every key the game reads, with its kind and ranges (deck slots and day's quests are strings).</summary>
    public static List<Rule> Rules()
    {
        var rules = new List<Rule>();
        void Int(string key, int min, int max, int hardMin, int hardMax) => rules.Add(new Rule(key, true, min, max, hardMin, hardMax));
        void Flag(string key) => Int(key, 0, 1, 0, 1);
        void Text(string key) => rules.Add(new Rule(key, false, 0, 0, 0, 0));

        Flag(SCR_Profile.KEY_FIRST_RUN);
        Int(SCR_Profile.KEY_COIN, 0, int.MaxValue, 0, int.MaxValue);
        Int(SCR_Profile.KEY_MAX_STAGE, 1, MAX_STAGE, 1, int.MaxValue);
        Flag(SCR_Profile.KEY_HAS_NEW_CARDS);
        Flag(SCR_Profile.KEY_CLAIMED_TOTAL_PROGRESSION);
        int maxLevel = Math.Max(1, MaxCardLevel());
        for (var card = 0; card < (int)CardType.NONE; card++)
        {
            Int(SCR_Profile.CardKey((CardType)card), -1, int.MaxValue, -1, int.MaxValue);
            Int(SCR_Upgrade.PREFIX + EnumNames.Name((CardType)card), 1, maxLevel, 1, int.MaxValue);
        }
        for (var slot = 0; slot < SCR_Profile.DECK_SIZE; slot++) Text(SCR_Profile.DeckKey(slot));
        foreach (var level in Levels()) Int(SCR_Profile.StarsKey(level), 0, 3, 0, 3);
        for (var kind = 0; kind < (int)QuestType.COUNT; kind++)
        {
            Int(SCR_Profile.QuestPointsKey((QuestType)kind), 0, int.MaxValue, 0, int.MaxValue);
            Flag(SCR_Profile.QuestClaimedKey((QuestType)kind));
        }
        int maxEnergy = Math.Max(0, SCR_JsonManager.jsonCommon?.maxEnergy ?? 0);
        Int(SCR_Energy.KEY_ENERGY, 0, maxEnergy, 0, int.MaxValue);
        Text(SCR_Energy.KEY_LAST_TIME_REGEN_ENERGY);
        Int(SCR_Localization.KEY_LANGUAGE, 0, Enum.GetValues<Language>().Length - 1, 0, Enum.GetValues<Language>().Length - 1);
        Flag(SCR_SoundManager.KEY_ENABLE_MUSIC);
        Flag(SCR_SoundManager.KEY_ENABLE_SOUND);
        Int(Battle.SCR_CanvasGameplay.KEY_BATTLE_SPEED, 1, Battle.SCR_CanvasGameplay.SPEED_MAX, 1, Battle.SCR_CanvasGameplay.SPEED_MAX);
        for (var step = 0; step < SCR_Tutorial.NUMBER_STEPS; step++) Flag(SCR_Tutorial.KeyOf((TutorialStep)step));
        int rewardDays = Math.Max(1, SCR_JsonManager.jsonCommon?.dailyRewards?.Length ?? 1);
        Int(Menu.SCR_DailyRewards.KEY_DAY, 1, rewardDays + 1, 1, int.MaxValue);
        Text(Menu.SCR_DailyRewards.KEY_TIMESTAMP);
        Flag(SCR_DailyQuests.KEY_HAS_NEW_QUESTS);
        Text(SCR_DailyQuests.KEY_TIMESTAMP);
        for (var i = 0; i < QuestSlots(); i++)
        {
            Text(SCR_DailyQuests.QuestKey(i, "questType"));
            Int(SCR_DailyQuests.QuestKey(i, "points"), 0, int.MaxValue, 0, int.MaxValue);
            Int(SCR_DailyQuests.QuestKey(i, "parameter"), 0, int.MaxValue, 0, int.MaxValue);
        }
        return rules;
    }

    public static IEnumerable<int> Levels() => Enumerable.Range(1, NUMBER_LEVELS).Concat(ENDLESS_LEVELS);

    private static int QuestSlots()
    {
        var table = SCR_JsonManager.jsonQuest;
        return table == null ? 0 : Math.Max(0, table.dailyGoldQuests + table.dailySilverQuests + table.dailyBronzeQuests);
    }

    private static int MaxCardLevel()
    {
        if (SCR_Upgrade.loaded) return SCR_Upgrade.GetMaxCardLevel();
        return Json.Load<SCR_JsonUpgrade>(Engine.Current.Resources, SCR_Upgrade.UPGRADE).cardDamageCoeffs.Length;
    }

    // ---- repairing a store

    /// <summary>
    /// Repairs the local store before the profile reads it; the repairs are written in one batch
    /// and, when there were any, the player is told once which.
    /// </summary>
    public static void RepairLocal()
    {
        lastRepairs = Repair(Engine.Current.Preferences);
        if (lastRepairs.Count == 0) return;
        Log.Debug("Saved values repaired: " + string.Join("; ", lastRepairs));
        Notify(Notice(lastRepairs));
    }

    /// <summary>The notice for a list of repairs: a title, then one line each (the first few).</summary>
    public static string Notice(IReadOnlyList<string> repairs)
    {
        var lines = new List<string> { LocalizedTitle(NOTICE_TITLE) };
        lines.AddRange(repairs.Take(NOTICE_ITEMS).Select(r => "- " + r));
        if (repairs.Count > NOTICE_ITEMS) lines.Add("- and " + (repairs.Count - NOTICE_ITEMS).ToString(CultureInfo.InvariantCulture) + " more");
        return string.Join("\n", lines);
    }

    // The repair runs before the language service has read the player's choice: ask the store.
    public static string LocalizedTitle(string title)
    {
        if (Engine.Current.Preferences.GetInt(SCR_Localization.KEY_LANGUAGE, (int)Language.EN) != (int)Language.VI) return title;
        var shown = SCR_Localization.language;
        SCR_Localization.language = Language.VI;
        try
        {
            return SCR_Localization.Get(title);
        }
        finally
        {
            SCR_Localization.language = shown;
        }
    }

    /// <summary>Adds a text to what the menu tells the player about the saves.</summary>
    public static void Notify(string text)
    {
        var engine = Engine.Current;
        var launch = engine.TryService<LaunchOptions>();
        if (launch == null)
        {
            launch = new LaunchOptions();
            engine.SetService(launch);
        }
        launch.StorageNotice = string.IsNullOrEmpty(launch.StorageNotice) ? text : launch.StorageNotice + "\n\n" + text;
    }

    /// <summary>Repairs what the store holds that the game cannot use; returns what it changed.</summary>
    public static List<string> Repair(IPreferenceStore store)
    {
        var repairs = new List<string>();
        var rules = Rules();
        using var batch = store.BeginBatch();

        bool hasProgress = store.HasKey(SCR_Profile.KEY_COIN) || store.HasKey(SCR_Profile.KEY_MAX_STAGE)
            || Enumerable.Range(0, (int)CardType.NONE).Any(c => store.HasKey(SCR_Profile.CardKey((CardType)c)))
            || Enumerable.Range(0, SCR_Profile.DECK_SIZE).Any(s => store.HasKey(SCR_Profile.DeckKey(s)))
            || Levels().Any(l => store.HasKey(SCR_Profile.StarsKey(l)));

        // "firstRun" first: its default of 1 would rebuild the starting profile over the player's progress.
        if (store.HasKey(SCR_Profile.KEY_FIRST_RUN) && ReadInt(store, SCR_Profile.KEY_FIRST_RUN) is not (0 or 1))
        {
            if (hasProgress)
            {
                store.SetInt(SCR_Profile.KEY_FIRST_RUN, 0);
                repairs.Add("\"firstRun\" could not be read; the saved progress is kept");
            }
            else
            {
                store.DeleteKey(SCR_Profile.KEY_FIRST_RUN);
                repairs.Add("\"firstRun\" could not be read; a new profile is started");
            }
        }
        else if (!store.HasKey(SCR_Profile.KEY_FIRST_RUN) && hasProgress)
        {
            store.SetInt(SCR_Profile.KEY_FIRST_RUN, 0);
            repairs.Add("\"firstRun\" was missing; the saved progress is kept");
        }

        foreach (var rule in rules)
        {
            if (!rule.IsInt || rule.Key == SCR_Profile.KEY_FIRST_RUN || !store.HasKey(rule.Key)) continue;
            var value = ReadInt(store, rule.Key);
            if (value is not int v)
            {
                store.DeleteKey(rule.Key);
                repairs.Add($"\"{rule.Key}\" was not a number; its default is used");
            }
            else if (v < rule.Min || v > rule.Max)
            {
                // A language outside the list is no nearer to one end: English until the player chooses.
                int fixedValue = rule.Key == SCR_Localization.KEY_LANGUAGE ? (int)Language.EN : Math.Clamp(v, rule.Min, rule.Max);
                store.SetInt(rule.Key, fixedValue);
                repairs.Add($"\"{rule.Key}\" was {v.ToString(CultureInfo.InvariantCulture)}, now {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        RepairEnergyStamp(store, repairs);
        RepairDailyQuests(store, repairs);
        if (store.GetInt(SCR_Profile.KEY_FIRST_RUN, 1) == 0) RepairDeck(store, repairs);
        return repairs;
    }

    /// <summary>The stored int, or null when the key holds something else (text, a real, another kind).</summary>
    private static int? ReadInt(IPreferenceStore store, string key)
    {
        int a = store.GetInt(key, int.MinValue);
        if (a != int.MinValue) return a;
        return store.GetInt(key, int.MaxValue) == int.MinValue ? int.MinValue : null;
    }

    private static string? ReadString(IPreferenceStore store, string key)
    {
        const string absent = "\u0000absent";
        var text = store.GetString(key, absent);
        return text == absent ? null : text;
    }

    // A stamp ahead of the clock (a clock set forward, then back) would hold energy back until
    // the clock passes it again: counting restarts from now.
    private static void RepairEnergyStamp(IPreferenceStore store, List<string> repairs)
    {
        var key = SCR_Energy.KEY_LAST_TIME_REGEN_ENERGY;
        if (!store.HasKey(key)) return;
        var text = ReadString(store, key);
        var now = Engine.Current.LocalClock.Now;
        if (text == null)
        {
            store.DeleteKey(key);
            repairs.Add($"\"{key}\" was not a time; energy counts from now");
        }
        else if (SCR_Energy.TryParseStamp(text, out var stamp) && stamp > now)
        {
            store.SetString(key, SCR_Energy.FormatStamp(now));
            repairs.Add($"\"{key}\" was in the future ({stamp.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}); energy counts from now");
        }
    }

    // The day's quests must all name kinds of the quest table, or the day is drawn again.
    private static void RepairDailyQuests(IPreferenceStore store, List<string> repairs)
    {
        if (!store.HasKey(SCR_DailyQuests.KEY_TIMESTAMP)) return;
        var table = SCR_JsonManager.jsonQuest;
        for (var i = 0; i < QuestSlots(); i++)
        {
            var key = SCR_DailyQuests.QuestKey(i, "questType");
            var name = ReadString(store, key);
            if (EnumNames.TryParse<QuestType>(name, out var kind) && kind != QuestType.COUNT && (int)kind < table.quests.Length) continue;
            store.DeleteKey(SCR_DailyQuests.KEY_TIMESTAMP);
            repairs.Add($"today's quests named an unknown kind (\"{Log.Clip(name, 40)}\" in \"{key}\"); new quests are drawn");
            return;
        }
    }

    // Unknown, unowned and repeated cards leave the deck; an empty deck gets the starting cards back.
    private static void RepairDeck(IPreferenceStore store, List<string> repairs)
    {
        var deck = new CardType[SCR_Profile.DECK_SIZE];
        for (var slot = 0; slot < deck.Length; slot++)
        {
            var key = SCR_Profile.DeckKey(slot);
            deck[slot] = CardType.NONE;
            if (!store.HasKey(key)) continue;
            var name = ReadString(store, key);
            if (!EnumNames.TryParse<CardType>(name, out var card))
            {
                repairs.Add($"deck slot {slot + 1} named an unknown card (\"{Log.Clip(name, 40)}\"); it was taken out");
            }
            else if (card != CardType.NONE && store.GetInt(SCR_Profile.CardKey(card), -1) < 0)
            {
                repairs.Add($"deck slot {slot + 1} held {name}, which is not owned; it was taken out");
            }
            else if (card != CardType.NONE && Array.IndexOf(deck, card, 0, slot) >= 0)
            {
                repairs.Add($"deck slot {slot + 1} repeated {name}; it was taken out");
            }
            else
            {
                deck[slot] = card;
                continue;
            }
            store.SetString(key, EnumNames.Name(CardType.NONE));
        }
        if (deck.Any(c => c != CardType.NONE)) return;
        for (var slot = 0; slot < SCR_Profile.STARTING_CARDS.Length; slot++)
        {
            var card = SCR_Profile.STARTING_CARDS[slot];
            if (store.GetInt(SCR_Profile.CardKey(card), -1) < 0) store.SetInt(SCR_Profile.CardKey(card), 0);
            store.SetString(SCR_Profile.DeckKey(slot), EnumNames.Name(card));
        }
        repairs.Add("the deck was empty; it holds the starting cards again");
    }

    // ---- cloud copies

    /// <summary>
    /// Null when the copy may merge; otherwise why it is refused. Only what no build of the game
    /// writes is refused: a value of the wrong kind, or one outside its key's hard range.
    /// Unknown keys are not a reason (newer builds write keys this one does not know).
    /// </summary>
    public static string? CheckCopy(ProfileData record)
    {
        var rules = Rules().ToDictionary(r => r.Key);
        for (var i = 0; i < record.keyInt.Count; i++)
        {
            var key = record.keyInt[i];
            if (key == null || !rules.TryGetValue(key, out var rule)) continue;
            if (!rule.IsInt) return $"\"{Log.Clip(key, 60)}\" holds a number where text belongs";
            var v = record.valueInt[i];
            if (v < rule.HardMin || v > rule.HardMax)
                return $"\"{Log.Clip(key, 60)}\" holds the impossible value {v.ToString(CultureInfo.InvariantCulture)}";
        }
        for (var i = 0; i < record.keyString.Count; i++)
        {
            var key = record.keyString[i];
            if (key == null || !rules.TryGetValue(key, out var rule)) continue;
            if (rule.IsInt) return $"\"{Log.Clip(key, 60)}\" holds text where a number belongs";
        }
        return null;
    }

    /// <summary>
    /// Lays a sound copy over the local store and repairs the result as one whole (a copy holds
    /// only the keys written since it was started), then writes the known keys back in one batch.
    /// Unknown keys and a "firstRun" entry are dropped. Returns what the repair changed.
    /// </summary>
    public static List<string> MergeCopy(IPreferenceStore store, ProfileData record)
    {
        var rules = Rules();
        var overlay = new InMemoryPreferenceStore();
        foreach (var rule in rules) CopyKey(store, overlay, rule);
        for (var i = 0; i < record.keyString.Count; i++)
        {
            var key = record.keyString[i];
            var value = record.valueString[i];
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value) || !IsKnown(rules, key, isInt: false)) continue;
            overlay.SetString(key, value);
        }
        for (var i = 0; i < record.keyInt.Count; i++)
        {
            var key = record.keyInt[i];
            // A copy's firstRun 1 would rebuild the starting profile over everything merged.
            if (string.IsNullOrEmpty(key) || (key == SCR_Profile.KEY_FIRST_RUN && record.valueInt[i] != 0) || !IsKnown(rules, key, isInt: true)) continue;
            overlay.SetInt(key, record.valueInt[i]);
        }
        var repairs = Repair(overlay);

        using var batch = store.BeginBatch();
        foreach (var rule in rules) CopyKey(overlay, store, rule);
        return repairs;
    }

    private static bool IsKnown(List<Rule> rules, string key, bool isInt) => rules.Exists(r => r.Key == key && r.IsInt == isInt);

    private static void CopyKey(IPreferenceStore from, IPreferenceStore to, Rule rule)
    {
        if (!from.HasKey(rule.Key))
        {
            if (to.HasKey(rule.Key)) to.DeleteKey(rule.Key);
            return;
        }
        if (rule.IsInt)
        {
            if (ReadInt(from, rule.Key) is int v) { if (!to.HasKey(rule.Key) || ReadInt(to, rule.Key) != v) to.SetInt(rule.Key, v); }
        }
        else if (ReadString(from, rule.Key) is string s)
        {
            if (ReadString(to, rule.Key) != s) to.SetString(rule.Key, s);
        }
    }
}
