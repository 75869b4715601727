namespace Qorvanguard.Game.Store;

/// <summary>
/// The store's activity record. Its members belong to the store; the progression container only carries it, so
/// the JSON text it was built from is kept as it came and written back unchanged.
/// </summary>
public class StoreActivities
{
    const string Empty = "{}";
    readonly string json;

    public OffersCollection offers { get; } = new();

    public StoreActivities() : this(Empty) { }

    StoreActivities(string json) => this.json = json;

    /// <summary>A record from its JSON text; an empty text gives a new record.</summary>
    public static StoreActivities FromJson(string? text) => string.IsNullOrWhiteSpace(text) ? new StoreActivities() : new StoreActivities(text);

    public string ToJson() => json;
}
