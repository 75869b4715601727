using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The first half of a scouting claim: the character is freed and its "ch_" item written; the claim goes on only
/// once that very item's write is confirmed. A failed write (or none within <see cref="TimeoutSeconds"/>) puts the
/// expedition back on the character and writes it again, so the node stays claimable after a reload and the
/// reward, not yet granted, is not lost.
/// </summary>
public sealed class ScoutingClaim
{
    public const float TimeoutSeconds = 15f;

    public enum Outcome { Pending, Written, Failed }

    readonly string itemName;
    readonly Action<ScoutingClaim>? done;
    Rules.Owned.PlayerCharacterData? record;
    (eGameMode Mode, long End, long Offset, string Data) before;
    bool subscribed;

    public eScoutNode Node { get; }
    public ePlayerCharacter Character { get; }
    public Outcome Result { get; private set; } = Outcome.Pending;

    public ScoutingClaim(eScoutNode node, ePlayerCharacter character, Action<ScoutingClaim>? done)
    {
        Node = node;
        Character = character;
        itemName = PlayerData.InventoryName(character);
        this.done = done;
    }

    /// <summary>Frees the character (its status change writes the item); false, with nothing changed, when it is not owned.</summary>
    public bool Begin()
    {
        record = GameManager.PlayerData?.GetCharacter(Character);
        if (record is null) return false;
        var s = record.StatusData;
        before = (s.gameMode, s.timeEnd, s.timeOffset, s.customData);
        Subscribe(true);
        s.Reset();
        return true;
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

    void OnRemote(IReadOnlyDictionary<string, InventoryItem>? inventory, InventoryItem item, string? tag)
    {
        if (item.name == itemName) Finish(Outcome.Written);
    }

    void OnFailure(int code, string message, string? tag)
    {
        if (tag == itemName) Fail();
    }

    void Fail()
    {
        Subscribe(false);
        Result = Outcome.Failed;
        // The reward was not granted: the expedition goes back on the character, complete as it was.
        if (record is not null && record.StatusData.gameMode == eGameMode.NONE)
            record.StatusData.Set(before.Mode, before.End, before.Offset, before.Data);
        done?.Invoke(this);
    }

    void Finish(Outcome outcome)
    {
        if (Result != Outcome.Pending) return;
        Subscribe(false);
        Result = outcome;
        done?.Invoke(this);
    }
}
