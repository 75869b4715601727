using System.Globalization;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// A running scouting expedition as it is kept in the character's status: mode SCOUTING, end time, the seconds
/// taken off by ads, and the custom data "node;end;duration;offset" (e.g. "Node3;T+7200;7200;0"). The text comes
/// back from the save or the backend item, so it is read strictly: Node1..Node8 by name, invariant whole numbers,
/// none negative.
/// </summary>
public readonly record struct ScoutingExpedition(eScoutNode Node, long End, long Duration, long Offset)
{
    public string Pack() => string.Join(';', Node.ToString(), Text(End), Text(Duration), Text(Offset));

    static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    static bool TryTime(string s, out long v) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= 0;

    public static bool TryParse(string? text, out ScoutingExpedition record)
    {
        record = default;
        if (string.IsNullOrEmpty(text)) return false;
        var f = text.Split(';');
        if (f.Length != 4) return false;
        // Enum.TryParse would take "3" or "Node1,Node2"; only the names of the eight nodes are a node here.
        var node = eScoutNode.Max;
        for (var n = eScoutNode.Node1; n < eScoutNode.Max; n++)
            if (string.Equals(f[0], n.ToString(), StringComparison.Ordinal)) node = n;
        if (node == eScoutNode.Max || !TryTime(f[1], out long end) || !TryTime(f[2], out long duration) || !TryTime(f[3], out long offset)) return false;
        record = new ScoutingExpedition(node, end, duration, offset);
        return true;
    }

    /// <summary>The character's expedition, or null when it is not scouting or its record does not read.</summary>
    public static ScoutingExpedition? Of(PlayerCharacterData? c) =>
        c is not null && c.StatusData.gameMode == eGameMode.SCOUTING && TryParse(c.StatusData.customData, out var r) ? r : null;

    /// <summary>Seconds left: the end less what ads took off less now.</summary>
    public static double TimeLeft(PlayerCharacterData c) => (double)c.StatusData.timeEnd - c.StatusData.timeOffset - GameManager.TimeInSeconds;

    /// <summary>
    /// A scouting character whose record does not read is freed (logged), so it neither stays busy for ever nor
    /// puts a countdown on a node it never went to. True when the character was freed.
    /// </summary>
    public static bool FreeIfInvalid(PlayerCharacterData c)
    {
        if (c.StatusData.gameMode != eGameMode.SCOUTING || Of(c) is not null) return false;
        Debug.Log("Scouting record of " + c.CharID + " does not read, the character is freed: \"" + c.StatusData.customData + "\"");
        c.StatusData.Reset();
        return true;
    }

    /// <summary>A new expedition: duration from the node's time, end from the server clock, the node's ad offset so far.</summary>
    public static void SetCustomData(ScoutingNodeData? node, PlayerCharacterData? c, PlayActivities? activities)
    {
        if (node is null || c is null) return;
        long duration = PlayerCharacterData.GetScoutingTime(c.StatData, c.LevelFactor, node.RouteSeconds);
        long end = duration + GameManager.TimeInSeconds;
        long offset = (long)(activities?.GetScoutOffset(node.NodeID) ?? 0f);
        c.StatusData.Set(eGameMode.SCOUTING, end, offset, new ScoutingExpedition(node.NodeID, end, duration, offset).Pack());
    }

    /// <summary>The running expedition after an ad: same end, the node's offset now.</summary>
    public static void SetCustomDataOffset(ScoutingNodeData? node, PlayerCharacterData? c, PlayActivities? activities)
    {
        if (node is null || c is null) return;
        long duration = PlayerCharacterData.GetScoutingTime(c.StatData, c.LevelFactor, node.RouteSeconds);
        long end = c.StatusData.timeEnd;
        long offset = (long)(activities?.GetScoutOffset(node.NodeID) ?? 0f);
        c.StatusData.Set(eGameMode.SCOUTING, end, offset, new ScoutingExpedition(node.NodeID, Math.Max(0, end), duration, offset).Pack());
    }
}
