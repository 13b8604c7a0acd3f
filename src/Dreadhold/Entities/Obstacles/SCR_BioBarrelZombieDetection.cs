using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Tutorial;

namespace Dreadhold.Entities.Obstacles;

/// <summary>
/// The first level's detector around a bio barrel: once the gate has been hurt, the first zombie
/// that is near makes the tutorial point at the barrel. Elsewhere it removes itself.
/// </summary>
public class SCR_BioBarrelZombieDetection : Component
{
    protected override void OnBegin()
    {
        if (!SCR_GameplayTutorial.WatchesBioBarrels(SCR_Gameplay.levelToLoad)) Object.Destroy();
    }

    protected override void OnBodyEnter(Collider other) => Notice(other);

    // Also a zombie already by the barrel when the gate is first hurt: at the gate the fight stands still.
    protected override void OnBodyStay(Collider other)
    {
        if (!SCR_Tutorial.IsCompleted(TutorialStep.DESTROY_BIO_BARREL) && SCR_Tutorial.currentStep != TutorialStep.DESTROY_BIO_BARREL) Notice(other);
    }

    private void Notice(Collider other)
    {
        var battle = SCR_Gameplay.instance;
        if (!battle.Exists() || !battle!.gate.Exists()) return;
        var gate = battle.gate!.GetComponent<SCR_AliveObject>();
        if (gate == null || gate.health >= 0.99f * gate.maxHealth) return;
        if (other.Object.Tag != Tags.ZOMBIE) return;
        var tutorial = battle.scrTutorial;
        if (tutorial == null) return;
        tutorial.bioBarrel = Object.Parent ?? Object;
        tutorial.TryShowStep(TutorialStep.DESTROY_BIO_BARREL);
    }
}
