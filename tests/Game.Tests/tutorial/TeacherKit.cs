using Engine;
using Engine.EventSystems;
using Engine.UI;
using Game.Data;
using Game.Model;
using Game.Tests.board;
using Game.Tutorial;

namespace Game.Tests.tutorial;

/// <summary>A booted game with the lessons on, and helpers to see what the lesson shows.</summary>
public sealed class TeacherKit : IDisposable
{
    public readonly BoardKit Board;
    public GameTestHost Game => Board.Game;
    public PointerDriver Pointer => Board.Pointer;

    /// <summary>
    /// Boots; with <paramref name="teacherId"/> the player starts at that board lesson, with the lessons in
    /// <paramref name="done"/> already done (a restart on the same save).
    /// </summary>
    public TeacherKit(int? teacherId = null, params TeacherType[] done)
    {
        var game = GameTestHost.Boot(tutorial: true);
        if (teacherId is int id)
        {
            DB.User.TeacherId = id;
            foreach (TeacherType tp in done) DB.User.FinishTeachers.Add((int)tp);
            game.Restart();
        }
        Board = new BoardKit(game);
    }

    public static TeacherManager Manager => TeacherManager.ins;
    public static TeacherPanel Panel => TeacherPanel.ins;

    /// <summary>Steps until lesson <paramref name="id"/> is on screen; false after two seconds.</summary>
    public bool Shows(int id)
    {
        if (!Game.StepUntil(() => Panel && Panel.cfg.id == id, 120)) return false;
        // The panel lifts its targets when it starts, a frame after it opened.
        Game.Frames(2);
        return Panel && Panel.cfg.id == id;
    }

    /// <summary>Steps <paramref name="seconds"/> and tells whether any lesson was on screen at the end.</summary>
    public bool AnyShownAfter(float seconds)
    {
        Game.Seconds(seconds);
        return Panel;
    }

    public static Product Find(int productId) =>
        GBattle.productManager.snapshot().First(p => p.data.id == productId && p.data.pState == ProductPutState.Map && p.data.state == ProductState.Open);

    public static int SortOrderOf(Transform t) => t.gameObject.GetComponent<Canvas>() is Canvas c && c && c.enabled ? c.sortingOrder : 0;

    public void Tap(Transform t)
    {
        Pointer.Tap(PointerDriver.CentreOf((RectTransform)t));
        Game.Frames(2);
    }

    /// <summary>Every empty tile gets a level-1 fruit, so nothing more fits on the board.</summary>
    public static void FillBoard()
    {
        foreach (MapTile[] row in GBattle.mapManager.tiles)
            foreach (MapTile t in row)
                if (t.product == null) BoardKit.Put(2001, t.row, t.col);
    }

    public void Dispose() => Board.Dispose();
}
