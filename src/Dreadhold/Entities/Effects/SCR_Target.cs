using Dreadhold.Platform;

namespace Dreadhold.Entities.Effects;

/// <summary>
/// A target marker mesh whose transparency can be reset and faded out. The material is shared, so
/// every marker drawn with it changes together.
/// </summary>
public class SCR_Target : Component
{
    public Material? material;
    public Color color = Color.White;

    protected override void OnCreate()
    {
        material = Object.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material != null) color = material.Color;
    }

    public void ResetAlpha() => UpdateAlpha(1);

    public void FadeOut() =>
        Tweens.Value(Object, 1f, 0f, 0.5f, UpdateAlpha).SetEase(Ease.InOutSine).OnComplete(Deactivate);

    public void UpdateAlpha(float alpha)
    {
        if (material != null) material.Color = color with { A = alpha };
    }

    public void Deactivate() => Object.SetActive(false);

    protected override void OnRemoved() => Tweens.StopAll(Object);
}
