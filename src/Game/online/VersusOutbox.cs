using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A finished versus match's calls the backend has not yet answered, kept in "versus-outbox.json" in the data folder:
/// the attacker's trophy change, the defender's win a lost match gives him, and the match's record. Each is written
/// here before it leaves under a change id, and leaves the file once answered. The match is closed on the device as it
/// is sent, so one whose call was lost (an outage, a kill) lives only here: it is sent again with the same id after
/// signing in again and at the next start, and the backend applies it once however often it arrives.
/// </summary>
public static class VersusOutbox
{
    public const string FileName = "versus-outbox.json";
    /// <summary>The tag of a won match's trophy change: the one score change that goes through the outbox.</summary>
    public const string ScoresTag = "RewardOnWin";
    // The tag of a call sent again: its answer is the outbox's alone.
    const string ResendTag = "versus-outbox/";

    /// <summary>
    /// One call: the sender; a score change (Scores, of Target's scores when it names another player) or a match record
    /// against the opponent (the form's values).
    /// </summary>
    public sealed record Entry(string Id, string User, Dictionary<string, string>? Scores, string? OppnMode = null, string? OppnId = null,
        double MyScore = 0, double OppnScore = 0, string? Result = null, string? League = null, bool Reply = false, bool Temp = false,
        bool Notify = false, Dictionary<string, string>? Custom = null, string? Target = null);

    /// <summary>Whether the change is the one another player's scores take from a lost match: his defence win.</summary>
    public static bool IsDefenceWin(IReadOnlyDictionary<string, string> changes) =>
        changes.Count == 1 && changes.TryGetValue("x8", out var v) && v == "+1";

    static readonly OutboxCalls<Entry> calls = new(FileName, "Versus",
        e => !string.IsNullOrEmpty(e.Id) && !string.IsNullOrEmpty(e.User) &&
            (e.Scores is { Count: > 0 } || !string.IsNullOrEmpty(e.OppnId) && e.Result is "win" or "loss" or "tie"),
        e => e.Id, e => e.User);

    /// <summary>The account's unanswered calls, oldest first.</summary>
    public static IReadOnlyList<Entry> Pending(string? user) => calls.Pending(user);

    /// <summary>Writes the call down before it leaves under the entry's id; the call's tag finds it again.</summary>
    public static Entry Record(Entry unnamed, string? tag)
    {
        var entry = unnamed with { Id = Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING) };
        if (!calls.Add(entry, tag)) EngineLog.Warning("Versus: a result's call is sent without a record a later start could send again");
        return entry;
    }

    /// <summary>Whether the call of this tag was sent again by the outbox (its answer goes nowhere else).</summary>
    public static bool IsResend(string? tag) => tag?.StartsWith(ResendTag, StringComparison.Ordinal) == true;

    /// <summary>The backend applied the call (now or before, under the same id).</summary>
    public static void Answered(string? tag)
    {
        if (calls.Answered(tag) is { } e) calls.Remove(e);
    }

    /// <summary>
    /// The call failed: one the backend refused for good (a bad opponent or score) leaves the file; a lost call or a
    /// refused session waits to be sent again.
    /// </summary>
    public static void Failed(string? tag, int code, string? codeText)
    {
        if (calls.Answered(tag) is { } e && code is >= 400 and < 500 && !WalletOutbox.IsRetryable(code, codeText)) calls.Remove(e);
    }

    /// <summary>Sends every unanswered call of the account again under its id; the number sent.</summary>
    public static int Resend(string? user)
    {
        int sent = 0;
        foreach (var e in Pending(user))
        {
            var tag = ResendTag + e.Id;
            if (!calls.Resending(e, tag)) continue;
            Send(e, tag);
            sent++;
        }
        if (sent > 0) EngineLog.Info("Versus: " + sent.ToString(CultureInfo.InvariantCulture) + " unanswered result call(s) sent again");
        return sent;
    }

    /// <summary>The entry's call, under its id.</summary>
    internal static void Send(Entry e, string tag)
    {
        var sender = new NBUser("username", e.User);
        if (e.Scores is { } scores)
            new NBUser("username", e.Target ?? e.User).profile_scores!.UpdateScores(new Dictionary<string, string>(scores, StringComparer.Ordinal), null, tag, e.Id);
        else
        {
            var result = e.Result switch { "win" => SessionResult.WIN, "loss" => SessionResult.LOSS, _ => SessionResult.TIE };
            NBSession.NewCompletedSession(sender, new NBUser(e.OppnMode ?? "username", e.OppnId ?? ""), e.MyScore, e.OppnScore, result, e.League,
                e.Reply, e.Temp, e.Custom, e.Notify, tag, e.Id);
        }
    }

    internal static void ResetForTests() => calls.Reset();
}
