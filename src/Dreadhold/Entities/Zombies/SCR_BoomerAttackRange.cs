using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Entities.Zombies;

/// <summary>The boomer's detector: any target worth a blast in reach lights the fuse, walls or not.</summary>
public class SCR_BoomerAttackRange : Component
{
    /// <summary>The boomer; its template wires it.</summary>
    public SCR_Boomer? boomer;

    protected override void OnBodyStay(Collider other)
    {
        var b = boomer;
        if (b == null || !b.Exists() || b.state != ZombieState.MOVE) return;
        var body = other.Object;
        switch (body.Tag)
        {
            case Tags.MEAT:
            case Tags.BUILDING:
            case Tags.ATTACK_ZONE_BARRIER:
                b.Activate();
                break;
            case Tags.SOLDIER:
                var soldier = body.GetComponent<SCR_Soldier>();
                if (soldier != null && soldier.state != SoldierState.IDLE && soldier.state != SoldierState.DIE) b.Activate();
                break;
        }
    }
}
