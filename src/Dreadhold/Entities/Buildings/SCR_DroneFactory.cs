using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Entities.Buildings;

/// <summary>
/// The drone factory: launches a drone every spawn interval (the launch frame of its animation
/// creates it), wears itself down and can be destroyed by zombies.
/// </summary>
public partial class SCR_DroneFactory : SCR_Building
{
    public const string TRIGGER_SPAWN_DRONE = "spawnDrone";

    public Template? PFB_DESTROY_EFFECT;
    public int selfDamage;
    public float selfDamageInterval = float.PositiveInfinity;
    public float selfDamageTime;
    public float spawnTime;
    public float spawnInterval = float.PositiveInfinity;

    protected override void OnCreate() => FindAnimator();

    protected override void OnBegin()
    {
        BeginAlive();
        var record = SCR_Card.jsonBuildings.droneFactory;
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.DRONE_FACTORY);
        selfDamage = SCR_Gameplay.Scale(SCR_Upgrade.GetCardDamageCoeff(CardType.DRONE_FACTORY), record.selfDamage);
        selfDamageInterval = record.selfDamageInterval > 0 ? record.selfDamageInterval : float.PositiveInfinity;
        health = maxHealth;
        spawnInterval = record.spawnInterval > 0 ? record.spawnInterval : float.PositiveInfinity;
        // Full at once, so the first launch starts on the first frame in play.
        spawnTime = record.spawnInterval;
        SCR_SoundManager.PlaySound(SoundType.BUILDING_DEPLOYMENT);
        MakeDestroyModel(PFB_DESTROY_EFFECT);
        state = BuildingState.IDLE;
    }

    protected override void OnTick()
    {
        TickAlive();
        if (!SCR_Gameplay.IsPlaying || state == BuildingState.DIE) return;
        float dt = Time.DeltaTime;
        spawnTime += dt;
        if (spawnTime >= spawnInterval)
        {
            spawnTime -= spawnInterval;
            // Without a controller there is no launch frame to wait for.
            if (animator != null) animator.SetTrigger(TRIGGER_SPAWN_DRONE);
            else OnSpawnDroneAnimation();
        }
        selfDamageTime += dt;
        if (selfDamageTime >= selfDamageInterval)
        {
            selfDamageTime -= selfDamageInterval;
            Damage(selfDamage, AttackType.SELF, false);
        }
    }

    protected override void OnLateTick()
    {
        LateTickAlive();
        FollowDestroyModel();
    }

    /// <summary>The launch frame of the factory's animation: one drone out of the factory.</summary>
    public void OnSpawnDroneAnimation()
    {
        if (state == BuildingState.DIE) return;
        var template = SCR_Gameplay.templates?.PFB_SOLDIER_DRONE ?? SCR_Templates.instance?.PFB_SOLDIER_DRONE;
        if (template == null) return;
        var drone = template.Instantiate(Transform.Position);
        SCR_Gameplay.instance?.AddSoldier(drone);
    }

    public void SwitchState(BuildingState s)
    {
        state = s;
        if (s != BuildingState.DIE) return;
        SCR_Gameplay.instance?.RemoveBuilding(Object);
        Object.Destroy();
    }

    public override int Damage(int damage, AttackType attackType, bool critical) => DamageBuilding(damage, attackType);

    protected override void OnBroken() => SwitchState(BuildingState.DIE);
}
