/*
 * Drives the board with a seeded stream of double taps, drops on the bag button and drags between
 * cells, then checks that the two views of the board agree. AssertConsistent walks the registry
 * and the tiles separately, because each can hold a stale link the other does not show. The run
 * must also leave no error in the log and save as many records as there are items.
 */
using Engine.Core;
using Game.Data;
using Game.Model;

namespace Game.Tests.board;

/// <summary>Many random taps and drags through the real pointer; afterwards tiles and items still agree.</summary>
public class RandomPlayTests
{
    static void AssertConsistent()
    {
        // Collects the items that claim a map cell, to be compared with what the tiles hold.
        var onMap = new HashSet<Item>();
        MergeBoard.ProductManager.ForEach(p =>
        {
            // Items in the bag or on the desk have no cell to check.
            if (p.Data.PState != ItemPlace.Map) return;
            Assert.NotNull(p.Tile);
            Assert.Same(p, p.Tile.Product);
            Assert.Equal((p.Tile.Row, p.Tile.Col), (p.Data.Row, p.Data.Col));
            onMap.Add(p);
        });
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 7; c++)
            {
                Item p = BoardKit.At(r, c);
                if (p == null) continue;
                // Catches a tile still pointing at an item that has left the map.
                Assert.Contains(p, onMap);
                Assert.Same(BoardKit.T(r, c), p.Tile);
            }
        // A drag left unfinished would keep this flag set.
        Assert.False(ItemDropTrigger.HasOneOperation);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Random_play_keeps_tiles_and_items_in_agreement_and_logs_no_error(int seed)
    {
        using var kit = new BoardKit();
        Records.User.Level = 4;
        MergeBoardBottom.Ins.OnLevelUp(null);
        Records.User.SetItem(Goods.Energy, 500);
        var rnd = new Random(seed);
        Vector2 bag = Engine.EventSystems.PointerDriver.CentreOf(MergeBoardBottom.Ins.BagBtn.rectTransform);
        for (int step = 0; step < 120; step++)
        {
            int r = rnd.Next(9), c = rnd.Next(7);
            // Of six equally likely values two are double taps, one is a drop on the bag and three
            // are drags.
            switch (rnd.Next(6))
            {
                case 0:
                case 1:
                    kit.Tap(r, c);
                    kit.Tap(r, c);
                    break;
                case 2:
                    kit.Pointer.Press(BoardKit.Centre(r, c));
                    kit.Pointer.DragTo(bag, 4);
                    kit.Pointer.Release();
                    break;
                default:
                    kit.Pointer.Press(BoardKit.Centre(r, c));
                    // The target may equal the start cell. The drag takes 1 to 6 steps, so both
                    // jumps and slow moves occur.
                    kit.Pointer.DragTo(BoardKit.Centre(rnd.Next(9), rnd.Next(7)), 1 + rnd.Next(6));
                    kit.Pointer.Release();
                    break;
            }
            kit.Game.Frames(rnd.Next(1, 30));
            // Every tenth step waits a second, so longer animations get to finish during play as
            // well.
            if (step % 10 == 9) kit.Game.Seconds(1);
        }
        kit.Game.Seconds(2);
        AssertConsistent();
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Exception);
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Error);

        // The records hold the last saved board, so they are brought up to date before counting.
        BoardSave.FlushToSave();
        int saved = Records.Products.GetDatas().Count;
        Assert.Equal(MergeBoard.ProductManager.Count, saved);
    }
}
