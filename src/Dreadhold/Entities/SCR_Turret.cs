using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>One of the barrier's two turrets: shoots the zombies in its range; never takes damage.</summary>
public partial class SCR_Turret : SCR_AliveObject
{
    public override int Damage(int damage, AttackType attackType, bool critical) => 1;
}
