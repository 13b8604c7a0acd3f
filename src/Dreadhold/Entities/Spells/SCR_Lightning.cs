using Dreadhold.Platform;

namespace Dreadhold.Entities.Spells;

/// <summary>The storm over a lightning spell: gone after two seconds.</summary>
public partial class SCR_Lightning : Component
{
    public const float DURATION = 2.0f;

    public float time;

    protected override void OnTick()
    {
        if (time >= DURATION) Object.Destroy();
        time += Time.DeltaTime;
    }
}
