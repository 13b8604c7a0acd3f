using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Entities;

/// <summary>The common base of soldiers and zombies: sounds and the line tests to a target.</summary>
public abstract partial class SCR_Unit : SCR_AliveObject
{
    public const float CHANGE_DESTINATION_DISTANCE = 0.1f;
    public const float CHANGE_DESTINATION_DISTANCE_SQR = CHANGE_DESTINATION_DISTANCE * CHANGE_DESTINATION_DISTANCE;
    public const float LINECAST_Y = 0.5f;

    public AudioSource? source;
    public SoundType sndSpawn = SoundType.NONE;
    public SoundType sndMove = SoundType.NONE;
    public SoundType sndAttack = SoundType.NONE;

    protected override void OnBegin() => BeginUnit();

    protected void BeginUnit()
    {
        BeginAlive();
        source = Object.GetComponent<AudioSource>();
    }

    public override bool IsUnit() => true;

    /// <summary>Called once when the spawn animation ends.</summary>
    public abstract void OnSpawnAnimationFinished();

    public bool MeetObstacle(Transform target) => Line(target.Position, SCR_Gameplay.MASK_HIGH_OBSTACLES);
    public bool MeetObstacle(SceneObject target) => MeetObstacle(target.Transform);

    /// <summary>The line test without <paramref name="layer"/>'s bits, for targets that sit on a blocking layer.</summary>
    public bool MeetObstacleExcept(Transform target, int layer) => Line(target.Position, SCR_Gameplay.MASK_HIGH_OBSTACLES & ~layer);
    public bool MeetObstacleExcept(SceneObject target, int layer) => MeetObstacleExcept(target.Transform, layer);

    public bool MeetVisionObstacle(Transform target) => Line(target.Position, SCR_Gameplay.LAYER_STONE_WALL);
    public bool MeetVisionObstacle(SceneObject target) => MeetVisionObstacle(target.Transform);

    private bool Line(Vector3 target, int mask)
    {
        var p = Transform.Position;
        return Physics.Linecast(new Vector3(p.X, LINECAST_Y, p.Z), new Vector3(target.X, LINECAST_Y, target.Z), mask);
    }
}
