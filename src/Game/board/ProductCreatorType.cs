/*
 * Kinds of generator, numbered to match cfg.type, which ProductCreator.init casts to this enum.
 */
namespace Game.Board;

public enum ProductCreatorType
{
    Click = 1,
    Auto = 2,
    Box = 3,
}
