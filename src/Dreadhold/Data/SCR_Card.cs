using Dreadhold.Platform;

namespace Dreadhold.Data;

/// <summary>
/// The card catalogue: the three statistics files of the cards, read once per run, and what each
/// card costs, how long it cools down and what kind it is.
/// </summary>
public static class SCR_Card
{
    public const string SOLDIERS = "Soldiers";
    public const string BUILDINGS = "Buildings";
    public const string SPELLS = "Spells";

    // Null until Load has completed.
    public static SCR_JsonSoldiers jsonSoldiers = null!;
    public static SCR_JsonBuildings jsonBuildings = null!;
    public static SCR_JsonSpells jsonSpells = null!;

    public static bool loaded;

    static SCR_Card() => StaticResets.Register(typeof(SCR_Card).FullName!, Reset);

    /// <summary>Reads "Soldiers", "Buildings" and "Spells" once; a failure keeps none of them.</summary>
    public static void Load() => Load(Engine.Current.Resources);

    internal static void Load(ResourceLoader resources)
    {
        if (loaded) return;
        var soldiers = Json.Load<SCR_JsonSoldiers>(resources, SOLDIERS);
        var buildings = Json.Load<SCR_JsonBuildings>(resources, BUILDINGS);
        var spells = Json.Load<SCR_JsonSpells>(resources, SPELLS);
        jsonSoldiers = soldiers;
        jsonBuildings = buildings;
        jsonSpells = spells;
        loaded = true;
    }

    /// <summary>Mana cost of the card; 0 for <see cref="CardType.NONE"/>.</summary>
    public static int GetSpawnCost(CardType card) => card switch
    {
        CardType.DRONE_FACTORY => jsonBuildings.droneFactory.spawnCost,
        CardType.FLAME_THROWER => jsonSoldiers.flameThrower.spawnCost,
        CardType.INFERNO_TOWER => jsonBuildings.infernoTower.spawnCost,
        CardType.LIGHTNING_STRIKES => jsonSpells.lightningStrikes.spawnCost,
        CardType.MEAT => jsonSpells.meat.spawnCost,
        CardType.MELEE_BRAWLER => jsonSoldiers.meleeBrawler.spawnCost,
        CardType.MOLOTOV_COCKTAIL => jsonSpells.molotovCocktail.spawnCost,
        CardType.SIEGE_TANK => jsonSoldiers.siegeTank.spawnCost,
        CardType.SNIPER => jsonSoldiers.sniper.spawnCost,
        CardType.SWAT => jsonSoldiers.swat.spawnCost,
        CardType.TESLA_COIL => jsonSoldiers.teslaCoil.spawnCost,
        _ => 0,
    };

    /// <summary>Seconds before the card can be played again; 0 for <see cref="CardType.NONE"/>.</summary>
    public static float GetSpawnCoolDown(CardType card) => card switch
    {
        CardType.DRONE_FACTORY => jsonBuildings.droneFactory.spawnCoolDown,
        CardType.FLAME_THROWER => jsonSoldiers.flameThrower.spawnCoolDown,
        CardType.INFERNO_TOWER => jsonBuildings.infernoTower.spawnCoolDown,
        CardType.LIGHTNING_STRIKES => jsonSpells.lightningStrikes.spawnCoolDown,
        CardType.MEAT => jsonSpells.meat.spawnCoolDown,
        CardType.MELEE_BRAWLER => jsonSoldiers.meleeBrawler.spawnCoolDown,
        CardType.MOLOTOV_COCKTAIL => jsonSpells.molotovCocktail.spawnCoolDown,
        CardType.SIEGE_TANK => jsonSoldiers.siegeTank.spawnCoolDown,
        CardType.SNIPER => jsonSoldiers.sniper.spawnCoolDown,
        CardType.SWAT => jsonSoldiers.swat.spawnCoolDown,
        CardType.TESLA_COIL => jsonSoldiers.teslaCoil.spawnCoolDown,
        _ => 0f,
    };

    /// <summary>
    /// How the battle deploys the card. The kind is fixed by the card, not read from a file;
    /// the collection's filters use the matching <c>category</c> text of "Cards".
    /// </summary>
    public static CardCategory GetCardCategory(CardType card) => card switch
    {
        CardType.LIGHTNING_STRIKES or CardType.MEAT or CardType.MOLOTOV_COCKTAIL => CardCategory.SPELL,
        CardType.DRONE_FACTORY or CardType.INFERNO_TOWER => CardCategory.BUILDING,
        _ => CardCategory.SOLDIER,
    };

    private static void Reset()
    {
        jsonSoldiers = null!;
        jsonBuildings = null!;
        jsonSpells = null!;
        loaded = false;
    }
}
