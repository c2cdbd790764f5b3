using Engine.Core;

namespace Engine.Physics2D;

/// <summary>A shape that reports overlaps with other colliders through the trigger callbacks.</summary>
public abstract class Collider2D : MonoBehaviour
{
    private static int s_nextId;
    internal readonly int Id = ++s_nextId;

    // Slot in the trigger system's list while enabled, -1 otherwise.
    internal int _slot = -1;
    internal Rect _bounds;

    public bool isTrigger;
    public Vector2 offset;

    /// <summary>The body this collider moves with: on its own object or an ancestor.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public Rect bounds => ComputeWorldBounds();

    internal abstract Rect ComputeWorldBounds();

    /// <summary>True when the world point lies inside the (possibly rotated) shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected override void OnEnable() => TriggerSystem.Add(this);
    protected override void OnDisable() => TriggerSystem.Remove(this);
}
