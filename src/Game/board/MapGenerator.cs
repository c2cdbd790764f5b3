/*
 * Fills the merge board from one of two sources, the configured layout or the saved records, and
 * finishes with the rewards that wait for the desk. The layout also serves the saved path, where
 * it supplies positions for covered items stored without one. Recover first fixes positions, then
 * creates items, and only then hands out free tiles, so that saved places win over substitutes.
 * MergeBoard's tiles, managers and map search have to be in place beforehand.
 */
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>Fills the board at its first build: the start layout for a new player, the saved items otherwise.</summary>
public class MapGenerator
{
    /// <summary>
    /// One parsed layout cell. Row and Col are board indexes already checked against the grid.
    /// </summary>
    public struct OriginalItemData
    {
        public int ProductId;
        public ItemState State;
        public int UnlockLv;
        public int Row;
        public int Col;
    }

    public void MapCreate()
    {
        if (Records.Products.IsEmpty()) OriginalCreate();
        else Recover();
        CheckDescCache();
    }

    public List<OriginalItemData> GetOriginalDatas()
    {
        var list = new List<OriginalItemData>();
        // Without a user record the layout of map 1 is used.
        int mapId = Records.User?.MapId ?? 1;
        foreach (MapRow row in Tables.MapRows)
        {
            if (row.Map != mapId) continue;
            for (int c = 0; c < GlobalData.TILECOL; c++)
            {
                string cell = row.GetCol(c);
                if (string.IsNullOrEmpty(cell)) continue;
                int[] v = Utils.StrSplit2Int(cell, ',');
                // Blank cells end here without a log entry; the next test reports only cells that
                // name an item but cannot be used.
                if (v.Length == 0 || v[0] == 0) continue;
                // A broken layout cell is skipped, not fatal: the rest of the board still comes up.
                if (v.Length < 2 || row.Row < 0 || row.Row >= GlobalData.TILEROW)
                {
                    Debug.LogError("map cell skipped: map " + row.Map + " row " + row.Row + " col " + c + " '" + cell + "'");
                    continue;
                }
                list.Add(new OriginalItemData
                {
                    ProductId = v[0],
                    State = (ItemState)v[1],
                    UnlockLv = v.Length >= 3 ? v[2] : 0,
                    Row = row.Row,
                    Col = c,
                });
            }
        }
        return list;
    }

    public void OriginalCreate()
    {
        Tile[][] tiles = MergeBoard.MapManager.Tiles;
        foreach (OriginalItemData d in GetOriginalDatas())
            MergeBoard.ProductManager.CreateOriginalProduct(d.ProductId, tiles[d.Row][d.Col], d.State, ItemPlace.Map, d.UnlockLv, true, true);
    }

    /// <summary>
    /// Restores the saved items and repairs what does not fit: unknown positions, unknown places
    /// and recorded producers without an item. The records are changed in place, so each repair is
    /// also seen by later readers of the same record.
    /// </summary>
    public void Recover()
    {
        List<OriginalItemData> layout = GetOriginalDatas();
        List<ItemData> saved = Records.Products.GetDatas();
        var creation = new List<ItemData>(saved.Count);
        foreach (ItemData item in saved)
        {
            // Added for each saved item, whatever its state or place.
            item.BubbleTimes += Game.Board.BoardLayer.DeltaTime;
            if (item.PState == ItemPlace.Map)
            {
                bool fromLayout = false;
                if (item.State is ItemState.Cobweb or ItemState.Box && item.Row == -1 && item.Col == -1)
                {
                    // Walking backwards makes the last matching cell win; since the loop stops
                    // after RemoveAt, no index is used after the list has shifted.
                    for (int i = layout.Count - 1; i >= 0; i--)
                    {
                        OriginalItemData cell = layout[i];
                        if (cell.State != item.State || cell.ProductId != item.Id || cell.UnlockLv != item.UnlockLv) continue;
                        item.Row = cell.Row;
                        item.Col = cell.Col;
                        layout.RemoveAt(i);
                        fromLayout = true;
                        break;
                    }
                }
                // Only items that no layout cell claimed get here. Any other position off the
                // grid, such as row -3, is left alone and caught by the inside test below.
                if (!fromLayout && item.Row == -1)
                {
                    item.Row = 0;
                    item.Col = 0;
                }
                if (fromLayout)
                {
                    // Inserting at the front makes matched items take their cells ahead of items
                    // that fell back to 0,0.
                    creation.Insert(0, item);
                    continue;
                }
            }
            creation.Add(item);
        }

        // Copied so that ticking off ids leaves the recorded list untouched.
        var missing = new List<int>(Records.Products.ProducterIds.Get());
        Tile[][] tiles = MergeBoard.MapManager.Tiles;
        var offGrid = new List<Item>();
        foreach (ItemData item in creation)
        {
            // Stays null for bag and desk items, which need no tile, and for map items whose
            // position is unusable.
            Tile? tile = null;
            bool inside = item.Row >= 0 && item.Row < GlobalData.TILEROW && item.Col >= 0 && item.Col < GlobalData.TILECOL;
            if (item.PState == ItemPlace.Map)
            {
                if (inside) tile = tiles[item.Row][item.Col];
                else Debug.LogError("recover: item " + item.Id + " saved at " + item.Row + "," + item.Col + " lies off the board; it goes to a free tile");
            }
            else if (item.PState is not (ItemPlace.Bag or ItemPlace.Desk))
            {
                Debug.LogError("recover: item " + item.Id + " has no known place (" + (int)item.PState + "); it goes to a free tile");
                item.PState = ItemPlace.Map;
            }
            Item? p = MergeBoard.ProductManager.Create(item, tile);
            if (p == null)
            {
                Debug.LogError("recover: dropped saved item " + item.Id);
                continue;
            }
            // Reads the place from the created item and not from the record's earlier value, so
            // bag and desk items are left out.
            if (p.Data.PState == ItemPlace.Map && tile == null) offGrid.Add(p);
            // Takes out one occurrence per item, so two recorded producers with the same id need
            // two restored items.
            missing.Remove(item.Id);
        }

        // Items that lost their tile (off the grid, or pushed out of a shared cell with no room left).
        MergeBoard.ProductManager.ForEach(p =>
        {
            // Finds items that were given a tile but no longer hold it. The Contains test keeps
            // those already listed from being rehomed twice.
            if (p.Data.PState == ItemPlace.Map && p.Tile == null && !offGrid.Contains(p)) offGrid.Add(p);
        });
        foreach (Item p in offGrid) Rehome(p);

        // Lost producers come after rehoming, so saved items have first call on the free tiles.
        // With a full board the producer goes to the desk.
        foreach (int id in missing)
        {
            Debug.LogError("ProducterIdsCopy recover: " + id);
            List<Tile> free = MergeBoard.MapSearch.FindRandomEmptyTiles(1);
            if (free.Count > 0)
                MergeBoard.ProductManager.CreateOriginalProduct(id, free[0], ItemState.Open, ItemPlace.Map, 0, false, false);
            else
                MergeBoard.ProductManager.CreateOriginalProduct(id, null, ItemState.Open, ItemPlace.Desk, 0, false, false);
        }
        // With no saved records at all, the start layout is laid out instead.
        if (saved.Count == 0) OriginalCreate();
        Debug.Log("recover tiles count: " + saved.Count);
    }

    /// <summary>A restored map item without a tile goes to a free tile, or to the desk when the board is full.</summary>
    static void Rehome(Item p)
    {
        List<Tile> free = MergeBoard.MapSearch.FindRandomEmptyTiles(1);
        if (free.Count > 0) p.IntoTile(free[0], TileEntryKind.None);
        else
        {
            Debug.LogError("recover: no free tile for item " + p.Data.Id + "; it waits on the desk");
            // The change goes through the place state machine and not by setting PState directly.
            p.FsmPut.ChangeStateEnum(ItemPlace.Desk);
        }
        BoardSave.WillSaveData();
    }

    /// <summary>Rewards waiting in the desk's list move onto the desk; the list and the board are one write.</summary>
    public void CheckDescCache()
    {
        List<int>? cache = Records.Battle?.GetDeskCache();
        if (cache == null || cache.Count == 0) return;
        // Creation and clearing share one commit; split in two, a stop in between could leave
        // rewards both on the desk and still in the list.
        BoardSave.Commit(() =>
        {
            foreach (int id in cache.ToArray())
                MergeBoard.ProductManager.CreateOriginalProduct(id, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
            Records.Battle?.ClearDeskCache();
        });
    }
}
