/*
 * Ties a node's name, components and scene to the Transform that holds its place in the hierarchy.
 * Parent links live only in Transform: its SetParent calls back OnParentChanged here, which keeps
 * the scene's root list and Scene in step. Activity changes, added components and destruction go
 * on to the engine's Lifecycle, while lookups read ComponentList and walk the Transform children
 * directly. Construction needs Engine.Current, as a new object enters a scene at once.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>An object of a scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Shared by all engines of the process; the interlocked step keeps ids distinct when several
    /// threads create objects.
    /// </summary>
    private static int s_counter;
    private bool _activeSelf = true;
    private int _layer;
    internal readonly List<Component> ComponentList = new();
    internal bool ActiveCached;   // active self and every ancestor, in a live scene
    internal bool IsDestroyed;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Id = Interlocked.Increment(ref s_counter);
        Transform = new Transform(this);
        var engine = Engine.Current;
        Scene = engine.Scenes.SceneForNewObjects;
        // Each object starts as a root, even when a parent is given: SetParent then reports a null
        // old parent, and OnParentChanged takes it out of Roots again.
        Scene.Roots.Add(this);
        ActiveCached = Scene.IsLive;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
    }

    /// <summary>Creation counter; dispatch in id order is deterministic.</summary>
    public int Id { get; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// The destroyed flag is tested apart from the cache, so a marked object counts as inactive
    /// whatever ActiveCached still holds.
    /// </summary>
    public bool ActiveInHierarchy => ActiveCached && !IsDestroyed;
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Names from the root down, joined by '/'; used in error messages.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.Object.Path + "/" + Name;

    public SceneObject? Parent => Transform.Parent?.Object;

    public static SceneObject Create(string name, SceneObject? parent = null) => new(name, parent?.Transform);

    public static SceneObject Create(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent?.Transform);
        // Set after parenting, so the value is relative to the parent.
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public void SetActive(bool active)
    {
        // A repeated value stops here, so Lifecycle refreshes only on a real change.
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Engine.Current.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object.");
        // Owner and list entry are in place before Lifecycle hears of the component.
        component.Object = this;
        ComponentList.Add(component);
        Engine.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in order of adding wins; T may be an interface, and components marked
        // Removed are passed over while still listed.
        foreach (var c in ComponentList)
            if (c is T t && !c.Removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets CollectInChildren gather a whole tree into one
        // list.
        foreach (var c in ComponentList)
            if (c is T t && !c.Removed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. The walk is depth first, so a
        // match deep under the first child beats one directly on the second.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.ChildList) child.Object.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the child searches, ignores activity.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Walks child names; "Model/Shotgunner/" works, a trailing slash is allowed.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    /// <summary>Keeps this root object (and its tree) alive across scene switches.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects survive scene changes.");
        Engine.Current.Scenes.MoveToSurvivors(this);
    }

    /// <summary>Marks this object and everything under it; removed at the end of the step.</summary>
    public void Destroy() => Engine.Current.Lifecycle.Destroy(this);

    public static void Destroy(SceneObject? obj)
    {
        if (obj.Exists()) obj!.Destroy();
    }

    public static void Destroy(Component? component)
    {
        if (component.Exists()) Engine.Current.Lifecycle.Destroy(component!);
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        // Transform has already switched its links but not yet written a kept world placement, so
        // nothing called from here may take the placement as final.
        var newParent = Transform.Parent;
        // A null old parent means the object was a root; a move between two parents of one scene
        // leaves Roots alone.
        if (oldParent == null) Scene.Roots.Remove(this);
        if (newParent == null)
        {
            Scene.Roots.Add(this);
        }
        else if (newParent.Object.Scene != Scene)
        {
            SetSceneRecursive(newParent.Object.Scene);
        }
        // Needed after every move, since the new ancestors may differ in activity.
        Engine.Current.Lifecycle.RefreshActive(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        // Descendants hold their own Scene reference, so the whole subtree has to be visited.
        foreach (var c in Transform.ChildList) c.Object.SetSceneRecursive(scene);
    }

    internal int SceneRootIndex() => Scene.Roots.IndexOf(this);

    internal void SetSceneRootIndex(int index)
    {
        Scene.Roots.Remove(this);
        // Clamped after the removal: with three roots, int.MaxValue becomes 2, the end of the
        // shortened list.
        Scene.Roots.Insert(Math.Clamp(index, 0, Scene.Roots.Count), this);
    }

    public override string ToString() => Path;
}
