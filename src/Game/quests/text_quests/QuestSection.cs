/*
 * Moves a section through its states by counting how many of its sets are waiting for claim or
 * finished. The constructor restores only the section's own state and progress; sets are then
 * added with AddQuestSet, and Refresh sorts and counts them, so it should run before a current set
 * is picked by id order. Accept picks and starts a set, UpdatePorgress recounts and raises the
 * completion event, and InActivate puts the section aside. Saving a section also saves its sets,
 * and a section id of -1 turns its saving and loading off.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>An ordered list of quest sets, one of which is played at a time; kept in the preference store.</summary>
public class QuestSection
{
    public enum QuestSectionState { None = -1, SectionNotStarted = 0, SectionActive = 1, SectionWaitingForClaim = 2, SectionCompleted = 3, SectionInActive = 4, SectionEmpty = 5 }

    const string Separator = "|||";

    public int tag = -1;
    public int sectionId = -1;
    public QuestSectionState state = QuestSectionState.None;
    public List<QuestSet>? questSetList;
    public float progress = -1;
    public int noOfQuestSets;
    public int noOfQuestSetsWaitingForClaim;
    public int noOfQuestSetsCompleted;
    public bool bCallbacksAdded;

    public static event Action<QuestSection>? OnQuestSectionCompletedEvent;

    public QuestSection(int systemTag, int section, int noOfSets)
    {
        tag = systemTag;
        sectionId = section;
        if (!LoadFromPrefs()) { state = QuestSectionState.None; progress = -1; }
        // A section given no sets is empty whatever the store said; otherwise the number only
        // sizes the list, which AddQuestSet fills.
        if (noOfSets < 1) state = QuestSectionState.SectionEmpty;
        else
        {
            questSetList = new List<QuestSet>(noOfSets);
            if (state == QuestSectionState.None) { state = QuestSectionState.SectionNotStarted; progress = 0; }
        }
        SaveToPrefs();
    }

    public bool IsValid => state != QuestSectionState.SectionEmpty;

    public QuestSectionState State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            SaveToPrefs();
        }
    }

    public string Key => "QuestSection_" + QuestText.Num(sectionId);

    public void AddQuestSet(QuestSet? set)
    {
        if (set is null) return;
        (questSetList ??= new List<QuestSet>()).Add(set);
    }

    public void Refresh()
    {
        if (!IsValid) return;
        if (questSetList is null || questSetList.Count == 0)
        {
            state = QuestSectionState.SectionEmpty;
            SaveToPrefs();
            return;
        }
        QuestOrder.SortById(questSetList, s => s.setId);
        SaveToPrefs();
        EvaluateCounts();
    }

    void EvaluateCounts()
    {
        if (questSetList is null || questSetList.Count == 0) return;
        int valid = 0, waiting = 0, finished = 0;
        foreach (var s in questSetList)
        {
            if (!s.IsValid) continue;
            valid++;
            if (s.state == QuestSet.QuestSetState.SetWaitingForClaim) waiting++;
            if (s.IsFinished) finished++;
        }
        noOfQuestSets = valid;
        noOfQuestSetsWaitingForClaim = waiting;
        noOfQuestSetsCompleted = finished;
        // Invalid sets are left out of the share: of 4 sets with 1 invalid and 1 finished,
        // progress is 1/3. With no valid set it is 0, where the division would give NaN.
        float p = valid == 0 ? 0f : Math.Clamp((float)finished / valid, 0f, 1f);
        if (p != progress) { progress = p; SaveToPrefs(); }
        // A completed section reopens when a further set appears: 3 of 3 finished becomes 3 of 4,
        // progress 0.75, and SectionInActive lets Accept start it again.
        if (state == QuestSectionState.SectionCompleted && progress < 1f) State = QuestSectionState.SectionInActive;
    }

    public void UpdatePorgress()
    {
        if (!IsValid || questSetList is null || questSetList.Count == 0) return;
        EvaluateCounts();
        // Read after EvaluateCounts, which may itself have moved a completed section back, so the
        // event marks a change into completed and is not repeated while the section stays there.
        var before = state;
        // A mix matches neither test: with 3 valid sets, 2 counted as waiting and 1 as finished,
        // the state stays as it was.
        if (noOfQuestSets == noOfQuestSetsWaitingForClaim) State = QuestSectionState.SectionWaitingForClaim;
        if (noOfQuestSets == noOfQuestSetsCompleted) State = QuestSectionState.SectionCompleted;
        if (before != QuestSectionState.SectionCompleted && state == QuestSectionState.SectionCompleted) OnQuestSectionCompletedEvent?.Invoke(this);
    }

    /// <summary>
    /// An id of -1 asks for the current set: one active or waiting comes before one not started or
    /// put aside. The counts are refreshed first, so this lookup can change the section's state and
    /// raise the completion event.
    /// </summary>
    public QuestSet? GetQuestSet(float setId)
    {
        if (sectionId == -1 || state is QuestSectionState.SectionCompleted or QuestSectionState.SectionEmpty) return null;
        UpdatePorgress();
        if (questSetList is null || questSetList.Count == 0) return null;
        if (setId != -1) return questSetList.FirstOrDefault(s => s.setId == setId);
        return questSetList.FirstOrDefault(s => s.IsValid && s.state is QuestSet.QuestSetState.SetActive or QuestSet.QuestSetState.SetWaitingForClaim)
            ?? questSetList.FirstOrDefault(s => s.IsValid && s.state is QuestSet.QuestSetState.SetNotStarted or QuestSet.QuestSetState.SetInActive);
    }

    /// <summary>
    /// Unlike the overload above, this recounts nothing and also answers for a completed section.
    /// </summary>
    public QuestSet? GetQuestSet(int section, float setId)
    {
        if (section == -1 || setId == -1 || section != sectionId) return null;
        return questSetList?.FirstOrDefault(s => s.setId == setId);
    }

    public Quest? GetQuest(float setId, float questId)
    {
        if (setId == -1 || questId == -1 || sectionId == -1) return null;
        return GetQuestSet(sectionId, setId)?.GetQuest(questId);
    }

    public bool Accept(out QuestSet? chosen)
    {
        chosen = null;
        if (sectionId == -1 || state is QuestSectionState.SectionCompleted or QuestSectionState.SectionEmpty) return false;
        chosen = GetQuestSet(-1f);
        bool result = chosen is not null && chosen.Accept();
        // Tested after GetQuestSet, which may have changed the state; the section becomes active
        // whether or not a set accepted.
        if (state is QuestSectionState.SectionNotStarted or QuestSectionState.SectionInActive)
        {
            State = QuestSectionState.SectionActive;
            UpdatePorgress();
            bCallbacksAdded = true;
        }
        return result;
    }

    /// <summary>
    /// A set id of -1 puts aside whichever set GetQuestSet picks as current; a section neither
    /// active nor waiting ignores the call.
    /// </summary>
    public void InActivate(float setId)
    {
        if (sectionId == -1 || state is not (QuestSectionState.SectionActive or QuestSectionState.SectionWaitingForClaim)) return;
        State = QuestSectionState.SectionInActive;
        GetQuestSet(setId)?.InActivate();
        bCallbacksAdded = false;
    }

    public void SaveToPrefs()
    {
        if (sectionId == -1) return;
        Prefs.SetString(Key, ToString());
        if (questSetList != null) foreach (var s in questSetList) s.SaveToPrefs();
    }

    public bool LoadFromPrefs() => sectionId != -1 && Prefs.HasKey(Key) && Load(Prefs.GetString(Key));

    public bool Load(string? text)
    {
        var f = QuestText.Fields(text, Separator, 3);
        if (f is null || !QuestText.TryInt(f[0], out var section) || !QuestText.TryInt(f[1], out var st) || !QuestText.TryFloat(f[2], out var p)) return false;
        sectionId = section; state = (QuestSectionState)st; progress = p;
        return true;
    }

    public override string ToString() => string.Join(Separator, QuestText.Num(sectionId), QuestText.Num((int)state), QuestText.Num(progress));

    public void Reset()
    {
        Prefs.DeleteKey(Key);
        if (questSetList != null) foreach (var s in questSetList) s.Reset();
    }

    public void Clear()
    {
        bCallbacksAdded = false;
        sectionId = -1; progress = -1;
        if (questSetList != null) foreach (var s in questSetList) s.Clear();
        questSetList = null;
    }

    public void Destroy()
    {
        // Has to precede Clear, which sets the id to -1 and drops the list, leaving nothing to
        // save.
        SaveToPrefs();
        Clear();
    }

    internal static void ResetEvents() => OnQuestSectionCompletedEvent = null;
}
