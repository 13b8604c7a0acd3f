using Dreadhold.Data;
namespace Dreadhold.Entities.Soldiers;

// The card-catalogue side of the soldier; the behaviour lives in the battle's part of this class.
public partial class SCR_Soldier
{
    /// <summary>
    /// Side of a soldier card's square footprint. The sniper always stands on one tile whatever
    /// its record says; spells, buildings and <see cref="CardType.NONE"/> give 1 (their
    /// deployment reads their own records).
    /// </summary>
    public static int GetSpawnSize(CardType card) => card switch
    {
        CardType.FLAME_THROWER => SCR_Card.jsonSoldiers.flameThrower.spawnSize,
        CardType.MELEE_BRAWLER => SCR_Card.jsonSoldiers.meleeBrawler.spawnSize,
        CardType.SIEGE_TANK => SCR_Card.jsonSoldiers.siegeTank.spawnSize,
        CardType.SWAT => SCR_Card.jsonSoldiers.swat.spawnSize,
        CardType.TESLA_COIL => SCR_Card.jsonSoldiers.teslaCoil.spawnSize,
        _ => 1,
    };
}
