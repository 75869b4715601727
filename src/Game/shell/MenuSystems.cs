using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>The systems that start when the menu first opens after the start-up, in their fixed order.</summary>
public static class MenuSystems
{
    /// <summary>The names of the steps as they ran, for tests and the log.</summary>
    public static readonly List<string> Trace = [];

    public static void Start(GameManager host)
    {
        Trace.Clear();
        var progression = GameManager.ProgressionData;
        Step("DailyQuests", () => DailyQuestSystem.Instance?.LoadSaveData(progression?.DailyQuestData ?? ""));
        Step("PVPRivalModeData", () => progression?.PVPRivalModeData.Initialize());
        Step("AllianceSquadManager", () => GameManager.AllianceSquadManager?.Initialize());
        Step("AchivementManager", () => GameManager.AchivementManager?.Initialize());
        Step("RateUs", () => progression?.RateUsData.Initialize());
        Step("ScoutingCache", static () =>
        {
            RewardServices.OnMenuStart();
            // Expeditions live in the characters' records: each status change writes the character's item.
            Online.AsyncQORUserInventory.Install();
        });
        Step("StarterPack", () =>
        {
            if (GameManager.StarterPack is not { } pack) return;
            pack.Load();
            pack.Initialize(GameManager.TimeInSeconds, GameManager.PlayerData?.InstalledTimestamp ?? 0);
        });
        Step("BuffManager", () => BuffManager.Instance?.LoadJson(progression?.BuffSaveData ?? ""));
        Step("EndlessIncome", () => GameManager.EndlessIncomeManager?.Intialize());
        Step("DailyRewards", () =>
        {
            if (GameManager.DailyRewardManager is not { } rewards) return;
            if (string.IsNullOrEmpty(progression?.DailyRewardData)) rewards.UnlockTimestamp = GameManager.TimeInSeconds;
            else rewards.LoadString(progression.DailyRewardData);
            rewards.Save();
        });
        Step("MissionObjectives", () => Player.Objectives.MissionObjectiveManager.Instance.Init());
        Step("WarAI", () => WarAI.Instance.Init(host));
    }

    static void Step(string name, Action work)
    {
        Trace.Add(name);
        work();
    }
}
