using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The one owner of the player's held chests, pending rewards (waiting for the reward screen) and cached rewards
/// (grants whose backend record is not confirmed yet). Opens chests. Its state is the save section "chestData".
/// A held chest of a key-chest type stands for its keys per chest in the player's key count.
/// </summary>
public partial class ChestManager : ISaveMapSection, IKeyChests, IDisposable
{
    public enum ChestState { NONE = 0, NEW = 1, OPENED = 2 }

    /// <summary>The result of an opening: chest type, sorted rewards, and per character whether it was owned before.</summary>
    public delegate void ChestOpenCallback(eChestType type, List<RewardData> rewards, Dictionary<ePlayerCharacter, bool> owned);

    /// <summary>(held count, state, chest type) after chests are given, one is opened or all are cleared.</summary>
    public static event Action<int, ChestState, eChestType>? OnChestListUpdated;

    ChestOpenCallback? _callback;
    List<ChestData> _chestList = [];
    int _rewardIndex;
    List<RewardData> _pendingRewards = [];
    readonly List<NewGachaChoice> newRewardChoices = [];
    List<CacheReward> _cachedRewards = [];

    public ChestManager() => OnlineServices_Subscribe(true);

    public void Dispose()
    {
        OnlineServices_Subscribe(false);
        GC.SuppressFinalize(this);
    }

    static NewGachaCalculation? Gacha => RewardServices.NewGacha;

    static PlayerData? Player => GameManager.PlayerData;

    NewGachaContainer? KeyContainer(eChestType type) => Gacha?.GetGachaContainer(type) is { IsValidKeyChest: true } c ? c : null;

    // ---- held chests ----

    public int ChestCount => _chestList.Count;

    public IReadOnlyList<ChestData> Chests => _chestList;

    public ChestData? GetChest(eChestType type) => _chestList.Find(c => c.ChestType == type);

    public int GetChestCount(eChestType type) => _chestList.Count(c => c.ChestType == type && !c.IsOpened);

    public List<ChestData> GetChestsforSpecificType(eChestType type) => _chestList.FindAll(c => c.ChestType == type);

    /// <summary>For each chest type held unopened that has a container, the container's chest type, ascending.</summary>
    public List<eChestType> UnopenedChests()
    {
        var result = new List<eChestType>();
        for (var t = eChestType.BRONZE; t <= eChestType.SEASON_3_CHEST; t++)
            if (GetChestCount(t) > 0 && Gacha?.GetGachaContainer(t) is { } c) result.Add(c.Chest);
        return result;
    }

    static bool IsRealChest(eChestType t) => t is >= eChestType.BRONZE and <= eChestType.SEASON_3_CHEST;

    /// <summary>Appends a chest of a real type and reports the source with its extra info (an inbox chest's event); others are ignored.</summary>
    public void AddChest(ChestData? chest)
    {
        if (chest is null || !IsRealChest(chest.ChestType)) return;
        _chestList.Add(chest);
        PlayerAnalytics.Transaction(KXA.eTransactionType.Source, EnumNames<eChestType>.Name(chest.ChestType), 1, GetChestCount(chest.ChestType), -1, chest.extraInfo);
    }

    static void Raise(int count, ChestState state, eChestType type) => OnChestListUpdated?.Invoke(count, state, type);

    /// <summary>Gives quantity copies of the chest; a key chest credits its keys unless bIgnoreKeys. False without a container.</summary>
    public bool GiveChest(ChestData? chest, int quantity, bool bIgnoreKeys)
    {
        if (chest is null || quantity <= 0 || Gacha?.GetGachaContainer(chest.ChestType) is not { } container) return false;
        if (container.IsValidKeyChest && !bIgnoreKeys) Player?.Keys.Add(container.key, container.keysMax * quantity, true);
        for (int i = 0; i < quantity; i++)
        {
            ChestData copy = chest.IsForced
                ? new ChestData(chest.ChestType, chest.GameMode, chest.PlayerLevel, chest.PlayerTrophy, chest.ForcedData)
                : chest.ForcedItems is { Count: > 0 }
                    ? new ChestData(chest.ChestType, chest.GameMode, chest.PlayerLevel, chest.PlayerTrophy, chest.ForcedItems)
                    : new ChestData(chest.ChestType, chest.GameMode, chest.PlayerLevel, chest.PlayerTrophy, (string?)null);
            copy.extraInfo = chest.extraInfo;
            AddChest(copy);
        }
        Raise(ChestCount, ChestState.NEW, chest.ChestType);
        return true;
    }

    /// <summary>A new chest with a forced text (or none); null, raising nothing, without a container.</summary>
    public ChestData? GiveReward(eChestType type, eGameMode mode, int playerLevel, long playerTrophy, string? forced, bool bIgnoreKeys = false)
    {
        if (Gacha?.GetGachaContainer(type) is not { } container) return null;
        var chest = new ChestData(type, mode, playerLevel, playerTrophy, forced);
        if (IsRealChest(chest.ChestType))
        {
            if (container.IsValidKeyChest && !bIgnoreKeys) Player?.Keys.Add(container.key, container.keysMax, true);
            AddChest(chest);
        }
        Raise(ChestCount, ChestState.NEW, chest.ChestType);
        return chest;
    }

    /// <summary>A new chest with forced items; neither looks for a container nor credits keys.</summary>
    public ChestData GiveReward(eChestType type, eGameMode mode, int playerLevel, long playerTrophy, List<RewardData>? forcedItems)
    {
        var chest = new ChestData(type, mode, playerLevel, playerTrophy, forcedItems);
        if (IsRealChest(chest.ChestType)) AddChest(chest);
        Raise(ChestCount, ChestState.NEW, chest.ChestType);
        return chest;
    }

    /// <summary>
    /// Adds held chests of a key chest while the keys held cover more chests than are held. The chests already held
    /// on those keys count whatever their kind: the new player's territory chest and the territory chest after it
    /// share the territory keys, and counted by kind the same keys gave a second stack of chests.
    /// </summary>
    public void RefreshKeyBasedChest(eChestType type, eRewardType keyType)
    {
        if (KeyContainer(type) is not { } container || container.key != keyType || Player is not { } player) return;
        int covered = player.Keys.GetKeyCount(keyType) / container.keysMax;
        int held = _chestList.Count(c => c.ChestType == type || KeyContainer(c.ChestType)?.key == keyType);
        if (held >= covered) return;
        if (GiveChest(new ChestData(type, eGameMode.STORY, player.Level, player.Trophies, (string?)null), covered - held, true))
            GameManager.RequestSave(false, false);
    }

    /// <summary>
    /// Once the campaign's star chest is the territory chest again, the training's territory chests still held become
    /// territory chests: both stand for the same territory keys, five a chest, and kept as their own kind they showed
    /// as a second "Star Chest" stack beside the first, each opening with the training's sure cards. Returns how many.
    /// </summary>
    public int RetireTutorialChests()
    {
        int n = 0;
        foreach (var chest in _chestList)
        {
            if (chest.ChestType != eChestType.FTUE_TERRITORY_CHEST || chest.IsOpened) continue;
            chest.ChangeType(eChestType.TERRITORY_CHEST);
            n++;
        }
        if (n == 0) return 0;
        EngineLog.Info("ChestManager >> " + n + " training territory chests held become territory chests");
        Raise(ChestCount, ChestState.NONE, eChestType.TERRITORY_CHEST);
        GameManager.RequestSave(false, false);
        return n;
    }

    IReadOnlyList<NewGachaContainer> IKeyChests.GetKeyBasedGachaContainers(eRewardType keyType) =>
        Gacha?.GetKeyBasedGachaContainers(keyType) ?? [];

    void IKeyChests.RefreshAll() => KeyBasedChest.RefreshAll();

    void IKeyChests.ClearAll() => KeyBasedChest.ClearAll();

    public bool IsLootTutorialComplete => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.LOOT_1) ?? true;

    /// <summary>Developer button: consumes the keys of every held key chest and drops all chests.</summary>
    public void ClearAllChests()
    {
        if (!App.IsDebugBuild || _chestList.Count == 0) return;
        foreach (var chest in _chestList)
            if (KeyContainer(chest.ChestType) is { } c) Player?.Keys.Consume(c.key, c.keysMax);
        _chestList.Clear();
        Raise(0, ChestState.NONE, eChestType.NONE);
    }

    /// <summary>Developer button: a territory chest for the story, keys credited.</summary>
    public void TestChest()
    {
        if (!App.IsDebugBuild || Player is not { } p) return;
        GiveReward(eChestType.TERRITORY_CHEST, eGameMode.STORY, p.Level, p.Trophies, (string?)null, false);
    }

    // ---- pending rewards ----

    public List<RewardData> PendingRewards => _pendingRewards;

    /// <summary>
    /// Queues a reward for the reward screen: STAR becomes KEY_TERRITORY, NONE and CHARACTER_RARITY are dropped,
    /// like characters and counted kinds of one origin merge (advertisement rewards never), the rest is appended.
    /// </summary>
    public void AddPendingReward(RewardData? reward, bool bFromCached = false, bool bAvoidCaching = false)
    {
        if (reward is null) return;
        _pendingRewards ??= [];
        // A grant queued again (the same results handed on twice) is still one grant: merged into itself it would double.
        foreach (var p in _pendingRewards)
            if (ReferenceEquals(p, reward)) return;
        reward.bFromCached = bFromCached;
        reward.bAvoidCaching = bAvoidCaching;
        if (reward.Type == eRewardType.STAR) reward.Type = eRewardType.KEY_TERRITORY;
        if (reward.Type is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD)
        {
            // A grant whose credit the wallet outbox holds was paid: a replay of it queues nothing.
            if (reward.Id is { } paid && Online.WalletOutbox.Credits(paid)) return;
            reward.Id ??= Guid.NewGuid().ToString("N");
        }
        // A card credited on the reward screen is sent under the grant's id, so a replay of it is applied once.
        if (reward is { Type: eRewardType.CHARACTER, bFromCached: true }) reward.Id ??= Guid.NewGuid().ToString("N");
        switch (reward.Type)
        {
            case eRewardType.NONE or eRewardType.CHARACTER_RARITY:
                return;
            case eRewardType.CHARACTER:
                // Two grants of one character with ids of their own stay two: each reaches the backend under its id.
                // A grant's cached copy coming back to its own queued record is that grant: credited from it, once.
                if (reward.Id is { } grant && _pendingRewards.Find(p => p.Type == eRewardType.CHARACTER && p.Id == grant) is { } queued)
                {
                    queued.bFromCached |= bFromCached;
                    break;
                }
                var sameCharacter = reward.bIsAd ? null : _pendingRewards.Find(p => p.Type == reward.Type && p.Subtype == reward.Subtype && p.Origin == reward.Origin && p.Id == reward.Id);
                if (sameCharacter != null) sameCharacter.Count += reward.Count;
                else _pendingRewards.Add(reward);
                break;
            case eRewardType.TROPHIES:
            case var t when RewardData.IsCountedContent(t):
                var same = _pendingRewards.Find(p => p.Type == reward.Type && p.Origin == reward.Origin);
                if (same != null && !same.bIsAd && !reward.bIsAd) same.Count += reward.Count;
                else _pendingRewards.Add(reward);
                break;
            default:
                _pendingRewards.Add(reward);
                break;
        }
        // A queued grant is the player's from now on: it goes into the next save, so ending the game before the
        // reward screen has shown it loses nothing.
        GameManager.RequestSave();
    }

    /// <summary>Queues every reward with a count above 0; each flag is the reward's own or the argument.</summary>
    public void AddPendingRewards(List<RewardData>? rewards, bool bFromCached = false, bool bAvoidCaching = false)
    {
        if (rewards is null) return;
        foreach (var r in rewards.ToList())
            if (r is { Count: > 0 }) AddPendingReward(r, r.bFromCached || bFromCached, r.bAvoidCaching || bAvoidCaching);
    }

    public void RemovePendingReward(eRewardType type, int subtype)
    {
        int i = _pendingRewards.FindIndex(r => r.Type == type && r.Subtype == subtype);
        if (i >= 0) _pendingRewards.RemoveAt(i);
    }

    public void ResetPendingRewards() => _pendingRewards.Clear();

    // ---- save ----

    public void Init(IDictionary<string, object?>? data) => Load(data);

    public Dictionary<string, object?> Pack() => new(StringComparer.Ordinal)
    {
        ["chestList"] = PackChest(),
        ["rewardData"] = PackReward(),
        ["pendingRewards"] = PackPendingRewards(),
        ["cachedRewards"] = PackCachedRewards(),
    };

    Dictionary<string, object?> PackChest()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < _chestList.Count; i++) d[PackedNumber.Text(i)] = _chestList[i].Pack();
        return d;
    }

    Dictionary<string, object?> PackReward() => new(StringComparer.Ordinal) { ["index"] = (long)_rewardIndex };

    Dictionary<string, object?> PackPendingRewards()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < _pendingRewards.Count; i++)
            if (_pendingRewards[i].Type != eRewardType.CROWN) d[PackedNumber.Text(i)] = _pendingRewards[i].Pack();
        return d;
    }

    Dictionary<string, object?> PackCachedRewards()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < _cachedRewards.Count; i++)
            if (_cachedRewards[i].IsPending) d[PackedNumber.Text(i)] = _cachedRewards[i].Pack();
        return d;
    }

    /// <summary>
    /// Restores the section. A chest, reward or cache group that does not read is logged and skipped; the rest of
    /// the section stays.
    /// </summary>
    public void Load(IDictionary<string, object?>? data)
    {
        if (data is null || data.Count == 0) return;
        foreach (var (key, value) in data)
        {
            switch (key)
            {
                case "chestList":
                    if (value is null) break;
                    _chestList.Clear();
                    foreach (var entry in Values(value))
                    {
                        // A value that is no dictionary would read as a free BRONZE chest: it is dropped instead.
                        var chest = new ChestData();
                        if (entry is IDictionary<string, object?> map && chest.Load(map)) _chestList.Add(chest);
                        else Debug.Log("ChestManager.Load: unreadable chest skipped");
                    }
                    break;
                case "rewardData":
                    if (value is IDictionary<string, object?> rd && rd.TryGetValue("index", out var index) &&
                        PackedNumber.TryInt(Convert.ToString(index, System.Globalization.CultureInfo.InvariantCulture), out int n))
                        _rewardIndex = n;
                    break;
                case "pendingRewards":
                    _pendingRewards.Clear();
                    foreach (var entry in Values(value))
                    {
                        var r = new RewardData();
                        if (entry is string s && r.Load(s)) { if (r.Type != eRewardType.CROWN) _pendingRewards.Add(r); }
                        else Debug.Log("ChestManager.Load: unreadable pending reward skipped");
                    }
                    break;
                case "cachedRewards":
                    _cachedRewards.Clear();
                    foreach (var entry in Values(value))
                    {
                        var group = new CacheReward();
                        if (entry is string s) group.Load(s);
                        if (group.IsPending) _cachedRewards.Add(group);
                    }
                    break;
            }
        }
    }

    static IEnumerable<object?> Values(object? value) => value switch
    {
        // Positions are written as decimal keys; read them in that order whatever order the map keeps.
        IDictionary<string, object?> d => d.OrderBy(e => PackedNumber.TryInt(e.Key, out int i) ? i : int.MaxValue).Select(e => e.Value),
        IEnumerable<object?> list when value is not string => list,
        _ => [],
    };

    internal static void ResetForTests() => OnChestListUpdated = null;
}
