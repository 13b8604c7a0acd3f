using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Zombies;

/// <summary>Spits acid that splashes and burns everything around the target.</summary>
public class SCR_Spitter : SCR_Zombie
{
    public Template? PFB_ACID;
    public int burnDamage;
    public int burnDamageBuilding;
    public float sqrAttackRadius;
    public SCR_Acid? scrAcid;

    private readonly List<SceneObject> _victims = new();

    protected override void OnBegin()
    {
        type = ZombieType.SPITTER;
        var record = SCR_JsonManager.jsonZombies.spitter;
        var extra = SCR_JsonManager.jsonZombies.additionalParameters;
        LoadParameters(record);
        sndAttack = SoundType.SPITTER_ATTACK;
        burnDamage = SCR_Gameplay.Scale(extra.spitterBurnCoeff, attackDamage);
        burnDamageBuilding = SCR_Gameplay.Scale(record.buildingCoeff, burnDamage);
        sqrAttackRadius = extra.spitterAttackRadius * extra.spitterAttackRadius;
        if (PFB_ACID != null)
        {
            // An object of its own, so the spit does not turn with the spitter.
            scrAcid = PFB_ACID.Instantiate(Transform.Position).GetComponent<SCR_Acid>();
            scrAcid?.SetSpitter(Transform);
        }
        base.OnBegin();
    }

    public override void AttackSoldier()
    {
        if (IsLiveSoldier(attackTarget)) AcidBlow();
        else Move();
    }

    public override void AttackBuilding()
    {
        if (attackTarget.Exists()) AcidBlow();
        else Move();
    }

    /// <summary>Hits and sets burning everything within the splash radius of the target's place.</summary>
    private void AcidBlow()
    {
        var target = attackTarget!;
        if (scrAcid.Exists()) scrAcid!.Show(target.Transform);
        var impact = target.Transform.Position;
        var extra = SCR_JsonManager.jsonZombies.additionalParameters;
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return;

        // A snapshot: victims that die leave their lists during the blow.
        _victims.Clear();
        _victims.AddRange(gameplay.soldiers);
        _victims.AddRange(gameplay.meats);
        _victims.AddRange(gameplay.buildings);
        if (gameplay.barrier != null) _victims.Add(gameplay.barrier.Object);
        foreach (var victim in _victims)
        {
            if (!victim.Exists()) continue;
            if (Vector3.DistanceSquared(victim.Transform.Position, impact) > sqrAttackRadius) continue;
            var alive = victim.GetComponent<SCR_AliveObject>();
            if (alive == null) continue;
            if (alive.IsUnit())
            {
                alive.Damage(attackDamage, AttackType.MELEE, false);
                alive.Burn(burnDamage, extra.spitterBurnDuration, extra.spitterBurnInterval);
            }
            else
            {
                alive.Damage(attackDamageBuilding, AttackType.MELEE, false);
                alive.Burn(burnDamageBuilding, extra.spitterBurnDuration, extra.spitterBurnInterval);
            }
        }
        _victims.Clear();
    }
}
