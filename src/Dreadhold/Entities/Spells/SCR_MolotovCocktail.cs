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
public partial class SCR_MolotovCocktail : SCR_BurningArea
{
    protected override void OnBegin()
    {
        var p = SCR_Card.jsonSpells.molotovCocktail;
        SetUp(p, SCR_Upgrade.GetCardDamage(CardType.MOLOTOV_COCKTAIL), SpellArea.SqrRadius(p.spawnSize));
        SCR_SoundManager.PlaySound(SoundType.MOLOTOV_COCKTAIL);
    }

    protected override void AreaTick()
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
            HitAndBurn(zombie, attackDamage, burnDamage);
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

    private void HitBuilding(SceneObject o) => HitAndBurn(o.GetComponent<SCR_AliveObject>(), attackDamageBuilding, burnDamageBuilding);

    private bool Inside(SceneObject? o) =>
        o.Exists() && SpellArea.SqrGroundDistance(o!.Transform.Position, Transform.Position) <= sqrRadius;
}
