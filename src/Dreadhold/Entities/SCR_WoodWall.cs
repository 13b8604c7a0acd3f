using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>A wood wall or box: a blocker the soldiers break down. Its breaking object shakes it.</summary>
public partial class SCR_WoodWall : SCR_AliveObject
{
    public Template? PFB_DESTROY_EFFECT;
    public bool destroyed;

    protected override void OnBegin()
    {
        BeginAlive();
        MakeDestroyModel(PFB_DESTROY_EFFECT);
    }

    protected override void OnLateTick()
    {
        LateTickAlive();
        FollowDestroyModel();
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // A wall broken earlier in this step is still in the scene until the step ends; a second
        // hit must not break it (and count the quest) again.
        if (destroyed) return 0;
        return TakeHit(damage, attackType);
    }

    protected override void OnBroken()
    {
        destroyed = true;
        var gameplay = SCR_Gameplay.instance;
        gameplay?.RemoveWoodWall(Object);
        // Destroying the object frees its navigation cells at once, so the re-paths see the opened way.
        Object.Destroy();
        gameplay?.RecalculatePaths();
        SCR_SoundManager.PlaySound(SoundType.WOOD_BOX_DESTROYED);
    }
}
