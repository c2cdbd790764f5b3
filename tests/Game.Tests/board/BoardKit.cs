using Engine.EventSystems;
using Game.Data;
using Game.Model;

namespace Game.Tests.board;

/// <summary>A booted game with helpers to lay out the board by hand and work it with the pointer.</summary>
public sealed class BoardKit : IDisposable
{
    public GameTestHost Game { get; }
    public PointerDriver Pointer { get; }

    public BoardKit(GameTestHost game = null, int width = 540, int height = 960)
    {
        Game = game ?? GameTestHost.Boot(width: width, height: height);
        Pointer = new PointerDriver(Game.Host);
        Game.Frames(2);
    }

    public static Tile T(int row, int col) => MergeBoard.MapManager.Tiles[row][col];

    /// <summary>Removes every item, so a test starts from an empty board.</summary>
    public void Clear()
    {
        foreach (Item p in MergeBoard.ProductManager.Snapshot()) p.Remove();
        Game.Frames(2);
    }

    public static Item Put(int id, int row, int col, ItemState state = ItemState.Open, int unlockLv = 0) =>
        MergeBoard.ProductManager.CreateOriginalProduct(id, T(row, col), state, ItemPlace.Map, unlockLv, true, false);

    public static Item At(int row, int col) => T(row, col).Product;

    public static Vector2 Centre(int row, int col) => PointerDriver.CentreOf(T(row, col).Trans);

    /// <summary>Press on a tile, carry over the path, release: a real drag through the input module.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        Pointer.Press(from);
        foreach (Vector2 p in path) Pointer.DragTo(p, 6);
        Pointer.Release();
        Game.Frames(40);
    }

    public void DragTiles(int r0, int c0, int r1, int c1) => Drag(Centre(r0, c0), Centre(r1, c1));

    public void Tap(int row, int col)
    {
        Pointer.Tap(Centre(row, col));
        Game.Frames(2);
    }

    public static int Energy => Records.User.GetItem(Goods.Energy);

    public void Dispose() => Game.Dispose();
}
