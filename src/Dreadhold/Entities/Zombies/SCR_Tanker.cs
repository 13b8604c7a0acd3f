using Dreadhold.Data;
namespace Dreadhold.Entities.Zombies;

/// <summary>The heavy one; only its record and its look differ from the walker.</summary>
public class SCR_Tanker : SCR_Zombie
{
    protected override void OnBegin()
    {
        type = ZombieType.TANKER;
        LoadParameters(SCR_JsonManager.jsonZombies.tanker);
        sndAttack = SoundType.ZOMBIE_HEAVY_ATTACK;
        base.OnBegin();
    }
}
