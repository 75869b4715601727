namespace Qorvanguard.Game.Backend;

/// <summary>A group's named scores, replaced whole by each score object the service sends.</summary>
public sealed class NBGroupProfileScores
{
    public readonly NBUserGroup parent;
    public readonly Dictionary<string, double> scores = new(StringComparer.Ordinal);

    public NBGroupProfileScores(NBUserGroup parent) { this.parent = parent; }

    public void set(Dictionary<string, object?> data)
    {
        Check(data);
        scores.Clear();
        foreach (var (name, value) in data) scores[name] = Number(value);
    }

    /// <summary>
    /// The sent updates applied here when the answer carries no scores: "+n" and "-n" change the value, anything
    /// else sets it. A score the record lacks counts from 0. Every text is read before any score changes.
    /// </summary>
    public void Apply(IEnumerable<KeyValuePair<string, string>> updates)
    {
        var next = new Dictionary<string, double>(scores, StringComparer.Ordinal);
        foreach (var (name, text) in updates)
        {
            bool relative = text.StartsWith('+') || text.StartsWith('-');
            if (!double.TryParse(relative ? text[1..] : text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
                throw new FormatException("\"" + text + "\" is no score update");
            double current = next.GetValueOrDefault(name);
            next[name] = !relative ? v : text[0] == '+' ? current + v : current - v;
        }
        scores.Clear();
        foreach (var (k, v) in next) scores[k] = v;
    }

    public void UpdateScores(NBUser caller, IDictionary<string, string> score_update, string? league_id, string? TAG) =>
        GroupCallRequest.GroupScoreUpdate(this, caller, score_update, league_id, TAG).Execute();

    public void Refresh(NBUser caller, string? TAG) => GroupCallRequest.GroupScoreRefresh(this, caller, TAG).Execute();

    /// <summary>Whole numbers are taken as well as decimal ones; anything else is refused before a value changes.</summary>
    internal static void Check(Dictionary<string, object?> data)
    {
        foreach (var (name, value) in data)
            if (value is not (long or double)) throw new FormatException("\"" + name + "\" is not a number");
    }

    internal static double Number(object? value) => value is long l ? l : (double)value!;
}

/// <summary>A group's currencies; unlike the user's wallet, a set replaces every balance.</summary>
public sealed class NBGroupWallet
{
    public readonly NBUserGroup parent;
    public readonly Dictionary<string, double> currencies = new(StringComparer.Ordinal);

    public NBGroupWallet(NBUserGroup parent) { this.parent = parent; }

    public float get(string currency) => (float)currencies[currency];

    public void Refresh(string? TAG) => GroupCallRequest.GroupWalletList(this, TAG).Execute();

    public void Credit(IDictionary<string, float> amounts, string? TAG) => GroupCallRequest.GroupWalletChange(this, amounts, credit: true, TAG).Execute();

    public void Debit(IDictionary<string, float> amounts, string? TAG) => GroupCallRequest.GroupWalletChange(this, amounts, credit: false, TAG).Execute();

    /// <summary>An object without "currencies" keeps the balances; an empty one clears them.</summary>
    public void set(Dictionary<string, object?> data)
    {
        if (!data.ContainsKey("currencies")) return;
        if (data.Map("currencies") is not { } list) throw new FormatException("The wallet's \"currencies\" is not an object");
        NBGroupProfileScores.Check(list);
        currencies.Clear();
        foreach (var (name, value) in list) currencies[name] = NBGroupProfileScores.Number(value);
    }
}
