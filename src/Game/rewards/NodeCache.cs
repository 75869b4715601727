using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Shell;
using Group = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The player's state of one scouting node: the option on offer (rolled for the player when smart), when it
/// rotates on the server clock, the character away on the node, and the option a claim grants. Packed as
/// "node#character#expiry#index#option", with "#character#end" while a claim's freeing may not be on the account,
/// and "#id#currency#amount" after it while a recall's price may not be in the wallet's outbox.
/// </summary>
public class NodeCache
{
    eScoutNode _nodeID;
    ScoutingNodeData? _node;
    ScoutingSlotData? _slot;
    long expiryTimestamp;
    int rewardIndex;
    ePlayerCharacter charID = ePlayerCharacter.None;
    ScoutingReward? reward;
    ScoutingReward? cachedReward;
    // A claim whose reward is given while its character's freeing is on its way to the account.
    ePlayerCharacter claimedBy = ePlayerCharacter.None;
    long claimedEnd;
    // A recall's price, saved with its claim before its debit is written down.
    RecallPrice? recall;

    /// <summary>The price of a recall (an expedition brought back at once): its debit's change id, currency and amount.</summary>
    public sealed record RecallPrice(string Id, eCurrency Currency, int Amount);

    /// <summary>(node record, new option) after each rotation.</summary>
    public static event Action<ScoutingNodeData, ScoutingReward?>? OnNodeRewardChanged;

    /// <summary>The characters a smart option picks from: the play configuration's choice of the player's characters.</summary>
    public static Func<List<IOwnedCharacterView>?> SmartCandidates { get; set; } = () => PlayConfig.Current.GetCharacters();

    /// <summary>Cards a character still needs for its next rank (the offers' rule).</summary>
    public static Func<ePlayerCharacter, int> RequiredCardCount { get; set; } = DefaultRequiredCards;

    public NodeCache(eScoutNode id)
    {
        _nodeID = id;
        var config = RewardServices.Scouting;
        _node = config?.GetScoutingNode(id);
        _slot = config?.GetScoutingSlotData((eScoutSlot)id);
        if (_node != null)
        {
            _node.InitRewards();
            expiryTimestamp = 0;
        }
        reward = GetScoutingReward(false);
        TakeOptionPrice();
    }

    public bool IsInitialized { get; set; }
    public ScoutingReward? Reward => reward;
    public ScoutingReward? CachedReward => cachedReward;
    public eScoutNode NodeID => _nodeID;
    public ScoutingNodeData? NodeData => _node;
    public ScoutingSlotData? SlotData => _slot;
    public long ExpiryTimestamp => expiryTimestamp;
    public int RewardIndex => rewardIndex;
    public ePlayerCharacter CharID => charID;
    public bool IsOccupied => charID != ePlayerCharacter.None;
    public bool IsValid => _node != null && _slot != null && _node.NodeID == _nodeID && _slot.IsUnlocked;
    public bool IsExpired => expiryTimestamp >= 1 && !IsOccupied && expiryTimestamp < Now;

    static long Now => GameManager.TimeInSeconds;

    static bool ServerClockKnown => OnlineServices.ServerClock is { IsKnown: true };

    static int DefaultRequiredCards(ePlayerCharacter c) =>
        GameManager.PlayerData?.GetCharacter(c) is { } record ? Math.Max(0, record.CardsRequired - record.CardCount) : 0;

    void TakeOptionPrice()
    {
        if (reward is null || _node is null) return;
        _node.CostEntry = new Currency(reward.cost?.Type ?? eCurrency.Gold, reward.cost?.Amount ?? 0);
        _node.TimeTotal = reward.timeTotalSec;
    }

    /// <summary>Takes the configuration's tutorial node in place of this cache's node record.</summary>
    public void TutorialNodeCache()
    {
        var config = RewardServices.Scouting;
        if (config?.TutorialNodeData is not { } tutorial) return;
        _node = tutorial;
        _nodeID = tutorial.NodeID;
        _slot = config.GetScoutingSlotData((eScoutSlot)_nodeID);
        rewardIndex = 0;
        _node.InitRewards();
        expiryTimestamp = 0;
        reward = GetScoutingReward(false);
        TakeOptionPrice();
    }

    /// <summary>
    /// The option on offer: a copy of the option at the index (a smart option on offer keeps its roll until a
    /// rotation), the default FREE chest when there is none; an initialised cache rolls a smart option and
    /// resolves rarity entries to characters.
    /// </summary>
    public ScoutingReward? GetScoutingReward(bool bChanged)
    {
        if (_node is null) return null;
        var list = _node.rewardList;
        if (list is null || rewardIndex < 0 || rewardIndex >= list.Count) rewardIndex = 0;
        if (list != null && rewardIndex < list.Count && list[rewardIndex] is { } option && (bChanged || reward is null || !reward.IsSmart))
            option.Copy(ref reward);
        if (reward is null || (!reward.IsSmart && reward.rewardType == eRewardType.NONE && reward.chestType == eChestType.NONE))
            reward = ScoutingReward.FreeChest();
        if (!IsInitialized) return reward;
        if (reward.IsSmart && reward.rewards is not { Count: > 0 }) RollSmart();
        if (reward.rewardType == eRewardType.CHARACTER_RARITY && reward.rewards is { Count: > 0 }) ResolveRarities();
        return reward;
    }

    static int Pick(int n) => n == 1 ? 0 : Math.Min(GachaRandom.Range(0, n * 100) / 100, n - 1);

    static int LimitOf(SmartRarityLimits l, Rarity r) => r switch
    {
        Rarity.COMMON => l.LIMIT_COMMON,
        Rarity.RARE => l.LIMIT_RARE,
        Rarity.EPIC => l.LIMIT_EPIC,
        Rarity.LEGENDARY => l.LIMIT_LEGENDARY,
        _ => 1,
    };

    static bool IsRarity(Rarity r) => r is >= Rarity.COMMON and <= Rarity.LEGENDARY;

    // A node without limits takes the defaults of a new record (1 each).
    SmartRarityLimits Limits => _node?.smartRarityLimits ?? new SmartRarityLimits();

    void RollSmart()
    {
        var old = reward!;
        var limits = Limits;
        var candidates = (SmartCandidates() ?? []).Where(c => !(IsRarity(c.Rarity) && LimitOf(limits, c.Rarity) < 1)).ToList();
        ePlayerCharacter character;
        int count;
        if (candidates.Count == 0)
        {
            character = (ePlayerCharacter)4;
            count = GetQuantityForSmartLogic(-1, Rarity.COMMON);
        }
        else
        {
            var picked = candidates[Pick(candidates.Count)];
            character = picked.CharID == ePlayerCharacter.None ? (ePlayerCharacter)4 : picked.CharID;
            count = GetQuantityForSmartLogic(RequiredCardCount(character), picked.Rarity);
        }
        reward = new ScoutingReward
        {
            IsSmart = true,
            chestType = eChestType.NONE,
            rewardType = eRewardType.CHARACTER,
            rewards = [new ScoutingRewardData(eRewardType.CHARACTER, (int)character, count)],
            cost = old.cost,
            timeTotalSec = old.timeTotalSec,
        };
    }

    void ResolveRarities()
    {
        var player = GameManager.PlayerData;
        foreach (var entry in reward!.rewards!)
        {
            if (entry.rewardType != eRewardType.CHARACTER_RARITY || entry.subType is < 1 or > 4 || entry.qty < 1) continue;
            var rarity = (Rarity)entry.subType;
            var owned = player?.GetCharactersOwned(rarity, Group.NONE);
            if (owned is { Count: > 0 })
            {
                entry.rewardType = eRewardType.CHARACTER;
                entry.subType = (int)owned[Pick(owned.Count)];
                continue;
            }
            var pool = (RewardServices.NewGacha?.GetCharacterList(player?.Level ?? 1, rarity) ?? []).Distinct().ToList();
            if (pool.Count == 0) continue;
            var picked = pool[Pick(pool.Count)];
            entry.rewardType = eRewardType.CHARACTER;
            entry.subType = (int)picked;
            if (player?.GetCharacterOwned(picked) != true) entry.qty = 1;
        }
    }

    /// <summary>A smart card count: the node's limit for the rarity caps it, and stands in for a count below 1.</summary>
    public int GetQuantityForSmartLogic(int rwdQuantity, Rarity rarity)
    {
        if (!IsRarity(rarity)) return rwdQuantity;
        int l = LimitOf(Limits, rarity);
        return rwdQuantity < 1 || l < rwdQuantity ? l : rwdQuantity;
    }

    /// <summary>Arms an unarmed node on a known server clock; rotates an expired one (or every one when forced).</summary>
    public void Initialize(bool bForceExpire)
    {
        if (_node is null || _slot is null) return;
        _nodeID = _node.NodeID;
        bool unlocked = _slot.IsUnlocked;
        if (!unlocked || bForceExpire) expiryTimestamp = 0;
        else
        {
            if (IsOccupied)
            {
                expiryTimestamp = 0;
                return;
            }
            if (expiryTimestamp < 1 && ServerClockKnown)
            {
                expiryTimestamp = Now + _node.ExpiryTimeSec;
                reward = GetScoutingReward(false);
            }
        }
        if (IsOccupied) expiryTimestamp = 0;
        else if (IsExpired || bForceExpire)
        {
            int i = rewardIndex;
            int u = unlocked ? 1 : 0;
            if (bForceExpire) expiryTimestamp = Now - 1;
            SetRewardIndex(i + u);
        }
    }

    /// <summary>Puts the option at the index on offer (cycling to the first past the end); the old one becomes the claimable copy.</summary>
    public void SetRewardIndex(int rwdIndex)
    {
        if (_node is null || rwdIndex == rewardIndex) return;
        int next = _slot?.IsUnlocked == true ? rwdIndex : 0;
        if (next < 0 || _node.rewardList is null || next >= _node.rewardList.Count) next = 0;
        if (next == rewardIndex && !IsExpired) return;
        if (reward != null) reward.Copy(ref cachedReward);
        rewardIndex = next;
        reward = GetScoutingReward(true);
        TakeOptionPrice();
        expiryTimestamp = Now + _node.ExpiryTimeSec;
        if (UIManager.InitializationComplete) GameManager.RequestSave(false, false);
        OnNodeRewardChanged?.Invoke(_node, reward);
    }

    /// <summary>Sends a character: the node stops rotating until the claim.</summary>
    public void SetCharacter(ePlayerCharacter char_id)
    {
        if (char_id == ePlayerCharacter.None || _node is null || charID == char_id) return;
        charID = char_id;
        expiryTimestamp = 0;
        if (reward?.rewards is not { Count: > 0 }) reward = GetScoutingReward(false);
    }

    /// <summary>The claim: frees the node; after an expedition the rotation is forced, so the claimed option is <see cref="CachedReward"/>.</summary>
    public void Reset()
    {
        if (_node is null) return;
        bool wasAway = IsOccupied;
        charID = ePlayerCharacter.None;
        Initialize(wasAway);
        if (UIManager.InitializationComplete) GameManager.RequestSave(false, false);
    }

    /// <summary>The claimed character whose freeing the account may not hold yet (none when there is no such claim).</summary>
    public ePlayerCharacter ClaimedBy => claimedBy;

    /// <summary>
    /// A claim's reward is given (saved with this mark) and its character's freeing is sent: a start that finds the
    /// character still away on that expedition frees it then, as the claim did. None clears the mark.
    /// </summary>
    public void MarkClaimed(ePlayerCharacter character, long expeditionEnd)
    {
        claimedBy = character;
        claimedEnd = character == ePlayerCharacter.None ? 0 : expeditionEnd;
    }

    /// <summary>The recall whose price the wallet's outbox may not hold yet (null when there is none).</summary>
    public RecallPrice? Recall => recall;

    /// <summary>
    /// A recall's price, saved with its claim before its debit is written down; null clears it once the wallet's
    /// outbox holds the debit.
    /// </summary>
    public void MarkRecall(RecallPrice? price) => recall = price;

    /// <summary>
    /// Frees a node whose character is no longer out scouting; a claim whose freeing never reached the account (its
    /// character still away on the claimed expedition) frees the character now, and the mark goes once it is free;
    /// a recall's price saved with its claim and never written down is debited now.
    /// </summary>
    public void CrossCheck()
    {
        ScoutingRecall.Settle(this);
        if (claimedBy != ePlayerCharacter.None)
        {
            if (GameManager.PlayerData?.GetCharacter(claimedBy) is { StatusData: { gameMode: eGameMode.SCOUTING } status } && status.timeEnd == claimedEnd) status.Reset();
            else MarkClaimed(ePlayerCharacter.None, 0);
        }
        if (charID == ePlayerCharacter.None) return;
        if (GameManager.PlayerData?.GetCharacter(charID) is { } record && record.StatusData.gameMode != eGameMode.SCOUTING)
        {
            charID = ePlayerCharacter.None;
            expiryTimestamp = 0;
        }
    }

    /// <summary>Re-initialises under the condition of the scouting map's update.</summary>
    public void Update()
    {
        if (IsValid && !IsOccupied && IsExpired && _node?.rewardList != null) Initialize(false);
    }

    public string Pack() => _node is null ? "" : string.Join('#', PackedNumber.Text((int)_nodeID), PackedNumber.Text((int)charID),
        PackedNumber.Text(expiryTimestamp), PackedNumber.Text(rewardIndex), reward?.Pack() ?? "")
        + (claimedBy == ePlayerCharacter.None && recall is null ? "" : "#" + PackedNumber.Text((int)claimedBy) + "#" + PackedNumber.Text(claimedEnd))
        + (recall is null ? "" : "#" + recall.Id + "#" + PackedNumber.Text((int)recall.Currency) + "#" + PackedNumber.Text(recall.Amount));

    /// <summary>
    /// Reads a node text ("node#character#expiry#index#option", and "#character#end" of a claim whose freeing may not
    /// have reached the account, then "#id#currency#amount" of a recall's price); false, with the cache unchanged, for
    /// fewer than five parts or a bad number.
    /// </summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var p = text.Split('#');
        if (p.Length < 5) return false;
        if (!PackedNumber.TryInt(p[0], out int node) || !PackedNumber.TryInt(p[1], out int character) ||
            !PackedNumber.TryLong(p[2], out long expiry) || !PackedNumber.TryInt(p[3], out int index))
            return false;
        if (p[4].Length > 0)
        {
            var loaded = new ScoutingReward();
            if (!loaded.Load(p[4])) return false;
            reward = loaded;
            TakeOptionPrice();
        }
        _nodeID = (eScoutNode)node;
        charID = (ePlayerCharacter)character;
        expiryTimestamp = expiry;
        rewardIndex = index;
        if (p.Length >= 7 && PackedNumber.TryInt(p[5], out int claimed) && PackedNumber.TryLong(p[6], out long end)) MarkClaimed((ePlayerCharacter)claimed, end);
        recall = p.Length >= 10 && p[7].Length > 0 && PackedNumber.TryInt(p[8], out int currency) && PackedNumber.TryInt(p[9], out int amount) && amount > 0
            ? new RecallPrice(p[7], (eCurrency)currency, amount) : null;
        if (IsInitialized) Initialize(false);
        return true;
    }

    internal static void ResetForTests()
    {
        OnNodeRewardChanged = null;
        SmartCandidates = () => PlayConfig.Current.GetCharacters();
        RequiredCardCount = DefaultRequiredCards;
    }
}
