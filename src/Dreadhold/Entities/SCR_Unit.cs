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

    /// <summary>Within this many degrees of its target a unit stops turning and hits.</summary>
    public const float ATTACK_ANGLE = 30f;
    /// <summary>Degrees a second a unit turns towards its target.</summary>
    public const float ROTATE_SPEED = 200f;

    // Animator parameters every soldier and zombie controller offers.
    public const string FLOAT_MOVE_SPEED = "moveSpeedMultiplier";
    public const string FLOAT_ATTACK_SPEED = "attackSpeedMultiplier";
    public const string TRIGGER_MOVE = "move";
    public const string TRIGGER_ATTACK = "attack";
    public const string TRIGGER_DIE = "die";
    public const string TRIGGER_MOVE_BACK = "moveBack";
    public const string TRIGGER_MOVE_FRONT = "moveFront";
    public const string TRIGGER_MOVE_LEFT = "moveLeft";
    public const string TRIGGER_MOVE_RIGHT = "moveRight";

    /// <summary>No destination asked yet: below the ground, so the first real one always differs.</summary>
    protected static readonly Vector3 NoDestination = new(0, -1, 0);

    /// <summary>The walk a heading in degrees shows: away from the camera, to a side, towards it.</summary>
    protected static bool MoveAnimationFor(float heading, out Direction direction, out string trigger)
    {
        if (heading < 45f || heading > 315f) { direction = Direction.UP; trigger = TRIGGER_MOVE_BACK; }
        else if (heading < 135f) { direction = Direction.RIGHT; trigger = TRIGGER_MOVE_LEFT; }
        else if (heading < 225f) { direction = Direction.DOWN; trigger = TRIGGER_MOVE_FRONT; }
        else if (heading < 315f) { direction = Direction.LEFT; trigger = TRIGGER_MOVE_RIGHT; }
        else { direction = default; trigger = ""; return false; }
        return true;
    }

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

    // ---- The unit's sound holds still while the battle is paused ----

    private SCR_Gameplay? _pauseSource;

    protected void ListenToPause(SCR_Gameplay? gameplay)
    {
        if (gameplay == null || !gameplay.Exists() || _pauseSource == gameplay) return;
        StopListeningToPause();
        gameplay.pauseListeners.Add(this);
        _pauseSource = gameplay;
    }

    protected void StopListeningToPause()
    {
        if (_pauseSource == null) return;
        _pauseSource.pauseListeners.Remove(this);
        _pauseSource = null;
    }

    public void OnPaused()
    {
        if (source.Exists()) source!.Enabled = false;
    }

    public void OnResume()
    {
        if (source.Exists()) source!.Enabled = true;
    }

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
