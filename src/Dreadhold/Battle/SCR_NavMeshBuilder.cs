using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>Bakes the map's walkable grid from the obstacles standing in the scene.</summary>
public partial class SCR_NavMeshBuilder : Component
{
}
