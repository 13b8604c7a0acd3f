/*
 * Checks the stage map, the stage info popup and the zombie dictionary by loading the menu scene,
 * tapping buttons and reading what is shown. The helper Menu prepares a profile with the tutorial
 * finished and opens the scene; tests that need saved stars or an open lesson build the profile
 * themselves and load the scene afterwards. Endless levels are numbered 100000 plus the first
 * level of their chapter, so 100011 belongs to the chapter of levels 11 to 20. Progress, energy
 * and the last level are static, hence the shared collection, which stops its tests from running
 * in parallel.
 */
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

/// <summary>The stage map, the stage info and the zombie dictionary, driven by taps.</summary>
[Collection("GameStatics")]
public class StageMapTests
{
    private static SCR_Stages Stages => SCR_Stages.instance!;
    private static SCR_StageInfo Info => Stages.scrStageInfo!;
    /// <summary>
    /// Looked up by the current chapter index at each use, so after paging it gives the new
    /// chapter. Keep it in a local to stay with one chapter.
    /// </summary>
    private static SCR_Chapter Shown => Stages.Chapter(Stages.ChapterIndex)!;

    /// <summary>The menu on the Stages page with the tutorial done.</summary>
    private static TestKit Menu(int maxStage, int energy = 30, int lastLevel = 1)
    {
        var kit = FlowKit.Profile(maxStage, energy);
        // Stores all the steps as done, so no lesson limits which tabs and levels can be tapped.
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        // Set before the scene loads, because the map picks its opening chapter from the last
        // level. The kit goes back to the caller, who disposes of it.
        SCR_Gameplay.levelToLoad = lastLevel;
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(2);
        return kit;
    }

    /// <summary>
    /// The filled count is maxStage - 1, up to the nine segments there are: 5 gives 4, while 11
    /// gives 9 and not 10. The endless level joins the playable ones from maxStage 4 on.
    /// </summary>
    public static TheoryData<int, int[], int> Unlocks => new()
    {
        // maxStage, levels of chapter 0 that can be played, segments filled
        { 1, new[] { 1 }, 0 },
        { 3, new[] { 1, 2, 3 }, 2 },
        { 4, new[] { 1, 2, 3, 4, 100001 }, 3 },
        { 5, new[] { 1, 2, 3, 4, 5, 100001 }, 4 },
        { 11, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 100001 }, 9 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void ButtonsAndSegmentsFollowTheHighestUnlockedLevel(int maxStage, int[] playable, int filled)
    {
        using var kit = Menu(maxStage);
        var chapter = Shown;
        // Ten numbered levels and the endless one at the end.
        Assert.Equal(11, chapter.scrLevelButtons.Length);
        Assert.Equal(9, chapter.Segments.Count); // n - 2: none to the endless button
        // Compares order as well as content, so the buttons must also stand in level order with
        // the endless one last.
        Assert.Equal(playable, chapter.scrLevelButtons.Where(b => b.Interactable).Select(b => b.Level));
        // Segment j leads from level j + 1 to level j + 2 and is filled once the latter is
        // unlocked. With maxStage 3, segments 0 and 1 are filled and the path stops at level 3.
        for (int j = 0; j < 9; j++) Assert.Equal(j < filled, chapter.IsFilled(j));
        var endless = chapter.scrLevelButtons[^1];
        Assert.Equal("?", endless.txtLevel!.Value);
        Assert.Same(maxStage >= 4 ? endless.SPR_LEVEL_BACKGROUND_ENDLESS : endless.SPR_LEVEL_BACKGROUND_ENDLESS_DISABLED, endless.imgLevelBackground!.Sprite);
        var two = chapter.scrLevelButtons[1];
        Assert.Same(maxStage >= 2 ? two.SPR_LEVEL_BACKGROUND : two.SPR_LEVEL_BACKGROUND_DISABLED, two.imgLevelBackground!.Sprite);
    }

    [Fact]
    public void SegmentsRunFromEachButtonToTheNextAndDrawBelowTheButtons()
    {
        using var kit = Menu(5);
        var chapter = Shown;
        var seg = chapter.Segments[0].GetRect();
        var a = chapter.scrLevelButtons[0].Object.GetRect();
        var b = chapter.scrLevelButtons[1].Object.GetRect();
        Assert.Equal(a.Scale, seg.Scale);
        var from = a.Transform.LocalPosition;
        var to = b.Transform.LocalPosition;
        float length = new System.Numerics.Vector2(to.X - from.X, to.Y - from.Y).Length();
        // The width is stored before scaling, so it is multiplied by the scale to get the length
        // seen on the map. For buttons 100 apart at scale 0.8 the width has to be 125.
        Assert.Equal(length, seg.Width * seg.Scale.X, 2);
        // Its x axis points at the next button.
        float angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * MathUtil.Rad2Deg;
        // Atan2 gives radians and the rotation is in degrees, hence the factor above. A next
        // button straight above would give 90.
        Assert.Equal(angle, seg.Rotation, 2);
        // Siblings are drawn in index order, so segments with lower numbers than the first button
        // lie under all the buttons.
        int firstButton = chapter.scrLevelButtons.Min(x => x.Transform.GetSiblingIndex());
        Assert.All(chapter.Segments, x => Assert.True(x.Transform.GetSiblingIndex() < firstButton));
        // Each has its own material.
        Assert.NotSame(chapter.Segments[0].GetComponent<Image>()!.Material, chapter.Segments[1].GetComponent<Image>()!.Material);
    }

    [Fact]
    public void TheMapBackgroundScalesItsChildrenToItsHeightLinesInHeightOnly()
    {
        using var kit = Menu(1);
        var map = Shown.scrStageBackground!;
        // The one factor behind both checks. At 0.8 a button is scaled to (0.8, 0.8, 1), while a
        // map line keeps its width and becomes (1, 0.8, 1).
        float k = map.MapHeight() / SCR_StageBackground.ORIGINAL_HEIGHT;
        Assert.InRange(k, 0.5f, 1f);
        Assert.Equal(new System.Numerics.Vector3(k, k, 1), Shown.scrLevelButtons[0].Transform.LocalScale);
        var line = map.Object.Transform.Children.First(c => c.Object.Tag == SCR_StageBackground.TAG_MAP_LINE);
        Assert.Equal(new System.Numerics.Vector3(1, k, 1), line.LocalScale);
    }

    [Fact]
    public void PagingWrapsAroundThreeChapters()
    {
        using var kit = Menu(30);
        Assert.Equal(3, Stages.NumberChapters);
        Assert.Equal(0, Stages.ChapterIndex);
        // One step back from chapter 0 wraps to the last, 2; the next tap wraps forward again to
        // 0.
        FlowKit.Tap(kit, Stages.btnPrev!);
        Assert.Equal(2, Stages.ChapterIndex);
        Assert.Equal(new[] { 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 100021 }, Shown.scrLevelButtons.Select(b => b.Level));
        // Exactly one chapter may be active, so paging must hide the one it leaves.
        Assert.Single(Enumerable.Range(0, 3), i => Stages.Chapter(i)!.Object.ActiveSelf);
        FlowKit.Tap(kit, Stages.btnNext!);
        Assert.Equal(0, Stages.ChapterIndex);
        FlowKit.Tap(kit, Stages.btnNext!);
        Assert.Equal(1, Stages.ChapterIndex);
        Assert.Equal(100011, Shown.scrLevelButtons[^1].Level);
        Assert.Equal("11", Shown.scrLevelButtons[0].txtLevel!.Value);
    }

    /// <summary>
    /// Each row gives the last level and the chapter expected. Level 15 lies in 11 to 20, so
    /// chapter 1; endless 100021 goes with 21 to 30, so chapter 2. A level outside the three
    /// chapters falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(15, 1)]
    [InlineData(30, 2)]
    [InlineData(100011, 1)]
    [InlineData(100021, 2)]
    [InlineData(32, 0)] // the balance level has no chapter here
    public void TheMapOpensOnTheChapterOfTheLastLevel(int lastLevel, int chapter)
    {
        using var kit = Menu(30, lastLevel: lastLevel);
        Assert.Equal(chapter, Stages.ChapterIndex);
        Assert.True(Shown.Object.ActiveSelf);
    }

    [Fact]
    public void ButtonsOfLevelsWithoutFilesAreShownDisabled()
    {
        // All 30 levels are unlocked, so progress cannot be what disables a button here; only the
        // level files decide.
        using var kit = Menu(30);
        FlowKit.Tap(kit, Stages.btnNext!);
        foreach (var b in Shown.scrLevelButtons)
        {
            // Asks the game's own file check and lists no levels, so the test holds as levels are
            // added. It covers the endless button too.
            bool shipped = SCR_LevelButton.LevelFilesExist(b.Level);
            Assert.Equal(shipped, b.Interactable);
        }
    }

    [Fact]
    public void AChapterShowsItsStarsOutOfThirty()
    {
        // Builds the profile directly and not through Menu, because the stars have to be saved
        // before the scene loads.
        using var kit = FlowKit.Profile(12);
        SCR_Profile.SetStars(1, 3);
        SCR_Profile.SetStars(2, 3);
        SCR_Profile.SetStars(3, 2);
        SCR_Profile.SetStars(11, 3); // another chapter's
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(2);
        // 3 + 3 + 2 = 8 out of ten levels with three stars each. The stars of level 11 are left
        // out and appear alone on the next chapter as 3/30.
        Assert.Equal("8/30", Shown.txtStars!.Value);
        var one = Shown.scrLevelButtons[0];
        Assert.Equal(new[] { true, true, true }, one.imgStars.Select(s => s!.Object.ActiveSelf));
        Assert.Equal(new[] { true, true, false }, Shown.scrLevelButtons[2].imgStars.Select(s => s!.Object.ActiveSelf));
        FlowKit.Tap(kit, Stages.btnNext!);
        Assert.Equal("3/30", Shown.txtStars!.Value);
    }

    public static TheoryData<CardType[], bool, bool> Warnings => new()
    {
        // deck, an upgradable card in it, the first tap warns
        { new[] { CardType.MELEE_BRAWLER, CardType.SWAT, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE }, true, true },
        // empty slots are not looked at; nothing else can be upgraded: level 4 opens at once
        { new[] { CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE }, true, false },
        { new[] { CardType.SWAT, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE }, false, false },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void TheUpgradeWarningShowsOnTheFirstTapOfLevelFourOnly(CardType[] deck, bool brawlerUpgradable, bool warns)
    {
        using var kit = Menu(5);
        // Each row names all six slots, so nothing of the profile's own deck remains.
        for (int i = 0; i < deck.Length; i++) SCR_Profile.SetDeckSlot(i, deck[i]);
        // The copies below are enough in each row, so the coins alone decide whether the brawler
        // can be upgraded. The second row has the coins but no brawler in the deck, and the third
        // has neither, so only the first warns.
        SCR_Profile.SetCoin(brawlerUpgradable ? SCR_Upgrade.GetCoinsNeeded(CardType.MELEE_BRAWLER) : 0);
        SCR_Profile.SetNumberCards(CardType.MELEE_BRAWLER, SCR_Upgrade.GetCardsNeeded(CardType.MELEE_BRAWLER));
        var warning = SCR_MainMenu.instance!.scrUpgradeWarningPopup!;

        FlowKit.TapLevel(kit, 4);
        Assert.Equal(warns, warning.Object.ActiveSelf);
        Assert.Equal(!warns, Info.Object.ActiveSelf);
        // The stored flag is set only when the warning was really shown; a tap that opens the
        // level at once leaves it at 0.
        Assert.Equal(warns ? 1 : 0, kit.Store.GetInt(SCR_Stages.KEY_SHOWED_UPGRADE_WARNING_POPUP, 0));
        if (warns) Assert.Equal(4, warning.level);

        // Both popups are put away by hand, so the second tap reaches the map. This time the level
        // opens in each row: where the warning came up, the flag now holds it back.
        warning.Object.SetActive(false);
        Info.Object.SetActive(false);
        kit.RunFrames(2);
        FlowKit.TapLevel(kit, 4);
        Assert.False(warning.Object.ActiveSelf);
        Assert.True(Info.Object.ActiveSelf);
        Assert.Equal(4, Info.LevelToLoad);
    }

    [Fact]
    public void FightIsOffBelowABattlesEnergyWithTheReasonAndOnOnceItRefills()
    {
        using var kit = Menu(3);
        int cost = FlowKit.EnergyPerMatch;
        // One point short, the nearest case in which the fight must still be refused.
        FlowKit.SetEnergy(cost - 1);
        FlowKit.TapLevel(kit, 2);
        Assert.True(Info.Object.ActiveSelf);
        Assert.False(Info.btnFight!.Interactable);
        Assert.True(Info.txtNoEnergy!.Object.ActiveSelf);
        Assert.Contains(SCR_Energy.GetCurrentRegenTime(), Info.txtNoEnergy.text!.Value);
        Assert.Equal(cost.ToString(), Info.txtEnergy!.Value);
        // Tapping the disabled button must neither change the scene nor cost energy.
        FlowKit.Tap(kit, Info.btnFight);
        Assert.Equal(MenuScene.NAME, kit.Engine.Scenes.Active.Name);
        Assert.Equal(cost - 1, SCR_Energy.GetEnergy());

        // One point back by the countdown: usable at once.
        SCR_Energy.regenTime = 0.01f;
        kit.RunFrames(2);
        Assert.Equal(cost, SCR_Energy.GetEnergy());
        Assert.True(Info.btnFight.Interactable);
        Assert.False(Info.txtNoEnergy.Object.ActiveSelf);
        FlowKit.Tap(kit, Info.btnFight);
        Assert.Equal(GameplayScene.NAME, kit.Engine.Scenes.Active.Name);
        // The fight takes the whole price, and exactly that much was there.
        Assert.Equal(0, SCR_Energy.GetEnergy());
        Assert.Equal(2, SCR_Gameplay.levelToLoad);
    }

    [Fact]
    public void ALevelThatCannotBeReadIsRefusedBeforeAnyEnergyIsSpent()
    {
        using var kit = Menu(3, energy: 30);
        // Opened by a direct call, since no button on the map carries this number.
        Info.Show(999); // no such files
        kit.RunFrames(2);
        FlowKit.Tap(kit, Info.btnFight!);
        Assert.Equal(MenuScene.NAME, kit.Engine.Scenes.Active.Name);
        // Still the 30 from the start: the level has to be read before the price is taken, or a
        // failed start would cost the player a battle.
        Assert.Equal(30, SCR_Energy.GetEnergy());
        var message = SCR_MainMenu.instance!.scrMessagePopup!;
        Assert.True(message.Object.ActiveSelf);
        Assert.Contains("Level999", message.txtMessage!.Value);
        Assert.False(Info.Object.ActiveSelf);
    }

    public static TheoryData<int, string, string> Infos => new()
    {
        { 1, "LEVEL 1", "Suggested Unit: Melee Brawler" },
        { 30, "LEVEL 30", "Suggested Unit: Lightning Strikes" },
        { 32, "LEVEL 32", "Suggested Unit: All" }, // past the list's end
        { 100001, "LEVEL ∞", SCR_StageInfo.TEXT_ENDLESS },
    };

    [Theory]
    [MemberData(nameof(Infos))]
    public void TheStageInfoShowsTitleStarsAndSuggestedUnit(int level, string title, string unit)
    {
        using var kit = Menu(30);
        // Stars are saved for level 1 only, so the first row expects two full stars and the others
        // none.
        SCR_Profile.SetStars(1, 2);
        Info.Show(level);
        kit.RunFrames(2);
        Assert.Equal(title, Info.txtStageNumber!.text!.Value);
        Assert.Equal(unit, Info.txtSuggestedUnit!.text!.Value);
        bool endless = level > 100000;
        Assert.Equal(endless ? SCR_StageInfo.SUGGESTED_POSITION_ENDLESS : SCR_StageInfo.SUGGESTED_POSITION, Info.txtSuggestedUnit.Object.GetRect().AnchoredPosition);
        // The empty stars are the backing and stay on even where a full star covers them; an
        // endless level has no stars at all, so there they are hidden.
        Assert.All(Info.imgEmptyStars, s => Assert.Equal(!endless, s!.Object.ActiveSelf));
        int full = level == 1 ? 2 : 0;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < full), Info.imgFullStars.Select(s => s!.Object.ActiveSelf));
    }

    [Fact]
    public void TheEndlessTextHasAVietnameseEntry()
    {
        using var kit = Menu(30);
        SCR_Localization.ChangeLanguage(Language.VI);
        Info.Show(100001);
        kit.RunFrames(2);
        // Only the opening words are compared, so the rest of the sentence can change without
        // breaking the test.
        Assert.StartsWith("Trụ vững", Info.txtSuggestedUnit!.text!.Value);
        Assert.Equal("MÀN ∞", Info.txtStageNumber!.text!.Value);
    }

    [Fact]
    public void LevelTapsCompleteTheirLessonsAndOnlyTheFirstEndlessLevelTheEndlessOne()
    {
        using var kit = FlowKit.Profile(4, 30);
        // The strict comparison leaves the endless step itself open, so the menu starts in that
        // lesson.
        for (int s = 0; s < (int)TutorialStep.SELECT_STAGE_ENDLESS; s++) kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        SCR_Gameplay.levelToLoad = 3;
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(2);
        Assert.Equal(TutorialStep.SELECT_STAGE_ENDLESS, SCR_Tutorial.currentStep);
        // The endless level of the second chapter has no button on the chapter shown, so the
        // handler is called directly. It must leave the lesson open, because that asks for 100001.
        Stages.OnClickLevel(100011);
        Assert.False(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS));
        // Hides the info opened by the call above, so that the next tap reaches the map.
        Info.Object.SetActive(false);
        FlowKit.TapLevel(kit, 100001);
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS));
        Assert.Equal(100001, Info.LevelToLoad);
    }

    [Fact]
    public void TheFirstStageInfoOfLevelOneShowsFightAloneYetSpendsTheEnergy()
    {
        // No tutorial step is stored here, unlike in Menu, so the first lesson is running when
        // level 1 is tapped.
        using var kit = FlowKit.Profile(1, 30);
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(2);
        FlowKit.TapLevel(kit, 1);
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_1));
        // The button sits at its anchor point with the energy number hidden beside it.
        Assert.Equal(System.Numerics.Vector2.Zero, Info.btnFight!.Object.GetRect().AnchoredPosition);
        Assert.False(Info.txtEnergy!.Object.ActiveSelf);
        FlowKit.Tap(kit, Info.btnFight);
        // The price is hidden in this lesson but still charged.
        Assert.Equal(30 - FlowKit.EnergyPerMatch, SCR_Energy.GetEnergy());
        Assert.Equal(GameplayScene.NAME, kit.Engine.Scenes.Active.Name);
    }

    // ---- the dictionary

    [Fact]
    public void TheDictionaryAlwaysOpensOnTheListWithTheInfoClosed()
    {
        using var kit = Menu(5);
        var menu = SCR_MainMenu.instance!;
        var dictionary = menu.grpDictionary!.GetComponent<SCR_Dictionary>()!;
        FlowKit.Tap(kit, menu.TabButton(BottomButton.DICTIONARY)!);
        var buttons = dictionary.grpDictionary!.GetComponentsInChildren<SCR_ZombieButton>();
        Assert.Equal(9, buttons.Count);
        Assert.DoesNotContain(buttons, b => b.zombieType == ZombieType.WALKER_GROUP);
        // The zombie type's number is the index into the sprite array, so the two must keep the
        // same order.
        Assert.All(buttons, b => Assert.Same(SCR_MainMenu.templates!.ZOMBIE_SPRITES[(int)b.zombieType], b.GetComponent<Image>()!.Sprite));

        FlowKit.Tap(kit, buttons[0].GetComponent<Button>()!);
        Assert.True(dictionary.grpZombieInfo!.ActiveSelf);
        // Its dim covers the bar; the page is left another way while it is up.
        FlowKit.Tap(kit, menu.TabButton(BottomButton.STAGES)!);
        // The tap met the open info and not the tab, so the page is unchanged. The handler is then
        // called directly to leave while the info is still open.
        Assert.Same(menu.grpDictionary, menu.OpenPage);
        menu.OnClickStages();
        kit.RunFrames(2);
        FlowKit.Tap(kit, menu.TabButton(BottomButton.DICTIONARY)!);
        Assert.True(dictionary.grpDictionary.ActiveSelf);
        // Coming back has to reset the page: the info was open when it was left and must not be
        // there now.
        Assert.False(dictionary.grpZombieInfo.ActiveSelf);
    }

    [Fact]
    public void ATankersInfoShowsTheDataNumbersAndTheBackKeyClosesIt()
    {
        using var kit = Menu(5);
        var menu = SCR_MainMenu.instance!;
        FlowKit.Tap(kit, menu.TabButton(BottomButton.DICTIONARY)!);
        var dictionary = menu.grpDictionary!.GetComponent<SCR_Dictionary>()!;
        var tanker = dictionary.grpDictionary!.GetComponentsInChildren<SCR_ZombieButton>().First(b => b.zombieType == ZombieType.TANKER);
        FlowKit.Tap(kit, tanker.GetComponent<Button>()!);
        var info = tanker.scrZombieInfo!;
        // The expected texts come from the loaded zombie data, so changing the balance numbers
        // does not break the test.
        var data = SCR_JsonManager.jsonZombies.tanker;
        Assert.Equal(data.name, info.txtZombieType!.Value);
        // The invariant culture fixes the number format, so the comparison does not depend on the
        // machine's regional settings.
        Assert.Equal(data.attackDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), info.txtAttackDamage!.Value);
        Assert.Equal(data.attackRate.ToString("G", System.Globalization.CultureInfo.InvariantCulture), info.txtAttackRate!.Value);
        Assert.Equal(data.attackRange.ToString("G", System.Globalization.CultureInfo.InvariantCulture), info.txtAttackRange!.Value);
        Assert.Equal(data.maxHealth.ToString(System.Globalization.CultureInfo.InvariantCulture), info.txtMaxHealth!.Value);
        Assert.Equal("MELEE", info.txtAttackType!.text!.Value);
        Assert.Equal("GROUND", info.txtMoveType!.text!.Value);
        Assert.Equal(data.ability, info.txtAbility!.text!.Value);
        Assert.Same(SCR_MainMenu.templates!.ZOMBIE_SPRITES[(int)ZombieType.TANKER], info.imgZombieType!.Sprite);

        // The walker group has no record: what was shown stays.
        info.ShowZombieInfo(ZombieType.WALKER_GROUP);
        Assert.Equal(data.name, info.txtZombieType.Value);

        // The info is open while the language changes, and no frame runs before the check, so its
        // texts must be replaced at once.
        SCR_Localization.ChangeLanguage(Language.VI);
        Assert.Equal("CẬN CHIẾN", info.txtAttackType.text.Value);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(info.Object.ActiveSelf);
        // The key closes only the info; the list behind it stays.
        Assert.True(dictionary.grpDictionary.ActiveSelf);
    }
}
