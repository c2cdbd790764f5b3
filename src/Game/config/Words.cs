/*
 * Supplies fixed display strings as static readonly fields, so they need no table load and are not
 * touched when the tables are reset.
 */
namespace Game.Config;

/// <summary>Compiled-in display texts. The fly_ texts with a leading blank follow a number.</summary>
public static class Words
{
    public static readonly string Carton = "Carton";
    public static readonly string GoldDesc = "Tap to collect";
    public static readonly string CartonDesc = "What's in it?";
    /// <summary>
    /// Ends in a blank because a level follows: with 5 appended it reads "Unlocked at level 5".
    /// Without the blank, word and number would run together.
    /// </summary>
    public static readonly string CartonLevelDesc = "Unlocked at level ";
    public static readonly string BubbleDesc = "Get it now!";
    public static readonly string LevelDesc = "Merge to reach next level";
    public static readonly string LevelMaxDesc = "This item is at max level.";
    public static readonly string MaxLevel = "Max level!";
    public static readonly string FlyLocked = "Locked!";
    public static readonly string FlyBoardFull = "Board Full!";
    public static readonly string FlyRecharging = "Recharging!";
    public static readonly string FlyNoEnergy = "No Energy!";
    public static readonly string FlyGold = " Gold!";
    public static readonly string FlyStar = " Star!";
    public static readonly string FlyEnergy = " Energy!";
    public static readonly string FlyGem = " Gem!";
}
