using Dreadhold.Platform;

namespace Dreadhold.Entities.Buildings;

/// <summary>On the attack-loop state of the tower's controller: beam ticks run only inside it.</summary>
public sealed class SMB_InfernoTowerAttackLoop : StateBehaviour
{
    public override void OnAnimStateEnter(Animator animator, SceneObject obj) => Tower(obj)?.EnableAttack();

    public override void OnAnimStateExit(Animator animator, SceneObject obj) => Tower(obj)?.DisableAttack();

    // The controller sits on the model, two levels below the tower.
    private static SCR_InfernoTower? Tower(SceneObject obj) => obj.Transform.Parent?.Parent?.Object.GetComponent<SCR_InfernoTower>();
}
