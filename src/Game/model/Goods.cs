/*
 * Numbers the wallet goods from 1, so a default value of 0 names none.
 */
using Game.Shell;

namespace Game.Model;

/// <summary>The wallet goods.</summary>
public enum Goods
{
    Gold = 1,
    Gems = 2,
    Star = 3,
    Energy = 4,
    INVALID = 999,
}
