using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>A teleporter entrance paired with its exit. Carrying soldiers comes with the obstacles' work.</summary>
public partial class SCR_Teleporter : SCR_WorkingObstacle
{
    public SceneObject? endPoint;

    protected override void OnBegin()
    {
        BeginAlive();
        type = ObstacleType.TELEPORTER;
        state = WorkingState.NOT_WORKING;
    }

    public void SetEndPoint(SceneObject ep) => endPoint = ep;
    public SceneObject? GetEndPoint() => endPoint;
}
