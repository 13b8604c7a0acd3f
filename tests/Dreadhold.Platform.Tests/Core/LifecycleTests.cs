/*
 * Checks the order and timing of component hooks as objects are built, activated, disabled,
 * destroyed, carried across scenes or made from templates. Many tests attach probes that write
 * lines such as root:Tick@1 (label, hook and frame count) into a journal, then step the kit and
 * compare the lines. Frame 0 means before the first step. Within a step the Begin hooks run first,
 * then the ticks, then the late hooks. Some tests act from inside a probe's tick to change things
 * in the middle of a step.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Records in OnCreate what it can see of objects wired up after it was added, so Seen tells
    /// whether the builder had finished by then.
    /// </summary>
    private sealed class Wired : Component
    {
        public Wired? Next;
        public SceneObject? Later;
        public string Seen = "";
        protected internal override void OnCreate() =>
            Seen = $"next={(Next != null)} later={(Later?.Name ?? "null")} children={Object.Transform.ChildCount}";
    }

    /// <summary>
    /// Inside a scene builder AddComponent does not yet run OnCreate; the hooks wait until the
    /// builder returns. So the first component sees Next, Later and the child, all set after it was
    /// added. Each object then gets Create and Shown together, whereas a step runs one phase over
    /// all objects before the next.
    /// </summary>
    [Fact]
    public void SceneBuilderRunsCreateAfterWholeTreeIsWired_InBuildOrder()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        Wired? first = null;
        kit.Engine.Scenes.Register("A", _ =>
        {
            var root = new SceneObject("Root");
            first = root.AddComponent<Wired>();
            Probe.On(root, "root", journal);
            var child = new SceneObject("Child", root.Transform);
            Probe.On(child, "child", journal);
            var second = new SceneObject("Second").AddComponent<Wired>();
            first.Next = second;
            first.Later = new SceneObject("BuiltLast");
        });
        kit.Engine.Scenes.Load("A");

        Assert.Equal("next=True later=BuiltLast children=1", first!.Seen);
        Assert.Equal(new[] { "root:Create@0", "root:Shown@0", "child:Create@0", "child:Shown@0" }, journal);
        kit.Step();
        Assert.Equal(new[] { "root:Begin@1", "child:Begin@1", "root:Tick@1", "child:Tick@1", "root:Late@1", "child:Late@1" }, journal.Skip(4));
    }

    /// <summary>
    /// An object made or activated in the tick of frame 2 gets Create and Shown at once, but Begin,
    /// Tick and Late only in frame 3. Sleeper was inactive when its probe was added, so even its
    /// Create waited for the activation.
    /// </summary>
    [Fact]
    public void ObjectsCreatedOrActivatedMidStep_BeginAndTickFromNextStep()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var sleeper = new SceneObject("Sleeper");
        sleeper.SetActive(false);
        Probe.On(sleeper, "sleeper", journal);
        var spawner = new SceneObject("Spawner");
        Probe.On(spawner, "spawner", journal).OnTickAction = p =>
        {
            if (Time.FrameCount != 2) return;
            Probe.On(new SceneObject("Fresh"), "fresh", journal);
            sleeper.SetActive(true);
        };
        kit.RunFrames(3);

        var fresh = journal.Where(l => !l.StartsWith("spawner")).ToList();
        Assert.Equal(new[]
        {
            "fresh:Create@2", "fresh:Shown@2", "sleeper:Create@2", "sleeper:Shown@2",
            "fresh:Begin@3", "sleeper:Begin@3", "fresh:Tick@3", "sleeper:Tick@3", "fresh:Late@3", "sleeper:Late@3",
        }, fresh);
    }

    /// <summary>
    /// Popup ticks in frame 1, is hidden before its turn in frame 2, is shown again in frame 3 but
    /// sits that step out, and ticks in frame 4. Begin is not repeated on reactivation.
    /// </summary>
    [Fact]
    public void ReactivatedComponentSkipsTheTickOfTheStepThatActivatedIt()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        SceneObject? popup = null;
        // The opener ticks first, so the popup it re-activates would tick later in the same step.
        Probe.On(new SceneObject("Opener"), "opener", new List<string>()).OnTickAction = _ =>
        {
            if (Time.FrameCount == 2) popup!.SetActive(false);
            if (Time.FrameCount == 3) popup!.SetActive(true);
        };
        popup = new SceneObject("Popup");
        Probe.On(popup, "popup", journal);
        kit.RunFrames(4);
        var ticks = journal.Where(l => l.Contains("Tick")).ToList();
        Assert.Equal(new[] { "popup:Tick@1", "popup:Tick@4" }, ticks);
        Assert.Single(journal, l => l.StartsWith("popup:Begin"));
    }

    /// <summary>
    /// Destroying has two parts: Exists turns false and Hidden and Removed run within frame 2,
    /// parent before child, while the transform stays in its parent's child list until the step
    /// ends. Code that counts children in the same step still sees the destroyed one.
    /// </summary>
    [Fact]
    public void DestroyedMidStep_ExistsFalseAtOnce_NoFurtherHooks_LeavesHierarchyAtEndOfStep()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var victim = new SceneObject("Victim", parent.Transform);
        var grandchild = new SceneObject("Grand", victim.Transform);
        var victimProbe = Probe.On(victim, "victim", journal);
        Probe.On(grandchild, "grand", journal);
        var killer = new SceneObject("Killer");
        // The start values differ from the expected ones, so the test fails if the killer's action
        // never runs.
        int childCountAfterDestroy = -1;
        bool existsAfter = true, grandExists = true;
        Probe.On(killer, "killer", new List<string>()).OnTickAction = _ =>
        {
            if (Time.FrameCount != 2) return;
            victim.Destroy();
            existsAfter = victim.Exists();
            grandExists = grandchild.Exists() || victimProbe.Exists();
            childCountAfterDestroy = parent.Transform.ChildCount;
        };
        // Killer began after victim, so victim ticks before killer in frame 2; in frame 3 nothing.
        kit.RunFrames(3);

        Assert.False(existsAfter);
        Assert.False(grandExists);
        Assert.Equal(1, childCountAfterDestroy);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.DoesNotContain(journal, l => l.EndsWith("@3"));
        Assert.Contains("victim:Late@1", journal);
        // Victim had already ticked in frame 2, but the late hooks come after the ticks and
        // therefore skip it.
        Assert.DoesNotContain("victim:Late@2", journal);
        Assert.Equal(new[] { "victim:Hidden@2", "victim:Removed@2", "grand:Hidden@2", "grand:Removed@2" },
            journal.Where(l => l.Contains("Hidden") || l.Contains("Removed")));
        Assert.False(((SceneObject?)null).Exists());
        Assert.False(((Component?)null).Exists());
        Assert.False(((Transform?)null).Exists());
    }

    /// <summary>
    /// Adding a probe outside a scene builder runs Create and Shown at once, which is why both
    /// precede the Hidden that disabling causes. Enabling between steps gives Shown at frame 2;
    /// Begin follows in the next step, together with the first tick.
    /// </summary>
    [Fact]
    public void DisabledComponentGetsNoFrameHooks_AndBeginWaitsUntilEnabled()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var o = new SceneObject("O");
        var p = Probe.On(o, "p", journal);
        p.Enabled = false; // disabled before the first step: Begin waits
        kit.RunFrames(2);
        Assert.Equal(new[] { "p:Create@0", "p:Shown@0", "p:Hidden@0" }, journal);
        p.Enabled = true;
        kit.RunFrames(1);
        Assert.Equal(new[] { "p:Shown@2", "p:Begin@3", "p:Tick@3", "p:Late@3" }, journal.Skip(3));
    }

    /// <summary>
    /// A is created first but activated only after two steps, so B has begun before it and ticks
    /// first.
    /// </summary>
    [Fact]
    public void BeginWaitsWhileObjectInactive_AndTickOrderIsBeginOrder()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        var a = new SceneObject("A");
        a.SetActive(false);
        Probe.On(a, "a", journal);
        Probe.On(new SceneObject("B"), "b", journal);
        kit.RunFrames(2);
        a.SetActive(true);
        kit.RunFrames(1);
        var ticks = journal.Where(l => l.Contains("Tick@3")).ToList();
        Assert.Equal(new[] { "b:Tick@3", "a:Tick@3" }, ticks);
        Assert.Equal("a:Create@2", journal.First(l => l.StartsWith("a:")));
    }

    /// <summary>
    /// Load called between steps takes effect before it returns: Local is already gone and its
    /// Removed carries frame 1. Next therefore begins and ticks in the very next step.
    /// </summary>
    [Fact]
    public void SceneSwitchEndsObjectsButNotSurvivors()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        kit.Engine.Scenes.Register("One", _ => Probe.On(new SceneObject("Local"), "local", journal));
        kit.Engine.Scenes.Register("Two", _ => Probe.On(new SceneObject("Next"), "next", journal));
        kit.Engine.Scenes.Load("One");
        var keeper = new SceneObject("Keeper");
        Probe.On(keeper, "keeper", journal);
        keeper.KeepAcrossScenes();
        var local = kit.Engine.Scenes.FindAllWithTag(SceneObject.Untagged).First(o => o.Name == "Local");
        kit.Step();
        kit.Engine.Scenes.Load("Two");
        Assert.False(local.Exists());
        Assert.True(keeper.Exists());
        Assert.Contains("local:Removed@1", journal);
        Assert.DoesNotContain(journal, l => l.StartsWith("keeper:Removed"));
        Assert.Equal("Two", kit.Engine.Scenes.Active.Name);
        kit.Step();
        Assert.Contains("keeper:Tick@2", journal);
        Assert.Contains("next:Tick@2", journal);
    }

    /// <summary>
    /// While held, the load stays at 0.9, runs no hook and cannot be found by tag. Allowing it
    /// takes effect within step 6, so Create and Shown come in that step and the first tick only in
    /// step 7.
    /// </summary>
    [Fact]
    public void HeldBackLoadIsInertAtNinetyPercent_HooksRunOnlyAtActivation()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        kit.Engine.Scenes.Register("Menu", _ =>
        {
            var o = new SceneObject("MenuRoot") { Tag = "MenuTag" };
            Probe.On(o, "menu", journal);
        });
        var load = kit.Engine.Scenes.LoadHeld("Menu");
        kit.RunFrames(5);
        Assert.Empty(journal);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Null(kit.Engine.Scenes.FindWithTag("MenuTag"));

        load.AllowActivation = true;
        kit.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Menu", kit.Engine.Scenes.Active.Name);
        Assert.Equal(new[] { "menu:Create@6", "menu:Shown@6" }, journal);
        Assert.NotNull(kit.Engine.Scenes.FindWithTag("MenuTag"));
        kit.Step();
        Assert.Contains("menu:Tick@7", journal);
    }

    /// <summary>
    /// OnCreate must already see the final place and parent, so the object is positioned after it
    /// is built and before its hooks run. With a parent and no position given, it lands on the
    /// parent's (10, 0, 0).
    /// </summary>
    [Fact]
    public void TemplateInstantiatePlacesBeforeHooks()
    {
        using var kit = TestKit.Create();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        Vector3 seenWorld = default;
        Transform? seenParent = null;
        var template = new Template("Crate", () =>
        {
            var o = new SceneObject("Crate");
            var p = o.AddComponent<Probe>();
            // Set after AddComponent, this still takes effect because OnCreate waits until the
            // builder has returned.
            p.OnCreateAction = self => { seenWorld = self.Transform.Position; seenParent = self.Transform.Parent; };
            return o;
        }, MathUtil.FromEuler(0, 90, 0));

        template.Instantiate(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), seenWorld);
        var local = template.Instantiate(parent.Transform);
        Assert.Equal(parent.Transform, seenParent);
        Assert.Equal(new Vector3(10, 0, 0), seenWorld);
        Assert.True(MathUtil.Approximately(Vector3.UnitX, local.Transform.Forward));
    }

    /// <summary>
    /// A template placed under a parent keeps the local offset its builder set: (0, 2, 0) under a
    /// parent at (5, 0, 0) gives the world position (5, 2, 0).
    /// </summary>
    [Fact]
    public void LocalPlacementKeepsTheBuiltLocalPositionAndScale()
    {
        using var kit = TestKit.Create();
        var parent = new SceneObject("Panel");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var badge = new Template("Badge", () =>
        {
            var o = new SceneObject("Badge");
            o.Transform.LocalPosition = new Vector3(0, 2, 0);
            o.Transform.LocalScale = new Vector3(2, 2, 2);
            return o;
        });
        var made = badge.Instantiate(parent.Transform);
        Assert.Equal(new Vector3(0, 2, 0), made.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 2, 0), made.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), made.Transform.LocalScale);
    }

    /// <summary>
    /// An exception in a hook comes out of Step wrapped, so that the message names the object's
    /// path as well as the error itself.
    /// </summary>
    [Fact]
    public void HookExceptionFailsTheTestWithTheObjectPath()
    {
        using var kit = TestKit.Create();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        Probe.On(child, "c", new List<string>()).OnTickAction = _ => throw new InvalidOperationException("boom");
        var ex = Assert.Throws<HookException>(() => kit.Step());
        Assert.Contains("Root/Child", ex.Message);
        Assert.Contains("boom", ex.Message);
    }

    /// <summary>
    /// The path starts at the children, without the root's own name, and a missing part gives null,
    /// not an exception.
    /// </summary>
    [Fact]
    public void FindWalksChildNamesWithOptionalTrailingSlash()
    {
        using var kit = TestKit.Create();
        var root = new SceneObject("Soldier");
        var model = new SceneObject("Model", root.Transform);
        var chr = new SceneObject("Shotgunner", model.Transform);
        var leaf = new SceneObject("Shotgunner_Chr", chr.Transform);
        Assert.Same(leaf, root.Find("Model/Shotgunner/Shotgunner_Chr/"));
        Assert.Same(leaf, root.Find("Model/Shotgunner/Shotgunner_Chr"));
        Assert.Null(root.Find("Model/Nope"));
        Assert.True(leaf.Id > root.Id);
    }

    /// <summary>
    /// The pause reaches A before the first step, so a component can get it before its Begin.
    /// </summary>
    [Fact]
    public void AppPauseReachesLiveEnabledComponents()
    {
        using var kit = TestKit.Create();
        var journal = new List<string>();
        Probe.On(new SceneObject("A"), "a", journal);
        var b = Probe.On(new SceneObject("B"), "b", journal);
        b.Enabled = false;
        kit.Engine.AppPause(true);
        Assert.Contains("a:PauseTrue@0", journal);
        Assert.DoesNotContain(journal, l => l.StartsWith("b:Pause"));
    }
}
