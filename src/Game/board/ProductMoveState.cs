/*
 * Movement states of an item; Product.init starts stateMove at Stop.
 */
namespace Game.Board;

public enum ProductMoveState
{
    Stop = 0,
    Drag = 1,
    Move = 2,
}
