using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Buildings;

/// <summary>The inferno tower's continuous beam, stretched every frame between the tower and its target.</summary>
public partial class SCR_FireBeam : Component
{
    public const string DISTANCE_PROPERTY = MaterialProps.BeamLength;
    public const float TARGET_HEIGHT = 0.6f;

    public Transform? nodeStart;
    public Transform? nodeEnd;
    public MeshRenderer? meshRenderer;
    /// <summary>The flames licking the target; placed at the target's end.</summary>
    public Transform? impact;

    public SceneObject? source;
    public SceneObject? destination;
    private Material? matElectricBeam;

    public void Show(SceneObject? s, SceneObject? d)
    {
        source = s;
        destination = d;
        if (meshRenderer != null) matElectricBeam = meshRenderer.Material;
        Object.SetActive(true);
        Place();
    }

    public void Hide() => Object.SetActive(false);

    public void SetTarget(SceneObject? s, SceneObject? d)
    {
        source = s;
        destination = d;
    }

    protected override void OnTick() => Place();

    /// <summary>Re-places the beam at once; the tower calls it after turning its cannon, so the beam never lags the aim.</summary>
    public void Follow()
    {
        if (Object.ActiveInHierarchy) Place();
    }

    // Runs from its end with the greater z to the other; the target's end sits at beam height.
    // A lost end freezes the beam where it was until the tower folds and hides it.
    private void Place()
    {
        if (!source.Exists() || !destination.Exists()) return;
        var (_, _, target) = BeamLayout.Place(source!.Transform.Position, destination!.Transform.Position, TARGET_HEIGHT,
            nodeStart, nodeEnd, matElectricBeam, meshRenderer);
        if (impact != null) impact.Position = target;
    }
}
