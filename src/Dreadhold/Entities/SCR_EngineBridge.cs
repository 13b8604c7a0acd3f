using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>An engine bridge: attackers hit its switch. Lowering and raising come with the obstacles' work.</summary>
public abstract partial class SCR_EngineBridge : SCR_WorkingObstacle
{
    public Transform? trfSwitch;

    protected override void OnBegin()
    {
        BeginAlive();
        state = WorkingState.NOT_WORKING;
        trfSwitch ??= Transform.Find("Switch");
    }

    public override Vector3 GetAttackPosition() => trfSwitch.Exists() ? trfSwitch!.Position : Transform.Position;
}

public partial class SCR_EngineBridgeHorizontal : SCR_EngineBridge
{
    protected override void OnBegin()
    {
        base.OnBegin();
        type = ObstacleType.ENGINE_BRIDGE_HORIZONTAL;
    }
}

public partial class SCR_EngineBridgeVertical : SCR_EngineBridge
{
    protected override void OnBegin()
    {
        base.OnBegin();
        type = ObstacleType.ENGINE_BRIDGE_VERTICAL;
    }
}
