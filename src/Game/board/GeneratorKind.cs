/*
 * Sorts generators by kind; a double tap skips the Auto ones.
 */
namespace Game.Board;

public enum GeneratorKind
{
    Click = 1,
    Auto = 2,
    Box = 3,
}
