namespace Qorvanguard.Game.Rules;

/// <summary>
/// Exact member-name look-ups. Enum.TryParse also accepts numbers and other letter cases, but a roster id is
/// a name: "5" or "korvath" must not find a member.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    static readonly Dictionary<string, T> ByName = BuildNames();
    static readonly Dictionary<T, string> ByValue = BuildValues();

    static Dictionary<string, T> BuildNames()
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames<T>()) map[name] = Enum.Parse<T>(name);
        return map;
    }

    static Dictionary<T, string> BuildValues()
    {
        var map = new Dictionary<T, string>();
        foreach (var name in Enum.GetNames<T>()) map.TryAdd(Enum.Parse<T>(name), name);
        return map;
    }

    public static bool TryParse(string? text, out T value)
    {
        if (text is null) { value = default; return false; }
        return ByName.TryGetValue(text, out value);
    }

    /// <summary>A member named by the text in any letter case; numbers are still not names.</summary>
    public static bool TryParseIgnoreCase(string? text, out T value)
    {
        if (text is not null && ByNameAnyCase.TryGetValue(text, out value)) return true;
        value = default;
        return false;
    }

    static readonly Dictionary<string, T> ByNameAnyCase = new(BuildNames(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The member name of a value, or its decimal text for a value without a member.</summary>
    public static string Name(T value) =>
        ByValue.TryGetValue(value, out var name) ? name : Convert.ToInt64(value).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IReadOnlyCollection<string> Names => ByName.Keys;
}
