using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Content.Hand;
using Dreadhold.Tutorial;

namespace Dreadhold.Content.Battle;

/// <summary>
/// The battle tutorial's set-up: a full-screen canvas above the hand holding the pointers and
/// highlights (none of them takes taps, so drags pass through), the world targets of the drag
/// steps, the meat target's ground square, and the dark plane over the map.
/// </summary>
public static class TutorialCanvas
{
    public const int SORT_ORDER = 40;
    public const float HAND_SIZE = 150;
    /// <summary>Above the map's standing objects and below anything lifted towards the camera.</summary>
    public const float DARKEN_HEIGHT = 3.2f;
    public const int DARKEN_QUEUE = 3100;

    public static readonly Vector3 BrawlerTarget = new(1.5f, 0, -11.5f);
    public static readonly Vector3 FlameThrowerTarget = new(-1.5f, 0, -11.5f);
    public static readonly Vector3 MeatTarget = new(-4.5f, 0, 1.5f);
    public static readonly Vector3 WoodBoxTarget = new(-4f, 0, 9f);

    private static readonly Color Skin = Color.FromHex("#ffe0bd");
    private static readonly Color SkinEdge = Color.FromHex("#3a2a1e");

    /// <summary>A hand pointing up; its fingertip sits at the top centre of the sprite.</summary>
    public static readonly Sprite HandSprite = new("SPR_TutorialHand", 128, 128, p =>
    {
        // Outline first, then the skin a little inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? 0 : 5;
            var c = pass == 0 ? SkinEdge : Skin;
            p.RoundedRect(new Rect(46 + g, 52 + g, 28 - 2 * g, 76 - 2 * g), 14 - g, c);   // finger
            p.RoundedRect(new Rect(28 + g, 4 + g, 74 - 2 * g, 66 - 2 * g), 22 - g, c);    // palm and fist
            p.RoundedRect(new Rect(12 + g, 26 + g, 34 - 2 * g, 22 - 2 * g), 11 - g, c);   // thumb
        }
        p.Line(new Vector2(74, 40), new Vector2(96, 40), 3, SkinEdge.WithAlpha(0.5f));
        p.Line(new Vector2(74, 24), new Vector2(96, 24), 3, SkinEdge.WithAlpha(0.5f));
    });

    /// <summary>A gold arrow pointing down; its tip at the bottom centre.</summary>
    public static readonly Sprite ArrowSprite = new("SPR_TutorialArrow", 96, 128, p =>
    {
        p.Polygon(new[] { new Vector2(4, 60), new Vector2(92, 60), new Vector2(48, 0) }, SkinEdge);
        p.Rect(28, 56, 40, 72, SkinEdge);
        p.Polygon(new[] { new Vector2(14, 66), new Vector2(82, 66), new Vector2(48, 12) }, Gold);
        p.Rect(34, 62, 28, 60, Gold);
    });

    public static readonly Sprite RingSprite = new("SPR_TutorialRing", 128, 128, p =>
    {
        p.Ring(new Vector2(64, 64), 52, 63, SkinEdge);
        p.Ring(new Vector2(64, 64), 55, 61, Gold);
    });

    public static SCR_GameplayTutorial Build()
    {
        var canvas = UiKit.Canvas("GameplayTutorial", SORT_ORDER);
        canvas.TakesTaps = false;
        var root = canvas.RectTransform;
        var lowerLeft = Vector2.Zero;

        var tutorial = root.Object.AddComponent<SCR_GameplayTutorial>();

        // Drag hand: the fingertip is the anchored point.
        var hand = Box("IMG_Hand", root, lowerLeft, lowerLeft, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HAND_SIZE, HAND_SIZE));
        Img(hand, HandSprite, Color.White);
        tutorial.hand = hand.Object;

        tutorial.destroyGate = Pointer(root, "GRP_DestroyGate", "Destroy the zombie gate!", ring: 220).Object;
        tutorial.barrelHand = BarrelHand(root).Object;
        tutorial.woodBoxHighlight = Pointer(root, "GRP_WoodBox", "Flames burn wooden walls!", ring: 330).Object;
        tutorial.spawnPointHighlight = Pointer(root, "GRP_SpawnPoint", "Destroy the zombie spawn point!", ring: 200).Object;

        // Around the top panel's timer: the zone grows as the battle goes on.
        var timer = Box("IMG_TimerHighlight", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -78), new Vector2(290, 132));
        Img(timer, UiKit.Highlight, Color.White, sliced: true);
        tutorial.timerBackgroundHighlight = timer.Object;
        tutorial.deploymentZoneHighlightFirst = ZoneNote(root, "GRP_ZoneFirst", "Your deployment zone grows over time!").Object;
        tutorial.deploymentZoneHighlightSecond = ZoneNote(root, "GRP_ZoneSecond", "More room to deploy!").Object;

        var lure = Caption(root, "TXT_Lure", "Drop meat to lure the zombies!", TextLight, 52);
        lure.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -470), new Vector2(960, 90));
        tutorial.txtLure = lure.Object;
        tutorial.txtFullMana = ZoneNote(root, "GRP_FullMana", "Your mana is full! Drop another soldier.").Object;

        // Only ever hidden by the battle steps.
        tutorial.protectBarrier = new SceneObject("GRP_ProtectBarrier", root.Transform);
        tutorial.manaBarHighlight = new SceneObject("IMG_ManaBarHighlight", root.Transform);

        tutorial.dragCardTargetMeleeBrawler = Target("TGT_MeleeBrawler", BrawlerTarget);
        tutorial.dragCardTargetFlameThrower = Target("TGT_FlameThrower", FlameThrowerTarget);
        tutorial.dragCardTargetMeat = Target("TGT_Meat", MeatTarget);
        tutorial.woodBoxHighlightTarget = Target("TGT_WoodBox", WoodBoxTarget);
        tutorial.spawnPointHighlightTarget = Target("TGT_SpawnPoint", WoodBoxTarget);
        tutorial.meatTargetHighlight = MeatSquare();
        tutorial.darkenQuad = DarkenQuad();
        return tutorial;
    }

    /// <summary>
    /// A ring around the subject with a bobbing arrow under it pointing up, and a caption below;
    /// anchored at the subject. The subjects stand in the map's far half, under the top panel.
    /// </summary>
    private static RectTransform Pointer(RectTransform root, string name, string caption, float ring)
    {
        var group = Box(name, root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ring, ring));
        Img(At("IMG_Ring", group, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ring, ring)), RingSprite, Color.White);
        var arrow = At("IMG_Arrow", group, new Vector2(0.5f, 0f), new Vector2(0, -64), new Vector2(72, 96));
        arrow.Rotation = 180;
        Img(arrow, ArrowSprite, Color.White);
        var bob = arrow.Object.AddComponent<SCR_HandUpDownAnimation>();
        bob.yTo = -30;
        Caption(group, "TXT_Caption", caption, TextLight).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 70));
        return group;
    }

    /// <summary>A hand pointing up at the barrel from below, bobbing, with a caption under it.</summary>
    private static RectTransform BarrelHand(RectTransform root)
    {
        var group = Box("GRP_BarrelHand", root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HAND_SIZE, HAND_SIZE));
        var img = Box("IMG_Hand", group, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Img(img, HandSprite, Color.White);
        var bob = img.Object.AddComponent<SCR_HandUpDownAnimation>();
        bob.yFrom = -40;
        bob.yTo = 0;
        Caption(group, "TXT_Caption", "Tap the barrel!", TextLight).Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 70));
        return group;
    }

    /// <summary>A caption above the hand panel, where the zone's new rows appear.</summary>
    private static RectTransform ZoneNote(RectTransform root, string name, string caption)
    {
        return Caption(root, name, caption, Gold).Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, HandCanvas.PANEL_HEIGHT + 70), new Vector2(960, 80));
    }

    /// <summary>A dark rounded plate with a bold label on it.</summary>
    private static RectTransform Caption(RectTransform parent, string name, string caption, Color color, int size = 44)
    {
        var back = RectTransform.Create(name, parent);
        Img(back, Rounded, Ink.WithAlpha(0.85f), sliced: true);
        Fill(Label("TXT_Label", back, caption, size, color, bold: true), 16);
        return back;
    }

    private static SceneObject Target(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>The square where meat may land, drawn just above the ground.</summary>
    private static SceneObject MeatSquare()
    {
        var o = new SceneObject("MeatTargetHighlight");
        o.Transform.Position = MeatTarget + new Vector3(0, 0.03f, 0);
        o.Transform.LocalScale = new Vector3(2 * SCR_GameplayTutorial.MEAT_MARGIN, 1, 2 * SCR_GameplayTutorial.MEAT_MARGIN);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Plane;
        r.SharedMaterial = new Material(new Color(1f, 0.82f, 0.25f, 0.55f), "MeatTarget")
        {
            RenderMode = RenderMode.Transparent,
            DepthWrite = false,
            Queue = DARKEN_QUEUE + 1, // drawn after the dark plane once lifted over it
        };
        return o;
    }

    private static SceneObject DarkenQuad()
    {
        var o = new SceneObject("DarkenQuad");
        o.Transform.Position = new Vector3(0, DARKEN_HEIGHT, 0);
        o.Transform.LocalScale = new Vector3(80, 1, 80);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Plane;
        r.SharedMaterial = new Material(new Color(0, 0, 0, 0.62f), "DarkenQuad")
        {
            RenderMode = RenderMode.Transparent,
            DepthWrite = false,
            Queue = DARKEN_QUEUE,
        };
        return o;
    }
}
