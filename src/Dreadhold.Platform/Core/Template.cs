using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// A named factory that builds a fresh object tree, with a rotation of its own. Hooks of the new
/// tree run only after it has been built and placed.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build, Quaternion? rotation = null)
    {
        Name = name;
        _build = build;
        Rotation = rotation ?? Quaternion.Identity;
    }

    public string Name { get; }
    public Quaternion Rotation { get; }

    /// <summary>World placement at the template's own rotation.</summary>
    public SceneObject Instantiate(Vector3 position) => Instantiate(position, Rotation);

    /// <summary>World placement, optionally under a parent (world values kept).</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        var probe = engine.Allocations;
        probe?.BeginSpawn(Name);
        var lc = engine.Lifecycle;
        lc.Hold();
        try
        {
            var o = _build();
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            return o;
        }
        finally
        {
            lc.Release(this);
            probe?.EndSpawn();
        }
    }

    /// <summary>
    /// Local placement under a parent: the tree keeps the local position and scale it was built
    /// with (an interface template keeps its layout), turned by the template's rotation.
    /// </summary>
    public SceneObject Instantiate(Transform parent)
    {
        var engine = Engine.Current;
        var probe = engine.Allocations;
        probe?.BeginSpawn(Name);
        var lc = engine.Lifecycle;
        lc.Hold();
        try
        {
            var o = _build();
            var built = o.Transform.LocalRotation;
            o.Transform.SetParent(parent, false);
            o.Transform.LocalRotation = Rotation * built;
            return o;
        }
        finally
        {
            lc.Release(this);
            probe?.EndSpawn();
        }
    }

    /// <summary>
    /// What the caller does up to Dispose counts as spawning this template: a builder's set-up of
    /// an object it has just made (its look, its lists) is part of what the new unit costs.
    /// </summary>
    public SpawnScope Spawning()
    {
        var probe = Engine.Current.Allocations;
        probe?.BeginSpawn(Name);
        return new SpawnScope(probe);
    }

    public override string ToString() => Name;
}

/// <summary>Ends a <see cref="Template.Spawning"/>.</summary>
public readonly struct SpawnScope : IDisposable
{
    private readonly AllocationProbe? _probe;

    internal SpawnScope(AllocationProbe? probe) => _probe = probe;

    public void Dispose() => _probe?.EndSpawn();
}

/// <summary>Resets of the game's static state; tests run them all before each test.</summary>
public static class StaticResets
{
    private static readonly List<(string owner, Action reset)> s_resets = new();

    /// <summary>Registers a reset; registering twice for the same owner keeps one.</summary>
    public static void Register(string owner, Action reset)
    {
        lock (s_resets)
        {
            s_resets.RemoveAll(r => r.owner == owner);
            s_resets.Add((owner, reset));
        }
    }

    /// <summary>Registers a reset under the name of the type that declares it.</summary>
    public static void Register(Action reset) =>
        Register(reset.Method.DeclaringType?.FullName ?? reset.Method.Name, reset);

    public static IReadOnlyList<string> Owners
    {
        get { lock (s_resets) return s_resets.Select(r => r.owner).ToArray(); }
    }

    public static void RunAll()
    {
        (string, Action)[] copy;
        lock (s_resets) copy = s_resets.ToArray();
        foreach (var (_, reset) in copy) reset();
    }
}
