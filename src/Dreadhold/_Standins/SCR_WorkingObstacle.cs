using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the working obstacles land: what soldiers read of them.
public abstract partial class SCR_WorkingObstacle : SCR_AliveObject
{
    public WorkingState state = WorkingState.NOT_WORKING;
    public ObstacleType type;
}

// Stand-in until the working obstacles land.
public enum WorkingState
{
    WORKING = 0,
    NOT_WORKING = 1,
}
