using Engine;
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

    public static MapTile T(int row, int col) => GBattle.mapManager.tiles[row][col];

    /// <summary>Removes every item, so a test starts from an empty board.</summary>
    public void Clear()
    {
        foreach (Product p in GBattle.productManager.snapshot()) p.destroy();
        Game.Frames(2);
    }

    public static Product Put(int id, int row, int col, ProductState state = ProductState.Open, int unlockLv = 0) =>
        GBattle.productManager.createOriginalProduct(id, T(row, col), state, ProductPutState.Map, unlockLv, true, false);

    public static Product At(int row, int col) => T(row, col).product;

    public static Vector2 Centre(int row, int col) => PointerDriver.CentreOf(T(row, col).trans);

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

    public static int Energy => DB.User.getItem(MyItemType.Energy);

    public void Dispose() => Game.Dispose();
}
