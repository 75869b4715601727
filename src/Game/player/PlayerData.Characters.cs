using System.Globalization;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player;

// The owned characters: adding and removing cards, upgrades, lookups and filters, sweeps, rating summaries and
// the "ch_" inventory mirror.
public partial class PlayerData
{
    /// <summary>(record, cards spent or removed).</summary>
    public static event Action<PlayerCharacterData, int>? OnCharacterUpgradeEvent;
    /// <summary>Tells the upgrade listeners of a record changed from outside (a developer's cheat).</summary>
    public static void RaiseCharacterUpgrade(PlayerCharacterData record, int count) => OnCharacterUpgradeEvent?.Invoke(record, count);

    /// <summary>(record, count, new record, tag); not raised while initialising.</summary>
    public static event Action<PlayerCharacterData, int, bool, string?>? OnCharacterAddedEvent;

    /// <summary>(record, old count, new count).</summary>
    public static event Action<PlayerCharacterData, int, int>? OnCharacterCountChanged;

    public static event Action<int>? OnCharactersScoutingEvent;
    public static event Action<PlayerCharacterData>? OnCharacterMaxedOut;
    public static event Action<InventoryItem, int, string?>? OnUserInventoryCreditedEvent;
    public static event Action<InventoryItem, int, string?>? OnUserInventoryDebitedEvent;
    public static event Action<InventoryItem, string?>? OnUserInventoryUpdatedEvent;

    /// <summary>The attribute of a character's inventory item that holds its packed record.</summary>
    public const string ItemCustomDataKey = "ITEMCUSTOMDATA";

    /// <summary>The name of a character's inventory item.</summary>
    public static string InventoryName(ePlayerCharacter id) => "ch_" + EnumNames<ePlayerCharacter>.Name(id);

    // ---- changing the collection ----

    /// <summary>Adds cards, creating the record for a new character; null for None or Max.</summary>
    public PlayerCharacterData? AddCharacter(ePlayerCharacter charID, int count, bool bIsInitializing, string? tag)
    {
        if (charID == ePlayerCharacter.None || charID == ePlayerCharacter.Max) return null;
        if (count < 1) count = bIsInitializing ? 0 : 1;
        var record = GetCharacter(charID);
        bool isNew;
        if (record != null)
        {
            record.AddCharacter(count);
            isNew = false;
        }
        else
        {
            record = PlayerCharacterData.Create(charID);
            SetNewFlagQuietly(record, !bIsInitializing);
            record.SetHealth(record.HealthMax, false);
            record.AddCharacter(count);
            _characters.Add(record);
            GameManager.AchivementManager?.RaiseCharacterCollect(_characters.Count);
            isNew = !bIsInitializing;
        }
        if (record.IsNew || bIsInitializing)
        {
            var list = RarityList(record.Rarity);
            if (list != null)
            {
                if (!list.Exists(r => r.CharID == charID)) list.Add(record);
                if (record.Rarity == CharacterStatData.RarityType.LEGENDARY)
                    GameManager.AchivementManager?.RaiseLegendaryCharacterUnlock(list.Count);
            }
        }
        if (!_ownedCharacters.Contains(charID)) _ownedCharacters.Add(charID);
        if (isNew) RefreshAvgCombatRating();
        if (!bIsInitializing)
        {
            OnCharacterAddedEvent?.Invoke(record, count, isNew, tag);
            if (record.IsMaxedOut) OnCharacterMaxedOut?.Invoke(record);
        }
        if (isNew) PlayerAnalytics.CharacterStats(record);
        return record;
    }

    // A new record's flag is set without the status event that clearing it raises.
    static void SetNewFlagQuietly(PlayerCharacterData record, bool value)
    {
        if (value) record.IsNew = true;
    }

    public PlayerCharacterData? SetCharacterCount(ePlayerCharacter charID, int count)
    {
        if (charID == ePlayerCharacter.None || count < 0) return null;
        var record = GetCharacter(charID);
        if (record is null) return null;
        int old = record.CardCount;
        record.CardCount = count;
        OnCharacterCountChanged?.Invoke(record, old, count);
        if (record.IsMaxedOut) OnCharacterMaxedOut?.Invoke(record);
        return record;
    }

    public void RemoveCharacter(ePlayerCharacter charID, int count)
    {
        var record = GetCharacter(charID);
        if (record is null) return;
        record.RemoveCharacter(count);
        OnCharacterUpgradeEvent?.Invoke(record, count);
    }

    /// <summary>Raises the character's level when its cards allow; the coin price is taken by the caller first.</summary>
    public bool UpgradeCharacter(ePlayerCharacter charID)
    {
        var record = GetCharacter(charID);
        if (record != null)
        {
            int before = record.CardCount;
            if (record.Upgrade())
            {
                int spent = before - record.CardCount;
                RefreshAvgCombatRating();
                GameManager.RequestSave();
                OnCharacterUpgradeEvent?.Invoke(record, spent);
                PlayerAnalytics.CharacterStats(record);
                return true;
            }
        }
        string Num(Func<PlayerCharacterData, int> f) => record is null ? "null" : f(record).ToString(CultureInfo.InvariantCulture);
        PlayerAnalytics.Event("CHAR_UPGRADE_FAILURE", string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}.{4}",
            EnumNames<ePlayerCharacter>.Name(charID), Num(r => r.CardCount), Num(r => r.CardsRequired), Num(r => r.Level), Num(r => r.LevelMax)));
        return false;
    }

    public void ClearAllCharacters()
    {
        _characters.Clear();
        _commonCharacters.Clear();
        _rareCharacters.Clear();
        _epicCharacters.Clear();
        _legendaryCharacters.Clear();
    }

    /// <summary>Frees the characters of a mode (every character for NONE) from their assignment.</summary>
    public void ResetOwnedCharacters(eGameMode resetMode)
    {
        var records = resetMode == eGameMode.NONE ? [.. _characters] : GetCharactersActive(resetMode);
        foreach (var r in records) r.StatusData.Reset();
    }

    /// <summary>
    /// The start-up rebuild from the "ch_" inventory items: clear, add each (initialising) with its quantity and its
    /// stored statistics, refresh the ratings, then an unforced save. A stored text that does not read is skipped
    /// with a log line: the character keeps its cards and default statistics, and the rest of the roster loads.
    /// </summary>
    public void RebuildCharacters(IEnumerable<InventoryItem>? items)
    {
        ClearAllCharacters();
        foreach (var item in items ?? [])
        {
            if (item?.name is null || !item.name.StartsWith("ch_", StringComparison.Ordinal)) continue;
            var id = PlayerCharacterDataList.GetCharacterID(item.name[3..]);
            var quantity = (int)Math.Clamp(item.quantity, 0, int.MaxValue);
            var record = AddCharacter(id, quantity, true, null);
            if (record is null) continue;
            if (item.attributes != null && item.attributes.TryGetValue(ItemCustomDataKey, out var text) && text is string packed)
            {
                try { record.LoadStats(packed); }
                catch (FormatException e) { Debug.Log("skipping the stored stats of " + item.name + ": " + e.Message); }
                catch (OverflowException e) { Debug.Log("skipping the stored stats of " + item.name + ": " + e.Message); }
            }
        }
        RefreshAvgCombatRating();
        GameManager.RequestSave();
    }

    // ---- lookups ----

    public PlayerCharacterData? GetCharacter(ePlayerCharacter charID) => _characters.Find(c => c.CharID == charID);

    public bool GetCharacterOwned(ePlayerCharacter charID) => GetCharacter(charID) != null;

    public bool IsCharacterOwned(ePlayerCharacter charID) => _ownedCharacters.Contains(charID);

    /// <summary>The character or its "_Legend" counterpart (either way) was added during this run.</summary>
    public bool IsCharacterEligibilityOwned(ePlayerCharacter charID)
    {
        if (_ownedCharacters.Contains(charID)) return true;
        var name = EnumNames<ePlayerCharacter>.Name(charID);
        var other = name.Contains("_Legend") ? name.Replace("_Legend", "") : name + "_Legend";
        return EnumNames<ePlayerCharacter>.TryParse(other, out var twin) && _ownedCharacters.Contains(twin);
    }

    public int GetCombatRating(ePlayerCharacter charID) => GetCharacter(charID)?.CombatRating ?? 0;

    public bool hasOwnedCommonChar => _commonCharacters.Count > 0;
    public bool hasOwnedRareChar => _rareCharacters.Count > 0;
    public bool hasOwnedEpicChar => _epicCharacters.Count > 0;
    public bool hasOwnedLegendaryChar => _legendaryCharacters.Count > 0;

    /// <summary>The squad tab's badge count: records flagged new or upgrade ready.</summary>
    public int GetCharactersNew => _characters.Count(c => c.IsNew || c.IsUpgradeReady);

    public PlayerCharacterData? GetCharacterWithReducedHealth => _characters.Find(c => c.Health > 0 && c.Health < c.HealthMax);

    public PlayerCharacterData? GetCharacterWithZeroHealth => _characters.Find(c => c.Health < c.HealthMax && c.Health <= 0);

    public PlayerCharacterData? GetHighestRatedCharacter => _characters.Count == 0 ? null : SortedByRating().First();

    /// <summary>Up to count idle records, best first; null without records, for count 0 or less, or when none is idle.</summary>
    public List<PlayerCharacterData>? GetTopInActiveCharacters(int count)
    {
        if (_characters.Count == 0 || count <= 0) return null;
        var free = SortedByRating().Where(c => c.StatusData.gameMode == eGameMode.NONE).Take(count).ToList();
        return free.Count == 0 ? null : free;
    }

    /// <summary>The mean rating of the best records (a negative top counts as 1).</summary>
    public int GetAvgCombatRating(int top)
    {
        if (_characters.Count == 0) return 0;
        int n = Math.Min(_characters.Count, top);
        if (n < 0) n = 1;
        if (n == 0) return 0;
        long sum = SortedByRating().Take(n).Sum(c => (long)c.CombatRating);
        return (int)(sum / n);
    }

    public List<PlayerCharacterData> GetCharactersActive(eGameMode gameMode) => _characters.Where(c => c.StatusData.gameMode == gameMode).ToList();

    public int GetCharactersScouting => _charactersScouting;

    /// <summary>Records in a scouting run whose end (less its offset) has come.</summary>
    public int GetReadyClaimScouting()
    {
        double now = Now;
        // "Active in SCOUTING" is the mode alone, as for the other mode queries; the active flag is not asked.
        return _characters.Count(c => c.StatusData.gameMode == eGameMode.SCOUTING
                                      && (double)c.StatusData.timeEnd - c.StatusData.timeOffset - now <= 0);
    }

    // Ordered by combat rating, highest first; equal ratings keep their list order.
    IEnumerable<PlayerCharacterData> SortedByRating() => _characters.OrderByDescending(c => c.CombatRating);

    List<PlayerCharacterData>? RarityList(CharacterStatData.RarityType rarity) => rarity switch
    {
        CharacterStatData.RarityType.COMMON => _commonCharacters,
        CharacterStatData.RarityType.RARE => _rareCharacters,
        CharacterStatData.RarityType.EPIC => _epicCharacters,
        CharacterStatData.RarityType.LEGENDARY => _legendaryCharacters,
        _ => null,
    };

    // ---- filtered lists ----

    /// <summary>NONE takes every record, COMMON to LEGENDARY that rarity's records; null for any other rarity. Read-only.</summary>
    public IReadOnlyList<PlayerCharacterData>? GetAllCharactersOwned(CharacterStatData.RarityType rarity, CharacterStatData.GroupType group)
    {
        var list = rarity == CharacterStatData.RarityType.NONE ? _characters : RarityList(rarity);
        if (list is null) return null;
        if (group == CharacterStatData.GroupType.NONE) return list.AsReadOnly();
        return list.Where(c => GroupOf(c) == group).ToList();
    }

    public IReadOnlyList<PlayerCharacterData>? GetAllCharactersOwned(CharacterStatData.WeaponType weapon, CharacterStatData.GroupType group)
    {
        if (_characters.Count == 0) return null;
        return _characters.Where(c => Matches(c, weapon) && Matches(c, group)).ToList();
    }

    public IReadOnlyList<PlayerCharacterData>? GetAllCharactersOwned(CharacterStatData.GroupType group)
    {
        if (_characters.Count == 0) return null;
        return _characters.Where(c => Matches(c, group)).ToList();
    }

    public List<ePlayerCharacter>? GetCharactersOwned(CharacterStatData.RarityType rarity, CharacterStatData.GroupType group)
    {
        if (_characters.Count == 0) return null;
        return _characters.Where(c => Matches(c, rarity) && Matches(c, group)).Select(c => c.CharID).ToList();
    }

    public List<ePlayerCharacter>? GetCharactersOwned(CharacterStatData.WeaponType weapon, CharacterStatData.GroupType group)
    {
        if (_characters.Count == 0) return null;
        return _characters.Where(c => Matches(c, weapon) && Matches(c, group)).Select(c => c.CharID).ToList();
    }

    public List<ePlayerCharacter>? GetCharactersOwned(CharacterStatData.GroupType group)
    {
        if (_characters.Count == 0) return null;
        return _characters.Where(c => Matches(c, group)).Select(c => c.CharID).ToList();
    }

    static CharacterStatData.GroupType GroupOf(PlayerCharacterData c) => c.StatData?.Group ?? CharacterStatData.GroupType.NONE;

    static bool Matches(PlayerCharacterData c, CharacterStatData.GroupType group) => group == CharacterStatData.GroupType.NONE || GroupOf(c) == group;

    static bool Matches(PlayerCharacterData c, CharacterStatData.WeaponType weapon) =>
        weapon == CharacterStatData.WeaponType.NONE || (c.StatData?.Weapon ?? CharacterStatData.WeaponType.NONE) == weapon;

    // MAX and ANY match no record.
    static bool Matches(PlayerCharacterData c, CharacterStatData.RarityType rarity) => rarity == CharacterStatData.RarityType.NONE || c.Rarity == rarity;

    // ---- sweeps and summaries ----

    public void UpdateCharactersHealth()
    {
        // Indexed: a refill raises events, and a listener must not break the sweep by adding a record.
        for (int i = 0; i < _characters.Count; i++) _characters[i].RefillHealth();
    }

    public void UpdateCharactersScouting()
    {
        int n = GetReadyClaimScouting();
        if (n != _charactersScouting) OnCharactersScoutingEvent?.Invoke(n);
        _charactersScouting = n;
    }

    /// <summary>Recomputes the three rating summaries; a changed top-three mean goes to the backend score "x3".</summary>
    public void RefreshAvgCombatRating()
    {
        long old = _avgHighestCombatRating;
        if (_characters.Count > 0)
        {
            var sorted = SortedByRating().ToList();
            long sum = 0;
            foreach (var c in _characters)
            {
                long r = c.CombatRating;
                sum += r;
                if (r > _highestCombatRating) _highestCombatRating = r;
            }
            _avgCombatRating = sum / _characters.Count;
            int top = Math.Min(3, sorted.Count);
            _avgHighestCombatRating = sorted.Take(top).Sum(c => (long)c.CombatRating) / top;
        }
        if (_avgHighestCombatRating == old) return;
        if (OnlineServices.Facade is { IsInitialized: true } facade)
            facade.UpdateProfileScores(facade.userName,
                new Dictionary<string, string> { ["x3"] = _avgHighestCombatRating.ToString(CultureInfo.InvariantCulture) }, null, null);
        if (GameManager.IsLocalProfile) _profileScores.x3 = Math.Max(0, _avgHighestCombatRating);
        OnlineServices.GameLayer?.ClearOpponentUserList();
    }

    // ---- the "ch_" inventory mirror ----

    public void CreditInventoryItem(PlayerCharacterData record, int count, string? tag)
    {
        var name = InventoryName(record.CharID);
        if (_inventory.TryGetValue(name, out var item)) item.quantity += count;
        else _inventory[name] = item = new InventoryItem(name, count) { attributes = new Dictionary<string, object?>(StringComparer.Ordinal) };
        OnUserInventoryCreditedEvent?.Invoke(item, count, tag);
    }

    public void DebitInventoryItem(PlayerCharacterData record, int count, string? tag)
    {
        if (!_inventory.TryGetValue(InventoryName(record.CharID), out var item)) return;
        item.quantity = Math.Max(0, item.quantity - count);
        OnUserInventoryDebitedEvent?.Invoke(item, count, tag);
    }

    public void UpdateInventoryItem(PlayerCharacterData record, string? tag)
    {
        if (!_inventory.TryGetValue(InventoryName(record.CharID), out var item)) return;
        item.attributes ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        item.attributes[ItemCustomDataKey] = record.Pack();
        OnUserInventoryUpdatedEvent?.Invoke(item, tag);
    }

    /// <summary>Drops an item of the local inventory once the server holds it.</summary>
    public bool RemoveInventoryItem(string name) => _inventory.Remove(name);

    internal static void ResetEventsForTests()
    {
        OnCharacterUpgradeEvent = null;
        OnCharacterAddedEvent = null;
        OnCharacterCountChanged = null;
        OnCharactersScoutingEvent = null;
        OnCharacterMaxedOut = null;
        OnUserInventoryCreditedEvent = null;
        OnUserInventoryDebitedEvent = null;
        OnUserInventoryUpdatedEvent = null;
    }
}
