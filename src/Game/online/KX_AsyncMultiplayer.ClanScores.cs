using Qorvanguard.Game.Backend;
using ScoresHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Scores;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan's scores x1…x15: updates ("+n"/"-n" add and subtract) and reads, which are a "+0" update in the owner's
/// name. Each pending read is kept by its own tag, so a second read never orphans the first. Updates go out one at a
/// time, each after the answer to the one before: two on the wire together could land in either order, and a reset
/// to 0 landing after the contribution sent behind it would wipe that contribution.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    public static event Action<KX_ClanProfileScores?, string?>? OnUpdateClanProfileScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateClanProfileScoresFailureEvent;
    public static event Action<KX_ClanProfileScores?, string?>? OnGetClanProfileScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnGetClanProfileScoresFailureEvent;


    /// <summary>Pending score reads: the sent tag to the clan id asked for.</summary>
    readonly Dictionary<string, string> scoreReads = new(StringComparer.Ordinal);

    /// <summary>Score updates waiting for the answer to the one on the wire, each with its own copy of the changes.</summary>
    readonly Queue<(string Tag, Func<bool> Send)> waitingScoreUpdates = new();
    /// <summary>The tag of the score update on the wire; null while none is.</summary>
    string? scoreUpdateOnWire;
    /// <summary>The tag of the clan score update awaiting its answer; null while none is.</summary>
    internal string? ClanScoreUpdateOnWire => scoreUpdateOnWire;

    bool ScoresAllowed(IDictionary<string, string>? scores) =>
        KX_ServerLayer.bEnabled && IsLoginCreated && InClan && scores is { Count: > 0 } && PlayerExists;

    public void UpdateClanProfileScores(string? uName, Dictionary<string, string>? scores, string? leagueID, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || !ScoresAllowed(scores) || GetUser(KX_Login_Type.UserName, uName) is not { } caller) return;
        var c = player!.clan;
        string t = string.IsNullOrEmpty(tag) ? uName : tag;
        SendScoreUpdate(c, caller, scores!, leagueID, t);
    }

    /// <summary>Any clan's scores are written in its owner's name; the server takes that from a non-owner only as a read.</summary>
    /// <remarks>Another clan's scores (a rival's defence win) go in the player's own name: the server takes only that from a rival.</remarks>
    public void UpdateClanProfileScores(KX_Clan? c, Dictionary<string, string>? scores, string? leagueID, string? tag)
    {
        var name = c?.id != null && c.id != player?.clan?.id ? player?.userName : c?.owner?.userName;
        if (string.IsNullOrEmpty(c?.id) || string.IsNullOrEmpty(name) || !ScoresAllowed(scores) ||
            GetUser(KX_Login_Type.UserName, name) is not { } caller) return;
        string t = string.IsNullOrEmpty(tag) ? name : tag;
        SendScoreUpdate(c, caller, scores!, leagueID, t);
    }

    /// <summary>Sends the update now, or after the answers to those before it; the caller may reuse its dictionary.</summary>
    void SendScoreUpdate(KX_Clan? c, NBUser caller, Dictionary<string, string> scores, string? leagueID, string tag)
    {
        var changes = new Dictionary<string, string>(scores, StringComparer.Ordinal);
        waitingScoreUpdates.Enqueue((tag, () => SendClan(tag, () => KX_Clan.Create(c)!.scores.UpdateScores(caller, changes, leagueID, tag))));
        SendWaitingScoreUpdate();
    }

    void SendWaitingScoreUpdate()
    {
        while (scoreUpdateOnWire == null && waitingScoreUpdates.TryDequeue(out var next))
        {
            // Set first: a refusal raised while sending is its answer. One refused before it was sent gets none.
            scoreUpdateOnWire = next.Tag;
            if (!next.Send()) scoreUpdateOnWire = null;
        }
    }

    /// <summary>Any answer with the tag of the update on the wire (also one read as a score read's) lets the next one go.</summary>
    void ScoreAnswered(string? tag)
    {
        if (tag == null || tag != scoreUpdateOnWire) return;
        scoreUpdateOnWire = null;
        SendWaitingScoreUpdate();
    }

    public void GetClanProfileScores(KX_Clan? c, string? tag)
    {
        if (!KX_ServerLayer.bEnabled || !IsLoginCreated || !InClan || string.IsNullOrEmpty(c?.id) || string.IsNullOrEmpty(c.owner?.userName) ||
            GetUser(KX_Login_Type.UserName, c.owner.userName) is not { } caller) return;
        string sent = clanProfileScoreTag + tag;
        SendClan(sent, () =>
        {
            scoreReads[sent] = c.id;
            KX_Clan.Create(c)!.scores.UpdateScores(caller, new Dictionary<string, string> { ["hp"] = "+0" }, null, sent);
        });
    }

    static bool IsScoreRead(string? tag) => !string.IsNullOrEmpty(tag) && tag.Contains(clanProfileScoreTag, StringComparison.Ordinal);

    static string? Plain(string? tag) => tag?.Replace(clanProfileScoreTag, "", StringComparison.Ordinal);

    void OnGroupScoreUpdated(NBUserGroup group, NBGroupProfileScores scores, string? tag)
    {
        Log("OnGroupScoreUpdated " + group.IdToString() + " tag " + tag);
        try { ReadScoreAnswer(group, scores, tag); }
        finally { ScoreAnswered(tag); }
    }

    void ReadScoreAnswer(NBUserGroup group, NBGroupProfileScores scores, string? tag)
    {
        KX_ClanProfileScores? result = null;
        // An answer that lands after the logout is still counted down, and told to no one.
        if (!PlayerExists)
        {
            OnSuccess(scores, tag);
            if (tag != null) scoreReads.Remove(tag);
            return;
        }
        if (group is NBClan c)
        {
            if (MemberOf(c) && player!.clan is { } held)
            {
                held.profileScores ??= new KX_ClanProfileScores();
                held.profileScores.CopyFrom(c);
                result = held.profileScores;
            }
            else result = KX_ClanProfileScores.Create(c);
        }
        OnSuccess(scores, tag);
        if (IsScoreRead(tag))
        {
            if (tag == null || !scoreReads.TryGetValue(tag, out var asked) || asked != group.IdToString()) return;
            scoreReads.Remove(tag);
            OnGetClanProfileScoresSuccessEvent?.Invoke(result, Plain(tag));
        }
        else OnUpdateClanProfileScoresSuccessEvent?.Invoke(result, tag);
    }

    void OnGroupScoreUpdateFailed(NBException e, string? tag)
    {
        Log("OnGroupScoreUpdateFailed " + e.Message + " tag " + tag);
        Fail(e, tag);
        if (IsScoreRead(tag))
        {
            if (scoreReads.Remove(tag!)) OnGetClanProfileScoresFailureEvent?.Invoke(e.err_code, e.err_str, Plain(tag));
        }
        else OnUpdateClanProfileScoresFailureEvent?.Invoke(e.err_code, e.err_str, tag);
        ScoreAnswered(tag);
    }

    void RegisterClanScoreHandlers(bool on)
    {
        if (on) { ScoresHub.OnGroupScoreUpdated += OnGroupScoreUpdated; ScoresHub.OnGroupScoreUpdateFailed += OnGroupScoreUpdateFailed; }
        else { ScoresHub.OnGroupScoreUpdated -= OnGroupScoreUpdated; ScoresHub.OnGroupScoreUpdateFailed -= OnGroupScoreUpdateFailed; }
    }
}
