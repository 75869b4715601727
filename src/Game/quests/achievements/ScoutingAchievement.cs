/*
 * Adds each OnScottingComplete count to the record, so the raiser must pass just the newly claimed
 * rewards, not a running total.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>Scouting rewards claimed, added up.</summary>
public sealed class ScoutingAchievement : AchievementHandlerBase
{
    public ScoutingAchievement(AchievementBase record, AchivementManager manager) : base(record, manager) => Initialize();

    public override void Report() => Initialize();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnScottingComplete += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnScottingComplete -= OnCondition;
        base.DeRegisterCallBack();
    }

    /// <summary>
    /// True accumulates, unlike in the owned-character handlers: 2 and then 3 count as 5.
    /// </summary>
    public void OnCondition(int count) => Apply(() => UpdateProgress(count, true));
}
