/*
 * Builds an SCR_UpgradeProgress bar by hand in a test scene and checks its text, fill, arrow and
 * ready state. The tests call Start to load the tables and the profile, set copies, coins or
 * levels, build a bar with MakeBar, step the kit once, and only then call SetCardType. Profile,
 * upgrades and language are static state, so the class sits in the "GameStatics" collection, whose
 * tests xUnit does not run in parallel with one another.
 */
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Testing;

namespace Dreadhold.Tests.Menu;

[Collection("GameStatics")]
public class UpgradeProgressTests
{
    private sealed record Bar(SCR_UpgradeProgress progress, Image fill, Text text, SCR_Localization label, Animator arrow);

    /// <summary>
    /// Wires the component's references in code. They are set after AddComponent, so callers step
    /// the kit once before they use the bar.
    /// </summary>
    private static Bar MakeBar(bool alwaysShowNumbers = false)
    {
        var o = new SceneObject("GRP_Progress");
        var fillObj = new SceneObject("IMG_Progress", o.Transform);
        var fill = fillObj.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.Material = new Material("MAT_Progress");
        var textObj = new SceneObject("TXT_NumberCards", o.Transform);
        var text = textObj.AddComponent<Text>();
        // The label shares the text's object; its Enabled flag tells whether the translated word
        // or plain numbers are on show.
        var label = textObj.AddComponent<SCR_Localization>();
        var arrowObj = new SceneObject("IMG_Arrow", o.Transform);
        var arrow = arrowObj.AddComponent<Animator>();
        var controller = new AnimatorController("Arrow");
        controller.AddState(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW, 1f, loop: true);
        arrow.Controller = controller;
        var p = o.AddComponent<SCR_UpgradeProgress>();
        p.imgProgress = fill;
        p.txtNumberCards = text;
        p.arrowAnimator = arrow;
        p.alwaysShowNumbers = alwaysShowNumbers;
        return new Bar(p, fill, text, label, arrow);
    }

    /// <summary>
    /// The tables load first, then the profile, then the upgrades. English is set because the
    /// expected word "UPGRADE" is compared literally.
    /// </summary>
    private static TestKit Start()
    {
        var kit = TestKit.Create();
        SCR_JsonManager.Load();
        SCR_Profile.LoadFromLocal();
        SCR_Upgrade.Load();
        SCR_Localization.language = Language.EN;
        return kit;
    }

    // Level 1 of SNIPER needs entry 1 of the shipped prices.
    public static TheoryData<int, int, bool, string, int, bool, float> Cases => new()
    {
        // copies, coins, always numbers -> text, font size, ready, fill
        { 1, 0, false, "1/{need}", 60, false, -1 },
        { 12, 100000, false, "UPGRADE", 45, true, 1 },
        { 12, 0, false, "UPGRADE", 45, false, 1 },
        { 12, 100000, true, "12/{need}", 60, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bar_shows_numbers_or_UPGRADE_and_is_ready_only_with_the_coins(int copies, int coins, bool always, string shown, int size, bool ready, float fill)
    {
        using var kit = Start();
        int need = SCR_Upgrade.GetCardsNeeded(CardType.SNIPER);
        // The rows rely on this range: 1 copy must be too few and 12 copies enough, whatever the
        // exact price is.
        Assert.True(need > 1 && need <= 12, "the shipped price of level 2 sits between 1 and 12 copies");
        SCR_Profile.SetNumberCards(CardType.SNIPER, copies);
        SCR_Profile.SetCoin(coins);
        var bar = MakeBar(always);
        kit.Step();

        bar.progress.SetCardType(CardType.SNIPER);

        Assert.Equal(shown.Replace("{need}", need.ToString()), bar.text.Value);
        Assert.Equal(size, bar.text.FontSize);
        Assert.Equal(shown == "UPGRADE", bar.label.Enabled);
        Assert.Equal(ready, bar.progress.Ready);
        Assert.Equal(ready ? 1f : 0f, bar.fill.Material!.GetFloat(SCR_UpgradeProgress.PROPERTY_HIGHLIGHT));
        // With numbers forced on, the arrow is left out of the check; the last row only requires
        // that the bar is not ready.
        if (!always) Assert.Equal(ready, bar.arrow.Enabled);
        if (ready) Assert.Equal(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW, bar.arrow.CurrentState);
        // A negative fill in a row stands for copies / need, as 1 / 4 = 0.25 if four were needed.
        // The rows with 12 copies expect 1, so the fill is capped.
        Assert.Equal(fill < 0 ? (float)copies / need : fill, bar.fill.FillAmount);
    }

    [Fact]
    public void At_the_maximum_level_the_bar_is_full_without_text_and_shows_numbers_again_for_another_card()
    {
        using var kit = Start();
        SCR_Upgrade.SetCardLevel(CardType.SWAT, SCR_Upgrade.GetMaxCardLevel());
        SCR_Profile.SetNumberCards(CardType.SNIPER, 1);
        var bar = MakeBar();
        kit.Step();

        bar.progress.SetCardType(CardType.SWAT);
        Assert.False(bar.text.Object.ActiveSelf);
        Assert.Equal(1f, bar.fill.FillAmount);
        Assert.False(bar.progress.Ready);

        // The same bar is reused on purpose: the text object that the maximum level switched off
        // must come back on.
        bar.progress.SetCardType(CardType.SNIPER);
        Assert.True(bar.text.Object.ActiveSelf);
        Assert.Equal("1/" + SCR_Upgrade.GetCardsNeeded(CardType.SNIPER), bar.text.Value);
    }

    [Fact]
    public void An_upgrade_refreshes_every_bar_until_it_is_removed()
    {
        using var kit = Start();
        SCR_Profile.SetNumberCards(CardType.SNIPER, 0);
        var bar = MakeBar();
        kit.Step();
        bar.progress.SetCardType(CardType.SNIPER);

        SCR_Profile.SetNumberCards(CardType.SNIPER, 1);
        Assert.Equal("0/" + SCR_Upgrade.GetCardsNeeded(CardType.SNIPER), bar.text.Value); // copies alone do not refresh it
        SCR_CardUpgrade.ON_CARD_UPGRADED.Raise();
        Assert.Equal("1/" + SCR_Upgrade.GetCardsNeeded(CardType.SNIPER), bar.text.Value);

        // The event is static and outlives the scene, so a bar that stayed subscribed would leave
        // it non-null after the destroy.
        bar.progress.Object.Destroy();
        kit.Step();
        Assert.Null(SCR_CardUpgrade.ON_CARD_UPGRADED);
    }
}
