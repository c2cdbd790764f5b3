using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>The game's toggle: its check mark fades in and out and switching on clicks.</summary>
public class GameToggle : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public CanvasGroup Cg = null!;
    Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle == null || _toggle.graphic == null) return;
        Cg = _toggle.graphic.gameObject.GetOrAddComponent<CanvasGroup>();
        Cg.alpha = _toggle.isOn ? 1 : 0;
        _toggle.onValueChanged.AddListener(OnChanged);
    }

    void OnChanged(bool isOn)
    {
        if (!Cg) return;
        Cg.DOKill();
        // Our toggles have no fade transition of their own: the mark always fades.
        Cg.DOFade(isOn ? 1 : 0, 0.1f);
        if (isOn) AudioManager.PlaySound(SoundType.SFX_Generic_Tap);
    }

    protected override void OnDestroy()
    {
        if (_toggle != null) _toggle.onValueChanged.RemoveListener(OnChanged);
        if (Cg) Cg.DOKill();
    }
}
