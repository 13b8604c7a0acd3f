/*
 * Plays the shipped levels in the simulator, puts them through the level check, and then gives
 * that check small made-up levels to see that it reports each fault. Shipped points to the
 * Resources folder beside the test program. For the made-up levels, Gate, Level and Obstacles
 * build JSON text, and CheckFixture writes it to a temporary folder, runs LevelChecker there and
 * returns its problems. The tests match those problems by file name and wording, so a changed
 * message in the checker needs a change here too.
 */
using System.Globalization;
using System.Text.Json;
using Dreadhold.Platform;
using Dreadhold.Sim;
using Dreadhold.Data;

namespace Dreadhold.Tests.Sim;

/// <summary>The shipped levels and the level check that guards them.</summary>
[Collection("GameStatics")]
public class LevelContentTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// The cases come from the files on disk, so a new level is tested without touching this class.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped, "Levels"), "Level*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Companion files such as Level11_obstacles.json have an underscore and are skipped.
            // For the others the number is what follows the word: "Level11" gives 11.
            if (!name.Contains('_')) data.Add(int.Parse(name["Level".Length..], CultureInfo.InvariantCulture));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_loads_and_plays_ten_seconds_without_an_error(int level)
    {
        // The runner's engine throws on any hook error, so a fault in a spawner, a zombie kind or
        // an obstacle of the level fails here.
        var outcome = SimProgram.Run(level, 10, 1, out var error);
        Assert.Null(error);
        Assert.NotNull(outcome);
        // Stopping before ten seconds is allowed only when the battle has left the PLAY state.
        Assert.True(outcome!.seconds >= 10 || outcome.state != "PLAY", $"level {level} stopped at {outcome.seconds} s in {outcome.state}");
    }

    [Fact]
    public void The_shipped_levels_pass_the_level_check()
    {
        Assert.Empty(LevelChecker.CheckAll());
    }

    [Fact]
    public void Chapters_two_and_three_bring_every_zombie_kind_and_every_obstacle_kind()
    {
        var kinds = new HashSet<string>();
        var obstacles = new HashSet<string>();
        for (int level = 11; level <= 30; level++)
        {
            // The search runs over the raw text, so it finds a kind at whatever depth it is
            // nested. It depends on exactly one space after the colon; a file written without it
            // would count as having no zombies.
            var text = File.ReadAllText(Path.Combine(Shipped, "Levels", $"Level{level}.json"));
            foreach (var m in System.Text.RegularExpressions.Regex.Matches(text, "\"zombieType\": \"([A-Z_0-9]+)\"").Cast<System.Text.RegularExpressions.Match>())
                kinds.Add(m.Groups[1].Value);
            var o = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(Path.Combine(Shipped, "Levels", $"Level{level}_obstacles.json")));
            foreach (var e in o.GetProperty("obstacles").EnumerateArray()) obstacles.Add(e.GetProperty("obstacleType").GetString()!);
        }
        // The second form rises from the reincarnator; every other kind is spawned.
        foreach (var z in Enum.GetNames<ZombieType>().Where(n => n is not "REINCARNATOR_2ND" and not "NONE"))
            Assert.Contains(z, kinds);
        // Unlike the zombie check, this one works both ways: a missing kind fails, and so does a
        // name in the files that the enum does not have.
        Assert.Equal(Enum.GetNames<ObstacleType>().OrderBy(n => n), obstacles.OrderBy(n => n));

        // Each endless level must hold every kind by itself, and here the second form is required
        // too.
        foreach (int endless in new[] { 100011, 100021 })
        {
            var text = File.ReadAllText(Path.Combine(Shipped, "Levels", $"Level{endless}.json"));
            foreach (var z in Enum.GetNames<ZombieType>().Where(n => n != "NONE"))
                Assert.Contains($"\"zombieType\": \"{z}\"", text);
        }
    }

    // ---- the check on broken levels ----

    private const string EMPTY_SOLDIERS = """{ "soldiers": [] }""";

    /// <summary>
    /// In these doubled-dollar strings single braces are plain JSON and double braces insert a
    /// value. The extra text lands after the last property, so it has to begin with a comma.
    /// </summary>
    private static string Gate(string extra = "") => $$"""
        { "position": { "x": 0, "y": 0, "z": 14.5 }, "spawnPointType": "GATE", "health": 1000, "gateHealthPercentage": 0{{extra}} }
        """;

    /// <summary>
    /// Points and idle are lists of objects without their brackets. An empty idle leaves the whole
    /// property out, not just its contents.
    /// </summary>
    private static string Level(string points, string idle = "") => $$"""
        { "startingMana": 6, "cards": [], "playerGateHealth": 1000,
          "turret": { "attackDamage": 8, "attackRate": 1.0, "attackRange": 6.5 },
          "zombieSpawnPoints": [ {{points}} ]{{(idle == "" ? "" : ", \"idleZombieSpawnPoints\": [ " + idle + " ]")}} }
        """;

    /// <summary>
    /// Numbers are written in the invariant culture; with a decimal comma, 2.5 would become "2,5"
    /// and break the JSON.
    /// </summary>
    private static string Obstacles(params (string kind, float x, float z)[] list) =>
        "{ \"obstacles\": [ " + string.Join(", ", list.Select(o =>
            $"{{ \"position\": {{ \"x\": {o.x.ToString(CultureInfo.InvariantCulture)}, \"y\": 0, \"z\": {o.z.ToString(CultureInfo.InvariantCulture)} }}, \"obstacleType\": \"{o.kind}\" }}")) + " ] }";

    /// <summary>
    /// Returns the problems found in a folder that holds one level, and removes the folder even
    /// when the check throws.
    /// </summary>
    private static List<string> CheckFixture(int level, string main, string obstacles, string soldiers = EMPTY_SOLDIERS)
    {
        var root = Directory.CreateTempSubdirectory("dreadhold-levels-").FullName;
        try
        {
            // Only the files directly in Resources are copied, so the check has the shared data
            // but none of the shipped levels.
            foreach (var file in Directory.GetFiles(Shipped, "*.json")) File.Copy(file, Path.Combine(root, Path.GetFileName(file)));
            var levels = Directory.CreateDirectory(Path.Combine(root, "Levels")).FullName;
            File.WriteAllText(Path.Combine(levels, $"Level{level}.json"), main);
            File.WriteAllText(Path.Combine(levels, $"Level{level}_obstacles.json"), obstacles);
            File.WriteAllText(Path.Combine(levels, $"Level{level}_soldiers.json"), soldiers);
            return LevelChecker.CheckAll(root);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_clean_fixture_passes_and_each_fault_is_named_with_its_file()
    {
        // The clean level goes first, to show that the helpers themselves cause no problems and
        // that those below come from the planted faults.
        Assert.Empty(CheckFixture(5, Level(Gate()), Obstacles(("STONE_WALL_SINGLE", 2.5f, 3.5f))));

        // All faults go into a single run, so the check must carry on after the first one. Water,
        // box and soldier share the spot (-3.5, -4.5), which has to yield one problem for the box
        // and another for the soldier.
        var problems = CheckFixture(5,
            Level(Gate(
                """
                , "zombies": [ { "zombieType": "WALKER_GROUP", "loop": true, "loopCycleTime": 0, "randomPositionRange": 1,
                  "zombieWaves": [ { "time": 1, "count": -2, "interval": 1 }, { "time": 1, "count": 11, "interval": 1 } ] } ]
                """)
                + """
                , { "position": { "x": 3, "y": 0, "z": 20 }, "spawnPointType": "DESTRUCTIBLE", "health": 500, "gateHealthPercentage": 0,
                  "zombiesByHealth": [ { "healthPercentage": 50, "randomPositionRange": 1, "zombies": [ { "zombieType": "WALKER_GROUP", "count": 11 } ] } ] }
                """),
            Obstacles(("STONE_WALL_SINGLE", 9.5f, 3.5f), ("WATER_SINGLE", -3.5f, -4.5f), ("WOOD_BOX", -3.5f, -4.5f)),
            """{ "soldiers": [ { "position": { "x": -3.5, "y": 0, "z": -4.5 }, "soldierType": "SWAT" } ] }""");
        void Has(string file, string text) => Assert.Contains(problems, p => p.StartsWith(file + ": ") && p.Contains(text));
        Has("Level5.json", "loopCycleTime above 0");
        Has("Level5.json", "must not be negative");            // the game's own check, with the file in front
        Has("Level5.json", "a wave of 33 zombies");          // eleven walker groups of three
        Has("Level5.json", "a burst of 33 zombies");
        Has("Level5.json", "lies outside the map");
        Has("Level5_obstacles.json", "STONE_WALL_SINGLE at (9.5, 3.5) lies off the map");
        Has("Level5_obstacles.json", "WOOD_BOX at (-3.5, -4.5) lies on water");
        Has("Level5_soldiers.json", "soldier SWAT at (-3.5, -4.5) stands on water");
    }

    [Fact]
    public void Wood_and_raised_bridges_block_the_awake_paths_and_open_the_idle_ones()
    {
        // A full-width line: stone with a wood gap. The gate cannot pass while the wood stands.
        var line = Enumerable.Range(0, 16).Select(i => (kind: i is 7 or 8 ? "WOOD_WALL" : "STONE_WALL_STRAIGHT", x: -7.5f + i, z: 6.5f)).ToArray();
        // The line has sixteen pieces from x -7.5 to 7.5, and pieces 7 and 8, at -0.5 and 0.5, are
        // wood. The gate at z 14.5 lies behind it.
        var blocked = CheckFixture(6, Level(Gate()), Obstacles(line));
        Assert.Contains(blocked, p => p.StartsWith("Level6.json: GATE spawn point") && p.Contains("no path to the barrier with the wood standing"));

        // The gate free at the right edge; an idle nest behind the wood wakes once it burns.
        var open = line.Where(o => o.x < 7).ToArray();
        var nest = """{ "position": { "x": -3, "y": 0, "z": 10 }, "spawnPointType": "DESTRUCTIBLE", "health": 500, "gateHealthPercentage": 0 }""";
        // The open line lacks the piece at x 7.5, which leaves a way round. Putting it back in
        // stone makes the wood the only way out.
        var boxedIn = open.Append((kind: "STONE_WALL_STRAIGHT", x: 7.5f, z: 6.5f)).ToArray();
        Assert.DoesNotContain(CheckFixture(6, Level(Gate()), Obstacles(open)), p => p.Contains("GATE"));
        // The awake spawn point is at z 0, on the other side of the line from the nest, so closing
        // the line affects the nest alone.
        var idleChecks = CheckFixture(6, Level("""{ "position": { "x": 0, "y": 0, "z": 0 }, "spawnPointType": "INDESTRUCTIBLE", "health": 0, "gateHealthPercentage": 0 }""", nest),
            Obstacles(boxedIn));
        Assert.DoesNotContain(idleChecks, p => p.Contains("idle DESTRUCTIBLE"));
        // Nothing keeps a nest in the open idle; a nest walled in by stone never wakes.
        var wakesAtOnce = CheckFixture(6, Level(Gate(), nest), Obstacles(open));
        // With the gap at the right edge the nest has a path even while the wood stands, so there
        // is nothing for it to wait for.
        Assert.Contains(wakesAtOnce, p => p.Contains("idle DESTRUCTIBLE") && p.Contains("wakes at once"));
        // Keeps every position and changes only the kind, so no piece is left that could burn and
        // open a path.
        var stone = boxedIn.Select(o => o with { kind = "STONE_WALL_STRAIGHT" }).ToArray();
        var never = CheckFixture(6, Level("""{ "position": { "x": 0, "y": 0, "z": 0 }, "spawnPointType": "INDESTRUCTIBLE", "health": 0, "gateHealthPercentage": 0 }""", nest),
            Obstacles(stone));
        Assert.Contains(never, p => p.Contains("idle DESTRUCTIBLE") && p.Contains("never wakes"));
    }
}
