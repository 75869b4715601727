using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Quests;

/// <summary>The menu's reports: characters granted on the loot and reward screens, quest points, card donations and the near-by rank.</summary>
public partial class DailyQuestSystem
{
    readonly List<QuestAction> donationReport = [new QuestAction(eAction.COLLECT, 1, CharacterStatData.RarityType.NONE, "Donate")];
    readonly List<QuestAction> rankReport = [new QuestAction(eAction.RANK, 0)];

    /// <summary>A character reward granted on the loot or reward screen: COLLECT its count of CHARACTER.</summary>
    void OnRewardQuestAction(string action, int count, eRewardType type)
    {
        if (action == "COLLECT") Report(type, count);
    }

    void OnQuestPoints(int count) => QuestSaveData?.AddQuestPoints(count);

    /// <summary>A card donation went through: the quantity donated, with the donated character's rarity.</summary>
    public static void ReportDonation(CharacterStatData.RarityType rarity, int quantity)
    {
        if (Instance is not { } system) return;
        var d = system.donationReport[0].Data;
        d.m_Amount = quantity;
        d.m_CharacterRarity = rarity;
        QuestObjectiveHandler.PerformAction(PlayerLevel, GameManager.PersistentData.CurrentGameMode, system.donationReport);
    }

    /// <summary>
    /// The near-by board arrived with the player's rank: reported with the versus type while a league event runs,
    /// then always without it.
    /// </summary>
    public static void ReportRank(int rank, bool eventRunning, eVersusType versusType)
    {
        if (Instance is not { } system) return;
        system.rankReport[0].Data.m_Amount = rank;
        var mode = GameManager.PersistentData.CurrentGameMode;
        if (eventRunning) QuestObjectiveHandler.PerformAction(PlayerLevel, mode, versusType, system.rankReport);
        QuestObjectiveHandler.PerformAction(PlayerLevel, mode, system.rankReport);
    }
}
