using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>A wood wall or box: a blocker the soldiers break down. Its breaking object shakes it.</summary>
public partial class SCR_WoodWall : SCR_AliveObject
{
    public Template? PFB_DESTROY_EFFECT;
    public Animator? destroyAnimator;
    public Transform? link;
    public bool destroyed;

    protected override void OnBegin()
    {
        BeginAlive();
        if (PFB_DESTROY_EFFECT == null) return;
        var effect = PFB_DESTROY_EFFECT.Instantiate(Transform.Position);
        destroyAnimator = effect.GetComponentInChildren<Animator>();
        link = effect.Transform.Find("Prop_Link") ?? destroyAnimator?.Transform.Find("Prop_Link");
    }

    protected override void OnLateTick()
    {
        LateTickAlive();
        if (link.Exists())
        {
            Transform.LocalRotation = link!.LocalRotation;
            Transform.LocalScale = link.LocalScale;
        }
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // A wall broken earlier in this step is still in the scene until the step ends; a second
        // hit must not break it (and count the quest) again.
        if (destroyed) return 0;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            destroyed = true;
            var gameplay = SCR_Gameplay.instance;
            gameplay?.RemoveWoodWall(Object);
            // Destroying the object frees its navigation cells at once, so the re-paths see the opened way.
            Object.Destroy();
            gameplay?.RecalculatePaths();
            SCR_SoundManager.PlaySound(SoundType.WOOD_BOX_DESTROYED);
            destroyAnimator?.SetTrigger("destroy");
        }
        else destroyAnimator?.SetTrigger("hit");
        OnDamaged(attackType);
        return health;
    }
}
