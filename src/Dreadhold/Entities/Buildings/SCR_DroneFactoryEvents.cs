using Dreadhold.Platform;

namespace Dreadhold.Entities.Buildings;

/// <summary>Relays the launch frame of the factory's animation to the factory two levels up.</summary>
public partial class SCR_DroneFactoryEvents : Component, IAnimationEventHandler
{
    public const string EVENT_SPAWN_DRONE = "OnSpawnDroneAnimation";

    public SCR_DroneFactory? scrDroneFactory;

    protected override void OnBegin() => scrDroneFactory = Transform.Parent?.Parent?.Object.GetComponent<SCR_DroneFactory>();

    public void OnAnimationEvent(string name)
    {
        if (name == EVENT_SPAWN_DRONE) scrDroneFactory?.OnSpawnDroneAnimation();
    }
}
