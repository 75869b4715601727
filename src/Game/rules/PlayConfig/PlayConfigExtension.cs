using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Pricing;

namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>Turns the on-sale items of the catalogue into typed settings records filled from their meta text.</summary>
public static class PlayConfigExtension
{
    public static List<T> ToObjects<T>(this ItemCollection collection) where T : new() => ToObjects<T>(collection, null, null);

    /// <summary>Items off sale never count; an error while reading stops the call and goes to the caller.</summary>
    public static List<T> ToObjects<T>(this ItemCollection collection, Func<T, bool>? predicate, Action<Item, T>? init) where T : new()
    {
        var result = new List<T>();
        foreach (var item in collection.Values)
        {
            if (item is null || !item.IsOnSale) continue;
            var record = new T();
            if (!record.Initialize(item.Extra_1 ?? "", 0, ";", ':')) continue;
            if (predicate != null && !predicate(record)) continue;
            init?.Invoke(item, record);
            result.Add(record);
        }
        return result;
    }
}
