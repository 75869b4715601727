namespace Qorvanguard.Game.Backend;

/// <summary>
/// The inventory records' key readers. A key that is absent or null keeps what is stored; a present key of the
/// wrong JSON kind is a <see cref="FormatException"/>, which the replies report as the operation's failure.
/// </summary>
internal static class NBInventoryReader
{
    public static bool Present(Dictionary<string, object?> data, string key, out object value)
    {
        if (data.TryGetValue(key, out var v) && v != null) { value = v; return true; }
        value = null!;
        return false;
    }

    static FormatException Wrong(string key, string kind) => new("\"" + key + "\" is not " + kind);

    public static void Text(Dictionary<string, object?> data, string key, ref string? field)
    {
        if (!Present(data, key, out var v)) return;
        field = v as string ?? throw Wrong(key, "a text");
    }

    public static void Whole(Dictionary<string, object?> data, string key, ref long field)
    {
        if (!Present(data, key, out var v)) return;
        field = v is long l ? l : throw Wrong(key, "a whole number");
    }

    public static void Flag(Dictionary<string, object?> data, string key, ref bool field)
    {
        if (!Present(data, key, out var v)) return;
        field = v is bool b ? b : throw Wrong(key, "a boolean");
    }

    // The standard GUID text forms only, as for group ids: Guid.TryParse would also take the hexadecimal-brace form and blanks.
    public static Guid ParseGuid(object? v, string key) =>
        v is string s && NBUserGroup.TryParseId(s, out var g) ? g : throw Wrong(key, "a GUID text");

    static Dictionary<string, object?> Object(object v, string key) => v as Dictionary<string, object?> ?? throw Wrong(key, "an object");

    /// <summary>Clears and refills the stored map (creating it), in the reader's order.</summary>
    static void Fill<TKey, TValue>(Dictionary<string, object?> data, string key, ref Dictionary<TKey, TValue>? map,
        Func<string, TKey> keyOf, Func<object?, TValue> valueOf) where TKey : notnull
    {
        if (!Present(data, key, out var v)) return;
        var o = Object(v, key);
        // Read fully first: a bad entry leaves the stored map as it was.
        var fresh = new List<KeyValuePair<TKey, TValue>>(o.Count);
        foreach (var (k, value) in o) fresh.Add(new(keyOf(k), valueOf(value)));
        map ??= [];
        map.Clear();
        foreach (var (k, value) in fresh) map[k] = value;
    }

    public static void TextMap(Dictionary<string, object?> data, string key, ref Dictionary<string, string?>? map) =>
        Fill(data, key, ref map, k => k, v => v is null or string ? (string?)v : throw Wrong(key, "an object of texts"));

    public static void FloatMap(Dictionary<string, object?> data, string key, ref Dictionary<string, float>? map) =>
        Fill(data, key, ref map, k => k, v => v is double d ? (float)d : throw Wrong(key, "an object of decimal numbers"));

    public static void WholeMap(Dictionary<string, object?> data, string key, ref Dictionary<string, long>? map) =>
        Fill(data, key, ref map, k => k, v => v is long l ? l : throw Wrong(key, "an object of whole numbers"));

    public static void GuidMap(Dictionary<string, object?> data, string key, ref Dictionary<string, Guid>? map) =>
        Fill(data, key, ref map, k => k, v => ParseGuid(v, key));

    public static void GuidKeyedMap(Dictionary<string, object?> data, string key, ref Dictionary<Guid, string?>? map) =>
        Fill(data, key, ref map, k => ParseGuid(k, key), v => v is null or string ? (string?)v : throw Wrong(key, "an object of texts"));

    public static void GuidSet(Dictionary<string, object?> data, string key, ref HashSet<Guid>? set)
    {
        if (!Present(data, key, out var v)) return;
        var list = v as List<object?> ?? throw Wrong(key, "a list");
        var fresh = list.Select(e => ParseGuid(e, key)).ToList();
        set ??= [];
        set.Clear();
        foreach (var g in fresh) set.Add(g);
    }
}
