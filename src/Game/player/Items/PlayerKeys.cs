using System.Globalization;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Items;

/// <summary>
/// The chest keys of each kind. Each kind has the reward type of the same name with "KEY_" in front; the two are
/// mapped by name, not by number. Gaining keys may grant a key-based chest.
/// </summary>
public class PlayerKeys
{
    public enum eKey
    {
        NONE = 0, TERRITORY = 1, TROPHY = 2, KELVARO = 3, EPIC = 4, LEGENDARY = 5, EVENT = 6, COMMON = 7, RARE = 8,
        WEAPONLONGARM = 9, WEAPONMELEE = 10, WEAPONSWORD = 11, MAX = 12,
    }

    const string KeyPrefix = "KEY_";

    /// <summary>(kind, new count, change), after every change.</summary>
    public static event Action<eKey, int, int>? OnKeyModified;

    readonly Dictionary<eKey, int> keys = [];

    /// <summary>A read-only view of the counts by kind.</summary>
    public IReadOnlyDictionary<eKey, int> Keys => keys;

    public int Count => keys.Count;

    public static eKey GetKey(eRewardType rwdKey)
    {
        var name = EnumNames<eRewardType>.Name(rwdKey);
        if (!name.StartsWith(KeyPrefix, StringComparison.Ordinal)) return eKey.NONE;
        var rest = name[KeyPrefix.Length..];
        foreach (var kind in Enum.GetValues<eKey>())
            if (kind != eKey.MAX && string.Equals(kind.ToString(), rest, StringComparison.OrdinalIgnoreCase)) return kind;
        return eKey.NONE;
    }

    public static eRewardType GetKey(eKey key) =>
        key is > eKey.NONE and < eKey.MAX && EnumNames<eRewardType>.TryParse(KeyPrefix + key, out var type) ? type : eRewardType.NONE;

    public int GetKeyCount(eRewardType rwdKey) => GetKeyCount(GetKey(rwdKey));

    public int GetKeyCount(eKey key) => key != eKey.NONE && keys.TryGetValue(key, out int n) ? n : 0;

    /// <summary>Adds keys of a key reward type; the keys held may grant a key-based chest unless bIgnoreChest.</summary>
    public void Add(eRewardType rwdKey, int qty, bool bIgnoreChest)
    {
        if (!EnumNames<eRewardType>.Name(rwdKey).StartsWith(KeyPrefix, StringComparison.Ordinal) || qty <= 0) return;
        var kind = GetKey(rwdKey);
        if (kind == eKey.NONE) return;
        int count = GetKeyCount(kind) + qty;
        keys[kind] = count;
        PlayerAnalytics.Transaction(KXA.eTransactionType.Source, EnumNames<eRewardType>.Name(rwdKey), qty, count, -1);
        OnKeyModified?.Invoke(kind, count, qty);
        if (!bIgnoreChest) RefreshChest(rwdKey, count);
    }

    static void RefreshChest(eRewardType rwdKey, int count)
    {
        var chests = GameManager.KeyChests;
        var containers = chests?.GetKeyBasedGachaContainers(rwdKey);
        if (chests is null || containers is null || containers.Count == 0) return;
        var container = containers[0];
        // Before the first loot tutorial the tutorial's own territory chest takes the keys.
        if (containers.Count > 1 && !chests.IsLootTutorialComplete)
            container = containers.FirstOrDefault(c => c.Chest == eChestType.FTUE_TERRITORY_CHEST) ?? container;
        if (container.keysMax > 0 && count / container.keysMax >= 1) chests.RefreshKeyBasedChest(container.Chest, rwdKey);
    }

    /// <summary>Removes keys, never below 0; returns how many were really removed.</summary>
    public int Consume(eKey key, int qty)
    {
        if (qty <= 0 || !keys.TryGetValue(key, out int count)) return 0;
        int removed = Math.Min(count, qty);
        int left = Math.Max(0, count - qty);
        keys[key] = left;
        PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, EnumNames<eRewardType>.Name(GetKey(key)), qty, left, -1);
        OnKeyModified?.Invoke(key, left, -removed);
        return removed;
    }

    public int Consume(eRewardType rwdKey, int qty) => qty <= 0 ? 0 : Consume(GetKey(rwdKey), qty);

    /// <summary>Kind number as text to count, for every kind held (also at 0).</summary>
    public Dictionary<string, object?> Pack()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in keys) map[((int)k).ToString(CultureInfo.InvariantCulture)] = v;
        return map;
    }

    /// <summary>Replaces the counts; entries that are not a kind number and a whole count are skipped, negatives read as 0.</summary>
    public void Load(IDictionary<string, object?>? map)
    {
        keys.Clear();
        if (map is null || map.Count == 0) return;
        foreach (var (k, v) in map)
        {
            if (!int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind)) continue;
            if (kind <= (int)eKey.NONE || kind >= (int)eKey.MAX) continue;
            var text = v switch { string s => s, long l => l.ToString(CultureInfo.InvariantCulture), int i => i.ToString(CultureInfo.InvariantCulture), _ => null };
            if (text is null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)) continue;
            keys[(eKey)kind] = Math.Max(0, count);
        }
        GameManager.KeyChests?.RefreshAll();
    }

    public void Clear() => keys.Clear();

    internal static void ResetForTests() => OnKeyModified = null;
}
