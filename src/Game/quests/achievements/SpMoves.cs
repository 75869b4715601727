/*
 * Adds the moves reported by each OnUsingSpMoves event to the record while subscribed.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>Special moves used in fights, added up.</summary>
public sealed class SpMoves : AchievementHandlerBase
{
    public SpMoves(AchievementBase record, AchivementManager manager) : base(record, manager) => Report();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnUsingSpMoves += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        // Delegates compare by target and method, so this drops this handler's own entry and
        // leaves other subscribers in place.
        if (m_isRegister) manager.OnUsingSpMoves -= OnCondition;
        base.DeRegisterCallBack();
    }

    public void OnCondition(int cnt) => Apply(() => UpdateProgress(cnt, true));
}
