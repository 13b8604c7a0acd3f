using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// A box on the ground placed by its object (position, y-rotation and scale) that changes the
/// walkable grid while it is enabled and active. The grid follows it in the navigation slot,
/// before paths are solved, and each change raises <see cref="NavigationWorld.Version"/>.
/// </summary>
public abstract class NavBox : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeVersion++; }
    }

    /// <summary>Full size in the object's local space; x and z count.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeVersion++; }
    }

    // Bookkeeping of the navigation world.
    internal int ShapeVersion;
    internal bool Listed;          // in the world's list (registered or waiting to be removed)
    internal bool Registered;      // shown: enabled and active
    internal bool Applied;
    internal NavShape AppliedShape;
    internal int AppliedTransformVersion = -1;
    internal int AppliedShapeVersion = -1;
    internal int[] Cells = Array.Empty<int>();   // cells changed while applied
    internal int CellCount;
    internal int[] CoreCells = Array.Empty<int>();
    internal int CoreCount;

    /// <summary>Wanted on the grid now: shown, not destroyed.</summary>
    internal bool Wanted => Registered && this.Exists() && IsActiveAndEnabled;

    internal NavShape WorldShape()
    {
        var t = Transform;
        var centre = t.TransformPoint(_center);
        var scale = t.LossyScale;
        float yaw = MathUtil.Heading(t.Forward);
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f) yaw = 0;
        return NavShape.Box(centre.X, centre.Z, _size.X * MathF.Abs(scale.X), _size.Z * MathF.Abs(scale.Z), yaw);
    }

    internal override void PlatformShown() => NavigationWorld.Of(Engine.Current).AddBox(this);
    internal override void PlatformHidden() => NavigationWorld.Of(Engine.Current).RemoveBox(this);
}

/// <summary>
/// Blocks the cells under its box (grown by the agents' clearance) while enabled and active.
/// Destroying or disabling it frees them at once: a path asked for in the same step goes
/// through. Switchable things (wood walls, supply houses, bio barrels, raised bridges) carry one.
/// </summary>
public sealed class NavObstacle : NavBox
{
}

/// <summary>
/// A walkable deck over water (a bridge): ground agents may cross the water under its box.
/// The bridge's <see cref="NavObstacle"/> on the same box blocks the deck while raised.
/// </summary>
public sealed class NavDeck : NavBox
{
}
