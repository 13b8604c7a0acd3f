/*
 * Throws generated saves at the whole start-up path and checks what is left once the main menu
 * appears. Each seed gets its own kit and store; the second half of the seeds also gets a cloud
 * copy. Before the game starts, a clone of the store is repaired by itself, as the yardstick for
 * what a refused copy may leave behind. After the menu is reached, the number ranges, the deck
 * and, for a refused copy, the profile keys are compared. Failures are gathered with their seed
 * instead of thrown, so one run can report several.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Xunit.Abstractions;

namespace Dreadhold.Tests.Hardening;

/// <summary>
/// Generated stores and cloud copies (wrong kinds, values out of range, unknown keys and names,
/// huge strings, overflowing numbers): the game always reaches the main menu headless within
/// 10 s of game time, every repaired value is in range, and a refused copy changes nothing of
/// the local profile. DREADHOLD_FUZZ_CASES sets the number of each (300 by default).
/// </summary>
[Collection("GameStatics")]
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The game runs 60 steps to the second, so 600 / 60 = 10 s.
    /// </summary>
    private const int MAX_STEPS = 600; // 10 s of game time

    /// <summary>
    /// Unset, unreadable, zero or negative values fall back to 300. The test runs twice this many
    /// seeds, half of them with a copy.
    /// </summary>
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("DREADHOLD_FUZZ_CASES"), out var n) && n > 0 ? n : 300;

    private static readonly string[] Names =
        ["SWAT", "MELEE_BRAWLER", "SNIPER", "NONE", "DRAGON", "", "swat", "WIN_X_BATTLES", "OPEN_X_CHESTS", "FLY", "0", "-1", "TESLA_COIL"];

    /// <summary>
    /// Values on both sides of the limits, such as -2 and -1 around the lowest card count or 3 and
    /// 4 around the most stars, with the extremes of int.
    /// </summary>
    private static readonly int[] Ints =
        [int.MinValue, -999999, -2, -1, 0, 1, 2, 3, 4, 5, 9, 10, 30, 31, 32, 99, 999999, int.MaxValue];

    /// <summary>
    /// Everything random comes from this one seeded stream, so a seed repeats its case. Adding,
    /// removing or reordering a draw changes all that follows it for every seed.
    /// </summary>
    private sealed class Gen(ulong seed)
    {
        private readonly Pcg32 _rng = new(seed);
        /// <summary>
        /// Gives 0 to max - 1. The remainder is taken unsigned, so it cannot be negative; max must
        /// be above 0, which also means that Pick needs a list with something in it.
        /// </summary>
        public int Next(int max) => (int)(_rng.NextUInt() % (uint)max);
        public bool Chance(int percent) => Next(100) < percent;
        public T Pick<T>(IReadOnlyList<T> list) => list[Next(list.Count)];

        public int Int() => Chance(70) ? Pick(Ints) : (int)_rng.NextUInt();

        /// <summary>
        /// Half of the draws (0 and 5 to 7) are names. The others are a time stamp ten years ahead
        /// or up to 29 days back, a very long string, a date from yesterday to tomorrow, and
        /// characters that JSON has to escape.
        /// </summary>
        public string Text(DateTime now) => Next(8) switch
        {
            0 => Pick(Names),
            1 => SCR_Energy.FormatStamp(now.AddDays(Next(2) == 0 ? 3650 : -Next(30))),
            2 => new string('x', Chance(10) ? 200_000 : 2000),
            3 => now.AddDays(Next(3) - 1).ToString("dd-MM-yyyy", CultureInfo.InvariantCulture),
            4 => "\u0000\"{}[]\\",
            _ => Pick(Names),
        };

        public string Key(List<SCR_SaveRepair.Rule> rules) => Chance(85) ? Pick(rules).Key : Pick(["unknown_" + Next(50), "stars_" + Next(200000), "", "numberCards_DRAGON"]);
    }

    private static void FillStore(Gen g, IPreferenceStore store, List<SCR_SaveRepair.Rule> rules, DateTime now)
    {
        // At least 0.8 x 0.8 = 64 percent of the stores get firstRun 0 here and so pass for
        // existing profiles, though the loop below may overwrite it.
        if (g.Chance(80)) store.SetInt("firstRun", g.Chance(80) ? 0 : g.Int());
        int n = g.Next(40);
        for (int i = 0; i < n; i++)
        {
            var key = g.Key(rules);
            // The kind is drawn without looking at the rule, which is how text lands under number
            // keys and numbers under text keys. A key drawn twice keeps its last value.
            if (g.Chance(60)) store.SetInt(key, g.Int());
            else store.SetString(key, g.Text(now));
        }
    }

    /// <summary>
    /// Writes a copy that is mostly sound, with some damage mixed in. One bad entry refuses the
    /// whole copy, so the odds per entry must stay high, or hardly any copy would be merged.
    /// </summary>
    private static string Copy(Gen g, List<SCR_SaveRepair.Rule> rules, DateTime now)
    {
        var ks = new List<string>(); var vs = new List<string>(); var ki = new List<string>(); var vi = new List<string>();
        int n = g.Next(30);
        for (int i = 0; i < n; i++)
        {
            // A copy's keys are mostly of the right kind (copies are written by the game), some not.
            var rule = g.Pick(rules);
            var key = g.Chance(90) ? rule.Key : g.Key(rules);
            // Usually the rule decides the list, and the number lies 0 to 3 above HardMin: with
            // bounds 0 and 3, Min(4, 4) lets all four values come up. Max(1, ...) keeps Next from
            // getting zero or less, as when HardMax is int.MaxValue and the width wraps to a
            // negative number; the value is then HardMin itself.
            if (g.Chance(95) ? rule.IsInt : g.Chance(50)) { ki.Add(key); vi.Add((g.Chance(95) ? rule.HardMin + g.Next(Math.Max(1, Math.Min(4, rule.HardMax - rule.HardMin + 1))) : g.Int()).ToString(CultureInfo.InvariantCulture)); }
            else { ks.Add(key); vs.Add(g.Text(now)); }
        }
        if (g.Chance(40)) { ki.Add("maxStage"); vi.Add(g.Pick(Ints).ToString(CultureInfo.InvariantCulture)); }
        if (g.Chance(15)) { ki.Add("firstRun"); vi.Add("1"); }
        if (g.Chance(6)) { ki.Add("coin"); vi.Add("3000000000"); }       // overflows an int
        if (g.Chance(4)) { ki.Add("coin"); vi.Add("\"7\""); }          // text in the number list
        if (g.Chance(5) && vi.Count > 0) vi.RemoveAt(vi.Count - 1); // lists of different lengths
        // Text is escaped here, so odd characters do not break the record. The numbers are joined
        // as they are, which is what lets the quoted 7 into the number list.
        static string Q(string s) => System.Text.Json.JsonSerializer.Serialize(s);
        // Three draws in twenty replace the record with something that is not a profile at all.
        return g.Next(20) switch
        {
            0 => "not json at all",
            1 => "{\"coin\":5}",
            2 => "",
            _ => "{\"keyString\":[" + string.Join(",", ks.Select(Q)) + "],\"valueString\":[" + string.Join(",", vs.Select(Q))
                 + "],\"keyInt\":[" + string.Join(",", ki.Select(Q)) + "],\"valueInt\":[" + string.Join(",", vi) + "]}",
        };
    }

    // The profile's own keys: what a refused copy must leave as the local repair alone leaves it.
    private static bool IsProfileKey(string key) =>
        key is "coin" or "maxStage" || key.StartsWith("numberCards_", StringComparison.Ordinal) || key.StartsWith("battleDeck_", StringComparison.Ordinal)
        || key.StartsWith("stars_", StringComparison.Ordinal) || key.StartsWith("cardLevels_", StringComparison.Ordinal);

    [Fact]
    public void Generated_stores_and_cloud_copies_always_reach_the_menu_with_every_value_in_range()
    {
        int cases = Cases, refused = 0, merged = 0, slowestSteps = 0;
        string slowest = "";
        double slowestMs = 0;
        var failures = new List<string>();
        var reasons = new Dictionary<string, int>();
        for (int c = 0; c < 2 * cases; c++)
        {
            bool withCopy = c >= cases;
            // With 300 cases, seeds 1000 to 1299 have only a store and 1300 to 1599 also have a
            // copy. To repeat a failure from the second half, keep the same case count.
            ulong seed = 1000 + (ulong)c;
            var watch = Stopwatch.StartNew();
            try
            {
                using var kit = TestKit.Create(seed);
                SCR_JsonManager.Load();
                // Comes after SCR_JsonManager.Load because limits such as the most energy are
                // taken from the loaded data.
                var rules = SCR_SaveRepair.Rules();
                var g = new Gen(seed);
                FillStore(g, kit.Store, rules, kit.Clock.Now);
                string? copy = null;
                if (withCopy)
                {
                    copy = Copy(g, rules, kit.Clock.Now);
                    ((InMemoryCloudSaves)kit.Engine.Outside.CloudSaves).Seed("DreadholdSave", "fuzz", TimeSpan.FromMinutes(g.Next(100000)), Encoding.UTF8.GetBytes(copy));
                }
                // What the local repair alone makes of the store: a refused copy must leave exactly that.
                var alone = new InMemoryPreferenceStore();
                foreach (var (key, _) in kit.Store.Snapshot())
                {
                    // The snapshot does not tell numbers from text, so the key is read with two
                    // defaults. Text gives int.MinValue and then 0, each time the default, and is
                    // cloned as text; a stored int.MinValue comes back both times and is cloned as
                    // a number.
                    if (kit.Store.GetInt(key, int.MinValue) is var i && (i != int.MinValue || kit.Store.GetInt(key, 0) == int.MinValue)) alone.SetInt(key, i);
                    else alone.SetString(key, kit.Store.GetString(key));
                }
                // Must happen before the game starts, while the store still holds the raw damage.
                SCR_SaveRepair.Repair(alone);

                kit.Engine.Scenes.Load(GameStart.Configure(kit.Engine, new LaunchOptions()));
                int steps = 0;
                while (SCR_MainMenu.instance == null && steps < MAX_STEPS) { kit.Step(); steps++; }
                if (SCR_MainMenu.instance == null) { failures.Add($"seed {seed}: no main menu after {steps} steps"); continue; }
                kit.RunFrames(2); // the menu's first frames

                foreach (var rule in rules)
                {
                    // A missing key is in order: a repair may drop a value and leave the default
                    // to apply.
                    if (!kit.Store.HasKey(rule.Key)) continue;
                    if (rule.IsInt)
                    {
                        int v = kit.Store.GetInt(rule.Key, int.MinValue);
                        // The same two reads as above: int.MinValue followed by 0 means that text
                        // still sits under a number key.
                        if (v == int.MinValue && kit.Store.GetInt(rule.Key, 0) == 0) failures.Add($"seed {seed}: {rule.Key} is not a number");
                        else if (v < rule.Min || v > rule.Max) failures.Add($"seed {seed}: {rule.Key} = {v} outside {rule.Min}..{rule.Max}");
                    }
                }
                var deck = SCR_Profile.battleDeck.Where(d => d != CardType.NONE).ToList();
                // A usable deck has at least one card, no card twice, and only owned ones; a count
                // of -1 means not owned.
                if (deck.Count == 0 || deck.Distinct().Count() != deck.Count || deck.Any(d => SCR_Profile.GetNumberCards(d) < 0))
                    failures.Add($"seed {seed}: deck {string.Join(",", SCR_Profile.battleDeck)}");

                // Whether the copy was refused is read from the log, by its device name in quotes,
                // so this depends on the wording of those lines.
                bool wasRefused = withCopy && kit.LogLines.Any(l => l.Contains("\"fuzz\"", StringComparison.Ordinal) && (l.Contains("refused") || l.StartsWith("Cannot decode json", StringComparison.Ordinal)));
                if (wasRefused)
                {
                    refused++;
                    var reason = kit.LogLines.First(l => l.Contains("\"fuzz\"", StringComparison.Ordinal));
                    // Groups refusals by the words before the first quoted name plus the last word
                    // of the line. The 9 skips "refused:" and the space after it. A line ending in
                    // refused: key "coin" is below 0 would be counted under "key 0".
                    reasons[reason.Contains("refused:") ? reason[(reason.IndexOf("refused:") + 9)..].Split('"')[0] + Log.Clip(reason.Split(' ').Last(), 20) : "not a record"] =
                        reasons.GetValueOrDefault(reason.Contains("refused:") ? reason[(reason.IndexOf("refused:") + 9)..].Split('"')[0] + Log.Clip(reason.Split(' ').Last(), 20) : "not a record") + 1;
                    foreach (var (key, value) in kit.Store.Snapshot().Where(p => IsProfileKey(p.Key)))
                    {
                        // A key that the clone lacks gives null here, so a key added by the
                        // refused copy is reported as a change as well.
                        var expected = alone.Snapshot().FirstOrDefault(p => p.Key == key).Value;
                        // The exception is a store without a usable profile: the game goes on to
                        // build the starting one and sets firstRun to 0, which the repair alone
                        // does not do.
                        if (expected != value && !(kit.Store.GetInt("firstRun", 1) == 0 && alone.GetInt("firstRun", 1) == 1))
                            failures.Add($"seed {seed}: a refused copy changed {key} ({expected} -> {Log.Clip(value, 40)})");
                    }
                }
                else if (withCopy) merged++;
                // The first cases of each half warm the runtime up; they are not the slowest data.
                bool warm = c % cases >= 3;
                // Steps count for every case, but time only after the first three of each half.
                if (steps > slowestSteps || (warm && watch.Elapsed.TotalMilliseconds > slowestMs))
                {
                    if (warm && watch.Elapsed.TotalMilliseconds > slowestMs) { slowestMs = watch.Elapsed.TotalMilliseconds; slowest = $"seed {seed}{(withCopy ? " (copy)" : "")}"; }
                    slowestSteps = Math.Max(slowestSteps, steps);
                }
            }
            catch (Exception e)
            {
                // An exception becomes one more failure with its seed, and the loop goes on.
                failures.Add($"seed {seed}: {e.GetType().Name}: {Log.Clip(e.Message, 200)}");
            }
        }
        output.WriteLine($"{cases} stores and {cases} copies ({refused} copies refused, {merged} taken); most steps to the menu {slowestSteps} ({slowestSteps / 60f:F2} s of game time); slowest case {slowest} at {slowestMs:F0} ms");
        output.WriteLine(string.Join("; ", reasons.OrderByDescending(r => r.Value).Take(8).Select(r => r.Key + " x" + r.Value)));
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // Guards against a run that proves nothing: if all copies went the same way, the checks
        // for the other way never ran. It takes at least two copies to pass, so a case count of 1
        // cannot.
        Assert.True(refused > 0 && merged > 0);
    }
}
