/*
 * Runs a zombie whose blows launch pooled bullets that carry the damage, so the blow itself hurts
 * nothing. Once it is dead, its own tick counts the dying time, raises the second form after the
 * configured delay and then removes the body. The common tick leaves the body of this kind alone
 * for that reason.
 */
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Services;

namespace Dreadhold.Entities.Zombies;

/// <summary>Shoots homing bullets and, once dead, rises again as its second form.</summary>
public class SCR_Reincarnator : SCR_Zombie
{
    public const float BULLET_SPEED = 5f;

    public Template? PFB_BULLET;
    public bool revived;

    protected override void OnBegin()
    {
        type = ZombieType.REINCARNATOR;
        LoadParameters(SCR_JsonManager.jsonZombies.reincarnator);
        sndAttack = SoundType.REINCARNATOR_ATTACK;
        base.OnBegin();
    }

    protected override void OnTick()
    {
        // The body lies until the second form is out and at least the dying time has passed.
        if (SCR_Gameplay.IsPlaying && state == ZombieState.DIE)
        {
            dyingTime += Time.DeltaTime;
            if (!revived && dyingTime >= SCR_JsonManager.jsonZombies.additionalParameters.reincarnatorReviveDelay)
            {
                SCR_Zombie.Raise(GetTemplate(ZombieType.REINCARNATOR_2ND), Transform.Position);
                revived = true;
            }
            // With a delay of 2 s and a dyingDuration of 1 s the body goes in the frame of the
            // raise; with a delay of 0.5 s it lies until 1 s.
            if (revived && dyingTime >= dyingDuration)
            {
                Object.Destroy();
                return;
            }
        }
        base.OnTick();
    }

    public override void AttackSoldier()
    {
        if (IsLiveSoldier(attackTarget)) Fire(attackDamage);
        else Move();
    }

    public override void AttackBuilding()
    {
        if (attackTarget.Exists()) Fire(attackDamageBuilding);
        else Move();
    }

    private void Fire(int damage)
    {
        if (PFB_BULLET == null || attackTarget == null) return;
        var bullet = SCR_Pool.GetFreeObject(PFB_BULLET).GetComponent<SCR_Bullet>();
        if (bullet == null) return;
        // The bullet comes from a pool, so each shot sets all four values anew.
        bullet.SetPosition(Transform.Position);
        bullet.SetTarget(attackTarget);
        bullet.SetSpeed(BULLET_SPEED);
        bullet.SetDamage(damage);
    }
}
