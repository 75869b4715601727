using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The fixed score fields a user's and a clan's backend record share: read from the service's names ("active_wins"),
/// written back and read from JSON in the short names ("aWins"). Whole-number fields are truncated toward zero and
/// held within the 32-bit range.
/// </summary>
public abstract class ScoreFields
{
    const string SumPrefix = "sum_", AvgPrefix = "avg_";

    public int rank, level, wins, losses, played, aWins, aLosses, pWins, pLosses;
    public string country = "";
    public double latitude, longitude;
    public double xp, hp, rp;
    public double x1, x2, x3, x4, x5, x6, x7, x8, x9, x10, x11, x12, x13, x14, x15;

    /// <summary>A double score as a whole number: truncated toward zero, held within the 32-bit range.</summary>
    internal static int Whole(double value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)Math.Truncate(value);

    /// <summary>Sets the field a backend score name maps to; other names (among them the written-back "aWins"), and values that are not numbers, are ignored.</summary>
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
    /// A backend answer's scores: "sum_"/"avg_" scores are applied after the plain ones, so an aggregate overrides the
    /// plain score of its bare name; of two aggregates of one bare name the later one wins.
    /// </summary>
    protected void CopyAnswer(Dictionary<string, double> map)
    {
        var aggregated = new List<KeyValuePair<string, double>>();
        foreach (var (key, value) in map)
        {
            if (key.Contains(SumPrefix, StringComparison.Ordinal) || key.Contains(AvgPrefix, StringComparison.Ordinal))
                aggregated.Add(new(key.Replace(SumPrefix, "", StringComparison.Ordinal).Replace(AvgPrefix, "", StringComparison.Ordinal).Trim(), value));
            else CopyScores(key, value);
        }
        foreach (var (key, value) in aggregated) CopyScores(key, value);
    }

    /// <summary>One number of the JSON form, under its written name; the service's long names are not read here.</summary>
    protected void ReadWritten(string key, double v)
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

    /// <summary>The scores and the country in the JSON form's order, after the record's own names.</summary>
    protected void WriteScores(Utf8JsonWriter w)
    {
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
    }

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
