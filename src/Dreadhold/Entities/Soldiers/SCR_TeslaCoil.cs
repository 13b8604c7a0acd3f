using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Soldiers;

/// <summary>The tesla coil: strikes its target with a visible beam that jumps on to the nearest other zombie.</summary>
public partial class SCR_TeslaCoil : SCR_Soldier
{
    public Template? PFB_ELECTRIC_BEAM;
    public Transform? stickTop;
    public int shockDamage;
    public float sqrShockRange;

    protected override void OnBegin()
    {
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.TESLA_COIL);
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.TESLA_COIL);
        LoadParameters(SCR_Card.jsonSoldiers.teslaCoil);
        var extra = SCR_Card.jsonSoldiers.additionalParameters;
        // Rounded down, unlike the other derived values.
        shockDamage = (int)MathF.Floor(extra.teslaCoilShockCoeff * attackDamage);
        sqrShockRange = extra.teslaCoilShockRange * extra.teslaCoilShockRange;
        sndSpawn = SoundType.TESLA_COIL_DEPLOYMENT;
        sndAttack = SoundType.TESLA_COIL_ATTACK;
        base.OnBegin();
    }

    public override void Attack()
    {
        var target = attackTarget;
        base.Attack();
        // The beam shows even when the hit was blocked or killed the target.
        if (PFB_ELECTRIC_BEAM == null || !target.Exists()) return;
        var from = stickTop != null ? stickTop.Object : Object;
        var beam = PFB_ELECTRIC_BEAM.Instantiate(from.Transform.Position);
        beam.GetComponent<SCR_ElectricBeam>()?.Show(from, target!);
    }

    protected override void DamageZombie()
    {
        var target = attackTarget;
        if (!target.Exists() || MeetObstacle(target!)) return;
        var p = target!.Transform.Position;
        base.DamageZombie();

        // One jump at most, without a line test; a zombie the hit killed has left the list.
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return;
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var z in gameplay.zombies)
        {
            if (z == target || !z.Exists()) continue;
            float d = Vector3.DistanceSquared(z.Transform.Position, p);
            if (d < best)
            {
                best = d;
                nearest = z;
            }
        }
        if (nearest != null && best <= sqrShockRange)
            nearest.GetComponent<SCR_AliveObject>()?.Damage(shockDamage, AttackType.SHOCK, false);
    }
}
