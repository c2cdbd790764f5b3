using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Game.Model;

namespace Game.Economy;

/// <summary>Shows one wallet count; on a change it counts up (or down) to the new total over a second.</summary>
public class ItemCountText : MonoBehaviour
{
    public Goods Tp;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text ValueTxt = null!;
    public int OldGold;

    float _shown;
    int _label = int.MinValue;
    Action<Goods, int, int> _listener = null!;

    public static string Format(int value) =>
        value > 10000 ? (value / 1000f).ToString("f1", CultureInfo.InvariantCulture) + "k" : value.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        int now = Records.User?.GetItem(Tp) ?? 0;
        SetValue(now);
        _listener = OnChange;
        Records.User?.OnChangeItemAdd(_listener);
    }

    public void SetValue(int value)
    {
        OldGold = value;
        _shown = value;
        _label = value;
        ValueTxt.text = Format(value);
    }

    void OnChange(Goods type, int total, int delta)
    {
        if (type != Tp) return;
        this.DOKill();
        _shown = OldGold;
        OldGold = total;
        Tweens.To(this, static c => ((ItemCountText)c)._shown, static (c, v) => ((ItemCountText)c).Show(v), (float)total, 1f).SetEase(Ease.Linear).SetTarget(this);
    }

    // A new label only when the number shown changes: counting up ten coins is ten labels, not sixty.
    void Show(float v)
    {
        _shown = v;
        int n = (int)MathF.Round(v);
        if (n == _label) return;
        _label = n;
        ValueTxt.text = Format(n);
    }

    protected override void OnDestroy()
    {
        this.DOKill();
        if (_listener != null) Records.User?.OnChangeItemRemove(_listener);
    }
}
