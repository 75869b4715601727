namespace Qorvanguard.Game.Backend;

/// <summary>A user's currencies as the service last reported them; changed only through replies.</summary>
public sealed class NBWallet
{
    public readonly NBUser owner;
    public readonly Dictionary<string, float> currencies = new(StringComparer.Ordinal);

    public NBWallet(NBUser owner) { this.owner = owner; }

    /// <summary>The amount held; a currency not held is a missing-key error.</summary>
    public float get(string currency) =>
        currencies.TryGetValue(currency, out var v) ? v : throw new KeyNotFoundException("The wallet holds no currency " + currency);

    /// <summary>Merges a wallet object: each named currency is set or added; the others keep their amounts.</summary>
    public void update(Dictionary<string, object?>? wallet)
    {
        if (wallet?.Map("currencies") is not { } list) return;
        foreach (var (name, value) in list)
            if (NBJson.TryNumber(value, out var amount) && value is not string) currencies[name] = (float)amount;
    }

    public void Refresh(string? TAG) => new ListWalletRequest(this, TAG).Execute();
    public void Debit(IDictionary<string, float> currencies, string? TAG, string? requestId = null) => new DebitWalletRequest(this, currencies, TAG, requestId).Execute();
    public void Credit(IDictionary<string, float> currencies, string? TAG, string? requestId = null) => new CreditWalletRequest(this, currencies, TAG, requestId).Execute();
}
