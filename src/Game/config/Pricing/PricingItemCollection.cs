using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>The version-2 catalogue document: cohorts, version, error flag, merge flag and items by category.</summary>
public sealed class PricingItemCollection
{
    public List<int>? userCohortIds;
    public double serverItemVersion;
    public bool isError;
    public bool shouldMergeWithLocalData;
    public Dictionary<string, Dictionary<string, PricingItem>>? items;

    [JsonIgnore] public double PricingListVersion => serverItemVersion;
    [JsonIgnore] public Dictionary<string, Dictionary<string, PricingItem>>? Items => items;
    [JsonIgnore] public bool ShouldMergeWithLocalData => shouldMergeWithLocalData;
    [JsonIgnore] public bool IsError => isError;
    [JsonIgnore] public bool IsValid => !isError && items != null;

    /// <summary>None for an empty text or one that does not parse.</summary>
    public static PricingItemCollection? ParseFromJsonString(string? json) =>
        string.IsNullOrEmpty(json) ? null : KXJsonHelper.Deserialize<PricingItemCollection>(json);

    /// <summary>
    /// Takes the server's version, flags and cohorts, and replaces each category the server names as a whole;
    /// categories it does not name stay. Changes this collection and gives it back.
    /// </summary>
    public PricingItemCollection Merge(PricingItemCollection server)
    {
        serverItemVersion = server.serverItemVersion;
        isError = server.isError;
        userCohortIds = server.userCohortIds;
        if (server.items != null)
        {
            items ??= new Dictionary<string, Dictionary<string, PricingItem>>(StringComparer.Ordinal);
            foreach (var (category, content) in server.items) items[category] = content;
        }
        return this;
    }

    /// <summary>The cache form: null and default members (false, 0) left out.</summary>
    public string ToJsonString() => KXJsonHelper.Serialize(this, KXJsonHelper.ignoreNullAndDefaultSettings) ?? "";
}
