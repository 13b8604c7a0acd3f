/*
 * Builds the deck page from the player's profile and writes changes to the deck back to it.
 * OnShown fills the slots, caches the button size and applies the ALL filter; each Filter call
 * destroys the grid's buttons, resizes the scroll area and creates the buttons again. While the
 * page is up, the slots are the working copy of the deck: InDeck and CountCards read them and not
 * the profile, so a slot must change before the grid is rebuilt. cardToSwap links SelectCard, the
 * slots' taps and StopShakingButtons; any value but NONE means a swap is waiting.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;
using Image = Dreadhold.Platform.Image;

namespace Dreadhold.Menu;

/// <summary>
/// The deck page: the battle deck's six slots above a three-column grid of the other owned cards,
/// filtered by category, all in one vertical scroll view. Use puts a card into the first empty
/// slot, or, with the deck full, lets the next slot tapped give up its place.
/// </summary>
public partial class SCR_Deck : Component
{
    public const float CARD_COLLECTION_MARGIN_BOTTOM = 50.0f;
    public const float CARD_SPACING = 40.0f;
    public const float UPGRADE_BUTTON_HEIGHT = 100.0f;
    public const int COLUMNS = 3;

    public static SCR_Deck? instance;

    /// <summary>
    /// Exists for its side effect: Register hooks the clearing of instance into StaticResets, and
    /// OnCreate reads the field so that this has happened before instance is set.
    /// </summary>
    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_Deck", () => instance = null);
        return true;
    }

    public Template? PFB_CARD_BUTTON;
    /// <summary>The card template's own size (its root rectangle), handed in by the builder.</summary>
    public Vector2 cardTemplateSize;
    public ScrollView? scrollRect;
    public RectTransform? rctViewport, rctContent, rctShopButton, rctCardCollection;
    public SCR_DeckSlotButton[] scrDeckSlotButtons = [];
    public Image? imgCategoryAll, imgCategoryUnit, imgCategorySpell, imgCategoryBuilding;
    public Sprite? sprCategoryActive, sprCategoryDeactive;
    /// <summary>The tab labels' colours: dark on the bright tab, light on the dark ones, so every tab reads.</summary>
    public Color labelCategoryActive = Color.Black, labelCategoryDeactive = Color.White;
    public SceneObject? grpBattleDeck, grpCardInfo, grpCardUpgrade;
    public SCR_CardInfo? scrCardInfo;
    public SCR_CardUpgrade? scrCardUpgrade;
    /// <summary>The hint shown while a swap waits for a slot.</summary>
    public SceneObject? grpSwapHint;
    /// <summary>Shown when the filter leaves the collection empty.</summary>
    public SceneObject? grpEmptyCollection;

    /// <summary>
    /// The waiting card. SCR_DeckSlotButton.OnClick reads it to choose between toggling Info and
    /// taking the card in.
    /// </summary>
    public CardType cardToSwap = CardType.NONE;
    /// <summary>
    /// Grid cell size, set in OnShown; both are 0 until then, so no grid can be laid out earlier.
    /// </summary>
    public float cardButtonWidth, cardButtonHeight;

    /// <summary>The filter last chosen.</summary>
    public CardCategory category { get; private set; } = CardCategory.ALL;

    protected override void OnCreate()
    {
        _ = registered;
        instance = this;
        SCR_Card.Load();
    }

    protected override void OnRemoved()
    {
        // Another page may have taken over instance by now, and its reference must stay.
        if (instance == this) instance = null;
    }

    protected override void OnShown()
    {
        grpBattleDeck?.SetActive(true);
        grpCardInfo?.SetActive(false);
        grpCardUpgrade?.SetActive(false);
        for (int i = 0; i < scrDeckSlotButtons.Length; i++)
        {
            // Slots are read here by array position but saved in SelectCard by slot.slot, so the
            // two must agree. A slot beyond the end of the profile's deck is shown empty.
            var card = i < SCR_Profile.battleDeck.Length ? SCR_Profile.battleDeck[i] : CardType.NONE;
            scrDeckSlotButtons[i].SetCardType(card);
        }
        if (rctShopButton != null && rctViewport != null)
        {
            // The layout pass brings the button's height up to date before the viewport's bottom
            // edge is set from it.
            LayoutRebuilder.ForceRebuild(rctShopButton);
            rctViewport.Bottom(rctShopButton.Height);
        }
        // Must come before OnClickAll, which sizes and places the grid with these values. The
        // height leaves room for the upgrade button: a template 400 high gives a cell 500 high.
        cardButtonWidth = cardTemplateSize.X;
        cardButtonHeight = cardTemplateSize.Y + UPGRADE_BUTTON_HEIGHT;
        OnClickAll();
        // In this tutorial step the slots ignore taps on themselves, so the highlight shows which
        // upgrade button to press. Nothing lights up if the flame thrower is not in the deck.
        if (SCR_Tutorial.currentStep == TutorialStep.SELECT_CARD_TO_UPGRADE)
        {
            foreach (var slot in scrDeckSlotButtons)
                if (slot.GetCardType() == CardType.FLAME_THROWER)
                {
                    slot.scrUpgradeButton?.ShowHighlight();
                    break;
                }
        }
        cardToSwap = CardType.NONE;
        grpSwapHint?.SetActive(false);
    }

    /// <summary>Opens the page (the menu's Deck tab).</summary>
    public void Show() => Object.SetActive(true);

    /// <summary>Closes the page; a pending swap ends with it.</summary>
    public void Hide()
    {
        StopShakingButtons();
        Object.SetActive(false);
    }

    public bool IsShown => Object.ActiveInHierarchy;

    // ---- filters ----

    public void OnClickAll() => Filter(CardCategory.ALL);
    public void OnClickUnit() => Filter(CardCategory.SOLDIER);
    public void OnClickSpell() => Filter(CardCategory.SPELL);
    public void OnClickBuilding() => Filter(CardCategory.BUILDING);

    /// <summary>A filter tab tapped by the player: the tap sound, then the filter.</summary>
    public void OnTapFilter(CardCategory c)
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, detail: DeckTaps.FILTER, count: (int)c);
        Filter(c);
    }

    private void Filter(CardCategory c)
    {
        category = c;
        SetTab(imgCategoryAll, c == CardCategory.ALL);
        SetTab(imgCategoryUnit, c == CardCategory.SOLDIER);
        SetTab(imgCategorySpell, c == CardCategory.SPELL);
        SetTab(imgCategoryBuilding, c == CardCategory.BUILDING);
        // The old buttons go first, then the count sizes the scroll area for the buttons about to
        // be created. A count of 0 brings up the empty notice.
        ClearContent();
        int n = CountCards(c);
        SetContentSize(n);
        AddCardToContent(c);
        grpEmptyCollection?.SetActive(n == 0);
    }

    private void SetTab(Image? tab, bool active)
    {
        if (tab == null) return;
        tab.Sprite = active ? sprCategoryActive : sprCategoryDeactive;
        if (tab.Object.GetComponentInChildren<Text>() is { } label) label.Color = active ? labelCategoryActive : labelCategoryDeactive;
    }

    private void ClearContent()
    {
        if (rctCardCollection == null) return;
        // Loops over a copy, because destroying a child may alter the Children list during the
        // loop.
        foreach (var child in rctCardCollection.Transform.Children.ToArray()) SceneObject.Destroy(child.Object);
    }

    /// <summary>
    /// ALL is settled before CategoryOf is reached, so under that filter no record's category name
    /// is parsed and a bad one does not throw.
    /// </summary>
    private static bool Matches(CardType card, CardCategory c) => c == CardCategory.ALL || CategoryOf(card) == c;

    /// <summary>The category the collection files a card under: its record's category name.</summary>
    public static CardCategory CategoryOf(CardType card)
    {
        var records = SCR_JsonManager.jsonCards?.cards;
        // A card without a record gets its category from SCR_Card instead.
        if (records == null || (int)card >= records.Length) return SCR_Card.GetCardCategory(card);
        // Path of the field for error messages: card 4 gives cards[4].category.
        var member = "cards[" + ((int)card).ToString(System.Globalization.CultureInfo.InvariantCulture) + "].category";
        var c = EnumNames.Parse<CardCategory>(records[(int)card].category, SCR_JsonManager.CARDS, member);
        // ALL parses without error, yet a card filed under it would appear on no tab but All, so
        // it is rejected here.
        if (c == CardCategory.ALL) throw new DataError(SCR_JsonManager.CARDS, member, "ALL is a filter, not a card's category");
        return c;
    }

    /// <summary>
    /// Counts the owned cards that match, then takes off the matching ones in slots, as the grid
    /// leaves deck cards out: 9 owned soldiers with 2 in slots give 7. This equals what
    /// AddCardToContent creates only while each deck card is owned and sits in a single slot.
    /// </summary>
    private int CountCards(CardCategory c)
    {
        int n = 0;
        for (int i = 0; i < NumberCardKinds(); i++)
        {
            var card = (CardType)i;
            // A count of 0 still means owned; only a negative count leaves the card out.
            if (SCR_Profile.GetNumberCards(card) >= 0 && Matches(card, c)) n++;
        }
        foreach (var slot in scrDeckSlotButtons)
        {
            var card = slot.GetCardType();
            if (card != CardType.NONE && Matches(card, c)) n--;
        }
        return n;
    }

    /// <summary>
    /// CardType.NONE doubles as the upper bound of the real cards. With 5 records the loops cover
    /// cards 0 to 4, without data they run up to NONE, and records from NONE onwards are ignored.
    /// </summary>
    private static int NumberCardKinds() => Math.Min(SCR_JsonManager.jsonCards?.cards.Length ?? (int)CardType.NONE, (int)CardType.NONE);

    private void SetContentSize(int numberCards)
    {
        // Rounds up to whole rows: 7 cards give (7 + 2) / 3 = 3 and 0 cards give 0. There is one
        // gap more than there are rows, so 3 rows need 3 * cardButtonHeight + 4 * 40 + 100.
        int rows = (numberCards + COLUMNS - 1) / COLUMNS;
        float h = rows * cardButtonHeight + (rows + 1) * CARD_SPACING + 100;
        if (rctCardCollection != null)
        {
            rctCardCollection.SetSizeWithCurrentAnchors(Axis.Vertical, h);
            // The content must also span what lies above the collection, so the collection's
            // offset is added; its sign is dropped because positions run negative downwards.
            if (rctContent != null)
                rctContent.SetSizeWithCurrentAnchors(Axis.Vertical, h + MathF.Abs(rctCardCollection.AnchoredPosition.Y) + CARD_COLLECTION_MARGIN_BOTTOM);
        }
        scrollRect?.JumpToTop();
    }

    private bool InDeck(CardType card)
    {
        foreach (var slot in scrDeckSlotButtons) if (slot.GetCardType() == card) return true;
        return false;
    }

    /// <summary>
    /// Fills the rows from left to right in enum order. Its conditions must stay in step with
    /// CountCards, or the scroll area gets the wrong height.
    /// </summary>
    private void AddCardToContent(CardCategory c)
    {
        if (rctCardCollection == null || PFB_CARD_BUTTON == null) return;
        int col = 0, row = 0;
        for (int i = 0; i < NumberCardKinds(); i++)
        {
            var card = (CardType)i;
            if (SCR_Profile.GetNumberCards(card) < 0 || InDeck(card) || !Matches(card, c)) continue;
            var obj = PFB_CARD_BUTTON.Instantiate(rctCardCollection.Transform);
            // CardButtons depends on this child order to return the grid order.
            obj.Transform.SetAsFirstSibling();
            var rect = obj.GetRect();
            // Half a cell is added to reach the cell's centre, with y negative downwards. Column 1
            // of row 1 lies at x = 1.5 widths + 80 and y = -(40 + 1.5 heights).
            rect.AnchoredPosition = new Vector2(
                (col + 0.5f) * cardButtonWidth + (col + 1) * CARD_SPACING,
                -(row * CARD_SPACING + (row + 0.5f) * cardButtonHeight));
            var button = obj.GetComponent<SCR_CardButton>()!;
            button.deck = this;
            button.SetCardType(card);
            if (++col == COLUMNS) { col = 0; row++; }
        }
    }

    /// <summary>The collection's card buttons still on screen, in grid order.</summary>
    public List<SCR_CardButton> CardButtons()
    {
        var list = new List<SCR_CardButton>();
        if (rctCardCollection == null) return list;
        foreach (var child in rctCardCollection.Transform.Children)
        {
            var b = child.Object.GetComponent<SCR_CardButton>();
            // Passes over children without a live card button, which is what makes b! valid.
            if (b.Exists()) list.Add(b!);
        }
        list.Reverse(); // new buttons go first among the children
        return list;
    }

    // ---- choosing ----

    /// <summary>Use: into the first empty slot, or wait for a slot to give up its place.</summary>
    public void SelectCard(CardType card)
    {
        // Keeps a card from taking up two slots.
        if (card == CardType.NONE || InDeck(card)) return;
        foreach (var slot in scrDeckSlotButtons)
        {
            if (slot.GetCardType() != CardType.NONE) continue;
            // The slot changes before OnClickAll, because the rebuilt grid asks the slots which
            // cards to leave out. The rebuild also puts the player's filter back to ALL.
            slot.SetCardType(card);
            SCR_Profile.SetDeckSlot(slot.slot, card);
            OnClickAll();
            StopShakingButtons();
            return;
        }
        // The deck is full. Choosing another card while one waits replaces it, and the jump to the
        // top brings the slots into view.
        cardToSwap = card;
        scrollRect?.JumpToTop();
        ShakeButtons();
        grpSwapHint?.SetActive(true);
    }

    /// <summary>A slot tapped while a swap waits: it gives its place to the waiting card.</summary>
    public void SwapCardToSlot(int slot)
    {
        var button = scrDeckSlotButtons.FirstOrDefault(b => b.slot == slot);
        if (button == null || cardToSwap == CardType.NONE) return;
        // A swap waits only with a full deck, so this becomes the one empty slot and SelectCard
        // puts the card right here. cardToSwap survives, since SetCardType stops only this slot's
        // shaking. The card that gave way returns to the grid when SelectCard rebuilds it.
        button.SetCardType(CardType.NONE);
        SCR_Profile.SetDeckSlot(slot, CardType.NONE);
        SelectCard(cardToSwap);
    }

    public void ShakeButtons()
    {
        foreach (var slot in scrDeckSlotButtons) slot.Shake();
    }

    /// <summary>
    /// Cancels the waiting swap as well as the shaking, so a caller that still needs cardToSwap
    /// must take it first.
    /// </summary>
    public void StopShakingButtons()
    {
        foreach (var slot in scrDeckSlotButtons) slot.StopShaking();
        cardToSwap = CardType.NONE;
        grpSwapHint?.SetActive(false);
    }

    /// <summary>
    /// A tapped slot calls this before showing its own Info button, which closes the buttons left
    /// open on other cards.
    /// </summary>
    public void HideButtons()
    {
        HideInfoButtons();
        HideInfoUseButtons();
    }

    private void HideInfoUseButtons()
    {
        foreach (var b in CardButtons()) b.HideInfoUseButtons();
    }

    private void HideInfoButtons()
    {
        foreach (var slot in scrDeckSlotButtons) slot.HideInfoButton();
    }

    // ---- popups ----

    public void ShowCardInfo(CardType card)
    {
        grpCardInfo?.SetActive(true);
        scrCardInfo?.ShowCardInfo(card);
        GameEvents.Announce(GameEventKind.PAGE_OPENED, card, detail: DeckTaps.INFO_POPUP);
    }

    public void HideCardInfo()
    {
        grpCardInfo?.SetActive(false);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    /// <summary>
    /// The popup takes the battle deck's place and leaves only the coin bar on top; HideCardUpgrade
    /// undoes both.
    /// </summary>
    public void ShowCardUpgrade(CardType card)
    {
        grpBattleDeck?.SetActive(false);
        grpCardUpgrade?.SetActive(true);
        scrCardUpgrade?.ShowCardInfo(card);
        SCR_TopUI.instance?.ShowOnlyCoinBar();
        GameEvents.Announce(GameEventKind.PAGE_OPENED, card, detail: DeckTaps.UPGRADE_POPUP);
    }

    public void HideCardUpgrade()
    {
        grpBattleDeck?.SetActive(true);
        grpCardUpgrade?.SetActive(false);
        SCR_TopUI.instance?.ShowAll();
        // The menu tutorial's listener shows the lightning-strikes step after level 2.
        GameEvents.Announce(GameEventKind.PAGE_CLOSED, level: SCR_Gameplay.levelToLoad, detail: DeckTaps.UPGRADE_POPUP);
    }

    public float GetBottomUIHeight() => rctShopButton?.Height ?? 0f;
}
