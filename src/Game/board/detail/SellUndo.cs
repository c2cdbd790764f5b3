using Engine;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// "Sold · Undo" for <see cref="Seconds"/> after a sale: Undo puts the item back on its tile (or the
/// nearest free one) and takes the gold back. Only the last sale can be undone.
/// </summary>
public class SellUndo : MonoBehaviour
{
    public const float Seconds = 5f;

    public static SellUndo ins;

    public Button undoBtn;
    public GameObject toast;

    int _productId, _row = -1, _col = -1, _price;
    bool _armed;
    Action _expire;

    public bool isShown => _armed;

    protected override void Awake()
    {
        ins = this;
        _expire = expire;
        undoBtn.onClick.AddListener(undo);
        toast.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
        if (GSingleton<GTimer>.hasInstance) GSingleton<GTimer>.ins.removeDelay(_expire);
    }

    public static void remember(Product p, int price)
    {
        if (ins == null || p == null) return;
        ins._productId = p.data.id;
        ins._row = p.tile != null ? p.tile.row : -1;
        ins._col = p.tile != null ? p.tile.col : -1;
        ins._price = price;
        ins._armed = true;
        ins.toast.SetActive(true);
        GSingleton<GTimer>.ins.addDelay(ins._expire, Seconds, "sellUndo");
    }

    void expire()
    {
        _armed = false;
        if (toast) toast.SetActive(false);
    }

    public void undo()
    {
        if (!_armed || GBattle.mapManager == null) return;
        MapTile tile = freeTile();
        if (tile == null)
        {
            WordFly.showBoardFull(undoBtn.transform.position);
            return;
        }
        // The gold may have been spent meanwhile: then the sale stands.
        if (!DB.User.changeItem(MyItemType.Gold, -_price, "undoSell"))
        {
            expire();
            return;
        }
        GSingleton<GTimer>.ins.removeDelay(_expire);
        expire();
        Product back = GBattle.productManager.createOriginalProduct(_productId, tile, ProductState.Open, ProductPutState.Map, 0, true, false);
        if (back == null) DB.User.changeItem(MyItemType.Gold, _price, "undoSell");
    }

    MapTile freeTile()
    {
        MapTile[][] tiles = GBattle.mapManager.tiles;
        if (_row < 0 || _row >= tiles.Length || _col < 0 || _col >= tiles[_row].Length)
        {
            List<MapTile> any = GBattle.mapSearch.findRandomEmptyTiles(1);
            return any.Count > 0 ? any[0] : null;
        }
        MapTile own = tiles[_row][_col];
        if (own.isEmpty()) return own;
        List<MapTile> near = GBattle.mapSearch.findEmptyTiles(own, 1, 9);
        return near.Count > 0 ? near[0] : null;
    }

    [Template("Battle/SellUndo")]
    static GameObject Build()
    {
        var root = Ui.Child("SellUndo", null, Vector2.Zero, new Vector2(360, 70));
        var undo = root.AddComponent<SellUndo>();
        var toast = Ui.Stretch("toast", root.rectTransform);
        var face = Ui.Rounded(toast, 35, new Color(0.27f, 0.16f, 0.09f, 0.92f), raycast: true);
        face.outlineWidth = 3;
        face.outlineColor = new Color(1, 1, 1, 0.6f);
        var label = Ui.Label(Ui.Stretch("label", toast.rectTransform), "Sold · <color=#FFD84A>Undo</color>", 36, Color.white);
        label.supportRichText = true;
        var button = toast.AddComponent<MyButton>();
        button.targetGraphic = face;
        undo.undoBtn = button;
        undo.toast = toast;
        return root;
    }
}
