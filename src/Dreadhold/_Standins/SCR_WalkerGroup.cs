/*
 * Places three walkers around a point and adds each to the running battle; without a walker
 * template it does nothing.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the zombies' work lands: three walkers at the group's offsets.
public partial class SCR_WalkerGroup : Component
{
    public static void Raise(Vector3 raisePosition)
    {
        var template = SCR_Gameplay.templates?.PFB_ZOMBIE_WALKER;
        if (template == null) return;
        foreach (var offset in new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -1) })
        {
            // Raised at (4, 0, 2), the walkers stand at (3.5, 0, 2), (4.5, 0, 2) and (4, 0, 1).
            var place = SCR_SpawnZombie.FindNearestValidPosition(raisePosition + offset, 2, true);
            var walker = template.Instantiate(place);
            SCR_Gameplay.instance?.AddZombie(walker);
        }
    }
}
