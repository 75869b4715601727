using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// A scouting claim: the reward is given and the node marked claimed, both on disk, before the character is freed
/// and its "ch_" item written, so a kill at any moment either leaves the expedition unclaimed or its reward given
/// (a later start frees a character the account still has away on a claimed expedition). The caller goes on once
/// that item's write is answered. A claim without a reward to give first is the older form: a failed write (or none
/// within <see cref="TimeoutSeconds"/>) puts the expedition back on the character, so the node stays claimable.
/// A recall (an expedition brought back at once for a price) pays its price as part of the claim: see
/// <see cref="ScoutingRecall"/>.
/// </summary>
public sealed class ScoutingClaim
{
    public const float TimeoutSeconds = 15f;

    public enum Outcome { Pending, Written, Failed }

    readonly string itemName;
    readonly Action<ScoutingClaim>? done;
    readonly Action? grant;
    readonly Action? credit;
    readonly Currency? price;
    bool granted;
    Qorvanguard.Game.Player.Owned.PlayerCharacterData? record;
    (eGameMode Mode, long End, long Offset, string Data) before;
    bool subscribed;

    public eScoutNode Node { get; }
    public ePlayerCharacter Character { get; }
    public Outcome Result { get; private set; } = Outcome.Pending;

    /// <summary>
    /// grant gives the reward on the device; credit then sends what of it the account holds (its cards), once the
    /// claim is on disk; price: a recall's, paid with the claim (only with a grant).
    /// </summary>
    public ScoutingClaim(eScoutNode node, ePlayerCharacter character, Action<ScoutingClaim>? done, Action? grant = null, Action? credit = null,
        Currency? price = null)
    {
        this.price = grant is null ? null : price;
        Node = node;
        Character = character;
        itemName = PlayerData.InventoryName(character);
        this.done = done;
        this.grant = grant;
        this.credit = credit;
    }

    /// <summary>
    /// Gives the reward (when there is one to give), then frees the character (its status change writes the item);
    /// false, with nothing changed, when it is not owned or the wallet does not cover a recall's price.
    /// </summary>
    public bool Begin()
    {
        record = GameManager.PlayerData?.GetCharacter(Character);
        if (record is null) return false;
        var s = record.StatusData;
        before = (s.gameMode, s.timeEnd, s.timeOffset, s.customData);
        if (grant is not null)
        {
            NodeCache.RecallPrice? recall = null;
            if (price is not null && !ScoutingRecall.Prepare(price, out recall))
            {
                Debug.Log("Scouting claim: the recall's price is not covered");
                return false;
            }
            grant();
            var node = GameManager.PlayerData?.ScoutingCache.GetNodeCache(Node);
            node?.MarkClaimed(Character, s.timeEnd);
            node?.MarkRecall(recall);
            granted = true;
            if (GameManager.SaveData is { } save)
            {
                save.Save(true, false);
                if (!Player.Save.PlayerSaveData.WaitForWrites()) Debug.Log("Scouting claim: the claim's save is still being written");
            }
            // Only now may any of it reach the account: a kill before the save leaves the expedition unclaimed there
            // too, and its price unpaid.
            if (node is not null) ScoutingRecall.Pay(node);
            credit?.Invoke();
        }
        Subscribe(true);
        s.Reset();
        return true;
    }

    /// <summary>
    /// A claim's fighter cards, given before its save: a local profile's go into that save; an account's are cached
    /// under grant ids of their own (kept in held) and leave only with <see cref="CreditCards"/>, once the claim is on
    /// disk, so a kill before it leaves the expedition unclaimed with no card on the account, and a later start sends
    /// a cached grant again under its id.
    /// </summary>
    public static void HoldCards(IEnumerable<RewardData> records, List<RewardData> held)
    {
        held.Clear();
        foreach (var r in records.Where(r => r.Type == eRewardType.CHARACTER))
        {
            if (!OnlineServices.IsInitialized) GameManager.PlayerData?.AddCharacter((ePlayerCharacter)r.Subtype, r.Count, false, null);
            else if (GameManager.ChestManager is { } chests)
            {
                chests.CacheGrant(r);
                held.Add(r);
            }
        }
    }

    /// <summary>The held cards, credited once the claim is on disk, each under its grant's id (the account applies it once).</summary>
    public static void CreditCards(List<RewardData> held)
    {
        foreach (var r in held)
        {
            var id = (ePlayerCharacter)r.Subtype;
            using (AsyncQORUserInventory.Granting(r.Id)) GameManager.PlayerData?.AddCharacter(id, r.Count, false, ChestManager.GrantTag(id));
        }
        held.Clear();
    }

    /// <summary>No answer came in time: the failure path, so the screen's blocker does not stay up.</summary>
    public void TimeOut()
    {
        if (Result != Outcome.Pending) return;
        Debug.Log("Scouting claim: no inventory answer for " + itemName);
        Fail();
    }

    void Subscribe(bool on)
    {
        if (on == subscribed) return;
        subscribed = on;
        if (on)
        {
            PlayerData.OnUserInventoryUpdatedEvent += OnLocal;
            KX_AsyncMultiplayer.OnUpdateUserItemSuccessEvent += OnRemote;
            KX_AsyncMultiplayer.OnUpdateUserItemFailureEvent += OnFailure;
        }
        else
        {
            PlayerData.OnUserInventoryUpdatedEvent -= OnLocal;
            KX_AsyncMultiplayer.OnUpdateUserItemSuccessEvent -= OnRemote;
            KX_AsyncMultiplayer.OnUpdateUserItemFailureEvent -= OnFailure;
        }
    }

    void OnLocal(InventoryItem item, string? tag)
    {
        if (item.name == itemName) Finish(Outcome.Written);
    }

    void OnRemote(KX_UserInventory? inventory, KX_Item? item, string? tag)
    {
        if (item?.name == itemName) Finish(Outcome.Written);
    }

    void OnFailure(int code, string? message, string? tag)
    {
        if (tag == itemName) Fail();
    }

    void Fail()
    {
        Subscribe(false);
        Result = Outcome.Failed;
        // Without its reward given, the expedition goes back on the character, complete as it was; with it, the
        // character stays free and a later start frees it on the account.
        if (!granted && record is not null && record.StatusData.gameMode == eGameMode.NONE)
            record.StatusData.Set(before.Mode, before.End, before.Offset, before.Data);
        done?.Invoke(this);
    }

    void Finish(Outcome outcome)
    {
        if (Result != Outcome.Pending) return;
        Subscribe(false);
        Result = outcome;
        // The account holds the freeing: no later start has anything to finish.
        if (granted && GameManager.PlayerData?.ScoutingCache.GetNodeCache(Node) is { } node && node.ClaimedBy == Character)
        {
            node.MarkClaimed(ePlayerCharacter.None, 0);
            GameManager.RequestSave(false, false);
        }
        done?.Invoke(this);
    }
}
