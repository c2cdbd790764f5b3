using Engine.Core;

namespace Engine.Physics2D;

/// <summary>
/// Marks an object as a moving body for trigger detection: a pair of colliders only reports overlaps when
/// at least one of them belongs to a simulated body. There is no dynamics; bodies move with their transform.
/// </summary>
public sealed class Rigidbody2D : MonoBehaviour
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public bool simulated = true;
    public float gravityScale = 1f;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }
}
