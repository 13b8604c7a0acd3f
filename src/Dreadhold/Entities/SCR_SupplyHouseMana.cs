using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>A mana supply house. The tap that empties it comes with the deployment work; no attack targets it.</summary>
public partial class SCR_SupplyHouseMana : SCR_AliveObject
{
    public SceneObject? modelFullHP;

    protected override void OnBegin()
    {
        BeginAlive();
        modelFullHP?.SetActive(true);
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        health -= damage;
        if (health <= 0) health = 0;
        OnDamaged(attackType);
        return health;
    }
}
