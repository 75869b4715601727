using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A clan's backend scores in fixed fields. "rank" is the trophy count the lists show; x1…x15 belong to the
/// alliance screens and the rival war. Four names are read in the service's long form ("active_wins") and written
/// back short ("aWins"). Whole-number fields are truncated toward zero and held within the 32-bit range.
/// </summary>
public sealed class KX_ClanProfileScores
{
    public const string TypeName = "KX_Async.KX_ClanProfileScores";
    const string SumPrefix = "sum_", AvgPrefix = "avg_";

    public string type = TypeName;
    public string id = "";
    public string? name = "";
    public string shortName = "";
    public int rank, level, wins, losses, played, aWins, aLosses, pWins, pLosses;
    public string country = "";
    public double latitude, longitude;
    public double xp, hp, rp;
    public double x1, x2, x3, x4, x5, x6, x7, x8, x9, x10, x11, x12, x13, x14, x15;

    static int Whole(double value) => KX_ProfileScores.Whole(value);

    /// <summary>Null only without a clan: every backend clan carries a score record, perhaps empty.</summary>
    public static KX_ClanProfileScores? Create(NBClan? backend)
    {
        if (backend?.scores == null) return null;
        var s = new KX_ClanProfileScores();
        s.CopyFrom(backend);
        return s;
    }

    /// <summary>
    /// Identity, position and scores of a backend clan. "sum_"/"avg_" scores are applied after the plain ones, so an
    /// aggregate overrides the plain score of its bare name; of two aggregates of one bare name the later one wins.
    /// </summary>
    public void CopyFrom(NBClan? backend)
    {
        if (backend?.scores == null) return;
        id = backend.IdToString();
        name = backend.name;
        var a = backend.attributes;
        string? T(string k) => a.TryGetValue(k, out var v) ? NBJson.TextForm(v) ?? v?.ToString() : null;
        if (a.ContainsKey("shortName")) shortName = T("shortName") ?? "";
        if (a.ContainsKey("country")) country = T("country") ?? "";
        // The position attributes are written at single precision, so they are read the same way.
        if (float.TryParse(T("latitude"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)) latitude = lat;
        if (float.TryParse(T("longitude"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)) longitude = lon;
        var map = backend.scores.scores;
        if (map.Count == 0) return;
        var aggregated = new List<KeyValuePair<string, double>>();
        foreach (var (key, value) in map)
        {
            if (key.Contains(SumPrefix, StringComparison.Ordinal) || key.Contains(AvgPrefix, StringComparison.Ordinal))
                aggregated.Add(new(key.Replace(SumPrefix, "", StringComparison.Ordinal).Replace(AvgPrefix, "", StringComparison.Ordinal).Trim(), value));
            else CopyScores(key, value);
        }
        foreach (var (key, value) in aggregated) CopyScores(key, value);
    }

    /// <summary>Sets the field a backend score name maps to; other names (among them the written-back "aWins") are ignored.</summary>
    public void CopyScores(string key, double value)
    {
        if (double.IsNaN(value)) return;
        switch (key)
        {
            case "rank": rank = Whole(value); break;
            case "level": level = Whole(value); break;
            case "wins": wins = Whole(value); break;
            case "losses": losses = Whole(value); break;
            case "played": played = Whole(value); break;
            case "active_wins": aWins = Whole(value); break;
            case "active_losses": aLosses = Whole(value); break;
            case "passive_wins": pWins = Whole(value); break;
            case "passive_losses": pLosses = Whole(value); break;
            case "latitude": latitude = value; break;
            case "longitude": longitude = value; break;
            case "xp": xp = value; break;
            case "hp": hp = value; break;
            case "rp": rp = value; break;
            default:
                if (SlotIndex(key) is int i) SetSlot(i, value);
                break;
        }
    }

    /// <summary>
    /// The backend score record a clan request carries, in the written names; null without a record or with a record
    /// that has no id. A record of a clan without an id is bound to an empty group.
    /// </summary>
    public static NBGroupProfileScores? Create(KX_Clan? clan)
    {
        if (clan?.profileScores is not { } s || string.IsNullOrEmpty(s.id)) return null;
        NBClan group;
        if (string.IsNullOrEmpty(clan.id)) group = new NBClan();
        else
        {
            try { group = new NBClan(clan.id); }
            catch (FormatException) { group = new NBClan(); }
            group.name = clan.name ?? "";
            group.membership = clan.privacy.ToString();
            if (clan.owner != null) group.owner = clan.owner.GetNBUser();
        }
        var scores = group.scores;
        scores.scores.Clear();
        foreach (var (k, v) in s.Written()) scores.scores[k] = v;
        return scores;
    }

    IEnumerable<KeyValuePair<string, double>> Written()
    {
        yield return new("rank", rank);
        yield return new("level", level);
        yield return new("wins", wins);
        yield return new("losses", losses);
        yield return new("played", played);
        yield return new("aWins", aWins);
        yield return new("aLosses", aLosses);
        yield return new("pWins", pWins);
        yield return new("pLosses", pLosses);
        yield return new("xp", xp);
        yield return new("hp", hp);
        yield return new("rp", rp);
        for (int i = 1; i <= 15; i++) yield return new("x" + i.ToString(CultureInfo.InvariantCulture), Slot(i));
    }

    /// <summary>A record read back from its JSON form; null for empty or malformed text.</summary>
    public static KX_ClanProfileScores? Create(string? json)
    {
        if (RecordJson.Object(json) is not { } o) return null;
        var s = new KX_ClanProfileScores
        {
            id = RecordJson.Text(o, "id") ?? "",
            name = RecordJson.Text(o, "name") ?? "",
            shortName = RecordJson.Text(o, "shortName") ?? "",
            country = RecordJson.Text(o, "country") ?? "",
        };
        foreach (var (key, _) in o)
        {
            if (!RecordJson.TryNumber(o, key, out var v)) continue;
            switch (key)
            {
                case "aWins": s.aWins = Whole(v); break;
                case "aLosses": s.aLosses = Whole(v); break;
                case "pWins": s.pWins = Whole(v); break;
                case "pLosses": s.pLosses = Whole(v); break;
                case "active_wins" or "active_losses" or "passive_wins" or "passive_losses": break;
                default: s.CopyScores(key, v); break;
            }
        }
        return s;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        RecordJson.WriteText(w, "type", type);
        RecordJson.WriteText(w, "id", id);
        RecordJson.WriteText(w, "name", name ?? "");
        RecordJson.WriteText(w, "shortName", shortName);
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
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    // JSON has no non-finite numbers: such a value is written as 0 rather than breaking the whole record.
    static void Number(Utf8JsonWriter w, string name, double v) => w.WriteNumber(name, double.IsFinite(v) ? v : 0);

    static int? SlotIndex(string key) =>
        key.Length is 2 or 3 && key[0] == 'x' && key[1] != '0' && int.TryParse(key.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i is >= 1 and <= 15 ? i : null;

    void SetSlot(int i, double v)
    {
        switch (i)
        {
            case 1: x1 = v; break; case 2: x2 = v; break; case 3: x3 = v; break; case 4: x4 = v; break; case 5: x5 = v; break;
            case 6: x6 = v; break; case 7: x7 = v; break; case 8: x8 = v; break; case 9: x9 = v; break; case 10: x10 = v; break;
            case 11: x11 = v; break; case 12: x12 = v; break; case 13: x13 = v; break; case 14: x14 = v; break; default: x15 = v; break;
        }
    }

    public double Slot(int i) => i switch
    {
        1 => x1, 2 => x2, 3 => x3, 4 => x4, 5 => x5, 6 => x6, 7 => x7, 8 => x8, 9 => x9, 10 => x10,
        11 => x11, 12 => x12, 13 => x13, 14 => x14, _ => x15,
    };
}
