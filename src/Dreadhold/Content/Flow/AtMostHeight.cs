using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Content.Flow;

/// <summary>
/// A panel stretched down from a fixed top ends where its content does on a tall screen instead
/// of trailing an empty half; on a short one it keeps its margin above the bottom.
/// </summary>
public sealed class AtMostHeight : Component
{
    public float maxHeight = 1300;
    public float bottomMargin = 30;

    protected override void OnLateTick()
    {
        var rect = Object.GetRect();
        if (rect.Transform.Parent?.Object.GetRect() is not { } parent) return;
        float top = -rect.OffsetMax.Y;
        float bottom = MathF.Max(bottomMargin, parent.Height - top - maxHeight);
        if (rect.OffsetMin.Y != bottom) rect.OffsetMin = new Vector2(rect.OffsetMin.X, bottom);
    }
}
