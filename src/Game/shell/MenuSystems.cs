/*
 * Starts the menu's systems one after another on the calling thread, handing them their saved data
 * from GameManager. Start passes each piece of work to Step, which notes its name in Trace and
 * runs it at once, so the call order in Start is the start order. An exception is not caught: it
 * ends the sequence and leaves the failing step's name last in Trace.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Quests.TextQuests;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>The systems that start when the menu first opens after the start-up, in their fixed order.</summary>
public static class MenuSystems
{
    /// <summary>The names of the steps as they ran, for tests and the log.</summary>
    public static readonly List<string> Trace = [];

    public static void Start(GameManager host)
    {
        // A repeated Start would otherwise append its names to those of the run before.
        Trace.Clear();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Read once and captured by the steps below. When it is null, they pass an empty string or
        // skip their call, yet their names still enter Trace.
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
            // Without saved data the unlock time becomes the current time; otherwise the saved
            // text is loaded. Both paths then save.
            if (string.IsNullOrEmpty(progression?.DailyRewardData)) rewards.UnlockTimestamp = GameManager.TimeInSeconds;
            else rewards.LoadString(progression.DailyRewardData);
            rewards.Save();
        });
        Step("MissionObjectives", () => Player.Objectives.MissionObjectiveManager.Instance.Init());
        Step("WarAI", () => WarAI.Instance.Init(host));
        Step("QuestSystem", StartQuestSystem);
        Step("OffersController", static () => Store.Offers.OffersController.Ensure());
        StartupTiming.Loader("menu systems", clock.Elapsed.TotalMilliseconds, 1);
    }

    // Reads the quest files once per run and plays on the section and set played last (the first section at first).
    static void StartQuestSystem()
    {
        QuestSystem.Init();
        if (QuestSystem.Instance is not { } quests) return;
        StartupTiming.Loader("quest system files", QuestSystem.LastReadMilliseconds, 1);
        // Taken before ActivateSection, so the log reports the value the choice was made with. A
        // negative value means no remembered section: -1 activates section 0, while 3 activates 3.
        var remembered = QuestSystem.PrevOnGoingSectionId;
        quests.ActivateSection(remembered >= 0 ? remembered : 0, true);
        // Section and set are read back after activation, since either may be null; the log then
        // says there is nothing to play.
        var section = QuestSystem.ActiveSection;
        var set = QuestSystem.ActiveSet;
        Qorvanguard.Engine.EngineLog.Info(section is null || set is null
            ? "QuestSystem: nothing to play (remembered section " + remembered + ")"
            : "QuestSystem: playing section " + section.sectionId + " set " + QuestText.Num(set.setId)
              + (remembered >= 0 ? " (remembered section " + remembered + " set " + QuestText.Num(QuestSystem.PrevOnGoingSetId) + ")" : " (first run)"));
    }

    static void Step(string name, Action work)
    {
        // Added before the work runs, so a step that throws is still listed.
        Trace.Add(name);
        work();
    }
}
