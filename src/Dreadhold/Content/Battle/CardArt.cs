using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Content.Zombies;
using Dreadhold.Data;

namespace Dreadhold.Content.Battle;

/// <summary>Card pictures and zombie portraits, photographed from small model trees.</summary>
public static class CardArt
{
    public const int CARD_WIDTH = 160, CARD_HEIGHT = 200;
    public const int PORTRAIT_SIZE = 160;
    public const int NUMBER_CARDS = 11;
    public const int NUMBER_ZOMBIE_KINDS = 10;

    /// <summary>Three per card at 3 × card + 0, 1, 2: the normal, the cooling-down and the greyed look.</summary>
    public static Sprite[] CardSprites()
    {
        var sprites = new Sprite[NUMBER_CARDS * 3];
        for (int c = 0; c < NUMBER_CARDS; c++)
        {
            var card = (CardType)c;
            string name = EnumNames.Name(card);
            sprites[3 * c] = new Sprite("Card_" + name, CARD_WIDTH, CARD_HEIGHT, Painter(card, 1f, 1f));
            sprites[3 * c + 1] = new Sprite("Card_" + name + "_CoolDown", CARD_WIDTH, CARD_HEIGHT, Painter(card, 0.7f, 0.5f));
            sprites[3 * c + 2] = new Sprite("Card_" + name + "_Grey", CARD_WIDTH, CARD_HEIGHT, Painter(card, 0f, 0.85f));
        }
        return sprites;
    }

    /// <summary>Soldier blue, spell violet, building amber: a card's kind reads from its ground.</summary>
    public static (Color top, Color bottom, Color edge) CategoryColours(CardType card) => SCR_Card.GetCardCategory(card) switch
    {
        CardCategory.SPELL => (Color.FromHex("#9d4edd"), Color.FromHex("#3c096c"), Color.FromHex("#e0aaff")),
        CardCategory.BUILDING => (Color.FromHex("#f4a261"), Color.FromHex("#7f4f24"), Color.FromHex("#ffe8c2")),
        _ => (Color.FromHex("#4ea8de"), Color.FromHex("#1b3a5c"), Color.FromHex("#caf0f8")),
    };

    /// <summary>The model photographed over a ground of its kind, inside a rounded frame.</summary>
    private static ModelPainter Painter(CardType card, float saturation, float brightness)
    {
        var (top, bottom, edge) = CategoryColours(card);
        return new ModelPainter(() => CardModel(card))
        {
            ViewDirection = ViewOf(card),
            Padding = 0.04f,
            ModelArea = new Rect(0.06f, 0.05f, 0.88f, 0.84f),
            Saturation = saturation,
            Brightness = brightness,
            Backdrop = p => Ground(p, top, bottom),
            Overlay = p => Frame(p, edge),
        };
    }

    private const float CORNER = 16, FRAME = 6;

    /// <summary>A top-to-bottom gradient inside the card's rounded outline (the corners stay clear).</summary>
    private static void Ground(IPainter2D p, Color top, Color bottom)
    {
        const float band = 2;
        float w = p.Width, h = p.Height;
        for (float y = 0; y < h; y += band)
        {
            float mid = y + band / 2;
            float d = MathF.Max(0, MathF.Max(CORNER - mid, mid - (h - CORNER)));
            float inset = d > 0 ? CORNER - MathF.Sqrt(MathF.Max(0, CORNER * CORNER - d * d)) : 0;
            p.Rect(inset, y, w - 2 * inset, band + 0.5f, Color.Lerp(bottom, top, mid / h));
        }
        // A soft light behind the figure and a shadow at its feet.
        p.Circle(new Vector2(w / 2, h * 0.58f), w * 0.42f, Color.White.WithAlpha(0.12f));
        p.Circle(new Vector2(w / 2, h * 0.58f), w * 0.27f, Color.White.WithAlpha(0.1f));
        p.RoundedRect(new Rect(w * 0.18f, h * 0.07f, w * 0.64f, h * 0.08f), h * 0.04f, new Color(0, 0, 0, 0.28f));
    }

    private static void Frame(IPainter2D p, Color edge)
    {
        float w = p.Width, h = p.Height;
        p.RoundedRectOutline(new Rect(0, 0, w, h), CORNER, FRAME, Color.FromHex("#0d1620"));
        p.RoundedRectOutline(new Rect(2, 2, w - 4, h - 4), CORNER - 2, 3, edge);
    }

    /// <summary>Where each card is photographed from, so its weapon and its own shape show.</summary>
    public static Vector3 ViewOf(CardType card) => Vector3.Normalize(card switch
    {
        // From the side: the tanks on the back and the nozzle in front.
        CardType.FLAME_THROWER => new Vector3(-1f, -0.45f, 0.35f),
        // From behind the shoulder: the coil on the back.
        CardType.TESLA_COIL => new Vector3(-0.8f, -0.5f, 0.9f),
        // From the side: the whole length of the rifle.
        CardType.SNIPER => new Vector3(-1f, -0.35f, -0.35f),
        // From above the front corner: hull, treads and cannon.
        CardType.SIEGE_TANK => new Vector3(-0.75f, -0.75f, -1f),
        CardType.DRONE_FACTORY or CardType.INFERNO_TOWER => new Vector3(-0.6f, -0.6f, -1f),
        CardType.LIGHTNING_STRIKES or CardType.MEAT or CardType.MOLOTOV_COCKTAIL => new Vector3(-0.35f, -0.45f, -1f),
        // From the front corner: the shield on the arm and the gun or club.
        _ => new Vector3(-0.55f, -0.35f, -1f),
    });

    /// <summary>The card's model: the battle's own for soldiers and buildings, a still life for spells.</summary>
    public static SceneObject CardModel(CardType card)
    {
        var template = Soldiers.SoldierTemplates.ForCard(card) ?? card switch
        {
            CardType.INFERNO_TOWER => Arsenal.ArsenalTemplates.PFB_BUILDING_INFERNO_TOWER,
            CardType.DRONE_FACTORY => Arsenal.ArsenalTemplates.PFB_BUILDING_DRONE_FACTORY,
            _ => null,
        };
        if (template != null)
        {
            var o = template.Instantiate(Vector3.Zero);
            if (card == CardType.SWAT)
            {
                // The rifle look: the other two guns rest hidden.
                Deep(o.Transform, "Compact")?.Object.SetActive(false);
                Deep(o.Transform, "Shotgun")?.Object.SetActive(false);
            }
            return o;
        }
        return SpellModel(card);
    }

    private static Transform? Deep(Transform t, string name)
    {
        if (t.Object.Name == name) return t;
        foreach (var c in t.Children)
            if (Deep(c, name) is { } found) return found;
        return null;
    }

    private static SceneObject SpellModel(CardType card)
    {
        var root = new SceneObject("Card_" + EnumNames.Name(card));
        var t = root.Transform;
        switch (card)
        {
            case CardType.LIGHTNING_STRIKES:
                Part(t, "Cloud", PrimitiveKind.Sphere, new(0, 1.55f, 0), new(1.3f, 0.5f, 0.8f), "#5c677d");
                Part(t, "CloudL", PrimitiveKind.Sphere, new(-0.5f, 1.45f, 0.05f), new(0.7f, 0.42f, 0.6f), "#6c7a91");
                Part(t, "CloudR", PrimitiveKind.Sphere, new(0.5f, 1.5f, -0.05f), new(0.8f, 0.45f, 0.6f), "#4a5468");
                // A zig-zag bolt down to a scorched spot.
                Part(t, "Bolt0", PrimitiveKind.Box, new(0.05f, 1.05f, 0), new(0.12f, 0.55f, 0.12f), "#ffee32", euler: new Vector3(0, 0, -28));
                Part(t, "Bolt1", PrimitiveKind.Box, new(0.05f, 0.62f, 0), new(0.12f, 0.5f, 0.12f), "#ffee32", euler: new Vector3(0, 0, 30));
                Part(t, "Bolt2", PrimitiveKind.Box, new(0.02f, 0.22f, 0), new(0.1f, 0.45f, 0.1f), "#fff3a0", euler: new Vector3(0, 0, -24));
                Part(t, "Spot", PrimitiveKind.Cylinder, new(0, 0.01f, 0), new(0.7f, 0.02f, 0.7f), "#ffd60a");
                break;
            case CardType.MEAT:
                Part(t, "Meat", PrimitiveKind.Sphere, new(0, 0.4f, 0), new(0.9f, 0.6f, 0.7f), "#c1121f");
                Part(t, "Fat", PrimitiveKind.Sphere, new(-0.18f, 0.55f, 0.12f), new(0.35f, 0.22f, 0.3f), "#f4a3a8");
                Part(t, "Bone", PrimitiveKind.Capsule, new(0.55f, 0.4f, 0), new(0.15f, 0.5f, 0.15f), "#f1faee", euler: new Vector3(0, 0, 90));
                Part(t, "Knob", PrimitiveKind.Sphere, new(0.85f, 0.4f, 0), new(0.22f, 0.22f, 0.22f), "#f1faee");
                break;
            case CardType.MOLOTOV_COCKTAIL:
                Part(t, "Bottle", PrimitiveKind.Cylinder, new(0, 0.4f, 0), new(0.45f, 0.8f, 0.45f), "#2d6a4f");
                Part(t, "Neck", PrimitiveKind.Cylinder, new(0, 0.95f, 0), new(0.18f, 0.35f, 0.18f), "#40916c");
                Part(t, "Rag", PrimitiveKind.Box, new(0, 1.15f, 0), new(0.2f, 0.12f, 0.2f), "#e9c46a");
                Part(t, "Flame", PrimitiveKind.Cone, new(0, 1.45f, 0), new(0.32f, 0.5f, 0.32f), "#f77f00");
                Part(t, "FlameCore", PrimitiveKind.Cone, new(0, 1.4f, 0.02f), new(0.18f, 0.3f, 0.18f), "#ffd60a");
                break;
        }
        return root;
    }
    /// <summary>The coins of a chest as a card of their own: a pile of coins on a gold ground, in the cards' frame.</summary>
    public static Sprite CoinSprite() => new("Card_Coins", CARD_WIDTH, CARD_HEIGHT, p =>
    {
        float w = p.Width, h = p.Height;
        Ground(p, Color.FromHex("#ffcf5c"), Color.FromHex("#8a5300"));
        void Coin(float x, float y, float r)
        {
            p.Circle(new Vector2(x, y - 4), r, Color.FromHex("#6b3f00"));
            p.Circle(new Vector2(x, y), r, Color.FromHex("#f08a00"));
            p.Circle(new Vector2(x, y), r * 0.76f, Color.FromHex("#ffd60a"));
            p.Circle(new Vector2(x - r * 0.3f, y + r * 0.3f), r * 0.16f, Color.White.WithAlpha(0.7f));
        }
        Coin(w * 0.32f, h * 0.34f, 30);
        Coin(w * 0.68f, h * 0.34f, 30);
        Coin(w * 0.5f, h * 0.56f, 36);
        Frame(p, Color.FromHex("#fff1c1"));
    });

    /// <summary>Indexed by <see cref="ZombieType"/>; the walker group shows a walker.</summary>
    public static Sprite[] ZombieSprites()
    {
        var sprites = new Sprite[NUMBER_ZOMBIE_KINDS];
        for (int i = 0; i < NUMBER_ZOMBIE_KINDS; i++)
        {
            var type = (ZombieType)i;
            sprites[i] = new Sprite("Zombie_" + EnumNames.Name(type), PORTRAIT_SIZE, PORTRAIT_SIZE,
                new ModelPainter(() => Zombies.ZombieTemplates.PortraitModel(type)) { Background = Color.FromHex("#2b2d42") });
        }
        return sprites;
    }
}
