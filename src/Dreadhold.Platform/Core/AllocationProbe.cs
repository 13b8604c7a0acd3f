namespace Dreadhold.Platform;

/// <summary>
/// Bytes allocated on the stepping thread, by what allocated them: each system's step, each
/// component type's OnTick and OnLateTick, the step's other parts, and template instantiation
/// (spawning) on its own, left out of the part it happened in. Set on <see cref="Engine.Allocations"/> to measure; when it is not set the
/// step pays one null check per part.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(object what, string part), (long bytes, long calls)> _entries = new();
    private int _spawnDepth;
    private long _spawnStart;

    public long Spawns { get; private set; }
    public long SpawnBytes { get; private set; }

    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Bytes allocated on this thread outside spawning: parts are measured with it, so a hook that spawns shows only its own.</summary>
    public long OwnNow => Now - SpawnBytes;

    internal void Add(object what, string part, long bytes)
    {
        var key = (what, part);
        _entries.TryGetValue(key, out var e);
        _entries[key] = (e.bytes + bytes, e.calls + 1);
    }

    // Nested instantiations (a tree that spawns another while it is built) count once, in the outer one.
    internal void BeginSpawn()
    {
        if (_spawnDepth++ == 0) _spawnStart = Now;
    }

    internal void EndSpawn()
    {
        if (--_spawnDepth != 0) return;
        Spawns++;
        SpawnBytes += Now - _spawnStart;
    }

    /// <summary>Everything measured, largest first; a type's name stands for its hooks and steps.</summary>
    public IReadOnlyList<(string what, long bytes, long calls)> Entries =>
        _entries.Select(e => ((e.Key.what is Type t ? t.Name : e.Key.what.ToString()!) + "." + e.Key.part, e.Value.bytes, e.Value.calls))
            .OrderByDescending(e => e.bytes).ToList();

    public void Clear()
    {
        _entries.Clear();
        Spawns = SpawnBytes = 0;
    }
}
