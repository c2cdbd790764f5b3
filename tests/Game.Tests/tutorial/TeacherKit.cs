using Engine.Core;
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
    public TeacherKit(int? teacherId = null, params LessonType[] done)
    {
        var game = GameTestHost.Boot(tutorial: true);
        if (teacherId is int id)
        {
            Records.User.TeacherId = id;
            foreach (LessonType tp in done) Records.User.FinishTeachers.Add((int)tp);
            game.Restart();
        }
        Board = new BoardKit(game);
    }

    public static TutorialManager Manager => TutorialManager.Ins;
    public static TutorialPanel Panel => TutorialPanel.Ins;

    /// <summary>Steps until lesson <paramref name="id"/> is on screen; false after two seconds.</summary>
    public bool Shows(int id)
    {
        if (!Game.StepUntil(() => Panel && Panel.Cfg.Id == id, 120)) return false;
        // The panel lifts its targets when it starts, a frame after it opened.
        Game.Frames(2);
        return Panel && Panel.Cfg.Id == id;
    }

    /// <summary>Steps <paramref name="seconds"/> and tells whether any lesson was on screen at the end.</summary>
    public bool AnyShownAfter(float seconds)
    {
        Game.Seconds(seconds);
        return Panel;
    }

    public static Item Find(int productId) =>
        MergeBoard.ProductManager.Snapshot().First(p => p.Data.Id == productId && p.Data.PState == ItemPlace.Map && p.Data.State == ItemState.Open);

    public static int SortOrderOf(Transform t) => t.gameObject.GetComponent<Canvas>() is Canvas c && c && c.enabled ? c.sortingOrder : 0;

    public void Tap(Transform t)
    {
        Pointer.Tap(PointerDriver.CentreOf((RectTransform)t));
        Game.Frames(2);
    }

    /// <summary>Every empty tile gets a level-1 fruit, so nothing more fits on the board.</summary>
    public static void FillBoard()
    {
        foreach (Tile[] row in MergeBoard.MapManager.Tiles)
            foreach (Tile t in row)
                if (t.Product == null) BoardKit.Put(2001, t.Row, t.Col);
    }

    public void Dispose() => Board.Dispose();
}
