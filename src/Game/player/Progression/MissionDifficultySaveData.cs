/*
 * Keeps one result as three numbers and converts it to and from a short text, with Pack and Load
 * agreeing on the order type, status, stars.
 */
using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>A mission's result at one difficulty: type, status and stars.</summary>
public class MissionDifficultySaveData
{
    public const string _Seperator = "=";

    public eDifficulty _type = eDifficulty.EASY;
    public eStatus _status = eStatus.NONE;
    public int _stars;

    public string Pack() => new StringBuilder().Part((int)_type, _Seperator).Part((int)_status, _Seperator).Part(_stars, _Seperator).ToString();

    /// <summary>A malformed text changes nothing.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = PackedText.Split(text, _Seperator);
        // Every value is parsed into a local before a field is assigned, so a failure halfway
        // leaves the record whole. Pack also ends with a separator, so its text splits into four
        // parts, the last one empty.
        if (parts.Length < 3 || !PackedText.TryInt(parts[0], out int type) || !PackedText.TryStatus(parts[1], out var status)
            || !PackedText.TryInt(parts[2], out int stars))
        {
            PackedText.Malformed(nameof(MissionDifficultySaveData), text);
            return;
        }
        _type = (eDifficulty)type;
        _status = status;
        _stars = stars;
    }
}
