using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The won fight handed on: completion with the stars, experience and keys, the mission's rewards once, the streak and a forced save.</summary>
public sealed partial class PanelGameResults
{
    /// <summary>The rewards the last showing made pending (experience first).</summary>
    public List<RewardData> GrantedRewards { get; } = [];

    /// <summary>The fight's soft currency: not granted, only reported to the quests.</summary>
    int fightSoftCurrency;

    void HandOnWin()
    {
        GrantedRewards.Clear();
        fightSoftCurrency = 0;
        scenariosCompleted = false;
        var p = GameManager.PersistentData;
        var om = ObjectManager.Instance;
        var mission = om?.Mission;
        var player = GameManager.PlayerData;
        if (mission is not null)
        {
            string origin = LocalizedText.Get("k_RESULTS_FIGHT_COM");
            if (GameManager.AchivementManager is { } achievements)
            {
                achievements.OnScoring?.Invoke(scoreTotal);
                achievements.OnTerritoryFullyCapture?.Invoke();
            }
            SetText(labelScoreCrown, "+ " + CrownBonus(mode).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The fight's lesson is learnt with its win: left to the next start's gate, the pause button and the
            // results' skip stayed away for the rest of the session.
            if (CombatManager.Tutorial != eTutorial.NONE) GameManager.ProgressionData?.TutorialData.SetTutorialComplete(CombatManager.Tutorial);
            switch (mode)
            {
                case eGameMode.STORY: GameManager.AttemptCompleteStoryScenario(starCount); break;
                case eGameMode.ALLIANCE_RIVAL: GameManager.AttemptCompleteAllianceRivalScenario(); break;
                case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT: GameManager.AttemptCompleteVersusScenario(); break;
            }
            RewardCalculation.GetScenarioRewards(mode, player?.Level ?? 1, scoreTotal, objectiveThresholds, out fightSoftCurrency, out int experience);
            GrantedRewards.Add(new RewardData(origin, eRewardType.EXPERIENCE, -1, experience));
            bool keyMode = mode is eGameMode.STORY or eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN
                or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT;
            // A mode without a fight reward has no key type: it earns no keys rather than keys of no kind.
            if (keyMode && fightRewards is { } reward)
                GrantedRewards.Add(new RewardData(origin, reward.m_rewardType, -1, timeKeysAwarded + flawlessKeysAwarded + scoreKeysAwarded));
            if (mode == eGameMode.STORY) StoryRewards(mission);
            if (mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT) VersusRewards();
            if (mode == eGameMode.ALLIANCE_RIVAL && AllianceRivalFightWon(GrantedRewards, starCount)) scenariosCompleted = true;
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
                    if (r.Type == eRewardType.CHEST) { Engine.EngineLog.Error("#### SKIP " + r.Type); continue; }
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
        AddBonusRewards(GrantedRewards, "FightWin_Story", starCount, PlayActivities.storeFightWins);
    }

    /// <summary>
    /// A won versus fight: the match shows its progress on the way back, and the last defender beaten wins the match
    /// with the mode's streak bonus, whose trophies the daily quests count.
    /// </summary>
    void VersusRewards()
    {
        if (VersusFightWon(mode, starCount, GrantedRewards)) scenariosCompleted = true;
    }

    /// <summary>The crowns the last won alliance rival fight brought the clan (0 outside a clan); the quests count them.</summary>
    public static int AllianceRivalCrowns { get; private set; }

    /// <summary>The running rival war's crown bonus, shown beside the crown label (0 outside a rival fight).</summary>
    public static int CrownBonus(eGameMode mode) => mode == eGameMode.ALLIANCE_RIVAL ? GameManager.AllianceSquadManager?.RivalData?.FightBonus ?? 0 : 0;

    /// <summary>Origin of the rival fight's trophies in the rewards list.</summary>
    public const string AllianceFightOrigin = "Alliance Fight";

    /// <summary>
    /// The rival win's trophies are the player's as the fight is won; their reward only shows them (and sends the
    /// score change), so the reward screen, or a replay after a restart, must not add them a second time.
    /// </summary>
    public static bool CreditedAtWin(RewardData r) => r.Type == eRewardType.TROPHIES && r.Origin == AllianceFightOrigin;

    /// <summary>Tag of the clan message a rival win posts; the members' clients show it as a crown notice.</summary>
    public const string CrownsMessageTag = nameof(eGameMode.ALLIANCE_RIVAL);

    /// <summary>
    /// A won alliance rival fight: trophies priced against the rival clan (applied at once), the series moved on, and,
    /// in a clan, the crowns (the fight's stars plus the war's bonus): a crown reward in the list, the session sent to the
    /// war's league for the clan's group board, the fight-win bonus offer and the clan message naming the player. The
    /// score changes (a finished series' "x9", the crowns as "hp") go to the player's profile even when there are none,
    /// and the rivals screen is told what to show on the way back. True when the win completed the series.
    /// </summary>
    public static bool AllianceRivalFightWon(List<RewardData> rewards, int stars)
    {
        var progress = GameManager.ProgressionData?.AllianceProgressData;
        var manager = GameManager.AllianceSquadManager;
        var rival = manager?.RivalData;
        var player = GameManager.PlayerData;
        int opponent = rival?.rival?.profileScores?.rank ?? progress?.OpponentAllianceData.Trophies ?? 0;
        RewardCalculation.GetTrophyRewards(eGameMode.ALLIANCE_RIVAL, 1, true, player?.Level ?? 1, (int)(player?.Trophies ?? 0), 1, opponent, out int trophies);
        if (trophies != 0) rewards.Add(new RewardData(AllianceFightOrigin, eRewardType.TROPHIES, -1, trophies));
        player?.AddTrophies(trophies);
        Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceRivalsdd.trophyAddOnResult = trophies;
        var scores = new Dictionary<string, string>(StringComparer.Ordinal);
        bool complete = progress is { ScenarioMax: > 0 } && progress.ScenariosCompleted >= progress.ScenarioMax;
        if (complete)
        {
            progress!.Reset();
            scores["x9"] = "+1";
        }
        AllianceRivalCrowns = 0;
        var facade = Online.KX_AsyncMultiplayer.Instance;
        var clan = facade?.CurrentClan;
        if (facade?.CurrentPlayer is { HasJoinedClan: true })
        {
            int crowns = Math.Max(0, stars) + (rival?.FightBonus ?? 0);
            AllianceRivalCrowns = crowns;
            var e = rival?.Event;
            scores["hp"] = "+" + (e?.ValidateDeltaScore(crowns) ?? crowns).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var crown = RewardData.MakeCrownReward(clan?.name, Online.AsyncAlliance.ClanIcon(clan), (int)Math.Clamp(e?.allianceRank ?? -1, int.MinValue, int.MaxValue), crowns);
            crown.Origin = LocalizedText.Get("k_RESULTS_FIGHT_COM");
            rewards.Add(crown);
            if (e?.league is { } league && SendEventSession is { } send) send(GameManager.DummyOpponent, league, crowns);
            PlayActivities.CountFight(eGameMode.ALLIANCE_RIVAL);
            AddBonusRewards(rewards, "FightWin_ALLIANCE", crowns, PlayActivities.allianceFightWins);
            facade.PostClanActivity(Online.ActivityType.CLAN_MSG, CrownsMessage(PlayerName(facade), crowns), CrownsMessageTag);
        }
        rival?.UpdateProgress(true);
        facade?.UpdateProfileScores(Online.KX_AsyncMultiplayer.UserName, scores, rival?.Event?.LeagueId, rival?.Event?.LeagueId);
        Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceRivalsdd.AfterMatchState = complete || rival is not { IsProgressionAvailable: true }
            ? Qorvanguard.Game.Alliance.Screens.eAllianceRivalState.RIVALLIST : Qorvanguard.Game.Alliance.Screens.eAllianceRivalState.VERSUS_ENEMY;
        return complete;
    }

    /// <summary>The clan's line for a rival win: who won the crowns and how many.</summary>
    public static string CrownsMessage(string playerName, int crowns) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get("k_DD_CROWNS"), playerName, crowns);

    /// <summary>The name the clan knows the player by: his display name, else his user name.</summary>
    static string PlayerName(Online.KX_AsyncMultiplayer facade) =>
        facade.CurrentPlayer?.name is { Length: > 0 } n ? n : Online.KX_AsyncMultiplayer.UserName ?? "";

    /// <summary>The versus part of a won fight's rewards; true when it won the match.</summary>
    public static bool VersusFightWon(eGameMode mode, int starCount, List<RewardData> rewards)
    {
        if (GameManager.ProgressionData?.PVPRivalModeData is not { PvpSessionOn: true } rival) return false;
        var session = rival.PvpSession;
        session.ScenarioProgress = true;
        PlayActivities.CountFight(mode);
        AddBonusRewards(rewards, "FightWin_PVP", starCount, PlayActivities.versusFightWins);
        if (session.ScenarioMax < 1 || session.ScenariosCompleted < session.ScenarioMax) return false;
        session.State = Versus.eSessionState.WON;
        GameManager.AchivementManager?.OnPvpWin?.Invoke(1);
        string origin = LocalizedText.Get("k_WIN_STREAK_BONUS") is { Length: > 0 } t ? t : "k_WIN_STREAK_BONUS";
        foreach (var r in Rules.BalanceData.Calculations?.m_FightEndBonus.GetRewards(mode) ?? [])
        {
            rewards.Add(new RewardData(origin, r));
            if (r.Type == eRewardType.TROPHIES && Game.Quests.DailyQuestSystem.QuestSaveData is { } save) save.StarsCollected += r.Count;
        }
        return true;
    }

    /// <summary>
    /// The rewarded-advertisement offers of a catalogue product for this win (product name, placement, threshold,
    /// fight count); none until the store brings its catalogue queries.
    /// </summary>
    public static Func<string, string, int, int, List<RewardData>>? BonusOfferSource { get; set; }

    /// <summary>
    /// Adds the product's advertisement offer to the list when it has one, no advertisement reward is already pending
    /// and the loot lesson is done; an error on the way leaves the list as it was.
    /// </summary>
    public static void AddBonusRewards(List<RewardData> rewards, string productName, int threshold, int fightCount)
    {
        try
        {
            bool adPending = GameManager.ChestManager?.PendingRewards.Any(r => r.bIsAd) ?? false;
            var offers = BonusOfferSource?.Invoke(productName, "FightWin", threshold, fightCount) ?? [];
            if (offers.Count > 0 && !adPending && TutorialDone(Player.eTutorial.LOOT_1)) rewards.AddRange(offers);
        }
        catch (Exception e)
        {
            Platform.Diagnostics.Debug.Log("AddBonusRewards " + productName + ": " + e.Message);
        }
    }

    public Engine.UIProgressBar? barStarChest;
    public Engine.UILabel? labelStarChest, labelStarSpawnTime;
    public Engine.UISprite? spriteStarChest, spriteStarChestGlow;
    public int starAdd, starMax;
    /// <summary>The chest picture's animation: "Idle", or "Active" once the chest is full.</summary>
    public string StarChestAnimation { get; private set; } = "Idle";

    /// <summary>The story star chest as this fight leaves it: the stars it just added still to arrive, and the first territory chest topped up in the first lesson.</summary>
    public void RefreshStarChest()
    {
        starAdd = 0;
        var story = GameManager.ProgressionData?.StoryModeData;
        var p = GameManager.PersistentData;
        if (story is null || p.CurrentAdventure < 0) return;
        var missionRecord = story.GetAdventureProgressData(p.CurrentAdventure)?.GetDifficultyProgressionData((int)Rules.eDifficulty.EASY)?.GetMissionProgressionData(p.CurrentMission);
        if (missionRecord is null) { Engine.EngineLog.Error("Invalid Mission!"); return; }
        if (missionRecord.GetScenarioProgressionData(p.CurrentScenario) is { ChangedStatus: true } scenario)
        {
            if (!TutorialDone(Player.eTutorial.STORY_2) && p.CurrentAdventure == 0 && p.CurrentMission == 1 && p.CurrentScenario == 1
                && RewardServices.NewGacha?.GetGachaContainer(eChestType.FTUE_TERRITORY_CHEST) is { } ftue && GameManager.PlayerData is { } player)
            {
                int missing = ftue.keysMax - player.Keys.GetKeyCount(ftue.key);
                if (missing > 0) player.Keys.Add(ftue.key, missing, false);
            }
            GameManager.RequestSave(false, false);
            starAdd = scenario.ChangedStars;
        }
        var chest = story.StarChest;
        if (chest is null || chest.ChestType == eChestType.NONE)
        {
            if (!TutorialDone(Player.eTutorial.LOOT_1)) return;
            AnimateStarChest("Idle", 0f);
            SetText(labelStarSpawnTime, "");
            SetText(labelStarChest, "");
            SetBar(barStarChest, 0f);
            return;
        }
        // The fight's stars reach the chest only on the story screen's replay, so its count is still the count
        // before this fight: taking the stars off again showed a negative count ("-2 / 5").
        int shown = chest.Count;
        starMax = chest.CountMax;
        if (!TutorialDone(Player.eTutorial.STORY_2)) shown = starMax;
        SetBar(barStarChest, starMax > 0 ? shown / (float)starMax : 0f);
        SetText(labelStarChest, shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + starMax.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(labelStarSpawnTime, "");
        if (shown < starMax) AnimateStarChest("Idle", 0f);
        else AnimateStarChest("Active", 1f);
    }

    void AnimateStarChest(string trigger, float glow)
    {
        StarChestAnimation = trigger;
        if (spriteStarChestGlow is not null) Engine.TweenAlpha.Begin(spriteStarChestGlow.GameObject, 0.5f, glow);
    }
}
