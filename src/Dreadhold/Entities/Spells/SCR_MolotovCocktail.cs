using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Entities.Spells;

/// <summary>
/// Sets an area on fire for a while: every interval each ground zombie, wood wall, destructible
/// spawn point and the gate inside it is hit and set alight. Soldiers are never hurt.
/// </summary>
public partial class SCR_MolotovCocktail : Component
{
    public float duration;
    public float time;
    public int attackDamage;
    public int burnDamage;
    public int attackDamageBuilding;
    public int burnDamageBuilding;
    public float sqrRadius;

    private MolotovCocktailParameters record = new();

    protected override void OnBegin()
    {
        record = SCR_Card.jsonSpells.molotovCocktail;
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.MOLOTOV_COCKTAIL);
        burnDamage = SCR_Gameplay.Scale(record.burnCoeff, attackDamage);
        attackDamageBuilding = SCR_Gameplay.Scale(record.buildingCoeff, attackDamage);
        burnDamageBuilding = SCR_Gameplay.Scale(record.burnCoeff, attackDamageBuilding);
        duration = record.duration;
        sqrRadius = SpellArea.SqrRadius(record.spawnSize);
        SCR_SoundManager.PlaySound(SoundType.MOLOTOV_COCKTAIL);
    }

    // Runs in every game state: a fire already lit keeps burning after the battle ends.
    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        time += dt;
        if (record.interval > 0 && time >= record.interval)
        {
            FireTick();
            time -= record.interval;
        }
        duration -= dt;
        if (duration <= 0) Object.Destroy();
    }

    private void FireTick()
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return;
        var zombies = gameplay.zombies;
        // From the last entry: a hit that kills takes the zombie off its list.
        for (int i = zombies.Count - 1; i >= 0; i--)
        {
            if (i >= zombies.Count) continue;
            var z = zombies[i];
            if (!Inside(z)) continue;
            var zombie = z.GetComponent<SCR_Zombie>();
            if (zombie == null || zombie.moveType == MoveType.FLY) continue;
            zombie.Damage(attackDamage, AttackType.SPELL, false);
            zombie.Burn(burnDamage, record.burnDuration, record.burnInterval);
        }
        HitBuildings(gameplay.woodWalls);
        HitBuildings(gameplay.destructibleSpawnPoints);
        if (Inside(gameplay.gate)) HitBuilding(gameplay.gate!);
    }

    private void HitBuildings(List<SceneObject> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            if (Inside(list[i])) HitBuilding(list[i]);
        }
    }

    private void HitBuilding(SceneObject o)
    {
        var alive = o.GetComponent<SCR_AliveObject>();
        if (alive == null) return;
        alive.Damage(attackDamageBuilding, AttackType.SPELL, false);
        alive.Burn(burnDamageBuilding, record.burnDuration, record.burnInterval);
    }

    private bool Inside(SceneObject? o) =>
        o.Exists() && SpellArea.SqrGroundDistance(o!.Transform.Position, Transform.Position) <= sqrRadius;
}
