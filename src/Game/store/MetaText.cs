using System.Globalization;
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The catalogue's meta text: groups "[name:value;...]", a lone group may go without brackets. Downloaded text
/// fills only the members named for it, of scalar kinds (numbers, flags, texts, defined enumeration members);
/// anything else is skipped and logged, so a catalogue cannot reach private state.
/// </summary>
public static class MetaText
{
    public const string Separator = ";";
    public const char Delimiter = ':';

    /// <summary>The product's meta keys: its documented fields and writable properties.</summary>
    public static readonly string[] ProductKeys =
    [
        "category", "name", "icon", "bgName", "description", "iconURL", "tab", "order", "defaultTag", "showTag", "tag", "type",
        "priceCategory", "amount", "originalAmount", "discount", "isOnDiscount", "discountOnPrice", "scalePrice", "totalProductsPurchased",
        "gowQuantityBonusFactor", "isGOWOffer", "isTriggerOffer", "quantity", "bonusProduct", "packsize", "bundleCount", "repeatX", "season",
        "forLevels", "levelRanges", "afterLevel", "tillLevel", "dollarlimit", "dollarMinSpend", "offerStarts", "offerEnds", "underOffer",
        "timelyActive", "expired", "limiterID", "limitCount", "caphrs", "threshold", "fightcount", "maxlimit", "adplacement", "promptSecs",
        "raritypb", "pickType", "minPercent", "maxPercent", "rarity", "increamentalCost", "maxCards", "maxCardPrice", "originalmaxCardPrice",
        "cardMaxed", "purchaseMaxed", "startFree", "hidden", "owned", "number", "cardCount", "cardsRequired",
    ];

    /// <summary>A bundle item's meta keys.</summary>
    public static readonly string[] ItemKeys =
        ["category", "character", "chest", "rewardType", "quantity", "key", "name", "imagePath", "popupInfoKey", "extraInfoKey", "specialBG", "level", "forceData"];

    /// <summary>A bundle reward's meta keys.</summary>
    public static readonly string[] RewardKeys = ["Origin", "Type", "Subtype", "chest", "Count", "group"];

    /// <summary>A trade item's rule keys beside its product keys; the trade offers read them, the product leaves them.</summary>
    public static readonly string[] TradeKeys = ["character", "rndRarity", "reqRarity", "reqCount", "caps"];

    /// <summary>A forced card list's keys.</summary>
    public static readonly string[] CardKeys = ["character", "productName", "purchaseCount", "maxPrice", "hidden"];

    public static List<List<string>> Groups(string? meta) =>
        string.IsNullOrWhiteSpace(meta) ? [] : meta.GetSimplifiedGroups(stringExtension.MetaPattern(Separator));

    /// <summary>Fills the record from the group at the index; true when some entry of a name and a value was in it.</summary>
    public static bool Fill(object target, string? meta, int index, IReadOnlyCollection<string> keys, IReadOnlyCollection<string>? leftToOthers = null)
    {
        var groups = Groups(meta);
        return index < groups.Count && FillFrom(target, groups[index], keys, leftToOthers);
    }

    /// <summary>One element per group, appended only when its group held an entry.</summary>
    public static List<T> FillList<T>(string? meta, IReadOnlyCollection<string> keys) where T : new()
    {
        var list = new List<T>();
        foreach (var g in Groups(meta))
        {
            var e = new T();
            if (FillFrom(e!, g, keys)) list.Add(e);
        }
        return list;
    }

    static bool FillFrom(object target, List<string> entries, IReadOnlyCollection<string> keys, IReadOnlyCollection<string>? leftToOthers = null)
    {
        bool any = false;
        foreach (var entry in entries)
        {
            // Only the first two pieces count: a value cannot hold a colon.
            var pieces = entry.Split(Delimiter);
            if (pieces.Length < 2) continue;
            any = true;
            string key = pieces[0].Trim(), value = pieces[1].Trim();
            if (leftToOthers is not null && !keys.Contains(key) && leftToOthers.Contains(key)) continue;
            if (!keys.Contains(key) || !TrySet(target, key, value))
                EngineLog.Warning("MetaText >> " + target.GetType().Name + " skips \"" + key + "\"");
        }
        return any;
    }

    static bool TrySet(object target, string key, string value)
    {
        var t = target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (t.GetField(key, flags) is { } f)
        {
            if (Parse(f.FieldType, value) is not { } v) return false;
            f.SetValue(target, v);
            return true;
        }
        if (t.GetProperty(key, flags) is { CanWrite: true } p && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0)
        {
            if (Parse(p.PropertyType, value) is not { } v) return false;
            p.SetValue(target, v);
            return true;
        }
        return false;
    }

    /// <summary>The value read as a scalar of the type; null when it does not read or the type is not scalar.</summary>
    public static object? Parse(Type t, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) return value;
        if (t == typeof(int)) return int.TryParse(value, NumberStyles.Integer, inv, out var i) ? i : null;
        if (t == typeof(long)) return long.TryParse(value, NumberStyles.Integer, inv, out var l) ? l : null;
        if (t == typeof(float)) return float.TryParse(value, NumberStyles.Float, inv, out var x) && float.IsFinite(x) ? x : null;
        if (t == typeof(double)) return double.TryParse(value, NumberStyles.Float, inv, out var d) && double.IsFinite(d) ? d : null;
        if (t == typeof(bool)) return bool.TryParse(value, out var b) ? b : value switch { "1" => true, "0" => false, _ => null };
        if (t.IsEnum)
        {
            foreach (var n in Enum.GetNames(t))
                if (string.Equals(n, value, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(t, n);
            if (long.TryParse(value, NumberStyles.Integer, inv, out var number))
            {
                var e = Enum.ToObject(t, number);
                return Enum.IsDefined(t, e) ? e : null;
            }
        }
        return null;
    }
}
