namespace Game.UI;

/// <summary>Points of quadratic and cubic Bézier curves (the paths of flying rewards).</summary>
public static class Bezier
{
    /// <summary>vertexCount + 1 points of the quadratic curve; the ends are exactly p0 and p2.</summary>
    public static Vector3[] Creator(Vector3 p0, Vector3 p1, Vector3 p2, int vertexCount)
    {
        if (vertexCount < 1) vertexCount = 1;
        var points = new Vector3[vertexCount + 1];
        points[0] = p0;
        for (int i = 1; i < vertexCount; i++) points[i] = GetPoint((float)i / vertexCount, p0, p1, p2);
        points[vertexCount] = p2;
        return points;
    }

    public static Vector3 GetPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
