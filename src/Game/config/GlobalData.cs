namespace Game.Config;

/// <summary>Compiled-in constants of the board and the economy.</summary>
public static class GlobalData
{
    public const int TILEROW = 9;
    public const int TILECOL = 7;
    /// <summary>Seconds of waiting one gem buys: cost = ceiling(seconds / rate).</summary>
    public const float SecondToGemsRate = 60.0f;
    public const float AdGetProductPriceRate = 3.0f;
    public const int AdGetGoldMin = 66;
    public const int AdGetGoldMax = 499;
    public const int OrderPriceMin = 100;
    public const float OrderProductPremiumRateMin = 10.0f;
    public const float OrderProductPremiumRateMax = 31.0f;
    public const int StoreProductCount = 6;
    public const int StoreProductRefreshHour = 19;
}
