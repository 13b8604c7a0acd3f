using Dreadhold.Platform;

namespace Dreadhold.Data;

// The battle's side of the catalogue; the gameplay scene builder fills every field.
public partial class SCR_Templates
{
    public Template? PFB_CANVAS_BALANCE;

    public Template? PFB_SOLDIER_MELEE_BRAWLER;
    public Template? PFB_SOLDIER_SWAT;
    public Template? PFB_SOLDIER_SIEGE_TANK;
    public Template? PFB_SOLDIER_SNIPER;
    public Template? PFB_SOLDIER_FLAME_THROWER;
    public Template? PFB_SOLDIER_TESLA_COIL;
    public Template? PFB_SOLDIER_DRONE;

    public Template? PFB_BUILDING_INFERNO_TOWER;
    public Template? PFB_BUILDING_DRONE_FACTORY;

    public Template? PFB_ZOMBIE_WALKER;
    public Template? PFB_ZOMBIE_FLYER;
    public Template? PFB_ZOMBIE_RUSHER;
    public Template? PFB_ZOMBIE_SPITTER;
    public Template? PFB_ZOMBIE_TANKER;
    public Template? PFB_ZOMBIE_BOOMER;
    public Template? PFB_ZOMBIE_SUMMONER;
    public Template? PFB_ZOMBIE_REINCARNATOR;
    public Template? PFB_ZOMBIE_REINCARNATOR_2ND;

    public Template? PFB_SPELL_MEAT;
    public Template? PFB_SPELL_MOLOTOV_COCKTAIL;
    public Template? PFB_SPELL_LIGHTNING_STRIKES;

    public Template? PFB_BIO_BARREL_EFFECT;
    public Template? PFB_BONUS_MANA;
    public Template? PFB_HIGHLIGHT;
    public Template? PFB_HIGHLIGHT_RED;

    public Template? PFB_DESTRUCTIBLE_SPAWN_POINT;
    public Template? PFB_INDESTRUCTIBLE_SPAWN_POINT;
    public Template? PFB_SPAWN_ZOMBIE;

    /// <summary>Indexed by <see cref="ObstacleType"/> value (45 entries).</summary>
    public Template?[] PFB_OBSTACLES = new Template?[45];

    /// <summary>Three per card: normal, cool-down and greyed look at 3 × card + 0, 1, 2.</summary>
    public Sprite[] CARD_SPRITES = Array.Empty<Sprite>();
    public Sprite? RESOURCE_CARD_SPRITE;

    /// <summary>Indexed by <see cref="ZombieType"/> value.</summary>
    public Sprite[] ZOMBIE_SPRITES = Array.Empty<Sprite>();

    /// <summary>The template of a soldier card, or null for a card that is not a soldier.</summary>
    public Template? SoldierTemplate(CardType card) => card switch
    {
        CardType.MELEE_BRAWLER => PFB_SOLDIER_MELEE_BRAWLER,
        CardType.SWAT => PFB_SOLDIER_SWAT,
        CardType.SIEGE_TANK => PFB_SOLDIER_SIEGE_TANK,
        CardType.SNIPER => PFB_SOLDIER_SNIPER,
        CardType.FLAME_THROWER => PFB_SOLDIER_FLAME_THROWER,
        CardType.TESLA_COIL => PFB_SOLDIER_TESLA_COIL,
        _ => null,
    };
}
