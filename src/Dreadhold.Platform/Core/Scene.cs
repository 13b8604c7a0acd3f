namespace Dreadhold.Platform;

/// <summary>A named scene: its root objects, and the hooks held back until it goes live.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    internal readonly List<Component> Deferred = new();

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
    }

    public string Name { get; }

    /// <summary>False for a background load that has not activated yet: inert, unseen.</summary>
    public bool IsLive { get; internal set; }

    public bool IsEnded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => Roots;
}

/// <summary>Progress of a held-back background load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Set true to let the loaded scene replace the active one at the end of the step.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0.9 while held back, 1 once active.</summary>
    public float Progress => IsDone ? 1f : 0.9f;
    public bool IsDone { get; internal set; }
}

/// <summary>Scenes by name with builders; plain and held-back loading; survivors.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private Scene? _building;
    private string? _pendingLoad;
    private SceneLoad? _heldLoad;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene("Untitled", live: true);
        Survivors = new Scene("Survivors", live: true);
    }

    public Scene Active { get; private set; }
    public Scene Survivors { get; }

    /// <summary>Raised after a new scene became active and ran its creation hooks.</summary>
    public event Action<Scene>? SceneActivated;

    internal Scene SceneForNewObjects => _building ?? Active;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Switches scene at the end of the current step (at once when called outside a step).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        _pendingLoad = name;
        if (!_engine.InStep) EndOfStep();
    }

    /// <summary>Builds a scene now, inert, and holds it back until <see cref="SceneLoad.AllowActivation"/>.</summary>
    public SceneLoad LoadHeld(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        var scene = new Scene(name, live: false);
        Build(scene, builder);
        _heldLoad = new SceneLoad(scene);
        return _heldLoad;
    }

    internal IEnumerable<Scene> LiveScenes()
    {
        yield return Active;
        yield return Survivors;
    }

    /// <summary>The first active object with the tag, in the active scene or among survivors.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindTag(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.Roots) CollectTag(root, tag, list);
        return list;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindTag(c.Object, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.ChildList) CollectTag(c.Object, tag, into);
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        if (root.Scene == Survivors) return;
        root.Scene.Roots.Remove(root);
        root.SetSceneRecursive(Survivors);
        Survivors.Roots.Add(root);
    }

    private void Build(Scene scene, Action<Scene> builder)
    {
        var previous = _building;
        _building = scene;
        _engine.Lifecycle.Hold();
        try { builder(scene); }
        finally
        {
            _building = previous;
            _engine.Lifecycle.Release();
        }
    }

    internal void EndOfStep()
    {
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            EndScene(Active);
            var scene = new Scene(name, live: true);
            Active = scene;
            Build(scene, _builders[name]);
            SceneActivated?.Invoke(scene);
        }
        if (_heldLoad is { AllowActivation: true, IsDone: false } held)
        {
            _heldLoad = null;
            EndScene(Active);
            Active = held.Scene;
            held.Scene.IsLive = true;
            held.IsDone = true;
            _engine.Lifecycle.ActivateScene(held.Scene);
            SceneActivated?.Invoke(held.Scene);
        }
    }

    private void EndScene(Scene scene)
    {
        scene.IsEnded = true;
        foreach (var root in scene.Roots.ToArray()) _engine.Lifecycle.RemoveNow(root);
        scene.Roots.Clear();
        _engine.Lifecycle.EndOfStep();
    }

    internal void EndAll()
    {
        EndScene(Active);
        EndScene(Survivors);
        if (_heldLoad != null) EndScene(_heldLoad.Scene);
    }
}
