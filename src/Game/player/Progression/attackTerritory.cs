/*
 * Collects the captured nodes of one territory, with a flag that keeps the territory out of the
 * badge count when attackOnPlayer recounts it on loading. Pack and Load nest each attackNode's
 * text inside the territory's own, so the separators of both classes must stay distinct.
 */
using System.Text;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>One territory of the player's attacked by computer factions: which nodes were taken and by whom.</summary>
public class attackTerritory
{
    /// <summary>
    /// No separator occurs inside another: ^999; contains neither ^99; nor ^9;, because the caret
    /// fixes where the nines begin. Splitting on one therefore leaves the inner levels whole.
    /// </summary>
    public const string _seperator = "^999;";
    public const string _nodeseperator = "^99;";

    eTerritories _territoryId = eTerritories.None;
    bool _ignoreFromBadge;
    readonly List<attackNode> _lstAttackNode = [];

    public attackTerritory() { }

    public attackTerritory(eTerritories territory) => _territoryId = territory;

    public eTerritories TerritoryID => _territoryId;
    public bool IgnoreFromBadge { get => _ignoreFromBadge; set => _ignoreFromBadge = value; }
    public List<attackNode> LstAttackNode => _lstAttackNode;

    /// <summary>A later attacker of the same node replaces the earlier one.</summary>
    public void Set(eFactionNames attacker, eNodes nodeId)
    {
        var node = _lstAttackNode.Find(n => n.NodeId == nodeId);
        if (node is null)
        {
            node = new attackNode();
            _lstAttackNode.Add(node);
        }
        node.Set(attacker, nodeId);
    }

    public void Clear()
    {
        // Blanks the nodes as well, for anyone still holding one; the territory and the badge flag
        // stay.
        foreach (var n in _lstAttackNode) n.Clear();
        _lstAttackNode.Clear();
    }

    public string Pack()
    {
        var sb = new StringBuilder().Part((int)_territoryId, _seperator).Part(_ignoreFromBadge ? 1 : 0, _seperator);
        for (int i = 0; i < _lstAttackNode.Count; i++)
        {
            if (i > 0) sb.Append(_nodeseperator);
            sb.Append(_lstAttackNode[i].Pack());
        }
        return sb.Append(_seperator).ToString();
    }

    /// <summary>False, with the entry unchanged, for a malformed text.</summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var p = PackedText.Split(text, _seperator);
        if (p.Length < 2 || !PackedText.TryInt(p[0], out int territory) || !PackedText.TryInt(p[1], out int ignore)) return false;
        // Nodes gather here first, so one bad node refuses the entry before any field has changed.
        var nodes = new List<attackNode>();
        foreach (var segment in PackedText.Split(PackedText.At(p, 2), _nodeseperator))
        {
            if (segment.Length == 0) continue;
            var node = new attackNode();
            if (!node.Load(segment)) return false;
            nodes.Add(node);
        }
        _territoryId = (eTerritories)territory;
        // Only 1, which Pack writes for a set flag, sets it again.
        _ignoreFromBadge = ignore == 1;
        _lstAttackNode.Clear();
        _lstAttackNode.AddRange(nodes);
        return true;
    }
}
