namespace Qorvanguard.Game.Backend;

public enum LBType { WINS = 0, PLAYED = 1, LEVEL = 2, WIN_LOSS_RATIO = 3, RP = 4, XP = 5, HP = 6 }

/// <summary>One row of a board.</summary>
public sealed class LBEntry
{
    public NBUser user = new();
    public ulong rank;
    public ulong rank_friends;
    public double score;
    public long? pos_delta;
}

/// <summary>A ranked list of users by a type or by a named board's score; totals -1 until a reply gives them.</summary>
public sealed class NBLeaderboard
{
    public string? lb_id;
    public LBType? type;
    public string? field;
    public readonly List<LBEntry> entries = [];
    public long total_entries = -1;
    public double total_score = -1;

    /// <summary>The score key of a board: a type's lower-case name.</summary>
    public static string Name(LBType type) => type.ToString().ToLowerInvariant();
}
