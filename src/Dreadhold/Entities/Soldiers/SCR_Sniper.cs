/*
 * Replaces the soldier's single hit on zombies, spawn points and the gate with Shoot, which casts
 * one ray and damages several bodies along it. Walls and working obstacles still take the base
 * class's ordinary building hit.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Soldiers;

/// <summary>The sniper: a shot that pierces a line of enemies, each further one taking a fixed share less.</summary>
public partial class SCR_Sniper : SCR_Soldier
{
    public const float RAYCAST_Y = 0.6f;


    protected override void OnBegin()
    {
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.SNIPER);
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.SNIPER);
        LoadParameters(SCR_Card.jsonSoldiers.sniper);
        sndSpawn = SoundType.SNIPER_DEPLOYMENT;
        sndAttack = SoundType.SNIPER_ATTACK;
        base.OnBegin();
    }

    protected override void AttackZombie()
    {
        if (attackTarget.Exists() && !ZombieIsDying(attackTarget!)) Shoot();
        else SwitchState(SoldierState.MOVE);
    }

    protected override void AttackSpawnPoint()
    {
        if (attackTarget.Exists()) Shoot();
        else SwitchState(SoldierState.MOVE);
    }

    protected override void AttackGate() => Shoot();

    /// <summary>The piercing shot along the line to the attack target.</summary>
    public void Shoot()
    {
        if (!attackTarget.Exists()) return;
        var extra = SCR_Card.jsonSoldiers.additionalParameters;
        var pos = Transform.Position;
        var targetPos = attackTarget!.Transform.Position;
        var dir = targetPos - pos;
        // With the target on the same spot there is no direction to shoot in.
        if (dir.LengthSquared() < 1e-12f) return;

        // Unit bodies are trigger volumes, so the ray takes triggers too.
        var hits = ListPool.Rent<RaycastHit>();
        Physics.RaycastAll(new Vector3(pos.X, RAYCAST_Y, pos.Z), dir, hits, float.PositiveInfinity,
            SCR_Gameplay.MASK_PIERCE_TARGETS, includeTriggers: true);

        float range = extra.sniperPierceRange;
        // Squared reach, never shorter than the way to the target itself: with a pierce range of 4
        // and a target 5 away it is 25, not 16.
        float reach = MathF.Max(range * range, Vector3.DistanceSquared(pos, targetPos));
        float buildingCoeff = SCR_Card.jsonSoldiers.sniper.buildingCoeff;
        int count = Math.Min(hits.Count, extra.sniperPierceNumberUnits);
        for (int i = 0; i < count; i++)
        {
            var body = hits[i].Object;
            // A skipped body still uses up one of the count places and one step of the reduction.
            if (!body.Exists() || Vector3.DistanceSquared(pos, body.Transform.Position) > reach) continue;
            var alive = body.GetComponentInParent<SCR_AliveObject>();
            if (alive == null) continue;
            // The loss grows with the index in hits: 100 damage and a coefficient of 0.2 give 100,
            // 80, 60. The building coefficient is applied to the reduced, rounded value.
            int d = (int)MathF.Round(attackDamage - extra.sniperPierceDamageReductionCoeff * i * attackDamage);
            if (!alive.IsUnit()) d = (int)MathF.Round(buildingCoeff * d);
            alive.Damage(d, AttackType.MELEE, false);
        }
        ListPool.Return(hits);
    }
}
