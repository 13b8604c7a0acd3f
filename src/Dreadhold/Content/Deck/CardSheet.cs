/*
 * Lays the card pictures out on a canvas of its own, three cards to a row, for comparison by eye.
 * Show does all the work and reads both the templates' sprites and the loaded card data.
 */
using System.Numerics;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Content.Hand;
using Dreadhold.Data;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Deck;

/// <summary>A developer's sheet of the eleven card pictures at hand size, each normal and greyed, with its name.</summary>
public static class CardSheet
{
    public static void Show()
    {
        var sprites = SCR_Templates.instance?.CARD_SPRITES;
        // With no templates or no sprites there is nothing to draw, so no canvas is made.
        if (sprites == null) return;
        var lc = Engine.Current.Lifecycle;
        // Paired with the release in the finally block, so an exception while building cannot
        // leave the hold in place.
        lc.Hold();
        try
        {
            var canvas = UiKit.Canvas("CVS_CardSheet", 200);
            var root = canvas.RectTransform;
            Img(RectTransform.Create("IMG_Back", root).Stretch(), Dim, Color.FromHex("#0f1b2a"), raycast: true);
            var title = Label("TXT_Title", root, "Card pictures: normal | greyed", 44, Gold, bold: true, localized: false);
            title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 60));
            const float w = HandCanvas.BUTTON_WIDTH, h = HandCanvas.BUTTON_HEIGHT, gap = 12, pairW = 2 * w + gap + 40;
            for (int c = 0; c < CardArt.NUMBER_CARDS; c++)
            {
                // Card 10 lands in column 1, row 3; the three columns are centred at -pairW, 0 and
                // pairW.
                int col = c % 3, row = c / 3;
                float x = -pairW + col * pairW, y = -140 - row * (h + 90);
                for (int k = 0; k < 2; k++)
                {
                    var r = Box("IMG_Card" + c + "_" + k, root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1),
                        new Vector2(x + (k == 0 ? -(w + gap) / 2 : (w + gap) / 2), y), new Vector2(w, h));
                    // A card owns three consecutive sprites, of which the first and third are
                    // shown: card 4 uses 12 and 14.
                    Img(r, sprites[3 * c + (k == 0 ? 0 : 2)], Color.White);
                }
                var name = Label("TXT_Name" + c, root, SCR_JsonManager.jsonCards.cards[c].name, 30, TextLight, bold: true, localized: false);
                name.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, y - h - 6), new Vector2(pairW, 44));
            }
        }
        finally { lc.Release(); }
    }
}
