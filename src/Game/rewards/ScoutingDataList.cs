/*
 * Holds the scouting node and slot records and answers lookups on them by id, list position or
 * player level. Load swaps in both lists together once Validate accepts an overlay; otherwise the
 * current lists stay, so answers can differ before and after it. Lookups by id search the records,
 * while those by index rely on the order of SlotData.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>The scouting configuration: node records, slot unlock levels and the tutorial node.</summary>
public class ScoutingDataList
{
    public static string AssetPath = "Configs/_ScoutingDataList";

    public List<ScoutingNodeData> NodeData = [];
    public List<ScoutingSlotData> SlotData = [];
    public ScoutingNodeData? TutorialNodeData;

    /// <summary>
    /// Applies the downloaded overlay. Both lists must be present (a node record per node value at most once,
    /// options of known chest types); an overlay that lacks one or fails keeps the built-in lists.
    /// </summary>
    public void Load()
    {
        if (CheckedOverlay.Read<ScoutingDataListWrapper>(AssetPath, o => Validate(o.NodeData, o.SlotData)) is not { } overlay) return;
        NodeData = overlay.NodeData!;
        SlotData = overlay.SlotData!;
    }

    /// <summary>
    /// Returns null when the lists are acceptable, else the first problem found, nodes before
    /// slots. Empty lists pass, as does a node without a reward list.
    /// </summary>
    public static string? Validate(List<ScoutingNodeData>? nodes, List<ScoutingSlotData>? slots)
    {
        if (nodes is null) return "no node list";
        if (slots is null) return "no slot list";
        var seen = new HashSet<eScoutNode>();
        foreach (var n in nodes)
        {
            if (n is null || n.NodeID is < eScoutNode.Node1 or >= eScoutNode.Max) return "a node record without a node";
            if (!seen.Add(n.NodeID)) return n.NodeID + " twice";
            foreach (var option in n.rewardList ?? [])
                if (option is null || option.chestType is < eChestType.NONE or >= eChestType.MAX) return n.NodeID + " has an option of no chest type";
        }
        foreach (var s in slots)
            if (s is null || s.slotID is < eScoutSlot.Slot1 or >= eScoutSlot.Max) return "a slot record without a slot";
        return null;
    }

    public ScoutingNodeData? GetScoutingNode(eScoutNode id)
    {
        var node = NodeData?.Find(n => n != null && n.NodeID == id);
        if (node is null) EngineLog.Error("NodeData Not Found");
        return node;
    }

    public ScoutingSlotData? GetScoutingSlotData(eScoutSlot id)
    {
        var slot = SlotData?.Find(s => s != null && s.slotID == id);
        if (slot is null) EngineLog.Error("SlotData Not Found");
        return slot;
    }

    /// <summary>
    /// An absent slot just counts as not valid; unlike GetScoutingSlotData, this logs no error.
    /// </summary>
    public bool GetScoutingSlotValid(eScoutSlot id, int level) => SlotData?.Find(s => s != null && s.slotID == id) is { } s && level >= s.unlockLevel;

    public bool GetScoutingSlotUnlocked(int index, int level) => SlotData is { } l && index >= 0 && index < l.Count && level >= l[index].unlockLevel;

    /// <summary>
    /// A position outside the list also gives 0, so callers can't tell it from a slot with unlock
    /// level 0.
    /// </summary>
    public int GetScoutingSlotUnlockedLevel(int index) => SlotData is { } l && index >= 0 && index < l.Count ? l[index].unlockLevel : 0;

    /// <summary>The nodes (list positions) that open exactly at the level.</summary>
    public List<eScoutNode>? GetScoutingSlotsUnlocked(int level)
    {
        if (SlotData is not { Count: > 0 }) return null;
        var result = new List<eScoutNode>();
        // With unlock levels 1, 5, 5, 10, level 5 gives positions 1 and 2 cast to node values;
        // level 6 gives an empty list, not null.
        for (int i = 0; i < SlotData.Count; i++) if (SlotData[i]?.unlockLevel == level) result.Add((eScoutNode)i);
        return result;
    }

    /// <summary>
    /// Counts slots opened at or below the level: with 1, 5, 5, 10, level 6 gives 3.
    /// </summary>
    public int GetAllScoutingSlotsUnlocked(int level) => SlotData?.Count(s => s != null && s.unlockLevel <= level) ?? 0;
}
