using System.Globalization;
using System.Text;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    /// <summary>
    /// The record's saved state in a map reused by every call, so a writer may add its own keys (the fight
    /// progression adds its own) before the map is written.
    /// </summary>
    public Dictionary<string, object?> GetSaveProgressData()
    {
        saveData ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        saveData.Clear();
        saveData["score"] = score;
        saveData["rank"] = rank;
        saveData["index"] = progressRewardIndex;
        saveData["paid"] = IsPaidOnce ? 1 : 0;
        if (!string.IsNullOrEmpty(selectedGroup)) saveData["group"] = selectedGroup;
        if (IsEventCollectionBased && SelectedEventDataCollection is { } selected)
        {
            // A variant whose ladder is finished is stored as completed.
            if (progress == 1f && currentRewardIndex >= ProgressRewardsCount - 1) selected.bIsCompleted = true;
            saveData["edc_id"] = selected.id;
            if (tempSelected is { Count: > 0 } drawn)
            {
                var list = new StringBuilder();
                foreach (var v in drawn) list.Append(v.id).Append(',').Append(v.bIsCompleted ? '1' : '0').Append(';');
                saveData["edc_list"] = list.ToString();
            }
        }
        if (coopTargets != null) saveData["coopData"] = coopTargets.Pack();
        if (offers != null) saveData["offers"] = offers.Pack();
        // Every writer keeps the fight progression, so an offer's save never drops it.
        if (FightProgressionData != null) saveData[FightProgression.SaveKey] = FightProgressionData.PackText();
        if (pitRunProgression is { IsValid: true } run) run.AddTo(saveData);
        return saveData;
    }

    /// <summary>The saved entry: the mode's number, "~", the state as JSON, "~", the write time in seconds.</summary>
    public string GetSaveProgressEntry(Dictionary<string, object?>? data = null)
    {
        data ??= GetSaveProgressData();
        return ((int)mode).ToString(CultureInfo.InvariantCulture) + "~" + MiniJson.Serialize(data) + "~"
               + GameManager.TimeInSeconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the record's entry to the player's existing-events data (uploaded by the player record).</summary>
    public void SaveProgress(Dictionary<string, object?>? data = null)
    {
        if (league == null) return;
        WriteEntry(GetSaveProgressEntry(data));
    }

    /// <summary>Hands the league's entry to the player record; an empty text removes it.</summary>
    internal void WriteEntry(string entry)
    {
        if (league == null) return;
        if (EntryWriter != null) EntryWriter(league.id, entry);
        else KX_AsyncMultiplayer.Instance?.CurrentPlayer?.UpdateExistingEventsData(league.id, entry, null);
    }

    /// <summary>Replaces the player record as the destination of saved entries; for tests.</summary>
    internal static Action<string, string>? EntryWriter;
}
