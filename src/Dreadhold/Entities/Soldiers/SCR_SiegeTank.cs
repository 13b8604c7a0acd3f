using Dreadhold.Data;
namespace Dreadhold.Entities.Soldiers;

/// <summary>The siege tank: goes for buildings and obstacles as its record's priority says.</summary>
public partial class SCR_SiegeTank : SCR_Soldier
{
    protected override void OnBegin()
    {
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.SIEGE_TANK);
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.SIEGE_TANK);
        LoadParameters(SCR_Card.jsonSoldiers.siegeTank);
        sndSpawn = SoundType.SIEGE_TANK_DEPLOYMENT;
        sndAttack = SoundType.SIEGE_TANK_ATTACK;
        base.OnBegin();
    }
}
