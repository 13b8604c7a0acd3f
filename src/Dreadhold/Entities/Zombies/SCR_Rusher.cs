using Dreadhold.Data;
namespace Dreadhold.Entities.Zombies;

/// <summary>The fast one; only its record and its look differ from the walker.</summary>
public class SCR_Rusher : SCR_Zombie
{
    protected override void OnBegin()
    {
        type = ZombieType.RUSHER;
        LoadParameters(SCR_JsonManager.jsonZombies.rusher);
        sndAttack = SoundType.ZOMBIE_MEDIUM_ATTACK;
        base.OnBegin();
    }
}
