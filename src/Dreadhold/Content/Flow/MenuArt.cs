/*
 * Draws the menu's pictures in code, each as a Sprite with a name, a size and a callback that
 * paints it. Coordinates are in the sprite's own units with y growing upwards, and later shapes
 * cover earlier ones, so the order of the calls matters. Fixed pictures are static fields shared
 * by their users, while the methods construct a new Sprite on each call, with a name built from
 * their arguments. Tab hands its icon to DrawIcon, and MapGround takes its colours from
 * ChapterPalettes.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Content.Flow;

/// <summary>The main menu's painted pieces: tabs, marks, settings switches, level buttons and the chapters' maps.</summary>
public static class MenuArt
{
    /// <summary>
    /// The member names become part of the tab sprites' names, such as "SPR_TabDeckSelected", so
    /// renaming one renames its sprites too.
    /// </summary>
    public enum TabIcon { Shop, Deck, Stages, Quest, Zombies }

    private static readonly Color TabNormal = Color.FromHex("#22364a");
    private static readonly Color TabSelected = Color.FromHex("#3f8fd8");
    private static readonly Color IconNormal = Color.FromHex("#8ea6bd");

    /// <summary>A tab's face with its icon in the upper part; the selected one is lit.</summary>
    public static Sprite Tab(TabIcon icon, bool selected) =>
        new("SPR_Tab" + icon + (selected ? "Selected" : "Normal"), 108, 100, p =>
        {
            if (selected)
            {
                // The darker shape shows only as a lip along the bottom, 5 high here and 4 on the
                // normal tab, because the face on top starts that much higher.
                p.RoundedRect(new Rect(2, 0, 104, 100), 22, Color.FromHex("#2a6fb0"));
                p.RoundedRect(new Rect(2, 5, 104, 95), 22, TabSelected);
            }
            else
            {
                p.RoundedRect(new Rect(2, 0, 104, 100), 22, Color.FromHex("#172635"));
                p.RoundedRect(new Rect(2, 4, 104, 96), 22, TabNormal);
            }
            var ink = selected ? TextLight : IconNormal;
            // Must be the colour of the face just painted, since the icons use it for their gaps
            // and holes.
            var back = selected ? TabSelected : TabNormal;
            DrawIcon(p, icon, new Vector2(54, 62), ink, back);
        });

    private static void DrawIcon(IPainter2D p, TabIcon icon, Vector2 c, Color ink, Color back)
    {
        // Offsets are relative to the centre c. Gaps are painted over in the back colour, not cut
        // out. There is no default case, so a new TabIcon would give a tab with a face but no
        // icon.
        switch (icon)
        {
            case TabIcon.Shop:
                // The body below covers the lower half of the ring, leaving the upper half as a
                // bag's handle.
                p.Ring(new Vector2(c.X, c.Y + 10), 9, 14, ink);
                p.RoundedRect(new Rect(c.X - 20, c.Y - 22, 40, 32), 6, ink);
                break;
            case TabIcon.Deck:
                p.RoundedRect(new Rect(c.X - 22, c.Y - 20, 28, 38), 5, ink);
                // A back-coloured card 3 larger on each side outlines the front card, so the two
                // do not merge into one blot.
                p.RoundedRect(new Rect(c.X - 8, c.Y - 14, 30, 40), 5, back);
                p.RoundedRect(new Rect(c.X - 5, c.Y - 11, 24, 34), 4, ink);
                break;
            case TabIcon.Stages:
                p.Line(new Vector2(c.X - 14, c.Y - 24), new Vector2(c.X - 14, c.Y + 24), 6, ink);
                Span<Vector2> flag = [new(c.X - 12, c.Y + 24), new(c.X + 22, c.Y + 12), new(c.X - 12, c.Y)];
                p.Polygon(flag, ink);
                break;
            case TabIcon.Quest:
                p.RoundedRect(new Rect(c.X - 19, c.Y - 24, 38, 48), 6, ink);
                for (int i = 0; i < 3; i++) p.Line(new Vector2(c.X - 11, c.Y + 12 - i * 12), new Vector2(c.X + 11, c.Y + 12 - i * 12), 5, back);
                break;
            case TabIcon.Zombies:
                p.Circle(new Vector2(c.X, c.Y + 5), 20, ink);
                p.RoundedRect(new Rect(c.X - 12, c.Y - 22, 24, 16), 4, ink);
                p.Circle(new Vector2(c.X - 8, c.Y + 5), 6, back);
                p.Circle(new Vector2(c.X + 8, c.Y + 5), 6, back);
                p.Line(new Vector2(c.X - 4, c.Y - 20), new Vector2(c.X - 4, c.Y - 10), 3, back);
                p.Line(new Vector2(c.X + 4, c.Y - 20), new Vector2(c.X + 4, c.Y - 10), 3, back);
                break;
        }
    }

    /// <summary>An arrow pointing left or right, for paging.</summary>
    public static Sprite Arrow(bool right) => new(right ? "SPR_ArrowRight" : "SPR_ArrowLeft", 64, 64, p =>
    {
        // Mirrors the triangle about x 32: the right arrow has its tip at 48 and its flat side at
        // 22, the left one at 16 and 42.
        float s = right ? 1 : -1;
        Span<Vector2> tip = [new(32 + 16 * s, 32), new(32 - 10 * s, 54), new(32 - 10 * s, 10)];
        p.Polygon(tip, TextLight);
    });

    /// <summary>A red disc with a white "!".</summary>
    public static readonly Sprite Exclamation = new("SPR_Exclamation", 64, 64, p =>
    {
        p.Circle(new Vector2(32, 32), 31, Color.FromHex("#8f1d1d"));
        // Smaller and 1 higher than the dark disc, so the rim is 3 thick at the top and 5 at the
        // bottom.
        p.Circle(new Vector2(32, 33), 27, Red);
        p.RoundedRect(new Rect(27, 25, 10, 27), 5, Color.White);
        p.Circle(new Vector2(32, 16), 5.5f, Color.White);
    });

    /// <summary>A gear.</summary>
    public static readonly Sprite Gear = new("SPR_IconGear", 64, 64, p =>
    {
        var c = new Vector2(32, 32);
        // Eight teeth, 45 degrees apart. They start at 14, inside the disc of radius 20 painted
        // next, so no gap shows at their roots.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + d * 14, c + d * 27, 10, TextLight);
        }
        p.Circle(c, 20, TextLight);
        // The hole is filled with the panel's colour, not transparent, so it looks like a hole
        // only on a background of that colour.
        p.Circle(c, 9, PanelFill);
    });

    /// <summary>A clock face: the energy's countdown reads "next point in".</summary>
    public static readonly Sprite Clock = new("SPR_IconClock", 64, 64, p =>
    {
        var c = new Vector2(32, 32);
        p.Circle(c, 29, TextMuted);
        p.Circle(c, 23, PanelFill);
        // The hands point straight up and just past three o'clock; the hub comes last to cover the
        // joint.
        p.Line(c, new Vector2(32, 49), 5, TextLight);
        p.Line(c, new Vector2(44, 30), 5, TextLight);
        p.Circle(c, 4, TextLight);
    });

    /// <summary>A switch that is on (green, tick) or off (grey, cross).</summary>
    public static Sprite Switch(bool on) => new(on ? "SPR_SettingEnabled" : "SPR_SettingDisabled", 128, 64, p =>
    {
        var track = on ? Green : Color.FromHex("#5b6b7b");
        p.RoundedRect(new Rect(0, 0, 128, 64), 32, Ink);
        p.RoundedRect(new Rect(4, 4, 120, 56), 28, track);
        // The knob sits at 96 when on and 32 when off, mirrored about the middle of the 128 wide
        // track. The tick and cross use fixed coordinates around these centres, so they have to
        // move along with it.
        var knob = new Vector2(on ? 96 : 32, 32);
        p.Circle(knob, 24, Color.White);
        if (on)
        {
            p.Line(new Vector2(84, 32), new Vector2(93, 22), 5, track);
            p.Line(new Vector2(93, 22), new Vector2(108, 42), 5, track);
        }
        else
        {
            p.Line(new Vector2(22, 22), new Vector2(42, 42), 5, track);
            p.Line(new Vector2(22, 42), new Vector2(42, 22), 5, track);
        }
    });

    /// <summary>A language button's face: lit when it is the language in use.</summary>
    public static Sprite Choice(string name, bool selected) => new("SPR_" + name + (selected ? "Selected" : "Unselected"), 96, 64, p =>
    {
        // The dark label must read on both: gold when chosen, a light slate when not.
        p.RoundedRect(new Rect(0, 0, 96, 64), 20, selected ? Color.FromHex("#c98a12") : Color.FromHex("#5d7187"));
        // Starts 6 higher than the darker shape, which stays visible as a lip below. The border of
        // 24 is wider than the corner radius of 20, so stretching the button sideways leaves the
        // curves alone.
        p.RoundedRect(new Rect(0, 6, 96, 58), 20, selected ? Gold : Color.FromHex("#91a5ba"));
    }, SpriteBorder.All(24));

    /// <summary>A level's round button: by kind (normal or endless) and by whether it can be played.</summary>
    public static Sprite LevelButton(bool endless, bool enabled)
    {
        // Both flags go into the name, so the four variants stay distinct even though a disabled
        // endless button has the same greys as a disabled normal one.
        string name = "SPR_Level" + (endless ? "Endless" : "") + (enabled ? "" : "Disabled");
        var rim = enabled ? (endless ? Color.FromHex("#4a1f7a") : Color.FromHex("#123a5e")) : Color.FromHex("#3c4148");
        var face = enabled ? (endless ? Color.FromHex("#9b59d9") : Color.FromHex("#3f8fd8")) : Color.FromHex("#7b838c");
        var shine = enabled ? (endless ? Color.FromHex("#c08cf0") : Color.FromHex("#77b6ef")) : Color.FromHex("#98a0a8");
        return new Sprite(name, 128, 128, p =>
        {
            p.Circle(new Vector2(64, 60), 62, new Color(0, 0, 0, 0.35f));
            // Rim and face have different centres: the rim shows 4 above the face and 12 below it,
            // which makes the button look raised.
            p.Circle(new Vector2(64, 66), 60, rim);
            p.Circle(new Vector2(64, 70), 52, face);
            p.Ring(new Vector2(64, 70), 40, 46, shine);
        });
    }

    /// <summary>A path segment: a rounded strip, filled by its material.</summary>
    public static readonly Sprite Segment = new("SPR_PathSegment", 64, 24, p =>
        p.RoundedRect(new Rect(0, 0, 64, 24), 12, Color.White), SpriteBorder.All(11));

    /// <summary>A chapter's ground: its palette's two greens (or browns, or snows) in soft bands, with flecks.</summary>
    public static Sprite MapGround(int chapter)
    {
        var pal = ChapterPalettes.Of(chapter);
        var light = Color.FromHex(pal.groundLight);
        var dark = Color.FromHex(pal.groundDark);
        var prop = Color.FromHex(pal.prop);
        return new Sprite("SPR_MapGround" + chapter, 108, 205, p =>
        {
            p.Rect(0, 0, 108, 205, dark);
            for (int i = 0; i < 9; i++)
            {
                // Odd bands are pushed up by 6, giving 0, 30, 48, 78 and so on, so the dark gaps
                // between them alternate between 16 and 4. The x start cycles through -20, -6 and
                // 8, which leaves a bare end at the right or the left.
                float y = i * 24 + (i % 2) * 6;
                p.RoundedRect(new Rect(-20 + (i % 3) * 14, y, 110, 14), 7, light);
            }
            var fleck = new Color(prop.R, prop.G, prop.B, 0.35f);
            // Flecks scattered by a fixed hash, so every run paints the same map.
            for (int i = 0; i < 40; i++)
            {
                // The product is computed as a long and the cast keeps its low 32 bits. Different
                // bits then give x, y and a radius from 1.2 to 2.5. For chapter 1 and i 0, h is
                // 40503: x is 3, y is 158 and the radius 1.2.
                uint h = (uint)(i * 2654435761u + (uint)chapter * 40503u);
                p.Circle(new Vector2(h % 108, (h >> 8) % 205), 1.2f + (h >> 16) % 14 / 10f, fleck);
            }
        });
    }

    /// <summary>A chapter's prop: trees in the meadow, haystacks on the farmland, snowy houses in the town.</summary>
    public static Sprite MapProp(int chapter) => chapter switch
    {
        1 => new Sprite("SPR_MapPropFarm", 96, 96, p =>
        {
            p.Circle(new Vector2(48, 20), 30, new Color(0, 0, 0, 0.18f));
            p.Polygon([new Vector2(10, 24), new Vector2(86, 24), new Vector2(48, 84)], Color.FromHex("#e8c15a"));
            p.Polygon([new Vector2(22, 24), new Vector2(74, 24), new Vector2(48, 64)], Color.FromHex("#d4a844"));
            // At this height the stack is about 56 wide, so the cord from 20 to 76 just spans it;
            // moving it up would leave its ends in the air.
            p.Line(new Vector2(20, 40), new Vector2(76, 40), 3, Color.FromHex("#9c7a2a"));
        }),
        2 => new Sprite("SPR_MapPropTown", 96, 96, p =>
        {
            p.Circle(new Vector2(48, 16), 32, new Color(0, 0, 0, 0.2f));
            p.Rect(20, 14, 56, 40, Color.FromHex("#7a5c4a"));
            // The roof starts at 52, 2 below the top of the wall, so no seam shows between them.
            p.Polygon([new Vector2(12, 52), new Vector2(84, 52), new Vector2(48, 84)], Color.FromHex("#f6f2e8"));
            p.Rect(42, 14, 12, 20, Color.FromHex("#3b2a20"));
            p.Rect(26, 34, 12, 10, Color.FromHex("#ffd86b"));
            p.Rect(58, 34, 12, 10, Color.FromHex("#ffd86b"));
        }),
        _ => new Sprite("SPR_MapPropMeadow", 96, 96, p =>
        {
            p.Circle(new Vector2(48, 14), 28, new Color(0, 0, 0, 0.18f));
            p.Rect(43, 10, 10, 26, Color.FromHex("#6b4a2b"));
            // The crown reaches down to 22 and hides the top of the trunk, which ends at 36. This
            // tree also serves each chapter number other than 1 and 2.
            p.Circle(new Vector2(48, 52), 30, Color.FromHex("#3f7a2c"));
            p.Circle(new Vector2(38, 60), 18, Color.FromHex("#559a3a"));
            p.Circle(new Vector2(58, 64), 14, Color.FromHex("#62aa44"));
        }),
    };

    /// <summary>A band across the map, even along its length so it stretches: a stream, a farm track or a snowy road.</summary>
    public static Sprite MapLine(int chapter) => chapter switch
    {
        1 => new Sprite("SPR_MapLineTrack", 16, 32, p =>
        {
            // Each strip leaves the top and bottom of its 32 units unpainted, so the ground shows
            // there. The ruts at 8 and 20 lie evenly about the middle line at 16.
            p.Rect(0, 4, 16, 24, Color.FromHex("#a8733d"));
            p.Rect(0, 8, 16, 4, Color.FromHex("#8a5a2e"));
            p.Rect(0, 20, 16, 4, Color.FromHex("#8a5a2e"));
        }),
        2 => new Sprite("SPR_MapLineRoad", 16, 32, p =>
        {
            p.Rect(0, 4, 16, 24, Color.FromHex("#9aa9bc"));
            p.Rect(0, 14, 16, 4, Color.FromHex("#eef3f8"));
        }),
        _ => new Sprite("SPR_MapLineStream", 16, 32, p =>
        {
            // Chapters fall to this case just as they do in MapProp, so the stream goes with the
            // trees. A new chapter needs a case in both methods.
            p.Rect(0, 6, 16, 20, Color.FromHex("#4fa3d9"));
            p.Rect(0, 14, 16, 3, Color.FromHex("#a8dcf7"));
        }),
    };
}
