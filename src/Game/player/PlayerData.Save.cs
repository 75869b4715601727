using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player;

// The profile's save texts: the "PlayerStats" section, the local-profile scores and inventory texts, and the
// further forms (characters, wallet, scouting) that no save flow uses.
public partial class PlayerData
{
    static string Dec(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The "PlayerStats" section, keys in their saved order.</summary>
    public Dictionary<string, object?> PackStats()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["xp"] = Dec(_xp),
            ["level"] = Dec(_level),
            ["trophies"] = Dec(_trophies),
            ["skipGameUpdate"] = skipGameUpdate,
            ["paidUser"] = isPaidUser,
            ["_sessionIndex"] = SessionIndex,
            ["_lastStoryPlayed"] = LastStoryPlayed,
            ["_dateInstalled"] = DateInstalled,
            ["_dateLastpurchased"] = DateLastPurchased,
            ["_lastPlayedFight"] = LastPlayedFight,
            ["scoutingCache"] = _scoutingCache.Pack(),
            ["energy"] = Dec(_energy),
            ["energyRefillTime"] = Dec(_energyRefillTime),
            ["gold"] = Dec(_wallet.Gold),
            ["gems"] = Dec(_wallet.Gems),
            ["activityTimeStamp"] = ClanActivitiesSeenTimeStamp,
            ["healthPacks"] = _itempacks.Pack(),
            ["keys"] = _keys.Pack(),
            ["winStreak"] = _winLossStreak.Pack(),
            ["installedTimestamp"] = InstalledTimestamp,
            ["version"] = Version,
        };
        return map;
    }

    /// <summary>
    /// Applies a "PlayerStats" map onto the profile (absent keys keep their values), then the level catch-up and the
    /// two time stamps. The whole map is read first: a value that does not parse throws <see cref="FormatException"/>
    /// and leaves the profile as it was.
    /// </summary>
    public void Load(IDictionary<string, object?>? data)
    {
        if (data is null) return;
        var s = StatsSection.Read(data, readWallet: false);
        Apply(s);
        CatchUpLevel();
        MirrorLevelToScores();
        SettleTimeStamps();
    }

    /// <summary>The same for a map built from the backend scores; the wallet entries are read and dropped.</summary>
    public void LoadStats(IDictionary<string, object?>? data)
    {
        if (data is null) return;
        var s = StatsSection.Read(data, readWallet: true);
        Apply(s);
        SettleTimeStamps();
        CatchUpLevel();
        MirrorLevelToScores();
    }

    void SettleTimeStamps()
    {
        if (ClanActivitiesSeenTimeStamp == 0) ClanActivitiesSeenTimeStamp = (ulong)Math.Max(0, Now);
        if (InstalledTimestamp < 1) InstalledTimestamp = Now;
    }

    void Apply(StatsSection s)
    {
        if (s.Xp.HasValue) _xp = s.Xp.Value;
        if (s.Level.HasValue) _level = s.Level.Value;
        if (s.Energy.HasValue) _energy = s.Energy.Value;
        if (s.EnergyRefillTime.HasValue) _energyRefillTime = s.EnergyRefillTime.Value;
        if (s.Trophies.HasValue) _trophies = s.Trophies.Value;
        if (s.SkipGameUpdate.HasValue) skipGameUpdate = s.SkipGameUpdate.Value;
        if (s.PaidUser.HasValue) isPaidUser = s.PaidUser.Value;
        if (s.SessionIndex.HasValue) SessionIndex = s.SessionIndex.Value;
        if (s.HasLastStoryPlayed) LastStoryPlayed = s.LastStoryPlayed;
        if (s.HasDateInstalled) DateInstalled = s.DateInstalled;
        if (s.HasDateLastPurchased) DateLastPurchased = s.DateLastPurchased;
        if (s.HasLastPlayedFight) LastPlayedFight = s.LastPlayedFight;
        if (s.HasVersion) Version = s.Version;
        if (s.ActivityTimeStamp.HasValue) ClanActivitiesSeenTimeStamp = s.ActivityTimeStamp.Value;
        if (s.InstalledTimestamp.HasValue) InstalledTimestamp = s.InstalledTimestamp.Value;
        if (s.HasScoutingCache) _scoutingCache.Load(s.ScoutingCache);
        if (s.HasHealthPacks) _itempacks.Load(s.HealthPacks);
        if (s.HasKeys) _keys.Load(s.Keys);
        if (s.WinStreak != null) _winLossStreak.Apply(s.WinStreak);
    }

    // ---- local-profile texts ----

    public string PackProfileScores() => _profileScores?.ToJson() ?? "{}";

    /// <summary>A non-empty text replaces the scores mirror; null or empty text leaves it.</summary>
    public void LoadProfileScores(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _profileScores = KX_ProfileScores.Create(text) ?? _profileScores;
    }

    /// <summary>Item name to the item's object form; "{}" without items.</summary>
    public string PackInventory()
    {
        if (_inventory is null || _inventory.Count == 0) return "{}";
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, item) in _inventory) map[name] = item.ToMap();
        return SaveJson.Write(map);
    }

    /// <summary>A non-empty text replaces the whole inventory; malformed text throws and leaves it as it was.</summary>
    public void LoadInventory(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        object? read;
        try { read = SaveJson.Read(text); }
        catch (System.Text.Json.JsonException e) { throw new FormatException("inventory text does not read: " + e.Message, e); }
        if (read is not Dictionary<string, object?> map) throw new FormatException("inventory text is not an object");
        var items = new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        foreach (var (name, value) in map)
        {
            var item = InventoryItem.FromMap(value as IDictionary<string, object?>);
            if (item is null) Debug.Log("skipping inventory item " + name);
            else items[name] = item;
        }
        _inventory = items;
    }

    // ---- further forms ----

    /// <summary>Character id as decimal text to its packed record, in list order.</summary>
    public Dictionary<string, object?> PackCharacters()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var c in _characters) map[Dec((int)c.CharID)] = c.Pack();
        return map;
    }

    /// <summary>Rebuilds the characters from such a map; a record that does not read is skipped (logged). No events.</summary>
    public void LoadCharacters(IDictionary<string, object?>? map)
    {
        if (map is null) return;
        ClearAllCharacters();
        foreach (var (key, value) in map)
        {
            try
            {
                var id = (ePlayerCharacter)int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture);
                var record = PlayerCharacterData.Create(id);
                record.Load(value as string);
                _characters.Add(record);
                var list = RarityList(record.Rarity);
                if (list != null && !list.Exists(r => r.CharID == record.CharID)) list.Add(record);
                if (!_ownedCharacters.Contains(record.CharID)) _ownedCharacters.Add(record.CharID);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Debug.Log("skipping character " + key + ": " + e.Message);
            }
        }
    }

    /// <summary>Refreshes every record's statistics from the save hub's "playerData" → "characters" map.</summary>
    public void ReloadAllCharacterStats()
    {
        if (_characters.Count == 0) return;
        if (GameManager.SaveData?.GetSavedData("playerData") is not { } section) return;
        if (!section.TryGetValue("characters", out var c) || c is not IDictionary<string, object?> characters) return;
        foreach (var record in _characters)
        {
            if (!characters.TryGetValue(Dec((int)record.CharID), out var text) || text is not string packed) continue;
            try { record.LoadStats(packed); }
            catch (Exception e) when (e is FormatException or OverflowException) { Debug.Log("skipping stats of " + record.CharID + ": " + e.Message); }
        }
    }

    public Dictionary<string, object?> PackWallet() => new(StringComparer.Ordinal)
    {
        ["gold"] = Dec(_wallet.Gold),
        ["gems"] = Dec(_wallet.Gems),
    };

    /// <summary>Reads "gold" and "gems" (0 when absent) into the wallet; a value that does not parse throws first.</summary>
    public void LoadWallet(IDictionary<string, object?>? map)
    {
        if (map is null) return;
        long gold = map.TryGetValue("gold", out var g) ? StatsSection.ParseLong(g, "gold") : 0;
        long gems = map.TryGetValue("gems", out var m) ? StatsSection.ParseLong(m, "gems") : 0;
        _wallet.Init(gold, gems);
    }

    public Dictionary<string, object?> PackScouting() => _scoutingCache.Pack();
}
