using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Tutorial;

namespace Dreadhold.Sim;

/// <summary>
/// Plays the whole game through its screens as a person would, from the loading screen: only
/// taps, drags and the back key on the real scenes. It follows every tutorial pointer, opens
/// and taps through every chest, plays each level with the bot, upgrades deck cards when their
/// bar says so, fills the deck, claims quests and daily rewards, retries a lost level while
/// energy lasts and otherwise leaves the game (moving the clocks on) until energy is back.
/// It reads the screen to decide, never calls the game to act.
/// </summary>
public sealed class Campaign
{
    public const string CLOCK_FILE = "campaign-clock.txt";
    /// <summary>Game time (unscaled) without anything to do before the run counts as stuck.</summary>
    public const float STUCK_SECONDS = 60f;
    /// <summary>Seconds between two decisions on a menu or a result screen: a person's pace.</summary>
    public const float THINK = 0.4f;
    /// <summary>An endless run is played this long, then the hand is left alone until the barrier falls.</summary>
    public const float ENDLESS_PLAY_SECONDS = 600f;
    public const int DEFAULT_MAX_RETRIES = 5;
    /// <summary>A deck card is swapped out for a collection card this many levels higher.</summary>
    public const int SWAP_LEVEL_GAP = 2;

    /// <summary>Defeats on one level after which the deck is built again from the stage hints.</summary>
    public const int RETHINK_AFTER = 2;

    private readonly int levels;
    private readonly int maxRetries;
    private readonly ulong seed;
    private readonly string? dataDir;
    private readonly TextWriter output;
    /// <summary>A step at which the player quits (the run ends once it is shown), to start again from the same data folder.</summary>
    public TutorialStep StopAt { get; init; } = TutorialStep.FINISHED;

    private Engine engine = null!;
    private HeadlessHost host = null!;
    private ScriptedInput input = null!;
    private ScreenDriver screen = null!;
    private FixedLocalClock clock = null!;
    private ManualMonotonicClock monotonic = null!;

    private CardBot? bot;
    private float battleSeconds;
    private bool battleReported;
    private int battleLevel;
    private readonly Dictionary<int, int> retries = new();
    private bool endlessPlayed;
    private float idleSeconds;
    private float thinkTimer;
    private string lastScene = "";
    private bool housekeepingDone;
    private int questsClaimed, chestsSeen, dailyClaimed, totalRetries, waits;
    private object? lastChest;
    private readonly List<string> stepsCompleted = new();
    private string? stuckReason;
    private string? lastSignature;
    private int stepsSinceLook;
    private bool stopped;
    private readonly Stopwatch wall = new();

    public Campaign(int levels, ulong seed, string? dataDir, int maxRetries, TextWriter output)
    {
        this.levels = levels;
        this.seed = seed;
        this.dataDir = dataDir;
        this.maxRetries = maxRetries;
        this.output = output;
    }

    public static int Execute(string[] args)
    {
        int levels = 10, maxRetries = DEFAULT_MAX_RETRIES;
        ulong seed = 1;
        string? dir = null;
        var stopAt = TutorialStep.FINISHED;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--levels": levels = PositiveInt(Value(), "--levels"); break;
                case "--max-retries": maxRetries = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : throw new ArgumentException("--max-retries needs a whole number"); break;
                case "--seed": seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : throw new ArgumentException("--seed needs a whole number"); break;
                case "--data-dir": dir = Value(); break;
                case "--stop-at":
                    stopAt = EnumNames.TryParse<TutorialStep>(Value(), out var st) ? st : throw new ArgumentException("--stop-at needs a tutorial step's name");
                    break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (stopAt != TutorialStep.FINISHED && dir == null) throw new ArgumentException("--stop-at needs --data-dir to start again from");
        return new Campaign(levels, seed, dir, maxRetries, Console.Out) { StopAt = stopAt }.Run();
    }

    private static int PositiveInt(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw new ArgumentException(option + " needs a positive whole number");

    // ---- the run ----

    public int Run()
    {
        wall.Start();
        StaticResets.RunAll();
        IPreferenceStore store;
        var start = new DateTime(2026, 12, 23, 10, 0, 0);
        if (dataDir != null)
        {
            Directory.CreateDirectory(dataDir);
            var (opened, message) = PreferenceStores.Open(dataDir);
            if (message != null) Console.Error.WriteLine(message);
            store = opened;
            start = ReadClock(dataDir) ?? start;
        }
        else store = new InMemoryPreferenceStore();
        clock = new FixedLocalClock(start);
        monotonic = new ManualMonotonicClock();
        input = new ScriptedInput();
        engine = new Engine(new EngineOptions
        {
            Seed = seed,
            LocalClock = clock,
            MonotonicClock = monotonic,
            HookErrors = HookErrorMode.Throw,
            Preferences = store,
            // With a data folder the analytics go to its file, as the desktop's do.
            Outside = new OutsideServices { Analytics = dataDir != null ? new FileAnalytics(dataDir) : new RecordingAnalytics() },
            InputSource = input,
        }).MakeCurrent();
        engine.LogSink = _ => { };
        using var _ = engine;
        host = new HeadlessHost(engine) { StepTime = SimProgram.STEP };
        screen = new ScreenDriver(engine, input);
        if (Environment.GetEnvironmentVariable("DREADHOLD_SIM_TRACE") == "1") screen.Trace = Console.Error;
        engine.Scenes.Load(GameStart.Configure(engine, new LaunchOptions { Seed = seed }));

        int exit;
        try
        {
            exit = Loop();
        }
        catch (Exception e)
        {
            stuckReason = "error: " + Inner(e).Message;
            exit = 1;
        }
        if (dataDir != null) WriteClock(dataDir);
        PrintSummary();
        if (stuckReason != null) Console.Error.WriteLine("campaign stopped: " + stuckReason);
        return exit;
    }

    private int Loop()
    {
        while (true)
        {
            if (StopAt != TutorialStep.FINISHED && SCR_Tutorial.currentStep == StopAt && !screen.Busy)
            {
                // The player quits with the step on screen: the app goes to the background and ends.
                engine.AppPause(true);
                stopped = true;
                return 0;
            }
            Step();
            if (stuckReason != null) return 1;
            if (Done()) return 0;
        }
    }

    /// <summary>The levels asked for are won, the menu is back and nothing is left to show; after level 3 the endless lesson is done too.</summary>
    private bool Done() =>
        SceneName == MenuScene.NAME && SCR_Profile.GetMaxStage() > levels && !screen.Busy && housekeepingDone
        && (levels < 3 || SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS) && endlessPlayed)
        && !ChestShown;

    private string SceneName => engine.Scenes.Active.Name;

    private void Step()
    {
        var scene = SceneName;
        if (scene != lastScene)
        {
            lastScene = scene;
            idleSeconds = 0;
            thinkTimer = THINK;
            if (scene == MenuScene.NAME) housekeepingDone = false;
            if (scene == GameplayScene.NAME) StartBattle();
        }

        if (scene == GameplayScene.NAME) BattleStep();
        else if (!screen.Busy)
        {
            thinkTimer -= SimProgram.STEP;
            if (thinkTimer <= 0)
            {
                thinkTimer = THINK;
                if (scene == MenuScene.NAME) MenuDecision();
            }
        }
        if (scene == "SCN_Error") stuckReason = "the game shows its error screen";

        NoteSteps();
        NoteChest();
        host.Step();
        clock.Advance(TimeSpan.FromSeconds(SimProgram.STEP));
        monotonic.Advance(SimProgram.STEP);

        // Progress is what a person would see change: taps that change nothing do not count.
        bool playing = scene == GameplayScene.NAME && SCR_Gameplay.instance?.state == GameState.PLAY;
        // The screen is read at a person's pace, not every step.
        idleSeconds += SimProgram.STEP;
        if (playing) idleSeconds = 0;
        else if (++stepsSinceLook * SimProgram.STEP >= THINK)
        {
            stepsSinceLook = 0;
            var now = Signature();
            if (now != lastSignature) idleSeconds = 0;
            lastSignature = now;
        }
        if (idleSeconds > STUCK_SECONDS)
            stuckReason = $"stuck on {scene} at step {EnumNames.Name(SCR_Tutorial.currentStep)} for {STUCK_SECONDS:0} s (maxStage {SCR_Profile.GetMaxStage()})";
    }

    /// <summary>What is on the screen and in the profile, as far as progress goes.</summary>
    private string Signature()
    {
        var menu = SCR_MainMenu.instance;
        string page = menu?.OpenPage?.Name ?? "";
        int popups = 0;
        foreach (var b in screen.TappableButtons()) popups = popups * 31 + b.Object.Id;
        return string.Join("|", SceneName, EnumNames.Name(SCR_Tutorial.currentStep), stepsCompleted.Count, SCR_Profile.GetMaxStage(),
            SCR_Profile.GetCoin(), string.Join(",", SCR_Profile.battleDeck), page, popups, SCR_Gameplay.instance?.state, chestsSeen,
            SCR_CanvasGacha.instance?.CurrentReward, SCR_Energy.GetEnergy());
    }

    // ---- battle ----

    private void StartBattle()
    {
        battleLevel = SCR_Gameplay.levelToLoad;
        battleSeconds = 0;
        battleReported = false;
        bot = new CardBot(input, followTutorial: true);
    }

    private bool BattleStep()
    {
        var battle = SCR_Gameplay.instance;
        if (battle == null) return false;
        if (battle.state == GameState.PLAY)
        {
            battleSeconds += Time.DeltaTime;
            if (screen.Busy) return true;
            if (AnswerUpgradeOffer()) return true;
            bool endless = SCR_Gameplay.endlessMode;
            if (!endless || battleSeconds < ENDLESS_PLAY_SECONDS) bot?.BeforeStep();
            if (!endless && battleSeconds > 1800) stuckReason = $"level {battleLevel} still running after 30 minutes";
            return true;
        }
        if (!battleReported)
        {
            battleReported = true;
            ReportBattle(battle);
        }
        if (screen.Busy) return true;
        thinkTimer -= SimProgram.STEP;
        if (thinkTimer > 0) return true;
        thinkTimer = THINK;
        if (TapChest()) return true;
        if (battle.state == GameState.VICTORY) return screen.Tap(screen.Find("BTN_MainMenu", contains: true) ?? screen.Find("BTN_Home", contains: true));
        // A defeat: try again while energy and retries last (the first try plus R retries), else back to the menu.
        retries.TryGetValue(battleLevel, out int tried);
        if (!SCR_Gameplay.endlessMode && tried > maxRetries)
        {
            stuckReason = $"level {battleLevel} lost {tried} times (--max-retries {maxRetries})";
            return false;
        }
        var retry = screen.Find("BTN_Retry", contains: true);
        // Lost twice: a person goes back to the deck page and builds the deck from the hints.
        bool rethink = tried >= RETHINK_AFTER && RethoughtSwap() != null;
        if (!SCR_Gameplay.endlessMode && !rethink && screen.CanTap(retry)) return screen.Tap(retry);
        return screen.Tap(screen.Find("BTN_MainMenu", contains: true) ?? screen.Find("BTN_Home", contains: true));
    }

    /// <summary>The endless offer, by taps: the bot's choice of tile, Confirm, then OK on what it gave.</summary>
    private bool AnswerUpgradeOffer()
    {
        var cards = SCR_CanvasGameplay.instance?.upgradeCards;
        if (cards == null || !SCR_EndlessUpgradeCards.IsOpen()) return false;
        var ok = screen.Find("BTN_OK", contains: true);
        if (ok != null) return screen.Tap(ok);
        var confirm = screen.Find("BTN_Confirm", contains: true);
        if (cards.cardType != CardType.NONE && screen.Tap(confirm)) return true;
        int index = bot?.ChooseUpgrade(cards.scrEndlessCards) ?? 0;
        var tile = cards.scrEndlessCards.ElementAtOrDefault(index)?.Object.GetComponentInChildren<Button>();
        return screen.Tap(tile) || screen.Tap(confirm);
    }

    private void ReportBattle(SCR_Gameplay battle)
    {
        // Every defeat of a level is one more try at it, by Retry or from the stage map.
        if (battle.state == GameState.DEFEAT && !SCR_Gameplay.endlessMode)
        {
            retries[battleLevel] = retries.GetValueOrDefault(battleLevel) + 1;
            totalRetries++;
        }
        if (SCR_Gameplay.endlessMode) endlessPlayed = true;
        var line = new Dictionary<string, object?>
        {
            ["level"] = battleLevel,
            ["state"] = EnumNames.Name(battle.state),
            ["stars"] = battle.state == GameState.VICTORY ? battle.CalculateStars() : 0,
            ["seconds"] = Math.Round(battleSeconds, 1),
            ["coins"] = SCR_Profile.GetCoin(),
            ["energy"] = SCR_Energy.GetEnergy(),
            ["deck"] = SCR_Profile.battleDeck.Select(EnumNames.Name).ToArray(),
            ["cardLevels"] = OwnedLevels(),
            ["tutorialStep"] = EnumNames.Name(SCR_Tutorial.currentStep),
        };
        if (SCR_Gameplay.endlessMode) line["waves"] = battle.currentWave;
        pendingLine = line;
    }

    // The battle's line waits for its chest, which shows after the result screen's tap.
    private Dictionary<string, object?>? pendingLine;

    private void FlushLine(SimProgram.ChestLine? chest)
    {
        if (pendingLine == null) return;
        pendingLine["chest"] = chest;
        output.WriteLine(JsonSerializer.Serialize(pendingLine));
        pendingLine = null;
    }

    private static Dictionary<string, int> OwnedLevels()
    {
        var levelsOf = new Dictionary<string, int>();
        for (int c = 0; c < (int)CardType.NONE; c++)
        {
            var card = (CardType)c;
            if (SCR_Profile.GetNumberCards(card) >= 0) levelsOf[EnumNames.Name(card)] = SCR_Upgrade.GetCardLevel(card);
        }
        return levelsOf;
    }

    // ---- chests ----

    private bool ChestShown => SCR_CanvasGacha.instance is { } g && g.Object.ActiveInHierarchy;

    /// <summary>A chest on screen: tapped through, as a person taps the chest, each reward and the summary.</summary>
    private bool TapChest()
    {
        if (!ChestShown) return false;
        var background = screen.Find("BTN_Background", contains: true);
        if (background != null) return screen.Tap(background);
        screen.TapAt(new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f));
        return true;
    }

    private void NoteChest()
    {
        var gacha = SCR_CanvasGacha.instance;
        var contents = gacha != null && gacha.Object.ActiveInHierarchy ? gacha.Contents : null;
        if (contents == null || ReferenceEquals(contents, lastChest)) return;
        lastChest = contents;
        chestsSeen++;
        FlushLine(SimProgram.ChestLine.Of(contents));
    }

    // ---- menu ----

    private bool MenuDecision()
    {
        // A result line with no chest after it.
        if (!ChestShown) FlushLine(null);
        if (TapChest()) return true;
        if (FollowTutorial()) return true;
        if (HandlePopups()) return true;
        if (HandleStageInfo()) return true;
        if (!housekeepingDone)
        {
            if (Housekeeping()) return true;
            housekeepingDone = true;
        }
        if (SCR_Profile.GetMaxStage() > levels && (levels < 3 || endlessPlayed))
            return false;
        return PlayNextLevel();
    }

    private SCR_MainMenu? Menu => SCR_MainMenu.instance;

    private Button? Tab(BottomButton tab) => Menu?.TabButton(tab);

    /// <summary>What the tutorial points at, tapped.</summary>
    private bool FollowTutorial()
    {
        var step = SCR_Tutorial.currentStep;
        switch (step)
        {
            case TutorialStep.SELECT_STAGE_1: return TapLevel(1);
            case TutorialStep.SELECT_STAGE_2: return TapLevel(2);
            case TutorialStep.SELECT_STAGE_ENDLESS: return TapLevel(SCR_Stages.FIRST_ENDLESS_LEVEL);
            case TutorialStep.SELECT_DECK: return screen.Tap(Tab(BottomButton.DECK));
            case TutorialStep.SELECT_STAGES:
            case TutorialStep.SELECT_STAGES_AFTER_UPGRADE:
                return screen.Tap(Tab(BottomButton.STAGES));
            case TutorialStep.SELECT_CARD_FLAME_THROWER: return TapCard(CardType.FLAME_THROWER);
            case TutorialStep.SELECT_CARD_MEAT: return TapCard(CardType.MEAT);
            case TutorialStep.SELECT_CARD_LIGHTNING_STRIKES: return TapCard(CardType.LIGHTNING_STRIKES);
            case TutorialStep.USE_CARD_FLAME_THROWER: return TapUse(CardType.FLAME_THROWER);
            case TutorialStep.USE_CARD_MEAT: return TapUse(CardType.MEAT);
            case TutorialStep.USE_CARD_LIGHTNING_STRIKES: return TapUse(CardType.LIGHTNING_STRIKES);
            case TutorialStep.SELECT_CARD_TO_UPGRADE:
                // The slot's upgrade button, then the popup (handled with the popups).
                if (UpgradePopupOpen) return false;
                return screen.Tap(SlotUpgradeButton(CardType.FLAME_THROWER));
            default:
                // No step current, yet a pointer on screen (a lesson picked up after a restart): tap what it points at.
                if (SCR_Tutorial.mainMenuInstance is SCR_MainMenuTutorial t)
                {
                    if (t.deckHighlight is { ActiveInHierarchy: true }) return screen.Tap(Tab(BottomButton.DECK));
                    if (t.stagesHighlight is { ActiveInHierarchy: true }) return screen.Tap(Tab(BottomButton.STAGES));
                }
                return false;
        }
    }

    private SCR_Deck? DeckPage => SCR_Deck.instance ?? Menu?.grpDeck?.GetComponentInChildren<SCR_Deck>(includeInactive: true);

    private SCR_CardButton? CollectionCard(CardType card) =>
        DeckPage?.CardButtons().FirstOrDefault(b => b.cardType == card && b.Object.ActiveInHierarchy);

    private bool TapCard(CardType card)
    {
        var b = CollectionCard(card);
        if (b == null) return false;
        if (b.ShowingButtons) return false;
        return screen.Tap(b.imgCard?.Object.GetComponent<Button>() ?? b.Object.GetComponentInChildren<Button>());
    }

    private bool TapUse(CardType card)
    {
        var b = CollectionCard(card);
        if (b?.btnUse == null) return false;
        var use = b.btnUse.GetComponent<Button>();
        if (!screen.CanTap(use) && !b.ShowingButtons) return TapCard(card);
        return screen.Tap(use);
    }

    private Button? SlotUpgradeButton(CardType card)
    {
        var deck = DeckPage;
        if (deck == null) return null;
        foreach (var slot in deck.Object.GetComponentsInChildren<SCR_DeckSlotButton>())
            if (slot.GetCardType() == card)
                return slot.Object.GetComponentInChildren<SCR_UpgradeButton>()?.Object.GetComponent<Button>();
        return null;
    }

    private bool UpgradePopupOpen => screen.Find("CardUpgrade", contains: true) != null;

    /// <summary>Popups are answered in the way that keeps the game moving. The screen is read once per decision.</summary>
    private bool HandlePopups()
    {
        var shown = screen.TappableButtons();
        Button? Named(string name, Func<string, bool>? where = null) =>
            shown.FirstOrDefault(b => b.Object.Name == name && (where == null || where(b.Object.Path)));
        static bool InUpgrade(string path) => path.Contains("CardUpgrade", StringComparison.Ordinal);

        // The card-upgrade popup: upgrade when it can, then close it.
        var upgrade = Named("BTN_Upgrade", InUpgrade) ?? Named("BTN_Close", InUpgrade);
        if (upgrade != null) return screen.Tap(upgrade);

        // The daily reward: today's claim.
        var claim = Named("BTN_Claim");
        if (claim != null)
        {
            dailyClaimed++;
            return screen.Tap(claim);
        }
        foreach (var name in new[] { "BTN_Later", "BTN_Continue", "BTN_OK" })
        {
            var b = Named(name, path => !path.Contains("Gameplay", StringComparison.Ordinal));
            if (b != null) return screen.Tap(b);
        }
        // An info popup left open: its close control.
        var close = Named("BTN_Close", path => !path.Contains("StageInfo", StringComparison.Ordinal));
        return close != null && screen.Tap(close);
    }

    private SCR_StageInfo? StageInfo => SCR_Stages.instance?.scrStageInfo;

    private bool StageInfoOpen => StageInfo is { } s && s.Object.ActiveInHierarchy;

    /// <summary>The stage info: Fight, or with too little energy close it and come back later.</summary>
    private bool HandleStageInfo()
    {
        if (!StageInfoOpen) return false;
        var info = StageInfo!;
        if (screen.Tap(info.btnFight)) return true;
        if (!info.HasEnergy)
        {
            WaitForEnergy();
            return true;
        }
        // Fight refused for another reason: the back key closes the popup.
        screen.Back();
        return true;
    }

    /// <summary>The player leaves the game and comes back when the energy has refilled: the app is paused, the clocks move, it resumes.</summary>
    private void WaitForEnergy()
    {
        waits++;
        engine.AppPause(true);
        var gap = TimeSpan.FromSeconds(SCR_Energy.energyRegenTime * Math.Max(1, SCR_PausePopup.EnergyPerMatch()) + 1);
        clock.Advance(gap);
        monotonic.Advance(gap.TotalSeconds);
        engine.AppPause(false);
    }

    /// <summary>Between battles: quests claimed, cards upgraded, the deck filled. One thing per decision.</summary>
    private bool Housekeeping()
    {
        screen.Trace?.WriteLine($"housekeeping: step {SCR_Tutorial.currentStep}, coins {SCR_Profile.GetCoin()}, upgradable {string.Join(",", Owned().Where(SCR_Upgrade.CanUpgradeCard))}, deck {string.Join(",", SCR_Profile.battleDeck)}");
        if (SCR_Tutorial.currentStep != TutorialStep.FINISHED) return false;
        if (!SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGES_AFTER_UPGRADE)) return false;
        return ClaimQuests() || UpgradeAndFillDeck();
    }

    private bool ClaimQuests()
    {
        var quest = Menu?.grpQuest?.GetComponentInChildren<SCR_Quest>(includeInactive: true);
        var tab = Tab(BottomButton.QUEST);
        if (quest == null || !screen.CanTap(tab) && !quest.Object.ActiveInHierarchy) return false;
        bool claimable = quest.entries.Any(e => e.Exists() && e.btnGetReward is { } b && b.Object.ActiveInHierarchy)
            || quest.btnGetReward is { } all && all.Object.ActiveInHierarchy;
        if (!claimable && !QuestsToClaim()) return false;
        if (!quest.Object.ActiveInHierarchy) return screen.Tap(tab);
        foreach (var e in quest.entries)
            if (e.Exists() && screen.Tap(e.btnGetReward))
            {
                questsClaimed++;
                return true;
            }
        if (screen.Tap(quest.btnGetReward))
        {
            questsClaimed++;
            return true;
        }
        return false;
    }

    /// <summary>What the Quest tab's mark tells a person: something there to claim.</summary>
    private bool QuestsToClaim() => Menu?.exclamations[(int)BottomButton.QUEST] is { } mark && mark.ActiveInHierarchy;

    private static IEnumerable<CardType> Owned() =>
        Enumerable.Range(0, (int)CardType.NONE).Select(c => (CardType)c).Where(c => SCR_Profile.GetNumberCards(c) >= 0);

    private static bool InDeck(CardType card) => Array.IndexOf(SCR_Profile.battleDeck, card) >= 0;

    /// <summary>
    /// The deck page: an upgrade whenever a copies bar says UPGRADE and the coins allow, the
    /// empty slots filled with the strongest cards, a clearly stronger card swapped in for the
    /// weakest. Decided from what the page shows (levels, bars, slots); done by taps.
    /// </summary>
    private bool UpgradeAndFillDeck()
    {
        var deck = Menu?.grpDeck?.GetComponentInChildren<SCR_Deck>(includeInactive: true);
        if (deck == null) return false;
        var collection = Owned().Where(c => !InDeck(c)).ToList();
        bool upgradable = Owned().Any(SCR_Upgrade.CanUpgradeCard);
        bool emptySlot = Array.IndexOf(SCR_Profile.battleDeck, CardType.NONE) >= 0 && collection.Count > 0;
        var swap = BetterCard(collection);
        if (!upgradable && !emptySlot && swap == null) return false;
        if (!deck.IsShown)
        {
            var tab = Tab(BottomButton.DECK);
            return screen.Tap(tab);
        }

        var cards = deck.CardButtons().Where(b => b.Object.ActiveInHierarchy).ToList();
        var slots = deck.Object.GetComponentsInChildren<SCR_DeckSlotButton>();
        // Upgrades first: a deck slot's button, then the collection's bars.
        foreach (var slot in slots)
            if (slot.GetCardType() != CardType.NONE && SCR_Upgrade.CanUpgradeCard(slot.GetCardType())
                && screen.Tap(slot.Object.GetComponentInChildren<SCR_UpgradeButton>()?.Object.GetComponent<Button>()))
                return true;
        foreach (var card in cards)
            if (SCR_Upgrade.CanUpgradeCard(card.cardType) && screen.Tap(card.btnUpgrade?.GetComponent<Button>()))
                return true;

        if (emptySlot)
        {
            var best = cards.OrderByDescending(b => Strength(b.cardType)).FirstOrDefault();
            if (best == null) return false;
            return best.ShowingButtons ? screen.Tap(best.btnUse?.GetComponent<Button>()) : TapCard(best.cardType);
        }
        if (swap is CardType better)
        {
            // Use on the better card makes every slot shake; the weakest slot takes it.
            var keep = SuggestedForNext();
            var outCard = RethoughtSwap() is (CardType swapIn, CardType swapOut) && swapIn == better ? swapOut : (CardType?)null;
            var weakest = slots.Where(s => s.GetCardType() != CardType.NONE && s.GetCardType() != keep && (outCard == null || s.GetCardType() == outCard))
                .OrderBy(s => Strength(s.GetCardType())).FirstOrDefault();
            if (weakest == null) return false;
            if (weakest.IsShaking) return screen.Tap(weakest.Object.GetComponent<Button>() ?? weakest.Object.GetComponentInChildren<Button>());
            var b = cards.FirstOrDefault(c => c.cardType == better);
            if (b == null) return false;
            return b.ShowingButtons ? screen.Tap(b.btnUse?.GetComponent<Button>()) : TapCard(better);
        }
        return false;
    }

    /// <summary>A card's worth for the deck: its level, the siege tank and the spells a little behind at equal levels.</summary>
    private static int Strength(CardType card) => SCR_Upgrade.GetCardLevel(card) * 2 + (SCR_Deck.CategoryOf(card) == CardCategory.SOLDIER ? 1 : 0);

    /// <summary>
    /// The card the stage info suggests for the next level, as a person reads it there ("Suggested
    /// Unit: Lightning Strikes"): worth a slot when it is owned and out of the deck.
    /// </summary>
    private CardType SuggestedForNext() => HintOf(NextLevel());

    /// <summary>The newest level open, up to the last asked for: the one the player is on.</summary>
    private int NextLevel() => Math.Min(SCR_Profile.GetMaxStage(), levels);

    /// <summary>The card a level's stage info suggests; NONE without one.</summary>
    private static CardType HintOf(int level)
    {
        var units = SCR_JsonManager.jsonCommon?.suggestedUnits;
        if (units == null || level < 1 || level > units.Length) return CardType.NONE;
        string shown = units[level - 1].Replace(' ', '_').ToUpperInvariant();
        return EnumNames.TryParse<CardType>(shown, out var card) && card != CardType.NONE ? card : CardType.NONE;
    }

    /// <summary>
    /// After losing the next level <see cref="RETHINK_AFTER"/> times: the deck a person builds from
    /// the stage hints read so far (the next level's first, then the earlier ones in the order they
    /// came, then the strongest), as one swap at a time, the card to bring in and the one to give up;
    /// null once the deck is that deck.
    /// </summary>
    private (CardType In, CardType Out)? RethoughtSwap()
    {
        if (!Rethinking()) return null;
        int level = NextLevel();
        var owned = Owned().ToHashSet();
        var wanted = new List<CardType>();
        // The next level's hint first, then the earlier ones in the order they came.
        foreach (int l in Enumerable.Range(1, Math.Max(0, level - 1)).Prepend(level))
            if (HintOf(l) is var card && card != CardType.NONE && owned.Contains(card) && !wanted.Contains(card)) wanted.Add(card);
        foreach (var card in owned.OrderByDescending(Strength)) if (!wanted.Contains(card)) wanted.Add(card);
        var target = wanted.Take(SCR_Profile.DECK_SIZE).ToList();
        var deck = SCR_Profile.battleDeck.Where(c => c != CardType.NONE).ToList();
        var bringIn = target.FirstOrDefault(c => !deck.Contains(c), CardType.NONE);
        if (bringIn == CardType.NONE) return null;
        var giveUp = deck.Where(c => !target.Contains(c)).OrderBy(Strength).FirstOrDefault(CardType.NONE);
        return giveUp == CardType.NONE ? null : (bringIn, giveUp);
    }

    private bool Rethinking() => retries.GetValueOrDefault(NextLevel()) >= RETHINK_AFTER;

    /// <summary>The suggested card when it is out of the deck, else a collection card clearly stronger than the deck's weakest card.</summary>
    private CardType? BetterCard(List<CardType> collection)
    {
        var deck = SCR_Profile.battleDeck.Where(c => c != CardType.NONE).ToList();
        if (deck.Count < SCR_Profile.battleDeck.Length || collection.Count == 0) return null;
        var suggested = SuggestedForNext();
        if (suggested != CardType.NONE && collection.Contains(suggested)) return suggested;
        if (RethoughtSwap() is (CardType inCard, _)) return inCard;
        // A deck built from the hints stays as it is while the level is still being lost.
        if (Rethinking()) return null;
        // The suggested card stays: the weakest of the others makes room.
        var others = deck.Where(c => c != suggested).ToList();
        if (others.Count == 0) return null;
        int weakest = others.Min(SCR_Upgrade.GetCardLevel);
        var best = collection.OrderByDescending(Strength).First();
        return SCR_Upgrade.GetCardLevel(best) >= weakest + SWAP_LEVEL_GAP ? best : null;
    }

    /// <summary>The next level from the stage map: the newest one open, up to the last asked for.</summary>
    private bool PlayNextLevel()
    {
        int target = NextLevel();
        if (!SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS) && SCR_Profile.GetMaxStage() >= 4 && !endlessPlayed)
            target = SCR_Stages.FIRST_ENDLESS_LEVEL;
        return TapLevel(target);
    }

    /// <summary>A level's button on the stage map: the Stages page opened and paged to its chapter first.</summary>
    private bool TapLevel(int level)
    {
        var stages = SCR_Stages.instance;
        if (stages == null) return false;
        if (!stages.Object.ActiveInHierarchy) return screen.Tap(Tab(BottomButton.STAGES));
        int chapter = level > SCR_Gameplay.LEVEL_ENDLESS ? (level - SCR_Stages.FIRST_ENDLESS_LEVEL) / SCR_Stages.LEVELS_PER_CHAPTER
            : (level - 1) / SCR_Stages.LEVELS_PER_CHAPTER;
        if (stages.ChapterIndex != chapter) return screen.Tap(stages.ChapterIndex < chapter ? stages.btnNext : stages.btnPrev);
        var button = stages.Chapter(chapter)?.scrLevelButtons.FirstOrDefault(b => b.Level == level);
        return screen.Tap(button?.btnLevel);
    }

    // ---- bookkeeping ----

    private void NoteSteps()
    {
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++)
        {
            var step = (TutorialStep)s;
            var name = EnumNames.Name(step);
            if (SCR_Tutorial.IsCompleted(step) && !stepsCompleted.Contains(name)) stepsCompleted.Add(name);
        }
    }

    private bool TutorialComplete()
    {
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++)
            if (engine.Preferences.GetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 0) != 1) return false;
        return true;
    }

    private void PrintSummary()
    {
        FlushLine(null);
        var line = new Dictionary<string, object?>
        {
            ["maxStage"] = SCR_Profile.GetMaxStage(),
            ["tutorialComplete"] = TutorialComplete(),
            ["stepsCompleted"] = stepsCompleted,
            ["questsClaimed"] = questsClaimed,
            ["dailyRewardsClaimed"] = dailyClaimed,
            ["chestsOpened"] = chestsSeen,
            ["upgrades"] = Owned().Sum(c => SCR_Upgrade.GetCardLevel(c) - 1),
            ["retries"] = totalRetries,
            ["energyWaits"] = waits,
            ["coins"] = SCR_Profile.GetCoin(),
            ["cardLevels"] = OwnedLevels(),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 1),
        };
        if (stuckReason != null) line["stuck"] = stuckReason;
        if (stopped) line["stoppedAt"] = EnumNames.Name(StopAt);
        string[] firstRun = ["on_open", "on_button_level1", "on_button_level2", "on_button_deckBuilding", "on_button_upgradeIcon", "gacha_open"];
        if (engine.Outside.Analytics is FileAnalytics file && File.Exists(file.FilePath))
        {
            // The file is the record: count its lines by event name.
            var names = File.ReadLines(file.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
            line["analytics"] = firstRun.ToDictionary(n => n, n => names.Count(x => x == n));
        }
        else if (engine.Outside.Analytics is RecordingAnalytics analytics)
            line["analytics"] = firstRun.ToDictionary(n => n, n => analytics.Named(n).Count());
        output.WriteLine(JsonSerializer.Serialize(line));
    }

    private static DateTime? ReadClock(string dir)
    {
        var path = Path.Combine(dir, CLOCK_FILE);
        if (!File.Exists(path)) return null;
        return DateTime.TryParse(File.ReadAllText(path).Trim(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
    }

    private void WriteClock(string dir) =>
        File.WriteAllText(Path.Combine(dir, CLOCK_FILE), clock.Now.ToString("O", CultureInfo.InvariantCulture));

    private static Exception Inner(Exception e) => e is HookException && e.InnerException != null ? Inner(e.InnerException) : e;
}
