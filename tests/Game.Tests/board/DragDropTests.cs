/*
 * Drives real pointer drags over a booted board and checks where the item ends up: merged,
 * swapped, moved or back on its tile. Each test clears the board, puts items down by id and state,
 * drags through BoardKit or PointerDriver, and then reads tiles, selection and item states.
 * ItemDropTrigger.HasOneOperation is true while an item is carried, so several tests check that it
 * is false again at the end. The last tests cover what follows from a merge or a new level:
 * uncovered boxes, bonus coins and opened cartons.
 */
using Engine.Core;
using Game.Audio;
using Game.Model;

namespace Game.Tests.board;

public class DragDropTests
{
    [Fact]
    public void Dragging_an_item_onto_its_twin_merges_them_on_the_target_tile_and_climbs_the_merge_ladder()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(1001, 4, 1);
        BoardKit.Put(1001, 4, 4);
        // The index is static and may have been moved by earlier merges, so the test compares with
        // its value before the drag instead of a fixed number.
        int before = BoardAudio.MergeIndex;

        kit.DragTiles(4, 1, 4, 4);

        Assert.True(BoardKit.T(4, 1).IsEmpty());
        Item result = BoardKit.At(4, 4);
        Assert.Equal(1002, result.Data.Id);
        Assert.Equal(ItemState.Open, result.Data.State);
        Assert.True(MergeBoard.MapManager.IsChooseProduct(result));
        Assert.Equal(before + 1, BoardAudio.MergeIndex);
        // Two items became one; a leftover source item would make this 2.
        Assert.Equal(1, MergeBoard.ProductManager.Count);
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_press_that_shakes_less_than_the_threshold_is_a_tap_and_never_moves_the_item()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item p = BoardKit.Put(1001, 4, 3);
        Vector2 c = BoardKit.Centre(4, 3);

        kit.Pointer.Press(c);
        // A shift of (3, -2) is about 3.6 units long, small enough to stay under the drag
        // threshold.
        kit.Pointer.DragTo(c + new Vector2(3, -2), 2);
        kit.Pointer.Release();
        kit.Game.Frames(5);

        Assert.Same(p, BoardKit.At(4, 3));
        Assert.True(MergeBoard.MapManager.IsChooseProduct(p));
        // No drag was begun, so none may be left open to block or confuse the next press.
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Fact]
    public void Released_outside_the_board_the_item_goes_back_to_its_tile_and_is_selected()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item p = BoardKit.Put(2001, 2, 2);
        // Half the screen's width and 40 units short of its full height, a point with no tile
        // under it.
        Vector2 outside = new(kit.Game.Backend.Width / 2f, kit.Game.Backend.Height - 40);

        kit.Drag(BoardKit.Centre(2, 2), outside);

        Assert.Same(p, BoardKit.At(2, 2));
        Assert.True(MergeBoard.MapManager.IsChooseProduct(p));
    }

    [Fact]
    public void While_carried_the_item_is_drawn_above_the_board_and_a_resize_keeps_it_under_the_pointer()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item p = BoardKit.Put(1001, 6, 3);
        kit.Pointer.Press(BoardKit.Centre(6, 3));
        kit.Pointer.DragTo(BoardKit.Centre(5, 3), 6);
        // The pointer is still down here, so the drag is open and the item is drawn raised.
        Assert.True(ItemDropTrigger.HasOneOperation);
        Assert.True(p.View.Raised.enabled);

        // Turns the 540 x 960 portrait screen into landscape in the middle of the drag. The
        // pointer itself does not move, so the item has to be placed again without a new drag
        // event.
        kit.Game.Backend.Resize(900, 600);
        kit.Game.Frames(3);
        Vector2 hold = kit.Pointer.Position;
        var at = p.View.Trans.position;
        // The x and y distances are added up and may come to 1 unit at most.
        Assert.InRange(Math.Abs(at.X - hold.X) + Math.Abs(at.Y - hold.Y), 0, 1);

        // Centre is worked out again after the resize, because the tiles now lie elsewhere on the
        // screen.
        kit.Pointer.DragTo(BoardKit.Centre(1, 1), 6);
        kit.Pointer.Release();
        kit.Game.Frames(30);
        Assert.Same(p, BoardKit.At(1, 1));
        Assert.False(p.View.Raised.enabled);
    }

    // The drop choice: a merge partner first, then the one draggable item to swap with, else the tile entered last.

    [Fact]
    public void Released_half_over_a_partner_entered_earlier_the_item_merges_with_it()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Over the partner at (4,3) first, released half over it and half over the empty (4,4).
        BoardKit.Put(1001, 6, 3);
        BoardKit.Put(1001, 4, 3);
        Vector2 a = BoardKit.Centre(4, 3), b = BoardKit.Centre(4, 4);
        // The path first enters the partner's tile, then ends 4 units past the midpoint towards
        // the empty (4,4). Taking the tile entered last would drop the item on (4,4), so this
        // tells the partner rule apart from it.
        kit.Drag(BoardKit.Centre(6, 3), a, (a + b) * 0.5f + new Vector2(4, 0));
        Assert.Equal(1002, BoardKit.At(4, 3).Data.Id);
        Assert.True(BoardKit.T(4, 4).IsEmpty());
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Fact]
    public void Released_half_over_another_item_the_two_swap_and_nothing_stays_selected()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item carried = BoardKit.Put(1001, 6, 3);
        // A different id, so there is no merge partner and the choice falls to the item that can
        // be swapped.
        Item other = BoardKit.Put(2001, 4, 3);
        Vector2 a = BoardKit.Centre(4, 3), b = BoardKit.Centre(4, 4);
        kit.Drag(BoardKit.Centre(6, 3), a, (a + b) * 0.5f + new Vector2(4, 0));
        Assert.Same(carried, BoardKit.At(4, 3));
        Assert.Same(other, BoardKit.At(6, 3));
        // Unlike a merge or a return to the old tile, a swap clears the selection.
        Assert.False(MergeBoard.MapManager.HasChooseProduct());
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Fact]
    public void Dropped_on_a_bubble_of_its_own_kind_the_item_swaps_with_it_instead_of_merging()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item carried = BoardKit.Put(1001, 6, 3);
        // The id matches, but a bubble does not merge. It can still change places, so the drop
        // ends in a swap.
        Item bubble = BoardKit.Put(1001, 4, 3, ItemState.Bubble);
        kit.DragTiles(6, 3, 4, 3);
        Assert.Same(carried, BoardKit.At(4, 3));
        Assert.Same(bubble, BoardKit.At(6, 3));
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Fact]
    public void Dropped_on_a_box_of_its_own_kind_the_item_goes_back_and_stays_selected()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item carried = BoardKit.Put(1001, 6, 3);
        // A box can neither merge nor be moved, so there is nothing to swap with and the carried
        // item returns to (6,3).
        Item box = BoardKit.Put(1001, 4, 3, ItemState.Box);
        kit.DragTiles(6, 3, 4, 3);
        Assert.Same(box, BoardKit.At(4, 3));
        Assert.Same(carried, BoardKit.At(6, 3));
        Assert.True(MergeBoard.MapManager.IsChooseProduct(carried));
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Fact]
    public void Two_items_at_the_top_of_their_line_swap_instead_of_merging()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Same id and both open, so the states do not stand in the way of a merge; what is missing
        // is a next product after 1010.
        Item carried = BoardKit.Put(1010, 6, 3);
        Item twin = BoardKit.Put(1010, 4, 3);
        kit.DragTiles(6, 3, 4, 3);
        Assert.Same(carried, BoardKit.At(4, 3));
        Assert.Same(twin, BoardKit.At(6, 3));
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Fact]
    public void A_cobweb_merge_uncovers_orthogonal_boxes_without_a_level_and_leaves_the_rest()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Three boxes surround the merge tile: one above without a level, one to the left that
        // waits for level 9, and one on the diagonal. Only the first meets both conditions, being
        // orthogonal and having no level.
        BoardKit.Put(1001, 4, 3, ItemState.Cobweb);
        Item up = BoardKit.Put(2001, 3, 3, ItemState.Box);
        Item left = BoardKit.Put(2002, 4, 2, ItemState.Box, unlockLv: 9);
        Item diagonal = BoardKit.Put(2003, 3, 2, ItemState.Box);
        BoardKit.Put(1001, 7, 3);

        kit.DragTiles(7, 3, 4, 3);

        Assert.Equal(1002, BoardKit.At(4, 3).Data.Id);
        // Uncovering goes one step, from box to cobweb, not straight to open.
        Assert.Equal(ItemState.Cobweb, up.Data.State);
        Assert.Equal(ItemState.Box, left.Data.State);
        Assert.Equal(ItemState.Box, diagonal.Data.State);
    }

    [Fact]
    public void Cobwebs_and_boxes_cannot_be_lifted()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item web = BoardKit.Put(1001, 4, 3, ItemState.Cobweb);
        Item box = BoardKit.Put(1002, 2, 3, ItemState.Box);
        // The two drags aim at different empty tiles, so a lifted item would show up on its own
        // target.
        kit.DragTiles(4, 3, 6, 3);
        kit.DragTiles(2, 3, 6, 1);
        Assert.Same(web, BoardKit.At(4, 3));
        Assert.Same(box, BoardKit.At(2, 3));
        Assert.True(BoardKit.T(6, 3).IsEmpty());
    }

    [Fact]
    public void A_merge_that_makes_corn_throws_out_its_bonus_coin_onto_the_nearest_free_tile()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(1006, 4, 1);
        BoardKit.Put(1006, 4, 3);
        kit.DragTiles(4, 1, 4, 3);
        Assert.Equal(1007, BoardKit.At(4, 3).Data.Id);
        // The tile above the merged item is the first choice of the search for a free tile, so the
        // coin lands on (3,3), although the source tile (4,1) is free as well.
        Assert.Equal(6001, BoardKit.At(3, 3).Data.Id);
    }

    [Fact]
    public void Reaching_a_boxs_level_turns_it_into_a_cobweb_after_the_carton_shows_for_a_second()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item box = BoardKit.Put(1003, 0, 2, ItemState.Box, unlockLv: 2);
        Item later = BoardKit.Put(1005, 0, 5, ItemState.Box, unlockLv: 5);
        // One level up must reach 2 but not 5, so the first box opens and the second stays shut.
        Game.Data.Records.User.AddLevel();
        Assert.Equal(ItemState.Cobweb, box.Data.State);
        // The level is cleared along with the change of state, so the cobweb no longer carries a
        // level condition.
        Assert.Equal(0, box.Data.UnlockLv);
        Assert.Equal(ItemState.Box, later.Data.State);
        // The data changes at once while the view lags behind: the carton stays up for about a
        // second, and 1.2 s is enough to see it gone and the icon shown.
        Assert.True(box.View.StateBox.activeSelf);
        kit.Game.Seconds(1.2f);
        Assert.False(box.View.StateBox.activeSelf);
        Assert.True(box.View.Icon.gameObject.activeSelf);
    }
}
