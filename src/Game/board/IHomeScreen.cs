namespace Game.Board;

/// <summary>
/// The home screen the board leaves to (restoration, above the board). Restoration implements it and the
/// boot hands it in (<see cref="MergeBoard.Home"/>); without one the back button hides and Esc stays.
/// </summary>
public interface IHomeScreen
{
    /// <summary>Shows the home screen in place of the board.</summary>
    void Open();
}
