namespace Dreadhold.Platform;

/// <summary>Base of the physics colliders; the physics world fills in shapes, queries and triggers.</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
    public int Layer => Object.Layer;
}
