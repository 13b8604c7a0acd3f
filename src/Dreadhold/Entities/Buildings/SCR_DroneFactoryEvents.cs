using Dreadhold.Platform;

namespace Dreadhold.Entities.Buildings;

/// <summary>Relays the launch frame of the factory's animation to the factory.</summary>
public partial class SCR_DroneFactoryEvents : Component, IAnimationEventHandler
{
    public const string EVENT_SPAWN_DRONE = "OnSpawnDroneAnimation";

    /// <summary>The factory whose model this is; its template wires it when it builds the factory.</summary>
    public SCR_DroneFactory? scrDroneFactory;

    public void OnAnimationEvent(string name)
    {
        if (name == EVENT_SPAWN_DRONE) scrDroneFactory?.OnSpawnDroneAnimation();
    }
}
