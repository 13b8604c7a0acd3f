/*
 * Checks that a recorded battle can be written to JSON, parsed again and played on a new engine
 * with the same outcome. Recordings come either from SimProgram.Record, where a bot can play, or
 * from a test kit whose BattleRecorder listens while frames run. They pass through ReplayFile and
 * are played by SimProgram.Replay or ReplayPlayer, and ReplayPlayer.Divergence returns null when
 * two recordings agree. Further tests cover refusals of damaged files or changed game data, and
 * the save button on the end screens. Engine and scene objects are reached through statics, so a
 * recording kit is disposed before the replaying one is created.
 */
using System.Text.Json;
using Dreadhold.Battle;
using Dreadhold.Platform;
using Dreadhold.Replay;
using Dreadhold.Sim;
using Dreadhold.Testing;
using Dreadhold.Tests.Battle;

namespace Dreadhold.Tests.Replay;

/// <summary>
/// The game keeps its current objects in statics such as SCR_Gameplay.instance. xUnit runs the
/// tests of one collection one after another, so the classes that share this name do not overwrite
/// each other's battle.
/// </summary>
[Collection("GameStatics")]
public class ReplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void BotBattleReplaysToTheSameLine(int level)
    {
        // The bot supplies the input, so the replay has real card plays to reproduce and not an
        // idle battle.
        var (outcome, file) = SimProgram.Record(level, 600, 1, out var error, reference: true, bot: true);
        Assert.Null(error);
        Assert.Equal("VICTORY", outcome!.state);
        // Through the file, as `simulate --replay` reads it.
        var read = ReplayFile.Parse(file!.ToJson(), "level.json");
        // Rows are sparser than steps, so there must be fewer of them than steps. The lower bound
        // of 10 proves that the bot's input reached the file at all.
        Assert.True(read.rows.Count > 10 && read.rows.Count < outcome.steps, "rows: " + read.rows.Count);
        ReplayFile? played = null;
        // The replay is itself recorded, and the callback picks that second recording up from the
        // engine. Comparing the outcome line catches a different ending, while Divergence compares
        // the two recordings themselves.
        var again = SimProgram.Replay(read, "level.json", out error, e => played = BattleRecorder.Of(e)?.File);
        Assert.Null(error);
        Assert.Equal(file.line, JsonSerializer.Serialize(again));
        Assert.Null(ReplayPlayer.Divergence(read, played!, "level.json"));
    }

    [Fact]
    public void EndlessBattleStoppedByTheClockReplaysWithItsUpgradeAnswers()
    {
        // The limit of 150 ends this battle, so no victory is expected here and the outcome is
        // discarded.
        var (_, file) = SimProgram.Record(100001, 150, 1, out var error, reference: true, bot: true);
        Assert.Null(error);
        // Without an upgrade event in the file the comparison below could pass while upgrade
        // answers were never replayed.
        Assert.Contains(file!.events, e => e.kind == ReplayFile.UPGRADE);
        var again = SimProgram.Replay(ReplayFile.Parse(file.ToJson(), "endless.json"), "endless.json", out error);
        Assert.Null(error);
        Assert.Equal(file.line, JsonSerializer.Serialize(again));
    }

    [Fact]
    public void ChangedOrMissingLevelFileIsRefusedByName()
    {
        var (_, file) = SimProgram.Record(5, 5, 1, out _, reference: true);
        var root = Directory.CreateTempSubdirectory("dreadhold-replay-").FullName;
        try
        {
            // Works on a copy in a temporary folder, because the test edits and deletes data files
            // that other tests load.
            CopyTree(ResourceLoader.DefaultRoot, root);
            var resources = new ResourceLoader(root);
            // The untouched copy must match first; otherwise the messages below could come from
            // the copying and not from the edits.
            Assert.Null(file!.DataMismatch(resources, "r.json"));

            var obstacles = Path.Combine(root, "Levels", "Level5_obstacles.json");
            // The replacement depends on the file's spacing, a blank after the colon. If the text
            // were not found, the file would stay the same and the next assertions would fail.
            File.WriteAllText(obstacles, File.ReadAllText(obstacles).Replace("\"x\": 1", "\"x\": 2"));
            var message = file.DataMismatch(resources, "r.json");
            Assert.Contains("r.json", message);
            Assert.Contains("Levels/Level5_obstacles.json", message);
            Assert.DoesNotContain("Cards.json", message);

            File.Delete(Path.Combine(root, "Cards.json"));
            // The same loader is asked again after the deletion, so the check has to notice the
            // change on disk. A missing file is told apart from a changed one by the "(gone)"
            // suffix.
            Assert.Contains("Cards.json (gone)", file.DataMismatch(resources, "r.json"));
            // The texts of the languages change no battle.
            Assert.DoesNotContain("Localization", string.Join(",", file.files.Keys));
        }
        finally { Directory.Delete(root, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Directories are created before files because File.Copy does not create them. The listed
        // paths begin with `from` as it was passed, so replacing that text moves them below `to`.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    /// <summary>
    /// Pairs a damaged text with a part of the message it must cause. The edits keep the JSON well
    /// formed, so they get past the JSON parser and reach the check under test: `"steps":42`
    /// becomes `"steps":"many","x":42`, which leaves the old number under a harmless key. Putting 7
    /// after the first row's step gives that row one value too many, and turning its step 1 into 0
    /// breaks the rule on step numbers.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "", "the JSON is damaged" },
        { "{\"level\": 3}", "not a Dreadhold replay" },
        { "[1,2]", "not a Dreadhold replay" },
        { Edit(j => j.Replace("\"version\":1", "\"version\":9")), "version 9" },
        { Edit(j => j.Replace("\"level\":", "\"levels\":")), "\"level\" is missing" },
        { Edit(j => j.Replace("\"viewport\":[1080,1920]", "\"viewport\":[1080]")), "\"viewport\" should be" },
        { Edit(j => j.Replace("\"random\":[\"", "\"random\":[\"x")), "\"random\" should be" },
        { Edit(j => j.Replace("\"rows\":[[1,", "\"rows\":[[1,7,")), "\"input.rows[0]\" should be" },
        { Edit(j => j.Replace("\"rows\":[[1,", "\"rows\":[[0,")), "step numbers that go up" },
        { Edit(j => j.Replace("\"steps\":", "\"steps\":\"many\",\"x\":")), "\"result.steps\" should be" },
    };

    /// <summary>
    /// Recorded on first use and then shared by the edits, so one short battle serves them all.
    /// Strings are immutable, so no edit can spoil it for the next.
    /// </summary>
    private static string? s_sample;

    private static string Edit(Func<string, string> change)
    {
        s_sample ??= SimProgram.Record(1, 1, 1, out _).replay!.ToJson();
        var edited = change(s_sample);
        // Guards against an edit that matches nothing. If the JSON layout changed, a Replace would
        // return the sample as it was and the case would test an intact file.
        Assert.NotEqual(s_sample, edited);
        return edited;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedReplayNamesTheFileAndTheFault(string text, string says)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(text, "old.json"));
        Assert.StartsWith("old.json: ", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void MissingOrForeignInputIsRefusedNotCrashed()
    {
        // The new Guid in the folder name ensures that neither the folder nor the file exists.
        var gone = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "r.json");
        Assert.Contains("no such replay file", Assert.Throws<ReplayException>(() => ReplayFile.Load(gone)).Message);

        // Prefixing the first column's name gives a file that still parses, since Parse accepts
        // unknown column names. The refusal comes from Prepare, before any frame is run.
        var file = ReplayFile.Parse(Edit(j => j.Replace("\"columns\":[\"", "\"columns\":[\"Joystick")), "new.json");
        using var kit = TestKit.Create();
        var e = Assert.Throws<ReplayException>(() => ReplayPlayer.Prepare(kit.Engine, file, "new.json"));
        Assert.Contains("does not have", e.Message);
    }

    [Fact]
    public void EveryFieldOfTheInputStateIsRecorded()
    {
        // A field type the codec cannot handle would be listed here, so adding one to the input
        // state fails this test instead of being lost from replays. A vector takes one column per
        // component, as in "PointerPosition.X".
        Assert.Empty(InputStateCodec.Unsupported);
        Assert.Contains("PointerHeld", InputStateCodec.Columns);
        Assert.Contains("PointerPosition.X", InputStateCodec.Columns);
    }

    [Fact]
    public void FocusPauseAndSpeedAreRecordedAndFocusIsPlayedAtItsStep()
    {
        ReplayFile recorded;
        using (var kit = BattleFixture.Level(3))
        {
            kit.RunFrames(30);
            kit.Engine.AppPause(true);
            kit.RunFrames(10);
            kit.Engine.AppPause(false);
            kit.Input.Back(); // the back key pauses the battle
            kit.RunFrames(20);
            kit.Input.Back(); // and resumes it
            kit.RunFrames(5);
            var speed = SCR_CanvasGameplay.instance!.btnSpeed!.Object.GetRect().GetWorldRect().Center;
            kit.Tap(Canvas.CanvasToScreen(kit.Engine.Screen, speed));
            kit.RunFrames(60);
            // Complete is called while the kit is alive; the file it returns is used after the kit
            // is gone.
            recorded = BattleRecorder.Of(kit.Engine)!.Complete();
        }
        // The fixture has already run 2 steps, so 30 frames later the focus is lost at step 2 + 30
        // = 32, and it returns 10 frames on at step 42. The value is 1 for paused and 0 for
        // resumed.
        Assert.Equal([(32L, 1), (42L, 0)], recorded.events.Where(e => e.kind == ReplayFile.FOCUS).Select(e => (e.step, e.value)));
        Assert.Contains(recorded.events, e => e is { kind: ReplayFile.PAUSE, value: 1 });
        Assert.Contains(recorded.events, e => e is { kind: ReplayFile.SPEED, value: 2 });

        using var replay = TestKit.Create(99);
        // The player is prepared before the scene loads, so that it is in place from the first
        // step of the battle.
        var player = ReplayPlayer.Prepare(replay.Engine, ReplayFile.Parse(recorded.ToJson(), "r.json"), "r.json");
        var focus = new List<(long, bool)>();
        // The player has already counted the current step when this event fires, hence the minus
        // one to get the step number stored in the file.
        replay.Engine.AppPaused += p => focus.Add((player.Steps - 1, p));
        Dreadhold.Content.GameStart.Configure(replay.Engine, new LaunchOptions { Level = 3 });
        replay.Engine.Scenes.Load(Dreadhold.Content.Battle.GameplayScene.NAME);
        // Runs exactly as many frames as were recorded, since the two results are compared whole,
        // step count included.
        replay.RunFrames((int)recorded.result!.steps);
        Assert.Equal([(32L, true), (42L, false)], focus);
        var played = BattleRecorder.Of(replay.Engine)!.Complete();
        Assert.Equal(recorded.result, played.result);
        Assert.Null(ReplayPlayer.Divergence(recorded, played, "r.json"));
    }
}

[Collection("GameStatics")]
public class MenuToBattleReplayTests
{
    [Fact]
    public void BattleStartedAfterTheMenuReplaysOnAFreshEngine()
    {
        ReplayFile recorded;
        using (var kit = TestKit.Create(7))
        {
            for (int s = 0; s < Dreadhold.Tutorial.SCR_Tutorial.NUMBER_STEPS; s++)
                kit.Store.SetInt(Dreadhold.Tutorial.SCR_Tutorial.KeyOf((Dreadhold.Data.TutorialStep)s), 1);
            // The menu runs first: its objects, time and random draws come before the battle, as in the window.
            Dreadhold.Content.GameStart.Configure(kit.Engine, new LaunchOptions());
            kit.Engine.Scenes.Load(Dreadhold.Content.Flow.MenuScene.NAME);
            kit.RunFrames(400);
            for (int i = 0; i < 5; i++) kit.Engine.Random.Battle.NextUInt(); // a chest opened in the menu draws from the battle's stream
            // Has to be set before the scene is loaded, as it chooses the level.
            SCR_Gameplay.levelToLoad = 3;
            kit.Engine.Scenes.Load(Dreadhold.Content.Battle.GameplayScene.NAME);
            // Gives the scene time to set up the hand, whose instance is read next.
            kit.RunFrames(2);
            var hand = SCR_CanvasSpawn.instance!;
            for (int round = 0; round < 8; round++)
                foreach (var button in hand.scrButtons)
                {
                    for (int i = 0; i < 150; i++) kit.Input.Idle();
                    // The target's x runs through -1, 0 and 1 as the rounds go by: round 0 gives
                    // -1, round 2 gives 1, round 3 gives -1 again.
                    kit.Input.Drag(Hand.HandKit.Centre(button), Hand.HandKit.ScreenOf(new System.Numerics.Vector3(round % 3 - 1, 0, -12)), 4);
                }
            kit.RunUntil(() => SCR_Gameplay.instance!.state != Dreadhold.Data.GameState.PLAY, 60 * 300);
            recorded = BattleRecorder.Of(kit.Engine)!.Complete();
        }
        // Shows that the battle really ended and did not just reach the limit of 60 * 300 = 18000.
        Assert.NotEqual("PLAY", recorded.result!.state);
        ReplayFile? played = null;
        var outcome = SimProgram.Replay(ReplayFile.Parse(recorded.ToJson(), "menu.json"), "menu.json", out var error, e => played = BattleRecorder.Of(e)?.File);
        Assert.Null(error);
        Assert.Null(ReplayPlayer.Divergence(recorded, played!, "menu.json"));
        // Two battles without any cards would also agree, so some of the drags must have played a
        // card.
        Assert.True(outcome!.cardsPlayed > 2, "cards played: " + outcome.cardsPlayed);
    }
}

[Collection("GameStatics")]
public class SaveReplayButtonTests
{
    [Fact]
    public void SaveReplayWritesTheBattleToTheDataFolderAndSaysWhere()
    {
        var folder = Directory.CreateTempSubdirectory("dreadhold-saves-").FullName;
        try
        {
            using var kit = BattleFixture.Level(3);
            // Saving needs this folder; the replay goes into its "replays" subfolder.
            kit.Engine.DataFolder = folder;
            kit.RunFrames(40);
            SCR_Gameplay.instance!.Victory();
            kit.RunFrames(3);
            var saver = SCR_Gameplay.instance.cvsVictory!.GetComponent<SCR_SaveReplayButton>()!;
            var at = Canvas.CanvasToScreen(kit.Engine.Screen, saver.btnSave!.Object.GetRect().GetWorldRect().Center);
            kit.Tap(at);
            kit.RunFrames(3);
            var saved = Directory.GetFiles(Path.Combine(folder, "replays"));
            Assert.Single(saved);
            Assert.Contains(saved[0], saver.txtResult!.Value);
            Assert.False(saver.btnSave.Interactable);
            var file = ReplayFile.Load(saved[0]);
            // The 42 steps are the fixture's 2 plus the 40 run before Victory. The frames run
            // afterwards for the screen and the tap are not counted.
            Assert.Equal(new ReplayResult("VICTORY", 42, 1200, 1200, 1500, 1500, 0), file.result);
            Assert.Null(file.DataMismatch(kit.Engine.Resources, saved[0]));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void LeavingTheBattleForTheMenuStopsTheRecording()
    {
        using var kit = BattleFixture.Level(3);
        kit.RunFrames(10);
        var recorder = BattleRecorder.Of(kit.Engine)!;
        kit.Engine.Scenes.Load(Dreadhold.Content.Flow.MenuScene.NAME);
        kit.RunFrames(5);
        // This input comes after the battle has been left, so it must not lengthen the recording:
        // the count stays at the fixture's 2 steps plus the 10 run here.
        for (int i = 0; i < 50; i++) kit.Input.Move(new System.Numerics.Vector2(i * 10, 400));
        kit.RunFrames(50);
        Assert.True(recorder.Ended);
        Assert.Equal(10 + 2, recorder.Steps);
        Assert.Null(kit.Engine.InputRecorder);
    }

    [Fact]
    public void WithoutADataFolderTheScreenSaysSoAndKeepsTheButton()
    {
        using var kit = BattleFixture.Level(3);
        SCR_Gameplay.instance!.Defeat();
        kit.RunFrames(3);
        var saver = SCR_Gameplay.instance.cvsDefeat!.GetComponent<SCR_SaveReplayButton>()!;
        // The handler is called directly, with no data folder set on the engine. The failure has
        // to end as text on the screen and not as an exception, and the button stays usable for
        // another attempt.
        saver.OnSave();
        Assert.Contains("Could not save the replay", saver.txtResult!.Value);
        Assert.True(saver.btnSave!.Interactable);
    }
}
