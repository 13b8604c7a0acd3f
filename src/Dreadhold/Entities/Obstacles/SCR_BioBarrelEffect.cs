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
public class SCR_BioBarrelEffect : Component
{
    public float duration;
    public float time;
    public int attackDamage;
    public int burnDamage;
    public int attackDamageBuilding;
    public int burnDamageBuilding;
    public float sqrRadius;

    private MolotovCocktailParameters _p = new();
    // Lists change under a tick when its hits kill; the tick walks a copy.
    private readonly List<SceneObject> _snapshot = new();

    protected override void OnBegin()
    {
        _p = SCR_Card.jsonSpells?.bioBarrelEffect ?? new MolotovCocktailParameters();
        int level = SCR_Gameplay.levelToLoad;
        attackDamage = SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(level), _p.attackDamage);
        burnDamage = SCR_Gameplay.Scale(_p.burnCoeff, attackDamage);
        attackDamageBuilding = SCR_Gameplay.Scale(_p.buildingCoeff, attackDamage);
        burnDamageBuilding = SCR_Gameplay.Scale(_p.burnCoeff, attackDamageBuilding);
        duration = _p.duration;
        sqrRadius = _p.spawnSize * _p.spawnSize * 0.25f;
        SCR_SoundManager.PlaySound(SoundType.BIO_BARREL_EXPLODE);
        FitLook(_p.spawnSize * 0.5f);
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

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        time += dt;
        if (_p.interval > 0 && time >= _p.interval)
        {
            DamageTick();
            time -= _p.interval;
        }
        duration -= dt;
        if (duration <= 0) Object.Destroy();
    }

    public void DamageTick()
    {
        var battle = SCR_Gameplay.instance;
        if (!battle.Exists()) return;
        HitAll(battle!.zombies, zombies: true);
        HitAll(battle.woodWalls, zombies: false);
        HitAll(battle.destructibleSpawnPoints, zombies: false);
        if (battle.gate.Exists() && InRange(battle.gate!))
            Hit(battle.gate!.GetComponent<SCR_AliveObject>(), attackDamageBuilding, burnDamageBuilding);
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
                Hit(zombie, attackDamage, burnDamage);
            }
            else Hit(obj.GetComponent<SCR_AliveObject>(), attackDamageBuilding, burnDamageBuilding);
        }
        _snapshot.Clear();
    }

    private bool InRange(SceneObject obj)
    {
        var d = obj.Transform.Position - Transform.Position;
        return d.X * d.X + d.Z * d.Z <= sqrRadius;
    }

    private void Hit(SCR_AliveObject? target, int damage, int burn)
    {
        if (target == null) return;
        target.Damage(damage, AttackType.SPELL, false);
        target.Burn(burn, _p.burnDuration, _p.burnInterval);
    }
}
