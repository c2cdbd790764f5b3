using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Shell;

namespace Game.Economy;

/// <summary>
/// Gem packs are bought through the payment service: the pack is granted only when the service answers
/// with a success, once per receipt, whatever the screen did in the meantime (a closed sheet still gets its gems).
/// </summary>
public static class Billing
{
    static IBillingProvider? _provider;
    static readonly HashSet<string> _granted = new();

    /// <summary>The service in use; by default the simulated one with the settings' rates.</summary>
    public static IBillingProvider Provider
    {
        get => _provider ??= new SimulatedBilling(GameSettings.Current.BillingSuccessRate, GameSettings.Current.BillingCancelRate);
        set => _provider = value;
    }

    [GameReset]
    public static void Reset()
    {
        _provider = null;
        _granted.Clear();
    }

    public static string SkuOf(StoreRow pack) => "gems_" + pack.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Asks the service for <paramref name="pack"/>; <paramref name="done"/> hears the result and the gems granted (0 unless a success).</summary>
    public static void BuyGems(StoreRow pack, Action<PurchaseResult, int>? done)
    {
        string sku = SkuOf(pack);
        bool answered = false;
        Provider.Purchase(sku, StoreModel.UsdLabel(pack.Usd), result =>
        {
            // A service that answers twice must not pay twice.
            if (answered) return;
            answered = true;
            int gems = 0;
            if (result.Outcome == PurchaseOutcome.Success)
            {
                string receipt = result.TransactionId ?? "";
                if (receipt.Length > 0 && _granted.Add(receipt)) gems = StoreModel.GrantGems(pack);
                else Debug.LogWarning("Billing: a success without a new receipt for " + sku + " is not granted");
            }
            done?.Invoke(result, gems);
        });
    }
}
