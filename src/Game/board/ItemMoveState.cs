/*
 * Tells whether an item rests, is carried, or is travelling.
 */
namespace Game.Board;

public enum ItemMoveState
{
    Stop = 0,
    Drag = 1,
    Move = 2,
}
