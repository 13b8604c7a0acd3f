using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Entities.Obstacles;

/// <summary>
/// The burning area a tapped bio barrel leaves: every interval it hits and sets alight the ground
/// zombies, wood walls, spawn points and the gate within its radius, until its time runs out.
/// </summary>
public class SCR_BioBarrelEffect : SCR_BurningArea
{
    // Lists change under a tick when its hits kill; the tick walks a copy.
    private readonly List<SceneObject> _snapshot = new();

    protected override void OnBegin()
    {
        var p = SCR_Card.jsonSpells?.bioBarrelEffect ?? new MolotovCocktailParameters();
        int level = SCR_Gameplay.levelToLoad;
        SetUp(p, SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(level), p.attackDamage), p.spawnSize * p.spawnSize * 0.25f);
        SCR_SoundManager.PlaySound(SoundType.BIO_BARREL_EXPLODE);
        FitLook(p.spawnSize * 0.5f);
    }

    // The template's fire is drawn for a radius of 0.5; it is made to cover the burning area.
    private void FitLook(float radius)
    {
        var area = Transform.Find("Area");
        if (area == null || radius <= 0) return;
        var disc = area.Find("Disc");
        if (disc != null) disc.LocalScale = new System.Numerics.Vector3(2 * radius, disc.LocalScale.Y, 2 * radius);
        var fire = area.Object.GetComponent<ParticleSystem>();
        if (fire != null)
        {
            fire.ShapeRadius = radius * 0.9f;
            fire.EmissionRate *= radius * radius * 4;
        }
    }

    protected override void AreaTick() => DamageTick();

    public void DamageTick()
    {
        var battle = SCR_Gameplay.instance;
        if (!battle.Exists()) return;
        HitAll(battle!.zombies, zombies: true);
        HitAll(battle.woodWalls, zombies: false);
        HitAll(battle.destructibleSpawnPoints, zombies: false);
        if (battle.gate.Exists() && InRange(battle.gate!))
            HitAndBurn(battle.gate!.GetComponent<SCR_AliveObject>(), attackDamageBuilding, burnDamageBuilding);
    }

    private void HitAll(List<SceneObject> list, bool zombies)
    {
        _snapshot.Clear();
        _snapshot.AddRange(list);
        foreach (var obj in _snapshot)
        {
            if (!obj.Exists() || !InRange(obj)) continue;
            if (zombies)
            {
                var zombie = obj.GetComponent<SCR_Zombie>();
                if (zombie == null || zombie.moveType != MoveType.GROUND) continue;
                HitAndBurn(zombie, attackDamage, burnDamage);
            }
            else HitAndBurn(obj.GetComponent<SCR_AliveObject>(), attackDamageBuilding, burnDamageBuilding);
        }
        _snapshot.Clear();
    }

    private bool InRange(SceneObject obj)
    {
        var d = obj.Transform.Position - Transform.Position;
        return d.X * d.X + d.Z * d.Z <= sqrRadius;
    }
}
