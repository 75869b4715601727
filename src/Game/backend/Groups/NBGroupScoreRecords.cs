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
