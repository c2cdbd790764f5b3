using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Ads;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>One of the 9 × 7 tiles. It refers to the item lying on it; the registry owns the item.</summary>
public partial class Tile : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Shape Rimg = null!;
    public Shape Face = null!;
    public RectTransform Trans = null!;
    public Item? Product;
    public int ProductEntityId;
    public int Row, Col;
    public int FindDisToCenter;
    public bool FindFlag;

    public static Tile Create(Transform parent, int row, int col)
    {
        GameObject go = BoardRules.TemplateInstance("MapTile", parent, "MapTile" + row + "_" + col);
        Tile tile = go.Part<Tile>();
        tile.Trans = go.rectTransform;
        tile.Row = row;
        tile.Col = col;
        return tile;
    }

    [MemberNotNullWhen(false, nameof(Product))]
    public bool IsEmpty() => Product == null;

    public void PopProduct()
    {
        Product = null;
        ProductEntityId = 0;
        if (Rimg) Rimg.enabled = false;
    }

    public void AddProduct(Item newProduct)
    {
        if (newProduct == null) return;
        if (Product != null && Product != newProduct)
        {
            Item old = Product;
            List<Tile> found = MergeBoard.MapSearch.FindEmptyTiles(this, 1, 10);
            if (found.Count > 0) old.IntoTile(found[0], TileEntryKind.Move);
            // With the board full the old item loses its tile link but stays registered; it is saved off the map grid.
            else if (old.Tile == this) old.Tile = null;
        }
        Product = newProduct;
        ProductEntityId = newProduct.EntityId;
    }

    /// <summary>The order highlight: shown while an open item that an order wants lies here.</summary>
    public void CheckOrder()
    {
        bool show = Product != null && Product.Data.State == ItemState.Open && MergeBoard.Orders.IsOrderProducts(Product.Data.Id);
        if (Rimg) Rimg.enabled = show;
    }

    /// <summary>The drop of <paramref name="otherProduct"/> here: move, merge (<see cref="BoardMerge"/>), swap or send back.</summary>
    public void TryMerge(Item otherProduct)
    {
        if (Product == null || Product == otherProduct)
        {
            otherProduct.Choose();
            otherProduct.IntoTile(this, TileEntryKind.None);
            BoardSave.WillSaveData();
            return;
        }

        if (BoardMerge.Merge(this, otherProduct)) return;

        otherProduct.Choose();
        Item sendAway = otherProduct;
        if (Product.CanDrag())
        {
            Item former = Product;
            former.OutTile();
            otherProduct.IntoTile(this, TileEntryKind.None);
            sendAway = former;
        }
        if (otherProduct.BeforeTile != null && otherProduct.BeforeTile != this && otherProduct.BeforeTile.IsEmpty())
            sendAway.IntoTile(otherProduct.BeforeTile, TileEntryKind.Move);
        else
        {
            List<Tile> found = MergeBoard.MapSearch.FindEmptyTiles(this, 1, 10);
            if (found.Count > 0) sendAway.IntoTile(found[0], TileEntryKind.Move);
            // No room anywhere (the tile it came from filled up meanwhile): the desk keeps it.
            else sendAway.FsmPut.ChangeStateEnum(ItemPlace.Desk);
        }
        BoardSave.WillSaveData();
    }

    /// <summary>Generator output: new items jump from here to the nearest free tiles; returns how many were placed.</summary>
    public int FromHerePopProduct(ItemBirthData[] datas, int maxLayer)
    {
        if (datas == null || datas.Length == 0) return 0;
        List<Tile> found = MergeBoard.MapSearch.FindEmptyTiles(this, datas.Length, maxLayer);
        int n = found.Count;
        // Creating items runs searches of its own, so the result is copied first.
        Tile[] targets = n <= _popTargets.Length ? _popTargets : new Tile[n];
        found.CopyTo(0, targets, 0, n);
        for (int i = 0; i < n; i++)
        {
            Item? p = MergeBoard.ProductManager.CreateOriginalProduct(datas[i].Id, null, datas[i].State, ItemPlace.Map, 0, true, false);
            if (p == null) continue;
            p.View.Trans.position = Trans.position;
            p.IntoTile(targets[i], TileEntryKind.Jump);
            LogEventBattle.OutputItem(p.Data.Id, 0);
        }
        Array.Clear(targets, 0, n);
        return n;
    }

    static readonly Tile[] _popTargets = new Tile[8];

    protected override void OnDestroy() => Trans?.DOKill();
}
