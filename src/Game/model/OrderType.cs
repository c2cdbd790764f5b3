/*
 * Names the kinds of order; a new OrderData starts as Product.
 */
namespace Game.Model;

public enum OrderType
{
    Product = 0,
    Ad = 1,
    Gems = 2,
}
