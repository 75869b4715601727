using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The player's eight scouting node caches, saved under "scoutingCache" of the player's stats as node name to
/// node text. Listens to level-ups to arm the nodes a new level opens; <see cref="Dispose"/> stops that, so a
/// replaced profile's caches no longer rotate nodes and write the shared node records.
/// </summary>
public class ScoutingCache : IDisposable
{
    readonly List<NodeCache> nodes = [];
    bool subscribed;

    public ScoutingCache()
    {
        Subscribe();
        for (var n = eScoutNode.Node1; n < eScoutNode.Max; n++) nodes.Add(new NodeCache(n));
    }

    public IReadOnlyList<NodeCache> Nodes => nodes;

    void Subscribe()
    {
        if (subscribed) return;
        UIManager.OnExperienceChangeEvent += OnExperienceChange;
        subscribed = true;
    }

    public void Dispose()
    {
        if (subscribed) UIManager.OnExperienceChangeEvent -= OnExperienceChange;
        subscribed = false;
        GC.SuppressFinalize(this);
    }

    public NodeCache? GetNodeCache(eScoutNode id) => id is >= eScoutNode.Node1 and < eScoutNode.Max && (int)id < nodes.Count ? nodes[(int)id] : null;

    /// <summary>The menu start: cross-check, mark initialised and arm every cache.</summary>
    public void Initialize()
    {
        foreach (var n in nodes)
        {
            n.CrossCheck();
            n.IsInitialized = true;
            n.Initialize(false);
        }
    }

    /// <summary>The scouting map opens: expired free nodes rotate.</summary>
    public void Update()
    {
        foreach (var n in nodes) n.Update();
    }

    public void OnExperienceChange(long total, long added, bool levelUp, string? tag)
    {
        if (!levelUp || OnlineServices.ServerClock is not { IsKnown: true }) return;
        foreach (var n in nodes)
            if (n.IsValid && !n.IsOccupied && n.ExpiryTimestamp < 1) n.Initialize(false);
    }

    public void SetNodeToFree(eScoutNode id)
    {
        foreach (var n in nodes)
            if (n.NodeID == id && n.NodeData?.CostEntry is { } cost) cost.Amount = 0;
    }

    public void SetTutorialNode(eScoutNode id)
    {
        var n = nodes.Find(c => c.NodeID == id);
        if (n is null) return;
        n.TutorialNodeCache();
        n.Initialize(false);
    }

    public void ReinitializeNode(eScoutNode id)
    {
        int i = nodes.FindIndex(c => c.NodeID == id);
        if (i >= 0) nodes[i] = new NodeCache(id);
    }

    /// <summary>The player's data is wiped: no caches until the next load.</summary>
    public void Clear() => nodes.Clear();

    public Dictionary<string, object?> Pack()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var n in nodes) map[n.NodeID.ToString()] = n.Pack();
        return map;
    }

    /// <summary>
    /// Rebuilds the eight caches from a saved map; a missing or empty map leaves them as they are, and a node
    /// missing from the map or whose text does not read gets a fresh cache.
    /// </summary>
    public void Load(IDictionary<string, object?>? map)
    {
        Subscribe();
        if (map is null || map.Count == 0) return;
        nodes.Clear();
        for (var id = eScoutNode.Node1; id < eScoutNode.Max; id++)
        {
            var cache = new NodeCache(id);
            if (map.TryGetValue(id.ToString(), out var value) && value is string text && !cache.Load(text) && text.Length > 0)
                cache = new NodeCache(id);
            nodes.Add(cache);
        }
    }

    /// <summary>
    /// A claim as the scouting screens make it: frees the node, then grants the option that was on offer (direct
    /// rewards queued as pending, cards credited first; a chest given) and shows the pending rewards.
    /// </summary>
    public void Claim(eScoutNode id, Action? done)
    {
        var node = GetNodeCache(id);
        var chests = RewardServices.ChestManager;
        if (node is null || chests is null)
        {
            done?.Invoke();
            return;
        }
        node.Reset();
        var option = node.CachedReward;
        if (option is null)
        {
            done?.Invoke();
            return;
        }
        if (option.chestType == eChestType.NONE)
        {
            var records = option.GetRewards().Select(r => new RewardData(r.Origin, r)).ToList();
            if (option.rewardType is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
                foreach (var r in records)
                    if (r.Type == eRewardType.CHARACTER)
                        GameManager.PlayerData?.AddCharacter((Qorvanguard.Game.Rules.Characters.ePlayerCharacter)r.Subtype, r.Count, false, null);
            chests.AddPendingRewards(records);
        }
        else if (option.GetRewardChest() is { } chest) chests.GiveChest(chest, 1, false);
        RewardScreens.ShowRewards(chests.PendingRewards, done);
    }
}
