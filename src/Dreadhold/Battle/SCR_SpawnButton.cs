using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;
using Dreadhold.Tooltips;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

public enum ButtonState
{
    UP = 0,
    DOWN = 1,
}

/// <summary>
/// One card of the hand. Pressing it chooses the card for deployment and lifts it; a played
/// card cools down behind a shrinking radial mask; a card the mana cannot pay for shows grey.
/// </summary>
public partial class SCR_SpawnButton : Component
{
    public const float MOVE_DOWN_DISTANCE = -20f;
    public const float SHAKE_PERIOD = 1.2f;
    public const float SHAKE_DEGREES = 7f;

    public float startX, startY;
    public float coolDownDuration = 3;
    public float coolDownTime;
    public int cost;
    public ButtonState state = ButtonState.UP;
    public SceneObject? normal;
    public SceneObject? coolDownMask;
    public bool coolingDown;
    /// <summary>The hand this button belongs to; the hand sets it as it lays its buttons out.</summary>
    public SCR_CanvasSpawn? scrCanvasSpawn;
    public CardType cardType = CardType.NONE;

    /// <summary>Shown while the card is chosen and raised.</summary>
    public SceneObject? selectedFrame;
    /// <summary>The quiet mark of a card still chosen after it was played: the button back in the row.</summary>
    public SceneObject? chosenMark;
    /// <summary>Chosen, but settled back in the row since its last play.</summary>
    public bool settled;
    /// <summary>The card's tooltip source and the small label naming its key, set by the builder.</summary>
    public SCR_CardTip? scrCardTip;
    public Text? txtHotkey;
    public SceneObject? hotkeyBadge;
    /// <summary>The number key that chooses this card (1 for the first slot), 0 for none.</summary>
    public int hotkey;

    private Image? maskImage;
    private Tween? shakeTween;
    private bool startNoted;

    public bool IsShaking => shakeTween != null;

    protected override void OnCreate()
    {
        normal ??= Transform.Find("IMG_Normal")?.Object;
        coolDownMask = Transform.Find("IMG_CoolDownMask")?.Object;
        selectedFrame ??= Transform.Find("IMG_Selected")?.Object;
        chosenMark ??= Transform.Find("IMG_Chosen")?.Object;
        maskImage = coolDownMask?.GetComponent<Image>();
        normal?.SetActive(true);
        coolDownMask?.SetActive(false);
        selectedFrame?.SetActive(false);
        chosenMark?.SetActive(false);
        Object.GetComponent<Button>()?.OnPointerDown.AddListener(OnPointerDown);
    }

    protected override void OnBegin()
    {
        NoteStart();
        if (cost > 0)
        {
            var txt = Transform.Find("TXT_Cost")?.Object.GetComponent<Text>();
            if (txt != null) txt.Value = cost.ToString(CultureInfo.InvariantCulture);
        }
        if (SCR_GameplayTutorial.HoldsHand(SCR_Gameplay.levelToLoad)) normal?.SetActive(false);
    }

    private void NoteStart()
    {
        if (startNoted) return;
        startNoted = true;
        var p = Object.GetRect().AnchoredPosition;
        startX = p.X;
        startY = p.Y;
    }

    protected override void OnTick()
    {
        var step = SCR_Tutorial.currentStep;
        if (step is TutorialStep.DRAG_CARD_MELEE_BRAWLER or TutorialStep.FULL_MANA
            or TutorialStep.DRAG_CARD_FLAME_THROWER or TutorialStep.DROP_MEAT) return;
        if (SCR_GameplayTutorial.HoldsHand(SCR_Gameplay.levelToLoad)) return;

        if (coolingDown)
        {
            coolDownTime += Time.DeltaTime;
            if (coolDownTime >= coolDownDuration) StopCoolingDown();
            else if (maskImage != null) maskImage.FillAmount = 1 - coolDownTime / coolDownDuration;
        }
        normal?.SetActive(EnoughMana());
    }

    /// <summary>Pressed at a screen position; the hand wires this to the battle's deployment.</summary>
    public Action<SCR_SpawnButton, Vector2>? ON_PRESSED;

    /// <summary>The button's pointer-down: the press hands on where it began.</summary>
    public void OnPointerDown()
    {
        var pressedAt = Object.GetComponent<Button>()?.PressedAt ?? Vector2.Zero;
        ON_PRESSED?.Invoke(this, pressedAt);
    }

    /// <summary>Rises and shows its frame as the chosen card.</summary>
    public void Raise()
    {
        NoteStart();
        Object.GetRect().AnchoredPosition = new Vector2(startX, startY - MOVE_DOWN_DISTANCE);
        selectedFrame?.SetActive(true);
        chosenMark?.SetActive(false);
        settled = false;
        state = ButtonState.DOWN;
    }

    /// <summary>
    /// Played and still chosen: the button goes back into the row with only a thin mark, so it
    /// does not read as stuck; the card plays again from a press on the map.
    /// </summary>
    public void Settle()
    {
        if (state != ButtonState.DOWN) return;
        NoteStart();
        Object.GetRect().AnchoredPosition = new Vector2(startX, startY);
        selectedFrame?.SetActive(false);
        chosenMark?.SetActive(true);
        settled = true;
    }

    public void CoolDown()
    {
        normal?.SetActive(false);
        coolDownMask?.SetActive(true);
        if (maskImage != null) maskImage.FillAmount = 1;
        coolingDown = true;
    }

    public void StopCoolingDown()
    {
        normal?.SetActive(true);
        coolDownMask?.SetActive(false);
        coolDownTime = 0;
        coolingDown = false;
    }

    public bool IsCoolingDown() => coolingDown;

    public bool EnoughMana() => scrCanvasSpawn != null && scrCanvasSpawn.manaInt >= cost;

    public void ResetPlayerChoice()
    {
        if (state != ButtonState.DOWN) return;
        state = ButtonState.UP;
        Object.GetRect().AnchoredPosition = new Vector2(startX, startY);
        selectedFrame?.SetActive(false);
        chosenMark?.SetActive(false);
        settled = false;
    }

    /// <summary>Shows the number key of this button's slot on the card.</summary>
    public void SetHotkey(int slot)
    {
        hotkey = slot;
        if (txtHotkey == null) return;
        txtHotkey.Value = slot.ToString(CultureInfo.InvariantCulture);
        hotkeyBadge?.SetActive(slot > 0);
    }

    public void SetCardType(CardType type)
    {
        cardType = type;
        if (scrCardTip != null) scrCardTip.cardType = type;
        coolDownDuration = SCR_Card.GetSpawnCoolDown(type);
        cost = SCR_Card.GetSpawnCost(type);
        var sprites = SCR_Templates.instance?.CARD_SPRITES;
        int i = 3 * (int)type;
        if (sprites != null && i >= 0 && i + 2 < sprites.Length)
        {
            var own = Object.GetComponent<Image>();
            if (own != null) own.Sprite = sprites[i + 2];
            var normalImage = normal?.GetComponent<Image>();
            if (normalImage != null) normalImage.Sprite = sprites[i];
            if (maskImage != null) maskImage.Sprite = sprites[i + 1];
        }
        (SCR_Tutorial.gameplayInstance as SCR_GameplayTutorial)?.NoteCard(this, type, SCR_Gameplay.levelToLoad);
    }

    public void EnableByTutorial() => normal?.SetActive(true);
    public void DisableByTutorial() => normal?.SetActive(false);

    /// <summary>A few quick wobbles and a rest, over and over, while the bar is full.</summary>
    public void Shake()
    {
        shakeTween?.Stop();
        var rect = Object.GetRect();
        shakeTween = Engine.Current.Tweens.Value(this, 0, 1, SHAKE_PERIOD, phase => rect.Rotation = ShakeAngle(phase))
            .SetEase(Ease.Linear)
            .SetLoops(-1);
    }

    public void StopShaking()
    {
        shakeTween?.Stop();
        shakeTween = null;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Rotation of the shake at a phase in [0, 1]: three fading wobbles in the first third, then still.</summary>
    public static float ShakeAngle(float phase)
    {
        const float active = 0.35f;
        if (phase >= active) return 0;
        float t = phase / active;
        return MathF.Sin(t * MathF.PI * 6) * SHAKE_DEGREES * (1 - t);
    }

    protected override void OnRemoved() => shakeTween?.Stop();
}
