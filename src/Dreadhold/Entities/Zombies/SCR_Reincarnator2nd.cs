/*
 * Turns each blow into an area blow centred on the zombie itself, not on its target. The target
 * only decides whether a blow falls: if it is gone or dying the zombie walks on, otherwise
 * BlowAround finds the victims and hands each one to OnBlowHit.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Zombies;

/// <summary>The risen reincarnator: every blow hits everything around it. It does not rise again.</summary>
public class SCR_Reincarnator2nd : SCR_Zombie
{
    public float sqrAttackRadius;

    protected override void OnBegin()
    {
        type = ZombieType.REINCARNATOR_2ND;
        LoadParameters(SCR_JsonManager.jsonZombies.reincarnator2nd);
        sndAttack = SoundType.REINCARNATOR_ATTACK;
        dyingDuration = 1f;
        float radius = SCR_JsonManager.jsonZombies.additionalParameters.reincarnator2ndAttackRadius;
        // Squared once, because BlowAround compares squared distances: a radius of 3 is kept as 9.
        sqrAttackRadius = radius * radius;
        base.OnBegin();
    }

    public override void AttackSoldier()
    {
        if (IsLiveSoldier(attackTarget)) AreaBlow();
        else Move();
    }

    public override void AttackBuilding()
    {
        if (attackTarget.Exists()) AreaBlow();
        else Move();
    }

    private void AreaBlow() => BlowAround(Transform.Position, sqrAttackRadius);

    protected override void OnBlowHit(SCR_AliveObject victim) =>
        victim.Damage(victim.IsUnit() ? attackDamage : attackDamageBuilding, AttackType.MELEE, false);
}
