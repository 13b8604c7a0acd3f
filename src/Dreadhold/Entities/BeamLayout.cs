using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Entities;

/// <summary>
/// Lays out a beam between a source and a target shared by the fire beam and the electric beam:
/// it runs from the end with the greater z to the other, the target's end at beam height; the
/// two nodes sit on its ends and its mesh stretches along its forward by the length property.
/// </summary>
internal static class BeamLayout
{
    public static (Vector3 start, Vector3 end, Vector3 target) Place(Vector3 source, Vector3 destination, float targetHeight,
        Transform? nodeStart, Transform? nodeEnd, Material? material, MeshRenderer? meshRenderer)
    {
        var target = new Vector3(destination.X, targetHeight, destination.Z);
        Vector3 start, end;
        if (destination.Z <= source.Z) { start = source; end = target; }
        else { start = target; end = source; }
        if (nodeStart != null) nodeStart.Position = start;
        if (nodeEnd != null) nodeEnd.Position = end;
        float length = Vector3.Distance(start, end);
        material?.SetFloat(MaterialProps.BeamLength, length);
        if (meshRenderer != null)
        {
            var t = meshRenderer.Transform;
            t.Position = start;
            if (length > 1e-4f) t.Rotation = MathUtil.LookRotation(end - start, Vector3.UnitY);
        }
        return (start, end, target);
    }
}
