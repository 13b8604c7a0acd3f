using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Battle;

/// <summary>
/// The anchored position an interface template was built with. Instantiating a template under
/// a parent zeroes its transform's local position, which the rectangle takes as a move; the hand
/// puts the built position back from here.
/// </summary>
public sealed class UiTemplatePlacement : Component
{
    public Vector2 anchoredPosition;

    /// <summary>Instantiates an interface template under a parent, keeping its built anchored position.</summary>
    public static SceneObject Instantiate(Template template, Transform parent)
    {
        var o = template.Instantiate(parent);
        var placement = o.GetComponent<UiTemplatePlacement>();
        if (placement != null) o.GetRect().AnchoredPosition = placement.anchoredPosition;
        return o;
    }

    /// <summary>Remembers the rectangle's current anchored position on its object.</summary>
    public static void Remember(RectTransform rect) =>
        rect.Object.AddComponent<UiTemplatePlacement>().anchoredPosition = rect.AnchoredPosition;
}
