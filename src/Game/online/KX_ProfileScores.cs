using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A user's backend profile scores; the profile keeps its trophies in <see cref="rank"/>. The saved form holds the
/// four named fields only; the rest is what the last reply said.
/// </summary>
public class KX_ProfileScores
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public int rank;
    public int level;
    public double xp;
    public double x3;

    [JsonIgnore] public readonly Dictionary<string, double> scores = new(StringComparer.Ordinal);
    [JsonIgnore] public string? userName, name, country, loggedInOn;
    [JsonIgnore] public float latitude, longitude;

    /// <summary>The scores read from the text; null for an empty text. Malformed text throws.</summary>
    public static KX_ProfileScores? Create(string? json) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<KX_ProfileScores>(json, Options);

    /// <summary>New scores copied from the user; none when the user has no scores.</summary>
    public static KX_ProfileScores? Create(NBUser? user)
    {
        if (user?.profile_scores is not { scores.Count: > 0 }) return null;
        var s = new KX_ProfileScores();
        s.CopyFrom(user);
        s.loggedInOn = KX_AsyncMultiplayer.TimeInSeconds.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>Names, position and scores of the user; "sum_" and "avg_" scores override the plain ones.</summary>
    public void CopyFrom(NBUser user)
    {
        string? A(string key) => user.attribs.TryGetValue(key, out var v) ? v : null;
        userName = A("username") ?? userName;
        name = KX_AsyncMultiplayer.GetName(userName, A("first_name"), A("last_name"), A("email"));
        country = A("country") ?? country;
        latitude = KX_Player.ParseCoordinate(A("latitude"), latitude);
        longitude = KX_Player.ParseCoordinate(A("longitude"), longitude);
        if (user.profile_scores == null) return;
        foreach (var (key, value) in user.profile_scores.scores)
            if (!key.StartsWith("sum_", StringComparison.Ordinal) && !key.StartsWith("avg_", StringComparison.Ordinal)) scores[key] = value;
        foreach (var (key, value) in user.profile_scores.scores)
            if (key.StartsWith("sum_", StringComparison.Ordinal) || key.StartsWith("avg_", StringComparison.Ordinal)) scores[key[4..]] = value;
        if (scores.TryGetValue("rank", out var r)) rank = (int)r;
        if (scores.TryGetValue("level", out var l)) level = (int)l;
        if (scores.TryGetValue("xp", out var x)) xp = x;
        if (scores.TryGetValue("x3", out var x3v)) x3 = x3v;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
