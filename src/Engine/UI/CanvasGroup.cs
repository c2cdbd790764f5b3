using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Alpha and input gates for a subtree. Alpha multiplies down the tree; an alpha of 0 still blocks
/// ray-casts unless <see cref="blocksRaycasts"/> is off. <see cref="ignoreParentGroups"/> starts afresh.
/// </summary>
public sealed class CanvasGroup : MonoBehaviour
{
    private float _alpha = 1f;
    private bool _interactable = true, _blocksRaycasts = true, _ignoreParentGroups;

    public float alpha { get => _alpha; set { var v = Mathf.Clamp01(value); if (_alpha == v) return; _alpha = v; CanvasSystem.MarkOrderDirty(this); } }
    public bool interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; CanvasSystem.MarkOrderDirty(this); } }
    public bool blocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; CanvasSystem.MarkOrderDirty(this); } }
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; CanvasSystem.MarkOrderDirty(this); } }

    protected override void OnEnable() => CanvasSystem.MarkOrderDirty(this);
    protected override void OnDisable() => CanvasSystem.MarkOrderDirty(this);
}
