/*
 * Adds the wins carried by each OnPvpWin event to the record's count for as long as the handler is
 * subscribed.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>Versus sessions won, added up.</summary>
public sealed class PvpWins : AchievementHandlerBase
{
    public PvpWins(AchievementBase record, AchivementManager manager) : base(record, manager) => Report();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnPvpWin += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnPvpWin -= OnCondition;
        base.DeRegisterCallBack();
    }

    /// <summary>
    /// True accumulates: events of 1 and 1 count as 2.
    /// </summary>
    public void OnCondition(int win) => Apply(() => UpdateProgress(win, true));
}
