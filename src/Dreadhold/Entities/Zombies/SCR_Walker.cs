/*
 * Sets the walker's kind, record and attack sound before the common start, which builds on the
 * loaded values.
 */
using Dreadhold.Data;
namespace Dreadhold.Entities.Zombies;

/// <summary>The plain zombie: slow, steady, many.</summary>
public class SCR_Walker : SCR_Zombie
{
    protected override void OnBegin()
    {
        type = ZombieType.WALKER;
        LoadParameters(SCR_JsonManager.jsonZombies.walker);
        sndAttack = SoundType.ZOMBIE_MEDIUM_ATTACK;
        base.OnBegin();
    }
}
