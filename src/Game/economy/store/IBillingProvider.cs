namespace Game.Economy;

/// <summary>How a purchase ended.</summary>
public enum PurchaseOutcome
{
    Success,
    /// <summary>The player backed out in the provider's own step; nothing was charged.</summary>
    Cancelled,
    /// <summary>The provider could not take the payment; nothing was charged.</summary>
    Failed,
}

/// <summary>The provider's answer to one purchase: the outcome, its reason, and the receipt of a success.</summary>
public readonly record struct PurchaseResult(PurchaseOutcome Outcome, string Message, string? TransactionId);

/// <summary>
/// What the store needs of a payment service. The game ships <see cref="SimulatedBilling"/>, which takes
/// no money; a real store's billing would sit behind the same call. The answer arrives once, on the frame thread.
/// </summary>
public interface IBillingProvider
{
    /// <summary>Shown on the confirmation sheet: whether real money is taken.</summary>
    bool ChargesMoney { get; }

    void Purchase(string sku, string priceLabel, Action<PurchaseResult>? done);
}
