/*
 * Runs a chest from offer to exit. An entry point resets the screens through ShowChest, sets the
 * coins to ask for, and lets RewardCards draw the chest, credit it to the profile and fill the
 * summary layout. After that OnClickBackground sends each tap to the handler of the current state,
 * and the armature's Complete event, through OnComplete, leads from the opened chest to the first
 * reward. The reveal walks the cards by currentReward, then the coins, then the summary. The last
 * tap starts the next endless chest on the same fields or leaves as afterGacha says.
 */
using System.Globalization;
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Menu;

/// <summary>
/// Decides which handler a tap reaches. The steps run in this order for each chest, except that a
/// chest with neither cards nor coins goes straight from SHOW_CHEST to SHOW_SUMMARY.
/// </summary>
public enum CanvasGachaState
{
    SHOW_CHEST = 0,
    SHOW_REWARDS = 1,
    SHOW_SUMMARY = 2,
}

/// <summary>
/// The chest screen. A chest's cards and coins are drawn and credited the moment it appears;
/// the taps that follow only reveal them: the shaking chest, its opening, one reward per tap,
/// and a summary of the whole chest.
/// </summary>
public partial class SCR_CanvasGacha : Component
{
    public const int MAX_NUMBER_REWARDS = ChestRewards.MAX_NUMBER_REWARDS;
    public const string ANIMATION_SHAKE_CHEST = "Chest_Shake";
    public const string ANIMATION_OPEN_CHEST = "Chest_Open";
    /// <summary>
    /// Local heights MovePsIdle gives the idle particles: this one while a chest is shown and
    /// revealed, the next one for the summary.
    /// </summary>
    public const float PS_IDLE_Y_START = 10f;
    public const float PS_IDLE_Y_SUMMARY = 458f;

    public static SCR_CanvasGacha? instance;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_CanvasGacha", () => instance = null);
        return true;
    }

    // The skins of the chest armature, by kind.
    public object? TEX_BRONZE_CHEST, TEX_SILVER_CHEST, TEX_GOLD_CHEST, TEX_EPIC_CHEST;
    public SceneObject? chestScreen, rewardScreen, summaryScreen;
    public SceneObject? chestInChestScreen, chestInRewardsScreen, chestInSummaryScreen;
    /// <summary>The revealed reward; its child "TXT_Mana" holds the mana cost.</summary>
    public Image? imgCard;
    public Text? txtQuantity, txtCardName, txtNumberRewards;
    /// <summary>Element k lays out a chest of k + 1 reward items.</summary>
    public SCR_GachaSummary?[] gachaSummaries = new SCR_GachaSummary?[MAX_NUMBER_REWARDS];
    public SCR_UpgradeProgress? scrUpgradeProgress;
    public ParticleSystem? psClick, psIdle, psUnderCard;
    /// <summary>Three pictures a card kind, the first is the card's; wired from the scene's catalogue.</summary>
    public Sprite?[] CARD_SPRITES = Array.Empty<Sprite?>();
    public Sprite? RESOURCE_CARD_SPRITE;

    public CanvasGachaState state;
    /// <summary>
    /// Where the final tap leads. It is handed on unchanged from chest to chest in an endless
    /// series and read only after the last one.
    /// </summary>
    public AfterGacha afterGacha;
    /// <summary>
    /// Runs parallel to cardsToReward: element i is the number of copies of card i, so both lists
    /// must be replaced together.
    /// </summary>
    public List<int> quantitiesToReward = new();
    /// <summary>
    /// While true, the stage comes from the profile's highest stage even in a battle, the record's
    /// extra coins are added, and a tap on the summary looks for a next chest.
    /// </summary>
    public bool showingEndlessRewards;

    private Armature? chestArmature;
    private Armature? rewardsArmature;
    private List<CardType> cardsToReward = new();
    /// <summary>
    /// Has two meanings in turn. Before RewardCards it is the request, where -1 asks for the coin
    /// formula; afterwards it is the drawn amount, which drops to 0 once the coin reward has been
    /// shown.
    /// </summary>
    private int coinsToReward = -1;
    private int currentReward;
    /// <summary>
    /// Set by the first tap on a shaking chest so that further taps do not restart the opening;
    /// ShowChest clears it.
    /// </summary>
    private bool openingChest;
    private int currentEndlessRewardIndex;
    private int endlessCoinsToReward;
    private EndlessChest? endlessChest;
    private object? chestTexture;
    private ChestType chestType;

    /// <summary>The last chest asked for, in words ("victory GOLD", "onboarding 3", "endless").</summary>
    public string? lastOffer;

    /// <summary>The chest being shown, as credited.</summary>
    public ChestContents? Contents { get; private set; }

    /// <summary>Every chest this screen has shown in this scene, in order (the runner reports them).</summary>
    public List<ChestContents> ShownChests { get; } = new();

    public IReadOnlyList<CardType> CardsToReward => cardsToReward;
    public int CoinsToReward => coinsToReward;
    public int CurrentReward => currentReward;
    public bool OpeningChest => openingChest;
    public object? ChestTexture => chestTexture;

    /// <summary>Whether the chest on show is the last one before the screen lets go (the only one outside an endless series).</summary>
    public bool IsLastChest => !showingEndlessRewards || endlessChest == null || currentEndlessRewardIndex >= endlessChest.rewards.Length - 1;

    protected override void OnBegin()
    {
        chestArmature = chestInChestScreen?.GetComponentInChildren<Armature>(includeInactive: true);
        if (chestArmature != null) chestArmature.Complete += OnComplete;
        psIdle?.Object.SetActive(false);
    }

    protected override void OnRemoved()
    {
        if (chestArmature != null) chestArmature.Complete -= OnComplete;
        // This armature is looked up only on the first tap among the rewards, so it can still be
        // null here.
        if (rewardsArmature != null) rewardsArmature.Complete -= OnComplete;
    }

    /// <summary>
    /// The skin is set again each frame on all three chests, so a change of chestTexture reaches
    /// them without any further call.
    /// </summary>
    protected override void OnTick()
    {
        RefreshChestTexture(chestInChestScreen);
        RefreshChestTexture(chestInRewardsScreen);
        RefreshChestTexture(chestInSummaryScreen);
    }

    // ---- entry points

    public bool ShowOnboardingChest(OnboardingChest onboardingChest, AfterGacha action)
    {
        afterGacha = action;
        lastOffer = "onboarding " + onboardingChest.stage.ToString(CultureInfo.InvariantCulture);
        var kind = EnumNames.Parse<ChestType>(onboardingChest.chestType, "Gacha", "onboardingChests.chestType");
        var listed = ChestRewards.ParseCards(onboardingChest.rewards?.cards, "Gacha");
        using (Engine.Current.Preferences.BeginBatch())
        {
            ShowChest(kind);
            // This preset is used as it stands, so it must be set before RewardCards reads it.
            // From level 3 on it also affects the random cards: with 2 listed cards and 200 coins,
            // 4 - 2 = 2 kinds are added; with 0 coins, 5 - 2 = 3.
            coinsToReward = onboardingChest.rewards?.coins ?? 0;
            RewardCards(kind, listed, true);
            AnnounceShown(GachaType.ONBOARDING);
        }
        SCR_FacebookManager.gacha_open(GachaType.ONBOARDING);
        return true;
    }

    public bool ShowVictoryChest(ChestType kind, AfterGacha action)
    {
        afterGacha = action;
        lastOffer = "victory " + EnumNames.Name(kind);
        using (Engine.Current.Preferences.BeginBatch())
        {
            ShowChest(kind);
            coinsToReward = -1;
            // Keeps the bonus of an earlier endless chest out of this draw.
            endlessCoinsToReward = 0;
            RewardCards(kind, null, false);
            AnnounceShown(GachaType.VICTORY);
        }
        SCR_FacebookManager.gacha_open(GachaType.VICTORY);
        return true;
    }

    public bool ShowEndlessRewards(EndlessChest chest, AfterGacha action)
    {
        // An empty series is refused before any field changes, so the caller can carry on as if
        // nothing had been offered.
        if (chest.rewards == null || chest.rewards.Length == 0) return false;
        lastOffer = "endless";
        currentEndlessRewardIndex = 0;
        showingEndlessRewards = true;
        endlessChest = chest;
        // The index, the flag and the record must be in place first: the draw takes its extra
        // coins and its reference stage from them.
        ShowEndlessChest(ParseKind(chest.rewards[0].chestType), action);
        // Reported once for the series, whereas CHEST_SHOWN is announced for each chest in it.
        SCR_FacebookManager.gacha_open(GachaType.ENDLESS);
        return true;
    }

    public void ShowEndlessChest(ChestType kind, AfterGacha action)
    {
        afterGacha = action;
        using (Engine.Current.Preferences.BeginBatch())
        {
            ShowChest(kind);
            coinsToReward = -1;
            // Added on top of the formula: if the formula gives 100 and the record says 50, the
            // chest holds 150 coins.
            endlessCoinsToReward = endlessChest != null && currentEndlessRewardIndex < endlessChest.rewards.Length
                ? endlessChest.rewards[currentEndlessRewardIndex].coins : 0;
            RewardCards(kind, null, false);
            AnnounceShown(GachaType.ENDLESS);
        }
    }

    /// <summary>Sets the skin in use and nothing else.</summary>
    public void SetChestTexture(ChestType kind) => chestTexture = TextureOf(kind);

    // ---- taps

    public void OnClickBackground()
    {
        switch (state)
        {
            case CanvasGachaState.SHOW_SUMMARY: TapInSummaryScreen(); break;
            case CanvasGachaState.SHOW_REWARDS: TapInRewardsScreen(); break;
            case CanvasGachaState.SHOW_CHEST:
                TapInChestScreen();
                SCR_FacebookManager.on_open();
                break;
        }
        SCR_SoundManager.PlaySound(SoundType.GACHA_TAP);
    }

    /// <summary>The chest armatures' "complete": the reveal starts when the chest has opened.</summary>
    public void OnComplete(string animationName)
    {
        // Filters out the shake, which plays on the same armature and must not start the reveal.
        if (animationName != ANIMATION_OPEN_CHEST) return;
        if (state == CanvasGachaState.SHOW_CHEST) ShowFirstReward();
        // ShowFirstReward may just have changed the state, so this tests the new one: the click
        // particles play when a reward is on show and are left out when the summary already is.
        if (state == CanvasGachaState.SHOW_CHEST || state == CanvasGachaState.SHOW_REWARDS) psClick?.Play();
        psIdle?.Object.SetActive(true);
    }

    // ---- steps

    /// <summary>The stage copies and coins scale with.</summary>
    public int ReferenceStage() =>
        SCR_SceneManager.GetActiveScene() == SceneState.GAMEPLAY && !showingEndlessRewards
            ? SCR_Gameplay.levelToLoad
            : SCR_Profile.GetMaxStage();

    /// <summary>
    /// Puts the screen back to its first step, whatever the previous chest left behind. It neither
    /// draws nor credits anything, and must run before AnnounceShown, which reads chestType.
    /// </summary>
    private void ShowChest(ChestType kind)
    {
        chestType = kind;
        Object.SetActive(true);
        chestScreen?.SetActive(true);
        rewardScreen?.SetActive(false);
        summaryScreen?.SetActive(false);
        chestTexture = TextureOf(kind);
        // RewardCards turns on only the layout that fits the new chest, so the one from the
        // previous chest has to be hidden here.
        foreach (var s in gachaSummaries) s?.Object.SetActive(false);
        SCR_SoundManager.PlayMusic(SoundType.GACHA_OPENING_BACKGROUND_LOOP);
        MovePsIdle(PS_IDLE_Y_START);
        chestArmature?.Play(ANIMATION_SHAKE_CHEST);
        state = CanvasGachaState.SHOW_CHEST;
        openingChest = false;
    }

    /// <summary>
    /// Draws the chest and credits it at once, so leaving the screen during the reveal loses
    /// nothing. The caller must have set coinsToReward, and for an endless chest
    /// endlessCoinsToReward, beforehand; the drawn amount then replaces the request.
    /// </summary>
    private void RewardCards(ChestType kind, IReadOnlyList<CardType>? mustHaveCards, bool isOnboarding)
    {
        var gacha = SCR_JsonManager.jsonGacha;
        // Levels 1 and 2 give their onboarding chest exactly as listed.
        bool onlyListed = isOnboarding && SCR_Gameplay.levelToLoad < 3;
        var contents = ChestRewards.Draw(gacha, kind, mustHaveCards ?? [], onlyListed,
            coinsToReward, showingEndlessRewards ? endlessCoinsToReward : 0, ReferenceStage(), Engine.Current.Random.Battle);
        Contents = contents;
        ShownChests.Add(contents);
        // The reveal works on copies, and coinsToReward is a separate number, so Contents and
        // ShownChests keep the full chest while the reveal uses it up.
        cardsToReward = new List<CardType>(contents.cards);
        quantitiesToReward = new List<int>(contents.quantities);
        coinsToReward = contents.coins;

        for (int j = 0; j < cardsToReward.Count; j++) SCR_Profile.IncreaseNumberCards(cardsToReward[j], quantitiesToReward[j]);

        int n = contents.Items;
        // The layout is chosen by item count: 4 card kinds plus coins make 5 items and take
        // element 4. An empty chest or one with too many items gets no layout, but its rewards are
        // still credited.
        if (n >= 1 && n <= gachaSummaries.Length)
        {
            var layout = gachaSummaries[n - 1];
            layout?.Object.SetActive(true);
            layout?.SetRewards(kind, cardsToReward, coinsToReward);
        }
        else Log.Debug($"A {EnumNames.Name(kind)} chest holds {n} reward items; the summary shows 1 to {gachaSummaries.Length}.");

        if (coinsToReward >= 1) SCR_Profile.IncreaseCoin(coinsToReward);
    }

    // Inside the chest's store batch: what listeners write for it (a quest point) is one commit with the rewards.
    private void AnnounceShown(GachaType gacha) =>
        GameEvents.Announce(GameEventKind.CHEST_SHOWN, level: ReferenceStage(), count: Contents?.Items ?? 0,
            detail: EnumNames.Name(chestType) + " " + EnumNames.Name(gacha));

    private void TapInChestScreen()
    {
        if (openingChest) return;
        chestArmature?.Play(ANIMATION_OPEN_CHEST, 1);
        openingChest = true;
        // A chest without an armature has nothing to wait for.
        if (chestArmature == null) OnComplete(ANIMATION_OPEN_CHEST);
    }

    /// <summary>
    /// Cards come first; a chest without cards opens on its coins, and an empty one on the summary.
    /// </summary>
    private void ShowFirstReward()
    {
        chestScreen?.SetActive(false);
        rewardScreen?.SetActive(true);
        currentReward = 0;
        state = CanvasGachaState.SHOW_REWARDS;
        if (cardsToReward.Count > 0) ShowCurrentCardReward();
        else if (coinsToReward > 0) ShowCoinReward();
        else ShowSummary();
    }

    private void ShowCurrentCardReward()
    {
        var card = cardsToReward[currentReward];
        int q = quantitiesToReward[currentReward];
        // The coin reward hides the mana cost and the upgrade progress, so a card shown in a later
        // chest has to bring them back.
        ManaObject()?.SetActive(true);
        scrUpgradeProgress?.Object.SetActive(true);
        if (imgCard != null) imgCard.Sprite = CardSprite(card);
        var mana = ManaText();
        if (mana != null) mana.Value = SCR_Card.GetSpawnCost(card).ToString(CultureInfo.InvariantCulture);
        if (txtQuantity != null) txtQuantity.Value = "X" + q.ToString(CultureInfo.InvariantCulture);
        if (txtCardName != null)
        {
            // The card's own name, not translated: the label must not put a key back over it.
            var label = txtCardName.Object.GetComponent<SCR_Localization>();
            if (label != null) label.Enabled = false;
            if (label != null) label.originalText = null;
            txtCardName.Value = CardName(card).ToUpperInvariant();
        }
        scrUpgradeProgress?.SetCardType(card);
        // Counts the rewards still to come, coins included. With 4 cards and coins the first card
        // shows 4 - 0 = 4; with 5 cards and no coins it shows 5 - 0 - 1 = 4, and the last one 0.
        int left = cardsToReward.Count - currentReward - (coinsToReward == 0 ? 1 : 0);
        if (txtNumberRewards != null) txtNumberRewards.Value = left.ToString(CultureInfo.InvariantCulture);
        psUnderCard?.Object.SetActive(true);
        psUnderCard?.Play();
    }

    private void TapInRewardsScreen()
    {
        // The null check also ensures that OnComplete is attached only once to the armature found
        // here.
        if (rewardsArmature == null)
        {
            rewardsArmature = chestInRewardsScreen?.GetComponentInChildren<Armature>(includeInactive: true);
            if (rewardsArmature != null) rewardsArmature.Complete += OnComplete;
        }
        rewardsArmature?.Play(ANIMATION_OPEN_CHEST, 1);
        // Does not wait for the animation: the next reward appears with the tap, and only the
        // particles follow when the opening completes.
        ShowNextReward();
    }

    private void ShowNextReward()
    {
        currentReward++;
        if (currentReward < cardsToReward.Count) ShowCurrentCardReward();
        else if (coinsToReward > 0) ShowCoinReward();
        else ShowSummary();
    }

    /// <summary>
    /// Shows the coins as the last reward. They were already credited by RewardCards, so nothing is
    /// paid out here.
    /// </summary>
    private void ShowCoinReward()
    {
        if (imgCard != null) imgCard.Sprite = RESOURCE_CARD_SPRITE;
        if (txtQuantity != null) txtQuantity.Value = coinsToReward.ToString(CultureInfo.InvariantCulture);
        if (txtNumberRewards != null) txtNumberRewards.Value = "0";
        ManaObject()?.SetActive(false);
        scrUpgradeProgress?.Object.SetActive(false);
        if (txtCardName != null)
        {
            var label = txtCardName.Object.GetComponent<SCR_Localization>();
            // Undoes what a card did to this label: it was switched off so the card's name could
            // stand, and must work again to translate "COINS".
            if (label != null) { label.Enabled = true; label.text ??= txtCardName; label.SetString("COINS"); }
            else txtCardName.Value = SCR_Localization.Get("COINS");
        }
        // Marks the coins as shown, so the next tap reaches the summary instead of repeating them.
        // The summary layout received the amount earlier.
        coinsToReward = 0;
        psUnderCard?.Object.SetActive(true);
        psUnderCard?.Play();
    }

    private void ShowSummary()
    {
        rewardScreen?.SetActive(false);
        summaryScreen?.SetActive(true);
        state = CanvasGachaState.SHOW_SUMMARY;
        SCR_SoundManager.PlaySound(SoundType.GACHA_OPENING_BACKGROUND_LOOP_END);
        SCR_SoundManager.PlayMusic(SoundType.NONE);
        MovePsIdle(PS_IDLE_Y_SUMMARY);
        psUnderCard?.Object.SetActive(false);
    }

    /// <summary>
    /// With 3 endless rewards, the taps at index 0 and 1 show the next chest; the tap at index 2
    /// raises it to 3, reports the bonus and leaves the screen.
    /// </summary>
    private void TapInSummaryScreen()
    {
        if (showingEndlessRewards && endlessChest != null)
        {
            currentEndlessRewardIndex++;
            if (currentEndlessRewardIndex < endlessChest.rewards.Length)
            {
                ShowEndlessChest(ParseKind(endlessChest.rewards[currentEndlessRewardIndex].chestType), afterGacha);
                return;
            }
            SCR_FacebookManager.on_endless_bonus();
        }
        TapInFinalSummaryScreen();
    }

    private void TapInFinalSummaryScreen()
    {
        GameEvents.Announce(GameEventKind.CHEST_CLOSED, detail: EnumNames.Name(afterGacha));
        bool inBattleScene = SCR_SceneManager.GetActiveScene() == SceneState.GAMEPLAY;
        // In a battle the tutorial is asked first. If it returns true it has taken over, with
        // NextLevel at hand as its way on, and afterGacha is not followed.
        if (inBattleScene && SCR_GameplayTutorial.LeadOnAfterChest(SCR_Gameplay.levelToLoad, NextLevel)) return;
        switch (afterGacha)
        {
            case AfterGacha.MAIN_MENU:
                SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
                break;
            case AfterGacha.NEXT_STAGE:
                NextLevel();
                break;
            default:
                Object.SetActive(false);
                var menu = SCR_MainMenu.instance;
                if (menu != null)
                {
                    menu.Show();
                    // The summary silenced the music; the menu's own comes back rather than
                    // leaving the menu silent until the next scene change.
                    SCR_SoundManager.PlayMusic(SoundType.MAIN_MENU_MUSIC);
                }
                break;
        }
    }

    private static void NextLevel()
    {
        var battle = SCR_Gameplay.instance;
        // Without a running battle there is no level to advance, so the main menu is loaded
        // instead.
        if (battle != null) battle.NextLevel();
        else SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
    }

    // ---- helpers

    private readonly List<Armature> armatures = new();

    /// <summary>
    /// Reaches inactive children too, so a chest on a hidden screen already has the right skin when
    /// it appears. The shared list is cleared first, or armatures of the previous chest would be
    /// gathered again.
    /// </summary>
    private void RefreshChestTexture(SceneObject? chest)
    {
        if (chest == null) return;
        armatures.Clear();
        chest.CollectInChildren(armatures, includeInactive: true);
        foreach (var a in armatures) a.Texture = chestTexture;
    }

    /// <summary>
    /// Any kind other than the three named takes the epic skin.
    /// </summary>
    private object? TextureOf(ChestType kind) => kind switch
    {
        ChestType.BRONZE => TEX_BRONZE_CHEST,
        ChestType.SILVER => TEX_SILVER_CHEST,
        ChestType.GOLD => TEX_GOLD_CHEST,
        _ => TEX_EPIC_CHEST,
    };

    private void MovePsIdle(float y)
    {
        if (psIdle == null) return;
        var p = psIdle.Transform.LocalPosition;
        psIdle.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private SceneObject? ManaObject() => imgCard?.Object.Find("TXT_Mana");

    // The cost is the text on the "TXT_Mana" object or under it.
    private Text? ManaText() => ManaObject()?.GetComponentInChildren<Text>(includeInactive: true);

    internal Sprite? CardSprite(CardType card)
    {
        // Each card owns three neighbouring sprites: card 4 starts at index 12. An index outside
        // the catalogue gives null, not an exception.
        int i = 3 * (int)card;
        return i >= 0 && i < CARD_SPRITES.Length ? CARD_SPRITES[i] : null;
    }

    /// <summary>
    /// Uses the name from the card data at the card's number; if the data, the entry or its name is
    /// missing, the enum name serves, with underscores turned into spaces.
    /// </summary>
    internal static string CardName(CardType card)
    {
        var cards = SCR_JsonManager.jsonCards?.cards;
        int i = (int)card;
        return cards != null && i >= 0 && i < cards.Length && !string.IsNullOrEmpty(cards[i].name) ? cards[i].name : EnumNames.Name(card).Replace('_', ' ');
    }

    private static ChestType ParseKind(string name) => EnumNames.Parse<ChestType>(name, "Gacha", "endlessChests.rewards.chestType");
}
