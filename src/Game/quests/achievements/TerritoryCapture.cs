/*
 * Reports the share of fully captured territories as a percentage, read live from the player's
 * faction because the event carries no number.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// Territories the player's faction holds completely, out of seven; the record's threshold and count play no part.
/// </summary>
public sealed class TerritoryCapture : AchievementHandlerBase
{
    public const int Territories = 7;

    public TerritoryCapture(AchievementBase record, AchivementManager manager) : base(record, manager) => Report();

    public override void Report() => Report(Held() * 100.0 / Territories);

    /// <summary>
    /// Prefers the loaded player's faction, falls back to the player faction in the balance data,
    /// and gives 0 when neither exists.
    /// </summary>
    static int Held() => (GameManager.PlayerData?.Faction ?? BalanceData.Factions?.GetFaction(eFactionNames.Player))?.TerritoriesFullyCaptured ?? 0;

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnTerritoryFullyCapture += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnTerritoryFullyCapture -= OnCondition;
        base.DeRegisterCallBack();
    }

    public void OnCondition() => Apply(() =>
    {
        int n = Held();
        // Completion needs all seven: 6 held reports about 85.7 percent and stays incomplete, 7
        // reports 100.
        m_achievementBase.IsComplete = n > Territories - 1;
        Report(n * 100.0 / Territories);
    });
}
