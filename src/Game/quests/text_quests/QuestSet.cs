/*
 * Holds one set of quests within a section, with its state, progress and counts, saved under a key
 * built from the section and set ids. The constructor restores the saved record and settles the
 * state, AddQuest fills the list, and Refresh must follow once the quests are in, because it sorts
 * and counts them. Accept and InActivate move the set and its quests between playing and paused,
 * while UpdatePorgress derives waiting or completed from the counts. Those three change state
 * through the State property, which saves before it notifies.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>An ordered list of quests played together; kept in the preference store as one packed text.</summary>
public class QuestSet
{
    /// <summary>
    /// The numbers of both enums are written into the saved text, so renumbering a member changes
    /// the meaning of records already stored.
    /// </summary>
    public enum QuestSetState { None = -1, SetNotStarted = 0, SetActive = 1, SetWaitingForClaim = 2, SetSkipped = 3, SetCompleted = 4, SetInActive = 5, SetEnded = 6 }
    public enum QuestSetMajorState { None = -1, Normal = 0, New = 1, Updated = 2, Deleted = 3, Empty = 4 }

    const string Separator = "^^^";

    public int tag = -1;
    public float setId = -1;
    public float progress = -1;
    public int sectionId = -1;
    public QuestSetMajorState majorState = QuestSetMajorState.None;
    public QuestSetState state = QuestSetState.None;
    public string? npcName;
    public List<Quest>? questList;
    /// <summary>
    /// Starts as the count declared to the constructor; EvaluateCounts replaces it with the number
    /// of valid quests.
    /// </summary>
    public int noOfQuests;
    public int noOfQuestsWaitingForClaim;
    public int noOfQuestsCompleted;
    public bool bCallbacksAdded;

    public static event Action<QuestSet>? OnQuestSetStateChangedEvent;

    public QuestSet(int systemTag, int section, float id, int quests, string? name, bool bIsDeleted)
    {
        tag = systemTag;
        sectionId = section;
        setId = id;
        noOfQuests = quests;
        npcName = name;
        bool loaded = LoadFromPrefs();
        if (!loaded) { majorState = QuestSetMajorState.None; state = QuestSetState.None; progress = -1; }
        else if (majorState != QuestSetMajorState.None) majorState = QuestSetMajorState.Normal;
        if (quests < 1) majorState = QuestSetMajorState.Empty;
        else questList = new List<Quest>(quests);
        if (state == QuestSetState.None)
        {
            // Reached with a readable record whose state was None. A set with no record keeps
            // major state None, which IsValid still accepts.
            if (loaded && majorState == QuestSetMajorState.None) majorState = QuestSetMajorState.New;
            state = QuestSetState.SetNotStarted;
            progress = 0;
        }
        // A deletion mark counts only before the set is started: a restored SetActive set stays
        // playable although its line is marked deleted.
        if (state == QuestSetState.SetNotStarted && bIsDeleted) majorState = QuestSetMajorState.Deleted;
        SaveToPrefs();
    }

    public bool IsValid => majorState is not (QuestSetMajorState.Deleted or QuestSetMajorState.Empty);
    public bool IsFinished => state is QuestSetState.SetSkipped or QuestSetState.SetCompleted or QuestSetState.SetEnded;

    public QuestSetState State
    {
        get => state;
        set
        {
            if (state == value) return;
            var left = state;
            state = value;
            // Saved before the event, so a handler that reads the store finds the new state.
            // Leaving SetInActive is silent: resuming a paused set to SetActive is saved but
            // raises nothing.
            SaveToPrefs();
            if (left != QuestSetState.SetInActive) OnQuestSetStateChangedEvent?.Invoke(this);
        }
    }

    public string Key => "QuestSet_" + QuestText.Num(sectionId) + "_" + QuestText.Num(setId);

    public void AddQuest(Quest? quest)
    {
        if (quest is null) return;
        (questList ??= new List<Quest>()).Add(quest);
    }

    /// <summary>
    /// Ids are floats compared exactly, so callers must pass the id as it was parsed, not one they
    /// computed.
    /// </summary>
    public Quest? GetQuest(float id) => questList?.FirstOrDefault(q => q.sectionId == sectionId && q.setId == setId && q.questId == id);

    public void Refresh()
    {
        if (!IsValid) return;
        // A set without a single valid quest turns Empty, which makes IsValid false and so closes
        // it to Accept and UpdatePorgress.
        if (questList is null || questList.Count == 0 || !questList.Any(q => q.IsValid))
        {
            majorState = QuestSetMajorState.Empty;
            SaveToPrefs();
            return;
        }
        QuestOrder.SortById(questList, q => q.questId);
        SaveToPrefs();
        EvaluateCounts();
    }

    /// <summary>
    /// Counts valid quests only, so with 4 quests, 1 of them invalid and 1 completed, progress is
    /// 1/3. The store is written only when the progress differs.
    /// </summary>
    void EvaluateCounts()
    {
        if (questList is null || questList.Count == 0) return;
        int valid = 0, waiting = 0, finished = 0;
        foreach (var q in questList)
        {
            if (!q.IsValid) continue;
            valid++;
            if (q.IsWaitingForClaim) waiting++;
            if (q.IsCompleted) finished++;
        }
        noOfQuests = valid;
        noOfQuestsWaitingForClaim = waiting;
        noOfQuestsCompleted = finished;
        // No valid quest is no progress, not 0/0.
        float p = valid == 0 ? 0f : Math.Clamp((float)finished / valid, 0f, 1f);
        if (p != progress) { progress = p; SaveToPrefs(); }
    }

    /// <summary>
    /// The set moves on only when all valid quests agree: 3 of 3 waiting gives SetWaitingForClaim,
    /// 3 of 3 completed gives SetCompleted, and 1 waiting with 2 completed leaves the state as it
    /// is.
    /// </summary>
    public void UpdatePorgress()
    {
        if (!IsValid || questList is null || questList.Count == 0) return;
        EvaluateCounts();
        if (noOfQuests == noOfQuestsWaitingForClaim) State = QuestSetState.SetWaitingForClaim;
        if (noOfQuests == noOfQuestsCompleted) State = QuestSetState.SetCompleted;
    }

    /// <summary>
    /// Returns true for a set that is already active too, so a caller may accept again to pick up
    /// where it was. False means the set cannot be played: cleared, invalid, finished or without
    /// quests.
    /// </summary>
    public bool Accept()
    {
        if (sectionId == -1 || !IsValid || IsFinished || questList is null || questList.Count == 0) return false;
        // Paused quests resume by their progress: 0.5 goes back to active, 1 goes to waiting for
        // claim.
        foreach (var q in questList)
            if (q.IsInActive)
                q.State = q.progress < 1f ? Quest.QuestState.QuestActive : Quest.QuestState.QuestWaitingForClaim;
        if (state is QuestSetState.SetNotStarted or QuestSetState.SetInActive)
        {
            State = QuestSetState.SetActive;
            UpdatePorgress();
        }
        bCallbacksAdded = true;
        return true;
    }

    public void InActivate()
    {
        if (sectionId == -1 || !IsValid || state is not (QuestSetState.SetActive or QuestSetState.SetWaitingForClaim)) return;
        State = QuestSetState.SetInActive;
        if (questList != null)
            foreach (var q in questList)
                if (q.state is Quest.QuestState.QuestActive or Quest.QuestState.QuestWaitingForClaim) q.State = Quest.QuestState.QuestInActive;
        bCallbacksAdded = false;
    }

    public void SaveToPrefs()
    {
        if (sectionId == -1) return;
        Prefs.SetString(Key, ToString());
        if (questList != null) foreach (var q in questList) q.SaveToPrefs();
    }

    public bool LoadFromPrefs() => sectionId != -1 && Prefs.HasKey(Key) && Load(Prefs.GetString(Key));

    /// <summary>
    /// Every field is parsed before one is assigned, so a damaged text returns false and leaves the
    /// set unchanged. The order must match ToString: section, set, major state, state, progress.
    /// </summary>
    public bool Load(string? text)
    {
        var f = QuestText.Fields(text, Separator, 5);
        if (f is null || !QuestText.TryInt(f[0], out var section) || !QuestText.TryFloat(f[1], out var id)
            || !QuestText.TryInt(f[2], out var major) || !QuestText.TryInt(f[3], out var st) || !QuestText.TryFloat(f[4], out var p))
            return false;
        sectionId = section; setId = id; majorState = (QuestSetMajorState)major; state = (QuestSetState)st; progress = p;
        return true;
    }

    public override string ToString() => string.Join(Separator,
        QuestText.Num(sectionId), QuestText.Num(setId), QuestText.Num((int)majorState), QuestText.Num((int)state), QuestText.Num(progress));

    public void Reset()
    {
        // Removes the stored record only; the state and progress held in memory stay until they
        // are changed or saved again.
        Prefs.DeleteKey(Key);
        if (questList != null) foreach (var q in questList) q.Reset();
    }

    public void Clear()
    {
        bCallbacksAdded = false;
        // With the section id at -1, SaveToPrefs and LoadFromPrefs do nothing, so a cleared set
        // cannot overwrite its stored record.
        setId = -1; sectionId = -1; progress = -1;
        majorState = QuestSetMajorState.None; state = QuestSetState.None;
        if (questList != null) foreach (var q in questList) q.Clear();
        questList = null;
    }

    public void Destroy()
    {
        // Must come before Clear, which wipes the ids that form the key.
        SaveToPrefs();
        Clear();
    }

    internal static void ResetEvents() => OnQuestSetStateChangedEvent = null;
}
