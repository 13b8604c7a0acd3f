namespace Dreadhold.Platform;

/// <summary>A list of live renderers with O(1) add and remove (order is not kept).</summary>
public sealed class LiveList<T> where T : class, ILiveEntry
{
    private T[] _items = new T[16];

    public int Count { get; private set; }
    public T this[int index] => _items[index];
    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    internal void Add(T item)
    {
        if (item.LiveIndex >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.LiveIndex = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int i = item.LiveIndex;
        if (i < 0) return;
        var last = _items[--Count];
        _items[i] = last;
        last.LiveIndex = i;
        _items[Count] = null!;
        item.LiveIndex = -1;
    }
}

public interface ILiveEntry
{
    int LiveIndex { get; set; }
}

/// <summary>
/// The renderers of one engine that are enabled on active objects of a live scene, so the
/// desktop walks only those. Components add and remove themselves as they show and hide.
/// </summary>
public sealed class RenderRegistry
{
    internal RenderRegistry(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public LiveList<Camera> Cameras { get; } = new();
    public LiveList<MeshRenderer> Meshes { get; } = new();
    public LiveList<SpriteRenderer> Sprites { get; } = new();
    public LiveList<LineRenderer> Lines { get; } = new();
    public LiveList<ParticleSystem> Particles { get; } = new();
    public LiveList<TextMesh> Texts { get; } = new();

    /// <summary>Raised whenever a static mesh renderer comes or goes, so merged geometry is rebuilt.</summary>
    public int StaticVersion { get; internal set; }

    public static RenderRegistry Of(Engine engine) => engine.Service(e => new RenderRegistry(e));
}

/// <summary>Common base of everything the desktop draws in the world.</summary>
public abstract class Renderer : Component, ILiveEntry
{
    private static long s_serial;

    int ILiveEntry.LiveIndex { get; set; } = -1;

    /// <summary>Creation order: among equals in sorting order and distance, later ones draw on top.</summary>
    public long Serial { get; } = Interlocked.Increment(ref s_serial);

    /// <summary>Sorting among transparent things at the same distance; higher draws later.</summary>
    public int SortingOrder { get; set; }

    internal override void PlatformShown() => Register(RenderRegistry.Of(Engine.Current));
    internal override void PlatformHidden() => Unregister(RenderRegistry.Of(Engine.Current));

    private protected abstract void Register(RenderRegistry registry);
    private protected abstract void Unregister(RenderRegistry registry);
}
