using System.Globalization;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// One achievement's progress. Packed as five values each followed by "$$;": position, threshold, count and the
/// complete and rewarded flags (1 or 0). A saved threshold wins over the asset's.
/// </summary>
public class AchievementBase
{
    public const string _sep = "$$;";

    public string AchivementID = "";
    public string GooglePlayAchivementID = "";
    public eAchivementType AchivementType;
    public int Threshold;
    public int Count;
    public bool IsComplete;
    public bool IsRewarded;
    public string rewardata = "";

    public void SetAchivement(AchData? adata, int index)
    {
        if (adata is null) return;
        AchivementID = index.ToString(CultureInfo.InvariantCulture);
        GooglePlayAchivementID = adata.achievementId;
        AchivementType = adata.type;
        Threshold = adata.threshold;
    }

    /// <summary>Progress in percent; a threshold of 0 or less counts as done rather than dividing by it.</summary>
    public double Percent => Threshold <= 0 ? 100 : Count * 100.0 / Threshold;

    public string Pack() =>
        AchivementID + _sep + Threshold.ToString(CultureInfo.InvariantCulture) + _sep + Count.ToString(CultureInfo.InvariantCulture) + _sep
        + (IsComplete ? "1" : "0") + _sep + (IsRewarded ? "1" : "0") + _sep;

    /// <summary>Reads a packed text; false, changing nothing, when it has fewer than five pieces or a number does not read.</summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split(_sep);
        if (pieces.Length < 5) return false;
        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var threshold)
            || !int.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) return false;
        AchivementID = pieces[0];
        Threshold = threshold;
        Count = count;
        IsComplete = pieces[3] == "1";
        IsRewarded = pieces[4] == "1";
        return true;
    }
}
