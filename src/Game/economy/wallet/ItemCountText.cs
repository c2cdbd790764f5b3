using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Game.Model;

namespace Game.Economy;

/// <summary>Shows one wallet count; on a change it counts up (or down) to the new total over a second.</summary>
public class ItemCountText : MonoBehaviour
{
    public MyItemType tp;
    public Text valueTxt;
    public int oldGold;

    float _shown;
    Action<MyItemType, int, int> _listener;

    public static string format(int value) =>
        value > 10000 ? (value / 1000f).ToString("f1", CultureInfo.InvariantCulture) + "k" : value.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        int now = DB.User?.getItem(tp) ?? 0;
        setValue(now);
        _listener = onChange;
        DB.User?.onChangeItemAdd(_listener);
    }

    public void setValue(int value)
    {
        oldGold = value;
        _shown = value;
        valueTxt.text = format(value);
    }

    void onChange(MyItemType type, int total, int delta)
    {
        if (type != tp) return;
        this.DOKill();
        _shown = oldGold;
        oldGold = total;
        Tweens.To(this, static c => ((ItemCountText)c)._shown, static (c, v) => ((ItemCountText)c).show(v), (float)total, 1f).SetEase(Ease.Linear).SetTarget(this);
    }

    void show(float v)
    {
        _shown = v;
        valueTxt.text = format((int)MathF.Round(v));
    }

    protected override void OnDestroy()
    {
        this.DOKill();
        if (_listener != null) DB.User?.onChangeItemRemove(_listener);
    }
}
