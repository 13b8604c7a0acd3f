/*
 * Insets the edges of an interface rectangle by writing one component of OffsetMin or OffsetMax
 * and keeping the other. Each method returns the same rectangle, so calls can be chained.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>Moves one edge of an interface rectangle relative to its anchors; the other edges stay.</summary>
public static class RectEdgeExtensions
{
    public static RectTransform Left(this RectTransform rect, float x)
    {
        rect.OffsetMin = new Vector2(x, rect.OffsetMin.Y);
        return rect;
    }

    /// <summary>
    /// The sign is flipped so that a positive value moves the edge inward: Right(20) stores -20.
    /// </summary>
    public static RectTransform Right(this RectTransform rect, float x)
    {
        rect.OffsetMax = new Vector2(-x, rect.OffsetMax.Y);
        return rect;
    }

    public static RectTransform Bottom(this RectTransform rect, float y)
    {
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, y);
        return rect;
    }

    public static RectTransform Top(this RectTransform rect, float y)
    {
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, -y);
        return rect;
    }
}
