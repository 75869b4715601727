using System.Collections;
using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The maker's league service: a JSON POST naming the game, the install (its per-install id, never a hardware
/// id), the build, the player's existing leagues and his profile scores; the reply lists leagues with their type ids.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    string kx_running_league_tag = "", kx_upcoming_league_tag = "";

    /// <summary>The tag each kind of league-service request answers with; each kind keeps its own.</summary>
    public string RunningLeagueTag => kx_running_league_tag;
    public string UpcomingLeagueTag => kx_upcoming_league_tag;

    public void GetRunningLeagues_KX(string? tag) => RequestServiceLeagues(KX_LeagueStatus.Started, 0, tag);

    public void GetUpcomingLeagues_KX(int count, string? tag)
    {
        if (count == 0) return;
        RequestServiceLeagues(KX_LeagueStatus.UpComing, count, tag);
    }

    /// <summary>The request body of a league-service call; null when a required setting is missing.</summary>
    internal string? LeagueServiceBody(KX_LeagueStatus status, int count)
    {
        if (string.IsNullOrEmpty(KX_ServerLayer.gameID) || string.IsNullOrEmpty(KX_ServerLayer.deviceID) || string.IsNullOrEmpty(KX_ServerLayer.version)) return null;
        return RecordJson.Write(w =>
        {
            w.WriteString("gameId", KX_ServerLayer.gameID);
            w.WriteString("uniqueId", KX_ServerLayer.deviceID);
            w.WriteString("version", KX_ServerLayer.version);
            w.WriteString("appId", KX_ServerLayer.appId ?? "");
            if (status == KX_LeagueStatus.Started && player?.existingLeagues is { Count: > 0 } map) RecordJson.WriteMap(w, "existingLeagues", map);
            if (status == KX_LeagueStatus.UpComing) w.WriteNumber("count", count);
            w.WritePropertyName("criteria");
            w.WriteRawValue(player?.profileScores?.ToJson() ?? "{}");
        });
    }

    /// <summary>Sends a league-service request; false when the service is off or a setting it needs is missing.</summary>
    bool RequestServiceLeagues(KX_LeagueStatus status, int count, string? tag)
    {
        bool running = status == KX_LeagueStatus.Started;
        if (!(running ? KX_ServerLayer.bUseRunningLeagues_KX : KX_ServerLayer.bUseUpcomingLeagues_KX) || PlayerUser == null || currentPlayerUser == null) return false;
        var url = running ? KX_ServerLayer.RunningLeaguesUrl_KX : KX_ServerLayer.UpcomingLeaguesUrl_KX;
        if (string.IsNullOrEmpty(url) || LeagueServiceBody(status, count) is not { } body) return false;
        if (!InitialCheck(tag, false)) return true;
        if (running) kx_running_league_tag = string.IsNullOrEmpty(tag) ? "kx_running_league" : tag;
        else kx_upcoming_league_tag = string.IsNullOrEmpty(tag) ? "kx_upcoming_league" : tag;
        if (KX_ServerLayer.bEnableLogs) Log("data := " + body);
        var www = WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json");
        www.SetHeader("Content-Type", "application/json");
        StartRoutine(WWWLoadLeagueData(www, status, running ? kx_running_league_tag : kx_upcoming_league_tag));
        return true;
    }

    IEnumerator WWWLoadLeagueData(WebRequest www, KX_LeagueStatus status, string tag)
    {
        using (www)
        {
            www.Send();
            yield return www;
            string text = www.Error == null ? www.Text : www.Error;
            if (www.Error == null) Log(status + " Leagues output := " + text);
            else Log(status + " Leagues error := " + text, Platform.Diagnostics.KX_ExternDeclarations.LogType.Error);
            _parse_league_data(text, tag, status);
        }
    }

    /// <summary>
    /// Reads a league-service reply; one that cannot be read is the kind's failure. A count below 1 is dropped: no
    /// event, the request counted down, and a running reply still runs the reward check, so a league the player holds
    /// that has ended is not left unchecked while no league runs.
    /// </summary>
    internal void _parse_league_data(string? json_output, string? tag, KX_LeagueStatus status)
    {
        Dictionary<string, object?>? o = null;
        try { o = NBJson.Deserialize(json_output) as Dictionary<string, object?>; }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException) { Log(status + " Leagues _parse_league_data " + e.Message); }
        if (o == null) { ServiceFailure(status, -20, "Invalid JSON in output" + json_output, "E_SERVER_ERROR", tag); return; }
        var state = o.Text("status");
        if (state == "error")
        {
            var err = o.Map("error");
            long code = err != null && err.TryWhole("code", out var c) ? c : -20;
            ServiceFailure(status, (int)code, err?.Text("code_str") ?? "", err?.Text("message") ?? "", tag);
            return;
        }
        if (state != "ok" || !o.TryWhole("count", out var count) || o.List("leagues") is not { } items)
        {
            ServiceFailure(status, -20, "Server error: " + json_output, "E_SERVER_ERROR", tag);
            return;
        }
        if (count < 1)
        {
            RequestCount--;
            if (status == KX_LeagueStatus.Started) CheckForLeagueRewards(null, false);
            return;
        }
        var added = new List<KX_League>();
        if (player != null)
        {
            player.leagues ??= new KX_Leagues { userName = player.userName ?? "" };
            foreach (var item in items)
            {
                if (item is not Dictionary<string, object?> lo) continue;
                var nb = NBLeague.Zeroed();
                try { nb.Update(lo); }
                catch (FormatException e) { Log("league skipped: " + e.Message, Platform.Diagnostics.KX_ExternDeclarations.LogType.Warning); continue; }
                // A league whose end has passed is over whatever list it came in: re-read as running it would start again.
                var given = status == KX_LeagueStatus.Started && nb.end_time_timestamp > 0 && nb.end_time_timestamp <= TimeInSeconds ? KX_LeagueStatus.Completed : status;
                int i = player.leagues.AddLeague(nb, given);
                if (i < 0) continue;
                var league = player.leagues.leagueList![i];
                league.bIsEligible = true;
                league.type_id = lo.Text("type_id") ?? "";
                if (!added.Contains(league)) added.Add(league);
            }
        }
        OnSuccess(player?.leagues, tag);
        if (!LoggedIn) return;
        if (status == KX_LeagueStatus.UpComing) RaiseFutureLeagues(added, tag);
        else if (status == KX_LeagueStatus.Started)
        {
            OnGetRunningLeaguesSuccessEvent?.Invoke(player?.leagues, added, tag);
            if (tag == LoginLeaguesTag) FollowEnteredLeagues();
            CheckForLeagueRewards(null, false);
        }
    }

    void ServiceFailure(KX_LeagueStatus status, int code, string text, string message, string? tag)
    {
        var e = new NBException(code, text, message, null, null);
        if (status == KX_LeagueStatus.UpComing) OnFutureLeaguesFailed(e, tag);
        else OnRunningLeaguesFailed(e, tag);
    }
}
