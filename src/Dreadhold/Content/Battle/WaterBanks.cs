using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Platform;
using static Dreadhold.Content.Battle.Looks;

namespace Dreadhold.Content.Battle;

/// <summary>
/// Lays a low stone rim along every edge of water that has no water beside it, once the level's
/// pieces stand, so pools and streams read as sunk into the ground rather than painted on it.
/// A piece's own kind cannot tell: the middle pieces also line the sides of large pools.
/// </summary>
public sealed class WaterBanks : Component
{
    private static readonly (int dx, int dz)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    protected override void OnTick()
    {
        // The first frame of play: the controller has loaded the level by then.
        Enabled = false;
        int layer = L(SCR_Gameplay.LAYER_WATER);
        var tiles = new HashSet<(int x, int z)>();
        foreach (var o in Object.Scene.RootObjects)
            if (o.Layer == layer && o.ActiveSelf)
                tiles.Add(Tile(o.Transform.Position));
        if (tiles.Count == 0) return;
        int c = Math.Clamp(SCR_Gameplay.GetChapterIndex(), 0, STONE_TOP.Length - 1);
        foreach (var (x, z) in tiles)
            foreach (var (dx, dz) in Sides)
            {
                if (tiles.Contains((x + dx, z + dz))) continue;
                var centre = new Vector3(x + 0.5f + dx * 0.46f, 0.05f, z + 0.5f + dz * 0.46f);
                // Slightly longer than the tile so the rims of two sides meet at a corner.
                var size = dx != 0 ? new Vector3(0.14f, 0.1f, 1.06f) : new Vector3(1.06f, 0.1f, 0.14f);
                Part(Transform, "Bank", PrimitiveKind.Box, centre, size, STONE_TOP[c], isStatic: true);
            }
    }

    private static (int, int) Tile(Vector3 p) => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z));
}
