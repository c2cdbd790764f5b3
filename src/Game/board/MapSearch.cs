/*
 * Answers which tiles are free or covered near a tile, or free anywhere on the board. The ring
 * searches first clear the shared lists and the visit flags, then let getNeighborTiles collect one
 * square ring at a time and filter it. The distance and flag used on the way are stored on the
 * tiles themselves, so two searches cannot be interleaved.
 */
using Engine;
using Game.Model;

namespace Game.Board;

/// <summary>
/// Spatial questions about the grid. Results live in shared lists that the next search clears, so a
/// caller that starts another search while walking a result copies it first. Nothing here allocates.
/// </summary>
public class MapSearch
{
    /// <summary>
    /// The 63 tiles of a 9 × 7 board fit the capacity of 64, so the lists need not grow.
    /// </summary>
    public static readonly List<MapTile> findTiles = new(64);
    public static readonly List<MapTile> findRandomTiles = new(64);
    public static readonly List<MapTile> neighborTiles = new(64);

    static readonly Comparison<MapTile> byDistance = (a, b) => a._findDisToCenter.CompareTo(b._findDisToCenter);

    static MapTile[][] tiles => GBattle.mapManager.tiles;

    public List<MapTile> findEmptyTiles(MapTile selfTile, int needCount, int maxLayer)
    {
        resetList();
        // Flags left by an earlier search would make getNeighborTiles skip those tiles.
        resetFindState();
        if (selfTile == null || needCount <= 0) return findTiles;
        int layer = 1;
        while (true)
        {
            getNeighborTiles(selfTile, layer);
            // Rings are clipped to the grid, so an empty one means that the larger ones lie
            // outside as well.
            if (neighborTiles.Count == 0) break;
            if (findEmptyTilesCircle(selfTile, needCount, layer, maxLayer)) break;
            layer++;
            // Ring 1 is searched whatever maxLayer is; after that the limit is exclusive, so a
            // maxLayer of 10 reaches ring 9. Rings come before distance: a corner of ring 2
            // (distance 4) is listed before a straight tile of ring 3 (distance 3).
            if (layer >= maxLayer) break;
        }
        return findTiles;
    }

    /// <summary>Walks the current ring; true once enough tiles were found.</summary>
    public bool findEmptyTilesCircle(MapTile selfBox, int needCount, int layer, int maxLayer)
    {
        for (int i = 0; i < neighborTiles.Count; i++)
        {
            MapTile t = neighborTiles[i];
            t._findFlag = true;
            if (!t.isEmpty()) continue;
            findTiles.Add(t);
            if (findTiles.Count >= needCount) return true;
        }
        return false;
    }

    public List<MapTile> findNeighborCoverTile(MapTile selfBox)
    {
        resetList();
        resetFindState();
        getNeighborTiles(selfBox, 1);
        for (int i = 0; i < neighborTiles.Count; i++)
        {
            MapTile t = neighborTiles[i];
            // Distance 1 keeps the four tiles that share a side; the diagonal ones in the same
            // ring have distance 2.
            if (!t.isEmpty() && t.product.data.state == ProductState.Box && t._findDisToCenter == 1) findTiles.Add(t);
        }
        return findTiles;
    }

    public List<MapTile> findRandomEmptyTiles(int needCount)
    {
        resetList();
        MapTile[][] grid = tiles;
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[0].Length; c++)
                if (grid[r][c].isEmpty()) findTiles.Add(grid[r][c]);
        // With too few free tiles, or just enough, all of them are returned in scan order, without
        // a draw.
        if (needCount >= findTiles.Count) return findTiles;
        while (findRandomTiles.Count < needCount)
        {
            int at = EngineRandom.Range(0, findTiles.Count);
            findRandomTiles.Add(findTiles[at]);
            // Removing the drawn tile prevents picking it twice: for 3 out of 5 free tiles the
            // draws are made among 5, 4 and 3 candidates.
            findTiles.RemoveAt(at);
        }
        Debug.Log("findRandomEmptyBoxes: " + findRandomTiles.Count);
        return findRandomTiles;
    }

    /// <summary>The square ring <paramref name="layer"/> steps around the tile, nearest (Manhattan) first, scan order among equals.</summary>
    public void getNeighborTiles(MapTile selfBox, int layer)
    {
        neighborTiles.Clear();
        MapTile[][] grid = tiles;
        int r = selfBox.row, c = selfBox.col;
        int lastRow = grid.Length - 1, lastCol = grid[0].Length - 1;
        for (int i = r - layer; i <= r + layer; i++)
        {
            for (int j = c - layer; j <= c + layer; j++)
            {
                if (i < 0 || i > lastRow || j < 0 || j > lastCol) continue;
                // Skips the inside of the square, the start tile included. Layer 2 covers 5 × 5
                // minus 3 × 3, so 16 tiles, or 5 when the start is a corner of the grid.
                if (i > r - layer && i < r + layer && j > c - layer && j < c + layer) continue;
                MapTile t = grid[i][j];
                if (t._findFlag) continue;
                t._findDisToCenter = Math.Abs(i - r) + Math.Abs(j - c);
                neighborTiles.Add(t);
            }
        }
        stableSortByDistance(neighborTiles);
    }

    // Insertion sort: stable, so equal distances keep the scan order, and it allocates nothing.
    static void stableSortByDistance(List<MapTile> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            MapTile t = list[i];
            int j = i - 1;
            // The strict comparison stops at equal distances. A full ring 1 is scanned as 2, 1, 2,
            // 1, 1, 2, 1, 2 and ends up as above, left, right, below, then the four corners.
            while (j >= 0 && list[j]._findDisToCenter > t._findDisToCenter)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = t;
        }
    }

    public void resetList()
    {
        findTiles.Clear();
        neighborTiles.Clear();
        findRandomTiles.Clear();
    }

    public void resetFindState()
    {
        MapTile[][] grid = tiles;
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[r].Length; c++)
                grid[r][c]._findFlag = false;
    }
}
