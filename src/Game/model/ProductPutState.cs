/*
 * Says where a ProductData item is; an unset 0 matches no member.
 */
namespace Game.Model;

public enum ProductPutState
{
    Map = 1,
    Bag = 2,
    Desk = 3,
}
