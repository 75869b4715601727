/*
 * Keeps one user's currency amounts in a name-to-float map and moves them between the backend's
 * wallet and JSON text. Backend amounts enter through CopyFrom, directly or by way of
 * Create(NBUser), while Create(string) rebuilds a record from the text that ToJson writes.
 * ClearAll only sends a request and does not touch the map itself.
 */
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>A user's backend wallet: float amounts by currency name, "KX_currency" always present; answers merge into it.</summary>
public sealed class KX_Wallet
{
    public const string TypeName = "KX_Async.KX_Wallet";
    public const string KXCurrency = "KX_currency";

    public string type = TypeName;
    public string userName = "";
    public Dictionary<string, float>? currencies = new(StringComparer.Ordinal) { [KXCurrency] = 0f };
    public object customData = "";

    /// <summary>The "KX_currency" amount; a write is ignored while the map lacks the entry.</summary>
    public float KX_currency
    {
        get => currencies != null && currencies.TryGetValue(KXCurrency, out var v) ? v : 0f;
        set { if (currencies != null && currencies.ContainsKey(KXCurrency)) currencies[KXCurrency] = value; }
    }

    public float GetValue(string? currency) =>
        !string.IsNullOrEmpty(currency) && currencies != null && currencies.TryGetValue(currency, out var v) ? v : 0f;

    public bool HasCurrency(string? currency) => !string.IsNullOrEmpty(currency) && currencies != null && currencies.ContainsKey(currency);

    public void AddNewCurrency(string? name, float amount)
    {
        currencies ??= new Dictionary<string, float>(StringComparer.Ordinal);
        currencies.TryAdd(KXCurrency, 0f);
        // The amount replaces what is held under the name, it is not added: 5 held and 3 passed
        // leaves 3.
        if (!string.IsNullOrEmpty(name)) currencies[name] = amount;
    }

    /// <summary>Merges the backend wallet: its currencies are set or added, the others keep their amounts.</summary>
    public void CopyFrom(NBWallet? wallet)
    {
        if (wallet == null) return;
        // An empty backend map skips the merge, so the held amounts stay, but the user name below
        // is still taken over.
        if (wallet.currencies.Count > 0)
        {
            currencies ??= new Dictionary<string, float>(StringComparer.Ordinal);
            currencies.TryAdd(KXCurrency, 0f);
            foreach (var (name, amount) in wallet.currencies) currencies[name] = amount;
        }
        // A wallet without an owner keeps the current name; an owner without a "username"
        // attribute clears it to "".
        if (wallet.owner != null) userName = wallet.owner.attribs.TryGetValue("username", out var u) ? u ?? "" : "";
    }

    /// <summary>Asks the facade to debit every held currency by its whole amount; the record follows the answer.</summary>
    public void ClearAll()
    {
        if (currencies is not { Count: > 0 }) return;
        // Passes a copy, so a later merge into the live map cannot change the amounts asked for.
        KX_AsyncMultiplayer.Instance?.DebitWallet(userName, new Dictionary<string, float>(currencies, StringComparer.Ordinal), null);
    }

    public static KX_Wallet? Create(NBUser? user)
    {
        // A user without a wallet, or with one that holds no currencies, gives null rather than a
        // zero wallet.
        if (user?.wallet is not { currencies.Count: > 0 } w) return null;
        var wallet = new KX_Wallet();
        wallet.CopyFrom(w);
        return wallet;
    }

    public static KX_Wallet? Create(string? json)
    {
        if (RecordJson.Object(json) is not { } o) return null;
        var wallet = new KX_Wallet { userName = RecordJson.Text(o, "userName") ?? "" };
        if (o.TryGetValue("currencies", out var c) && c.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            // The text's map replaces the default one; entries that are not numbers are dropped
            // and the rest still load.
            wallet.currencies = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var p in c.EnumerateObject())
                if (p.Value.ValueKind == System.Text.Json.JsonValueKind.Number && p.Value.TryGetSingle(out var f)) wallet.currencies[p.Name] = f;
        }
        if (RecordJson.Text(o, "customData") is { } custom) wallet.customData = custom;
        return wallet;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        w.WriteStartObject("currencies");
        // Utf8JsonWriter throws on NaN and infinity, so such an amount is written as 0 and the
        // record survives.
        foreach (var (k, v) in currencies ?? []) w.WriteNumber(k, float.IsFinite(v) ? v : 0f);
        w.WriteEndObject();
        w.WriteString("type", type);
        w.WriteString("userName", userName);
        // Repeats the map's amount at the top level; Create(string) reads only the one inside
        // "currencies".
        w.WriteNumber("KX_currency", KX_currency);
        w.WriteString("customData", customData as string ?? customData?.ToString() ?? "");
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}
