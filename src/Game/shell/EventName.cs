namespace Game.Shell;

/// <summary>Keys of the event bus.</summary>
public enum EventName
{
    NONE = 0,
    MyItemChanged = 1,
    /// <summary>Argument: the lacking <see cref="MyItemType"/>.</summary>
    MyItemNotEnough = 2,
    LevelUp = 3,
    ChapterUp = 4,
    /// <summary>On the board's own bus.</summary>
    bt_Exit = 5,
    /// <summary>On the board's own bus. Argument: the list row (int) of the bought slot.</summary>
    bt_bagNewSlot = 6,
}
