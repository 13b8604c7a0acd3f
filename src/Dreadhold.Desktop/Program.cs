/*
 * Builds the command line of the desktop game and turns its parsed values into the two option
 * objects that Game.Run takes. Parsing comes first: a language outside the list or an unknown
 * developer screen is refused there, before the action runs. The action then checks the window
 * size and the clock offset by hand and returns 2 when either is bad. What is left goes either to
 * the bare start-up window or to the game, and the number returned becomes the process's exit
 * code.
 */
using System.CommandLine;
using System.Globalization;
using Dreadhold.Content;
using Dreadhold;
using Dreadhold.Desktop;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;

var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves in this folder instead of the user's data folder." };
var seed = new Option<ulong>("--seed") { Description = "Seed of the random streams.", DefaultValueFactory = _ => 1UL };
var window = new Option<string?>("--window") { Description = "Window size in pixels, WxH (default 540x960, or the size and place the window had last time)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Draw --frames frames, save a PNG of the window here, exit." };
var frames = new Option<int>("--frames") { Description = "Frames to draw before a screenshot.", DefaultValueFactory = _ => 10 };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
var mute = new Option<bool>("--mute") { Description = "No sound." };
var showcase = new Option<bool>("--showcase") { Description = "A scene of every kind of drawing." };
var level = new Option<int?>("--level") { Description = "Straight into battle N." };
var cloudDir = new Option<string?>("--cloud-dir") { Description = "Folder that stands in for cloud saves." };
var lang = new Option<string?>("--lang") { Description = "Language: en or vi." };
lang.AcceptOnlyFromAmong("en", "vi");
var fromNotification = new Option<string?>("--from-notification") { Description = "Opened from a notification of this kind." };
var stats = new Option<bool>("--stats") { Description = "Print draw calls and triangles once a second." };
var budgetCheck = new Option<bool>("--budget-check") { Description = "Draw the showcase with a crowd, check the drawing budget, exit non-zero over it." };
var crowded = new Option<bool>("--crowded-battle") { Description = "The balance level filled with 200 zombies, 60 soldiers and towers (with --budget-check: the battle's budget)." };
var devScreen = new Option<string?>("--dev-screen") { Description = "Developer: open a battle screen after a moment (pause, victory, defeat, upgrade, marks; level 2: wood-box, spawn-point, meat; level 1: drag, gate, full-mana, zone, barrel; any level: dropped, gate-fight; without --level, in the main menu: quests, daily-rewards; in either scene chest:KIND:N[:TAPS], a chest of N items tapped TAPS times; units, a contact sheet of every unit kind).", Hidden = true };
// Runs while the arguments are parsed, so a misspelt name ends in a command-line error before any
// window opens. An option left out reads as null and passes.
devScreen.Validators.Add(r =>
{
    var value = r.GetValueOrDefault<string?>();
    if (value != null && !DevScreens.IsKnown(value))
        r.AddError($"--dev-screen: unknown screen \"{value}\"; one of {string.Join(", ", DevScreens.Names)}, or chest:KIND:N[:TAPS] (KIND BRONZE, SILVER, GOLD or EPIC; N 1 to 5 items).");
});
var clockOffset = new Option<double>("--clock-offset") { Description = "Developer: move the local clock by this many hours (days, midnights and energy)." };
var bareWindow = new Option<bool>("--bare-window") { Description = "Developer: open a bare window, draw one frame, print the start-up time, exit (the yardstick of start-up).", Hidden = true };
var replay = new Option<string?>("--replay") { Description = "Play back a saved replay in the window (live input and focus are ignored; your saves are not touched)." };
var wholeBattle = new Option<bool>("--whole-battle") { Description = "With --budget-check: the crowded battle drawn from its first frame until one side has no units left, naming the worst frame." };
var benchFrames = new Option<int>("--bench-frames") { Description = "Frames drawn by --budget-check (vsync off) for draw-time figures.", DefaultValueFactory = _ => 120 };

var root = new RootCommand("Dreadhold: a tactical zombie defence in a portrait window.")
{
    dataDir, seed, window, screenshot, frames, fullscreen, mute, showcase, level, cloudDir, lang, fromNotification, stats, budgetCheck, crowded, wholeBattle, benchFrames, devScreen, bareWindow, clockOffset, replay,
};

root.SetAction(result =>
{
    // The fallback text goes through the same parser as a given size, so a null below means bad
    // user input. Whether the user gave a size at all is passed on separately as WindowGiven.
    var size = ParseWindow(result.GetValue(window) ?? "540x960");
    if (size == null)
    {
        Console.Error.WriteLine($"--window wants WxH (for example 540x960), not \"{result.GetValue(window)}\".");
        return 2;
    }
    var offset = result.GetValue(clockOffset);
    // The limit is 24 * 366 * 10 = 87840 hours either way. The finite test is needed besides it,
    // because NaN compares false with any limit and would slip through.
    if (!double.IsFinite(offset) || Math.Abs(offset) > 24 * 366 * 10)
    {
        Console.Error.WriteLine($"--clock-offset wants hours within ten years, not \"{offset}\".");
        return 2;
    }
    // Returns before any launch options are built, so beyond the two checks above the one other
    // option that matters here is --budget-check, which turns vsync off.
    if (result.GetValue(bareWindow)) return BareWindow.Run(size.Value, vsync: !result.GetValue(budgetCheck));
    // Either crowded option puts the balance level in place of whatever --level asked for. Without
    // them a missing --level stays null.
    var launch = new LaunchOptions
    {
        DataDir = result.GetValue(dataDir),
        CloudDir = result.GetValue(cloudDir),
        Language = result.GetValue(lang),
        FromNotification = result.GetValue(fromNotification),
        Level = result.GetValue(crowded) || result.GetValue(wholeBattle) ? SCR_Gameplay.LEVEL_BALANCE : result.GetValue(level),
        Seed = result.GetValue(seed),
        Mute = result.GetValue(mute),
        Showcase = result.GetValue(showcase),
    };
    // --whole-battle implies the crowded battle, so it works without --crowded-battle. Frame
    // counts that are too low are raised, not refused: --frames 0 becomes 1 and --bench-frames 3
    // becomes 10.
    return Game.Run(launch, new RunSettings
    {
        Window = size.Value,
        WindowGiven = result.GetValue(window) != null,
        Fullscreen = result.GetValue(fullscreen),
        Screenshot = result.GetValue(screenshot),
        Frames = Math.Max(1, result.GetValue(frames)),
        Stats = result.GetValue(stats),
        BudgetCheck = result.GetValue(budgetCheck),
        CrowdedBattle = result.GetValue(crowded) || result.GetValue(wholeBattle),
        WholeBattle = result.GetValue(wholeBattle),
        BenchFrames = Math.Max(10, result.GetValue(benchFrames)),
        DevScreen = result.GetValue(devScreen),
        ClockOffsetHours = result.GetValue(clockOffset),
        Replay = result.GetValue(replay),
    });
});

// On a parse error Invoke reports it and returns a non-zero code without running the action above.
return root.Parse(args).Invoke();

// Gives null for anything but two whole numbers from 100 to 16384 around one x. For example
// 800X600 gives (800, 600), while 540x960x2 splits into three parts and 99x960 is under the
// minimum, so both give null.
static (int w, int h)? ParseWindow(string? text)
{
    var parts = (text ?? "").Split('x', 'X');
    if (parts.Length == 2 &&
        int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) &&
        int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) &&
        w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
        return (w, h);
    return null;
}
