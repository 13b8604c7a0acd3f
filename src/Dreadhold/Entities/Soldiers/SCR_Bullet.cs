/*
 * Flies a pooled shot at its target's current position and deals attackDamage on arrival. Whoever
 * fires it supplies position, target, damage and speed through the setters. OnShown restarts the
 * clock and OnHidden drops the target, so a reused bullet carries neither over from its last
 * flight.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Soldiers;

/// <summary>
/// A fire-and-forget homing projectile, taken from the object pool; it hides itself (back to the
/// pool) when it hits, when its target is gone, or after <see cref="TIME_TO_LIVE"/> seconds.
/// </summary>
public partial class SCR_Bullet : Component
{
    public const float TIME_TO_LIVE = 3.0f;
    public const float POSITION_Y = 0.5f;

    public SceneObject? target;
    public float time;
    public int attackDamage;
    public float speed;

    public void SetPosition(Vector3 position) => Transform.Position = new Vector3(position.X, POSITION_Y, position.Z);
    public void SetTarget(SceneObject target) => this.target = target;
    public void SetDamage(int damage) => attackDamage = damage;
    public void SetSpeed(float speed) => this.speed = speed;

    protected override void OnShown() => time = 0;

    protected override void OnHidden() => target = null;

    protected override void OnTick()
    {
        if (!target.Exists())
        {
            Object.SetActive(false);
            return;
        }
        var goal = target!.Transform.Position;
        var from = Transform.Position;
        // The step stops at the goal instead of passing it, so a fast bullet still meets the
        // arrival test below.
        var p = MathUtil.MoveTowards(from, goal, speed * Time.DeltaTime);
        Transform.Position = p;
        // A step shorter than about 0.00001 units gives no usable direction, so the old rotation
        // stays.
        if (Vector3.DistanceSquared(p, from) > 1e-10f) Transform.Rotation = MathUtil.LookRotation(p - from, Vector3.UnitY);
        if (MathUtil.Approximately(p, goal))
        {
            target.GetComponent<SCR_AliveObject>()?.Damage(attackDamage, AttackType.RANGED, false);
            Object.SetActive(false);
            return;
        }
        time += Time.DeltaTime;
        if (time >= TIME_TO_LIVE) Object.SetActive(false);
    }
}
