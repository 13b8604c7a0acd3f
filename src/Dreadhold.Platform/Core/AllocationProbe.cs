namespace Dreadhold.Platform;

/// <summary>
/// Bytes allocated on the stepping thread, by what allocated them: each system's step, each
/// component type's hooks, the step's other parts, and spawning on its own, left out of the part
/// it happened in. A spawn is a template's instantiation with the hooks it runs, plus the OnBegin
/// its components run a step later: what a new unit costs is the spawn's, not the step's. Set on
/// <see cref="Engine.Allocations"/> to measure; when it is not set the step pays one null check per part.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(object what, string part, bool spawn), (long bytes, long calls)> _entries = new();
    private readonly Dictionary<string, (long bytes, long spawns)> _templates = new();
    private int _spawnDepth, _instantiateDepth;
    private long _spawnStart, _bookkeepingAtStart;
    private string _spawnName = "";
    // What the probe's own records allocated, so no part is charged for them.
    private long _bookkeeping;

    /// <summary>What the probe's own records allocated, to be left out of a whole measured with <see cref="Now"/>.</summary>
    public long OwnBytes => _bookkeeping;

    public long Spawns { get; private set; }
    public long SpawnBytes { get; private set; }

    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Bytes allocated on this thread outside spawning: parts are measured with it, so a hook that spawns shows only its own.</summary>
    public long OwnNow => Now - SpawnBytes - _bookkeeping;

    internal void Add(object what, string part, long bytes)
    {
        long start = Now;
        var key = (what, part, _spawnDepth > 0);
        _entries.TryGetValue(key, out var e);
        _entries[key] = (e.bytes + bytes, e.calls + 1);
        _bookkeeping += Now - start;
    }

    // Nested instantiations (a tree that spawns another while it is built) count once, in the outer one.
    internal void BeginSpawn(string template)
    {
        if (_instantiateDepth++ == 0)
        {
            Spawns++;
            Count(template, 0, 1);
        }
        Open(template);
    }

    internal void EndSpawn()
    {
        _instantiateDepth--;
        Close();
    }

    /// <summary>A deferred hook of a spawned component (its OnBegin): charged to the template that built it.</summary>
    internal void BeginSpawnHook(string template) => Open(template);

    internal void EndSpawnHook() => Close();

    private void Open(string template)
    {
        if (_spawnDepth++ != 0) return;
        _spawnName = template;
        _bookkeepingAtStart = _bookkeeping;
        _spawnStart = Now;
    }

    private void Close()
    {
        if (--_spawnDepth != 0) return;
        long bytes = Now - _spawnStart - (_bookkeeping - _bookkeepingAtStart);
        SpawnBytes += bytes;
        Count(_spawnName, bytes, 0);
    }

    private void Count(string template, long bytes, long spawns)
    {
        long start = Now;
        _templates.TryGetValue(template, out var t);
        _templates[template] = (t.bytes + bytes, t.spawns + spawns);
        _bookkeeping += Now - start;
    }

    /// <summary>Everything measured, largest first; a type's name stands for its hooks and steps.</summary>
    public IReadOnlyList<AllocationEntry> Entries =>
        _entries.Select(e => new AllocationEntry(e.Key.what is Type t ? t.Name : e.Key.what.ToString()!, e.Key.part,
                e.Key.what is Type, e.Key.spawn, e.Value.bytes, e.Value.calls))
            .OrderByDescending(e => e.Bytes).ToList();

    /// <summary>Spawning by template, most bytes first: how many were spawned and what they allocated in all.</summary>
    public IReadOnlyList<(string template, long spawns, long bytes)> SpawnsByTemplate =>
        _templates.Select(t => (t.Key, t.Value.spawns, t.Value.bytes)).OrderByDescending(t => t.bytes).ToList();

    public void Clear()
    {
        _entries.Clear();
        _templates.Clear();
        Spawns = SpawnBytes = 0;
    }
}

/// <summary>
/// One part's allocations: a system's or a component type's (<see cref="OfType"/>) hook or step,
/// or one of the step's own parts (owner "Step"). <see cref="InSpawn"/> entries ran inside a
/// spawn and are part of <see cref="AllocationProbe.SpawnBytes"/>; the others leave spawning out.
/// </summary>
public readonly record struct AllocationEntry(string Owner, string Part, bool OfType, bool InSpawn, long Bytes, long Calls)
{
    public bool IsTickHook => OfType && Part is "OnTick" or "OnLateTick";
    public bool IsSystemStep => OfType && Part == "Step";

    public override string ToString() => $"{Owner}.{Part}{(InSpawn ? " (spawning)" : "")}: {Bytes} B in {Calls} calls";
}
