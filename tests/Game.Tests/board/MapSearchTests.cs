/*
 * Checks the searches for free tiles and for covered neighbours on a real board. Each test clears
 * the board, sets up a layout with BoardKit.Put and compares the tiles returned by MapSearch with
 * those expected. Tiles are shared objects of the map, so they can be compared by identity.
 */
namespace Game.Tests.board;

public class MapSearchTests
{
    [Theory]
    [InlineData(4, 3, 3, 3)]   // middle: the tile above
    [InlineData(0, 3, 0, 2)]   // top row: the tile to the left
    [InlineData(0, 0, 0, 1)]   // top-left corner: the tile to the right
    public void The_nearest_empty_tile_on_an_empty_board(int row, int col, int wantRow, int wantCol)
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(1001, row, col);
        // One tile is asked for, from rings up to 10 away. Several neighbours are equally near, so
        // the cases pin down the order: above, then left, then right.
        var found = MergeBoard.MapSearch.FindEmptyTiles(BoardKit.T(row, col), 1, 10);
        Assert.Same(BoardKit.T(wantRow, wantCol), Assert.Single(found));
    }

    [Fact]
    public void Rings_reach_a_diagonal_but_an_inner_ring_only_search_stops_at_the_neighbours()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Fills the 9 x 7 board except (1,1) and (8,6), which leaves 61 items and two holes.
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 7; c++)
                if (!(r == 1 && c == 1) && !(r == 8 && c == 6)) BoardKit.Put(1010, r, c);
        Assert.Same(BoardKit.T(1, 1), Assert.Single(MergeBoard.MapSearch.FindEmptyTiles(BoardKit.T(0, 0), 1, 10)));
        // The limit of one ring covers the neighbours of (4,3), all taken, so the result is empty
        // although free tiles exist further out.
        Assert.Empty(MergeBoard.MapSearch.FindEmptyTiles(BoardKit.T(4, 3), 1, 1));
        // Five are asked for but two are free: the search returns what there is.
        Assert.Equal(2, MergeBoard.MapSearch.FindRandomEmptyTiles(5).Count);
        BoardKit.Put(1010, 1, 1);
        BoardKit.Put(1010, 8, 6);
        Assert.Empty(MergeBoard.MapSearch.FindEmptyTiles(BoardKit.T(4, 3), 1, 10));
        Assert.Empty(MergeBoard.MapSearch.FindRandomEmptyTiles(1));
    }

    [Fact]
    public void Cover_neighbours_are_the_orthogonal_boxes_only()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(1001, 4, 3, Model.ItemState.Cobweb);
        BoardKit.Put(1002, 3, 3, Model.ItemState.Box);
        BoardKit.Put(1002, 5, 3, Model.ItemState.Box);
        // These three must be left out: a box on the diagonal, a box two columns away, and an
        // orthogonal neighbour that is open.
        BoardKit.Put(1002, 3, 4, Model.ItemState.Box);
        BoardKit.Put(1002, 4, 5, Model.ItemState.Box);
        BoardKit.Put(1002, 4, 2, Model.ItemState.Open);
        var found = MergeBoard.MapSearch.FindNeighborCoverTile(BoardKit.T(4, 3));
        // The order is compared too: the tile above comes before the one below.
        Assert.Equal(new[] { BoardKit.T(3, 3), BoardKit.T(5, 3) }, found);
    }
}
