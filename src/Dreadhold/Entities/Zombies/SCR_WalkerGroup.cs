using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Entities.Zombies;

/// <summary>A walker group is no kind of its own: raising one puts three walkers on the map.</summary>
public static class SCR_WalkerGroup
{
    public const int COUNT = 3;
    public const float SEARCH_RANGE = 2f;

    private static readonly Vector3[] Offsets =
    {
        new(-0.5f, 0, 0),
        new(0.5f, 0, 0),
        new(0, 0, -1),
    };

    /// <summary>Three walkers around the place, each moved to the nearest free spot when its own is taken.</summary>
    public static void Raise(Vector3 raisePosition)
    {
        var template = SCR_Gameplay.templates?.PFB_ZOMBIE_WALKER;
        if (template == null) return;
        foreach (var offset in Offsets)
        {
            var place = SCR_SpawnZombie.FindNearestValidPosition(raisePosition + offset, SEARCH_RANGE, true);
            SCR_Zombie.Raise(template, place);
        }
    }
}
