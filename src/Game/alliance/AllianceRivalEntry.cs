using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance;

/// <summary>
/// The rival war's entry as the rivals screen pays it: the mode's price debited (waiting for the server), the entry
/// marked paid, the clan's group asked for; when that first group request fails the mark is cleared and the price
/// credited back, so a member never pays for an entry the server did not take.
/// </summary>
public sealed class AllianceRivalEntry : IDisposable
{
    public const string Sink = "ALLIANCE_RIVAL", RefundSource = "REWARD";

    readonly AllianceSquadManager manager;
    bool listening, alreadyEntered;

    /// <summary>Reported when a debit ends: true paid and sent, false refused.</summary>
    public event Action<bool>? Paid;
    /// <summary>Reported when a failed first group request gave the price back.</summary>
    public event Action? Refunded;

    public AllianceRivalEntry(AllianceSquadManager manager)
    {
        this.manager = manager;
        KX_AsyncMultiplayer.OnGetLeagueGroupFailureEvent += OnGroupFailed;
        listening = true;
    }

    public void Dispose()
    {
        if (!listening) return;
        listening = false;
        KX_AsyncMultiplayer.OnGetLeagueGroupFailureEvent -= OnGroupFailed;
    }

    static (eCurrency currency, int amount) Price(EventData? e) => e?.modeData is { } m ? (m.costType, m.Cost) : (eCurrency.None, 0);

    /// <summary>True when enough defenders are entered to pay the entry.</summary>
    public bool CanEnter => manager.RivalData is { } r && (r.characterDataList?.Count ?? 0) >= r.CharMin;

    /// <summary>Pays the entry (a free or already paid one only asks for the group); false when nothing was started.</summary>
    public bool Pay()
    {
        if (manager.RivalData is not { } rival || !CanEnter) return false;
        var (currency, amount) = Price(manager.SelectedEvent);
        alreadyEntered = rival.IsParticipated;
        if (rival.IsPaid || currency == eCurrency.None || amount < 1)
        {
            rival.IsPaid = true;
            manager.Participate(alreadyEntered);
            return true;
        }
        if (GameManager.PlayerData?.Wallet is not { } wallet) return false;
        return wallet.AttemptDebit(currency, amount, Sink, 1, OnDebited, true, null, null, ePlayerCharacter.None);
    }

    void OnDebited(bool success)
    {
        if (success && manager.RivalData is { } rival)
        {
            rival.IsPaid = true;
            manager.Participate(alreadyEntered);
        }
        Paid?.Invoke(success);
    }

    /// <summary>A failed group request for a new entry takes the paid mark back and credits the price.</summary>
    internal void OnGroupFailed(int code, string? message, string? tag)
    {
        if (tag != AllianceSquadManager.TagNewParticipation || manager.RivalData is not { IsPaid: true } rival) return;
        var (currency, amount) = Price(manager.SelectedEvent);
        rival.IsPaid = false;
        // The stored entry said paid; unpaid again it is stored so, or a restart would think the entry paid.
        rival.Save(false, false);
        if (currency != eCurrency.None && amount > 0) GameManager.PlayerData?.Wallet.AttemptCredit(currency, amount, null, false, null, RefundSource);
        Refunded?.Invoke();
    }
}
