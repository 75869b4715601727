using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A user's (or clan's) named backend scores in fixed fields; the player's save and sent sessions keep its JSON
/// form. Whole-number scores are truncated toward zero and held within the 32-bit range.
/// </summary>
public class KX_ProfileScores
{
    public const string TypeName = "KX_Async.KX_ProfileScores";
    const string SumPrefix = "sum_", AvgPrefix = "avg_";

    public string type = TypeName;
    public string userName = "";
    public string loggedInOn = "";
    public string name = "";
    public int rank, level, wins, losses, played, aWins, aLosses, pWins, pLosses;
    public string country = "";
    public double latitude, longitude;
    public double xp, hp, rp;
    public double x1, x2, x3, x4, x5, x6, x7, x8, x9, x10, x11, x12, x13, x14, x15;
    /// <summary>Set only from a backend user; the JSON form writes it and never reads it back.</summary>
    public bool IsClanBased;
    public KX_User? user;
    public string firstName = "", lastName = "", email = "";

    /// <summary>Every score of the last backend answer under its own name (not part of the JSON form).</summary>
    public readonly Dictionary<string, double> scores = new(StringComparer.Ordinal);

    /// <summary>A double score as a whole number: truncated toward zero, held within the 32-bit range.</summary>
    internal static int Whole(double value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)Math.Truncate(value);

    /// <summary>Applies one entry of the score-key table; other keys, and values that are not numbers, are ignored.</summary>
    public void CopyScores(string key, double value)
    {
        if (double.IsNaN(value)) return;
        switch (key)
        {
            case "level": level = Whole(value); break;
            case "rank": rank = Whole(value); break;
            case "wins": wins = Whole(value); break;
            case "losses": losses = Whole(value); break;
            case "played": played = Whole(value); break;
            case "xp": xp = value; break;
            case "hp": hp = value; break;
            case "rp": rp = value; break;
            case "active_wins": aWins = Whole(value); break;
            case "active_losses": aLosses = Whole(value); break;
            case "passive_wins": pWins = Whole(value); break;
            case "passive_losses": pLosses = Whole(value); break;
            case "latitude": latitude = value; break;
            case "longitude": longitude = value; break;
            default:
                if (SlotIndex(key) is int i) SetSlot(i, value);
                break;
        }
    }

    static int? SlotIndex(string key) =>
        key.Length is 2 or 3 && key[0] == 'x' && int.TryParse(key.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i is >= 1 and <= 15 && key[1] != '0' ? i : null;

    void SetSlot(int i, double v)
    {
        switch (i)
        {
            case 1: x1 = v; break; case 2: x2 = v; break; case 3: x3 = v; break; case 4: x4 = v; break; case 5: x5 = v; break;
            case 6: x6 = v; break; case 7: x7 = v; break; case 8: x8 = v; break; case 9: x9 = v; break; case 10: x10 = v; break;
            case 11: x11 = v; break; case 12: x12 = v; break; case 13: x13 = v; break; case 14: x14 = v; break; default: x15 = v; break;
        }
    }

    double Slot(int i) => i switch
    {
        1 => x1, 2 => x2, 3 => x3, 4 => x4, 5 => x5, 6 => x6, 7 => x7, 8 => x8, 9 => x9, 10 => x10,
        11 => x11, 12 => x12, 13 => x13, 14 => x14, _ => x15,
    };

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
        var aggregated = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
        {
            scores[key] = value;
            if (key.Contains(SumPrefix, StringComparison.Ordinal) || key.Contains(AvgPrefix, StringComparison.Ordinal))
                // When both forms of one score come, the later one in the answer wins.
                aggregated[key.Replace(SumPrefix, "", StringComparison.Ordinal).Replace(AvgPrefix, "", StringComparison.Ordinal).Trim()] = value;
            else CopyScores(key, value);
        }
        foreach (var (key, value) in aggregated) CopyScores(key, value);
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
            if (RecordJson.TryNumber(o, key, out var v)) s.ReadMember(key, v);
        return s;
    }

    void ReadMember(string key, double v)
    {
        switch (key)
        {
            case "rank": rank = Whole(v); break;
            case "level": level = Whole(v); break;
            case "wins": wins = Whole(v); break;
            case "losses": losses = Whole(v); break;
            case "played": played = Whole(v); break;
            case "aWins": aWins = Whole(v); break;
            case "aLosses": aLosses = Whole(v); break;
            case "pWins": pWins = Whole(v); break;
            case "pLosses": pLosses = Whole(v); break;
            case "latitude": latitude = v; break;
            case "longitude": longitude = v; break;
            case "xp": xp = v; break;
            case "hp": hp = v; break;
            case "rp": rp = v; break;
            default:
                if (SlotIndex(key) is int i) SetSlot(i, v);
                break;
        }
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        RecordJson.WriteText(w, "type", type);
        RecordJson.WriteText(w, "userName", userName);
        RecordJson.WriteText(w, "loggedInOn", loggedInOn);
        RecordJson.WriteText(w, "name", name);
        w.WriteNumber("rank", rank);
        w.WriteNumber("level", level);
        w.WriteNumber("wins", wins);
        w.WriteNumber("losses", losses);
        w.WriteNumber("played", played);
        w.WriteNumber("aWins", aWins);
        w.WriteNumber("aLosses", aLosses);
        w.WriteNumber("pWins", pWins);
        w.WriteNumber("pLosses", pLosses);
        RecordJson.WriteText(w, "country", country);
        Number(w, "latitude", latitude);
        Number(w, "longitude", longitude);
        Number(w, "xp", xp);
        Number(w, "hp", hp);
        Number(w, "rp", rp);
        for (int i = 1; i <= 15; i++) Number(w, "x" + i.ToString(CultureInfo.InvariantCulture), Slot(i));
        w.WriteBoolean("IsClanBased", IsClanBased);
    });

    // JSON has no non-finite numbers: such a value is written as 0 rather than breaking the whole save.
    static void Number(Utf8JsonWriter w, string name, double v) => w.WriteNumber(name, double.IsFinite(v) ? v : 0);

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
