using Dreadhold.Platform;

namespace Dreadhold.Entities.Effects;

/// <summary>Removes its object once it has lived <see cref="duration"/> seconds of game time.</summary>
public class SCR_AutoDestroy : Component
{
    public float duration = 2;
    public float time;

    protected override void OnTick()
    {
        time += Time.DeltaTime;
        if (time >= duration) Object.Destroy();
    }
}
