/*
 * Adds the kills carried by each OnKillingEnemies event to the record while the handler is
 * subscribed.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>Enemies killed in fights, added up.</summary>
public sealed class KillEnemies : AchievementHandlerBase
{
    public KillEnemies(AchievementBase record, AchivementManager manager) : base(record, manager) => Report();

    public override void RegisterCallBack()
    {
        // The flag guards against a second subscription, which would add each kill count twice.
        if (!m_isRegister) manager.OnKillingEnemies += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnKillingEnemies -= OnCondition;
        base.DeRegisterCallBack();
    }

    public void OnCondition(int killCount) => Apply(() => UpdateProgress(killCount, true));
}
