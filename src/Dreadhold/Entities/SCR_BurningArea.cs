using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Entities;

/// <summary>
/// An area on fire for a while (a thrown molotov cocktail, a tapped bio barrel's spill): every
/// interval it hits what is inside, until its time runs out. It runs in every game state: a fire
/// already lit keeps burning after the battle ends.
/// </summary>
public abstract class SCR_BurningArea : Component
{
    public float duration;
    public float time;
    public int attackDamage;
    public int burnDamage;
    public int attackDamageBuilding;
    public int burnDamageBuilding;
    public float sqrRadius;

    protected MolotovCocktailParameters record = new();

    /// <summary>The area's numbers: its record, the blow it deals a unit, its squared radius.</summary>
    protected void SetUp(MolotovCocktailParameters parameters, int attack, float squaredRadius)
    {
        record = parameters;
        attackDamage = attack;
        burnDamage = SCR_Gameplay.Scale(parameters.burnCoeff, attackDamage);
        attackDamageBuilding = SCR_Gameplay.Scale(parameters.buildingCoeff, attackDamage);
        burnDamageBuilding = SCR_Gameplay.Scale(parameters.burnCoeff, attackDamageBuilding);
        duration = parameters.duration;
        sqrRadius = squaredRadius;
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        time += dt;
        if (record.interval > 0 && time >= record.interval)
        {
            AreaTick();
            time -= record.interval;
        }
        duration -= dt;
        if (duration <= 0) Object.Destroy();
    }

    /// <summary>One interval's hits on what is inside.</summary>
    protected abstract void AreaTick();

    /// <summary>One hit of the fire and the burning it leaves.</summary>
    protected void HitAndBurn(SCR_AliveObject? target, int damage, int burn)
    {
        if (target == null) return;
        target.Damage(damage, AttackType.SPELL, false);
        target.Burn(burn, record.burnDuration, record.burnInterval);
    }
}
