namespace Qorvanguard.Game.Backend;

/// <summary>One finished match of a user, as a history page gives it.</summary>
public sealed class NBHistoryRecord
{
    public NBUser? owner;
    public NBUser? creator;
    public string? result;
    public string? sess_id;
    public string? league_id;
    public DateTime? start_time;
    public DateTime? end_time;
    public ulong start_time_timestamp;
    public ulong end_time_timestamp;
    public double my_score = -1;
    public double oppn_score = -1;
    public NBUser? oppn;
    public Dictionary<string, object?>? my_custom_data;
    public Dictionary<string, object?>? oppn_custom_data;
}
