/*
 * Follows the manager's OnEventMileStoneComplete while subscribed and replaces the record's count
 * with each milestone number it receives.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>The reward milestone reached in a live event.</summary>
public sealed class EventChampion : AchievementHandlerBase
{
    public EventChampion(AchievementBase record, AchivementManager manager) : base(record, manager) => Initialize();

    public override void Report() => Initialize();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnEventMileStoneComplete += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnEventMileStoneComplete -= OnCondition;
        base.DeRegisterCallBack();
    }

    /// <summary>
    /// The number is a position reached, not a step: milestone 3 after milestone 2 counts as 3, not
    /// 5.
    /// </summary>
    public void OnCondition(int cnt) => Apply(() => UpdateProgress(cnt, false));
}
