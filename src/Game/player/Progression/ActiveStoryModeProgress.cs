/*
 * Keeps a snapshot of the story selection while a mission is under way and turns it into save text
 * and back. SetActiveStoryProgresss copies the selection and squad from
 * GameManager.PersistentData, Reset empties the snapshot, and Pack and Load carry it through the
 * save. Pack and Load must agree on the order of the parts: flag, adventure, mission, scenario,
 * squad.
 */
using System.Text;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The story mission the player has started and not finished, with the squad that plays it.</summary>
public class ActiveStoryModeProgress
{
    /// <summary>
    /// The squad is a list nested in one part of the outer text, so the two separators must differ;
    /// splitting on the outer one leaves the inner one intact.
    /// </summary>
    public const string _seperator = "^88;";
    public const string _chSeperator = "^8;";

    int _adventureIndex;
    int _missionIndex;
    int _scenarioIndex;
    readonly List<ePlayerCharacter> _charSquad = [];
    bool _inProgress;

    public int AdventureIndex => _adventureIndex;
    public int MissionIndex => _missionIndex;
    public int ScenarioIndex { get => _scenarioIndex; set => _scenarioIndex = value; }
    public List<ePlayerCharacter> CharSquad => _charSquad;
    public bool InProgress => _inProgress;

    /// <summary>Takes the current selection and squad of the run.</summary>
    public void SetActiveStoryProgresss()
    {
        var current = GameManager.PersistentData;
        _inProgress = true;
        _adventureIndex = current.CurrentAdventure;
        _missionIndex = current.CurrentMission;
        _scenarioIndex = current.CurrentScenario;
        // Appends to what the list already holds, so an earlier squad has to be cleared with Reset
        // first.
        _charSquad.AddRange(current.CurrentCharacters);
    }

    public void Reset()
    {
        _inProgress = false;
        _adventureIndex = 0;
        _missionIndex = 0;
        _scenarioIndex = 0;
        _charSquad.Clear();
    }

    /// <summary>
    /// Adventure 2, mission 0, scenario 1 in progress with characters 3 and 7 gives
    /// 1^88;2^88;0^88;1^88;3^8;7^88; and an empty squad leaves the fifth part empty.
    /// </summary>
    public string Pack()
    {
        var sb = new StringBuilder().Part(_inProgress ? 1 : 0, _seperator).Part(_adventureIndex, _seperator)
            .Part(_missionIndex, _seperator).Part(_scenarioIndex, _seperator);
        for (int i = 0; i < _charSquad.Count; i++)
        {
            if (i > 0) sb.Append(_chSeperator);
            sb.Append(PackedText.Int((int)_charSquad[i]));
        }
        return sb.Append(_seperator).ToString();
    }

    /// <summary>A malformed text changes nothing.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = PackedText.Split(text, _seperator);
        // Everything is parsed into locals before a field is written, so a bad squad entry cannot
        // leave the record half loaded.
        if (parts.Length < 5 || !PackedText.TryInt(parts[0], out int flag) || !PackedText.TryInt(parts[1], out int a)
            || !PackedText.TryInt(parts[2], out int m) || !PackedText.TryInt(parts[3], out int s) || !TryReadSquad(parts[4], out var squad))
        {
            PackedText.Malformed(nameof(ActiveStoryModeProgress), text);
            return;
        }
        // An integer other than 1 reads as not in progress.
        _inProgress = flag == 1;
        _adventureIndex = a;
        _missionIndex = m;
        _scenarioIndex = s;
        _charSquad.Clear();
        _charSquad.AddRange(squad);
    }

    static bool TryReadSquad(string text, out List<ePlayerCharacter> squad)
    {
        squad = [];
        foreach (var segment in PackedText.Split(text, _chSeperator))
        {
            // An empty squad part gives an empty segment, which means no characters rather than an
            // error.
            if (segment.Length == 0) continue;
            if (!PackedText.TryInt(segment, out int c)) return false;
            squad.Add((ePlayerCharacter)c);
        }
        return true;
    }
}
