using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The bridge to the player's backend profile scores: sends level, experience and trophies ("rank") when they
/// changed, keeps a local profile's copy of the scores in step, fetches another user's scores, and forwards the
/// answers to the screens through the message bus.
/// </summary>
public sealed class AsyncProfileScores : IAsyncListener
{
    public string callTag => "ProfileScores";

    public AsyncProfileScores() => SubscribeListener();

    public void SubscribeListener()
    {
        KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent += OnUpdateProfileScoresSuccessEvent;
        KX_AsyncMultiplayer.OnUpdateProfileScoresFailureEvent += OnUpdateProfileScoresFailureEvent;
        KX_AsyncMultiplayer.OnGetProfileScoresSuccessEvent += OnGetProfileScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetProfileScoresFailureEvent += OnGetProfileScoresFailureEvent;
    }

    public void UnSubscribeListener()
    {
        KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent -= OnUpdateProfileScoresSuccessEvent;
        KX_AsyncMultiplayer.OnUpdateProfileScoresFailureEvent -= OnUpdateProfileScoresFailureEvent;
        KX_AsyncMultiplayer.OnGetProfileScoresSuccessEvent -= OnGetProfileScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetProfileScoresFailureEvent -= OnGetProfileScoresFailureEvent;
    }

    static int MinTrophies => Player.PlayerData.MinTrophies;

    /// <summary>The scores map of what differs from the backend record; trophies below 1 are not to be sent.</summary>
    public static Dictionary<string, string> ChangedScores(KX_ProfileScores? current, int level, long xp, long trophies)
    {
        var c = CultureInfo.InvariantCulture;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (current == null || level != current.level) map["level"] = level.ToString(c);
        if (current == null || (double)xp != current.xp) map["xp"] = xp.ToString(c);
        if (trophies >= 1) map["rank"] = trophies.ToString(c);
        return map;
    }

    /// <summary>Sends the changed scores when logged in, and on a local profile updates its copy either way.</summary>
    public void UpdatePlayerProfileScores(string? leagueID, int level, long xp, long trophies, string? tag)
    {
        if (KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance is { CurrentPlayer: { } player } facade)
        {
            var map = ChangedScores(player.profileScores, level, xp, trophies);
            if (map.Count > 0) facade.UpdateProfileScores(player.userName, map, leagueID, tag);
            else KX_AsyncMultiplayer.Log("No changes in Profile scores ");
        }
        if (GameManager.IsLocalProfile && GameManager.PlayerData?.ProfileScores is { } local)
        {
            local.level = level;
            local.xp = xp;
            if (trophies >= 1) local.rank = (int)Math.Min(trophies, int.MaxValue);
            local.level = Math.Max(1, local.level);
            local.xp = Math.Max(0, local.xp);
            local.rank = Math.Max(MinTrophies, local.rank);
        }
    }

    public void GetProfileScores(string? username, string? tag)
    {
        if (KX_AsyncMultiplayer.IsInitialized) KX_AsyncMultiplayer.Instance?.GetProfileScores(username, tag);
    }

    void OnUpdateProfileScoresSuccessEvent(KX_ProfileScores? scores, string? tag)
    {
        if (App.IsDebugBuild) EngineLog.Info("Updated Profile Score");
        AsyncMessageManager.OnUpdateProfileScoresSuccess(true, tag);
    }

    void OnUpdateProfileScoresFailureEvent(int code, string? message, string? tag)
    {
        if (App.IsDebugBuild) EngineLog.Info("Updated Profile Score On Profile Failure");
        AsyncMessageManager.OnUpdateProfileScoresFailure(message, tag);
    }

    void OnGetProfileScoresSuccessEvent(KX_ProfileScores? scores, string? tag) => AsyncMessageManager.OnGetProfileScoresSuccess(scores, tag);

    void OnGetProfileScoresFailureEvent(int code, string? message, string? tag) => AsyncMessageManager.OnGetProfileScoresFailure(message, tag);
}
