using Qorvanguard.Game.Backend;
using ScoresHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Scores;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan's scores x1…x15: updates ("+n"/"-n" add and subtract) and reads, which are a "+0" update in the owner's
/// name. Each pending read is kept by its own tag, so a second read never orphans the first.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    public static event Action<KX_ClanProfileScores?, string?>? OnUpdateClanProfileScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateClanProfileScoresFailureEvent;
    public static event Action<KX_ClanProfileScores?, string?>? OnGetClanProfileScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnGetClanProfileScoresFailureEvent;


    /// <summary>Pending score reads: the sent tag to the clan id asked for.</summary>
    readonly Dictionary<string, string> scoreReads = new(StringComparer.Ordinal);

    bool ScoresAllowed(IDictionary<string, string>? scores) =>
        KX_ServerLayer.bEnabled && IsLoginCreated && InClan && scores is { Count: > 0 } && PlayerExists;

    public void UpdateClanProfileScores(string? uName, Dictionary<string, string>? scores, string? leagueID, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || !ScoresAllowed(scores) || GetUser(KX_Login_Type.UserName, uName) is not { } caller) return;
        var c = player!.clan;
        string t = string.IsNullOrEmpty(tag) ? uName : tag;
        SendClan(t, () => KX_Clan.Create(c)!.scores.UpdateScores(caller, scores!, leagueID, t));
    }

    /// <summary>Any clan's scores are written in its owner's name; the server takes that from a non-owner only as a read.</summary>
    /// <remarks>Another clan's scores (a rival's defence win) go in the player's own name: the server takes only that from a rival.</remarks>
    public void UpdateClanProfileScores(KX_Clan? c, Dictionary<string, string>? scores, string? leagueID, string? tag)
    {
        var name = c?.id != null && c.id != player?.clan?.id ? player?.userName : c?.owner?.userName;
        if (string.IsNullOrEmpty(c?.id) || string.IsNullOrEmpty(name) || !ScoresAllowed(scores) ||
            GetUser(KX_Login_Type.UserName, name) is not { } caller) return;
        string t = string.IsNullOrEmpty(tag) ? name : tag;
        SendClan(t, () => KX_Clan.Create(c)!.scores.UpdateScores(caller, scores!, leagueID, t));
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
        if (!PlayerExists) return;
        KX_ClanProfileScores? result = null;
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
            if (!scoreReads.Remove(tag!)) return;
            OnGetClanProfileScoresFailureEvent?.Invoke(e.err_code, e.err_str, Plain(tag));
        }
        else OnUpdateClanProfileScoresFailureEvent?.Invoke(e.err_code, e.err_str, tag);
    }

    void RegisterClanScoreHandlers(bool on)
    {
        if (on) { ScoresHub.OnGroupScoreUpdated += OnGroupScoreUpdated; ScoresHub.OnGroupScoreUpdateFailed += OnGroupScoreUpdateFailed; }
        else { ScoresHub.OnGroupScoreUpdated -= OnGroupScoreUpdated; ScoresHub.OnGroupScoreUpdateFailed -= OnGroupScoreUpdateFailed; }
    }
}
