using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Entities;

// Objects that break through a separate destruction model (wood walls, destructible spawn points,
// the player's buildings): the model's animation shakes this object through its "Prop_Link" and
// plays "hit" and "destroy".
public abstract partial class SCR_AliveObject
{
    public Animator? destroyAnimator;
    public Transform? link;

    /// <summary>Makes the destruction model at this object's place and finds the link it moves.</summary>
    protected void MakeDestroyModel(Template? template)
    {
        if (template == null) return;
        var effect = template.Instantiate(Transform.Position);
        destroyAnimator = effect.GetComponentInChildren<Animator>();
        link = effect.Transform.Find("Prop_Link") ?? destroyAnimator?.Transform.Find("Prop_Link");
    }

    /// <summary>This object takes the rotation and scale the model's link has this frame.</summary>
    protected void FollowDestroyModel()
    {
        if (!link.Exists()) return;
        Transform.LocalRotation = link!.LocalRotation;
        Transform.LocalScale = link.LocalScale;
    }

    /// <summary>
    /// The one hit routine the overrides of <see cref="Damage"/> call: health down to no lower than
    /// zero; at zero <see cref="OnBroken"/> runs (a unit dies, a wall breaks). A destruction model,
    /// where there is one, plays "destroy" or "hit" (unless <paramref name="showHit"/> is false).
    /// Returns the health left.
    /// </summary>
    protected int TakeHit(int damage, AttackType attackType, bool showHit = true)
    {
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            destroyAnimator?.SetTrigger("destroy");
            OnBroken();
        }
        else if (showHit) destroyAnimator?.SetTrigger("hit");
        OnDamaged(attackType);
        return health;
    }

    /// <summary>What reaching zero health does: die, break, leave the battle's lists and the scene.</summary>
    protected virtual void OnBroken() { }
}
