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
            string back = BackOf(card);
            sprites[3 * c] = new Sprite("Card_" + name, CARD_WIDTH, CARD_HEIGHT,
                new ModelPainter(() => CardModel(card, 1f)) { Background = Color.FromHex(back) });
            sprites[3 * c + 1] = new Sprite("Card_" + name + "_CoolDown", CARD_WIDTH, CARD_HEIGHT,
                new ModelPainter(() => CardModel(card, 0.55f)) { Background = Color.FromHex(back) * 0.5f });
            sprites[3 * c + 2] = new Sprite("Card_" + name + "_Grey", CARD_WIDTH, CARD_HEIGHT,
                new ModelPainter(() => CardModel(card, 0f)) { Background = Color.FromHex("#6c757d") });
        }
        return sprites;
    }

    public static Sprite CoinSprite() => new("Card_Coins", CARD_WIDTH, CARD_HEIGHT, p =>
    {
        p.RoundedRect(0, 0, CARD_WIDTH, CARD_HEIGHT, 16, Color.FromHex("#ffb703"));
        p.Circle(CARD_WIDTH / 2f, CARD_HEIGHT / 2f, 52, Color.FromHex("#fb8500"));
        p.Circle(CARD_WIDTH / 2f, CARD_HEIGHT / 2f, 40, Color.FromHex("#ffd60a"));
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

    private static string BackOf(CardType card) => SCR_Card.GetCardCategory(card) switch
    {
        CardCategory.SPELL => "#7b2cbf",
        CardCategory.BUILDING => "#bc6c25",
        _ => "#277da1",
    };

    /// <summary>The card's model; <paramref name="saturation"/> 0 greys it out.</summary>
    public static SceneObject CardModel(CardType card, float saturation)
    {
        var root = new SceneObject("Card_" + EnumNames.Name(card));
        string Tint(string hex)
        {
            var col = Color.FromHex(hex);
            float g = (col.R + col.G + col.B) / 3f;
            var grey = new Color(g, g, g);
            var mixed = Color.Lerp(grey, col, saturation);
            return mixed.ToHex();
        }
        var t = root.Transform;
        switch (card)
        {
            case CardType.DRONE_FACTORY:
                Part(t, "Hall", PrimitiveKind.Box, new(0, 0.5f, 0), new(1.4f, 1f, 1.2f), Tint("#6c757d"));
                Part(t, "Pad", PrimitiveKind.Cylinder, new(0, 1.05f, 0), new(0.9f, 0.1f, 0.9f), Tint("#ffd166"));
                Part(t, "Drone", PrimitiveKind.Sphere, new(0, 1.4f, 0), new(0.4f, 0.2f, 0.4f), Tint("#adb5bd"));
                break;
            case CardType.INFERNO_TOWER:
                Part(t, "Tower", PrimitiveKind.Cylinder, new(0, 0.6f, 0), new(0.8f, 1.2f, 0.8f), Tint("#6a040f"));
                Part(t, "Flame", PrimitiveKind.Cone, new(0, 1.45f, 0), new(0.6f, 0.7f, 0.6f), Tint("#f48c06"));
                break;
            case CardType.LIGHTNING_STRIKES:
                Part(t, "Cloud", PrimitiveKind.Sphere, new(0, 1.3f, 0), new(1.4f, 0.5f, 0.8f), Tint("#5c677d"));
                Part(t, "Bolt", PrimitiveKind.Box, new(0, 0.6f, 0), new(0.12f, 1.2f, 0.12f), Tint("#ffee32"), euler: new Vector3(0, 0, 20));
                break;
            case CardType.MEAT:
                Part(t, "Meat", PrimitiveKind.Sphere, new(0, 0.4f, 0), new(0.9f, 0.6f, 0.7f), Tint("#c1121f"));
                Part(t, "Bone", PrimitiveKind.Capsule, new(0.55f, 0.4f, 0), new(0.15f, 0.5f, 0.15f), Tint("#f1faee"), euler: new Vector3(0, 0, 90));
                break;
            case CardType.MOLOTOV_COCKTAIL:
                Part(t, "Bottle", PrimitiveKind.Cylinder, new(0, 0.45f, 0), new(0.45f, 0.9f, 0.45f), Tint("#2d6a4f"));
                Part(t, "Rag", PrimitiveKind.Cone, new(0, 1.05f, 0), new(0.25f, 0.4f, 0.25f), Tint("#f77f00"));
                break;
            default:
                SoldierFigure(t, card, Tint);
                break;
        }
        return root;
    }

    private static void SoldierFigure(Transform t, CardType card, Func<string, string> tint)
    {
        string suit = card switch
        {
            CardType.MELEE_BRAWLER => "#e76f51",
            CardType.SWAT => "#264653",
            CardType.SIEGE_TANK => "#606c38",
            CardType.SNIPER => "#7f5539",
            CardType.FLAME_THROWER => "#f4a261",
            _ => "#4361ee",
        };
        Part(t, "Body", PrimitiveKind.Capsule, new(0, 0.45f, 0), new(0.45f, 0.6f, 0.4f), tint(suit));
        Part(t, "Head", PrimitiveKind.Sphere, new(0, 0.95f, 0), new(0.3f, 0.3f, 0.3f), tint("#f1c27d"));
        Part(t, "Helmet", PrimitiveKind.Sphere, new(0, 1.04f, 0), new(0.34f, 0.18f, 0.34f), tint("#1d3557"));
        Part(t, "Weapon", PrimitiveKind.Box, new(0.2f, 0.55f, 0.3f), new(0.08f, 0.08f, card == CardType.SNIPER ? 0.9f : 0.5f), tint("#212529"));
        if (card == CardType.TESLA_COIL)
            Part(t, "Coil", PrimitiveKind.Ring, new(0, 1.3f, 0), new(0.5f, 1, 0.5f), tint("#4cc9f0"));
    }
}
