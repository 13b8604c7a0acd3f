using Dreadhold.Platform;

namespace Dreadhold.Entities;

/// <summary>On the spawn state of a unit's controller: tells the unit its spawn animation ended.</summary>
public sealed class SMB_SpawnExit : StateBehaviour
{
    public override void OnAnimStateExit(Animator animator, SceneObject obj)
    {
        // A random head start, so units spawned together do not animate in step.
        animator.Update(Engine.Current.Random.Battle.NextFloat() * 3f);
        animator.Owner?.GetComponent<SCR_Unit>()?.OnSpawnAnimationFinished();
    }
}
