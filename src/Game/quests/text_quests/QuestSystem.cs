/*
 * Runs the quest model as a single component: Init creates it, and Awake restores the remembered
 * ids, attaches the handlers and reads the files. ActivateSection pauses what was playing and,
 * through AcceptSection and AcceptSet, starts the next playable set and builds its targets. From
 * then on control comes back through static events: target changes update quests, quest changes
 * update their set, and a finished set updates its section and starts the next set. The playing
 * section and set are static and shared by all callers, and Clear lets go of them.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>
/// Owns the sections of the text-file quest model, plays one set of one section at a time, turns the records'
/// notifications into its own and remembers across runs which section and set it played. Everything it builds
/// carries its tag; its handlers ignore records of other tags.
/// </summary>
public partial class QuestSystem : GameBehaviour
{
    /// <summary>
    /// Has to stay a constant, because the { tag: tag } patterns in the target handlers compare
    /// against it.
    /// </summary>
    public const int tag = 1;
    const string PrevSectionKey = "QSPrevSectionId";
    const string PrevSetKey = "QSPrevSetId";

    /// <summary>
    /// Indexed by section id: lookups use the id as the position in this list.
    /// </summary>
    public List<QuestSection>? sectionList;
    /// <summary>
    /// Quests whose targets were reported complete, kept in memory until they are removed or the
    /// list is cleared.
    /// </summary>
    public List<Quest>? recentClaimList;

    static QuestSystem? instance;
    public static bool bShowLogs;
    public static string QS_Colour = "#FF11FF";
    public static bool bIsFirstTime;
    public static QuestSection? OnGoingSection;
    public static QuestSet? OnGoingSet;
    /// <summary>
    /// The pair last accepted, in this run or an earlier one; -1 means none. Awake loads it and
    /// AcceptSet updates it together with the stored keys.
    /// </summary>
    public static int PrevOnGoingSectionId = -1;
    public static float PrevOnGoingSetId = -1;

    /// <summary>
    /// These events are static and outlive the component: Clear does not detach outside handlers,
    /// so subscribers must remove themselves.
    /// </summary>
    public static event Action<QuestSection?, QuestSet?>? OnQuestSystemSectionActivatedEvent;
    public static event Action<QuestSection?>? OnQuestSystemSectionCompletedEvent;
    public static event Action<QuestSection?, QuestSet?>? OnQuestSystemSetActivatedEvent;
    public static event Action<QuestSection?, QuestSet?>? OnQuestSystemSetCompletedEvent;
    public static event Action<QuestSection?, QuestSet?, Quest>? OnQuestSystemQuestProgressEvent;
    public static event Action<QuestSection?, QuestSet?, Quest>? OnQuestSystemQuestCompletedEvent;
    public static event Action<QuestSection?, QuestSet?, Quest>? OnQuestSystemQuestReadyForClaimEvent;

    bool subscribed;

    public static QuestSystem? Instance => instance;
    public static QuestSection? ActiveSection => OnGoingSection;
    public static QuestSet? ActiveSet => OnGoingSet;
    public bool IsFirstTime => bIsFirstTime;

    /// <summary>Creates the one component on its own object kept across scenes; it reads its files as it wakes.</summary>
    public static void Init()
    {
        EngineLog.Info("QuestSystem Init" + QS_Colour);
        if (instance is not null) return;
        new GameObject("QuestSystem").AddComponent<QuestSystem>();
    }

    protected override void Awake()
    {
        // A second component destroys its object and returns before subscribing; otherwise every
        // record change would be handled twice.
        if (instance is not null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        KeepAcrossScenes(GameObject);
        instance = this;
        bIsFirstTime = Prefs.HasKey("QuestSystem");
        // Comes before ReadData, so the handlers are already in place when the records are built
        // and refreshed.
        Subscribe();
        if (Prefs.HasKey(PrevSectionKey)) PrevOnGoingSectionId = Prefs.GetInt(PrevSectionKey, -1);
        if (Prefs.HasKey(PrevSetKey)) PrevOnGoingSetId = Prefs.GetFloat(PrevSetKey, -1);
        ReadData();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the static state that the real instance is
        // using.
        if (instance != this) return;
        Clear();
        instance = null;
    }

    void Subscribe()
    {
        // Attaching twice would run each handler twice per event; the flag makes repeated calls
        // harmless.
        if (subscribed) return;
        QuestTarget.OnQuestTargetProgressEvent += OnQuestTargetProgress;
        QuestTarget.OnQuestTargetCompletedEvent += OnQuestTargetCompleted;
        Quest.OnQuestStateChangedEvent += OnQuestStateChanged;
        QuestSet.OnQuestSetStateChangedEvent += OnQuestSetStateChanged;
        QuestSection.OnQuestSectionCompletedEvent += OnQuestSectionCompletedEvent;
        subscribed = true;
    }

    void Unsubscribe()
    {
        QuestTarget.OnQuestTargetProgressEvent -= OnQuestTargetProgress;
        QuestTarget.OnQuestTargetCompletedEvent -= OnQuestTargetCompleted;
        Quest.OnQuestStateChangedEvent -= OnQuestStateChanged;
        QuestSet.OnQuestSetStateChangedEvent -= OnQuestSetStateChanged;
        QuestSection.OnQuestSectionCompletedEvent -= OnQuestSectionCompletedEvent;
        subscribed = false;
    }

    static void Log(string line)
    {
        if (bShowLogs) EngineLog.Info("#### QS #### " + line + QS_Colour);
    }

    /// <summary>
    /// Valid ids run from 0 to Count - 1. A null list or an id of -1 gives false, so the getters
    /// below return null instead of throwing.
    /// </summary>
    bool InList(int id) => id != -1 && sectionList is not null && id >= 0 && id < sectionList.Count;

    public QuestSection? GetQuestSection(int id) => InList(id) ? sectionList![id] : null;
    public QuestSet? GetQuestSet(int section, float set) => GetQuestSection(section)?.GetQuestSet(section, set);
    public Quest? GetQuest(int section, float set, float quest) => GetQuestSection(section)?.GetQuest(set, quest);

    /// <summary>
    /// Pauses before it starts. If something is playing, that set is paused, even when it belongs
    /// to the same section. If nothing has played in this run, the remembered set is paused only
    /// when it belongs to another section: with 2 remembered, activating 2 goes straight on with
    /// it. Without bAutoAccept nothing new is started.
    /// </summary>
    public void ActivateSection(int id, bool bAutoAccept)
    {
        if (!InList(id)) return;
        Log("ActivateSection " + id);
        if (OnGoingSection is not null) InActivateSection(-1, -1);
        else if (PrevOnGoingSectionId != -1 && PrevOnGoingSectionId != id) InActivateSection(PrevOnGoingSectionId, PrevOnGoingSetId);
        Log("PrevOnGoingSectionId " + PrevOnGoingSectionId + " PrevOnGoingSetId " + QuestText.Num(PrevOnGoingSetId));
        if (bAutoAccept) AcceptSection(id);
    }

    /// <summary>
    /// A section in the list that has no set to accept is reported as completed. An id outside the
    /// list returns false without any event.
    /// </summary>
    public bool AcceptSection(int id)
    {
        bool result = false;
        if (InList(id))
        {
            result = AcceptSet(id);
            if (result) OnQuestSystemSectionActivatedEvent?.Invoke(OnGoingSection, OnGoingSet);
            else OnQuestSystemSectionCompletedEvent?.Invoke(sectionList![id]);
        }
        Log("AcceptSection " + (result ? "True" : "False"));
        if (result) Log("OnGoingSection " + OnGoingSection!.sectionId + " OnGoingSet " + QuestText.Num(OnGoingSet!.setId));
        return result;
    }

    /// <summary>
    /// The id is a section's, not a set's; the section chooses which set to play and hands it back.
    /// </summary>
    public bool AcceptSet(int id)
    {
        if (!InList(id)) return false;
        var section = sectionList![id];
        // A refusal returns before anything is assigned, so the playing section, the set and the
        // remembered ids stay as they were.
        if (!section.Accept(out var set) || set is null) return false;
        OnGoingSection = section;
        OnGoingSet = set;
        // Targets exist for one set at a time, so they are rebuilt whenever the playing set
        // changes.
        QuestTarget.Init(set);
        PrevOnGoingSectionId = section.sectionId;
        PrevOnGoingSetId = set.setId;
        // Stored at once, so that the next run can pause this set if it activates another section.
        Prefs.SetInt(PrevSectionKey, PrevOnGoingSectionId);
        Prefs.SetFloat(PrevSetKey, PrevOnGoingSetId);
        return true;
    }

    /// <summary>
    /// A -1 in either argument means the playing set. The static section and set are not cleared by
    /// pausing, so they still name the paused pair afterwards.
    /// </summary>
    public void InActivateSection(int section, float set)
    {
        if (section == -1 || set == -1)
        {
            if (OnGoingSection is null || OnGoingSet is null) return;
            section = OnGoingSection.sectionId;
            set = OnGoingSet.setId;
        }
        Log("InActivateSection  section " + section + " setId " + QuestText.Num(set));
        if (InList(section)) sectionList![section].InActivate(set);
    }

    /// <summary>
    /// Looks in the playing set only, so ClaimReward and Skip return false for a quest of any other
    /// set and when nothing is playing.
    /// </summary>
    public static Quest? ActiveQuest(float id) => OnGoingSet?.GetQuest(id);

    public static bool ClaimReward(float id) => ActiveQuest(id) is { IsWaitingForClaim: true } q && q.ClaimReward();

    public static bool Skip(float id) => ActiveQuest(id) is { } q && !q.IsCompleted && q.Skip(false);

    public List<Quest>? GetRecentClaimList() => recentClaimList;

    public void RemoveQuestClaimed(Quest? quest)
    {
        if (quest is null || recentClaimList is not { Count: > 0 }) return;
        recentClaimList.Remove(quest);
    }

    public void ClearRecentClaimList() => recentClaimList?.Clear();

    /// <summary>
    /// Resets the records through the sections; the remembered section and set keys are not
    /// touched.
    /// </summary>
    public void Reset()
    {
        if (sectionList != null) foreach (var s in sectionList) s.Reset();
        recentClaimList?.Clear();
    }

    /// <summary>Lets go of everything, handlers first, so no record calls back into a cleared component.</summary>
    public void Clear()
    {
        Unsubscribe();
        if (sectionList != null)
            foreach (var s in sectionList) s.Destroy();
        sectionList?.Clear();
        sectionList = null;
        recentClaimList?.Clear();
        recentClaimList = null;
        // Being static, these would outlive the component and leave callers holding cleared
        // records.
        OnGoingSection = null;
        OnGoingSet = null;
        QuestTarget.ClearAll();
    }

    /// <summary>
    /// The number stored is the target's own progress; value is only logged. Nothing happens unless
    /// the target is in the active registry, carries this tag and has a matching quest.
    /// </summary>
    void OnQuestTargetProgress(int section, float set, float quest, float value)
    {
        EngineLog.Info("QuestSystem OnQuestTargetProgress  section " + section + " set " + QuestText.Num(set) + " quest " + QuestText.Num(quest) + " progress " + QuestText.Num(value) + QS_Colour);
        if (QuestTarget.GetQuestTarget(section, set, quest) is not { tag: tag } target || GetQuest(section, set, quest) is not { } q) return;
        q.ProgressData = target.ProgressStr();
        q.Progress = target.progress;
        OnQuestSystemQuestProgressEvent?.Invoke(GetQuestSection(section), GetQuestSet(section, set), q);
    }

    void OnQuestTargetCompleted(int section, float set, float quest)
    {
        EngineLog.Info("QuestSystem OnQuestTargetCompleted  section " + section + " set " + QuestText.Num(set) + " quest " + QuestText.Num(quest) + QS_Colour);
        if (QuestTarget.GetQuestTarget(section, set, quest) is not { tag: tag } || GetQuest(section, set, quest) is not { } q) return;
        // A late or repeated report must not pull a completed quest back to waiting for claim.
        if (!q.IsValid || q.IsCompleted) return;
        q.State = Quest.QuestState.QuestWaitingForClaim;
        (recentClaimList ??= new List<Quest>()).Add(q);
    }

    /// <summary>
    /// Outside listeners hear about the quest before its set is updated. When the last quest of a
    /// set completes, the order is quest completed, set completed, then set activated if the
    /// section has another set to play.
    /// </summary>
    void OnQuestStateChanged(Quest quest)
    {
        EngineLog.Info("QuestSystem OnQuestStateChanged  quest " + QuestText.Num(quest.questId) + " state " + quest.state + QS_Colour);
        if (quest.tag != tag) return;
        var section = GetQuestSection(quest.sectionId);
        var set = GetQuestSet(quest.sectionId, quest.setId);
        if (quest.IsWaitingForClaim) OnQuestSystemQuestReadyForClaimEvent?.Invoke(section, set, quest);
        else if (quest.IsCompleted) OnQuestSystemQuestCompletedEvent?.Invoke(section, set, quest);
        set?.UpdatePorgress();
    }

    void OnQuestSetStateChanged(QuestSet set)
    {
        EngineLog.Info("QuestSystem OnQuestSetStateChanged  set " + QuestText.Num(set.setId) + " state " + set.state + QS_Colour);
        if (set.tag != tag) return;
        // Taken once, before the events and the section update below can change the set.
        bool finished = set.IsValid && set.IsFinished;
        if (finished) OnQuestSystemSetCompletedEvent?.Invoke(OnGoingSection, set);
        GetQuestSection(set.sectionId)?.UpdatePorgress();
        // Goes on only if the finished set belongs to the playing section. AcceptSet has moved the
        // static pair by the time the event is raised, so listeners receive the new set; if no set
        // is left, nothing is raised.
        if (finished && OnGoingSection is not null && set.sectionId == OnGoingSection.sectionId && AcceptSet(OnGoingSection.sectionId))
            OnQuestSystemSetActivatedEvent?.Invoke(OnGoingSection, OnGoingSet);
    }

    void OnQuestSectionCompletedEvent(QuestSection section)
    {
        EngineLog.Info("QuestSystem OnQuestSectionCompletedEvent  section " + section.sectionId + QS_Colour);
        if (section.state == QuestSection.QuestSectionState.SectionCompleted) OnQuestSystemSectionCompletedEvent?.Invoke(section);
    }

    internal static void ResetForTests()
    {
        // Clear comes first, while the instance still holds its sections, so that it detaches its
        // handlers before the static events are emptied.
        if (instance is { } i) i.Clear();
        instance = null;
        OnGoingSection = null; OnGoingSet = null;
        PrevOnGoingSectionId = -1; PrevOnGoingSetId = -1;
        bIsFirstTime = false; bShowLogs = false;
        OnQuestSystemSectionActivatedEvent = null; OnQuestSystemSectionCompletedEvent = null; OnQuestSystemSetActivatedEvent = null;
        OnQuestSystemSetCompletedEvent = null; OnQuestSystemQuestProgressEvent = null; OnQuestSystemQuestCompletedEvent = null;
        OnQuestSystemQuestReadyForClaimEvent = null;
        Quest.ResetEvents(); QuestSet.ResetEvents(); QuestSection.ResetEvents(); QuestTarget.ResetForTests();
    }
}
