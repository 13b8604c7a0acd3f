using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Obstacles;

/// <summary>A zombie turret's detection sphere on its "AttackRange" child: no obstacle test, flyers too.</summary>
public class SCR_ZombieTurretAttackRange : Component
{
    /// <summary>The turret; its template wires it.</summary>
    public SCR_ZombieTurret? turret;

    protected override void OnBodyStay(Collider other)
    {
        var t = turret;
        if (t == null || !t.Exists() || t.state != ZombieTurretState.IDLE) return;
        var body = other.Object;
        if (body.Tag == Tags.SOLDIER)
        {
            if (SCR_ZombieTurret.SoldierAlive(body)) t.TargetSoldier(body);
        }
        else if (body.Tag == Tags.MEAT) t.TargetMeat(body);
    }

    protected override void OnBodyExit(Collider other)
    {
        var t = turret;
        if (t != null && t.Exists() && other.Object == t.attackTarget) t.SwitchState(ZombieTurretState.IDLE);
    }
}
