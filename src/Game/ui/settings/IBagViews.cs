namespace Game.UI;

/// <summary>
/// The bag's item views on the board, which sits above the interface: a dialog that closes over the
/// board parks them in the board's hidden holder again. Game.Board implements it and the boot hands it in
/// (<see cref="SettingPanel.BagViews"/>); without a board there is nothing to park.
/// </summary>
public interface IBagViews
{
    /// <summary>Parks every bag item's view in the hidden holder, if the board exists.</summary>
    void Park();
}

public sealed class NoBagViews : IBagViews
{
    public static readonly NoBagViews Instance = new();
    public void Park() { }
}
