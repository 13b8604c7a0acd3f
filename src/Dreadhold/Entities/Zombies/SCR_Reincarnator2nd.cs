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

    private readonly List<SceneObject> _victims = new();

    protected override void OnBegin()
    {
        type = ZombieType.REINCARNATOR_2ND;
        LoadParameters(SCR_JsonManager.jsonZombies.reincarnator2nd);
        sndAttack = SoundType.REINCARNATOR_ATTACK;
        dyingDuration = 1f;
        float radius = SCR_JsonManager.jsonZombies.additionalParameters.reincarnator2ndAttackRadius;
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

    private void AreaBlow()
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return;
        var centre = Transform.Position;
        // A snapshot: victims that die leave their lists during the blow.
        _victims.Clear();
        _victims.AddRange(gameplay.soldiers);
        _victims.AddRange(gameplay.meats);
        _victims.AddRange(gameplay.buildings);
        if (gameplay.barrier != null) _victims.Add(gameplay.barrier.Object);
        foreach (var victim in _victims)
        {
            if (!victim.Exists() || Vector3.DistanceSquared(victim.Transform.Position, centre) > sqrAttackRadius) continue;
            var alive = victim.GetComponent<SCR_AliveObject>();
            alive?.Damage(alive.IsUnit() ? attackDamage : attackDamageBuilding, AttackType.MELEE, false);
        }
        _victims.Clear();
    }
}
