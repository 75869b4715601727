/*
 * Treats each OnCharacterCollect value as the current total and overwrites the record's count, so
 * the raiser must pass the full number owned, not the increase.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>The number of characters owned.</summary>
public sealed class CollectCharactersAchievement : AchievementHandlerBase
{
    public CollectCharactersAchievement(AchievementBase record, AchivementManager manager) : base(record, manager) => Initialize();

    public override void Report() => Initialize();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnCharacterCollect += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnCharacterCollect -= OnCondition;
        base.DeRegisterCallBack();
    }

    /// <summary>
    /// False replaces the count: raising 5 and then 7 counts as 7, not 12.
    /// </summary>
    public void OnCondition(int count) => Apply(() => UpdateProgress(count, false));
}
