/*
 * Drives trigger pairs through whole simulation steps and checks the exact order of events each
 * body hears. Each test places spheres or boxes that write to one shared journal, steps the kit,
 * and compares what log.Take() returns with the events expected since the journal was last
 * emptied. An entry names the receiver first: "A+B" is A's enter with B, "A=B" a stay and "A-B" an
 * exit. Since whole lists are compared, an extra, missing or reordered event fails a test.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class TriggerTests
{
    [Fact]
    public void EnterOnceStayEachStepExitOnce_BothSidesReceive_LowerIdFirst()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        Bodies.Sphere("A", Vector3.Zero, 1f, trigger: true, journal: log);
        var b = Bodies.Sphere("B", new Vector3(5, 0, 0), 0.5f, journal: log);
        kit.Step();
        Assert.Empty(log.Take());

        // The radii add up to 1 + 0.5 = 1.5, exactly the distance between the centres. At 1.6,
        // further down, the pair is apart.
        b.Transform.Position = new Vector3(1.5f, 0, 0); // touching counts
        kit.Step();
        Assert.Equal(new[] { "A+B", "B+A" }, log.Take());
        // Two frames bring two rounds of stays, so one frame at normal speed is one physics step.
        kit.RunFrames(2);
        Assert.Equal(new[] { "A=B", "B=A", "A=B", "B=A" }, log.Take());

        b.Transform.Position = new Vector3(1.6f, 0, 0);
        kit.Step();
        Assert.Equal(new[] { "A-B", "B-A" }, log.Take());
        kit.Step();
        Assert.Empty(log.Take());
    }

    /// <summary>
    /// The ways a collider can drop out while it still overlaps. They differ in whether B's object
    /// can still hear its own exit.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DisableAndEnableInOneStep }

    [Theory]
    [InlineData(Ending.DisableCollider, new[] { "A-B", "B-A" })]      // B's object is still live: its log hears the exit
    [InlineData(Ending.DeactivateObject, new[] { "A-B" })]
    [InlineData(Ending.DestroyObject, new[] { "A-B" })]               // destroyed, not yet removed: no hooks to it
    [InlineData(Ending.DisableAndEnableInOneStep, new[] { "A-B", "B-A", "A+B", "B+A" })]
    public void ColliderLeavingWhileOverlapping_EndsItsPairWithOneExit(Ending ending, string[] expected)
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        Bodies.Sphere("A", Vector3.Zero, 1f, trigger: true, journal: log);
        var b = Bodies.Sphere("B", new Vector3(0.5f, 0, 0), 0.5f, trigger: true, journal: log);
        // The first step gives the enters and the second the stays, so the pair is settled before
        // it is broken.
        kit.RunFrames(2);
        Assert.Equal(new[] { "A+B", "B+A", "A=B", "B=A" }, log.Take());

        switch (ending)
        {
            case Ending.DisableCollider: b.Enabled = false; break;
            case Ending.DeactivateObject: b.Object.SetActive(false); break;
            case Ending.DestroyObject: b.Object.Destroy(); break;
            // Both changes happen before the next step, yet the pair must not carry on as a stay:
            // it ends and begins anew, with the exits before the enters.
            case Ending.DisableAndEnableInOneStep: b.Enabled = false; b.Enabled = true; break;
        }
        kit.Step();
        Assert.Equal(expected, log.Take());
        kit.Step();
        // Stays may go on in the case that enabled B again, but a second exit or enter may not
        // come. The check relies on body names without '+' or '-'.
        Assert.DoesNotContain(log.Take(), l => l.Contains('+') || l.Contains('-'));
    }

    [Fact]
    public void ObjectDestroyedByAnEarlierHookOfThePass_GetsNoMoreEvents_AndTheLiveSideGetsItsExit()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var a = Bodies.Sphere("A", Vector3.Zero, 1f, trigger: true, journal: log);
        var b = Bodies.Sphere("B", new Vector3(0.5f, 0, 0), 0.5f, journal: log);
        // B and C touch each other as well, 1 apart with radii of 0.5, but neither is a trigger,
        // so no events between them are expected.
        var c = Bodies.Sphere("C", new Vector3(-0.5f, 0, 0), 0.5f, journal: log);
        // The first step uses up the enters; clearing the log leaves the next step with stays.
        kit.Step();
        log.Clear();
        // A's stay with B comes first (lower ids first): it destroys C, whose pair with A comes next.
        a.GetComponent<BodyLog>()!.OnStay = other => { if (other == b) c.Object.Destroy(); };
        kit.Step();
        // C hears nothing after its destruction, neither a stay nor an exit, while A gets its exit
        // in the same pass.
        Assert.Equal(new[] { "A=B", "B=A", "A-C" }, log.Take());
        kit.Step();
        // A's pair with C has ended for good, and the pair with B was not disturbed.
        Assert.Equal(new[] { "A=B", "B=A" }, log.Take());
    }

    /// <summary>
    /// In both modes the error has to surface, thrown out of Step or written to the log, while the
    /// pass still reaches the remaining hooks.
    /// </summary>
    [Theory]
    [InlineData(HookErrorMode.Throw)]
    [InlineData(HookErrorMode.Log)]
    public void AHookThatThrows_DoesNotStopThePass_NorUnsettleItsPairs(HookErrorMode mode)
    {
        using var kit = TestKit.Create();
        kit.Engine.HookErrors = mode;
        var log = new List<string>();
        var a = Bodies.Sphere("A", Vector3.Zero, 1f, trigger: true, journal: log);
        var b = Bodies.Sphere("B", new Vector3(0.5f, 0, 0), 0.5f, journal: log);
        Bodies.Sphere("C", new Vector3(-0.5f, 0, 0), 0.5f, journal: log);
        kit.Step();
        log.Clear();
        // "A=B" is expected below although this hook throws, so BodyLog has to write its entry
        // before it calls OnStay.
        a.GetComponent<BodyLog>()!.OnStay = other => { if (other == b) throw new InvalidOperationException("boom"); };

        if (mode == HookErrorMode.Throw)
        {
            // The exception leaves Step, but the journal checked below is complete, so it must be
            // raised after the other events are delivered.
            var error = Assert.Throws<HookException>(() => kit.Step());
            Assert.Contains("OnBodyStay", error.Message);
        }
        else
        {
            kit.Step();
            Assert.Contains(kit.LogLines, l => l.Contains("OnBodyStay") && l.Contains("boom"));
        }
        // The rest of the pass was delivered, and the pairs go on as before.
        Assert.Equal(new[] { "A=B", "B=A", "A=C", "C=A" }, log.Take());
        // With the hook gone, a plain round of stays shows that the pairs kept their state; a lost
        // pair would enter again.
        a.GetComponent<BodyLog>()!.OnStay = null;
        kit.Step();
        Assert.Equal(new[] { "A=B", "B=A", "A=C", "C=A" }, log.Take());
    }

    /// <summary>
    /// Parent, Child and Grand all overlap one another, yet none of those pairs may appear. Child's
    /// event with Stranger must not show up at Parent either. S1 and S2 share a parent without
    /// being each other's ancestor, so they do pair.
    /// </summary>
    [Fact]
    public void ColliderNeverPairsWithItsAncestorsOrDescendants_SiblingsDo_NoForwardingToParents()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var parent = Bodies.Sphere("Parent", Vector3.Zero, 0.5f, trigger: true, journal: log);
        var child = Bodies.Sphere("Child", new Vector3(0.8f, 0, 0), 0.5f, trigger: true, parent: parent.Object, journal: log);
        // Grand is 0.6 from Parent and 0.2 from Child, within reach of both, but 1.0 from
        // Stranger, where the radii add up to 0.8.
        Bodies.Sphere("Grand", new Vector3(0.6f, 0, 0), 0.3f, trigger: true, parent: child.Object, journal: log);
        Bodies.Sphere("Stranger", new Vector3(1.6f, 0, 0), 0.5f, journal: log);  // touches Child only
        var units = new SceneObject("Units");
        units.Transform.Position = new Vector3(4, 0, 4);
        Bodies.Sphere("S1", new Vector3(4, 0, 4), 1f, trigger: true, parent: units, journal: log);
        Bodies.Sphere("S2", new Vector3(4.5f, 0, 4), 1f, trigger: true, parent: units, journal: log);
        kit.Step();
        Assert.Equal(new[] { "Child+Stranger", "Stranger+Child", "S1+S2", "S2+S1" }, log.Take());
    }

    [Fact]
    public void NoEventsWhileTimeStandsStill_ThePairResumesWithoutExit()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        Bodies.Sphere("A", Vector3.Zero, 1f, trigger: true, journal: log);
        Bodies.Sphere("B", new Vector3(0.5f, 0, 0), 0.5f, journal: log);
        kit.RunFrames(2);
        log.Clear();

        // Frames still run at scale 0, but they must bring no stays and must not end the pair. The
        // next step at scale 1 therefore gives a stay, not a new enter.
        Time.TimeScale = 0;
        kit.RunFrames(5);
        Assert.Empty(log.Take());

        Time.TimeScale = 1;
        kit.Step();
        Assert.Equal(new[] { "A=B", "B=A" }, log.Take());
    }

    private const int Helper = 24, Ground = 8, Wall = 10, Soldier = 16, Zombie = 17;

    /// <summary>
    /// The spheres overlap in each case, 0.5 apart with radii adding up to 1.5, and both are
    /// triggers. That leaves the layers and static flags to decide the result.
    /// </summary>
    [Theory]
    [InlineData(Soldier, Zombie, false, false, true)]
    [InlineData(Zombie, Zombie, false, false, true)]
    [InlineData(Helper, Zombie, false, false, true)]
    [InlineData(Helper, Helper, false, false, false)]    // helper volumes never meet each other
    [InlineData(Ground, Zombie, false, false, false)]    // the ground meets nothing
    [InlineData(Wall, Zombie, true, false, true)]        // a static trigger meets a moving body
    [InlineData(Wall, Wall, true, true, false)]          // two static colliders never pair
    public void LayerMatrixAndStaticFlags_DecideWhichOverlapsPair(int layerA, int layerB, bool staticA, bool staticB, bool pairs)
    {
        using var kit = TestKit.Create();
        Physics.SetLayersCollide(Helper, Helper, false);
        // Clears Ground against all 32 layers, itself included.
        for (int l = 0; l < 32; l++) Physics.SetLayersCollide(Ground, l, false);
        var log = new List<string>();
        var a = Bodies.Sphere("A", Vector3.Zero, 1f, trigger: true, layer: layerA, journal: log);
        var b = Bodies.Sphere("B", new Vector3(0.5f, 0, 0), 0.5f, trigger: true, layer: layerB, journal: log);
        // The flags are set before the first step, so no pair can form while a body still counts
        // as moving.
        a.IsStatic = staticA;
        b.IsStatic = staticB;
        kit.Step();
        Assert.Equal(pairs ? new[] { "A+B", "B+A" } : Array.Empty<string>(), log.Take());
    }

    /// <summary>
    /// Each case expects one pair and rules out the other, so a box tested without its rotation
    /// fails the turned case.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]   // the box's face at x = 1 stays 0.3 from the ball
    [InlineData(45f, true)]   // turned, its corner reaches x = 1.41
    public void BoxTriggersFollowTheirObjectsRotation(float yaw, bool pairs)
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        Bodies.Box("Box", Vector3.Zero, new Vector3(2, 1, 2), trigger: true, yawDegrees: yaw, journal: log);
        Bodies.Sphere("Ball", new Vector3(1.3f, 0, 0), 0.2f, journal: log);
        // At yaw 0 the crate's corner reaches x = -1.2 + 0.354 = -0.846, inside the box's face at
        // -1. With the box at 45 degrees the crate's centre is 2.1 / 1.414 = 1.485 out along the
        // face normal; less its half size of 0.25 that is 1.235, beyond the box's half size of 1.
        Bodies.Box("Crate", new Vector3(-1.2f, 0, 0.9f), new Vector3(0.5f, 0.5f, 0.5f), yawDegrees: 45, journal: log);
        kit.Step();
        // The crate's corner reaches the box's side only once the box turns away from it.
        var expected = pairs ? new[] { "Box+Ball", "Ball+Box" } : new[] { "Box+Crate", "Crate+Box" };
        Assert.Equal(expected, log.Take());
    }
}
