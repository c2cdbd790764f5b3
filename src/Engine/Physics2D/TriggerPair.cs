/*
 * Gives two colliders the same key in either argument order, so TriggerSystem can match a pair
 * across frames.
 */
namespace Engine.Physics2D;

/// <summary>Two overlapping colliders, the lower id first.</summary>
internal readonly struct TriggerPair
{
    public readonly Collider2D a;
    public readonly Collider2D b;
    public readonly long key;

    public TriggerPair(Collider2D x, Collider2D y)
    {
        if (x.Id > y.Id) (x, y) = (y, x);
        a = x; b = y;
        // Ids 7 and 3 give (3 << 32) | 7.
        key = ((long)x.Id << 32) | (uint)y.Id;
    }
}
