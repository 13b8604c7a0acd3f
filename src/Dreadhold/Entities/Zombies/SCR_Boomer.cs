using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Entities.Zombies;

/// <summary>Lights its fuse near a target and blows up a moment later, unless it dies first.</summary>
public class SCR_Boomer : SCR_Zombie
{
    public bool activated;
    /// <summary>The blast went off (its look shows it; a boomer killed during its fuse never sets it).</summary>
    public bool exploded;
    public float sqrExplosionRadius;
    private Action? _boom;
    private DelayedCall? _fuse;

    protected override void OnBegin()
    {
        type = ZombieType.BOOMER;
        LoadParameters(SCR_JsonManager.jsonZombies.boomer);
        dyingDuration = 0.4f;
        float radius = SCR_JsonManager.jsonZombies.additionalParameters.boomerExplosionRadius;
        sqrExplosionRadius = radius * radius;
        // The fuse's call is made with the boomer, not when it is lit in the fight.
        _boom ??= Boom;
        _fuse ??= Engine.Current.Scheduler.Prepare(this, _boom);
        base.OnBegin();
    }

    /// <summary>Lights the fuse; only the first call counts. The boomer keeps walking meanwhile.</summary>
    public void Activate()
    {
        if (activated) return;
        animator?.SetTrigger(TRIGGER_ATTACK);
        _fuse = Invoke(_boom ??= Boom, SCR_JsonManager.jsonZombies.additionalParameters.boomerExplosionDelay, _fuse);
        activated = true;
    }

    /// <summary>The blast: everything within the radius on the ground plane, whatever its height.</summary>
    public void Boom()
    {
        if (state == ZombieState.DIE) return;
        var gameplay = SCR_Gameplay.instance;
        if (gameplay != null)
        {
            // From the last to the first, so that victims leaving their list disturb nothing.
            HitList(gameplay.soldiers);
            HitList(gameplay.meats);
            HitList(gameplay.buildings);
            if (gameplay.barrier != null) Hit(gameplay.barrier.Object);
        }
        exploded = true;
        SCR_SoundManager.PlaySound(SoundType.BOOMER_EXPLOSION);
        Die();
    }

    private void HitList(List<SceneObject> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            Hit(list[i]);
        }
    }

    private void Hit(SceneObject victim)
    {
        if (!victim.Exists()) return;
        var d = victim.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > sqrExplosionRadius) return;
        var alive = victim.GetComponent<SCR_AliveObject>();
        if (alive == null) return;
        alive.Damage(alive.IsUnit() ? attackDamage : attackDamageBuilding, AttackType.MELEE, false);
    }
}
