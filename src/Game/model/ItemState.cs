/*
 * Numbers item states from 1, so an unset ItemData.State matches no member.
 */
using Game.UI;

namespace Game.Model;

public enum ItemState
{
    Open = 1,
    Cobweb = 2,
    Box = 3,
    Bubble = 4,
}
