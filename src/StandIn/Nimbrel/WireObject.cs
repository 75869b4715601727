namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// A reply object whose members keep their order. Values are texts, whole numbers (int, long), floating numbers
/// (double), booleans, null, nested objects, lists, or <see cref="WireRaw"/> JSON kept as stored.
/// </summary>
public sealed class WireObject : List<KeyValuePair<string, object?>>
{
    public WireObject Set(string name, object? value)
    {
        Add(new KeyValuePair<string, object?>(name, value));
        return this;
    }
}

/// <summary>A JSON value kept as its exact text (a stored cloud-state value).</summary>
public sealed record WireRaw(string Json);
