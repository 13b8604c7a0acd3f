using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// A physics shape on its object: a volume for queries and, as a trigger, for body events.
/// It takes part while enabled and its object is active; it follows the object's world placement
/// and lies on the object's layer.
/// </summary>
public abstract partial class Collider : Component
{
    private static int s_counter;

    private bool _isTrigger;
    private bool _isStatic;
    private Vector3 _center;

    internal PhysicsWorld? World;
    internal int Slot = -1;

    protected Collider() => Id = Interlocked.Increment(ref s_counter);

    /// <summary>Creation counter; query results at equal distance are ordered by it.</summary>
    public int Id { get; }

    public int Layer => Object.Layer;

    /// <summary>A trigger volume reports the bodies it overlaps; solid colliders only block queries.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Map obstacles: two static colliders never pair.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set { if (_isStatic != value) { _isStatic = value; ShapeChanged(); } }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>True while the collider is registered with its world (enabled, object active, alive).</summary>
    public bool IsInWorld => Slot >= 0;

    /// <summary>Axis-aligned world bounds from the object's current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldShape(out var shape);
            return new Bounds(shape.Min, shape.Max);
        }
    }

    /// <summary>The world shape from the object's current placement.</summary>
    internal abstract void WorldShape(out ShapeData shape);

    private protected void ShapeChanged() => World?.ColliderChanged(this);

    internal override void PlatformShown()
    {
        var world = PhysicsWorld.Of(Engine.Current);
        World = world;
        world.Register(this);
    }

    internal override void PlatformHidden() => World?.Unregister(this);
}

/// <summary>A ball of the authored radius (object scale does not change it) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            float r = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            if (_radius != r) { _radius = r; ShapeChanged(); }
        }
    }

    internal override void WorldShape(out ShapeData shape)
    {
        var c = Transform.TransformPoint(Center);
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = c;
        shape.Radius = _radius;
        var e = new Vector3(_radius);
        shape.Ext = e;
        shape.Min = c - e;
        shape.Max = c + e;
    }
}

/// <summary>A box of <see cref="Size"/> (times the object's scale) turned with the object's world rotation.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            var s = Vector3.Abs(value);
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z)) s = Vector3.Zero;
            if (_size != s) { _size = s; ShapeChanged(); }
        }
    }

    /// <summary>The size with the object's scale; the box turns with <see cref="Transform.Rotation"/>.</summary>
    public Vector3 WorldSize => _size * Vector3.Abs(Transform.LossyScale);

    internal override void WorldShape(out ShapeData shape)
    {
        var t = Transform;
        var rot = t.Rotation;
        var half = WorldSize * 0.5f;
        var c = t.TransformPoint(Center);
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = c;
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        shape.Half = half;
        var e = Vector3.Abs(shape.AxisX) * half.X + Vector3.Abs(shape.AxisY) * half.Y + Vector3.Abs(shape.AxisZ) * half.Z;
        shape.Ext = e;
        shape.Min = c - e;
        shape.Max = c + e;
    }
}
