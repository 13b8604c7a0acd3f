using System.Numerics;
using Dreadhold.Data;
using Dreadhold.Platform;

namespace Dreadhold.Tooltips;

/// <summary>
/// The scene's tooltip: when the pointer rests without a press on a card for half a second, a
/// small panel beside it names the card; over nothing of the interface, the scene's world
/// lookup (the battle's zombies) may name what is there. It follows no game time, so it works
/// while the battle stands still.
/// </summary>
public class SCR_Tooltip : Component
{
    public const float HOVER_DELAY = 0.5f;
    /// <summary>Canvas units between the panel and what it describes.</summary>
    public const float POINTER_GAP = 36;

    public RectTransform? rctPanel;
    public Text? txtTitle, txtDetail, txtRole;
    /// <summary>The panel's height without the role, and the room above and below the role's lines.</summary>
    public float heightWithoutRole = 150, roleTop = 138, roleBottom = 24;
    /// <summary>The panel's width follows its longest line within these bounds; the texts keep this much room at the sides.</summary>
    public float minWidth = 300, maxWidth = 640, sidePadding = 56;

    /// <summary>What the world shows at a screen point: a key that stays the same while the same thing is hovered, and its text.</summary>
    public Func<Vector2, (object key, TooltipText text)?>? worldLookup;

    private object? hoveredKey;
    private CardType hoveredCard = CardType.NONE;
    private float hoverTime;
    private TooltipText shown;

    public bool IsShowing => rctPanel != null && rctPanel.Object.ActiveSelf;
    public TooltipText Shown => shown;

    protected override void OnCreate() => rctPanel?.Object.SetActive(false);

    protected override void OnTick()
    {
        var engine = Engine.Current;
        var input = engine.Input;
        object? key = null;
        var card = CardType.NONE;
        Rect? over = null;
        TooltipText? world = null;
        if (input.PointerPresent && !input.PointerHeld)
        {
            var ui = UiSystem.Of(engine);
            var at = ui.PointerCanvasPosition;
            var target = ui.HoverTest(at, out bool overUi);
            if (target is SCR_CardTip tip && tip.cardType != CardType.NONE)
            {
                key = tip;
                card = tip.cardType;
                over = tip.Object.GetRect().GetWorldRect();
            }
            else if (worldLookup != null && !overUi && worldLookup(input.PointerPosition) is { } w)
            {
                key = w.key;
                world = w.text;
            }
        }

        if (!ReferenceEquals(key, hoveredKey) || card != hoveredCard)
        {
            hoveredKey = key;
            hoveredCard = card;
            hoverTime = 0;
            Hide();
            return;
        }
        if (key == null) return;
        hoverTime += Time.UnscaledDeltaTime;
        if (hoverTime < HOVER_DELAY) return;
        var text = world ?? (IsShowing ? shown : TooltipText.OfCard(card));
        var p = UiSystem.Of(engine).PointerCanvasPosition;
        // A card's tip stands clear of the card; a zombie's clear of the pointer.
        Show(text, over is { } r ? new Vector2(p.X, r.YMax) : p, over is { } r2 ? new Vector2(p.X, r2.YMin) : p);
    }

    private void Show(TooltipText text, Vector2 above, Vector2 below)
    {
        if (rctPanel == null) return;
        if (!IsShowing || text != shown)
        {
            shown = text;
            if (txtTitle != null) txtTitle.Value = text.Title;
            if (txtDetail != null) txtDetail.Value = text.Detail;
            // As wide as its longest line (a zombie's "Health 80/200" needs far less than a card's role), within bounds.
            float widest = MathF.Max(NaturalWidth(txtTitle), NaturalWidth(txtDetail));
            if (txtRole != null) txtRole.Value = text.Role;
            bool hasRole = txtRole != null && text.Role.Length > 0;
            if (hasRole) widest = MathF.Max(widest, NaturalWidth(txtRole));
            float width = Math.Clamp(widest + sidePadding, minWidth, MathF.Max(minWidth, maxWidth));
            float height = heightWithoutRole;
            if (txtRole != null)
            {
                txtRole.Object.SetActive(hasRole);
                if (hasRole)
                {
                    // The role wraps to as many lines as it needs; the panel grows to hold them.
                    float lines = txtRole.Measure(width - sidePadding).height;
                    txtRole.RectTransform.SizeDelta = new Vector2(txtRole.RectTransform.SizeDelta.X, lines);
                    height = roleTop + lines + roleBottom;
                }
            }
            rctPanel.SizeDelta = new Vector2(width, height);
        }
        Place(above, below);
        rctPanel.Object.SetActive(true);
    }

    private static float NaturalWidth(Text? text) =>
        text == null || text.Value.Length == 0 ? 0 : text.Measure(float.PositiveInfinity).width;

    // Above the hovered thing, or below it when there is no room; kept inside the screen's width.
    private void Place(Vector2 above, Vector2 below)
    {
        var canvas = Canvas.CanvasSize(Engine.Current.Screen);
        var size = rctPanel!.SizeDelta;
        float x = Math.Clamp(above.X, size.X / 2 + 10, MathF.Max(size.X / 2 + 10, canvas.X - size.X / 2 - 10));
        float y = above.Y + POINTER_GAP;
        if (y + size.Y > canvas.Y - 10) y = below.Y - POINTER_GAP - size.Y;
        rctPanel.AnchoredPosition = new Vector2(x, MathF.Max(10, y));
    }

    public void Hide()
    {
        if (IsShowing) rctPanel!.Object.SetActive(false);
    }
}
