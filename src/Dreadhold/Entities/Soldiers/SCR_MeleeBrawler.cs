/*
 * Fills a soldier from the brawler's card and record; damage must precede LoadParameters, which
 * derives building damage from it, and maxHealth must precede base.OnBegin, which copies it into
 * health.
 */
using Dreadhold.Data;
namespace Dreadhold.Entities.Soldiers;

/// <summary>The brawler: the soldier's ordinary melee behaviour.</summary>
public partial class SCR_MeleeBrawler : SCR_Soldier
{
    protected override void OnBegin()
    {
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.MELEE_BRAWLER);
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.MELEE_BRAWLER);
        LoadParameters(SCR_Card.jsonSoldiers.meleeBrawler);
        sndSpawn = SoundType.MELEE_BRAWLER_DEPLOYMENT;
        sndAttack = SoundType.MELEE_BRAWLER_ATTACK;
        base.OnBegin();
    }
}
