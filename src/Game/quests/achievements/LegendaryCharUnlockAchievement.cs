/*
 * Mirrors the owned legendary total sent through OnLegendaryCharacterUnlock into the record while
 * subscribed, and reports through Initialize both at construction and after a sign-in.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>The number of legendary characters owned.</summary>
public sealed class LegendaryCharUnlockAchievement : AchievementHandlerBase
{
    public LegendaryCharUnlockAchievement(AchievementBase record, AchivementManager manager) : base(record, manager) => Initialize();

    public override void Report() => Initialize();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnLegendaryCharacterUnlock += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnLegendaryCharacterUnlock -= OnCondition;
        base.DeRegisterCallBack();
    }

    /// <summary>
    /// Sets the count rather than adding, so raising the same total twice does not double it.
    /// </summary>
    public void OnCondition(int count) => Apply(() => UpdateProgress(count, false));
}
