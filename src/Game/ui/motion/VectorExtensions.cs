/*
 * Builds vectors and returns changed copies; the vector passed in is left as it was, so a caller
 * must use the result, for example by assigning it back to a position.
 */
namespace Game.UI;

/// <summary>Vector builders and copies with components replaced.</summary>
public static class VectorExtensions
{
    public static Vector3 V3(float x, float y, float z) => new(x, y, z);
    public static Vector2 V2(float x, float y) => new(x, y);

    public static Vector3 SetXYZ(this Vector3 v, float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// Z is carried over: (1, 2, 3) with x 7 and y 8 gives (7, 8, 3).
    /// </summary>
    public static Vector3 SetXY(this Vector3 v, float x, float y) => new(x, y, v.Z);
    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);
}
