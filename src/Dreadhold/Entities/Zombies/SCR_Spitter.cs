/*
 * Strikes everything around its target with one blow and sets it burning. The start derives the
 * burn damage from the loaded record and creates a separate acid object, which only draws the
 * spit. The attack overrides check the target and call AcidBlow, which relies on that check; it
 * shows the spit and lets BlowAround pass each victim to OnBlowHit.
 */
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

    protected override void OnBegin()
    {
        type = ZombieType.SPITTER;
        var record = SCR_JsonManager.jsonZombies.spitter;
        var extra = SCR_JsonManager.jsonZombies.additionalParameters;
        LoadParameters(record);
        sndAttack = SoundType.SPITTER_ATTACK;
        // Needs the attackDamage that LoadParameters has just set. The values form a chain: the
        // burn comes from the level-scaled damage, and the building burn from the burn.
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
        // Centred on the target, so victims near it are hit however far they stand from the
        // spitter.
        BlowAround(target.Transform.Position, sqrAttackRadius);
    }

    protected override void OnBlowHit(SCR_AliveObject victim)
    {
        var extra = SCR_JsonManager.jsonZombies.additionalParameters;
        bool unit = victim.IsUnit();
        victim.Damage(unit ? attackDamage : attackDamageBuilding, AttackType.MELEE, false);
        victim.Burn(unit ? burnDamage : burnDamageBuilding, extra.spitterBurnDuration, extra.spitterBurnInterval);
    }
}
