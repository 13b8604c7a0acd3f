/*
 * Drives Animator through small controllers built in each test and checks states, times, callbacks
 * and events. Model puts an event log and an animator on one object and assigns the finished
 * controller last. Time then moves by kit frames or by direct calls to Animator.Update. EventLog
 * and StateJournal record what the animator reports and can call back into it, which is how the
 * tests reach re-entrant cases. Several journals may share one list, so that the order across
 * states can be compared.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

/// <summary>Relay on a model: records events and can react to them.</summary>
internal sealed class EventLog : Component, IAnimationEventHandler
{
    public readonly List<string> Seen = new();
    /// <summary>
    /// Runs inside the animator's event dispatch, so a reaction can trigger, play or destroy in the
    /// middle of an update.
    /// </summary>
    public Action<string>? React;

    public void OnAnimationEvent(string name)
    {
        Seen.Add(name);
        React?.Invoke(name);
    }
}

/// <summary>Writes "enter:State"/"exit:State" lines; optional reactions.</summary>
internal sealed class StateJournal : StateBehaviour
{
    private readonly string _state;
    /// <summary>
    /// The caller owns this list and may hand it to several journals, which gives one common order
    /// of lines.
    /// </summary>
    public readonly List<string> Lines;
    public Action<Animator, SceneObject>? OnEnter, OnExit;

    public StateJournal(string state, List<string> lines)
    {
        _state = state;
        Lines = lines;
    }

    public override void OnAnimStateEnter(Animator animator, SceneObject obj)
    {
        // The line is written before the reaction runs, so anything the reaction adds to the same
        // list comes after it.
        Lines.Add("enter:" + _state);
        OnEnter?.Invoke(animator, obj);
    }

    public override void OnAnimStateExit(Animator animator, SceneObject obj)
    {
        Lines.Add("exit:" + _state);
        OnExit?.Invoke(animator, obj);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// The controller must be complete before it is assigned: assignment checks its parameters and
    /// freezes it. The animator then reports the entry state as current, but that state's enter
    /// callback waits for the first update.
    /// </summary>
    private static (Animator animator, EventLog log) Model(AnimatorController controller)
    {
        var o = new SceneObject("Model");
        var log = o.AddComponent<EventLog>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, log);
    }

    /// <summary>
    /// Names the conditions put on the transition from A to B: the trigger, the exit time, or both
    /// together.
    /// </summary>
    public enum Rule { Trigger, ExitTime, Both }

    // A -> B. A is a one-shot of 0.5 s. Returns the first frame that ends in B, or -1.
    [Theory]
    [InlineData(Rule.Trigger, 1, 1)]
    [InlineData(Rule.Trigger, 10, 10)]
    [InlineData(Rule.Trigger, -1, -1)]
    [InlineData(Rule.ExitTime, -1, 30)]
    [InlineData(Rule.Both, 1, 30)]    // set early: waits for the exit time
    [InlineData(Rule.Both, 45, 45)]   // set late: the finished one-shot goes at once
    [InlineData(Rule.Both, -1, -1)]   // never set: stays
    public void TransitionsByTriggerByExitTimeAndByBoth(Rule rule, int triggerFrame, int expectedFrame)
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture").AddTrigger("go");
        var a = c.AddState("A", 0.5f, loop: false);
        var b = c.AddState("B", 1f);
        var t = a.AddTransition(b);
        if (rule != Rule.ExitTime) t.WhenTrigger("go");
        if (rule != Rule.Trigger) t.WithExitTime(1f);
        var (animator, _) = Model(c);

        int firstInB = -1;
        // 120 frames are 2 s, four times the length of A, so a transition that has not come by
        // then leaves firstInB at -1.
        for (int frame = 1; frame <= 120 && firstInB < 0; frame++)
        {
            // Set before the step, so the update of this same frame can already use it; a
            // triggerFrame of -1 matches no frame.
            if (frame == triggerFrame) animator.SetTrigger("go");
            kit.Step();
            if (animator.CurrentState == "B") firstInB = frame;
        }

        Assert.Equal(expectedFrame, firstInB);
        if (firstInB > 0) Assert.False(animator.GetBool("go")); // used up by the transition
        if (rule == Rule.ExitTime)
            // The leftover of the crossing step carries into B: 30 steps of 1/60 s are a hair over 0.5 s.
            Assert.InRange(animator.TotalNormalizedTime, 0f, 1e-5f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AnyStateTransition_ReentersItsTargetOnlyWhenAllowed(bool allowSelf, int entries)
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var c = new AnimatorController("Fixture").AddTrigger("hit");
        c.AddState("Idle", 1f);
        var hit = c.AddState("Hit", 2f).AddBehaviour(new StateJournal("Hit", journal));
        c.AddAnyStateTransition(hit, allowSelf).WhenTrigger("hit");
        var (animator, _) = Model(c);

        animator.SetTrigger("hit");
        // Half a second into a state of 2 s is a normalized time of about 0.25, so a value near 0
        // after the next step can come only from a fresh entry.
        kit.RunFrames(30);
        animator.SetTrigger("hit");
        kit.Step();

        Assert.Equal(entries, journal.Count(l => l == "enter:Hit"));
        Assert.Equal(!allowSelf, animator.GetBool("hit")); // an unused trigger stays set
        // One step of 1/60 s in a 2 s state is at most 0.0083, just under the limit.
        if (allowSelf) Assert.InRange(animator.TotalNormalizedTime, 0f, 0.01f);
    }

    [Fact]
    public void ConditionsAllHold_TransitionsTriedInOrder()
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture").AddFloat("speed").AddBool("grounded", true).AddTrigger("jump");
        var idle = c.AddState("Idle", 1f);
        var run = c.AddState("Run", 1f);
        var leap = c.AddState("Leap", 1f);
        // Conditions on one transition must all hold. This one is added before the one to Run,
        // which decides the case where both are satisfied.
        idle.AddTransition(leap).WhenTrigger("jump").WhenBool("grounded", true);
        idle.AddTransition(run).WhenGreater("speed", 0.5f).WhenBool("grounded", true);
        run.AddTransition(idle).WhenLess("speed", 0.1f);
        var (animator, _) = Model(c);

        animator.SetFloat("speed", 0.5f); // not above the threshold
        kit.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetFloat("speed", 1f);
        // The speed now passes its threshold, so the failed grounded condition alone keeps the
        // animator in Idle.
        animator.SetBool("grounded", false);
        kit.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetBool("grounded", true);
        animator.SetTrigger("jump"); // both transitions hold; the first listed wins
        kit.Step();
        Assert.Equal("Leap", animator.CurrentState);

        // Play changes the state without needing a transition. The jump trigger was used up on the
        // way to Leap, so it cannot fire again once Idle is reached.
        animator.Play("Run");
        animator.SetFloat("speed", 0.05f);
        kit.Step();
        Assert.Equal("Idle", animator.CurrentState);
    }

    // The game's pattern: the hit event sets "attack" again, and the swing restarts at its end.
    private static AnimatorController AttackController()
    {
        // Two transitions lead into Attack: the any-state one starts the first swing from Idle,
        // the self transition starts the following ones.
        var c = new AnimatorController("Attacker").AddTrigger("attack").AddFloat("attackSpeedMultiplier", 1f);
        c.AddState("Idle", 1f);
        // The parameter scales the state's pace: at 2 the one-second swing takes 0.5 s and its hit
        // comes after 0.2 s.
        var attack = c.AddState("Attack", 1f, loop: false, speedParameter: "attackSpeedMultiplier").AddEvent(0.4f, "hit");
        // Re-entry is not allowed here, so a trigger set during the swing stays set for the self
        // transition. With re-entry, the hit at 0.4 would restart the swing at once and hits would
        // come every 0.4 s.
        c.AddAnyStateTransition(attack).WhenTrigger("attack");
        attack.AddTransition(attack).WhenTrigger("attack").WithExitTime(1f);
        return c;
    }

    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(2f, 1f / 60f)]
    [InlineData(1f, 0.07f)]
    [InlineData(2f, 0.07f)]
    public void AttackOfOneSecond_HitsOncePerSecond_TwiceAtSpeedTwo(float speed, float step)
    {
        using var kit = TestKit.Create();
        // 0.07 s does not divide a second, so time left over at the end of a swing must carry into
        // the next. If it were dropped, a swing would take 15 steps or 1.05 s, and 20 s would hold
        // 19 hits instead of 20.
        kit.Host.StepTime = step;
        var (animator, log) = Model(AttackController());
        var hits = new List<double>();
        log.React = name =>
        {
            // This is the time of the step that passed the event, not the event's exact moment,
            // hence the tolerance of one step on the gaps below.
            hits.Add(kit.Engine.TimeState.ElapsedTime);
            animator.SetTrigger("attack");
        };
        animator.SetFloat("attackSpeedMultiplier", speed);
        animator.SetTrigger("attack");

        kit.RunSeconds(20f);

        int perSecond = (int)speed;
        Assert.Equal(20 * perSecond, hits.Count);
        // Hits are due near 0.4 s of every second at speed 1, and near 0.2 s and 0.7 s at speed 2,
        // which keeps them away from the borders of these windows.
        for (int second = 0; second < 20; second++)
            Assert.Equal(perSecond, hits.Count(h => h >= second && h < second + 1));
        for (int i = 1; i < hits.Count; i++)
            Assert.InRange(hits[i] - hits[i - 1], 1.0 / speed - step - 1e-4, 1.0 / speed + step + 1e-4);
    }

    [Fact]
    public void UpdateAskedFromExitCallback_RunsAfterIt_AndFiresNothingTwice()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var c = new AnimatorController("Unit");
        var spawnExit = new StateJournal("Spawn", journal);
        var spawn = c.AddState("Spawn", 0.5f, loop: false).AddBehaviour(spawnExit);
        var walk = c.AddState("Walk", 1f).AddEvent(0.5f, "step").AddBehaviour(new StateJournal("Walk", journal));
        spawn.AddTransition(walk).WithExitTime(1f);
        var (animator, log) = Model(c);
        log.React = name => journal.Add("event:" + name);
        string stateInside = "";
        float timeInside = -1;
        spawnExit.OnExit = (anim, obj) =>
        {
            Assert.Same(animator, anim);
            Assert.Same(animator.Object, obj);
            // Asked for while the transition out of Spawn is still under way. The update has to be
            // put off, or Walk would be entered and advanced before this callback ends.
            anim.Update(0.7f);
            stateInside = anim.CurrentState;
            timeInside = anim.TotalNormalizedTime;
            journal.Add("finished");
        };

        // 30 frames bring Spawn to its end at 0.5 s. The postponed 0.7 s then run in Walk and pass
        // its step event at 0.5.
        kit.RunFrames(30);

        // The asked-for update had not run yet.
        Assert.Equal("Spawn", stateInside);
        Assert.Equal(1f, timeInside, 5);
        Assert.Equal(new[] { "enter:Spawn", "exit:Spawn", "finished", "enter:Walk", "event:step" }, journal);
        Assert.Equal("Walk", animator.CurrentState);
        Assert.InRange(animator.TotalNormalizedTime, 0.7f - 1e-4f, 0.7f + 1e-4f);

        // Walk goes from 0.7 to 1.7 and so passes its event once more, at 1.5.
        kit.RunFrames(60); // one more loop: exactly one more step event, no second exit
        Assert.Equal(2, journal.Count(l => l == "event:step"));
        Assert.Single(journal, "exit:Spawn");
    }

    [Fact]
    public void BehavioursReceiveEnterAndExit_OnTransitionsAndPlay()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var c = new AnimatorController("Tower").AddBool("firing");
        var idle = c.AddState("Idle", 1f).AddBehaviour(new StateJournal("Idle", journal));
        var loop = c.AddState("AttackLoop", 0.5f).AddBehaviour(new StateJournal("AttackLoop", journal));
        var collapse = c.AddState("Collapse", 1f, loop: false).AddBehaviour(new StateJournal("Collapse", journal));
        idle.AddTransition(loop).WhenBool("firing", true);
        loop.AddTransition(idle).WhenBool("firing", false);
        var (animator, _) = Model(c);

        Assert.Empty(journal); // the entry state is entered at the first update, not while being built
        kit.Step();
        animator.SetBool("firing", true);
        kit.RunFrames(40); // several loops of the attack loop: entered once
        animator.SetBool("firing", false);
        kit.Step();
        // Play makes the change at once, with exit and enter callbacks and no update between. The
        // second call names the state already playing, which is left and entered again, this time
        // starting at 0.5.
        animator.Play("Collapse");
        animator.Play("Collapse", 0, 0.5f);

        Assert.Equal(new[]
        {
            "enter:Idle", "exit:Idle", "enter:AttackLoop", "exit:AttackLoop", "enter:Idle",
            "exit:Idle", "enter:Collapse", "exit:Collapse", "enter:Collapse",
        }, journal);
        Assert.Equal(0.5f, animator.NormalizedTime);
    }

    [Fact]
    public void EventsFireForEachTimePassed_LoopByLoop_AndOnlyWhileInTheirState()
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture");
        var loop = c.AddState("Loop", 1f).AddEvent(0f, "start").AddEvent(0.5f, "mid");
        var (animator, log) = Model(c);

        // The span covers the starts at 0, 1 and 2 and the middles at 0.5, 1.5 and 2.5, so six
        // events come in time order.
        animator.Update(2.5f); // [0, 2.5]: the start of a fresh state counts
        Assert.Equal(new[] { "start", "mid", "start", "mid", "start", "mid" }, log.Seen);
        log.Seen.Clear();
        animator.Update(0.5f); // (2.5, 3]
        // An update of zero length passes no time, so the start event at 3, already fired, is not
        // repeated.
        animator.Update(0f);
        Assert.Equal(new[] { "start" }, log.Seen);

        // A one-shot left at 0.6: its event at 0.9 never fires, the next state's does.
        var c2 = new AnimatorController("Fixture2");
        var a = c2.AddState("A", 1f, loop: false).AddEvent(0.5f, "a.5").AddEvent(0.9f, "a.9");
        var b = c2.AddState("B", 1f, loop: false).AddEvent(0.2f, "b.2");
        a.AddTransition(b).WithExitTime(0.6f);
        var (animator2, log2) = Model(c2);
        // A takes 0.6 of the second and passes only its first event; the remaining 0.4 goes to B,
        // past its event at 0.2.
        animator2.Update(1f);
        Assert.Equal(new[] { "a.5", "b.2" }, log2.Seen);
        Assert.Equal(0.4f, animator2.NormalizedTime, 4);
    }

    [Fact]
    public void PlayAskedFromAnEvent_StopsTheOldStateAtOnce_ParametersApplyAtNextEvaluation()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var c = new AnimatorController("Fixture").AddTrigger("back");
        var a = c.AddState("A", 1f).AddEvent(0.3f, "jump").AddEvent(0.6f, "late");
        // Sets the trigger for the way back while B is being entered, to show when a parameter set
        // in a callback is looked at.
        var b = c.AddState("B", 1f).AddBehaviour(new StateJournal("B", journal) { OnEnter = (anim, _) => anim.SetTrigger("back") });
        b.AddTransition(a).WhenTrigger("back");
        var (animator, log) = Model(c);
        log.React = name => { if (name == "jump") animator.Play("B"); };

        // The jump event at 0.3 leaves A in mid-update, so the event at 0.6 is dropped although
        // the update was long enough to reach it.
        animator.Update(1f);
        Assert.Equal(new[] { "jump" }, log.Seen);
        Assert.Equal("B", animator.CurrentState);
        Assert.True(animator.GetBool("back")); // set by B's enter, not looked at until the next update

        // Even with no time passing, an update evaluates transitions, and this one finds the
        // trigger set.
        animator.Update(0f);
        Assert.Equal("A", animator.CurrentState);
    }

    [Fact]
    public void DestroyedObject_ReceivesNoFurtherEvents()
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture");
        // Two events share one moment, and two logs listen. The destruction during the first
        // delivery must silence both the other log and the second event.
        c.AddState("Loop", 1f).AddEvent(0.5f, "blow").AddEvent(0.5f, "again");
        var (animator, first) = Model(c);
        var second = animator.Object.AddComponent<EventLog>();
        first.React = _ => animator.Object.Destroy();

        animator.Update(1f);
        // A further update must not revive the destroyed animator or deliver what was cut off.
        animator.Update(1f);

        Assert.Equal(new[] { "blow" }, first.Seen);
        Assert.Empty(second.Seen);
    }

    [Fact]
    public void DisabledAnimatorStandsStill_AndResumesWhereItStood()
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture");
        c.AddState("Loop", 1f).AddEvent(0.5f, "blow");
        var (animator, log) = Model(c);
        kit.RunFrames(12); // 0.2
        animator.Enabled = false;

        kit.RunFrames(60);
        // A direct call is ignored as well while the animator is disabled, not just the frame
        // updates.
        animator.Update(1f);
        Assert.Equal(0.2f, animator.NormalizedTime, 4);
        Assert.Empty(log.Seen);

        animator.Enabled = true;
        // 18 frames add 0.3 to the 0.2 kept from before, which just reaches the event at 0.5.
        kit.RunFrames(18);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Single(log.Seen);
    }

    [Fact]
    public void HiddenWithItsObject_StartsAfreshWhenShownAgain()
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture").AddTrigger("die").AddFloat("pace", 1f);
        c.AddState("Spawn", 1f, loop: false);
        var die = c.AddState("Die", 1f, loop: false);
        c.AddAnyStateTransition(die).WhenTrigger("die");
        var (animator, _) = Model(c);
        animator.SetTrigger("die");
        animator.SetFloat("pace", 3f);
        kit.Step();
        Assert.Equal("Die", animator.CurrentState);

        // Hiding and showing discards both state and parameters: the animator is back at its entry
        // state and pace returns from 3 to its default of 1.
        animator.Object.SetActive(false);
        animator.Object.SetActive(true);
        Assert.Equal("Spawn", animator.CurrentState);
        Assert.Equal(1f, animator.GetFloat("pace"));
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    public void ScaledAnimatorsStopAtTimeScaleZero_UnscaledOnesRun(bool unscaled, float timeScale, bool advances)
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Fixture");
        // 60 frames are a tenth of this 10 s state, hence the expected 0.1.
        c.AddState("Loop", 10f);
        var (animator, _) = Model(c);
        animator.UseUnscaledTime = unscaled;
        kit.Engine.TimeState.TimeScale = timeScale;

        kit.RunFrames(60);

        Assert.Equal(advances ? 0.1f : 0f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void SwappedController_StartsAtItsEntryWithItsDefaults()
    {
        using var kit = TestKit.Create();
        var first = new AnimatorController("First").AddFloat("moveSpeedMultiplier", 2f);
        first.AddState("Walk", 1f, speedParameter: "moveSpeedMultiplier");
        // The same parameter name with another default shows whether the old value is dropped on
        // the swap. At 0.5, 60 frames play half of Stroll; at a kept value of 2 they would play it
        // twice.
        var second = new AnimatorController("Second").AddFloat("moveSpeedMultiplier", 0.5f);
        second.AddState("Stroll", 1f, speedParameter: "moveSpeedMultiplier");
        var (animator, _) = Model(first);
        // 15 frames are 0.25 s, which at pace 2 is half of the one-second walk.
        kit.RunFrames(15);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);

        animator.Controller = second;
        Assert.Equal("Stroll", animator.CurrentState);
        kit.RunFrames(60);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Throws<InvalidOperationException>(() => second.AddState("Late", 1f)); // in use: frozen
    }

    [Fact]
    public void ControllerWithAnUndeclaredParameter_IsRefusedWhenFirstUsed()
    {
        using var kit = TestKit.Create();
        var c = new AnimatorController("Broken");
        var a = c.AddState("A", 1f);
        // Building the transition does not check the trigger's name, which was never declared; the
        // check comes when the controller is assigned to an animator.
        a.AddTransition(c.AddState("B", 1f)).WhenTrigger("atack");
        var animator = new SceneObject("Model").AddComponent<Animator>();

        var error = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
        Assert.Contains("atack", error.Message);
    }
}
