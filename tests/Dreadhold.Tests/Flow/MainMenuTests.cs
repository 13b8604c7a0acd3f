/*
 * Loads the main menu scene through a test kit, without a player, and checks what the menu shows
 * after taps, back key presses and changes to the saved progress. A test first builds a profile,
 * then puts tutorial steps, cards or coins in place, and only then opens the menu, because the
 * page, the lesson and the marks are worked out from that state as the scene starts. Progress,
 * tutorial step, energy, sound and language live in static classes, so one test could disturb
 * another; the shared xUnit collection keeps its tests from running in parallel.
 */
using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Flow;

/// <summary>The main menu's frame: first frame, tabs, marks, popups and the back key.</summary>
[Collection("GameStatics")]
public class MainMenuTests
{
    /// <summary>
    /// Read from the static instance at each use, so after a second OpenMenu it gives the menu of
    /// that moment. Anything kept in a local before the reload still belongs to the earlier one.
    /// </summary>
    private static SCR_MainMenu Menu => SCR_MainMenu.instance!;

    /// <summary>
    /// Writes a 1 under the key of each step from 0 through upTo, that step included, straight into
    /// the store, so none of the game's own step handling runs. It relies on the enum's numbers
    /// following the order of the lessons. Call it before OpenMenu.
    /// </summary>
    private static void CompleteSteps(TestKit kit, TutorialStep upTo)
    {
        for (int s = 0; s <= (int)upTo; s++) kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
    }

    /// <summary>
    /// Loads the scene by name and runs two frames, so that work done on a frame has happened
    /// before a test reads the menu. A second call loads the scene again, as if the player had come
    /// back to it.
    /// </summary>
    private static void OpenMenu(TestKit kit)
    {
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(2);
    }

    /// <summary>
    /// The five values stand in the number order of BottomButton: position 0 is the shop, 1 the
    /// deck and 2 the stages. An array with only its second value true therefore means that only
    /// the Deck tab can be tapped.
    /// </summary>
    private static bool[] Tabs() =>
        Enumerable.Range(0, 5).Select(i => Menu.TabButton((BottomButton)i)!.Interactable).ToArray();

    /// <summary>
    /// The enum number is the index, so the exclamations array must keep the order of BottomButton.
    /// ActiveSelf reads the mark's own switch and ignores whether a parent is hidden.
    /// </summary>
    private static bool MarkShown(BottomButton b) => Menu.exclamations[(int)b]!.ActiveSelf;

    /// <summary>Every card one level up is affordable: copies and coins enough.</summary>
    private static void MakeUpgradable(CardType card)
    {
        // Load comes before the two cost lookups, which take their numbers from SCR_Upgrade.
        // Copies and coins are set to exactly the price of the one card passed in, with nothing to
        // spare, so a single coin less makes the upgrade too dear again.
        SCR_Upgrade.Load();
        SCR_Profile.SetNumberCards(card, SCR_Upgrade.GetCardsNeeded(card));
        SCR_Profile.SetCoin(SCR_Upgrade.GetCoinsNeeded(card));
    }

    [Fact]
    public void AFreshInstallOpensTheStagesPageWithTheFirstStepAndNoMarks()
    {
        using var kit = FlowKit.Profile(maxStage: 1);
        // Gives the deck mark a reason to show. Without it the check for no marks would pass even
        // if the tutorial did not hold them back.
        MakeUpgradable(CardType.MELEE_BRAWLER);
        OpenMenu(kit);
        Assert.Same(Menu.grpStages, Menu.OpenPage);
        Assert.Same(Menu.sprStagesSelected, Menu.imgStages!.Sprite);
        Assert.Same(Menu.sprDeckNormal, Menu.imgDeck!.Sprite);
        Assert.Equal(TutorialStep.SELECT_STAGE_1, SCR_Tutorial.currentStep);
        // The first lesson leaves only the Stages tab; no mark while the tutorial runs.
        Assert.Equal(new[] { false, false, true, false, false }, Tabs());
        Assert.All(Menu.exclamations, e => Assert.False(e!.ActiveSelf));
        Assert.True(SCR_FacebookManager.initialized);
    }

    [Fact]
    public void ReturningForTheUpgradeLessonOpensTheDeckPageWithOnlyItsTab()
    {
        using var kit = FlowKit.Profile(maxStage: 3);
        // The steps through DROP_MEAT are stored as done, while the current step is set by hand
        // below. The static step outlives the scene load, and the test expects the menu to keep it
        // and open the page it belongs to.
        CompleteSteps(kit, TutorialStep.DROP_MEAT);
        // The lesson upgrades the flame thrower in its slot.
        SCR_Profile.SetNumberCards(CardType.FLAME_THROWER, 1);
        // Slots count from 0, so this is the third one. The card gets one copy first, so that the
        // deck holds a card the player owns.
        SCR_Profile.SetDeckSlot(2, CardType.FLAME_THROWER);
        SCR_Tutorial.currentStep = TutorialStep.SELECT_CARD_TO_UPGRADE;
        OpenMenu(kit);
        Assert.Same(Menu.grpDeck, Menu.OpenPage);
        Assert.Equal(new[] { false, true, false, false, false }, Tabs());
        Assert.Equal(TutorialStep.SELECT_CARD_TO_UPGRADE, SCR_Tutorial.currentStep);
    }

    /// <summary>
    /// Each row gives the level last played, the highest unlocked stage and whether the endless
    /// lesson is expected. The third row was last in level 2, so coming straight from level 3 is
    /// not needed for the lesson to appear.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true)]
    // The lesson comes back at a later menu start until it is done: skipped once (or lost to a
    // restart), it would otherwise keep the marks and the daily rewards away for good.
    [InlineData(3, 5, true)]
    [InlineData(2, 4, true)]
    public void ReturningFromLevelThreeWithMaxStageFourShowsTheEndlessStep(int lastLevel, int maxStage, bool shown)
    {
        using var kit = FlowKit.Profile(maxStage);
        // Stops one lesson short: with these steps stored, SELECT_STAGE_ENDLESS is the one still
        // open. Tests that want the tutorial out of the way pass that step instead.
        CompleteSteps(kit, TutorialStep.SELECT_STAGES_AFTER_UPGRADE);
        SCR_Gameplay.levelToLoad = lastLevel;
        OpenMenu(kit);
        Assert.Equal(shown ? TutorialStep.SELECT_STAGE_ENDLESS : TutorialStep.FINISHED, SCR_Tutorial.currentStep);
        if (shown) Assert.Equal(new[] { false, false, true, false, false }, Tabs());
        else Assert.Equal(new[] { false, true, true, true, true }, Tabs());
    }

    [Fact]
    public void TheRatingPopupShowsAfterAWonLevelThreeOncePerInstallation()
    {
        using var kit = FlowKit.Profile(maxStage: 4);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        // Opened once without the flag, to show that four unlocked stages alone do not bring the
        // popup up.
        OpenMenu(kit);
        Assert.False(Menu.scrRatingPopup!.Object.ActiveSelf);

        SCR_MainMenu.shouldShowRatingPopup = true; // level 3 won
        // The flag is static, so it survives until this second load, where the starting menu acts
        // on it.
        OpenMenu(kit);
        var rating = Menu.scrRatingPopup!;
        Assert.True(rating.Object.ActiveSelf);
        // Checked before any button is pressed: being shown is enough to use up the one time,
        // whether or not the player goes on to rate.
        Assert.Equal(1, kit.Store.GetInt(SCR_MainMenu.KEY_SHOWED_RATING_POPUP, 0));
        rating.OnClickRate();
        // The kit's link opener only records what it is asked to open, so the click leaves an
        // entry in a list and no browser starts.
        var links = (RecordingLinkOpener)kit.Engine.Outside.Links;
        Assert.Equal(new[] { SCR_RatingPopup.STORE_LINK }, links.Opened);
        Assert.False(rating.Object.ActiveSelf);

        // Won again in the same run: never again.
        OpenMenu(kit);
        Assert.False(Menu.scrRatingPopup!.Object.ActiveSelf);
    }

    [Fact]
    public void TheDeckMarkFollowsAnAffordableUpgradeAndGoesWhenTheCoinsAreSpent()
    {
        using var kit = FlowKit.Profile(maxStage: 5);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        // Clears the new card reason, and the zero coins below clear the upgrade reason, so the
        // menu opens with nothing to mark.
        SCR_Profile.NewCardsHaveBeenShown();
        SCR_Profile.SetCoin(0);
        OpenMenu(kit);
        Assert.False(MarkShown(BottomButton.DECK));

        MakeUpgradable(CardType.SNIPER); // a copies change and a coin change
        Assert.True(MarkShown(BottomButton.DECK));
        // The coins matched the price exactly. With a price of 100, the player now holds 99 and
        // the mark must go. No frame runs between the change and the check, so the mark has to
        // follow the profile's change itself.
        SCR_Profile.DecreaseCoin(1);
        Assert.False(MarkShown(BottomButton.DECK));
    }

    [Fact]
    public void NewCardsShowTheDeckMarkUntilTheDeckTabIsOpened()
    {
        using var kit = FlowKit.Profile(maxStage: 5);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        // With no coins there is no upgrade to afford, so the mark seen below can only come from
        // the new card.
        SCR_Profile.SetCoin(0);
        SCR_Profile.IncreaseNumberCards(CardType.SNIPER, 1); // a new card
        OpenMenu(kit);
        Assert.True(SCR_Profile.HasNewCards());
        Assert.True(MarkShown(BottomButton.DECK));
        // One tap has two effects: the page opens, and the new cards count as seen, which takes
        // the mark away with them.
        FlowKit.Tap(kit, Menu.TabButton(BottomButton.DECK)!);
        Assert.Same(Menu.grpDeck, Menu.OpenPage);
        Assert.False(SCR_Profile.HasNewCards());
        Assert.False(MarkShown(BottomButton.DECK));
    }

    [Fact]
    public void TwoMarksShownAtDifferentTimesPulseInStep()
    {
        using var kit = FlowKit.Profile(maxStage: 5);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        OpenMenu(kit);
        Menu.ShowExclamation(BottomButton.QUEST);
        // Puts the two marks 0.7 seconds apart, so clips that each began at their own showing
        // would be out of step.
        kit.RunSeconds(0.7f);
        Menu.ShowExclamation(BottomButton.DECK);
        var quest = Menu.exclamations[(int)BottomButton.QUEST]!.GetComponent<Animator>()!;
        var deck = Menu.exclamations[(int)BottomButton.DECK]!.GetComponent<Animator>()!;
        // Read after the deck mark was shown, so it also proves that the second mark did not
        // restart the first. A deck clip starting from 0 would trail by this 0.3 to 0.6 and fail
        // the comparison below.
        Assert.InRange(quest.NormalizedTime, 0.3f, 0.6f);
        kit.RunSeconds(0.5f);
        Assert.Equal(quest.NormalizedTime, deck.NormalizedTime, 4);
        Assert.Equal(SCR_MainMenu.STATE_SHAKE, deck.CurrentState);
    }

    [Fact]
    public void TabsSwitchPagesAndTheShopStaysOff()
    {
        using var kit = FlowKit.Profile(maxStage: 5);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        OpenMenu(kit);
        Assert.Equal(new[] { false, true, true, true, true }, Tabs());
        // Stages comes last on purpose: the menu already opens there, so the first tap is a real
        // change of page, and the loop ends on the page that the shop check expects.
        var pages = new (BottomButton tab, SceneObject? page, Sprite? selected)[]
        {
            (BottomButton.DECK, Menu.grpDeck, Menu.sprDeckSelected),
            (BottomButton.QUEST, Menu.grpQuest, Menu.sprQuestSelected),
            (BottomButton.DICTIONARY, Menu.grpDictionary, Menu.sprZombiesSelected),
            (BottomButton.STAGES, Menu.grpStages, Menu.sprStagesSelected),
        };
        foreach (var (tab, page, selected) in pages)
        {
            FlowKit.Tap(kit, Menu.TabButton(tab)!);
            Assert.Same(page, Menu.OpenPage);
            Assert.Same(selected, Menu.TabImage(tab)!.Sprite);
            // Single fails on none as well as on two, so exactly one of the four pages is active
            // after each tap.
            Assert.Single(new[] { Menu.grpDeck, Menu.grpStages, Menu.grpQuest, Menu.grpDictionary }, g => g!.ActiveSelf);
        }
        // The shop tab cannot be pressed, so the tap leaves the Stages page open. The direct call
        // further down goes past the button and closes the page.
        FlowKit.Tap(kit, Menu.TabButton(BottomButton.SHOP)!);
        Assert.Same(Menu.grpStages, Menu.OpenPage);

        Menu.OnClickShop(); // even when called: no page
        Assert.Null(Menu.OpenPage);
        Assert.Same(Menu.sprShopSelected, Menu.imgShop!.Sprite);
    }

    [Fact]
    public void TheTabsOfTheMenuLessonsCompleteTheirSteps()
    {
        using var kit = FlowKit.Profile(maxStage: 2);
        CompleteSteps(kit, TutorialStep.DESTROY_BIO_BARREL);
        // Set by hand after the stored steps, so the menu opens in the lesson that allows only the
        // Deck tab. Tapping that tab must complete the step and move on to the next.
        SCR_Tutorial.currentStep = TutorialStep.SELECT_DECK;
        OpenMenu(kit);
        Assert.Equal(new[] { false, true, false, false, false }, Tabs());
        FlowKit.Tap(kit, Menu.TabButton(BottomButton.DECK)!);
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_DECK));
        Assert.Equal(TutorialStep.SELECT_CARD_FLAME_THROWER, SCR_Tutorial.currentStep);
        Assert.Contains(((RecordingAnalytics)kit.Engine.Outside.Analytics).Events, e => e.Name == "on_button_deckBuilding");
    }

    [Fact]
    public void TheTopBarShowsTheCountdownWithItsClockOnlyWhileEnergyIsShort()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 12);
        OpenMenu(kit);
        var top = SCR_TopUI.instance!;
        var clock = top.txtRegenTime!.Object.Find("IMG_Clock")!;
        Assert.True(clock.ActiveInHierarchy);
        // Compared with the energy class's own text and not a fixed string, because the countdown
        // moves on with the frames that have run.
        Assert.Equal(SCR_Energy.GetCurrentRegenTime(), top.txtRegenTime.Value);
        FlowKit.SetEnergy(SCR_Energy.maxEnergy);
        // ActiveInHierarchy also counts the parents, so the check holds whether the clock itself
        // or the text above it is switched off.
        Assert.False(clock.ActiveInHierarchy);

        top.ShowOnlyCoinBar();
        Assert.False(top.energyBar!.ActiveSelf || top.btnSettings!.ActiveSelf);
        top.ShowAll();
        Assert.True(top.energyBar.ActiveSelf && top.btnSettings!.ActiveSelf);
    }

    [Fact]
    public void SettingsSwitchMusicAndSoundAndTheLanguageOfTheWholeMenuAtOnce()
    {
        using var kit = FlowKit.Profile(maxStage: 5);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        OpenMenu(kit);
        // Fetched before the page is first opened and kept, so the same Text object can be read
        // later while its page is hidden.
        var dictionaryTitle = Menu.grpDictionary!.Find("TXT_Title")!.GetComponent<Text>()!;
        FlowKit.Tap(kit, Menu.TabButton(BottomButton.DICTIONARY)!);
        Assert.Equal("DICTIONARY", dictionaryTitle.Value);
        FlowKit.Tap(kit, Menu.TabButton(BottomButton.STAGES)!);
        var top = SCR_TopUI.instance!;
        FlowKit.Tap(kit, top.btnSettings!.GetComponent<Button>()!);
        var settings = top.settingsPopup!.GetComponent<SCR_Settings>()!;
        Assert.True(settings.Object.ActiveSelf);
        Assert.Same(settings.SPR_SETTING_ENABLED, settings.btnMusic!.Sprite);
        Assert.Same(settings.SPR_ENGLISH_SELECTED, settings.btnEnglish!.Sprite);

        FlowKit.Tap(kit, settings.btnMusic.Object.GetComponent<Button>()!);
        FlowKit.Tap(kit, settings.btnSound!.Object.GetComponent<Button>()!);
        Assert.False(SCR_SoundManager.enableMusic || SCR_SoundManager.enableSound);
        // The default passed here is 1, so a 0 can only come from a stored value; a setting that
        // was never saved would fail.
        Assert.Equal(0, kit.Store.GetInt(SCR_SoundManager.KEY_ENABLE_MUSIC, 1));
        Assert.Equal(0, kit.Store.GetInt(SCR_SoundManager.KEY_ENABLE_SOUND, 1));
        Assert.True(SCR_SoundManager.instance!.musicSource!.Mute);
        Assert.Same(settings.SPR_SETTING_DISABLED, settings.btnSound.Sprite);

        // The Dictionary page is hidden while the language changes: it is re-texted too.
        FlowKit.Tap(kit, settings.btnVietnamese!.Object.GetComponent<Button>()!);
        Assert.Equal(Language.VI, SCR_Localization.language);
        Assert.Equal((int)Language.VI, kit.Store.GetInt(SCR_Localization.KEY_LANGUAGE, 0));
        Assert.Same(settings.SPR_VIETNAMESE_SELECTED, settings.btnVietnamese.Sprite);
        Assert.Same(settings.SPR_ENGLISH_UNSELECTED, settings.btnEnglish.Sprite);
        Assert.Equal("TỪ ĐIỂN", dictionaryTitle.Value);
        Assert.Equal("CÀI ĐẶT", settings.Object.Find("IMG_Panel/TXT_Title")!.GetComponent<Text>()!.Value);
        var tabLabel = Menu.imgStages!.Object.Find("TXT_Label")!.GetComponent<Text>()!;
        Assert.Equal("MÀN CHƠI", tabLabel.Value);

        // No tap sound from the popup; it closes with the back key.
        var asked = AudioSystem.Current.Recording!.Asked;
        // The number is copied, while asked stays the live list, so the later count shows whether
        // the tap on the language button asked for a sound.
        int played = asked.Count;
        FlowKit.Tap(kit, settings.btnEnglish.Object.GetComponent<Button>()!);
        Assert.Equal(played, asked.Count);
        Assert.Equal(Language.EN, SCR_Localization.language);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(settings.Object.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyClosesOnlyTheTopMostPopupAndDoesNothingOnTheMainPage()
    {
        using var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        OpenMenu(kit);
        // With no popup open the key must neither leave the scene nor change the page.
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.Equal(MenuScene.NAME, kit.Engine.Scenes.Active.Name);
        Assert.Same(Menu.grpStages, Menu.OpenPage);

        FlowKit.TapLevel(kit, 2);
        var info = SCR_Stages.instance!.scrStageInfo!;
        Assert.True(info.Object.ActiveSelf);
        // Calls the handler and does not tap, so the settings open over the stage info whatever
        // covers their button. The popup opened last must be the first to close, one for each
        // press.
        SCR_TopUI.instance!.OnClickSettings();
        kit.RunFrames(2);
        var settings = SCR_TopUI.instance.settingsPopup!;
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(settings.ActiveSelf);
        Assert.True(info.Object.ActiveSelf);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(info.Object.ActiveSelf);
        // Both popups must have taken themselves off the static list, or a later press would still
        // find an entry for something already closed.
        Assert.Empty(SCR_BackKey.OpenPopups);
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsOverTheDecksCardInfoFirst()
    {
        using var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        OpenMenu(kit);
        FlowKit.Tap(kit, Menu.TabButton(BottomButton.DECK)!);
        var deck = Menu.grpDeck!.GetComponent<SCR_Deck>()!;
        deck.ShowCardInfo(CardType.MELEE_BRAWLER);
        kit.RunFrames(2);
        SCR_TopUI.instance!.OnClickSettings();
        kit.RunFrames(2);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(SCR_TopUI.instance.settingsPopup!.ActiveSelf);
        Assert.True(deck.grpCardInfo!.ActiveInHierarchy);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(deck.grpCardInfo.ActiveInHierarchy);
        // The second press closed the card info and stopped there; the page below it stays open.
        Assert.Same(Menu.grpDeck, Menu.OpenPage);
    }

    [Fact]
    public void ReturningFromTheBackgroundCatchesUpWithTheEnergy()
    {
        using var kit = FlowKit.Profile(maxStage: 5);
        // Spending all but 10 of a full store leaves exactly 10, whatever the maximum is.
        SCR_Energy.UseEnergy(SCR_Energy.maxEnergy - 10); // from full: the regeneration stamp is now
        OpenMenu(kit);
        // Two whole periods and one second more, so the clock is clearly past the second point: 10
        // + 2 = 12.
        kit.Clock.Now = kit.Clock.Now.AddSeconds(SCR_Energy.energyRegenTime * 2 + 1);
        kit.Engine.AppPause(true);
        // The clock has already moved, yet pausing adds nothing. The missed points are given on
        // the return.
        Assert.Equal(10, SCR_Energy.GetEnergy());
        kit.Engine.AppPause(false);
        Assert.Equal(12, SCR_Energy.GetEnergy());
        Assert.Equal("12", SCR_TopUI.instance!.txtEnergy!.Value);
    }

    [Fact]
    public void TheUpgradeWarningsButtonsLeadToTheDeckOrTheStageInfo()
    {
        using var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        CompleteSteps(kit, TutorialStep.SELECT_STAGE_ENDLESS);
        OpenMenu(kit);
        var warning = Menu.scrUpgradeWarningPopup!;
        warning.Show(4);
        kit.RunFrames(2);
        warning.OnClickContinue();
        Assert.False(warning.Object.ActiveSelf);
        Assert.Equal(4, SCR_Stages.instance!.scrStageInfo!.LevelToLoad);
        Assert.True(SCR_Stages.instance.scrStageInfo.Object.ActiveSelf);

        // Closed before the warning is shown again, so the second button is tried without the
        // popup left by the first.
        SCR_Stages.instance.scrStageInfo.Hide();
        warning.Show(4);
        warning.OnClickBattleDeck();
        Assert.Same(Menu.grpDeck, Menu.OpenPage);
    }

    [Fact]
    public void PopupTitlesShrinkToStayClearOfTheCloseButtonAndGrowBackForShortWords()
    {
        using var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        OpenMenu(kit);
        var warning = Menu.scrUpgradeWarningPopup!;
        warning.Show(4);
        var title = warning.Object.GetComponentsInChildren<Text>().Single(t => t.Object.Name == "TXT_Title");
        // The size before any shrinking, kept as the mark the title has to grow back to.
        int full = title.FontSize;
        foreach (var language in new[] { Language.EN, Language.VI })
        {
            SCR_Localization.ChangeLanguage(language);
            kit.RunFrames(2);
            Assert.True(title.PreferredWidth <= title.RectTransform.Width, $"{language}: {title.Value}");
        }
        title.Value = "A TITLE FAR TOO LONG FOR THIS POPUP";
        // The fit is done on a frame, not when the text is set, so the size is read only after one
        // has run.
        kit.RunFrames(1);
        Assert.True(title.FontSize < full);
        Assert.True(title.PreferredWidth <= title.RectTransform.Width);
        title.Value = "OK";
        kit.RunFrames(1);
        // Equal and not just larger: the fit must start again from the full size, or a title would
        // stay small after one long text.
        Assert.Equal(full, title.FontSize);
        SCR_Localization.ChangeLanguage(Language.EN);
    }
}
