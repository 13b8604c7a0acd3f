using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Effects;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>
/// Everything on the map that has health: units, the barrier and its turrets, buildings, the gate,
/// spawn points, wood walls, working obstacles, supply houses and the meat bait. Hits arrive only
/// through <see cref="Damage"/>; the attacker has already computed the final amount.
/// </summary>
public abstract partial class SCR_AliveObject : Component
{
    public const string HIT_PROPERTY = MaterialProps.Hit;
    public const string BURN_PROPERTY = MaterialProps.Burning;
    public const float HIT_BRIGHT_DURATION = 0.08f;

    /// <summary>Raised after every accepted hit; spawners that burst by health listen.</summary>
    public Action? ON_DAMAGED;

    public int maxHealth;
    public int health;

    public bool burned;
    public int burnedDamage;
    public float burnedDuration;
    public float burnedInterval;
    public float burnedTime;

    public SceneObject? healthBar;
    public SpriteRenderer? healthBarFG;
    public SpriteRenderer? healthBarBG;
    public float healthBarMaxWidth = 1;

    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    public bool beingHit;
    public float hitTime;

    private bool _begun;

    protected override void OnBegin() => BeginAlive();

    /// <summary>Gathers the flashing renderers and measures the health bar; safe to call twice.</summary>
    protected void BeginAlive()
    {
        if (_begun) return;
        _begun = true;
        var all = Object.GetComponentsInChildren<MeshRenderer>(true);
        int n = 0;
        foreach (var r in all) if (r.Skinned) n++;
        renderers = new MeshRenderer[n];
        n = 0;
        foreach (var r in all) if (r.Skinned) renderers[n++] = r;
        HideReceiveHitEffect();
        HideBurnEffect();

        var bar = Transform.Find("HealthBar");
        if (bar == null) return;
        healthBar = bar.Object;
        healthBarFG = bar.Find("HealthBarFG")?.Object.GetComponent<SpriteRenderer>();
        healthBarBG = bar.Find("HealthBarBG")?.Object.GetComponent<SpriteRenderer>();
        if (healthBarBG != null) healthBarMaxWidth = healthBarBG.Width;
        if (healthBarFG != null) healthBarFG.Width = healthBarMaxWidth;
        healthBar.SetActive(false);
    }

    protected override void OnTick() => TickAlive();

    /// <summary>Burn ticks (only in play) and the hit flash (always).</summary>
    protected void TickAlive()
    {
        float dt = Time.DeltaTime;
        if (burned && SCR_Gameplay.IsPlaying)
        {
            if (burnedTime >= burnedInterval)
            {
                Damage(burnedDamage, AttackType.BURN, false);
                burnedTime -= burnedInterval;
                burnedDuration -= burnedInterval;
            }
            if (burnedDuration <= burnedTime)
            {
                HideBurnEffect();
                burned = false;
            }
            burnedTime += dt;
        }
        if (beingHit)
        {
            hitTime += dt;
            if (hitTime >= HIT_BRIGHT_DURATION)
            {
                beingHit = false;
                hitTime = 0;
                HideReceiveHitEffect();
            }
        }
    }

    protected override void OnLateTick() => LateTickAlive();

    protected void LateTickAlive()
    {
        if (healthBar == null || !healthBar.Exists()) return;
        var cam = Camera.Main;
        if (cam != null) healthBar.Transform.Rotation = cam.Transform.Rotation;
    }

    /// <summary>Deals a hit and returns the health left: 0 or less means the object is gone.</summary>
    public abstract int Damage(int damage, AttackType attackType, bool critical);

    /// <summary>Shows the hit on the bar and the models; every accepted hit calls it, deaths too.</summary>
    protected void OnDamaged(AttackType attackType)
    {
        // Also on an object destroyed by this hit, which stays in the scene until the step ends.
        if (healthBar != null)
        {
            if (health <= 0) healthBar.SetActive(false);
            else
            {
                if (!healthBar.ActiveSelf) healthBar.SetActive(true);
                if (healthBarFG != null && maxHealth > 0)
                    healthBarFG.Width = healthBarMaxWidth * health / (float)maxHealth;
            }
        }
        if (attackType != AttackType.BURN)
        {
            hitTime = 0;
            beingHit = true;
            ShowReceiveHitEffect();
        }
        SCR_Damage.OnHit(this, attackType);
        ActionExt.Raise(ON_DAMAGED);
    }

    /// <summary>Starts a burn, replacing any burn already running.</summary>
    public void Burn(int damage, float duration, float interval)
    {
        burned = true;
        burnedDamage = damage;
        burnedDuration = duration;
        burnedInterval = interval;
        burnedTime = 0;
        ShowBurnEffect();
    }

    public virtual Vector3 GetAttackPosition() => Transform.Position;

    public int GetMaxHealth() => maxHealth;
    public int GetHealth() => health;

    public void SetMaxHealth(int maxHP)
    {
        maxHealth = maxHP;
        health = maxHP;
    }

    /// <summary>Radius of the object's sphere collider, -1 without one.</summary>
    public float GetRadius()
    {
        var sphere = Object.GetComponent<SphereCollider>();
        return sphere == null ? -1 : sphere.Radius;
    }

    public virtual bool IsUnit() => false;

    protected void ShowReceiveHitEffect() => SetProperty(HIT_PROPERTY, 1);
    protected void HideReceiveHitEffect() => SetProperty(HIT_PROPERTY, 0);
    protected void ShowBurnEffect() => SetProperty(BURN_PROPERTY, 1);
    protected void HideBurnEffect() => SetProperty(BURN_PROPERTY, 0);

    private void SetProperty(string property, float value)
    {
        // Each renderer's own material, so that objects flash independently; made at the start (the
        // first call), so a hit in the battle allocates none.
        foreach (var r in renderers)
            if (r.Exists()) r.Material.SetFloat(property, value);
    }
}
