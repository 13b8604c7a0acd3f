/*
 * Draws one closed chest in four colourings and hands them out as an array to be indexed by chest
 * type. Only the metal and its dark rim differ; wood, shapes and positions are shared, so a change
 * to the drawing alters all four. The array is new on each call, while the sprites in it are the
 * same objects.
 */
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Data;

namespace Dreadhold.Content.Quests;

/// <summary>Small closed-chest pictures for the quest entries and the daily track, one per chest type.</summary>
public static class ChestIcons
{
    public static readonly Sprite Bronze = Chest("SPR_ChestIconBronze", "#e7a15a", "#8f4f1f");
    public static readonly Sprite Silver = Chest("SPR_ChestIconSilver", "#c9d3dd", "#7f8c99");
    public static readonly Sprite Gold = Chest("SPR_ChestIconGold", "#ffc93c", "#c98a12");
    public static readonly Sprite Epic = Chest("SPR_ChestIconEpic", "#a46be0", "#5f2f99");

    /// <summary>Indexed by <see cref="ChestType"/>.</summary>
    public static Sprite?[] ByChestType() => [Bronze, Silver, Gold, Epic];

    private static Sprite Chest(string name, string metalHex, string darkHex) => new(name, 128, 128, p =>
    {
        var wood = Color.FromHex("#6b3f1f");
        var woodLight = Color.FromHex("#8a5530");
        var metal = Color.FromHex(metalHex);
        var dark = Color.FromHex(darkHex);
        // Shadow, body, lid.
        p.RoundedRect(new Rect(10, 8, 108, 10), 5, new Color(0, 0, 0, 0.3f));
        // The wood drawn over this is inset 4 pixels on each side, which leaves a dark rim; the
        // lid is done the same way.
        p.RoundedRect(new Rect(12, 14, 104, 58), 8, dark);
        p.RoundedRect(new Rect(16, 18, 96, 50), 6, wood);
        p.RoundedRect(new Rect(10, 66, 108, 46), 18, dark);
        p.RoundedRect(new Rect(14, 70, 100, 38), 15, woodLight);
        // Metal bands and the lock.
        p.Rect(28, 16, 12, 94, metal);
        p.Rect(88, 16, 12, 94, metal);
        // Hides the seam where body and lid overlap (y 66 to 72), so it has to come after both.
        p.Rect(12, 64, 104, 8, metal);
        p.RoundedRect(new Rect(52, 46, 24, 30), 6, dark);
        p.RoundedRect(new Rect(55, 49, 18, 24), 5, metal);
        p.Circle(64, 60, 4, dark);
    });
}
