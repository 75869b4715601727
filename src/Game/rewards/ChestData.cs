using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// One chest the player holds, is promised or is shown: its type, the player's level, trophies and territory level
/// when it was earned, the mode that earned it, and an optional fixed content (a forced-rewards text, or forced items
/// that come on top of the roll). Saved as the dictionary of <see cref="Pack"/>.
/// </summary>
public class ChestData
{
    eChestType _type;
    string? _forcedDataStr;
    bool _bIsLocked;
    bool _bIsOpened;
    List<RewardData>? _forcedItems;
    int _playerLevel;
    long _playerTrophy;
    int _playerTerritoryLevel = -1;
    eGameMode _gameMode = eGameMode.NONE;
    public string extraInfo = "";
    public int CntReached, MaxCnt;

    /// <summary>An empty chest for <see cref="Load"/>: BRONZE, no forced items list, territory level -1, mode NONE.</summary>
    public ChestData() { }

    public ChestData(eChestType type, eGameMode mode, int playerLevel, long playerTrophy, string? forcedData)
        : this(type, mode, playerLevel, playerTrophy, (List<RewardData>?)null) => _forcedDataStr = forcedData;

    /// <summary>A chest whose forced items are the given list itself (copies of one grant share it).</summary>
    public ChestData(eChestType type, eGameMode mode, int playerLevel, long playerTrophy, List<RewardData>? forcedItems)
    {
        _type = type == eChestType.NONE ? eChestType.FREE : type;
        _forcedItems = forcedItems ?? [];
        _playerLevel = playerLevel;
        _playerTrophy = playerTrophy;
        _playerTerritoryLevel = GameManager.PlayerData?.TerritoryLevel ?? 0;
        _gameMode = mode;
    }

    public eChestType ChestType => _type;
    public string? ForcedData => _forcedDataStr;
    public bool IsForced => !string.IsNullOrEmpty(_forcedDataStr);
    public bool IsLocked => _bIsLocked;
    public bool IsOpened => _bIsOpened;
    public List<RewardData>? ForcedItems => _forcedItems;
    public int PlayerLevel => _playerLevel;
    public long PlayerTrophy => _playerTrophy;
    public int PlayerTerritoryLevel => _playerTerritoryLevel;
    public eGameMode GameMode { get => _gameMode; set => _gameMode = value; }

    /// <summary>Stamps the player's standing on a chest promised before it is paid.</summary>
    public void SetPlayerStanding(int playerLevel, long playerTrophy)
    {
        _playerLevel = playerLevel;
        _playerTrophy = playerTrophy;
    }

    /// <summary>Makes the chest one of another kind; its standing, mode and forced content stay.</summary>
    public void ChangeType(eChestType type)
    {
        if (type != eChestType.NONE) _type = type;
    }

    /// <summary>Replaces the forced-rewards text; an empty text changes nothing.</summary>
    public void SetForceData(string? text)
    {
        if (!string.IsNullOrEmpty(text)) _forcedDataStr = text;
    }

    /// <summary>Marks the chest opened and unlocked; the first call reports the sink to analytics.</summary>
    public void Open()
    {
        bool first = !_bIsOpened;
        _bIsOpened = true;
        _bIsLocked = false;
        if (!first) return;
        int held = RewardServices.ChestManager?.GetChestCount(_type) ?? 0;
        PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, EnumNames<eChestType>.Name(_type), 1, held, -1);
    }

    public void AddForcedItems(List<RewardData>? items)
    {
        if (_bIsOpened || items is null) return;
        (_forcedItems ??= []).AddRange(items);
    }

    public Dictionary<string, object?> Pack()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["type"] = EnumNames<eChestType>.Name(_type),
            ["forced"] = _forcedDataStr,
        };
        if (_bIsLocked) d["locked"] = PackedNumber.Text(CntReached) + ";" + PackedNumber.Text(MaxCnt);
        if (_forcedItems is { Count: > 0 }) d["forcedItems"] = PackForcedData(_forcedItems);
        d["level"] = PackedNumber.Text(_playerLevel);
        d["trophy"] = PackedNumber.Text(_playerTrophy);
        d["terrLevel"] = PackedNumber.Text(_playerTerritoryLevel);
        d["gamemode"] = EnumNames<eGameMode>.Name(_gameMode);
        d["extraInfo"] = extraInfo;
        return d;
    }

    /// <summary>
    /// Reads a save dictionary. A type that names no member (a number, a misspelling) leaves BRONZE and is logged;
    /// NONE becomes FREE. False for a bad "gamemode", "level", "trophy", "terrLevel" or "locked" value, so that
    /// the caller can skip this chest and keep the rest of the section.
    /// </summary>
    public bool Load(IDictionary<string, object?>? data)
    {
        if (data is null) return false;
        bool ok = true;
        foreach (var (key, value) in data)
        {
            var text = TextOf(value);
            switch (key)
            {
                case "type":
                    if (EnumNames<eChestType>.TryParse(text, out var type)) _type = type;
                    else Debug.Log("ChestData.Load: unknown chest type '" + text + "'");
                    break;
                case "forced": _forcedDataStr = value as string; break;
                case "locked":
                    var parts = (text ?? "").Split(';');
                    if (parts.Length >= 2)
                        ok &= PackedNumber.TryInt(parts[0], out CntReached) & PackedNumber.TryInt(parts[1], out MaxCnt);
                    break;
                case "forcedItems":
                    (_forcedItems ??= []).Clear();
                    foreach (var part in (text ?? "").Split('!'))
                    {
                        var trimmed = part.Trim();
                        if (trimmed.Length == 0) continue;
                        var item = new RewardData();
                        if (item.Load(trimmed)) _forcedItems.Add(item);
                        else ok = false;
                    }
                    break;
                case "level": ok &= PackedNumber.TryInt(text, out _playerLevel); break;
                case "terrLevel": ok &= PackedNumber.TryInt(text, out _playerTerritoryLevel); break;
                case "trophy": ok &= PackedNumber.TryLong(text, out _playerTrophy); break;
                case "gamemode":
                    if (Enum.TryParse<eGameMode>(text, true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(text, out _)) _gameMode = mode;
                    else ok = false;
                    break;
                case "extraInfo": extraInfo = text ?? ""; break;
            }
        }
        if (_type == eChestType.NONE) _type = eChestType.FREE;
        return ok;
    }

    static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>Merges this chest's forced-rewards text into the list.</summary>
    public void GetForcedRewards(List<RewardData>? rewards)
    {
        if (IsForced && rewards != null) GetForcedItems(_forcedDataStr, rewards);
    }

    /// <summary>
    /// Merges a forced-rewards text ("!"-terminated reward texts, full or the short "type|subtype|count") into the
    /// list. The texts come from inbox and event data: a part that does not read, or whose count is below 1, is
    /// skipped rather than failing the rest.
    /// </summary>
    public static void GetForcedItems(string? text, List<RewardData>? rewards)
    {
        if (string.IsNullOrEmpty(text) || rewards is null) return;
        foreach (var part in text.Split('!'))
        {
            if (part.Length < 2) continue;
            var f = part.Split('|');
            if (f.Length < 2) continue;
            int i = f.Length >= 4 ? 1 : 0;
            if (f.Length < i + 3) continue;
            if (!PackedNumber.TryInt(f[i], out int t) || !PackedNumber.TryInt(f[i + 1], out int sub) || !PackedNumber.TryInt(f[i + 2], out int count))
                continue;
            if (count < 1) continue;
            var type = (eRewardType)t;
            switch (type)
            {
                case eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY:
                    MergeOrAdd(rewards, type, sub, count, matchSubtype: true);
                    break;
                case eRewardType.CHEST:
                    if (sub is >= 0 and <= 61) MergeOrAdd(rewards, type, sub, count, matchSubtype: true);
                    break;
                case eRewardType.TROPHIES:
                case var _ when RewardData.IsCountedContent(type):
                    MergeOrAdd(rewards, type, -1, count, matchSubtype: false);
                    break;
            }
        }
    }

    static void MergeOrAdd(List<RewardData> rewards, eRewardType type, int subtype, int count, bool matchSubtype)
    {
        var found = rewards.Find(r => r.Type == type && (!matchSubtype || r.Subtype == subtype));
        if (found != null) found.Count += count;
        else rewards.Add(new RewardData(type, subtype, count));
    }

    /// <summary>Merges the chest's forced rewards into the list and returns the list's forced-rewards text.</summary>
    public static string GetMergedForcedData(ChestData? chest, List<RewardData>? rewards)
    {
        if (chest is { IsForced: true } && rewards != null) chest.GetForcedRewards(rewards);
        return PackForcedData(rewards);
    }

    /// <summary>Each reward's packed text followed by "!"; empty for no rewards.</summary>
    public static string PackForcedData(List<RewardData>? rewards)
    {
        if (rewards is null || rewards.Count == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var r in rewards) sb.Append(r.Pack()).Append('!');
        return sb.ToString();
    }

    public static string GetChestSprite(eChestType type) => type is >= eChestType.BRONZE and <= eChestType.SEASON_3_CHEST ? ChestLooks.Table[(int)type].Sprite : "ChestBW";

    public static string GetChestPath(eChestType type) => type is >= eChestType.BRONZE and <= eChestType.SEASON_3_CHEST ? ChestLooks.Table[(int)type].Model : "Chest_01";

    /// <summary>The localised name, looked up at call time.</summary>
    public static string GetChestName(eChestType type) => LocalizedText.Get(GetChestNameKey(type));

    public static string GetChestNameKey(eChestType type) =>
        type is >= eChestType.SILVER and <= eChestType.SEASON_3_CHEST ? ChestLooks.Table[(int)type].NameKey : "k_CHEST_BRONZE";

    public static int GetChestPriority(eChestType type) =>
        type is >= eChestType.TERRITORY_CHEST and <= eChestType.SEASON_3_CHEST ? ChestLooks.Table[(int)type].Priority : 99;
}
