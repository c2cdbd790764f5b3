/*
 * Treats window pixels as world coordinates with Z at 0, so world conversions only add or drop Z
 * and local ones go straight to the RectTransform.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Conversions between window pixels and rectangles. Overlay canvases need no camera; the parameter is ignored.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The result is true even for points outside the rectangle; use RectangleContainsScreenPoint
    /// to test for a hit.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? cam, out Vector2 localPoint)
    {
        localPoint = rect.WorldToLocalPoint(screenPoint);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? cam, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, 0);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? cam = null) =>
        rect.ContainsWorldPoint(screenPoint);

    public static Vector2 WorldToScreenPoint(object? cam, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
