using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A clan's backend scores in fixed fields. "rank" is the trophy count the lists show; x1…x15 belong to the
/// alliance screens and the rival war. Four names are read in the service's long form ("active_wins") and written
/// back short ("aWins"). Whole-number fields are truncated toward zero and held within the 32-bit range.
/// </summary>
public sealed class KX_ClanProfileScores : ScoreFields
{
    public const string TypeName = "KX_Async.KX_ClanProfileScores";

    public string type = TypeName;
    public string id = "";
    public string? name = "";
    public string shortName = "";

    /// <summary>Null only without a clan: every backend clan carries a score record, perhaps empty.</summary>
    public static KX_ClanProfileScores? Create(NBClan? backend)
    {
        if (backend?.scores == null) return null;
        var s = new KX_ClanProfileScores();
        s.CopyFrom(backend);
        return s;
    }

    /// <summary>Identity, position and scores of a backend clan.</summary>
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
        CopyAnswer(map);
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
            if (RecordJson.TryNumber(o, key, out var v)) s.ReadWritten(key, v);
        return s;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        RecordJson.WriteText(w, "type", type);
        RecordJson.WriteText(w, "id", id);
        RecordJson.WriteText(w, "name", name ?? "");
        RecordJson.WriteText(w, "shortName", shortName);
        WriteScores(w);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}
