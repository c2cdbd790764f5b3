/*
 * Numbers the states from 1, so an unset ProductData.state matches no member.
 */
using Game.UI;

namespace Game.Model;

public enum ProductState
{
    Open = 1,
    Cobweb = 2,
    Box = 3,
    Bubble = 4,
}
