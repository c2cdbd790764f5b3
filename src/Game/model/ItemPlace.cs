/*
 * Says where an item is; an unset ItemData.PState of 0 matches no member.
 */
namespace Game.Model;

public enum ItemPlace
{
    Map = 1,
    Bag = 2,
    Desk = 3,
}
