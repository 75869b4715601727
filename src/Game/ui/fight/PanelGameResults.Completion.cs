using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The won fight handed on: completion with the stars, experience and keys, the mission's rewards once, the streak and a forced save.</summary>
public sealed partial class PanelGameResults
{
    /// <summary>The rewards the last showing made pending (experience first).</summary>
    public List<RewardData> GrantedRewards { get; } = [];

    void HandOnWin()
    {
        GrantedRewards.Clear();
        scenariosCompleted = false;
        var p = GameManager.PersistentData;
        var om = ObjectManager.Instance;
        var mission = om?.Mission;
        var player = GameManager.PlayerData;
        if (mission is not null)
        {
            string origin = LocalizedText.Get("k_RESULTS_FIGHT_COM");
            switch (mode)
            {
                case eGameMode.STORY: GameManager.AttemptCompleteStoryScenario(starCount); break;
                case eGameMode.ALLIANCE_RIVAL: GameManager.AttemptCompleteAllianceRivalScenario(); break;
                case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT: GameManager.AttemptCompleteVersusScenario(); break;
            }
            RewardCalculation.GetScenarioRewards(mode, player?.Level ?? 1, scoreTotal, objectiveThresholds, out _, out int experience);
            GrantedRewards.Add(new RewardData(origin, eRewardType.EXPERIENCE, -1, experience));
            bool keyMode = mode is eGameMode.STORY or eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN
                or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT or eGameMode.VERSUS_EVENT;
            // A mode without a fight reward has no key type: it earns no keys rather than keys of no kind.
            if (keyMode && fightRewards is { } reward)
                GrantedRewards.Add(new RewardData(origin, reward.m_rewardType, -1, timeKeysAwarded + flawlessKeysAwarded + scoreKeysAwarded));
            if (mode == eGameMode.STORY) StoryRewards(mission);
            GameManager.ChestManager?.AddPendingRewards(GrantedRewards, false, false);
        }
        if (scenariosCompleted && mode is not (eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT
                or eGameMode.PITRUN or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT or eGameMode.VERSUS_EVENT or eGameMode.ALLIANCE_RIVAL))
            player?.WinLossStreak.UpdateStreak(mode, 1, true);
        if (player?.GetCharacter(p.CurrentCharacter) is { } owned && ObjectiveManager.Instance is { } obj)
            owned.SetFightStats(true, obj.Kills, scoreTotal, obj.Damage);
        GameManager.RequestSave(true, false);
    }

    /// <summary>On the mission's last scenario, once: the mission's rewards and its chest opened into the list.</summary>
    void StoryRewards(Rules.Missions.MissionData mission)
    {
        var p = GameManager.PersistentData;
        if (mission.GetScenarioNext(p.CurrentScenario) == -1)
        {
            scenariosCompleted = true;
            var progression = GameManager.ProgressionData?.StoryModeData.CurrentMissionProgression;
            if (progression is not null && !progression.IsRewarded)
            {
                string origin = LocalizedText.Get("k_RESULTS_MISSION_COM");
                foreach (var r in mission.Rewards.Rewards ?? [])
                {
                    if (r.Type == eRewardType.CHEST) { Platform.Diagnostics.Debug.LogImportant("#### SKIP " + r.Type); continue; }
                    GrantedRewards.Add(new RewardData(origin, r));
                }
                foreach (var r in GrantedRewards)
                    if (r.Type == eRewardType.CHARACTER && r.Subtype != -1) GameManager.PlayerData?.AddCharacter((Rules.Characters.ePlayerCharacter)r.Subtype, r.Count, false, null);
                var chestType = mission.Rewards.Chest;
                progression.SetRewarded(chestType);
                if (chestType is not (eChestType.NONE or eChestType.MAX) && GameManager.ChestManager is { } chests)
                {
                    var player = GameManager.PlayerData;
                    bool ftue = !TutorialDone(Player.eTutorial.GAMEPLAY_2);
                    var chest = ftue
                        ? new ChestData(eChestType.FTUE_MISSION_CHEST, mode, player?.Level ?? 1, player?.Trophies ?? 0, (List<RewardData>?)null)
                        : new ChestData(chestType, mode, player?.Level ?? 1, player?.Trophies ?? 0, mission.Rewards.ChestRewards);
                    if ((int)chest.ChestType <= 61)
                    {
                        var opened = new List<RewardData>();
                        chests.OpenChestNew(chest, opened);
                        foreach (var r in opened)
                        {
                            if (r.Type == eRewardType.CHARACTER) r.bFromCached = true;
                            GrantedRewards.Add(new RewardData(origin, r));
                        }
                    }
                }
            }
        }
        PlayActivities.CountFight(eGameMode.STORY);
    }
}
