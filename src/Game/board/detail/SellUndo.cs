using Engine.Assets;
using Engine.Core;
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

    public static SellUndo? Ins { get => GameServices.Get<SellUndo>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button UndoBtn = null!;
    public GameObject Toast = null!;

    int _productId, _row = -1, _col = -1, _price;
    bool _armed;
    Action _expire = null!;

    public bool IsShown => _armed;

    protected override void Awake()
    {
        Ins = this;
        _expire = Expire;
        UndoBtn.onClick.AddListener(Undo);
        Toast.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
        if (Singleton<GameTimer>.HasInstance) Singleton<GameTimer>.Ins.RemoveDelay(_expire);
    }

    public static void Remember(Item p, int price)
    {
        if (Ins == null || p == null) return;
        Ins._productId = p.Data.Id;
        Ins._row = p.Tile != null ? p.Tile.Row : -1;
        Ins._col = p.Tile != null ? p.Tile.Col : -1;
        Ins._price = price;
        Ins._armed = true;
        Ins.Toast.SetActive(true);
        Singleton<GameTimer>.Ins.AddDelay(Ins._expire, Seconds, "sellUndo");
    }

    void Expire()
    {
        _armed = false;
        if (Toast) Toast.SetActive(false);
    }

    public void Undo()
    {
        if (!_armed || MergeBoard.MapManager == null) return;
        Tile? tile = FreeTile();
        if (tile == null)
        {
            WordFly.ShowBoardFull(UndoBtn.transform.position);
            return;
        }
        // The gold back and the item back are one write. The gold may have been spent meanwhile: then
        // the sale stands.
        bool undone = BoardSave.Commit(() =>
        {
            if (!Records.User.ChangeItem(Goods.Gold, -_price, "undoSell")) return false;
            if (MergeBoard.ProductManager.CreateOriginalProduct(_productId, tile, ItemState.Open, ItemPlace.Map, 0, true, false) != null) return true;
            Records.User.ChangeItem(Goods.Gold, _price, "undoSell");
            return false;
        });
        if (undone) Singleton<GameTimer>.Ins.RemoveDelay(_expire);
        Expire();
    }

    Tile? FreeTile()
    {
        Tile[][] tiles = MergeBoard.MapManager.Tiles;
        if (_row < 0 || _row >= tiles.Length || _col < 0 || _col >= tiles[_row].Length)
        {
            List<Tile> any = MergeBoard.MapSearch.FindRandomEmptyTiles(1);
            return any.Count > 0 ? any[0] : null;
        }
        Tile own = tiles[_row][_col];
        if (own.IsEmpty()) return own;
        List<Tile> near = MergeBoard.MapSearch.FindEmptyTiles(own, 1, 9);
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
        var button = toast.AddComponent<GameButton>();
        button.targetGraphic = face;
        undo.UndoBtn = button;
        undo.Toast = toast;
        return root;
    }
}
