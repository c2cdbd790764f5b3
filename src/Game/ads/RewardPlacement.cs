namespace Game.Ads;

/// <summary>Rewarded-video placements; the member name is the placement name the network gets.</summary>
public enum RewardPlacement
{
    UnlockProduct = 0,
    SpeedUpProduct = 1,
    GetEnergy = 2,
    FnishOrder = 3,
}
