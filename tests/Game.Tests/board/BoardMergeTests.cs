/*
 * Checks the two rules behind a merge as plain function calls: CanMerge on pairs of ItemData, and
 * GetMergeId on ItemRow values looked up against Tables.Lines. No game is booted, so the static
 * Tables is the one piece of state shared between cases; the second theory fills it and Dispose
 * resets it.
 */
using Game.Config;
using Game.Model;

namespace Game.Tests.board;

/// <summary>The merge rule on records and table rows alone, without a board.</summary>
public sealed class BoardMergeTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each case, so the line written into the static Tables does
    /// not leak into the next one.
    /// </summary>
    public void Dispose() => Tables.Reset();

    [Theory]
    [InlineData(ItemState.Open, ItemState.Open, true)]
    [InlineData(ItemState.Open, ItemState.Cobweb, true)]
    [InlineData(ItemState.Cobweb, ItemState.Open, true)]
    [InlineData(ItemState.Cobweb, ItemState.Cobweb, false)]
    [InlineData(ItemState.Open, ItemState.Box, false)]
    [InlineData(ItemState.Box, ItemState.Open, false)]
    [InlineData(ItemState.Bubble, ItemState.Open, false)]
    [InlineData(ItemState.Open, ItemState.Bubble, false)]
    [InlineData(ItemState.Bubble, ItemState.Bubble, false)]
    [InlineData(ItemState.Box, ItemState.Box, false)]
    public void Only_twins_merge_never_out_of_a_box_or_a_bubble_nor_two_under_cobweb(ItemState a, ItemState b, bool merges)
    {
        Assert.Equal(merges, BoardMerge.CanMerge(new ItemData { Id = 1001, State = a }, new ItemData { Id = 1001, State = b }));
        // Different ids refuse to merge whatever the states, even for the pairs expected to merge
        // above.
        Assert.False(BoardMerge.CanMerge(new ItemData { Id = 1001, State = a }, new ItemData { Id = 1002, State = b }));
    }

    [Theory]
    [InlineData(1001, 1, 1002)]    // the first of the line
    [InlineData(1002, 2, 1003)]
    [InlineData(1003, 3, 0)]       // the line's end
    [InlineData(1009, 2, 0)]       // not in its line
    public void The_result_is_the_next_product_of_the_line(int id, int level, int next)
    {
        Tables.Lines.Clear();
        Tables.Lines[7] = new LineRow { Id = 7, Products = "1001|1002|1003" };
        // Level counts from 1, so the level of an item is also the index of its successor: level 1
        // gives 1002, level 3 runs off the end and gives 0. Row 1009 shares level 2 with 1002,
        // which shows that the level alone does not decide.
        Assert.Equal(next, BoardMerge.GetMergeId(new ItemRow { Id = id, ProductLineID = 7, Level = level }));
        Assert.Equal(0, BoardMerge.GetMergeId(new ItemRow { Id = id, ProductLineID = 8, Level = level }));
        Assert.Equal(0, BoardMerge.GetMergeId(null));
    }
}
