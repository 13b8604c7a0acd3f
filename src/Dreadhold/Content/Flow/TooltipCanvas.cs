/*
 * Builds the tooltip's canvas, panel and three stacked labels, and hands them to an SCR_Tooltip,
 * which fills and shows them later. The canvas has no parent and a high sort order, and takes no
 * taps, so play beneath goes on undisturbed. The panel starts hidden at its greatest width.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Tooltips;
using static Dreadhold.Content.Flow.UiKit;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Content.Flow;

/// <summary>The scene's tooltip: a dark rounded panel over everything, which takes no taps.</summary>
public static class TooltipCanvas
{
    public const int SORT_ORDER = 500;
    /// <summary>The widest the panel grows; shorter texts get a narrower one.</summary>
    public const float MAX_WIDTH = 640;

    /// <summary>
    /// Gold first, then a dark fill inset by 3, which leaves a 3-unit rim. The border of 22 exceeds
    /// the radius of 18, so stretching spares the corners.
    /// </summary>
    private static readonly Sprite PanelSprite = new("SPR_Tooltip", 64, 64, p =>
    {
        p.RoundedRect(new Rect(0, 0, 64, 64), 18, Gold);
        p.RoundedRect(new Rect(3, 3, 58, 58), 16, Ink.WithAlpha(0.96f));
    }, SpriteBorder.All(22));

    /// <summary>
    /// The optional worldLookup is stored for SCR_Tooltip; without it the field holds null.
    /// </summary>
    public static SCR_Tooltip Build(Func<Vector2, (object key, TooltipText text)?>? worldLookup = null)
    {
        var canvas = Canvas("CVS_Tooltip", SORT_ORDER);
        canvas.TakesTaps = false;
        var tooltip = canvas.Object.AddComponent<SCR_Tooltip>();
        var panel = Box("IMG_Tooltip", canvas.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero,
            new Vector2(MAX_WIDTH, tooltip.heightWithoutRole));
        tooltip.maxWidth = MAX_WIDTH;
        Img(panel, PanelSprite, Platform.Color.White, sliced: true);

        var title = Label("TXT_Title", panel, "", 46, Gold, TextAnchor.MiddleLeft, bold: true, localized: false);
        // The rows hang from the top edge: title 18 to 76, detail 80 to 128, role 138 to 234. The
        // width of -56 leaves 28 at each side.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-56, 58));
        var detail = Label("TXT_Detail", panel, "", 36, TextLight, TextAnchor.MiddleLeft, localized: false);
        detail.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(-56, 48));
        var role = Label("TXT_Role", panel, "", 32, TextMuted, TextAnchor.UpperLeft, localized: false);
        role.Wrap = true;
        role.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -138), new Vector2(-56, 96));

        tooltip.rctPanel = panel;
        tooltip.txtTitle = title;
        tooltip.txtDetail = detail;
        tooltip.txtRole = role;
        tooltip.worldLookup = worldLookup;
        panel.Object.SetActive(false);
        return tooltip;
    }
}
