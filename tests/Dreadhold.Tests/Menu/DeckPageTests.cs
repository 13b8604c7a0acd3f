/*
 * Drives the menu's deck page through the pointer and checks what slots, collection, filters,
 * buttons and copies bars then show. Most tests call DeckKit.Start with owned cards, a deck and
 * coins, open the page, tap, and read the page's public state. Start must come first, since it
 * writes the profile and loads the menu from which Open takes the page. Where cards move,
 * AssertInvariants closes the test by comparing deck, collection and store.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Tests.Flow;
using static Dreadhold.Tests.Menu.DeckKit;

namespace Dreadhold.Tests.Menu;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// profile, the save and the loaded data are static and shared.
/// </summary>
[Collection("GameStatics")]
public class DeckPageTests
{
    /// <summary>
    /// Six cards fill each slot, so Use finds no room. MEAT sits at index 4, the slot the swap test
    /// taps.
    /// </summary>
    private static readonly CardType[] FullDeck =
        [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.FLAME_THROWER, CardType.SNIPER, CardType.MEAT, CardType.LIGHTNING_STRIKES];

    /// <summary>
    /// The full deck plus two cards outside it: one to swap in and another to tap for cancelling.
    /// </summary>
    private static Dictionary<CardType, int> EightOwned() => Owned(FullDeck.Append(CardType.DRONE_FACTORY).Append(CardType.INFERNO_TOWER).ToArray());

    [Fact]
    public void A_new_profile_shows_two_slots_four_hidden_and_an_empty_collection_of_height_140()
    {
        // Takes the profile straight from FlowKit, because DeckKit.Start would write its own cards
        // and deck over the new player's.
        using var kit = FlowKit.Profile(maxStage: 1, energy: 30);
        kit.Engine.Scenes.Load(Content.Flow.MenuScene.NAME);
        kit.Step();
        var deck = Open(kit);

        Assert.Equal(NewDeck, Slots(deck));
        Assert.Equal([true, true, false, false, false, false], deck.scrDeckSlotButtons.Select(s => s.Object.ActiveSelf));
        Assert.Empty(deck.CardButtons());
        Assert.Equal(140f, deck.rctCardCollection!.Height);
        Assert.True(deck.grpEmptyCollection!.ActiveSelf);
        Assert.Equal(CardType.NONE, deck.cardToSwap);
        // The viewport ends above the bottom bar.
        Assert.Equal(deck.GetBottomUIHeight(), deck.rctViewport!.OffsetMin.Y);
        Assert.Equal(Content.Deck.DeckPage.BOTTOM_BAR_HEIGHT, deck.GetBottomUIHeight());
    }

    [Fact]
    public void Use_with_slots_3_and_5_empty_fills_slot_3_and_rebuilds_with_All_even_from_the_Spell_filter()
    {
        // Slots count from 0: indexes 3 and 5 are empty, and the lower one must be filled.
        CardType[] slots = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.FLAME_THROWER, CardType.NONE, CardType.SNIPER, CardType.NONE];
        using var kit = Start(Owned([.. slots.Where(c => c != CardType.NONE), CardType.MEAT, CardType.DRONE_FACTORY]), slots);
        var deck = Open(kit);
        // The Spell filter leaves only MEAT on show, so the later return to All can be seen in the
        // tabs and in the cards.
        Tap(kit, deck.imgCategorySpell!);
        Assert.Equal(CardCategory.SPELL, deck.category);
        Assert.Equal([CardType.MEAT], Collection(deck));

        var meat = Card(deck, CardType.MEAT);
        // The card's face is tapped first because that is what brings up its Use button.
        TapCard(kit, meat);
        Assert.True(meat.btnUse!.ActiveSelf);
        Tap(kit, meat.btnUse);

        Assert.Equal(CardType.MEAT, Slots(deck)[3]);
        Assert.Equal(CardType.NONE, Slots(deck)[5]);
        Assert.Equal("MEAT", SCR_Save.GetString(SCR_Profile.DeckKey(3), "?"));
        Assert.Equal(CardCategory.ALL, deck.category);
        Assert.Same(deck.sprCategoryActive, deck.imgCategoryAll!.Sprite);
        Assert.Same(deck.sprCategoryDeactive, deck.imgCategorySpell!.Sprite);
        // Each label takes the colour that reads on its tab.
        Assert.Equal(deck.labelCategoryActive, deck.imgCategoryAll.Object.GetComponentInChildren<Text>()!.Color);
        Assert.Equal(deck.labelCategoryDeactive, deck.imgCategorySpell.Object.GetComponentInChildren<Text>()!.Color);
        Assert.NotEqual(deck.labelCategoryActive, deck.labelCategoryDeactive);
        // DRONE_FACTORY was hidden by the Spell filter. Its presence shows that the collection was
        // rebuilt for All, and MEAT has left it for the deck.
        Assert.Equal([CardType.DRONE_FACTORY], Collection(deck));
        Assert.DoesNotContain(deck.scrDeckSlotButtons, s => s.IsShaking);
        AssertInvariants(deck);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Use_with_a_full_deck_shakes_every_slot_then_a_slot_tap_swaps_and_a_card_tap_cancels(bool tapSlot)
    {
        using var kit = Start(EightOwned(), FullDeck);
        var deck = Open(kit);
        deck.scrollRect!.NormalizedPosition = 0.5f; // the player had scrolled down a little
        var drone = Card(deck, CardType.DRONE_FACTORY);
        TapCard(kit, drone);
        Tap(kit, drone.btnUse!);

        // With no empty slot the card is only remembered; the deck changes when a slot is tapped.
        Assert.Equal(CardType.DRONE_FACTORY, deck.cardToSwap);
        Assert.All(deck.scrDeckSlotButtons, s => Assert.True(s.IsShaking));
        Assert.Equal(1f, deck.scrollRect.NormalizedPosition); // back at the top, where the slots are
        Assert.True(deck.grpSwapHint!.ActiveSelf);
        Assert.Contains(CardType.DRONE_FACTORY, Collection(deck)); // it waits in the collection
        kit.RunFrames(5);
        Assert.NotEqual(0f, deck.scrDeckSlotButtons[2].GetComponent<RectTransform>()!.Rotation); // they visibly wobble

        if (tapSlot)
        {
            // Slot 4 held MEAT, so the two cards change places: DRONE_FACTORY enters the deck and
            // MEAT returns to the collection.
            Tap(kit, deck.scrDeckSlotButtons[4]);
            Assert.Equal(CardType.DRONE_FACTORY, Slots(deck)[4]);
            Assert.Contains(CardType.MEAT, Collection(deck));
            Assert.DoesNotContain(CardType.DRONE_FACTORY, Collection(deck));
        }
        else
        {
            // Tapping any other card than the waiting one, here INFERNO_TOWER, drops the swap and
            // leaves the deck as it was.
            TapCard(kit, Card(deck, CardType.INFERNO_TOWER));
            Assert.Equal(FullDeck, Slots(deck));
        }
        // Both endings must clear the same state: no card waiting, no hint, and each slot still
        // and upright, since a wobble stopped midway would leave it tilted.
        Assert.Equal(CardType.NONE, deck.cardToSwap);
        Assert.All(deck.scrDeckSlotButtons, s =>
        {
            Assert.False(s.IsShaking);
            Assert.Equal(0f, s.GetComponent<RectTransform>()!.Rotation);
        });
        Assert.False(deck.grpSwapHint.ActiveSelf);
        AssertInvariants(deck);
    }

    [Fact]
    public void The_same_slot_tapped_twice_opens_and_closes_its_Info_button_and_another_tap_closes_the_first()
    {
        using var kit = Start(EightOwned(), FullDeck);
        var deck = Open(kit);
        var first = deck.scrDeckSlotButtons[0];
        var second = deck.scrDeckSlotButtons[1];

        Tap(kit, first);
        Assert.True(first.btnInfo!.ActiveSelf);
        // A slot shows either its Info button or its upgrade button, so opening one hides the
        // other.
        Assert.False(first.scrUpgradeButton!.Object.ActiveSelf);
        Tap(kit, first);
        Assert.False(first.btnInfo.ActiveSelf);
        Assert.True(first.scrUpgradeButton.Object.ActiveSelf);

        Tap(kit, first);
        Tap(kit, second);
        Assert.False(first.btnInfo.ActiveSelf);
        Assert.True(second.btnInfo!.ActiveSelf);
        var card = Card(deck, CardType.DRONE_FACTORY);
        TapCard(kit, card);
        // Slots and collection cards share a single open selection: tapping a card closes the
        // slot's button, and tapping a slot closes the card's.
        Assert.False(second.btnInfo.ActiveSelf);
        Assert.True(card.btnInfo!.ActiveSelf && card.btnUse!.ActiveSelf && !card.btnUpgrade!.ActiveSelf);
        Tap(kit, deck.scrDeckSlotButtons[2]);
        Assert.False(card.btnInfo.ActiveSelf);
        Assert.True(card.btnUpgrade.ActiveSelf);
        // One sound for each of the six taps: three on the first slot, one on the second, one on
        // the card and one on the third slot.
        Assert.Equal(6, Sounds(SoundType.CARD_TAP));
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(8, 3)]
    public void Cards_fill_rows_of_three_seven_as_3_3_1_and_the_eighth_at_row_two_column_one(int n, int rows)
    {
        // Listed in the order in which the collection shows them, so the same array serves as the
        // expected result. The deck holds only the brawler, which keeps these cards in the
        // collection.
        var cards = new[] { CardType.DRONE_FACTORY, CardType.FLAME_THROWER, CardType.INFERNO_TOWER, CardType.LIGHTNING_STRIKES,
            CardType.MEAT, CardType.MOLOTOV_COCKTAIL, CardType.SIEGE_TANK, CardType.SNIPER }.Take(n).ToArray();
        using var kit = Start(Owned([.. cards, CardType.MELEE_BRAWLER]), [CardType.MELEE_BRAWLER, .. new CardType[5].Select(_ => CardType.NONE)]);
        var deck = Open(kit);
        float w = deck.cardButtonWidth, h = deck.cardButtonHeight, s = SCR_Deck.CARD_SPACING;

        Assert.Equal(cards, Collection(deck));
        var at = deck.CardButtons().Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition).ToArray();
        for (int i = 0; i < at.Length; i++)
        {
            // Column and row follow from the index: card 7 gives column 1 and row 2. Its centre
            // lies at 1.5 widths plus 2 spacings across and 2.5 heights plus 2 spacings down, with
            // y negative because rows run downwards.
            int c = i % 3, r = i / 3;
            Assert.Equal(new Vector2((c + 0.5f) * w + (c + 1) * s, -(r * s + (r + 0.5f) * h)), at[i]);
        }
        // States the last card's place outright, so that the test does not rest on the loop's
        // index arithmetic alone.
        Assert.Equal(n == 7 ? new Vector2(0.5f * w + s, -(2 * s + 2.5f * h)) : new Vector2(1.5f * w + 2 * s, -(2 * s + 2.5f * h)), at[^1]);
        Assert.Equal(rows * h + (rows + 1) * s + 100, deck.rctCardCollection!.Height);
        // The scrolled content reaches from the top, past the collection's own offset, down to a
        // margin below it; a smaller height would cut off the last row.
        Assert.Equal(deck.rctCardCollection.Height + MathF.Abs(deck.rctCardCollection.AnchoredPosition.Y) + SCR_Deck.CARD_COLLECTION_MARGIN_BOTTOM,
            deck.rctContent!.Height);
    }

    [Fact]
    public void The_collection_scrolls_by_drag_and_wheel_inside_its_clipped_viewport_and_a_filter_jumps_back_to_the_top()
    {
        var all = Enumerable.Range(0, (int)CardType.NONE).Select(i => (CardType)i).ToArray();
        using var kit = Start(Owned(all), NewDeck);
        var deck = Open(kit);
        var sv = deck.scrollRect!;
        // Without a range there would be nothing to scroll, so the cards must be taller than the
        // viewport.
        Assert.True(sv.ScrollRange > 0);
        Assert.NotNull(deck.rctViewport!.GetComponent<RectMask>());
        Assert.Equal(1f, sv.NormalizedPosition);

        var from = ScreenCentre(deck.rctViewport);
        kit.Input.Drag(from, from + new Vector2(0, 300));
        // Gives the drag time to play out before the position is noted for comparison with the
        // wheel.
        kit.RunFrames(40);
        Assert.True(sv.NormalizedPosition < 1f);
        float afterDrag = sv.NormalizedPosition;
        Assert.Equal(NewDeck, Slots(deck)); // a drag taps nothing

        kit.Input.Scroll(from, 3);
        kit.RunFrames(3);
        Assert.NotEqual(afterDrag, sv.NormalizedPosition);

        Tap(kit, deck.imgCategoryUnit!);
        // Compared to four decimals, as the position is a computed float.
        Assert.Equal(1f, sv.NormalizedPosition, 4);
    }

    /// <summary>
    /// At level 3 an upgrade takes 10 copies and 120 coins, so 120 is ready and 119 is not. The
    /// popup's bar keeps the numbers, 12/10, and does not glow even with enough coins. At level 10
    /// no amount of copies or coins gives a text or a glow.
    /// </summary>
    public static TheoryData<int, int, int, bool, string, bool> Bars => new()
    {
        // level, copies, coins -> always-numbers popup bar?, text, ready
        { 3, 12, 120, false, "UPGRADE", true },
        { 3, 12, 119, false, "UPGRADE", false },
        { 3, 12, 120, true, "12/10", false },
        { 10, 12, 100000, false, "", false },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void Copies_bars_on_the_page_show_twelve_of_ten_as_UPGRADE_glowing_only_with_the_coins(int level, int copies, int coins, bool popupBar, string text, bool ready)
    {
        using var kit = Start(new() { [CardType.MELEE_BRAWLER] = 1, [CardType.SNIPER] = copies }, [CardType.MELEE_BRAWLER, .. new CardType[5].Select(_ => CardType.NONE)], coins);
        // Set after Start, which loads the upgrades, and before the page opens and fills its bars
        // from the level.
        SCR_Upgrade.SetCardLevel(CardType.SNIPER, level);
        var deck = Open(kit);
        var card = Card(deck, CardType.SNIPER);
        SCR_UpgradeProgress bar = card.scrUpgradeProgress!;
        if (popupBar)
        {
            Tap(kit, card.btnUpgrade!);
            // The popup has a bar of its own, so the checks below switch to that one.
            bar = deck.scrCardUpgrade!.scrUpgradeProgress!;
            Assert.True(bar.alwaysShowNumbers);
        }
        Assert.Equal(text.Length > 0, bar.txtNumberCards!.Object.ActiveSelf);
        if (text.Length > 0) Assert.Equal(text, bar.txtNumberCards.Value);
        // Twelve of ten would be 1.2; the fill stops at 1.
        Assert.Equal(1f, bar.imgProgress!.FillAmount);
        Assert.Equal(ready, bar.Ready);
        Assert.Equal(ready ? 1f : 0f, bar.imgProgress.Material!.GetFloat(SCR_UpgradeProgress.PROPERTY_HIGHLIGHT));
        if (!popupBar) Assert.Equal(ready, bar.arrowAnimator!.Enabled);
    }

    [Fact]
    public void A_card_record_whose_category_is_no_category_name_is_a_data_error_naming_the_file_and_member()
    {
        using var kit = Start(EightOwned(), FullDeck);
        var deck = Open(kit);
        // Spoiled only after the page has opened, so the error must come from the filter tap.
        // INFERNO_TOWER has the value 2, which is the index the message has to name.
        SCR_JsonManager.jsonCards.cards[(int)CardType.INFERNO_TOWER].category = "TOWER";
        // The All filter needs no category; a filter by category does.
        var e = Record.Exception(() => Tap(kit, deck.imgCategoryBuilding!));
        // The tap passes through the pointer and button code, so the data error is accepted either
        // directly or as the inner exception of another.
        var error = Assert.IsType<DataError>(e is DataError ? e : e?.InnerException);
        Assert.Contains("Cards", error.Message);
        Assert.Contains("cards[2].category", error.Message);
        Assert.Contains("TOWER", error.Message);
    }
}
