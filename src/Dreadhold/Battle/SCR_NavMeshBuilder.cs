using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Battle;

/// <summary>
/// Bakes the map's walkable grid from what stands in the scene: every solid collider on a
/// blocking layer whose object carries no navigation obstacle is a static blocker (walls, water);
/// switchable things carry a <see cref="NavObstacle"/> and change the grid themselves.
/// </summary>
public partial class SCR_NavMeshBuilder : Component
{
    /// <summary>Layers whose solid colliders block ground agents.</summary>
    public const int BLOCKING_LAYERS = SCR_Gameplay.MASK_HIGH_OBSTACLES | SCR_Gameplay.LAYER_WATER;

    public int blockerCount;

    public void BuildNavMesh()
    {
        var blockers = CollectBlockers(Object.Scene);
        blockerCount = blockers.Count;
        Navigation.Build(new NavBuildSettings
        {
            BlockingLayers = BLOCKING_LAYERS,
            WaterLayers = SCR_Gameplay.LAYER_WATER,
        }, blockers);
    }

    public static List<NavBlocker> CollectBlockers(Scene scene)
    {
        var result = new List<NavBlocker>();
        var colliders = new List<Collider>();
        foreach (var root in scene.RootObjects)
        {
            if (!root.Exists() || !root.ActiveInHierarchy) continue;
            colliders.Clear();
            root.CollectInChildren(colliders, false);
            foreach (var c in colliders)
            {
                if (!c.Enabled || c.IsTrigger) continue;
                var obj = c.Object;
                if ((BLOCKING_LAYERS & (1 << obj.Layer)) == 0) continue;
                if (obj.GetComponent<NavObstacle>() != null) continue;
                if (ToBlocker(c) is { } b) result.Add(b);
            }
        }
        return result;
    }

    private static NavBlocker? ToBlocker(Collider c)
    {
        var t = c.Transform;
        switch (c)
        {
            case SphereCollider s:
                var scale = t.LossyScale;
                return NavBlocker.Circle(s.WorldCenter, s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), c.Object.Layer);
            case BoxCollider b:
                var ls = t.LossyScale;
                var size = new Vector3(b.Size.X * MathF.Abs(ls.X), b.Size.Y * MathF.Abs(ls.Y), b.Size.Z * MathF.Abs(ls.Z));
                var f = t.Forward;
                float yaw = f.X * f.X + f.Z * f.Z < 1e-8f ? 0 : MathUtil.Heading(f);
                return NavBlocker.Box(t.TransformPoint(b.Center), size, yaw, c.Object.Layer);
        }
        return null;
    }
}
