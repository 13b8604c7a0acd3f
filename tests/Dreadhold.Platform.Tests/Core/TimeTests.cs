/*
 * Checks engine time through delayed calls, tweens and easing curves, all driven by stepping a
 * TestKit frame by frame. Each test schedules work first, then runs a counted number of frames and
 * inspects what the callbacks recorded. A frame is 1/60 s unless StepTime is changed, so frame
 * counts are chosen to land just before or just after a due time. The second class covers handing
 * a finished or cancelled tween or call back for reuse.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class TimeTests
{
    /// <summary>
    /// Empty because the tests need nothing from it but a component that can own delayed calls.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public void TimeScaleZeroFreezesScaledTimeAndDelayedCallsButNotUnscaledTweens()
    {
        using var kit = TestKit.Create();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        int fired = 0;
        owner.Invoke(() => fired++, 0.5f);
        float unscaled = 0, scaled = 0;
        kit.Engine.Tweens.Value(null, 0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
        kit.Engine.Tweens.Value(null, 0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        // Set after scheduling, so the freeze must also hold for work that is already queued. The
        // 60 frames are one real second: enough to finish the unscaled tween, while the scaled one
        // stays at 0.
        Time.TimeScale = 0;
        kit.RunFrames(60);
        Assert.Equal(0, fired);
        Assert.Equal(0.0, kit.Engine.TimeState.ElapsedTime);
        Assert.Equal(1f, unscaled);
        Assert.Equal(0f, scaled);
        Time.TimeScale = 1;
        // 31 frames are about 0.517 s, just past the 0.5 s delay. The call fires now because none
        // of the frozen second counted towards it.
        kit.RunFrames(31);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void DelayedCallDroppedWithOwner_KeptWhileInactive_Cancellable()
    {
        using var kit = TestKit.Create();
        var a = new SceneObject("A").AddComponent<Owner>();
        var b = new SceneObject("B").AddComponent<Owner>();
        var c = new SceneObject("C").AddComponent<Owner>();
        var fired = new List<string>();
        a.Invoke(() => fired.Add("a"), 0.1f);
        b.Invoke(() => fired.Add("b"), 0.1f);
        var call = c.Invoke(() => fired.Add("c"), 0.1f);
        // Three owners with equal delays meet three fates: destroyed, deactivated and cancelled.
        // The delay is 6 frames, so after 10 frames the deactivated owner's call must be the sole
        // one to have run.
        a.Object.Destroy();
        b.Object.SetActive(false);
        call.Cancel();
        kit.RunFrames(10);
        Assert.Equal(new[] { "b" }, fired);
    }

    [Fact]
    public void DelayedCallsDueTogetherRunInScheduleOrder_AndScenesEndingDropsThem()
    {
        using var kit = TestKit.Create();
        var fired = new List<int>();
        kit.Engine.Scenes.Register("S", _ => { });
        var o = new SceneObject("O").AddComponent<Owner>();
        // The 0.2 s calls are queued on either side of the 0.1 s one. The expected 1, 2, 3
        // therefore needs sorting by due time first and by scheduling order among equals.
        o.Invoke(() => fired.Add(2), 0.2f);
        o.Invoke(() => fired.Add(1), 0.1f);
        o.Invoke(() => fired.Add(3), 0.2f);
        kit.RunFrames(20);
        Assert.Equal(new[] { 1, 2, 3 }, fired);
        o.Invoke(() => fired.Add(4), 0.1f);
        // Loading a scene ends the current one before call 4 is due, so the count stays at 3
        // although 20 frames would have been long enough for its 0.1 s delay.
        kit.Engine.Scenes.Load("S");
        kit.RunFrames(20);
        Assert.Equal(3, fired.Count);
    }

    /// <summary>
    /// Expected values follow from the curve formulas and are compared to 4 decimals. OutExpo at
    /// 0.5 is 1 - 2^-5 = 0.96875. OutElastic at 0.1 is 1 + 2^-1 * sin(30 degrees) = 1.25, which
    /// shows that it may overshoot 1. The rows at t = 0 and t = 1 pin the ends exactly.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void EasingCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void TweenEndpointsDelayAndCompletion()
    {
        using var kit = TestKit.Create();
        var values = new List<float>();
        bool done = false;
        kit.Engine.Tweens.Value(null, 10, 20, 0.5f, values.Add).SetDelay(0.25f).OnComplete(() => done = true);
        kit.RunFrames(15);                    // 0.25 s: still delayed
        Assert.Empty(values);
        // 31 frames are about 0.517 s, just over the 0.5 s duration. The last value must be
        // exactly 20, with no overshoot from the default ease on the way.
        kit.RunFrames(31);
        Assert.True(done);
        Assert.Equal(20f, values[^1]);
        Assert.All(values, v => Assert.InRange(v, 10f, 20f));
    }

    [Fact]
    public void TweenLoops_RestartPingPongAndEndless()
    {
        using var kit = TestKit.Create();
        // Quarter-second steps are exact in binary, so the value lists below can be compared
        // without a tolerance.
        kit.Host.StepTime = 0.25f;
        var restart = new List<float>();
        var ping = new List<float>();
        float endless = -1;
        bool pingDone = false;
        kit.Engine.Tweens.Value(null, 0, 1, 1f, restart.Add).SetEase(Ease.Linear).SetLoops(2);
        kit.Engine.Tweens.Value(null, 0, 1, 1f, ping.Add).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong).OnComplete(() => pingDone = true);
        var forever = kit.Engine.Tweens.Value(null, 0, 1, 1f, v => endless = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
        // Eight steps are 2 s, or two loops of 1 s. At the 1 s boundary a restarting tween already
        // reports 0, the start of its second loop, and shows 1 just at the very end. A ping-pong
        // tween reports 1 there and turns back, finishing at 0.
        kit.RunFrames(8);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f }, restart);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f }, ping);
        Assert.True(pingDone);
        kit.RunFrames(40);
        Assert.True(forever.IsPlaying);
        Assert.InRange(endless, 0f, 1f);
    }

    [Fact]
    public void StoppingTweensOfATargetFiresNoCompletion_AndTweensDropWithTarget()
    {
        using var kit = TestKit.Create();
        var obj = new SceneObject("Mover");
        bool completed = false;
        kit.Engine.Tweens.Position(obj.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        kit.RunFrames(10);
        // StopAll returns how many tweens it stopped. After 10 of 60 frames the object is part of
        // the way along, and the 100 frames that follow must neither move it to the end nor fire
        // the completion.
        Assert.Equal(1, kit.Engine.Tweens.StopAll(obj.Transform));
        kit.RunFrames(100);
        Assert.False(completed);
        Assert.InRange(obj.Transform.Position.X, 0.01f, 4.99f);

        var other = new SceneObject("Other");
        kit.Engine.Tweens.Position(other.Transform, Vector3.One, 1f).OnComplete(() => completed = true);
        // Destroying the target must remove its tween without a StopAll call, which the final
        // count of 0 confirms.
        other.Destroy();
        kit.RunFrames(100);
        Assert.False(completed);
        Assert.Equal(0, kit.Engine.Tweens.Count);
    }
}

/// <summary>A tween or delayed call handed back to start again behaves as a new one, and the old run leaves nothing behind.</summary>
public class ReuseTests
{
    private sealed class Owner : Component { }

    [Fact]
    public void A_done_tween_starts_again_as_new_and_a_playing_one_is_never_taken_over()
    {
        using var kit = TestKit.Create();
        var o = new SceneObject("O");
        var values = new List<float>();
        int completed = 0;
        var first = kit.Engine.Tweens.Value(o, 0, 1, 0.1f, values.Add).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Still playing: asking to reuse it makes another.
        var other = kit.Engine.Tweens.Value(o, 5, 6, 0.1f, _ => { }, reuse: first);
        Assert.NotSame(first, other);
        // Stops both tweens on this target. A stopped tween may be reused, whereas the playing one
        // above was not.
        kit.Engine.Tweens.StopAll(o);

        // Stopped: the same object runs again from its new values, with its old completion gone.
        var again = kit.Engine.Tweens.Value(o, 10, 20, 0.1f, values.Add, reuse: first).SetEase(Ease.Linear);
        Assert.Same(first, again);
        // Leaves just the second run's values to be judged; anything left from the first run's
        // 0..1 range would break the 10..20 check below.
        values.Clear();
        kit.RunFrames(10);
        Assert.Equal(20f, values[^1]);
        Assert.All(values, v => Assert.InRange(v, 10f, 20f));
        Assert.Equal(0, completed);
        Assert.True(again.IsComplete);
        Assert.Equal(0, kit.Engine.Tweens.Count);
    }

    [Fact]
    public void A_rescheduled_cancelled_call_runs_once_at_its_new_time()
    {
        using var kit = TestKit.Create();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        int fired = 0;
        Action act = () => fired++;
        var call = owner.Invoke(act, 0.05f);
        call.Cancel();
        // Its old entry is still queued before the new one; only the new time counts.
        Assert.Same(call, owner.Invoke(act, 0.5f, call));
        // 15 frames are 0.25 s, well past the cancelled 0.05 s time but short of the new 0.5 s
        // one. The next 20 frames reach about 0.583 s, where the call must have run exactly once.
        kit.RunFrames(15);
        Assert.Equal(0, fired);
        kit.RunFrames(20);
        Assert.Equal(1, fired);
        Assert.True(call.Done);

        // A pending call is not taken over; a prepared one is used as it stands.
        var pending = owner.Invoke(act, 1f);
        Assert.NotSame(pending, owner.Invoke(act, 1f, pending));
        // Prepare builds a call without queueing it, so it is not pending until Invoke is given it
        // to schedule.
        var prepared = kit.Engine.Scheduler.Prepare(owner, act);
        Assert.False(prepared.Pending);
        Assert.Same(prepared, owner.Invoke(act, 0.1f, prepared));
    }
}
