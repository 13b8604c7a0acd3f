using Dreadhold.Platform;

namespace Dreadhold.Entities.Buildings;

/// <summary>On the attack-loop state of the tower's controller: beam ticks run only inside it.</summary>
public sealed class SMB_InfernoTowerAttackLoop : StateBehaviour
{
    public override void OnAnimStateEnter(Animator animator, SceneObject obj) => Tower(animator)?.EnableAttack();

    public override void OnAnimStateExit(Animator animator, SceneObject obj) => Tower(animator)?.DisableAttack();

    private static SCR_InfernoTower? Tower(Animator animator) => animator.Owner?.GetComponent<SCR_InfernoTower>();
}
