using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Obstacles;

/// <summary>The trigger volume at a teleporter's entrance; hands what stands in it to the teleporter.</summary>
public class SCR_TeleportRange : Component
{
    public SCR_Teleporter? scrTeleporter;

    protected override void OnCreate() => scrTeleporter ??= Object.GetComponentInParent<SCR_Teleporter>();

    protected override void OnBodyStay(Collider other)
    {
        if (scrTeleporter.Exists()) scrTeleporter!.OnTeleportRange(other);
    }
}
