namespace Dreadhold.Platform;

/// <summary>
/// Steps an engine as fast as the machine goes: no window, no sound device. Tests and the
/// simulation runner use it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Real seconds per step; a test may change it.</summary>
    public float StepTime { get; set; } = DefaultStep;

    public void Step() => Engine.Step(StepTime);

    /// <summary>One tick of real time: as many steps as the engine asks per tick (two at 2x speed).</summary>
    public int Tick()
    {
        int n = Engine.StepsPerTick;
        for (int i = 0; i < n; i++) Engine.Step(StepTime);
        return n;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(StepTime);
    }

    /// <summary>Steps until the condition holds (checked before each step); false when maxFrames ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(StepTime);
        }
        return condition();
    }

    /// <summary>Steps for a number of real seconds.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / StepTime - 1e-4f));
}
