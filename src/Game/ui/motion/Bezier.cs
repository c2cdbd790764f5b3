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

    /// <summary>vertexCount + 1 points of the cubic curve, i = 0 … vertexCount.</summary>
    public static Vector3[] Creator(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int vertexCount)
    {
        if (vertexCount < 1) vertexCount = 1;
        var points = new Vector3[vertexCount + 1];
        for (int i = 0; i <= vertexCount; i++) points[i] = GetPoint((float)i / vertexCount, p0, p1, p2, p3);
        points[0] = p0;
        points[vertexCount] = p3;
        return points;
    }

    /// <summary>As <see cref="Creator(Vector3, Vector3, Vector3, int)"/> with the control point relative to p0.</summary>
    public static Vector3[] CreatorBy(Vector3 p0, Vector3 offset1, Vector3 p2, int vertexCount) =>
        Creator(p0, p0 + offset1, p2, vertexCount);

    /// <summary>As the cubic <see cref="Creator(Vector3, Vector3, Vector3, Vector3, int)"/> with both inner points relative to p0.</summary>
    public static Vector3[] CreatorBy(Vector3 p0, Vector3 offset1, Vector3 offset2, Vector3 p3, int vertexCount) =>
        Creator(p0, p0 + offset1, p0 + offset2, p3, vertexCount);

    public static Vector3 GetPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }
}
