using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Entities.Soldiers;

/// <summary>
/// The flame thrower: its flame hurts and sets alight everything inside it, and it blows up when
/// it dies, hurting soldiers and zombies around it.
/// </summary>
public partial class SCR_FlameThrower : SCR_Soldier
{
    public ParticleSystem? flame;
    // Room for a crowd in the flame, made with the soldier rather than while it fights.
    public readonly List<SceneObject> flameTargets = new(16);
    public int burnDamage;
    public float burnDuration;
    public float burnInterval;
    public int explosionDamage;
    public float explosionRadius;

    protected override void OnBegin()
    {
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.FLAME_THROWER);
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.FLAME_THROWER);
        LoadParameters(SCR_Card.jsonSoldiers.flameThrower);
        var extra = SCR_Card.jsonSoldiers.additionalParameters;
        float coeff = SCR_Upgrade.GetCardDamageCoeff(CardType.FLAME_THROWER);
        burnDamage = (int)MathF.Round(coeff * extra.flameThrowerBurnDamage);
        burnDuration = extra.flameThrowerBurnDuration;
        burnInterval = extra.flameThrowerBurnInterval;
        explosionDamage = (int)MathF.Round(coeff * extra.flameThrowerExplosionDamage);
        explosionRadius = extra.flameThrowerExplosionRadius;
        sndSpawn = SoundType.FLAME_THROWER_DEPLOYMENT;
        sndMove = SoundType.FLAME_THROWER_MOVE;
        sndAttack = SoundType.FLAME_THROWER_ATTACK;
        base.OnBegin();
    }

    public void AddTarget(SceneObject target)
    {
        if (!flameTargets.Contains(target)) flameTargets.Add(target);
    }

    public void RemoveTarget(SceneObject target) => flameTargets.Remove(target);

    public void OnStartFlame() => flame?.Play();

    public void OnStopFlame() => flame?.Stop();

    protected override void DamageZombie()
    {
        var target = attackTarget;
        if (target.Exists() && !MeetObstacle(target!)) base.DamageZombie();
        FlameDamage(target);
    }

    protected override void DamageBuilding()
    {
        var target = attackTarget;
        base.DamageBuilding();
        FlameDamage(target);
    }

    // Everything in the flame but the target (already hit) is hit unless a wall stands between;
    // all of it burns.
    private void FlameDamage(SceneObject? target)
    {
        flameTargets.RemoveAll(static o => !o.Exists());
        for (int i = 0; i < flameTargets.Count; i++)
        {
            var entry = flameTargets[i];
            var alive = entry.GetComponent<SCR_AliveObject>();
            if (alive == null) continue;
            if (entry != target && !MeetObstacleExcept(entry, SCR_Gameplay.LAYER_WOOD_WALL))
                alive.Damage(alive.IsUnit() ? attackDamage : attackDamageBuilding, attackType, false);
            alive.Burn(burnDamage, burnDuration, burnInterval);
        }
    }

    protected override void OutOfHealth()
    {
        if (state == SoldierState.DIE) return;
        base.OutOfHealth();
        flame?.Stop();

        // Bodies are trigger volumes; this one's own is already off.
        var bodies = ListPool.Rent<Collider>();
        Physics.OverlapSphere(Transform.Position, explosionRadius, bodies,
            SCR_Gameplay.LAYER_SOLDIER | SCR_Gameplay.LAYER_ZOMBIE, includeTriggers: true);
        var victims = ListPool.Rent<SCR_AliveObject>();
        foreach (var body in bodies)
        {
            var alive = (SCR_AliveObject?)body.Object.GetComponent<SCR_Soldier>() ?? body.Object.GetComponent<SCR_Zombie>();
            if (alive != null && !victims.Contains(alive)) victims.Add(alive);
        }
        ListPool.Return(bodies);
        // Each blow may set off another (a flame thrower it kills): the list stays this blast's till the end.
        foreach (var v in victims)
            v.Damage(explosionDamage, v is SCR_Soldier ? AttackType.MELEE : AttackType.EXPLOSION, false);
        ListPool.Return(victims);
    }
}

/// <summary>On the flame's trigger volume: tracks what stands in the flame.</summary>
public partial class SCR_Flame : Component
{
    /// <summary>The flame thrower; its template wires it.</summary>
    public SCR_FlameThrower? scrFlameThrower;

    protected override void OnBodyEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == Tags.ZOMBIE || tag == Tags.WOOD_WALL) scrFlameThrower?.AddTarget(other.Object);
    }

    protected override void OnBodyExit(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == Tags.ZOMBIE || tag == Tags.WOOD_WALL) scrFlameThrower?.RemoveTarget(other.Object);
    }
}

/// <summary>The flame thrower's model events: the hit frame, and the flame starting and stopping.</summary>
public partial class SCR_FlameThrowerEvents : SCR_SoldierEvents
{
    public const string EVENT_START_FLAME = "OnStartFlame";
    public const string EVENT_STOP_FLAME = "OnStopFlame";

    public override void OnAnimationEvent(string name)
    {
        if (name == EVENT_START_FLAME) OnStartFlame();
        else if (name == EVENT_STOP_FLAME) OnStopFlame();
        else base.OnAnimationEvent(name);
    }

    public void OnStartFlame() => FlameThrower()?.OnStartFlame();

    public void OnStopFlame() => FlameThrower()?.OnStopFlame();

    private SCR_FlameThrower? FlameThrower() => scrSoldier as SCR_FlameThrower;
}
