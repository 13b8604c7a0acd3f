using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Menu;

/// <summary>
/// The map's background rectangle. The map art was drawn for a height of 2048 canvas units;
/// its children are scaled to the height the screen gives it, lines in their height only.
/// </summary>
public sealed class SCR_StageBackground : Component
{
    public const float ORIGINAL_HEIGHT = 2048.0f;

    /// <summary>The tag of children that keep their width (lines across the whole map).</summary>
    public const string TAG_MAP_LINE = "MapLine";

    public RectTransform RectTransform => Object.GetRect();

    protected override void OnBegin() => Fit();

    public float MapHeight() => RectTransform.Height;

    /// <summary>Scales every child by h / 2048; "MapLine" children in y only.</summary>
    public void Fit()
    {
        var rect = RectTransform;
        LayoutRebuilder.ForceRebuild(rect);
        float k = rect.Height / ORIGINAL_HEIGHT;
        foreach (var child in rect.Transform.Children)
            child.LocalScale = child.Object.Tag == TAG_MAP_LINE ? new Vector3(1, k, 1) : new Vector3(k, k, 1);
    }
}
