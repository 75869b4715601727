using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>A running expedition as the home screen lists it: its node and its end.</summary>
public readonly record struct ScoutWidgetSummary(eScoutNode Node, long TimeEnd, Rules.Characters.ePlayerCharacter Character = Rules.Characters.ePlayerCharacter.None)
{
    /// <summary>
    /// The running expeditions, earliest end first, from the characters' scouting status ("node;end;duration;offset").
    /// A record that does not read is logged and skipped, so one bad save entry cannot break the home screen.
    /// </summary>
    public static List<ScoutWidgetSummary> Collect()
    {
        var list = new List<ScoutWidgetSummary>();
        if (GameManager.PlayerData is not { } player) return list;
        foreach (var c in player.GetCharactersActive(eGameMode.SCOUTING))
        {
            var status = c.StatusData;
            if (string.IsNullOrEmpty(status.customData) || status.gameMode != eGameMode.SCOUTING) continue;
            if (TryRead(status.customData, out var node, out long end)) list.Add(new ScoutWidgetSummary(node, end, c.CharID));
            else EngineLog.Warning("ScoutWidgetSummary >> unreadable expedition of " + c.CharID + ": " + status.customData);
        }
        return list.OrderBy(s => s.TimeEnd).ToList();
    }

    /// <summary>The expedition record as the scouting screen writes it, read by that screen's own strict reader.</summary>
    public static bool TryRead(string text, out eScoutNode node, out long end)
    {
        bool ok = ScoutingExpedition.TryParse(text, out var record);
        node = ok ? record.Node : eScoutNode.Max;
        end = record.End;
        return ok;
    }

    /// <summary>The node's stored time offset in whole seconds.</summary>
    public static long Offset(eScoutNode node) => (long)(GameManager.ProgressionData?.PlayActivities.GetScoutOffset(node) ?? 0f);

    /// <summary>Seconds left on an expedition, less the node's offset.</summary>
    public static long Left(long timeEnd, long offset) =>
        (long)(GameManager.ConvertFromUnixTimestamp(timeEnd) - GameManager.DateTimeNow).TotalSeconds - offset;
}
