using Engine;
using Game.Data;
using Game.Model;

namespace Game.Tests.board;

/// <summary>Many random taps and drags through the real pointer; afterwards tiles and items still agree.</summary>
public class RandomPlayTests
{
    static void AssertConsistent()
    {
        var onMap = new HashSet<Product>();
        GBattle.productManager.forEach(p =>
        {
            if (p.data.pState != ProductPutState.Map) return;
            Assert.NotNull(p.tile);
            Assert.Same(p, p.tile.product);
            Assert.Equal((p.tile.row, p.tile.col), (p.data.row, p.data.col));
            onMap.Add(p);
        });
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 7; c++)
            {
                Product p = BoardKit.At(r, c);
                if (p == null) continue;
                Assert.Contains(p, onMap);
                Assert.Same(BoardKit.T(r, c), p.tile);
            }
        Assert.False(ProductMoveTrigger.hasOneOperation);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Random_play_keeps_tiles_and_items_in_agreement_and_logs_no_error(int seed)
    {
        using var kit = new BoardKit();
        DB.User.Level = 4;
        GBattleBottom.ins.onLevelUp(null);
        DB.User.setItem(MyItemType.Energy, 500);
        var rnd = new Random(seed);
        Vector2 bag = Engine.EventSystems.PointerDriver.CentreOf(GBattleBottom.ins.bagBtn.rectTransform);
        for (int step = 0; step < 120; step++)
        {
            int r = rnd.Next(9), c = rnd.Next(7);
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
                    kit.Pointer.DragTo(BoardKit.Centre(rnd.Next(9), rnd.Next(7)), 1 + rnd.Next(6));
                    kit.Pointer.Release();
                    break;
            }
            kit.Game.Frames(rnd.Next(1, 30));
            if (step % 10 == 9) kit.Game.Seconds(1);
        }
        kit.Game.Seconds(2);
        AssertConsistent();
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Exception);
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Error);

        GBattleDataSave.flushToSave();
        int saved = DB.Products.getDatas().Count;
        Assert.Equal(GBattle.productManager.Count, saved);
    }
}
