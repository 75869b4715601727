/*
 * Tracks one quest's state, progress and texts, and reconciles the saved record with the values
 * the caller passes in. The constructor sets the ids first, loads the stored record by them,
 * compares its texts with the given ones, settles the starting state and writes the result back.
 * Afterwards State and Progress are the way to change a quest: both setters save, and State also
 * raises the static change event. Assigning the public fields directly bypasses this, so
 * SaveToPrefs has to follow. A section id of -1 marks an unbound quest, for which saving and
 * loading do nothing.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>
/// One quest of the text-file quest model. It keeps itself in the preference store as one packed text under a key
/// built from its three ids, written after every change, so progress survives restarts while the file may change.
/// </summary>
public class Quest
{
    /// <summary>
    /// The numbers are what ToString writes and Load casts back without a range check, so
    /// renumbering a member changes the meaning of records already saved.
    /// </summary>
    public enum QuestState { None = -1, QuestNotStated = 0, QuestActive = 1, QuestWaitingForClaim = 2, QuestSkipped = 3, QuestCompleted = 4, QuestInActive = 5, QuestEnded = 6 }
    public enum QuestMajorState { None = -1, Normal = 0, New = 1, Updated = 2, Deleted = 3 }

    const string Separator = "!!!";

    public int tag = -1;
    public float questId = -1;
    public int categoryId = -1;
    public int sectionId = -1;
    public float setId = -1;
    public QuestState state = QuestState.None;
    public QuestMajorState majorState = QuestMajorState.None;
    public int[] min_range = new int[2];
    public int[] max_range = new int[2];
    public Dictionary<string, string>? extra;
    public float progress = -1;
    public string? targetStr;
    public string? rewardStr;
    public string? skipStr;
    public string? progressStr;
    public string? progressFormat;

    public static event Action<Quest>? OnQuestStateChangedEvent;

    public Quest(int systemTag, int section, float set, float id, int category, string? target, string? reward, string? skip, bool bIsDeleted)
    {
        tag = systemTag;
        categoryId = category;
        sectionId = section;
        setId = set;
        questId = id;
        bool loaded = LoadFromPrefs();
        if (!loaded)
        {
            state = QuestState.None;
            majorState = QuestMajorState.None;
            progress = -1;
            targetStr = target;
            rewardStr = reward;
            skipStr = skip;
            progressStr = null;
        }
        else if (majorState != QuestMajorState.None) majorState = QuestMajorState.Normal;
        // A finished quest keeps the texts it was finished with; for the others, a changed text
        // marks the quest as Updated.
        if (!IsFinishedState(state))
        {
            Compare(ref targetStr, target, "targetStr");
            Compare(ref rewardStr, reward, "rewardStr");
            Compare(ref skipStr, skip, "skipStr");
        }
        if (state == QuestState.None)
        {
            if (loaded && majorState == QuestMajorState.None) majorState = QuestMajorState.New;
            state = QuestState.QuestNotStated;
            progress = 0;
            progressStr = null;
        }
        // Only a quest that was never started is dropped; one that is active, waiting or finished
        // stays valid.
        if (bIsDeleted && state == QuestState.QuestNotStated) majorState = QuestMajorState.Deleted;
        SaveToPrefs();
    }

    void Compare(ref string? stored, string? given, string key)
    {
        // Null and empty count as equal, because a null text is saved as an empty one and comes
        // back that way.
        if ((stored ?? "") == (given ?? "")) { stored = given ?? stored; return; }
        majorState = QuestMajorState.Updated;
        (extra ??= new Dictionary<string, string>())[key] = stored ?? "";
        stored = given;
    }

    static bool IsFinishedState(QuestState s) => s is QuestState.QuestSkipped or QuestState.QuestCompleted or QuestState.QuestEnded;

    public bool IsValid => majorState != QuestMajorState.Deleted;
    /// <summary>
    /// The "or" belongs to the pattern, so IsValid guards both states, here and in IsActive.
    /// </summary>
    public bool IsInActive => IsValid && state is QuestState.QuestNotStated or QuestState.QuestInActive;
    public bool IsActive => IsValid && state is QuestState.QuestActive or QuestState.QuestWaitingForClaim;
    public bool IsWaitingForClaim => IsValid && state == QuestState.QuestWaitingForClaim;
    public bool IsCompleted => IsValid && IsFinishedState(state);

    public QuestState State
    {
        get => state;
        set
        {
            if (state == value) return;
            var left = state;
            state = value;
            SaveToPrefs();
            // Coming back from being put aside is a resume, not news.
            if (left != QuestState.QuestInActive) OnQuestStateChangedEvent?.Invoke(this);
        }
    }

    /// <summary>
    /// Ignored unless the quest is valid and active or waiting. A value of 0.4 on a quest waiting
    /// for claim is stored and returns it to QuestActive, while 1.5 is stored as 1 and leaves the
    /// state for the caller to advance.
    /// </summary>
    public float Progress
    {
        get => progress;
        set
        {
            if (!IsValid || state is not (QuestState.QuestActive or QuestState.QuestWaitingForClaim) || value == progress) return;
            progress = Math.Clamp(value, 0f, 1f);
            SaveToPrefs();
            if (progress < 1f) State = QuestState.QuestActive;
        }
    }

    public string? ProgressData { get => progressStr; set { progressStr = value; SaveToPrefs(); } }

    public string Key => "Quest_" + QuestText.Num(sectionId) + "_" + QuestText.Num(setId) + "_" + QuestText.Num(questId);

    public void SaveToPrefs()
    {
        if (sectionId == -1) return;
        Prefs.SetString(Key, ToString());
    }

    public bool LoadFromPrefs() => sectionId != -1 && Prefs.HasKey(Key) && Load(Prefs.GetString(Key));

    public bool Load(string? text)
    {
        var f = QuestText.Fields(text, Separator, 10);
        // The numbers are all parsed before the first assignment, so a bad record returns false
        // and leaves the quest as it was.
        if (f is null
            || !QuestText.TryInt(f[0], out var section) || !QuestText.TryFloat(f[1], out var id) || !QuestText.TryInt(f[2], out var category)
            || !QuestText.TryInt(f[3], out var major) || !QuestText.TryInt(f[4], out var st) || !QuestText.TryFloat(f[5], out var p))
            return false;
        sectionId = section;
        questId = id;
        categoryId = category;
        majorState = (QuestMajorState)major;
        state = (QuestState)st;
        progress = p;
        targetStr = f[6].Trim();
        rewardStr = f[7].Trim();
        skipStr = f[8].Trim();
        progressStr = f[9].Trim();
        return true;
    }

    /// <summary>
    /// The set id is not in this text and is kept only through Key; the order of the ten fields
    /// must match Load.
    /// </summary>
    public override string ToString() => string.Join(Separator,
        QuestText.Num(sectionId), QuestText.Num(questId), QuestText.Num(categoryId), QuestText.Num((int)majorState), QuestText.Num((int)state),
        QuestText.Num(progress), targetStr ?? "", rewardStr ?? "", skipStr ?? "", progressStr ?? "");

    public bool Skip(bool bForced)
    {
        if ((IsValid && IsCompleted) || bForced || !string.IsNullOrEmpty(skipStr)) return false;
        var target = QuestTarget.GetQuestTarget(sectionId, setId, questId);
        target?.SkipQuestTarget(this);
        // Goes to the field because the Progress setter ignores a quest that has not started, and
        // comes before State so that the save and the event there already see 1.
        progress = 1;
        State = QuestState.QuestSkipped;
        SaveToPrefs();
        return true;
    }

    /// <summary>What a claim grants is not decided yet: it looks at the quest and changes nothing.</summary>
    public bool ClaimReward()
    {
        _ = IsWaitingForClaim && !string.IsNullOrEmpty(rewardStr);
        return false;
    }

    /// <summary>
    /// Removes only the stored record; the quest keeps its values in memory, and its next save
    /// writes the record again.
    /// </summary>
    public void Reset() => Prefs.DeleteKey(Key);

    public void Clear()
    {
        // With the section id at -1, a later save does nothing and cannot overwrite the stored
        // record.
        questId = -1; categoryId = -1; sectionId = -1; setId = -1;
        state = QuestState.None; majorState = QuestMajorState.None; progress = -1;
        targetStr = rewardStr = skipStr = progressStr = progressFormat = null;
        extra?.Clear();
    }

    /// <summary>The record's end: saved once more while bound, then cleared.</summary>
    public void Destroy()
    {
        SaveToPrefs();
        Clear();
    }

    internal static void ResetEvents() => OnQuestStateChangedEvent = null;
}
