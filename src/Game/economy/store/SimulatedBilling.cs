using Game.Shell;

namespace Game.Economy;

/// <summary>
/// The payment service that ships with the game: no money, no outside service. After a moment a purchase is
/// cancelled with <see cref="CancelRate"/> (as a player backing out of a payment sheet) and otherwise succeeds
/// with <see cref="SuccessRate"/>, failing the rest of the time (both from the settings, for testing the
/// store's answers).
/// </summary>
public sealed class SimulatedBilling : IBillingProvider
{
    public const float DefaultSeconds = 0.8f;

    public double SuccessRate;
    public double CancelRate;
    /// <summary>Seconds a purchase takes; 0 answers at once.</summary>
    public float Seconds = DefaultSeconds;
    /// <summary>A number in [0, 1) for each draw; tests fix it.</summary>
    public Func<double> Roll;

    int _receipts;

    public SimulatedBilling(double successRate, double cancelRate, Func<double>? roll = null)
    {
        SuccessRate = Math.Clamp(successRate, 0, 1);
        CancelRate = Math.Clamp(cancelRate, 0, 1);
        var random = new System.Random();
        Roll = roll ?? random.NextDouble;
    }

    public bool ChargesMoney => false;

    public void Purchase(string sku, string priceLabel, Action<PurchaseResult>? done)
    {
        if (done == null) return;
        PurchaseResult result = Decide(sku);
        if (Seconds <= 0)
        {
            done(result);
            return;
        }
        Singleton<GameTimer>.Ins.AddDelay(() => done(result), Seconds, "billing " + sku, true);
    }

    PurchaseResult Decide(string sku)
    {
        if (CancelRate > 0 && Roll() < CancelRate) return new PurchaseResult(PurchaseOutcome.Cancelled, "cancelled", null);
        if (SuccessRate >= 1 || SuccessRate > 0 && Roll() < SuccessRate)
            return new PurchaseResult(PurchaseOutcome.Success, "ok", "sim-" + sku + "-" + (++_receipts).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new PurchaseResult(PurchaseOutcome.Failed, "the payment service declined", null);
    }
}
