/*
 * Holds an on/off state that clicks, code and a toggle group can change, with value changes going
 * through Set. Set may refuse the change, then stores it, tells the group, fades the graphic and
 * raises the event, in that order. The toggle is registered with its group only while enabled.
 */
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows only while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? graphic;
    public UIEvent<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (_group != null && isActiveAndEnabled) _group.Register(this);
            // A toggle that is already on when it joins switches the group's other toggles off,
            // with their callbacks.
            if (_group != null && _isOn) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that must keep one stays on.
        if (!value && _group != null && !_group.allowSwitchOff && isActiveAndEnabled && !AnyOtherOn()) return;
        // Stored before the group is told: the others, on switching off, look for another toggle
        // that is on, and would refuse if this one still read as off.
        _isOn = value;
        if (value && _group != null) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private bool AnyOtherOn()
    {
        foreach (var t in _group!.ActiveToggles()) if (t != this) return true;
        return false;
    }

    private void ShowGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.CrossFadeAlpha(_isOn ? 1 : 0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
