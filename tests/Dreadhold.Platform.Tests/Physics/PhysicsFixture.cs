/*
 * Builds named colliders for the physics tests and records the body events they receive. Bodies
 * puts each collider on its own new scene object and adds a BodyLog only when a journal is passed.
 * Handing one list to several bodies merges their events in order of delivery, and Take empties
 * that list so the next check sees only newer lines.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests;

/// <summary>Writes every body event it receives as "Self+Other" (enter), "Self=Other" (stay), "Self-Other" (exit).</summary>
public sealed class BodyLog : Component
{
    /// <summary>
    /// Each log starts with its own list; Bodies replaces it with the caller's, which is how logs
    /// come to share one.
    /// </summary>
    public List<string> Journal = new();
    public Action<Collider>? OnStay;

    protected internal override void OnBodyEnter(Collider other) => Journal.Add($"{Name}+{other.Name}");

    protected internal override void OnBodyStay(Collider other)
    {
        Journal.Add($"{Name}={other.Name}");
        // Runs after the line is written, so whatever the callback journals follows it.
        OnStay?.Invoke(other);
    }

    protected internal override void OnBodyExit(Collider other) => Journal.Add($"{Name}-{other.Name}");
}

internal static class Bodies
{
    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0,
        SceneObject? parent = null, List<string>? journal = null)
    {
        var o = new SceneObject(name, parent?.Transform) { Layer = layer };
        o.Transform.Position = position;
        var c = new SphereCollider { Radius = radius, IsTrigger = trigger };
        o.AddComponent(c);
        if (journal != null) o.AddComponent(new BodyLog { Journal = journal });
        return c;
    }

    /// <summary>
    /// Size is the full edge length: size 1 centred at x 3 spans 2.5 to 3.5. The yaw turns the box
    /// about the vertical axis only.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0,
        float yawDegrees = 0, bool isStatic = false, List<string>? journal = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        var c = new BoxCollider { Size = size, IsTrigger = trigger, IsStatic = isStatic };
        o.AddComponent(c);
        if (journal != null) o.AddComponent(new BodyLog { Journal = journal });
        return c;
    }

    /// <summary>The journal's lines so far, emptied.</summary>
    public static string[] Take(this List<string> journal)
    {
        var lines = journal.ToArray();
        journal.Clear();
        return lines;
    }
}
