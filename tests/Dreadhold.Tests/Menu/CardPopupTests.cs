/*
 * Drives the deck page's two card popups, info and upgrade, by taps and the back key, and compares
 * their texts with the card data and the saved profile. A test starts a kit with chosen cards,
 * slots and coins, adjusts levels or balance values, and then opens the deck, so the page is built
 * from the adjusted state. The helpers for starting, tapping and counting sounds come from
 * DeckKit. Profile, balance data and language are static, which is why the class belongs to the
 * shared collection.
 */
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using static Dreadhold.Tests.Menu.DeckKit;

namespace Dreadhold.Tests.Menu;

/// <summary>
/// Cards under test are reached in two ways: through a deck slot, or through the collection when
/// they are owned but not in the deck.
/// </summary>
[Collection("GameStatics")]
public class CardPopupTests
{
    /// <summary>
    /// Of the six slots only the first is filled, which leaves the other owned cards in the
    /// collection, where OpenInfo looks for them.
    /// </summary>
    private static readonly CardType[] OneSlot = [CardType.MELEE_BRAWLER, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE];

    /// <summary>
    /// Needs a started kit, since it reads the current engine; the cast holds because the engine
    /// under test carries the recording service.
    /// </summary>
    private static RecordingAnalytics Analytics => (RecordingAnalytics)Engine.Current.Outside.Analytics;

    /// <summary>Opens the info popup of a collection card through its Info button.</summary>
    private static SCR_CardInfo OpenInfo(Testing.TestKit kit, SCR_Deck deck, CardType card)
    {
        // Two taps are needed: the card itself first, then its Info button.
        var button = Card(deck, card);
        TapCard(kit, button);
        Tap(kit, button.btnInfo!);
        Assert.True(deck.grpCardInfo!.ActiveSelf);
        return deck.scrCardInfo!;
    }

    private static string[] Row(SCR_CardInfo i) =>
        [i.txtCost!.Value, i.txtAttackColor!.Value, i.txtAttackDamage!.Value, i.txtAttackRate!.Value, i.txtAttackRange!.Value, i.txtHealth!.Value];

    /// <summary>
    /// The rows cover three shapes of card: health alone, damage alone, and all values together.
    /// Rate and range share one flag because they are shown or dashed together.
    /// </summary>
    public static TheoryData<CardType, string, bool, bool, bool> Kinds => new()
    {
        // card -> colour word shown, damage shown, rate and range shown, health shown
        { CardType.DRONE_FACTORY, "-", false, false, true },
        { CardType.MEAT, "-", false, false, true },
        { CardType.LIGHTNING_STRIKES, "YELLOW", true, false, false },
        { CardType.MOLOTOV_COCKTAIL, "RED", true, false, false },
        { CardType.INFERNO_TOWER, "RED", true, true, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_info_popup_fills_each_kind_of_card_and_writes_a_dash_where_a_value_does_not_apply(CardType card, string colour, bool damage, bool rateRange, bool health)
    {
        using var kit = Start(Owned(CardType.MELEE_BRAWLER, card), OneSlot);
        // Level 2 rather than the starting level, so the level text and the values that depend on
        // it cannot pass by showing a default.
        SCR_Upgrade.SetCardLevel(card, 2);
        var deck = Open(kit);
        var info = OpenInfo(kit, deck, card);
        // The card's enum number is its index in the data, so the two orders have to agree.
        var record = SCR_JsonManager.jsonCards.cards[(int)card];

        Assert.Equal(record.name, info.txtCardType!.Value);
        Assert.Equal("LV 2", info.txtLevel!.Value);
        Assert.Equal(record.count.ToString(), info.txtCount!.Value);
        Assert.Equal(SCR_Card.GetSpawnCost(card).ToString(), info.txtCost!.Value);
        Assert.Equal(SCR_Localization.Get(record.target), info.txtTarget!.Value);
        Assert.Equal(SCR_Localization.Get(record.ability), info.txtAbility!.Value);
        // The dash is written as it is; a colour word goes through the localisation first.
        Assert.Equal(colour == "-" ? "-" : SCR_Localization.Get(colour), info.txtAttackColor!.Value);
        Assert.Equal(damage ? SCR_Upgrade.GetCardDamage(card).ToString() : "-", info.txtAttackDamage!.Value);
        Assert.Equal(health ? SCR_Upgrade.GetCardHealth(card).ToString() : "-", info.txtHealth!.Value);
        // Both values must be dashes when they do not apply. Otherwise just the unit is checked
        // here, as the next test covers the number's format.
        if (!rateRange) Assert.Equal(["-", "-"], new[] { info.txtAttackRate!.Value, info.txtAttackRange!.Value });
        else Assert.EndsWith(" BPS", info.txtAttackRate!.Value);
        Assert.Equal(card, info.scrUpgradeProgress!.CardType);
    }

    /// <summary>
    /// Vietnamese culture writes a decimal comma, so a number formatted with the current culture
    /// would read 1,5 instead of 1.5.
    /// </summary>
    [Fact]
    public void A_soldier_with_rate_one_and_a_half_shows_1_5_BPS_in_any_culture_and_Vietnamese_words()
    {
        // The culture is put back in the finally block, or later code on the same thread would
        // format its numbers the Vietnamese way.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("vi-VN");
        try
        {
            using var kit = Start(Owned(CardType.MELEE_BRAWLER, CardType.SNIPER), OneSlot);
            // Set before the deck is opened, so that the popup reads these values when it fills.
            SCR_Card.jsonSoldiers.sniper.attackRate = 1.5f;
            SCR_Card.jsonSoldiers.sniper.attackRange = 2f;
            var deck = Open(kit);
            var info = OpenInfo(kit, deck, CardType.SNIPER);
            Assert.Equal("1.5 BPS", info.txtAttackRate!.Value);
            // A whole range is written without decimals or a unit.
            Assert.Equal("2", info.txtAttackRange!.Value);

            // Switched while the popup is open: its texts must change in place, without closing
            // and opening it again.
            SCR_Localization.ChangeLanguage(Language.VI);
            kit.Step();
            Assert.Equal("Mặt đất & trên không", info.txtTarget!.Value);
            Assert.Equal(SCR_Localization.Get(SCR_Card.jsonSoldiers.sniper.attackColor), info.txtAttackColor!.Value);
            // Guards the line above, which would also pass if the lookup had no translation and
            // gave back the key itself.
            Assert.NotEqual(SCR_Card.jsonSoldiers.sniper.attackColor, info.txtAttackColor.Value);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_info_popup_sits_above_the_bottom_bar_closes_silently_on_back_and_with_a_tap_sound_on_its_close_control()
    {
        using var kit = Start(Owned(CardType.MELEE_BRAWLER, CardType.MEAT), OneSlot);
        var deck = Open(kit);
        var info = OpenInfo(kit, deck, CardType.MEAT);
        kit.RunFrames(2);
        Assert.Equal(deck.GetBottomUIHeight(), info.rctPopup!.OffsetMin.Y);
        // On a tall screen the panel ends below its ability text, not at the bottom bar.
        var panel = info.Object.Find("IMG_Panel")!.GetRect();
        Assert.Equal(Dreadhold.Content.Deck.DeckPage.INFO_PANEL_HEIGHT, panel.Height, 0.5f);
        Assert.True(info.txtAbility!.RectTransform.GetWorldRect().YMin >= panel.GetWorldRect().YMin);

        // The taps that opened the popup have made sounds of their own, so the check compares with
        // a count taken just before closing.
        int taps = Sounds(SoundType.BUTTON_TAP);
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(deck.grpCardInfo!.ActiveSelf);
        Assert.Equal(taps, Sounds(SoundType.BUTTON_TAP));

        // From a deck slot this time, closed by its close control.
        Tap(kit, deck.scrDeckSlotButtons[0]);
        Tap(kit, deck.scrDeckSlotButtons[0].btnInfo!);
        // The same popup object serves the collection and the slots; it showed the meat before and
        // must now have been filled anew.
        Assert.Equal(CardType.MELEE_BRAWLER, info.CardType);
        // Counted again, because opening from the slot has added taps.
        taps = Sounds(SoundType.BUTTON_TAP);
        Tap(kit, info.Object.Find("IMG_Panel/BTN_Close")!);
        Assert.False(deck.grpCardInfo.ActiveSelf);
        Assert.Equal(taps + 1, Sounds(SoundType.BUTTON_TAP));
    }

    /// <summary>
    /// Follows one upgrade through all it touches: popup texts, coins, copies, the saved level,
    /// sound, event, analytics and the progress bars of other cards.
    /// </summary>
    [Fact]
    public void Upgrading_from_120_to_132_attack_shows_the_cyan_gain_the_new_level_and_refreshes_every_bar()
    {
        // The sniper at level 1 with 120 attack; another card whose bar is ready only with the coins before the upgrade.
        using var kit = Start(new() { [CardType.SNIPER] = 5, [CardType.MELEE_BRAWLER] = 2, [CardType.MEAT] = 2 },
            [CardType.SNIPER, CardType.MELEE_BRAWLER, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE], coins: 25);
        // Fixes the level 1 attack at 120, so that level 2 gives 132 and the gain shown is 12.
        SCR_Card.jsonSoldiers.sniper.attackDamage = 120;
        var deck = Open(kit);
        var slot = deck.scrDeckSlotButtons[0];
        var meatBar = Card(deck, CardType.MEAT).scrUpgradeProgress!;
        // Two copies and 25 coins are enough for the meat now. Its copies do not change below, so
        // losing readiness can come only from the coins.
        Assert.True(meatBar.Ready);
        var heard = new List<GameEvent>();
        GameEvents.Listen(heard.Add);

        Tap(kit, slot.scrUpgradeButton!);
        var up = deck.scrCardUpgrade!;
        Assert.False(deck.grpBattleDeck!.ActiveSelf);
        Assert.True(deck.grpCardUpgrade!.ActiveSelf);
        Assert.False(SCR_TopUI.instance!.energyBar!.ActiveSelf); // coins only
        Assert.Equal("ATK: 120", up.txtAttack!.Value);
        Assert.Equal("LV 1", up.txtLevel!.Value);
        Assert.Equal("20", up.txtCoinsNeeded!.Value);
        Assert.True(up.btnUpgrade!.Interactable);

        // Has to be read before the tap, because the value follows the card's current level.
        int health = SCR_Upgrade.GetCardHealth(CardType.SNIPER);
        Tap(kit, up.btnUpgrade);

        // The old value stays in front and the gain is added in cyan: 132 - 120 = 12. The health
        // line is built the same way.
        Assert.Equal("ATK: 120 <color=#00ffff>+ 12</color>", up.txtAttack.Value);
        Assert.Equal($"HP: {health} <color=#00ffff>+ {SCR_Upgrade.GetCardHealth(CardType.SNIPER) - health}</color>", up.txtHealth!.Value);
        Assert.Equal("LV 2", up.txtLevel.Value);
        Assert.Equal(SCR_Upgrade.GetCoinsNeeded(CardType.SNIPER).ToString(), up.txtCoinsNeeded.Value);
        // 25 coins less the 20 asked for.
        Assert.Equal(5, SCR_Profile.GetCoin());
        // The upgrade used two of the five copies.
        Assert.Equal(3, SCR_Profile.GetNumberCards(CardType.SNIPER));
        // Reads the save directly, to show that the level is stored under the prefix and the
        // card's name and not just held in memory.
        Assert.Equal(2, SCR_Save.GetInt(SCR_Upgrade.PREFIX + "SNIPER", 0));
        Assert.False(up.btnUpgrade.Interactable); // 3 of 4 copies now
        Assert.Equal(1, Sounds(SoundType.CARD_UPGRADE_SUCCESS));
        Assert.Contains(heard, e => e.kind == GameEventKind.CARD_UPGRADED && e.card == CardType.SNIPER && e.level == 2);
        Assert.Contains(Analytics.Events, e => e.Name == "on_upgrade");

        // Every bar on screen heard it: the popup's, the slot's, and the meat's that the coins no longer reach.
        Assert.Equal("3/4", up.scrUpgradeProgress!.txtNumberCards!.Value);
        Assert.Equal("3/4", slot.scrUpgradeProgress!.txtNumberCards!.Value);
        // Its two copies are still there, but 5 coins no longer reach the price, and the bar has
        // to learn that from an upgrade of another card.
        Assert.False(meatBar.Ready);

        Tap(kit, up.Object.Find("IMG_Panel/BTN_Close")!);
        Assert.True(deck.grpBattleDeck.ActiveSelf);
        Assert.False(deck.grpCardUpgrade.ActiveSelf);
        Assert.True(SCR_TopUI.instance.energyBar.ActiveSelf);
        // A new delegate is made here, but it equals the registered one because both have the same
        // list and method.
        GameEvents.Unlisten(heard.Add);
    }

    /// <summary>
    /// The first two rows miss by the smallest step: one coin under the price of 20, and one copy
    /// under the two needed. The last has plenty of both, so only the level can stop it.
    /// </summary>
    public static TheoryData<int, int, int> NotAffordable => new()
    {
        // level, copies, coins
        { 1, 5, 19 },   // copies enough, coins short
        { 1, 1, 1000 }, // copies short
        { 10, 999, 100000 }, // the maximum level
    };

    [Theory]
    [MemberData(nameof(NotAffordable))]
    public void The_Upgrade_button_is_not_interactable_and_a_tap_on_it_spends_nothing(int level, int copies, int coins)
    {
        using var kit = Start(new() { [CardType.MELEE_BRAWLER] = 1, [CardType.SNIPER] = copies }, OneSlot, coins);
        // Set before the deck opens, so the button is judged at this level from the start.
        SCR_Upgrade.SetCardLevel(CardType.SNIPER, level);
        var deck = Open(kit);
        // The popup opens even for a card that cannot be upgraded; it is the button inside that
        // refuses.
        Tap(kit, Card(deck, CardType.SNIPER).btnUpgrade!);
        var up = deck.scrCardUpgrade!;
        Assert.False(up.btnUpgrade!.Interactable);
        Tap(kit, up.btnUpgrade);
        // Coins, copies and level are checked together, since a tap let through could change any
        // of them.
        Assert.Equal(coins, SCR_Profile.GetCoin());
        Assert.Equal(copies, SCR_Profile.GetNumberCards(CardType.SNIPER));
        Assert.Equal(level, SCR_Upgrade.GetCardLevel(CardType.SNIPER));

        kit.Input.Back(); // the back key closes it as its close control does
        kit.RunFrames(2);
        Assert.True(deck.grpBattleDeck!.ActiveSelf);
        Assert.False(deck.grpCardUpgrade!.ActiveSelf);
    }
}
