using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>One typed configuration block of a league, carried unread for the layers that use it.</summary>
public struct NBLeagueConfig
{
    public string? config_type;
    public List<object?>? config_data;
}

/// <summary>
/// A league: id, name, description, times and configuration blocks. A value: copies keep their own scalar fields
/// and share the configuration list.
/// </summary>
public struct NBLeague
{
    public string league_id, name, description;
    public DateTime start_time;
    public long start_time_timestamp;
    public DateTime end_time;
    public long end_time_timestamp;
    public long remaining_time;
    public List<NBLeagueConfig> configs;

    /// <summary>A zeroed league: empty texts, the minimum date, no remaining time.</summary>
    public static NBLeague Zeroed() => new()
    {
        league_id = "", name = "", description = "", start_time = DateTime.MinValue, end_time = DateTime.MinValue, remaining_time = -1, configs = [],
    };

    /// <summary>Reads a league object; throws on a missing required key or a wrong kind.</summary>
    public void Update(Dictionary<string, object?> o)
    {
        league_id = TextOrNull(o, "league_id", required: true) ?? "";
        name = TextOrNull(o, "name", required: true) ?? "";
        description = TextOrNull(o, "description", required: true) ?? "";
        start_time_timestamp = o.TryWhole("start_time_timestamp", out var st) ? st : throw new FormatException("\"start_time_timestamp\" is a required whole number");
        if (TextOrNull(o, "start_time", false) is { } s) start_time = ParseTime(s);
        if (o.TryGetValue("end_time_timestamp", out var et) && et != null) end_time_timestamp = et is long l ? l : throw new FormatException("\"end_time_timestamp\" is a whole number");
        if (TextOrNull(o, "end_time", false) is { } e) end_time = ParseTime(e);
        if (o.TryGetValue("time_remaining", out var tr) && tr != null)
            remaining_time = tr is Dictionary<string, object?> t && t.TryWhole("total_seconds", out var secs) ? secs : throw new FormatException("\"time_remaining\" needs \"total_seconds\"");
        configs = [];
        _parse_configs(o);
    }

    public void update(object? o) => Update(o as Dictionary<string, object?> ?? throw new FormatException("A league is an object"));

    public void _parse_configs(Dictionary<string, object?> o)
    {
        if (!o.TryGetValue("config", out var c) || c == null) return;
        foreach (var item in c as List<object?> ?? throw new FormatException("\"config\" is a list"))
        {
            var block = item as Dictionary<string, object?> ?? throw new FormatException("A config block is an object");
            var type = TextOrNull(block, "config_type", required: true);
            if (!block.TryGetValue("config_data", out var data)) throw new FormatException("Missing \"config_data\"");
            if (data is not (null or List<object?>)) throw new FormatException("\"config_data\" is a list");
            configs.Add(new NBLeagueConfig { config_type = type, config_data = data as List<object?> });
        }
    }

    /// <summary>
    /// A league date in the invariant culture (the service's own "yyyy-MM-dd HH:mm:ss zzz" first), as UTC; one that
    /// does not read is the minimum date. The device's culture would turn the same text into the minimum date elsewhere.
    /// </summary>
    public static DateTime ParseTime(string text)
    {
        if (DateTimeOffset.TryParseExact(text, NBManager.DEFAULT_DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact.UtcDateTime;
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var any) ? any.UtcDateTime : DateTime.MinValue;
    }

    static string? TextOrNull(Dictionary<string, object?> o, string key, bool required)
    {
        if (!o.TryGetValue(key, out var v)) return required ? throw new FormatException("Missing \"" + key + "\"") : null;
        return v is null or string ? v as string : throw new FormatException("\"" + key + "\" is a text");
    }

    /// <summary>Joins this league as the user; a user without a mode or an id is refused before anything is sent.</summary>
    public readonly void JoinLeague(NBUser user, string? TAG)
    {
        Check(user);
        new LeagueJoinRequest(this, user, TAG).Execute();
    }

    /// <summary>Joins this league for the caller's clan or faction.</summary>
    public readonly void JoinLeague(NBUserGroup group, NBUser caller, string? TAG)
    {
        Check(caller);
        new LeagueJoinRequest(this, group, caller, TAG).Execute();
    }

    static void Check(NBUser user)
    {
        if (string.IsNullOrEmpty(user.mode)) throw new ArgumentException("user mode cannot be empty");
        if (string.IsNullOrEmpty(user.id)) throw new ArgumentException("user id cannot be empty");
    }

    public readonly override string ToString() => league_id + " " + name;
}
