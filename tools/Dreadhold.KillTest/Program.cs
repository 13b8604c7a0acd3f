using System.Diagnostics;
using System.Globalization;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Tutorial;

// Kills a child that wins battles and opens their chests on the real SQLite store at random
// moments, reopens the store after each kill and checks that every victory and every chest
// credit is in it whole or not at all.
//
//   dotnet run --project tools/Dreadhold.KillTest -c Release -- [--kills 200] [--seed 1]
//
// The child writes a line to a journal file (flushed to disk) before each batch starts and
// after it returns; the parent judges the store against the last line.
return args.Length > 0 && args[0] == "child" ? KillTest.Child(args[1]) : KillTest.Parent(args);

internal static class KillTest
{
    private const string JOURNAL = "journal.txt";

    public static int Parent(string[] args)
    {
        int kills = Option(args, "--kills", 200);
        var rng = new Random(Option(args, "--seed", 1));
        var root = Path.Combine(Path.GetTempPath(), "dreadhold-kill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        int inFlight = 0, inconsistent = 0, rounds = 0;
        var dir = NewRound(root, ref rounds);
        for (int k = 0; k < kills; k++)
        {
            using (var child = Start(dir))
            {
                // Ready once the first battle is built; then a random moment within the next 0.6 s.
                if (child.StandardOutput.ReadLine() != "ready") { Console.Error.WriteLine("child did not start: " + child.StandardError.ReadToEnd()); return 2; }
                Thread.Sleep(rng.Next(0, 600));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            var (problem, pending, won, credited) = Judge(dir);
            if (pending) inFlight++;
            if (problem != null)
            {
                inconsistent++;
                Console.WriteLine($"kill {k + 1}: {problem}");
            }
            // A profile that has won every level starts again, so later kills still land in victories.
            if (won >= SCR_SaveRepair.NUMBER_LEVELS - 1) dir = NewRound(root, ref rounds);
        }
        var journals = Directory.EnumerateFiles(root, JOURNAL, SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToList();
        Console.WriteLine($"kills: {kills}, of them inside a batch: {inFlight}, rounds: {rounds}, victories written: {journals.Count(l => l.StartsWith("victory done"))}, " +
            $"chests credited: {journals.Count(l => l.StartsWith("chest done"))}, inconsistencies: {inconsistent}");
        try { Directory.Delete(root, true); } catch (IOException) { }
        return inconsistent == 0 ? 0 : 1;
    }

    private static string NewRound(string root, ref int rounds)
    {
        rounds++;
        var dir = Path.Combine(root, "round" + rounds.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static Process Start(string dir)
    {
        var self = typeof(KillTest).Assembly.Location;
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(self);
        info.ArgumentList.Add("child");
        info.ArgumentList.Add(dir);
        return Process.Start(info)!;
    }

    /// <summary>What the store holds against the last journal line: a problem, or null.</summary>
    private static (string? problem, bool pending, int won, int credited) Judge(string dir)
    {
        var lines = File.Exists(Path.Combine(dir, JOURNAL)) ? File.ReadAllLines(Path.Combine(dir, JOURNAL)).Where(l => l.EndsWith(';')).ToList() : [];
        using var store = new SqlitePreferenceStore(dir);
        int maxStage = store.GetInt("maxStage", 1);
        // Every batch of a victory: the stars of a level are there exactly when the next level is open.
        for (int level = 1; level <= SCR_SaveRepair.NUMBER_LEVELS; level++)
        {
            bool stars = store.GetInt("stars_" + level.ToString(CultureInfo.InvariantCulture), 0) > 0;
            if (stars != (maxStage > level)) return ($"stars of level {level} {(stars ? "saved" : "missing")} with maxStage {maxStage}", false, maxStage - 1, 0);
        }
        int credited = lines.Count(l => l.StartsWith("chest done", StringComparison.Ordinal));
        if (lines.Count == 0) return (null, false, maxStage - 1, credited);
        var last = lines[^1].TrimEnd(';').Split(' ');
        bool pending = last[1] == "before";
        if (last[0] == "chest")
        {
            // chest before|done <coins before> <copies before>
            int coins = int.Parse(last[2], CultureInfo.InvariantCulture), copies = int.Parse(last[3], CultureInfo.InvariantCulture);
            bool coinsMoved = store.GetInt("coin", -1) != coins, copiesMoved = Copies(store) != copies;
            if (coinsMoved != copiesMoved) return ($"a chest credit is half there (coins {(coinsMoved ? "" : "not ")}credited, cards {(copiesMoved ? "" : "not ")}credited)", pending, maxStage - 1, credited);
            if (!pending && !coinsMoved) return ("a chest credit that returned is missing", false, maxStage - 1, credited);
        }
        else if (last[0] == "victory")
        {
            int level = int.Parse(last[2], CultureInfo.InvariantCulture);
            bool won = maxStage > level;
            if (!pending && !won) return ($"the victory of level {level} that returned is missing", false, maxStage - 1, credited);
        }
        return (null, pending, maxStage - 1, credited);
    }

    private static int Copies(IPreferenceStore store) =>
        Enumerable.Range(0, (int)CardType.NONE).Sum(c => store.GetInt(SCR_Profile.CardKey((CardType)c), -1) + 1);

    // ---- the child: wins the next level, opens its chest, and again, until it is killed

    public static int Child(string dir)
    {
        var (store, _) = PreferenceStores.Open(dir);
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        var engine = new Engine(new EngineOptions { Seed = 7, HookErrors = HookErrorMode.Log, Preferences = store, Outside = new OutsideServices() }).MakeCurrent();
        engine.LogSink = _ => { };
        var host = new HeadlessHost(engine);
        using var journal = new FileStream(Path.Combine(dir, JOURNAL), FileMode.Append, FileAccess.Write, FileShare.Read);
        void Note(string line)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(line + ";\n");
            journal.Write(bytes);
            journal.Flush(flushToDisk: true);
        }
        bool ready = false;
        while (true)
        {
            SCR_JsonManager.Load();
            SCR_Profile.LoadFromLocal();
            int level = Math.Min(SCR_Profile.GetMaxStage(), SCR_SaveRepair.NUMBER_LEVELS);
            engine.Scenes.Load(GameStart.Configure(engine, new LaunchOptions { Level = level }));
            host.RunFrames(3);
            var battle = SCR_Gameplay.instance!;
            if (!ready) { Console.WriteLine("ready"); Console.Out.Flush(); ready = true; }

            Note($"victory before {level}");
            battle.Victory();
            Note($"victory done {level}");

            var coins = SCR_Profile.GetCoin();
            var copies = Copies(store);
            Note($"chest before {coins} {copies}");
            SCR_CanvasGacha.instance!.ShowVictoryChest(ChestType.BRONZE, AfterGacha.CLOSE);
            Note($"chest done {coins} {copies}");
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
