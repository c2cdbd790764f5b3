namespace Game.Board;

/// <summary>
/// What the board asks of the board lessons (the tutorial, above the board): start the current lesson,
/// tell it what the player did, and whether one is on. The tutorial implements it and the boot hands it
/// in (<see cref="MergeBoard.Lessons"/>); until then there is no lesson.
/// </summary>
public interface IBoardLessons
{
    /// <summary>Starts the current board lesson after <paramref name="delay"/> seconds (the board layer opens).</summary>
    void Check(float delay);

    /// <summary>A generator of <paramref name="productId"/> was double-tapped.</summary>
    void GeneratorTapped(int productId);

    /// <summary>A merge made an item of <paramref name="productId"/>.</summary>
    void Merged(int productId);

    /// <summary>A lesson is in progress (shown or about to be).</summary>
    bool IsGuiding { get; }

    /// <summary>The id of the lesson on screen, or null.</summary>
    int? CurrentLessonId { get; }
}

public sealed class NoBoardLessons : IBoardLessons
{
    public static readonly NoBoardLessons Instance = new();
    public void Check(float delay) { }
    public void GeneratorTapped(int productId) { }
    public void Merged(int productId) { }
    public bool IsGuiding => false;
    public int? CurrentLessonId => null;
}
