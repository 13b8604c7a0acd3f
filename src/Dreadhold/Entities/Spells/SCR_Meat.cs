using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Entities.Spells;

/// <summary>A bait with health: zombies go for it and eat it. The deployment puts it on the meats list.</summary>
public partial class SCR_Meat : SCR_AliveObject
{
    protected override void OnBegin()
    {
        BeginAlive();
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.MEAT);
        health = maxHealth;
        SCR_SoundManager.PlaySound(SoundType.MEAT);
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            SCR_Gameplay.instance?.RemoveMeat(Object);
            Object.Destroy();
        }
        OnDamaged(attackType);
        return health;
    }
}
