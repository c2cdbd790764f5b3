/*
 * Holds one ray-cast hit as a plain value, so assigning it copies the fields. Validity rests on
 * gameObject alone: a default or cleared result is invalid and prints as "(none)".
 */
using Engine.Core;

namespace Engine.EventSystems;

/// <summary>One thing under the pointer. Lists of these are sorted topmost first.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Engine.UI.Graphic? graphic;
    public Engine.UI.Canvas? canvas;
    public Vector3 worldPosition;
    public Vector2 screenPosition;
    public int sortingOrder;
    public int depth;
    public float distance;
    public int index;

    public bool isValid => gameObject != null;

    public void Clear() => this = default;

    public override string ToString() => isValid ? $"{gameObject!.name} (order {sortingOrder}, depth {depth})" : "(none)";
}
