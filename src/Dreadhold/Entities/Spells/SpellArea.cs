using System.Numerics;

namespace Dreadhold.Entities.Spells;

/// <summary>Ground-plane distance tests of the area spells.</summary>
internal static class SpellArea
{
    /// <summary>The squared radius of a card's round area: its footprint side halved.</summary>
    public static float SqrRadius(int spawnSize) => spawnSize * spawnSize * 0.25f;

    public static float SqrGroundDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
