using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event entry's fee and the paid flag it buys, kept together: the debit is written down in the wallet's outbox
/// under an id chosen before it leaves and a marker naming the event's entry, and stays there, once applied, until
/// the fight it bought starts (a pit run: while its run lasts and until a start reads the run back paid). An event taken in or shown with an applied
/// fee its entry does not hold (the game was killed between the debit's answer and the entry's upload) is marked
/// paid then; a fee still waiting for its answer is sent again under its own id, never debited a second time.
/// </summary>
public static class EventFee
{
    /// <summary>The marker of an event's fee in the wallet's outbox: one entry of one league at a time.</summary>
    public static string Marker(EventData e) => "event-fee:" + e.LeagueId;

    static string? User => KX_AsyncMultiplayer.UserName;

    static WalletOutbox.Entry? Held(EventData e) =>
        WalletOutbox.InUse && !string.IsNullOrEmpty(e.LeagueId) ? WalletOutbox.HeldBy(User, Marker(e)) : null;

    /// <summary>
    /// Opens the scope in which the fee's debit is written down: the id of this entry's fee already in the outbox
    /// and not yet answered (sent again, applied once), or a new one. None without an account.
    /// </summary>
    public static WalletOutbox.HeldScope? Paying(EventData e)
    {
        if (!WalletOutbox.InUse || string.IsNullOrEmpty(e.LeagueId)) return null;
        var id = Held(e) is { Paid: false } waiting ? waiting.Id : Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING);
        return WalletOutbox.BeginHeld(id, Marker(e));
    }

    /// <summary>The fee is the entry's: written to the event's entry (a pit run's to its run) and saved.</summary>
    public static void Hold(EventData e)
    {
        if (e.Mode == eGameMode.PITRUN)
        {
            if (e.pitRunProgression is { IsPaid: false } run) run.IsPaid = true;
            return;
        }
        e.IsPaidOnce = true;
        e.SaveProgress();
    }

    static bool Holds(EventData e) => e.Mode == eGameMode.PITRUN ? e.pitRunProgression is { IsPaid: true } : e.IsPaidOnce;

    /// <summary>
    /// The event shown: an applied fee the entry does not hold marks it paid and saves it. A pit run with no run
    /// drawn yet keeps the fee for the run drawn next.
    /// </summary>
    public static bool Settle(EventData e)
    {
        if (Held(e) is not { Paid: true } || Holds(e)) return false;
        if (e.Mode == eGameMode.PITRUN && e.pitRunProgression is not { IsValid: true }) return false;
        EngineLog.Info("Events: the entry fee of " + e.LeagueId + " was taken before the entry was saved paid: marked paid now");
        Hold(e);
        return true;
    }

    /// <summary>
    /// A start took the event in from the player's record: an entry read back paid holds its fee for good, and the
    /// outbox's record of it leaves; one read back unpaid is marked as <see cref="Settle"/> does.
    /// </summary>
    public static void Restored(EventData e)
    {
        if (Held(e) is not { Paid: true } applied) return;
        if (!Holds(e))
        {
            Settle(e);
            return;
        }
        // A pit run's run holds its fee; a league entry's fee stays until the fight it bought starts, or the event ends.
        if (e.Mode == eGameMode.PITRUN || e.Status != KX_AsyncMultiplayer.KX_LeagueStatus.Started) WalletOutbox.Delivered(applied.Id);
    }

    /// <summary>
    /// A league entry whose fee the server took and whose fight has not started: leaving it (back out of the squad
    /// pick, or a restart) keeps it to be played, where the entry's own continue flag went with the screen.
    /// </summary>
    public static bool Unplayed(EventData e) => e.Mode != eGameMode.PITRUN && Held(e) is { Paid: true };

    /// <summary>The run the fee paid for is over (a new one is chosen, or its chest was paid): the next run pays its own.</summary>
    public static void Spent(EventData e)
    {
        if (Held(e) is { Paid: true } applied) WalletOutbox.Delivered(applied.Id);
    }
}
