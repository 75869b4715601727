/*
 * Holds the star and scenario counts and the status of one difficulty, and turns them into a
 * separator-joined text and back. Pack writes status, stars, completed scenarios and the two
 * maxima in that order, and Load reads them by position, so the two must change together. Load
 * fills the fields directly, without the cap in the ScenariosCompleted setter.
 */
using System.Text;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The compact view of one difficulty of an adventure that the story screens and status queries read.</summary>
public class DifficultySummary
{
    public readonly string _sep = "^66;";

    int _stars;
    eStatus _status;
    int _scenariosCompleted;
    int _starMax;
    int _scenarioMax;

    public int Stars { get => _stars; set => _stars = value; }
    public eStatus Status { get => _status; set => _status = value; }

    /// <summary>Never above <see cref="ScenarioMax"/>.</summary>
    public int ScenariosCompleted { get => _scenariosCompleted; set => _scenariosCompleted = Math.Min(value, _scenarioMax); }

    public int StarMax { get => _starMax; set => _starMax = value; }
    /// <summary>
    /// Set this before ScenariosCompleted, whose setter caps against the current value: while this
    /// is 0, assigning 5 stores 0.
    /// </summary>
    public int ScenarioMax { get => _scenarioMax; set => _scenarioMax = value; }

    /// <summary>
    /// Casting before dividing keeps the fraction, so 3 of 4 gives 0.75; a maximum below 1 gives 0
    /// instead of a division by zero.
    /// </summary>
    public float Progress => _scenarioMax < 1 ? 0f : (float)_scenariosCompleted / _scenarioMax;

    public void Clear()
    {
        _stars = 0;
        _status = 0;
        _scenariosCompleted = 0;
        _starMax = 0;
        _scenarioMax = 0;
    }

    public string Pack() => new StringBuilder().Part((int)_status, _sep).Part(_stars, _sep).Part(_scenariosCompleted, _sep)
        .Part(_starMax, _sep).Part(_scenarioMax, _sep).ToString();

    /// <summary>Stores the five numbers straight; a malformed text changes nothing.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = PackedText.Split(text, _sep);
        if (parts.Length < 5 || !PackedText.TryStatus(parts[0], out var status) || !PackedText.TryInt(parts[1], out int stars)
            || !PackedText.TryInt(parts[2], out int completed) || !PackedText.TryInt(parts[3], out int starMax)
            || !PackedText.TryInt(parts[4], out int scenarioMax))
        {
            PackedText.Malformed(nameof(DifficultySummary), text);
            return;
        }
        _status = status;
        _stars = stars;
        _scenariosCompleted = completed;
        _starMax = starMax;
        _scenarioMax = scenarioMax;
    }
}
