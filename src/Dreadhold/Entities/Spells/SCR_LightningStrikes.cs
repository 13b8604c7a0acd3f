using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Entities.Spells;

/// <summary>
/// Strikes a number of times at intervals. Each strike picks one target in the area, hurts
/// everything around it, and every object hit sends a shock to the zombie nearest to it.
/// </summary>
public partial class SCR_LightningStrikes : Component
{
    public const float STORM_HEIGHT = 7f;

    public Template? PFB_LIGHTNING;
    /// <summary>The bolt drawn down onto each struck target; optional.</summary>
    public Template? PFB_BOLT;

    public float time;
    public int numberStrikes;
    public int attackDamage;
    public int attackDamageBuilding;
    public int shockDamage;
    public float sqrShockRange;
    public float sqrRadius;
    public float sqrStrikeRadius;

    private LightningStrikesParameters record = new();

    protected override void OnBegin()
    {
        record = SCR_Card.jsonSpells.lightningStrikes;
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.LIGHTNING_STRIKES);
        // From the record's own damage: obstacles and shocks do not grow with the card's level.
        attackDamageBuilding = SCR_Gameplay.Scale(record.buildingCoeff, record.attackDamage);
        shockDamage = SCR_Gameplay.Scale(record.shockCoeff, record.attackDamage);
        sqrShockRange = record.shockRange * record.shockRange;
        sqrRadius = SpellArea.SqrRadius(record.spawnSize);
        sqrStrikeRadius = record.strikeRadius * record.strikeRadius;
        if (PFB_LIGHTNING != null)
        {
            var p = Transform.Position;
            PFB_LIGHTNING.Instantiate(new Vector3(p.X, STORM_HEIGHT, p.Z));
        }
    }

    // Runs in every game state, like the fire.
    protected override void OnTick()
    {
        time += Time.DeltaTime;
        if (record.interval >= 0 && time >= record.interval && numberStrikes < record.numberStrikes)
        {
            Strike();
            numberStrikes++;
            if (numberStrikes == record.numberStrikes) Object.Destroy();
            time -= record.interval;
        }
        else if (numberStrikes >= record.numberStrikes) Object.Destroy();
    }

    /// <summary>The first fitting target: working obstacles, then zombies, spawn points, the gate.</summary>
    public SceneObject? ChooseTarget()
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return null;
        foreach (var o in gameplay.workingObstacles) if (Fits(o)) return o;
        foreach (var o in gameplay.zombies) if (Fits(o)) return o;
        foreach (var o in gameplay.destructibleSpawnPoints) if (Fits(o)) return o;
        return Fits(gameplay.gate) ? gameplay.gate : null;
    }

    private bool Fits(SceneObject? o)
    {
        if (!o.Exists()) return false;
        var alive = o!.GetComponent<SCR_AliveObject>();
        return alive != null && alive.health > 0
            && SpellArea.SqrGroundDistance(alive.GetAttackPosition(), Transform.Position) <= sqrRadius;
    }

    private void Strike()
    {
        var target = ChooseTarget();
        var gameplay = SCR_Gameplay.instance;
        if (target == null || gameplay == null) return;
        var at = target.Transform.Position;
        PFB_BOLT?.Instantiate(at);
        HitAround(gameplay.workingObstacles, at, attackDamageBuilding);
        HitAround(gameplay.zombies, at, attackDamage);
        HitAround(gameplay.destructibleSpawnPoints, at, attackDamageBuilding);
        var gate = gameplay.gate;
        if (gate.Exists() && InStrike(gate!, at)) Hit(gate!, attackDamageBuilding);
        SCR_SoundManager.PlaySound(SoundType.LIGHTNING);
    }

    // From the last entry: a hit may take the entry off its list.
    private void HitAround(List<SceneObject> list, Vector3 at, int damage)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var o = list[i];
            if (o.Exists() && InStrike(o, at)) Hit(o, damage);
        }
    }

    private bool InStrike(SceneObject o, Vector3 at) => SpellArea.SqrGroundDistance(o.Transform.Position, at) <= sqrStrikeRadius;

    private void Hit(SceneObject o, int damage)
    {
        o.GetComponent<SCR_AliveObject>()?.Damage(damage, AttackType.SPELL, false);
        Shock(o);
    }

    /// <summary>A jump from the object hit to the battle's zombie nearest to it, when within reach.</summary>
    private void Shock(SceneObject from)
    {
        var zombies = SCR_Gameplay.instance?.zombies;
        if (zombies == null) return;
        var p = from.Transform.Position;
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var z in zombies)
        {
            if (z == from || !z.Exists()) continue;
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
