using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the battle's spawner lands: the given place is always taken as free.
public partial class SCR_SpawnZombie : Component
{
    public static Vector3 FindNearestValidPosition(Vector3 position, float searchRange, bool preferOriginal) => position;
}
