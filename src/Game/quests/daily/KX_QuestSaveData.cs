using System.Text.Json;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily quests' save record, kept as JSON text under "dailyQuestData": the current set's quests with their
/// definitions and progress, the skips and their refill timer, quest points, the claims made and the mega reward on offer.
/// </summary>
public class KX_QuestSaveData
{
    public int skipsAvailable;
    public List<KX_Quest<QuestData>> QuestProgression = [];
    public List<ulong> slotTimestamps = [];
    public ulong Timestamp;
    public ulong skipTimestamp;
    public string SetKey = "";
    public int StarsCollected;
    public int questPointCollected;
    public int questsToClaim;
    /// <summary>The quests claimed since the record began (the profile's summary counts them).</summary>
    public int claims;
    public int displayedInitial3;
    public QuestChestReward questChestReward = new();

    /// <summary>Clock of the skip timer, Unix seconds; tests script it.</summary>
    internal static Func<long> Now = () => GameManager.TimeInSeconds;

    public KX_QuestSaveData() => skipsAvailable = QuestDataHandler.Config.m_AvailableSkips;

    public int SkipsAvailable { get => skipsAvailable; set => skipsAvailable = value; }

    /// <summary>Reads a saved record; a text that does not read is a first start (logged), giving none.</summary>
    public static KX_QuestSaveData? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var record = JsonSerializer.Deserialize<KX_QuestSaveData>(text, QuestDataSO.Json);
            if (record is not null)
            {
                record.QuestProgression ??= [];
                record.QuestProgression.RemoveAll(q => q is null);
                record.slotTimestamps ??= [];
                record.SetKey ??= "";
                record.questChestReward ??= new QuestChestReward();
            }
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.Log("dailyQuestData does not read, starting the daily quests afresh: " + e.Message);
            return null;
        }
    }

    public string GetJSON() => JsonSerializer.Serialize(this, QuestDataSO.Json);

    /// <summary>
    /// Writes a record of the definitions' first set once, reads it back and drops it. The serializer compiles its
    /// code for each type at the type's first write and first read: tens of milliseconds that otherwise fall in the
    /// frame of the first save after the quests start, and in the frame where the menu first starts and restores
    /// the saved quests. For a worker, on definitions no other thread holds yet.
    /// </summary>
    public static void PrepareWrite(QuestDataSO? definitions)
    {
        if (definitions?.QuestSetData is not { Count: > 0 } sets || sets[0] is not { } set) return;
        var record = new KX_QuestSaveData { slotTimestamps = [0] };
        foreach (var q in set.m_QuestData ?? [])
            if (q is not null)
                record.QuestProgression.Add(new KX_Quest<QuestData>(set.m_Key, q.m_Key, KX_Quest<QuestData>.eState.STARTED, q, 0)
                {
                    m_ObjectiveSaveState = [new QuestObjectiveSaveState { m_ConditionsSaveState = [new QuestObjectiveConditionSaveSate()] }],
                });
        _ = JsonSerializer.Deserialize<KX_QuestSaveData>(record.GetJSON(), QuestDataSO.Json);
    }

    public void Load() => CheckResetAvailableSkips();

    string Stamps(long now) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "currentTime = {0} skipTimestamp = {1} SkipResetDuration = {2} skipsAvailable = {3}",
        now, skipTimestamp, QuestDataHandler.Config.m_SkipResetDuration, skipsAvailable);

    public void CheckSkipStatus()
    {
        long now = Now();
        Debug.Log("CheckSkipStatus " + Stamps(now));
        if (skipsAvailable < 1) skipTimestamp = (ulong)Math.Max(0, now);
    }

    /// <summary>
    /// Refills every skip once the refill time has passed since they ran out. The stamps are compared as signed
    /// times, so a clock set back before the stamp never wraps round into a refill.
    /// </summary>
    public void CheckResetAvailableSkips()
    {
        long now = Now();
        Debug.Log("CheckResetAvailableSkips " + Stamps(now));
        if (skipTimestamp == 0) return;
        long elapsed = now - (long)Math.Min(skipTimestamp, long.MaxValue);
        if (QuestDataHandler.Config.m_SkipResetDuration <= (float)elapsed) ResetAvailableSkips();
    }

    public void ResetAvailableSkips()
    {
        skipTimestamp = 0;
        skipsAvailable = QuestDataHandler.Config.m_AvailableSkips;
        Debug.Log("ResetAvailableSkips " + Stamps(Now()));
    }

    /// <summary>Collects quest points toward the mega reward.</summary>
    public void AddQuestPoints(int count)
    {
        questPointCollected += count;
        QuestPointsAdded?.Invoke(questPointCollected);
        if (Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuests.CanClaimMegaRewardNow()) Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests.UpdateMegaRewardBadge(1);
        Liveops.Analytics.KXA.OnTransaction(Liveops.Analytics.KXA.eTransactionType.Source, Liveops.Analytics.KXA.GetReward("QUEST_POINT"), count,
            questPointCollected, -1, null, null, null, null);
    }

    /// <summary>Raised with the new total; the quest screen lights its mega-reward badge from it.</summary>
    public static event Action<int>? QuestPointsAdded;

    public void UpdateQuest(KX_Quest<QuestData> quest)
    {
        int i = GetIndex(quest.QuestKey);
        if (i >= 0) QuestProgression.RemoveAt(i);
        if (!QuestProgression.Contains(quest)) QuestProgression.Add(quest);
    }

    public int GetIndex(string? questKey) => QuestProgression.FindIndex(q => q.QuestKey == questKey);

    public void RemoveQuest(int index)
    {
        if (index >= 0 && index < QuestProgression.Count) QuestProgression.RemoveAt(index);
    }

    public void RemoveQuest(KX_Quest<QuestData> quest) => QuestProgression.Remove(quest);

    public void RemoveQuest(string? questKey) => RemoveQuest(GetIndex(questKey));
}
