/*
 * Checks how elapsed real time is turned into fixed ticks of 1/60 s, and how many engine steps one
 * host tick runs.
 */
namespace Dreadhold.Platform.Tests.Core;

public class FixedStepClockTests
{
    /// <summary>
    /// One clock takes all the values in turn, so each result depends on what the earlier ones
    /// left: half a tick gives 0, another half completes 1, and 2.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.5 / 60, 0.5 / 60, 2.5 / 60 }, new[] { 0, 1, 2 })]  // the remainder carries over
    [InlineData(new[] { 10 / 60.0, 1 / 60.0 }, new[] { 4, 1 })]               // at most four catch-up ticks, the rest dropped
    [InlineData(new[] { 5.0, -1.0 }, new[] { 4, 0 })]
    public void TicksFollowRealTime(double[] elapsed, int[] ticks)
    {
        var clock = new FixedStepClock();
        Assert.Equal(ticks, elapsed.Select(clock.Advance).ToArray());
    }

    [Fact]
    public void ATickRunsTheStepsTheEngineAsksFor()
    {
        using var engine = new Engine();
        var host = new HeadlessHost(engine);
        engine.StepsPerTick = 2;
        Assert.Equal(2, host.Tick());
        Assert.Equal(2, engine.TimeState.FrameCount);
        Assert.Equal(2 * HeadlessHost.DefaultStep, (float)engine.TimeState.ElapsedTime, 5);
        // Nine is accepted without an error but limited to four.
        engine.StepsPerTick = 9;
        Assert.Equal(4, engine.StepsPerTick);
    }
}
