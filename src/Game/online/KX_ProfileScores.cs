using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A user's (or clan's) named backend scores in fixed fields; the player's save and sent sessions keep its JSON
/// form. Whole-number scores are truncated toward zero and held within the 32-bit range.
/// </summary>
public class KX_ProfileScores : ScoreFields
{
    public const string TypeName = "KX_Async.KX_ProfileScores";

    public string type = TypeName;
    public string userName = "";
    public string loggedInOn = "";
    public string name = "";
    /// <summary>Set only from a backend user; the JSON form writes it and never reads it back.</summary>
    public bool IsClanBased;
    public KX_User? user;
    public string firstName = "", lastName = "", email = "";

    /// <summary>Every score of the last backend answer under its own name (not part of the JSON form).</summary>
    public readonly Dictionary<string, double> scores = new(StringComparer.Ordinal);

    /// <summary>Names, position and scores of a backend user; "sum_"/"avg_" scores apply after the plain ones.</summary>
    public void CopyFrom(NBUser? nbUser)
    {
        if (nbUser?.profile_scores == null || nbUser.attribs == null) return;
        string? A(string key) => nbUser.attribs.TryGetValue(key, out var v) ? v : null;
        if (nbUser.attribs.ContainsKey("username")) userName = name = A("username") ?? "";
        IsClanBased = nbUser.attribs.ContainsKey("tag") && nbUser.attribs.ContainsKey("name") && nbUser.attribs.ContainsKey("id");
        if (IsClanBased) userName = A("name") ?? "";
        if (nbUser.attribs.ContainsKey("country")) country = A("country") ?? "";
        // Read at single precision, as the position attributes are written.
        if (float.TryParse(A("latitude"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)) latitude = lat;
        if (float.TryParse(A("longitude"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)) longitude = lon;
        firstName = A("first_name") ?? "";
        lastName = A("last_name") ?? "";
        email = A("email") ?? "";
        name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, email) ?? "";
        var map = nbUser.profile_scores.scores;
        if (map.Count == 0) return;
        scores.Clear();
        foreach (var (key, value) in map) scores[key] = value;
        CopyAnswer(map);
    }

    /// <summary>Null when the user or its scores are missing; else a new record stamped with the server second.</summary>
    public static KX_ProfileScores? Create(NBUser? nbUser)
    {
        if (nbUser?.profile_scores == null) return null;
        var s = new KX_ProfileScores();
        s.CopyFrom(nbUser);
        if (KX_AsyncMultiplayer.Instance != null) s.loggedInOn = KX_AsyncMultiplayer.TimeInSeconds.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>The record read from its JSON form; null for empty or malformed text.</summary>
    public static KX_ProfileScores? Create(string? json)
    {
        if (RecordJson.Object(json) is not { } o) return null;
        var s = new KX_ProfileScores();
        s.userName = RecordJson.Text(o, "userName") ?? s.userName;
        s.loggedInOn = RecordJson.Text(o, "loggedInOn") ?? s.loggedInOn;
        s.name = RecordJson.Text(o, "name") ?? s.name;
        s.country = RecordJson.Text(o, "country") ?? s.country;
        foreach (var (key, _) in o)
            if (RecordJson.TryNumber(o, key, out var v)) s.ReadWritten(key, v);
        return s;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        RecordJson.WriteText(w, "type", type);
        RecordJson.WriteText(w, "userName", userName);
        RecordJson.WriteText(w, "loggedInOn", loggedInOn);
        RecordJson.WriteText(w, "name", name);
        WriteScores(w);
        w.WriteBoolean("IsClanBased", IsClanBased);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    /// <summary>The record's user, refreshed from it; the cached one as it is while the record has no user name.</summary>
    public KX_User? GetUser()
    {
        if (string.IsNullOrEmpty(userName)) return user;
        user ??= new KX_User();
        user.userName = userName;
        user.firstName = firstName;
        user.lastName = lastName;
        user.email = email;
        user.country = country;
        user.latitude = latitude;
        user.longitude = longitude;
        user.name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, email) ?? "";
        user.profileScores = this;
        return user;
    }
}
