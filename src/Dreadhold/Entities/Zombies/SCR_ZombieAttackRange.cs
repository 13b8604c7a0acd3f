using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Entities.Zombies;

/// <summary>
/// The ranged zombie's detection sphere on its "AttackRange" child: engages what it sees when
/// nothing high stands in between.
/// </summary>
public class SCR_ZombieAttackRange : Component
{
    /// <summary>The zombie; its template wires it.</summary>
    public SCR_Zombie? zombie;

    protected override void OnBodyStay(Collider other)
    {
        var z = zombie;
        if (z == null || !z.Exists() || z.attackType != AttackType.RANGED) return;
        var body = other.Object;
        if (body == z.attackTarget || z.state != ZombieState.MOVE) return;
        if (!SCR_Zombie.IsTargetTag(body.Tag)) return;
        if (z.MeetObstacle(body)) return;
        z.Engage(body);
    }
}
