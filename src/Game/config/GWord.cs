/*
 * Holds the fixed English texts shown to the player, compiled in rather than loaded from a config
 * table. The fields are static readonly, not const, so other assemblies read them at run time
 * instead of copying the values in when they are built.
 */
namespace Game.Config;

/// <summary>Compiled-in display texts. The fly_ texts with a leading blank follow a number.</summary>
public static class GWord
{
    public static readonly string carton = "Carton";
    public static readonly string goldDesc = "Tap to collect";
    public static readonly string cartonDesc = "What's in it?";
    /// <summary>
    /// The trailing blank lets a level number be appended directly: with 5 it reads "Unlocked at
    /// level 5".
    /// </summary>
    public static readonly string cartonLevelDesc = "Unlocked at level ";
    public static readonly string bubbleDesc = "Get it now!";
    public static readonly string levelDesc = "Merge to reach next level";
    public static readonly string levelMaxDesc = "This item is at max level.";
    public static readonly string maxLevel = "Max level!";
    public static readonly string fly_Locked = "Locked!";
    public static readonly string fly_BoardFull = "Board Full!";
    public static readonly string fly_Recharging = "Recharging!";
    public static readonly string fly_NoEnergy = "No Energy!";
    public static readonly string fly_Gold = " Gold!";
    public static readonly string fly_Star = " Star!";
    public static readonly string fly_Energy = " Energy!";
    public static readonly string fly_Gem = " Gem!";
}
