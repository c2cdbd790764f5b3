using Engine.Core;
using Game.Config;

namespace Game.Economy;

public static partial class LevelRules
{
    /// <summary>Gold price of an item: its sell price ×10 plus a 10–31 % premium, rounded up.</summary>
    public static int GetBuyProductGold(int sellPrice)
    {
        float r = EngineRandom.Range(GlobalData.OrderProductPremiumRateMin, GlobalData.OrderProductPremiumRateMax);
        return (int)Math.Ceiling((1 + r / 100.0) * sellPrice * 10);
    }

    /// <summary>An item's price in gems (its bubble price); 0 when the item table lacks it.</summary>
    public static int GetBuyProductGems(int productId)
    {
        if (Tables.Items.TryGetValue(productId, out ItemRow? p)) return p.BubbleCost;
        Debug.LogError("no this id " + productId);
        return 0;
    }
}
