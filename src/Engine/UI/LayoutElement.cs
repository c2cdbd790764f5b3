using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the sizes layout groups read for this object; -1 leaves a value to the graphics.</summary>
public sealed class LayoutElement : MonoBehaviour
{
    private bool _ignoreLayout;
    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; CanvasSystem.MarkLayoutDirty(); } }
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;

    protected override void OnEnable() => CanvasSystem.MarkLayoutDirty();
    protected override void OnDisable() => CanvasSystem.MarkLayoutDirty();
}
