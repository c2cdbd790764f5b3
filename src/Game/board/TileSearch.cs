/*
 * Finds tiles on the board grid: the nearest empty ones around a tile, random empty ones, or the
 * boxes right beside a tile. The nearest search walks square rings outward; GetNeighborTiles fills
 * NeighborTiles with one ring and FindEmptyTilesCircle copies its empty tiles to FindTiles.
 * Distance and visited flag are stored on the tiles themselves, so searches share that state as
 * well as the lists and cannot be nested.
 */
using Engine.Core;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// Spatial questions about the grid. Results live in shared lists that the next search clears, so a
/// caller that starts another search while walking a result copies it first. Nothing here allocates.
/// </summary>
public class TileSearch
{
    public static readonly List<Tile> FindTiles = new(64);
    public static readonly List<Tile> FindRandomTiles = new(64);
    public static readonly List<Tile> NeighborTiles = new(64);

    // Scratch lists: no tile of an old board stays referenced.
    [GameReset]
    static void Reset()
    {
        FindTiles.Clear();
        FindRandomTiles.Clear();
        NeighborTiles.Clear();
    }

    static readonly Comparison<Tile> byDistance = (a, b) => a.FindDisToCenter.CompareTo(b.FindDisToCenter);

    static Tile[][] Tiles => MergeBoard.MapManager.Tiles;

    /// <summary>
    /// Collects up to needCount empty tiles, never selfTile itself, and may return fewer, so
    /// callers check the count. The limit is tested after the layer is raised: maxLayer 10 walks
    /// rings 1 to 9, and ring 1 is walked even for maxLayer 1.
    /// </summary>
    public List<Tile> FindEmptyTiles(Tile selfTile, int needCount, int maxLayer)
    {
        ResetList();
        ResetFindState();
        if (selfTile == null || needCount <= 0) return FindTiles;
        int layer = 1;
        while (true)
        {
            GetNeighborTiles(selfTile, layer);
            // An empty ring lies wholly outside the grid, and so would each larger one.
            if (NeighborTiles.Count == 0) break;
            if (FindEmptyTilesCircle(selfTile, needCount, layer, maxLayer)) break;
            layer++;
            if (layer >= maxLayer) break;
        }
        return FindTiles;
    }

    /// <summary>Walks the current ring; true once enough tiles were found.</summary>
    public bool FindEmptyTilesCircle(Tile selfBox, int needCount, int layer, int maxLayer)
    {
        for (int i = 0; i < NeighborTiles.Count; i++)
        {
            Tile t = NeighborTiles[i];
            t.FindFlag = true;
            if (!t.IsEmpty()) continue;
            FindTiles.Add(t);
            if (FindTiles.Count >= needCount) return true;
        }
        return false;
    }

    public List<Tile> FindNeighborCoverTile(Tile selfBox)
    {
        ResetList();
        ResetFindState();
        GetNeighborTiles(selfBox, 1);
        for (int i = 0; i < NeighborTiles.Count; i++)
        {
            Tile t = NeighborTiles[i];
            // The ring also holds the four diagonal tiles, at distance 2; asking for 1 keeps only
            // those sharing an edge.
            if (!t.IsEmpty() && t.Product.Data.State == ItemState.Box && t.FindDisToCenter == 1) FindTiles.Add(t);
        }
        return FindTiles;
    }

    public List<Tile> FindRandomEmptyTiles(int needCount)
    {
        ResetList();
        Tile[][] grid = Tiles;
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[0].Length; c++)
                if (grid[r][c].IsEmpty()) FindTiles.Add(grid[r][c]);
        // With too few or just enough empty tiles all of them are returned, in scan order: 3 empty
        // and 5 wanted gives 3, and a full board gives an empty list.
        if (needCount >= FindTiles.Count) return FindTiles;
        while (FindRandomTiles.Count < needCount)
        {
            int at = EngineRandom.Range(0, FindTiles.Count);
            FindRandomTiles.Add(FindTiles[at]);
            // A drawn tile leaves the pool, so none is picked twice.
            FindTiles.RemoveAt(at);
        }
        Debug.LogVerbose("findRandomEmptyBoxes: " + FindRandomTiles.Count);
        return FindRandomTiles;
    }

    /// <summary>The square ring <paramref name="layer"/> steps around the tile, nearest (Manhattan) first, scan order among equals.</summary>
    public void GetNeighborTiles(Tile selfBox, int layer)
    {
        NeighborTiles.Clear();
        Tile[][] grid = Tiles;
        int r = selfBox.Row, c = selfBox.Col;
        int lastRow = grid.Length - 1, lastCol = grid[0].Length - 1;
        for (int i = r - layer; i <= r + layer; i++)
        {
            for (int j = c - layer; j <= c + layer; j++)
            {
                if (i < 0 || i > lastRow || j < 0 || j > lastCol) continue;
                // Drops the inside of the square and keeps its border. Away from the edges, layer
                // 2 leaves 16 tiles with distances from 2 (straight) to 4 (corners).
                if (i > r - layer && i < r + layer && j > c - layer && j < c + layer) continue;
                Tile t = grid[i][j];
                if (t.FindFlag) continue;
                t.FindDisToCenter = Math.Abs(i - r) + Math.Abs(j - c);
                NeighborTiles.Add(t);
            }
        }
        StableSortByDistance(NeighborTiles);
    }

    // Insertion sort: stable, so equal distances keep the scan order, and it allocates nothing.
    static void StableSortByDistance(List<Tile> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Tile t = list[i];
            int j = i - 1;
            // The strict comparison stops at equals. Ring 1 is scanned with distances
            // 2,1,2,1,1,2,1,2 and ends as 1,1,1,1,2,2,2,2, each group in scan order.
            while (j >= 0 && list[j].FindDisToCenter > t.FindDisToCenter)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = t;
        }
    }

    public void ResetList()
    {
        FindTiles.Clear();
        NeighborTiles.Clear();
        FindRandomTiles.Clear();
    }

    /// <summary>
    /// Must run before a new search: GetNeighborTiles skips flagged tiles, so flags left by the
    /// last search would hide them.
    /// </summary>
    public void ResetFindState()
    {
        Tile[][] grid = Tiles;
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[r].Length; c++)
                grid[r][c].FindFlag = false;
    }
}
