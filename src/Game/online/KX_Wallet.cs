using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The player's currencies as the backend last reported them; "KX_currency" is always present.</summary>
public sealed class KX_Wallet
{
    public const string KXCurrency = "KX_currency";

    public Dictionary<string, float>? currencies;
    public string? userName;

    /// <summary>A wallet copied from the user's backend wallet; none when that holds no currency.</summary>
    public static KX_Wallet? Create(NBUser? user)
    {
        if (user?.wallet is not { currencies.Count: > 0 } w) return null;
        var wallet = new KX_Wallet();
        wallet.CopyFrom(w);
        return wallet;
    }

    public void CopyFrom(NBWallet? w)
    {
        if (w == null) return;
        currencies ??= new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (name, amount) in w.currencies) currencies[name] = amount;
        currencies.TryAdd(KXCurrency, 0f);
        if (w.owner.attribs.TryGetValue("username", out var u) && !string.IsNullOrEmpty(u)) userName = u;
    }

    public void AddNewCurrency(string name, float amount)
    {
        currencies ??= new Dictionary<string, float>(StringComparer.Ordinal);
        currencies.TryAdd(KXCurrency, 0f);
        currencies[name] = amount;
    }

    public bool HasCurrency(string name) => currencies != null && currencies.ContainsKey(name);
}
