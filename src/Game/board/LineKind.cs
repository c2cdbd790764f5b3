/*
 * Ties each line name to an explicit number, so reordering the entries changes no value.
 */
namespace Game.Board;

public enum LineKind
{
    MyItem = 10,
    Vegetables = 100,
    Fruit = 101,
    Meat = 102,
    Fish = 103,
    Bazaar = 200,
    INVALID = 999,
}
