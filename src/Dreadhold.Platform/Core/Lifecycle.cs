/*
 * Carries a component from creation to removal by setting flags on it and moving it between lists.
 * A new component is activated at once, held until the outermost release, or parked on a scene
 * that is not live yet. Activation runs OnCreate and OnShown and queues the component for
 * RunBegins, which puts it on the tick lists. Destruction only marks and queues; EndOfStep runs
 * the closing hooks and then prunes the lists. Engine.Step calls RunBegins, RunTicks, RunLateTicks
 * and EndOfStep in that order, and hooks may call back into this class, so flags are set before
 * the hook they guard.
 */
using System.Reflection;

namespace Dreadhold.Platform;

/// <summary>
/// The engine's bookkeeping of component hooks: creation and showing (held back while a tree is
/// being built), the begin queue, the tick lists in begin order, and deferred destruction.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    /// <summary>
    /// Components added while the hold depth is above zero, in the order they were added; the
    /// outermost release runs their hooks in that order.
    /// </summary>
    private List<Component> _held = new();
    /// <summary>
    /// Emptied batch lists kept for reuse. More than one is needed only when a hook run by a
    /// release holds and releases in turn.
    /// </summary>
    private readonly Stack<List<Component>> _spareBatches = new();
    private int _holdDepth;
    private readonly List<Component> _beginQueue = new();
    private readonly List<Component> _tickers = new();
    private readonly List<Component> _lateTickers = new();
    // Room for a step in which a crowd dies, so such a step grows none of them.
    private List<SceneObject> _destroyQueue = new(QueueRoom);
    private List<Component> _componentDestroyQueue = new(QueueRoom);
    // The queues' other halves: the end of a step works through one while hooks may fill the other.
    private List<SceneObject> _destroyWork = new(QueueRoom);
    private List<Component> _componentDestroyWork = new(QueueRoom);
    private const int QueueRoom = 256;
    /// <summary>
    /// Set when a component is finished, so a step that removed nothing skips the scan of the three
    /// lists.
    /// </summary>
    private bool _needsCompaction;

    /// <summary>
    /// Shared by all engines, which may run on different threads, so HooksOf reads and writes it
    /// under a lock.
    /// </summary>
    private static readonly Dictionary<Type, HookMask> s_hookCache = new();

    internal Lifecycle(Engine engine) => _engine = engine;

    public bool IsHolding => _holdDepth > 0;

    /// <summary>Raised whenever a component is shown, hidden or destroyed, so a system that cached who is live can tell when to look again.</summary>
    internal int Changes { get; private set; }
    /// <summary>
    /// Counts begun components that override OnTick, including hidden ones and those destroyed but
    /// not yet compacted away.
    /// </summary>
    internal int TickerCount => _tickers.Count;

    /// <summary>Holds back hooks of everything created until the matching release.</summary>
    public void Hold() => _holdDepth++;

    public void Release() => Release(null);

    /// <summary>The release that ends a template's instantiation: the tree's components remember who built them.</summary>
    internal void Release(Template? spawnedBy)
    {
        if (_holdDepth == 0) throw new InvalidOperationException("Release without Hold.");
        // Only the outermost release goes on. With two holds, the first release takes the depth
        // from 2 to 1 and returns, and its template is dropped; the second reaches 0 and stamps
        // its own template, if it has one, on the whole batch.
        if (--_holdDepth > 0) return;
        var batch = _held;
        // A hook below may hold and release again: it gets a list of its own.
        _held = _spareBatches.Count > 0 ? _spareBatches.Pop() : new List<Component>();
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (spawnedBy != null) c.SpawnedBy = spawnedBy;
            var scene = c.Object.Scene;
            if (!scene.IsLive)
            {
                // Deferred stays true here, so nothing can activate the component before
                // ActivateScene clears it.
                scene.Deferred.Add(c);
                continue;
            }
            // Cleared one component at a time: if an earlier hook switches on an object later in
            // the batch, Activate ignores that object's components until their own turn. One that
            // is inactive at its turn gets OnCreate when its object is first activated.
            c.Deferred = false;
            if (c.Object.ActiveInHierarchy) Activate(c);
        }
        batch.Clear();
        _spareBatches.Push(batch);
    }

    internal void ComponentAdded(Component c)
    {
        // The mask must be set before any hook can run, because RunBegins and AppPause read it to
        // decide what to call.
        c.Hooks = HooksOf(c.GetType());
        if (IsHolding) { c.Deferred = true; _held.Add(c); return; }
        if (!c.Object.Scene.IsLive) { c.Deferred = true; c.Object.Scene.Deferred.Add(c); return; }
        if (c.Object.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Runs the deferred hooks of a scene that just became live, in build order.</summary>
    internal void ActivateScene(Scene scene)
    {
        // The cached flags were worked out while the scene was not live, so they are all false.
        // They are corrected without hooks first, so that the loop below can run the hooks in
        // build order instead of tree order.
        foreach (var root in scene.Roots.ToArray()) RefreshActiveSilently(root);
        var deferred = scene.Deferred.ToArray();
        scene.Deferred.Clear();
        foreach (var c in deferred)
        {
            c.Deferred = false;
            if (c.Object.ActiveInHierarchy) Activate(c);
        }
    }

    private void Activate(Component c)
    {
        if (c.Removed || c.Deferred) return;
        if (!c.Created)
        {
            // Set before the call, so a hook that toggles its own object cannot run OnCreate
            // twice. A disabled component on an active object still gets OnCreate, but not
            // OnShown.
            c.Created = true;
            Call(c, Hook.Create);
        }
        // Checked afresh because OnCreate may have disabled, destroyed, hidden or already shown
        // the component.
        if (c.Enabled && !c.Shown && !c.Removed && c.Object.ActiveInHierarchy) Show(c);
    }

    private void Show(Component c)
    {
        c.Shown = true;
        Changes++;
        c.ShownFrame = _engine.TimeState.FrameCount;
        c.PlatformShown();
        Call(c, Hook.Shown);
        // OnShown may have hidden the component again, and then it is not queued. BeginQueued
        // keeps one that is hidden and shown again before its begin from entering the queue twice.
        if (!c.Begun && !c.BeginQueued && c.Shown)
        {
            c.BeginQueued = true;
            _beginQueue.Add(c);
        }
    }

    private void Hide(Component c)
    {
        c.Shown = false;
        Changes++;
        c.PlatformHidden();
        Call(c, Hook.Hidden);
    }

    internal void EnabledChanged(Component c)
    {
        // Removed components get their last hooks from Finish, deferred ones wait for their
        // release, and one without an object has nothing to be active on.
        if (c.Removed || c.Deferred || c.Object == null) return;
        if (c.Enabled)
        {
            if (c.Object.ActiveInHierarchy) Activate(c);
        }
        else if (c.Shown)
        {
            Hide(c);
        }
    }

    /// <summary>Re-evaluates the active flag of an object's subtree after SetActive or a re-parent.</summary>
    internal void RefreshActive(SceneObject root)
    {
        // A root takes its parent state from the scene, so everything in a scene that is not live
        // counts as inactive.
        bool parentActive = root.Parent?.ActiveCached ?? root.Scene.IsLive;
        Propagate(root, parentActive, true);
    }

    private void RefreshActiveSilently(SceneObject root)
    {
        bool parentActive = root.Parent?.ActiveCached ?? root.Scene.IsLive;
        Propagate(root, parentActive, false);
    }

    private void Propagate(SceneObject o, bool parentActive, bool hooks)
    {
        bool now = parentActive && o.ActiveSelf;
        bool was = o.ActiveCached;
        // Stored before the hooks run, so they see the new state. Children follow after their
        // parent's components, and one inactive object makes its whole subtree inactive whatever
        // the children's own flags say.
        o.ActiveCached = now;
        if (hooks && was != now && !o.IsDestroyed)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (now) Activate(c);
                else if (c.Shown) Hide(c);
            }
        }
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].Object, now, hooks);
    }

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        Changes++;
        // The whole subtree is marked at once, which stops its ticks within this step, while
        // OnHidden and OnRemoved wait for EndOfStep. Destroying a child of a marked object then
        // does nothing.
        MarkDestroyed(o);
        _destroyQueue.Add(o);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Transform.ChildList) MarkDestroyed(c.Object);
    }

    internal void Destroy(Component c)
    {
        if (c.Removed) return;
        Changes++;
        c.Removed = true;
        _componentDestroyQueue.Add(c);
    }

    // Step slot 3.
    internal void RunBegins()
    {
        int frame = _engine.TimeState.FrameCount;
        int count = _beginQueue.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _beginQueue[i];
            if (c.Removed || c.Object.IsDestroyed) { c.BeginQueued = false; continue; }
            // A begin waits for a later frame than the showing: shown at frame count 10, a
            // component stays queued at 10 and begins at 11. Inactive or disabled ones stay queued
            // too. Survivors are moved to the front of the same list, keeping their order.
            if (!c.IsActiveAndEnabled || c.ShownFrame >= frame) { _beginQueue[write++] = c; continue; }
            c.BeginQueued = false;
            c.Begun = true;
            // Begin order becomes tick order. Since this slot comes before the ticks, a
            // component's first tick falls in the same step as its OnBegin.
            if ((c.Hooks & HookMask.Tick) != 0) _tickers.Add(c);
            if ((c.Hooks & HookMask.LateTick) != 0) _lateTickers.Add(c);
            Call(c, Hook.Begin);
        }
        // Keep anything queued by the OnBegin calls above, after the survivors.
        for (int i = count; i < _beginQueue.Count; i++) _beginQueue[write++] = _beginQueue[i];
        _beginQueue.RemoveRange(write, _beginQueue.Count - write);
    }

    // Step slot 5.
    internal void RunTicks(AllocationProbe? probe = null)
    {
        int frame = _engine.TimeState.FrameCount;
        var list = _tickers;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Hidden components stay on the list and are skipped here. One shown again during this
            // frame waits for the next, as ShownFrame is renewed on each showing.
            if (!c.Enabled || c.Removed || !c.Object.ActiveCached || c.Object.IsDestroyed || c.ShownFrame >= frame) continue;
            long b = probe?.OwnNow ?? 0;
            try { c.OnTick(); }
            catch (Exception ex) { _engine.ReportHookError(c, "OnTick", ex); }
            probe?.Add(c.GetType(), "OnTick", probe.OwnNow - b);
        }
    }

    // Step slot 10.
    internal void RunLateTicks(AllocationProbe? probe = null)
    {
        int frame = _engine.TimeState.FrameCount;
        var list = _lateTickers;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Enabled || c.Removed || !c.Object.ActiveCached || c.Object.IsDestroyed || c.ShownFrame >= frame) continue;
            long b = probe?.OwnNow ?? 0;
            try { c.OnLateTick(); }
            catch (Exception ex) { _engine.ReportHookError(c, "OnLateTick", ex); }
            probe?.Add(c.GetType(), "OnLateTick", probe.OwnNow - b);
        }
    }

    /// <summary>Step slot 12: removes what was destroyed during the step.</summary>
    internal void EndOfStep()
    {
        // Loops because closing hooks may destroy more, which is then finished in the same step.
        // Each pass swaps the queue with its empty other half, so new entries never land in the
        // list being walked.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue;
                _componentDestroyQueue = _componentDestroyWork;
                _componentDestroyWork = comps;
                for (int i = 0; i < comps.Count; i++) Finish(comps[i], detach: true);
                comps.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue;
                _destroyQueue = _destroyWork;
                _destroyWork = objs;
                for (int i = 0; i < objs.Count; i++) RemoveTree(objs[i], detach: true);
                objs.Clear();
            }
        }
        if (_needsCompaction) Compact();
    }

    /// <summary>Removes a whole object tree at once (scene end).</summary>
    internal void RemoveNow(SceneObject o)
    {
        // Runs the closing hooks immediately. An object that was also queued passes through
        // RemoveTree again at EndOfStep, where Finished makes the second pass do nothing.
        Changes++;
        if (!o.IsDestroyed) MarkDestroyed(o);
        RemoveTree(o, detach: true);
    }

    private void RemoveTree(SceneObject o, bool detach)
    {
        var comps = o.ComponentList;
        // Components are not detached here, since that would shift the list under the index. Only
        // the top object is unlinked, from its parent or the scene's roots; the rest of the tree
        // goes with it.
        for (int i = 0; i < comps.Count; i++) Finish(comps[i], detach: false);
        var children = o.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) RemoveTree(children[i].Object, detach: false);
        if (!detach) return;
        if (o.Transform.Parent != null) o.Transform.Parent.ChildList.Remove(o.Transform);
        else o.Scene.Roots.Remove(o);
    }

    private void Finish(Component c, bool detach)
    {
        if (c.Finished) return;
        c.Removed = true;
        c.Finished = true;
        Changes++;
        _needsCompaction = true;
        if (c.Shown)
        {
            c.Shown = false;
            c.PlatformHidden();
            Call(c, Hook.Hidden);
        }
        // A component whose object was never active had no OnCreate, so it gets no OnRemoved
        // either. The scheduler is cleared after both hooks, so that calls they schedule are
        // covered too.
        if (c.Created) Call(c, Hook.Removed);
        _engine.Scheduler.CancelAll(c);
        if (detach) c.Object.ComponentList.Remove(c);
    }

    private void Compact()
    {
        _needsCompaction = false;
        _tickers.RemoveAll(static c => c.Finished);
        _lateTickers.RemoveAll(static c => c.Finished);
        _beginQueue.RemoveAll(static c => c.Finished);
    }

    /// <summary>Delivers the app-pause hook to every live, enabled component.</summary>
    internal void AppPause(bool paused)
    {
        // Targets are gathered before any hook runs, so hooks may change the scene; the check
        // below is made at each call because an earlier hook may have disabled a later target.
        var targets = new List<Component>();
        foreach (var scene in _engine.Scenes.LiveScenes())
            foreach (var root in scene.Roots)
                root.CollectInChildren(targets, includeInactive: false);
        foreach (var c in targets)
        {
            if ((c.Hooks & HookMask.AppPause) == 0 || !c.IsActiveAndEnabled || !c.Created) continue;
            try { c.OnAppPause(paused); }
            catch (Exception ex) { _engine.ReportHookError(c, "OnAppPause", ex); }
        }
    }

    private enum Hook { Create, Shown, Begin, Hidden, Removed }
    /// <summary>
    /// Indexed by the Hook value, so the two must keep the same order.
    /// </summary>
    private static readonly string[] s_hookNames = ["OnCreate", "OnShown", "OnBegin", "OnHidden", "OnRemoved"];

    private void Call(Component c, Hook hook)
    {
        // Measured, each component type's hooks show what spawning and removing it cost outside the build;
        // a spawned component's first hooks that run later are still its spawn's cost.
        var probe = _engine.Allocations;
        bool spawnHook = probe != null && c.SpawnedBy != null && hook is Hook.Create or Hook.Begin;
        if (spawnHook) probe!.BeginSpawnHook(c.SpawnedBy!.Name);
        long before = probe?.OwnNow ?? 0;
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Shown: c.OnShown(); break;
                case Hook.Begin: c.OnBegin(); break;
                case Hook.Hidden: c.OnHidden(); break;
                case Hook.Removed: c.OnRemoved(); break;
            }
        }
        catch (Exception ex)
        {
            // In Log mode this returns and the caller goes on with the next component; in Throw
            // mode a HookException leaves, after the finally block has recorded the cost.
            _engine.ReportHookError(c, s_hookNames[(int)hook], ex);
        }
        finally
        {
            probe?.Add(c.GetType(), s_hookNames[(int)hook], probe.OwnNow - before);
            if (spawnHook) probe!.EndSpawnHook();
        }
    }

    private static HookMask HooksOf(Type type)
    {
        lock (s_hookCache)
        {
            if (s_hookCache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.OnTick))) mask |= HookMask.Tick;
            if (Overrides(type, nameof(Component.OnLateTick))) mask |= HookMask.LateTick;
            if (Overrides(type, nameof(Component.OnAppPause))) mask |= HookMask.AppPause;
            // Overriding any one of the three body hooks sets the single flag.
            if (Overrides(type, nameof(Component.OnBodyEnter)) || Overrides(type, nameof(Component.OnBodyStay)) ||
                Overrides(type, nameof(Component.OnBodyExit))) mask |= HookMask.BodyEvents;
            s_hookCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
