namespace Game.UI;

/// <summary>Slide directions of <see cref="ActionMove"/>: the _IN ones slide back to where the element was.</summary>
public enum MoveDirection
{
    UP_IN = 0,
    UP_OUT = 1,
    DOWN_IN = 2,
    DOWN_OUT = 3,
    LEFT_IN = 4,
    LEFT_OUT = 5,
    RIGHT_IN = 6,
    RIGHT_OUT = 7,
    INVALID = 8,
}
