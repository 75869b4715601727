namespace Qorvanguard.Game.Quests;

/// <summary>The last fight's score, not the best: a lower score lowers the count.</summary>
public sealed class Scoring : AchievementHandlerBase
{
    public Scoring(AchievementBase record, AchivementManager manager) : base(record, manager) => Report();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnScoring += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnScoring -= OnCondition;
        base.DeRegisterCallBack();
    }

    public void OnCondition(int score) => Apply(() => UpdateProgress(score, false));
}
