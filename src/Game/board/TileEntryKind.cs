namespace Game.Board;

/// <summary>How an item goes into a tile: snapped, slid in 0.2 s or jumped in 0.5 s.</summary>
public enum TileEntryKind
{
    None = 0,
    Move = 1,
    Jump = 2,
}
