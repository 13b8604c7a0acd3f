using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Menu;

/// <summary>
/// The main menu's root. At creation it loads every static service; at its first frame it opens
/// the right page, offers the tutorial its step, may show the rating popup and wires the
/// exclamation marks; every frame it keeps the energy and the daily quests current. The bottom
/// bar's five tabs switch the pages (the Shop tab has none and stays off).
/// </summary>
public partial class SCR_MainMenu : Component
{
    public const string KEY_SHOWED_RATING_POPUP = "showedRatingPopup";

    /// <summary>The state every exclamation mark's controller plays, kept in step across marks.</summary>
    public const string STATE_SHAKE = "Shake";

    /// <summary>The names pages and tabs are announced by.</summary>
    public const string PAGE_SHOP = "Shop", PAGE_DECK = "Deck", PAGE_STAGES = "Stages", PAGE_QUEST = "Quest", PAGE_ZOMBIES = "Zombies";

    public static SCR_MainMenu? instance;
    public static SCR_Templates? templates;

    /// <summary>Set by the battle after a won level 3; lives for the run.</summary>
    public static bool shouldShowRatingPopup;

    /// <summary>Why the last battle could not start; shown once by the next menu.</summary>
    public static string? loadError;

    public SceneObject? PFB_TEMPLATES;
    public SceneObject? grpDeck, grpStages, grpQuest, grpDictionary;

    /// <summary>Tab images; each tab's object also carries its button.</summary>
    public Image? imgShop, imgDeck, imgStages, imgQuest, imgZombies;

    public SCR_CanvasGacha? scrCanvasGacha;
    public SCR_UpgradeWarningPopup? scrUpgradeWarningPopup;
    public SCR_RatingPopup? scrRatingPopup;
    public SCR_DailyRewards? scrDailyRewards;

    /// <summary>Shows what could not be done (a level that would not load, news about the saves).</summary>
    public SCR_MessagePopup? scrMessagePopup;

    public Sprite? sprShopNormal, sprShopSelected, sprDeckNormal, sprDeckSelected, sprStagesNormal, sprStagesSelected,
        sprQuestNormal, sprQuestSelected, sprZombiesNormal, sprZombiesSelected;

    /// <summary>One mark per <see cref="BottomButton"/>, indexed by its number; each has an animator with "Shake".</summary>
    public SceneObject?[] exclamations = new SceneObject?[5];

    /// <summary>Start of the next local day.</summary>
    public DateTime midnight;
    public TimeSpan timeToMidnight;

    private bool subscribed;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_MainMenu", () =>
        {
            shouldShowRatingPopup = false;
            instance = null;
            templates = null;
            loadError = null;
        });
        return true;
    }

    protected override void OnCreate()
    {
        templates = PFB_TEMPLATES?.GetComponent<SCR_Templates>();
        SCR_Templates.instance = templates;
        SCR_CanvasGacha.instance = scrCanvasGacha;

        if (!SCR_ErrorScreen.Guard(this, () =>
        {
            SCR_JsonManager.Load();
            SCR_Profile.LoadFromLocal();
            SCR_Card.Load();
            SCR_Upgrade.Load();
            SCR_SoundManager.Load();
            SCR_Energy.Load();
            SCR_DailyQuests.Load();
            SCR_Localization.Load();
        })) return;

        SCR_Gameplay.endlessMode = false;
        instance = this;
    }

    protected override void OnBegin()
    {
        // 1. The midnight the quests renew at.
        midnight = NextMidnight();

        // 2. The page to open: the Deck page alone for the upgrade lesson, else the Stages page.
        bool deckFirst = SCR_Tutorial.currentStep == TutorialStep.SELECT_CARD_TO_UPGRADE;
        if (deckFirst)
        {
            EnableDeckOnly();
            OnClickDeck();
        }
        else
        {
            OnClickStages();
        }
        // 2 and 3. The tutorial hears where the menu opened and after which level; it shows
        // the first-level step, or the endless step after level 3 with maxStage 4.
        GameEvents.Announce(GameEventKind.MENU_STARTED, level: SCR_Gameplay.levelToLoad, count: SCR_Profile.GetMaxStage(),
            detail: deckFirst ? PAGE_DECK : PAGE_STAGES);

        // 4. The rating popup, once per installation after a won level 3.
        scrRatingPopup?.Hide();
        if (shouldShowRatingPopup && SCR_Save.GetInt(KEY_SHOWED_RATING_POPUP, 0) != 1)
        {
            scrRatingPopup?.Show();
            SCR_Save.SetInt(KEY_SHOWED_RATING_POPUP, 1);
        }

        // 5 and 6. The exclamation marks, and the deck mark following coins and cards.
        RefreshQuestExclamation();
        RefreshDeckExclamation();
        SCR_Profile.ON_COIN_CHANGED += RefreshDeckExclamation;
        SCR_Profile.ON_NUMBER_CARDS_CHANGED += RefreshDeckExclamation;
        SCR_Localization.ON_LANGUAGE_CHANGED += RetextHiddenLabels;
        subscribed = true;

        // 7. The daily rewards (may show their popup).
        SCR_DailyRewards.Load(scrDailyRewards);

        // 8. The outside services.
        SCR_FacebookManager.Init();
        SCR_NotificationManager.Init();

        ShowPendingMessage();
    }

    protected override void OnRemoved()
    {
        if (!subscribed) return;
        SCR_Profile.ON_COIN_CHANGED -= RefreshDeckExclamation;
        SCR_Profile.ON_NUMBER_CARDS_CHANGED -= RefreshDeckExclamation;
        SCR_Localization.ON_LANGUAGE_CHANGED -= RetextHiddenLabels;
        subscribed = false;
    }

    /// <summary>
    /// Shown labels follow a language change by themselves; the labels of hidden pages and
    /// popups are re-texted here too, so no page shows the old language when it opens.
    /// </summary>
    private void RetextHiddenLabels()
    {
        foreach (var root in Object.Scene.RootObjects)
            foreach (var label in root.GetComponentsInChildren<SCR_Localization>(includeInactive: true))
                if (!label.Object.ActiveInHierarchy) label.OnLanguageChanged();
    }

    protected override void OnTick()
    {
        SCR_Energy.Update();
        timeToMidnight = midnight - Engine.Current.LocalClock.Now;
        if (timeToMidnight < TimeSpan.Zero)
        {
            midnight = NextMidnight();
            SCR_DailyQuests.GenerateDailyQuests();
            SCR_Quest.instance?.RefreshQuestList();
            RefreshQuestExclamation();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) SCR_Energy.ReCheckEnergy();
        SCR_NotificationManager.OnApplicationPause(paused);
    }

    public void Show() => Object.SetActive(true);
    public void Hide() => Object.SetActive(false);

    // ---- tabs

    public void OnClickShop()
    {
        ShowPage(null);
        SelectTab(BottomButton.SHOP);
        GameEvents.Announce(GameEventKind.PAGE_OPENED, detail: PAGE_SHOP);
    }

    public void OnClickDeck()
    {
        ShowPage(grpDeck);
        SelectTab(BottomButton.DECK);
        // The tutorial's SELECT_DECK completes on this.
        GameEvents.Announce(GameEventKind.PAGE_OPENED, detail: PAGE_DECK);
        if (SCR_Profile.HasNewCards())
        {
            SCR_Profile.NewCardsHaveBeenShown();
            RefreshDeckExclamation();
        }
        SCR_FacebookManager.on_button_deckBuilding();
    }

    public void OnClickStages()
    {
        ShowPage(grpStages);
        SelectTab(BottomButton.STAGES);
        // The tutorial's SELECT_STAGES and SELECT_STAGES_AFTER_UPGRADE complete on this.
        GameEvents.Announce(GameEventKind.PAGE_OPENED, detail: PAGE_STAGES);
    }

    public void OnClickQuest()
    {
        ShowPage(grpQuest);
        SelectTab(BottomButton.QUEST);
        GameEvents.Announce(GameEventKind.PAGE_OPENED, detail: PAGE_QUEST);
        if (SCR_DailyQuests.HasNewQuests())
        {
            SCR_DailyQuests.NewQuestsHaveBeenShown();
            RefreshQuestExclamation();
        }
    }

    public void OnClickZombies()
    {
        ShowPage(grpDictionary);
        SelectTab(BottomButton.DICTIONARY);
        GameEvents.Announce(GameEventKind.PAGE_OPENED, detail: PAGE_ZOMBIES);
    }

    /// <summary>The open page, for tests and the tutorial: the one of the four that is active, or none.</summary>
    public SceneObject? OpenPage =>
        grpDeck?.ActiveSelf == true ? grpDeck : grpStages?.ActiveSelf == true ? grpStages :
        grpQuest?.ActiveSelf == true ? grpQuest : grpDictionary?.ActiveSelf == true ? grpDictionary : null;

    private void ShowPage(SceneObject? page)
    {
        // Hide first, so a page's hidden hook runs before the next one's shown hook.
        foreach (var g in new[] { grpDeck, grpStages, grpQuest, grpDictionary })
            if (g != null && g != page) g.SetActive(false);
        page?.SetActive(true);
    }

    private void SelectTab(BottomButton tab)
    {
        SetSprite(imgShop, tab == BottomButton.SHOP ? sprShopSelected : sprShopNormal);
        SetSprite(imgDeck, tab == BottomButton.DECK ? sprDeckSelected : sprDeckNormal);
        SetSprite(imgStages, tab == BottomButton.STAGES ? sprStagesSelected : sprStagesNormal);
        SetSprite(imgQuest, tab == BottomButton.QUEST ? sprQuestSelected : sprQuestNormal);
        SetSprite(imgZombies, tab == BottomButton.DICTIONARY ? sprZombiesSelected : sprZombiesNormal);
    }

    private static void SetSprite(Image? img, Sprite? sprite)
    {
        if (img != null) img.Sprite = sprite;
    }

    // ---- tab availability (the menu tutorial narrows it)

    public void EnableDeckOnly() => SetTabs(false, true, false, false, false);

    public void EnableStagesOnly() => SetTabs(false, false, true, false, false);

    /// <summary>Every tab but the Shop, which has no page.</summary>
    public void RestoreButtons() => SetTabs(false, true, true, true, true);

    /// <summary>The tab button of a bottom-bar entry.</summary>
    public Button? TabButton(BottomButton tab) => TabImage(tab)?.Object.GetComponent<Button>();

    public Image? TabImage(BottomButton tab) => tab switch
    {
        BottomButton.SHOP => imgShop,
        BottomButton.DECK => imgDeck,
        BottomButton.STAGES => imgStages,
        BottomButton.QUEST => imgQuest,
        BottomButton.DICTIONARY => imgZombies,
        _ => null,
    };

    private void SetTabs(bool shop, bool deck, bool stages, bool quest, bool zombies)
    {
        SetInteractable(BottomButton.SHOP, shop);
        SetInteractable(BottomButton.DECK, deck);
        SetInteractable(BottomButton.STAGES, stages);
        SetInteractable(BottomButton.QUEST, quest);
        SetInteractable(BottomButton.DICTIONARY, zombies);
    }

    private void SetInteractable(BottomButton tab, bool on)
    {
        var b = TabButton(tab);
        if (b != null) b.Interactable = on;
    }

    // ---- exclamation marks

    /// <summary>Shows a tab's mark once the tutorial is over, shaking in step with the marks already up.</summary>
    public void ShowExclamation(BottomButton b)
    {
        if (!SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS)) return;
        var mark = Mark(b);
        if (mark == null) return;
        mark.SetActive(true);
        // In step with a mark already shaking, wherever it sits in the bar: one to its right
        // counts too, or a mark shown later left of it would start out of step.
        SceneObject? leader = null;
        foreach (var e in exclamations)
            if (e != null && e != mark && e.ActiveInHierarchy) { leader = e; break; }
        float t = leader?.GetComponent<Animator>()?.NormalizedTime ?? 0f;
        mark.GetComponent<Animator>()?.Play(STATE_SHAKE, 0, t);
    }

    public void HideExclamation(BottomButton b) => Mark(b)?.SetActive(false);

    public void RefreshQuestExclamation()
    {
        if (SCR_DailyQuests.HasUnclaimedCompletedQuests() || SCR_DailyQuests.HasNewQuests()) ShowExclamation(BottomButton.QUEST);
        else HideExclamation(BottomButton.QUEST);
    }

    public void RefreshDeckExclamation()
    {
        if (SCR_Profile.HasNewCards() || HasUpgradableCards()) ShowExclamation(BottomButton.DECK);
        else HideExclamation(BottomButton.DECK);
    }

    /// <summary>Some card below the maximum level with copies and coins enough for its next level.</summary>
    private static bool HasUpgradableCards()
    {
        int max = SCR_Upgrade.GetMaxCardLevel();
        int coins = SCR_Profile.GetCoin();
        for (var card = CardType.DRONE_FACTORY; card <= CardType.TESLA_COIL; card++)
        {
            if (SCR_Upgrade.GetCardLevel(card) >= max) continue;
            if (SCR_Profile.GetNumberCards(card) >= SCR_Upgrade.GetCardsNeeded(card) && coins >= SCR_Upgrade.GetCoinsNeeded(card)) return true;
        }
        return false;
    }

    private SceneObject? Mark(BottomButton b)
    {
        int i = (int)b;
        return i >= 0 && i < exclamations.Length ? exclamations[i] : null;
    }

    // ---- messages

    /// <summary>Shows once what the last battle or the save store had to say.</summary>
    private void ShowPendingMessage()
    {
        var launch = Engine.Current.TryService<LaunchOptions>();
        if (loadError != null)
        {
            scrMessagePopup?.Show(SCR_MessagePopup.TITLE_LEVEL_ERROR, loadError);
            loadError = null;
        }
        else if (launch?.StorageNotice is string notice)
        {
            scrMessagePopup?.Show(SCR_MessagePopup.TITLE_SAVES, notice);
            launch.StorageNotice = null;
        }
    }

    private static DateTime NextMidnight() => Engine.Current.LocalClock.Now.Date.AddDays(1);
}
