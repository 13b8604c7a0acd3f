using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Obstacles;

namespace Dreadhold.Entities;

/// <summary>
/// A mana supply house. A tap empties it: the player gets its mana, a bonus label rises over it
/// and the house goes. No attack in the game targets it.
/// </summary>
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
        if (health <= 0)
        {
            health = 0;
            Release();
        }
        OnDamaged(attackType);
        return health;
    }

    /// <summary>
    /// Gives the house's mana to the hand, lets the bonus label fly from the house and removes the
    /// house; returns the mana given. The tap calls it; a second call on a house already gone gives nothing.
    /// </summary>
    public int Release()
    {
        if (!Object.Exists()) return 0;
        int mana = SCR_JsonManager.jsonObstacles?.supplyHouseMana.mana ?? 0;
        var battle = SCR_Gameplay.instance;
        SCR_BonusMana.Show(Transform.Position, mana);
        if (battle.Exists()) battle!.scrCanvasSpawn?.IncreaseMana(mana);
        Object.Destroy();
        return mana;
    }
}
