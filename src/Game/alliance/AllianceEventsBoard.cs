using System.Globalization;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Alliance;

/// <summary>
/// The alliance events lobby's rules without its widgets: which ALLIANCE_EVENT it shows, how many board entries it
/// asks for, the lines an answer gives, and that only the first answer after a fetch is shown.
/// </summary>
public sealed class AllianceEventsBoard
{
    public const string TopCountVariable = "LB_TOP_COUNT", NearCountVariable = "LB_NEAR_BY_COUNT";
    public const int TopCountDefault = 10, NearCountDefault = 3;

    /// <summary>One board line: "#" and the rank, the name, the score as a whole number.</summary>
    public readonly record struct Line(string Serial, string Name, string Score);

    bool fetching;
    public int YouTrophies { get; private set; }
    public readonly List<Line> Lines = [];

    /// <summary>A count game variable; absent, empty or not a whole number reads as the fallback.</summary>
    public static int Count(string? text, int fallback) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>The event the lobby shows: the current one when it is an alliance event, else the first started one entered, else any started one.</summary>
    public static EventData? PickEvent(EventManager? manager, EventData? current, EventData? kept)
    {
        if (manager == null) return kept;
        if (current is { mode: eGameMode.ALLIANCE_EVENT }) return current;
        if (manager.GetEvents(eGameMode.ALLIANCE_EVENT, KX_LeagueStatus.Started, true) is { Count: > 0 } entered) return entered[0];
        if (kept != null) return kept;
        return manager.GetEvents(eGameMode.ALLIANCE_EVENT, KX_LeagueStatus.Started, false) is { Count: > 0 } any ? any[0] : null;
    }

    /// <summary>The boards to ask for: the player's (non-clan boards) or the clan's (clan boards).</summary>
    public static IEnumerable<KX_LeaderboardConfig> Boards(EventData? e, bool userBoard) =>
        e?.league?.leaderboardConfigs?.Where(c => c.bIsClanBased != userBoard) ?? [];

    /// <summary>A fetch begins: the lines clear and the next answer is awaited.</summary>
    public void Begin()
    {
        fetching = true;
        Lines.Clear();
    }

    /// <summary>Takes an answer; false (nothing changes) unless a fetch awaits one. A player ranked 1 to 3 sees the top list only.</summary>
    public bool Accept(KX_GameScores? scores)
    {
        if (!fetching) return false;
        fetching = false;
        Lines.Clear();
        bool top = false;
        if (scores?.you is { } you)
        {
            YouTrophies = (int)you.score;
            top = you.rank < 4;
        }
        foreach (var s in scores?.global ?? []) Lines.Add(LineOf(s));
        if (!top) foreach (var s in scores?.nearBy ?? []) Lines.Add(LineOf(s));
        return true;
    }

    /// <summary>A failed fetch ends the wait; false when none was awaited.</summary>
    public bool Fail()
    {
        if (!fetching) return false;
        fetching = false;
        return true;
    }

    public bool Fetching => fetching;

    static Line LineOf(KX_GameScore s) => new("#" + s.rank.ToString(CultureInfo.InvariantCulture), s.name,
        ((long)s.score).ToString(CultureInfo.InvariantCulture));
}
