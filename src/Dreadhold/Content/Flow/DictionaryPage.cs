/*
 * Builds the grid of zombie kinds and the popup that describes one of them, wired together by
 * direct references. Build makes the popup first through ZombieInfo, since each portrait button
 * stores a reference to it, then lays KINDS out three to a row. ZombieInfo creates labels that are
 * blank or read "0" and hands them to SCR_ZombieInfo through its fields, so the details of a kind
 * are not filled in here. Page and popup both end up inactive and need activating before they can
 * be seen.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Services;

namespace Dreadhold.Content.Flow;

/// <summary>Builds the Zombies page: a button with its portrait per zombie kind, and the kind's info popup.</summary>
public static class DictionaryPage
{
    /// <summary>Every kind with a record of its own; the walker group is walkers.</summary>
    public static readonly ZombieType[] KINDS =
    [
        ZombieType.WALKER, ZombieType.FLYER, ZombieType.RUSHER,
        ZombieType.SPITTER, ZombieType.TANKER, ZombieType.BOOMER,
        ZombieType.SUMMONER, ZombieType.REINCARNATOR, ZombieType.REINCARNATOR_2ND,
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    public static RectTransform Build(RectTransform pages, RectTransform root)
    {
        var page = RectTransform.Create("GRP_Dictionary", pages).Stretch();
        var dictionary = page.Object.AddComponent<SCR_Dictionary>();

        var title = Label("TXT_Title", page, "DICTIONARY", 64, Gold, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -40), new Vector2(0, 90));

        // The info popup first: the buttons are wired to it.
        // On the whole screen, over both bars.
        var popupCanvas = UiKit.Canvas("CVS_ZombieInfo", 12, root.Transform);
        var info = ZombieInfo(popupCanvas.RectTransform);

        // The title reaches 130 below the top (40 down, 90 tall), so the inset of 150 keeps the
        // grid 20 clear of it.
        var list = RectTransform.Create("GRP_List", page).Stretch();
        list.OffsetMax = new Vector2(0, -150);
        list.OffsetMin = new Vector2(0, 20);
        for (int i = 0; i < KINDS.Length; i++)
        {
            // Columns sit at x -330, 0 and 330, and each row is anchored to the middle of its
            // third of the list. KINDS[5] gets column 2 and row 1, so x 330 at half the height. A
            // tenth kind would get row 3 and an anchor below zero, outside the list, so the
            // divisor 3 in the anchors has to grow with the number of rows.
            float x = (i % 3 - 1) * 330;
            // Feeds only the card's height: 300 * 0.5 + 230 gives 380.
            float y = 0.5f;
            int row = i / 3;
            var r = Box("BTN_" + EnumNames.Name(KINDS[i]), list, new Vector2(0.5f, 1 - (row + 0.5f) / 3f), new Vector2(0.5f, 1 - (row + 0.5f) / 3f), Centre,
                new Vector2(x, 0), new Vector2(300, 300 * y + 230));
            Img(r, Panel, Color.White, sliced: true);
            var portrait = At("IMG_Portrait", r, TopCentre, new Vector2(0, -135), new Vector2(240, 240));
            // The button goes on the portrait rather than the whole card, so this image is the one
            // that asks for raycasts. It starts without a sprite.
            var img = Img(portrait, null, Color.White, raycast: true);
            var zb = portrait.Object.AddComponent<SCR_ZombieButton>();
            zb.zombieType = KINDS[i];
            zb.scrZombieInfo = info;
            var b = portrait.Object.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddListener(zb.OnClick);
            // A kind with no record, or a record with no name, falls back to its enum name. The
            // text is shown as given, without localization.
            var name = Label("TXT_Name", r, SCR_ZombieInfo.RecordOf(KINDS[i])?.name ?? EnumNames.Name(KINDS[i]), 34, TextLight, bold: true, localized: false);
            name.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-20, 70));
        }
        dictionary.grpDictionary = list.Object;
        dictionary.grpZombieInfo = info.Object;
        page.Object.SetActive(false);
        return page;
    }

    private static SCR_ZombieInfo ZombieInfo(RectTransform canvas)
    {
        var obj = RectTransform.Create("POP_ZombieInfo", canvas).Stretch();
        var panel = Popup(obj, new Vector2(940, 1160));
        var info = obj.Object.AddComponent<SCR_ZombieInfo>();

        // The handler captures info, so the component has to be added before the close button is
        // made.
        MenuScene.CloseButton(panel, () => { SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP); info.Hide(); });

        info.txtZombieType = Label("TXT_ZombieType", panel, "", 64, Gold, bold: true, localized: false);
        info.txtZombieType.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -50), new Vector2(-220, 90));
        var portrait = At("IMG_ZombieType", panel, TopCentre, new Vector2(0, -300), new Vector2(300, 300));
        info.imgZombieType = Img(portrait, null, Color.White);

        // Numbers in two columns, then the three texts.
        Text Stat(string label, int i)
        {
            // Even indices go left and odd ones right, and the integer division moves down a row
            // after each pair: index 3 gives x 225 and y -500 - 1 * 130 = -630.
            float x = i % 2 == 0 ? -225 : 225;
            float y = -500 - i / 2 * 130;
            var box = At("GRP_" + label.Replace(' ', '_'), panel, TopCentre, new Vector2(x, y), new Vector2(420, 116));
            Img(box, Rounded, Ink.WithAlpha(0.5f), sliced: true);
            var name = Label("TXT_Label", box, label, 28, TextMuted, bold: true);
            name.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -8), new Vector2(-20, 40));
            var value = Label("TXT_Value", box, "0", 46, TextLight, bold: true, localized: false);
            value.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-20, 60));
            return value;
        }
        info.txtAttackDamage = Stat("DAMAGE", 0);
        info.txtAttackRate = Stat("ATTACK RATE", 1);
        info.txtAttackRange = Stat("RANGE", 2);
        info.txtMaxHealth = Stat("HEALTH", 3);

        SCR_Localization Line(string label, int row)
        {
            // Rows fall at -770 and -850. In the 940 wide panel the label covers 60 to 460 and the
            // value 460 to 880, so they meet without overlapping; widening one means narrowing the
            // other.
            float y = -770 - row * 80;
            var name = Label("TXT_" + label.Replace(' ', '_'), panel, label, 34, TextMuted, TextAnchor.MiddleLeft, bold: true);
            name.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(60, y), new Vector2(400, 70));
            var value = Label("TXT_Value", panel, "", 38, TextLight, TextAnchor.MiddleRight, bold: true);
            value.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-60, y), new Vector2(420, 70));
            // The value label is left localized because the popup keeps its SCR_Localization, not
            // its Text. Built with localized: false it could lack that component, and the "!"
            // would let a null through to the field unnoticed.
            return value.Object.GetComponent<SCR_Localization>()!;
        }
        info.txtAttackType = Line("ATTACK TYPE", 0);
        info.txtMoveType = Line("MOVE TYPE", 1);

        var ability = Label("TXT_AbilityLabel", panel, "ABILITY", 34, TextMuted, TextAnchor.MiddleLeft, bold: true);
        ability.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(60, -930), new Vector2(400, 70));
        var text = Label("TXT_Ability", panel, "", 36, TextLight, TextAnchor.UpperLeft);
        text.Wrap = true;
        text.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -975), new Vector2(-120, 220));
        info.txtAbility = text.Object.GetComponent<SCR_Localization>();

        obj.Object.SetActive(false);
        return info;
    }
}
