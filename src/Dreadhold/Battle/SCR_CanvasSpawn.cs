using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Events;
using Dreadhold.Data;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

/// <summary>
/// The card hand and the mana bar at the bottom of the battle. Mana refills on game time; the
/// shades show the part still refilling, the foregrounds and the number the mana that can be spent.
/// </summary>
public partial class SCR_CanvasSpawn : Component
{
    public const int MANA_MAX = 10;
    public const float MANA_REGEN_TIME = 2.2f;
    public const string BLINK_PROPERTY = MaterialProps.ManaBlink;
    public const float MARGIN_LEFT = 0.1f;
    public const float MARGIN_RIGHT = 0.1f;
    public const int NUMBER_BUTTONS = 6;
    public const float SPAWN_BUTTON_SPACING = 10;
    public const float MANA_BAR_DURATION = 0.3f;
    public const int NUMBER_PIECES = 10;

    public static SCR_CanvasSpawn? instance;

    public Template? PFB_SPAWN_BUTTON, PFB_MANA_BAR_PIECE;
    public Sprite? SPR_PIECE_RIGHT_BG, SPR_PIECE_RIGHT_FG, SPR_PIECE_RIGHT_SHADE;
    public RectTransform? rctManaIcon;
    public SCR_EndlessUpgradeCards? scrEndlessUpgradeCards;

    /// <summary>Where a pressed card goes; the battle sets it when it is created.</summary>
    public SCR_Deployment? deployment;

    /// <summary>The panel that carries the bar and the buttons; raised on tall screens.</summary>
    public SceneObject? rctOffset;

    /// <summary>The cards of this battle; <see cref="CardType.NONE"/> marks an empty slot.</summary>
    public CardType[] deck = Array.Empty<CardType>();

    public Text? txtMana;
    public readonly List<SCR_SpawnButton> scrButtons = new();
    public float currentMana;
    public int manaInt;
    public readonly List<Image> pieceShades = new();
    public readonly List<Image> pieceForegrounds = new();
    public Material? matPiece;

    /// <summary>Whether the bar blinks and the buttons shake (mana full after the raise finished).</summary>
    public bool isFull;

    private Tween? manaBarTween;
    // The bar's last tween and its callbacks, made once: mana rises every few seconds of a battle.
    private Tween? spareManaBarTween;
    private Action<float>? updateManaBar;
    private Action? completeManaBar;
    private static readonly string[] s_manaTexts = Enumerable.Range(0, MANA_MAX + 1).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static readonly bool handStaticsRegistered = RegisterHandStatics();

    private static bool RegisterHandStatics()
    {
        StaticResets.Register("Dreadhold.Battle.SCR_CanvasSpawn", () => instance = null);
        return true;
    }

    /// <summary>Height of the offset panel above its resting place (tall screens lift the hand).</summary>
    public float rctOffsetY
    {
        get => rctOffset?.GetRect().AnchoredPosition.Y ?? 0;
        set
        {
            if (rctOffset == null) return;
            var r = rctOffset.GetRect();
            r.AnchoredPosition = new Vector2(0, value);
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        txtMana = Object.Find("Offset/IMG_Mana/TXT_Mana")?.GetComponent<Text>();
        BuildBar();
    }

    private void BuildBar()
    {
        if (rctOffset == null || PFB_MANA_BAR_PIECE == null) return;
        var offset = rctOffset.GetRect();
        for (int i = 0; i < NUMBER_PIECES; i++)
        {
            var piece = UiTemplatePlacement.Instantiate(PFB_MANA_BAR_PIECE, offset.Transform);
            piece.Name = "IMG_Piece" + i;
            var r = piece.GetRect();
            float left = MARGIN_LEFT + (1 - MARGIN_LEFT - MARGIN_RIGHT) / NUMBER_PIECES * i;
            float right = MARGIN_LEFT + (1 - MARGIN_LEFT - MARGIN_RIGHT) / NUMBER_PIECES * (i + 1);
            r.AnchorMin = new Vector2(left, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(right, r.AnchorMax.Y);
            var shade = piece.Transform.GetChild(0).Object.GetComponent<Image>()!;
            var fg = piece.Transform.GetChild(1).Object.GetComponent<Image>()!;
            if (i == NUMBER_PIECES - 1)
            {
                var bg = piece.GetComponent<Image>();
                if (bg != null && SPR_PIECE_RIGHT_BG != null) bg.Sprite = SPR_PIECE_RIGHT_BG;
                if (SPR_PIECE_RIGHT_SHADE != null) shade.Sprite = SPR_PIECE_RIGHT_SHADE;
                if (SPR_PIECE_RIGHT_FG != null) fg.Sprite = SPR_PIECE_RIGHT_FG;
            }
            pieceShades.Add(shade);
            pieceForegrounds.Add(fg);
        }
        rctManaIcon?.Transform.SetAsLastSibling();
        var source = pieceForegrounds[0].Material;
        matPiece = source != null ? new Material(source) : new Material("MAT_ManaPiece");
        matPiece.SetFloat(BLINK_PROPERTY, 0);
        foreach (var fg in pieceForegrounds) fg.Material = matPiece;
        RedrawShades();
        OnUpdateManaBar(manaInt);
    }

    protected override void OnBegin()
    {
        deck = ChooseDeck();
        if (SCR_Gameplay.endlessMode)
        {
            scrEndlessUpgradeCards ??= SCR_CanvasGameplay.instance?.upgradeCards;
            scrEndlessUpgradeCards?.SetDeck(deck);
        }
        LayOutButtons();
    }

    /// <summary>The level's fixed hand, else the player's deck; six distinct random cards in the endless mode.</summary>
    public static CardType[] ChooseDeck()
    {
        if (SCR_Gameplay.endlessMode) return RandomDeck(Engine.Current.Random.Battle);
        return SCR_Gameplay.HandOf(SCR_Gameplay.jsonLevel);
    }

    /// <summary>Six distinct cards of the eleven, never the siege tank.</summary>
    public static CardType[] RandomDeck(Pcg32 random)
    {
        var chosen = new List<CardType>(NUMBER_BUTTONS);
        while (chosen.Count < NUMBER_BUTTONS)
        {
            var card = (CardType)random.Range(0, 11);
            if (card == CardType.SIEGE_TANK || chosen.Contains(card)) continue;
            chosen.Add(card);
        }
        return chosen.ToArray();
    }

    /// <summary>One button per card that is not empty, in a row centred on the panel with gaps of 10.</summary>
    public void LayOutButtons()
    {
        if (rctOffset == null || PFB_SPAWN_BUTTON == null) return;
        foreach (var card in deck)
        {
            if (card == CardType.NONE) continue;
            var obj = UiTemplatePlacement.Instantiate(PFB_SPAWN_BUTTON, rctOffset.Transform);
            obj.Name = "BTN_" + EnumNames.Name(card);
            var button = obj.GetComponent<SCR_SpawnButton>()!;
            button.scrCanvasSpawn = this;
            button.ON_PRESSED = (b, at) => deployment?.ChooseFromHand(b, at);
            button.SetCardType(card);
            scrButtons.Add(button);
        }
        if (scrButtons.Count > 0)
        {
            var first = scrButtons[0].Object.GetRect();
            float w = first.Width * first.Scale.X;
            float x0 = ButtonRowStart(w, scrButtons.Count);
            for (int k = 0; k < scrButtons.Count; k++)
            {
                var r = scrButtons[k].Object.GetRect();
                r.AnchoredPosition = new Vector2(x0 + (w + SPAWN_BUTTON_SPACING) * k, r.AnchoredPosition.Y);
                scrButtons[k].SetHotkey(k + 1);
            }
        }
        rctManaIcon?.Transform.SetAsLastSibling();
        (SCR_GameplayTutorial.gameplayInstance as SCR_GameplayTutorial)?.NoteHand(scrButtons, SCR_Gameplay.levelToLoad);
        GameEvents.Announce(GameEventKind.HAND_DEALT, level: SCR_Gameplay.levelToLoad, count: scrButtons.Count);
    }

    /// <summary>Anchored x of the first of <paramref name="count"/> buttons of width <paramref name="width"/>.</summary>
    public static float ButtonRowStart(float width, int count) =>
        width / 2 - (width * count + (count - 1) * SPAWN_BUTTON_SPACING) / 2;

    protected override void OnTick()
    {
        if (!SCR_Gameplay.IsPlaying) return;
        currentMana = MathF.Min(currentMana + Time.DeltaTime / MANA_REGEN_TIME, MANA_MAX);
        RedrawShades();
        if (manaInt + 1 <= currentMana) RaiseMana(manaInt + 1);
    }

    // ---- Mana ----

    public int GetMana() => manaInt;

    /// <summary>Sets both mana values at once, without animation.</summary>
    public void SetManaIncludeFloat(int mana)
    {
        mana = Math.Clamp(mana, 0, MANA_MAX);
        SetManaInt(mana);
        currentMana = mana;
        RedrawShades();
    }

    /// <summary>Gains whole mana, keeping the fraction already refilled; nothing when full.</summary>
    public void IncreaseMana(int amount)
    {
        if (manaInt >= MANA_MAX) return;
        float f = currentMana - manaInt;
        RaiseMana(Math.Min(manaInt + amount, MANA_MAX));
        currentMana = MathF.Min(f + manaInt, MANA_MAX);
        RedrawShades();
        SCR_SoundManager.PlaySound(SoundType.MANA_REFILL);
    }

    /// <summary>Spends whole mana, keeping the fraction already refilled.</summary>
    public void DecreaseMana(int amount)
    {
        float f = currentMana - manaInt;
        SetManaInt(manaInt - amount);
        currentMana = f + manaInt;
        RedrawShades();
        if (manaInt <= MANA_MAX - 1) LeaveFullState();
    }

    private void SetManaInt(int value)
    {
        manaBarTween?.Stop();
        manaBarTween = null;
        manaInt = value;
        ShowNumber();
        OnUpdateManaBar(value);
    }

    /// <summary>Raises the spendable mana at once and lets the foregrounds catch up with an elastic swing.</summary>
    private void RaiseMana(int value)
    {
        manaBarTween?.Stop();
        int from = manaInt;
        manaInt = value;
        ShowNumber();
        manaBarTween = spareManaBarTween = Engine.Current.Tweens.Value(this, from, value, MANA_BAR_DURATION,
                updateManaBar ??= OnUpdateManaBar, spareManaBarTween)
            .SetEase(Ease.OutElastic)
            .OnComplete(completeManaBar ??= OnCompleteManaBar);
    }

    private void ShowNumber()
    {
        if (txtMana != null)
            txtMana.Value = manaInt >= 0 && manaInt < s_manaTexts.Length ? s_manaTexts[manaInt] : manaInt.ToString(CultureInfo.InvariantCulture);
    }

    public void OnUpdateManaBar(float value)
    {
        int a = (int)MathF.Floor(value);
        int n = Math.Min(a, NUMBER_PIECES);
        for (int i = 0; i < pieceForegrounds.Count; i++)
        {
            float fill = i < n ? 1 : (i == n && a < NUMBER_PIECES ? value - n : 0);
            pieceForegrounds[i].FillAmount = fill;
        }
        if (value == MANA_MAX) GameEvents.Announce(GameEventKind.MANA_FULL, level: SCR_Gameplay.levelToLoad, count: MANA_MAX);
    }

    public void OnCompleteManaBar()
    {
        manaBarTween = null;
        if (currentMana == MANA_MAX) EnterFullState();
    }

    private void RedrawShades()
    {
        int i = (int)MathF.Floor(currentMana);
        for (int k = 0; k < pieceShades.Count; k++)
            pieceShades[k].FillAmount = k < i ? 1 : (k == i ? currentMana - i : 0);
    }

    private void EnterFullState()
    {
        isFull = true;
        matPiece?.SetFloat(BLINK_PROPERTY, 1);
        foreach (var b in scrButtons) if (b.Exists()) b.Shake();
    }

    private void LeaveFullState()
    {
        if (!isFull) return;
        isFull = false;
        matPiece?.SetFloat(BLINK_PROPERTY, 0);
        foreach (var b in scrButtons) if (b.Exists()) b.StopShaking();
    }

    // ---- Buttons ----

    public void ResetPlayerChoice()
    {
        foreach (var b in scrButtons) if (b.Exists()) b.ResetPlayerChoice();
    }

    /// <summary>Only the given button keeps its card face; the tutorial points at it.</summary>
    public void DisableAllButtonsExcept(SCR_SpawnButton button)
    {
        ResetPlayerChoice();
        foreach (var b in scrButtons)
        {
            if (!b.Exists()) continue;
            if (b == button) b.EnableByTutorial();
            else b.DisableByTutorial();
        }
    }

    public SCR_SpawnButton? GetSpawnButton(CardType card)
    {
        foreach (var b in scrButtons) if (b.Exists() && b.cardType == card) return b;
        return null;
    }

    protected override void OnRemoved()
    {
        manaBarTween?.Stop();
        if (instance == this) instance = null;
    }
}
