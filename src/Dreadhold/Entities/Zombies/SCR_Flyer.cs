/*
 * Sets up the flyer from its record and, after the common tick, keeps sending its agent after the
 * soldier under attack.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Entities.Zombies;

/// <summary>Flies over everything and follows the soldier it attacks.</summary>
public class SCR_Flyer : SCR_Zombie
{
    protected override void OnBegin()
    {
        type = ZombieType.FLYER;
        LoadParameters(SCR_JsonManager.jsonZombies.flyer);
        sndAttack = SoundType.ZOMBIE_MEDIUM_ATTACK;
        base.OnBegin();
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (!SCR_Gameplay.IsPlaying || state != ZombieState.ATTACK_SOLDIER || !attackTarget.Exists()) return;
        var p = attackTarget!.Transform.Position;
        var destination = new Vector3(p.X, 0, p.Z);
        // StartAttack cleared the agent's path, so the chase needs new destinations, but one is
        // sent only when the soldier is far enough from the last remembered place.
        if (Vector3.DistanceSquared(destination, lastDestination) < CHANGE_DESTINATION_DISTANCE_SQR) return;
        if (agent != null && agent.IsActiveAndEnabled) agent.SetDestination(destination);
        lastDestination = destination;
    }
}
