namespace Engine.UI;

/// <summary>One graphic in the frame's draw order, with what its place in the tree gives it.</summary>
internal struct DrawEntry
{
    public Graphic graphic;
    public Canvas canvas;
    public int sortingOrder;
    public int clip;          // index into the clip list, -1 when unclipped
    public float alpha;       // product of the canvas groups above
    public bool blocksRaycasts;
    public bool interactable;
    public bool raycastable;  // its canvas has a ray-caster
    public bool draw;         // false for a mask that hides its own graphic
}
