using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// Counts one achievement from one of the manager's events and reports its progress in percent. Subscribing and
/// unsubscribing are safe to repeat; a handler leaves its event for good once its record is complete.
/// </summary>
public abstract class AchievementHandlerBase
{
    public readonly AchievementBase m_achievementBase;
    public bool m_isRegister;
    protected readonly AchivementManager manager;

    protected AchievementHandlerBase(AchievementBase record, AchivementManager manager)
    {
        m_achievementBase = record;
        this.manager = manager;
    }

    public static AchievementHandlerBase Create(AchievementBase record, AchivementManager manager) => record.AchivementType switch
    {
        eAchivementType.ENEMY_KILL => new KillEnemies(record, manager),
        eAchivementType.WIN_PVP => new PvpWins(record, manager),
        eAchivementType.SP_MOVES => new SpMoves(record, manager),
        eAchivementType.SCORING => new Scoring(record, manager),
        eAchivementType.PURCHASE => new Purchase(record, manager),
        eAchivementType.BOROUGH_LORD => new TerritoryCapture(record, manager),
        eAchivementType.EVENT_CHAMP => new EventChampion(record, manager),
        eAchivementType.LEGENDARY => new LegendaryCharUnlockAchievement(record, manager),
        eAchivementType.WASTELAND_WANDERER => new ScoutingAchievement(record, manager),
        _ => new CollectCharactersAchievement(record, manager),
    };

    public virtual void RegisterCallBack() => m_isRegister = true;
    public virtual void DeRegisterCallBack() => m_isRegister = false;

    /// <summary>Reports the record as it stands: 100 when complete.</summary>
    public void Initialize() => Report(m_achievementBase.IsComplete ? 100 : m_achievementBase.Percent);

    /// <summary>The record's progress as this handler reports it at creation.</summary>
    public virtual void Report() => Report(m_achievementBase.Percent);

    public void UpdateProgress(int count, bool isIncremental)
    {
        var a = m_achievementBase;
        a.Count = isIncremental ? a.Count + count : count;
        a.IsComplete = a.Count >= a.Threshold;
        Report(a.Percent);
    }

    /// <summary>The common step of the handlers: a finished record ignores the event; one that completes unsubscribes.</summary>
    protected void Apply(Action change)
    {
        if (m_achievementBase.IsComplete) return;
        change();
        if (m_achievementBase.IsComplete) DeRegisterCallBack();
    }

    protected static void Report(string id, double percent) => QORGameServices.Instance.ReportProgress(id, percent);

    protected void Report(double percent) => Report(m_achievementBase.GooglePlayAchivementID, percent);
}
