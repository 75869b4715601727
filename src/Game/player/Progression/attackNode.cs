/*
 * Holds a node and the faction that took it as a pair set and cleared together, and turns the pair
 * into text and back. attackTerritory keeps a list of these and joins their texts into its own.
 */
using System.Text;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>One node of the player's taken by a computer faction.</summary>
public class attackNode
{
    public const string _seperator = "^9;";

    eNodes _nodeId = eNodes.Max;
    eFactionNames _attackby = eFactionNames.None;

    public eNodes NodeId => _nodeId;
    public eFactionNames AttackBy => _attackby;

    public void Set(eFactionNames attackby, eNodes nodeid)
    {
        _attackby = attackby;
        _nodeId = nodeid;
    }

    public void Clear()
    {
        _nodeId = eNodes.Max;
        _attackby = eFactionNames.None;
    }

    public string Pack() => new StringBuilder().Part((int)_nodeId, _seperator).Part((int)_attackby, _seperator).ToString();

    /// <summary>False, with the entry unchanged, for a malformed text.</summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var p = PackedText.Split(text, _seperator);
        // Both numbers must parse before Set runs, so a failure changes neither field; parts after
        // the second are ignored.
        if (p.Length < 2 || !PackedText.TryInt(p[0], out int node) || !PackedText.TryInt(p[1], out int by)) return false;
        Set((eFactionNames)by, (eNodes)node);
        return true;
    }
}
