/*
 * Measures the cost of one engine step over 300 animated units. Setup builds the units on one
 * shared controller, runs them past spawning, sets every second one attacking and checks the mix
 * before anything is timed. Each benchmark call then continues from the state the last one left.
 * During a step the animators raise events to the relay beside them, and its answer to a hit sets
 * the trigger for the next swing, so attackers need no outside input. Walkers sit at the odd list
 * indices, which the turning benchmark relies on.
 */
using BenchmarkDotNet.Attributes;
using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>
/// A battle's worth of animated units: 300 animators on a walk/attack controller with step and
/// hit events, half of them swinging (each hit sets the next swing's trigger, as the game does),
/// at spread-out paces. One engine step, which advances them all.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class AnimationBenchmarks
{
    /// <summary>
    /// Indexed with a mask of 3, so it must keep exactly four entries.
    /// </summary>
    private static readonly string[] s_directions = { "moveBack", "moveLeft", "moveFront", "moveRight" };

    private Engine _engine = null!;
    private readonly List<Animator> _animators = new();
    /// <summary>
    /// Stays even, from 0 to 298, so adding 1 lands on a walker and never on an attacker.
    /// </summary>
    private int _turn;

    private sealed class Relay : Component, IAnimationEventHandler
    {
        /// <summary>
        /// Must be set before the first hit event, which dereferences it; Setup does so before it
        /// first updates the animator.
        /// </summary>
        public Animator? Animator;
        public int Hits, Steps;

        public void OnAnimationEvent(string name)
        {
            if (name == "hit")
            {
                Hits++;
                Animator!.SetTrigger("attack");
            }
            else
            {
                Steps++;
            }
        }
    }

    private sealed class SpawnExit : StateBehaviour
    {
        /// <summary>
        /// Advances the animator a further 0.37 from inside its own exit hook, so leaving Spawn
        /// includes a nested Update.
        /// </summary>
        public override void OnAnimStateExit(Animator animator, SceneObject obj) => animator.Update(0.37f);
    }

    private static AnimatorController UnitController()
    {
        var c = new AnimatorController("Zombie")
            .AddTrigger("move").AddTrigger("attack").AddTrigger("die")
            .AddTrigger("moveBack").AddTrigger("moveFront").AddTrigger("moveLeft").AddTrigger("moveRight")
            .AddFloat("moveSpeedMultiplier", 1f).AddFloat("attackSpeedMultiplier", 1f);
        var spawn = c.AddState("Spawn", 0.5f, loop: false).AddBehaviour(new SpawnExit());
        var walkBack = c.AddState("WalkBack", 1f, speedParameter: "moveSpeedMultiplier").AddEvent(0.25f, "step").AddEvent(0.75f, "step");
        var walkFront = c.AddState("WalkFront", 1f, speedParameter: "moveSpeedMultiplier").AddEvent(0.25f, "step").AddEvent(0.75f, "step");
        var walkLeft = c.AddState("WalkLeft", 1f, speedParameter: "moveSpeedMultiplier").AddEvent(0.25f, "step").AddEvent(0.75f, "step");
        var walkRight = c.AddState("WalkRight", 1f, speedParameter: "moveSpeedMultiplier").AddEvent(0.25f, "step").AddEvent(0.75f, "step");
        var attack = c.AddState("Attack", 1.2f, loop: false, speedParameter: "attackSpeedMultiplier").AddEvent(0.4f, "hit");
        var die = c.AddState("Die", 1f, loop: false);
        // Needs no trigger, so units begin walking by themselves once Spawn has played through.
        spawn.AddTransition(walkBack).WithExitTime(1f);
        c.AddAnyStateTransition(die).WhenTrigger("die");
        c.AddAnyStateTransition(attack).WhenTrigger("attack");
        c.AddAnyStateTransition(walkBack).WhenTrigger("moveBack");
        c.AddAnyStateTransition(walkFront).WhenTrigger("moveFront");
        c.AddAnyStateTransition(walkLeft).WhenTrigger("moveLeft");
        c.AddAnyStateTransition(walkRight).WhenTrigger("moveRight");
        c.AddAnyStateTransition(walkBack).WhenTrigger("move");
        // The hit event sets the trigger partway through a swing; the exit time makes this repeat
        // wait for the swing's end.
        attack.AddTransition(attack).WhenTrigger("attack").WithExitTime(1f);
        return c;
    }

    [GlobalSetup]
    public void Setup()
    {
        // Made current first, because the scene objects below are created without being handed an
        // engine.
        _engine = new Engine(new EngineOptions { HookErrors = HookErrorMode.Throw }).MakeCurrent();
        var controller = UnitController();
        for (int i = 0; i < 300; i++)
        {
            var unit = new SceneObject("Zombie" + i);
            var model = new SceneObject("Model", unit.Transform);
            var figure = new SceneObject("Figure", model.Transform);
            var relay = figure.AddComponent<Relay>();
            var animator = figure.AddComponent<Animator>();
            relay.Animator = animator;
            animator.Controller = controller;
            // Runs from 0.8 to 1.4, and the attack pace from 0.9 to 1.3. With remainders by 7, 5
            // and 11, no two of the 300 units share pace and offset.
            animator.SetFloat("moveSpeedMultiplier", 0.8f + (i % 7) * 0.1f);
            animator.SetFloat("attackSpeedMultiplier", 0.9f + (i % 5) * 0.1f);
            // Offsets run from 0 to 0.5; unit 25 gets 3 * 0.05 = 0.15.
            animator.Update(i % 11 * 0.05f); // out of step with each other
            _animators.Add(animator);
        }
        // Past the spawn state and every list's first growth.
        for (int i = 0; i < 120; i++) _engine.Step(1f / 60f);
        // Even indices only, giving 150 attackers.
        for (int i = 0; i < 300; i += 2) _animators[i].SetTrigger("attack");
        for (int i = 0; i < 120; i++) _engine.Step(1f / 60f);

        int swinging = _animators.Count(a => a.CurrentState == "Attack");
        int walking = _animators.Count(a => a.CurrentState.StartsWith("Walk", StringComparison.Ordinal));
        // Stops the run if the controller or the stepping no longer yields an even split, since
        // the timings would then describe another workload.
        if (swinging != 150 || walking != 150) throw new InvalidOperationException($"Fixture is off: {swinging} swinging, {walking} walking.");
    }

    [Benchmark]
    public void Step300Animators() => _engine.Step(1f / 60f);

    /// <summary>As above, with ten walkers a step changing direction (the game's move triggers).</summary>
    [Benchmark]
    public void Step300AnimatorsTurning()
    {
        for (int k = 0; k < 10; k++)
        {
            // Ten walkers a call out of 150, so the same walker comes round every 15 calls. From
            // 0, the first is index 3 with entry 1, moveLeft.
            _turn = (_turn + 2) % 300;
            _animators[_turn + 1].SetTrigger(s_directions[(_turn >> 1) & 3]);
        }
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
