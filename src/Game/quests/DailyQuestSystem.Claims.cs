using System.Numerics;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Quests;

/// <summary>A finished quest waits for its claim; the claim pays its rewards (characters first) or its chest.</summary>
public partial class DailyQuestSystem
{
    void QuestComplete(Quest quest)
    {
        DropDownNotification.ShowMessage(LocalizedText.Get("k_QUEST_MENU_TEX3") + Environment.NewLine + quest.Data?.GetDescription(),
            "tick_icon", null, eNotificationType.Normal, null, 0.5f, 1f, false);
        quest.Claim();
        StatusChanged(quest.QuestKey, Quest.eState.CLAIM);
        if (QuestSaveData is { } save)
        {
            save.UpdateQuest(quest);
            save.questsToClaim++;
        }
        Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests.UpdateQuestBadge(1);
        GameManager.SaveData?.Save(false, false);
    }

    void QuestClaim(Quest quest)
    {
        quest.Completed();
        if (QuestSaveData is { } claimed) claimed.claims++;
        StatusChanged(quest.QuestKey, Quest.eState.COMPLETED);
        var data = quest.Data;
        if (data is { m_RewardData.Count: > 0 })
        {
            var first = data.m_RewardData[0];
            if (first.m_ChestType is eChestType.NONE or eChestType.MAX)
            {
                var rewards = GetRewards(data.m_RewardData);
                foreach (var r in rewards)
                    if (r.Type == eRewardType.CHARACTER) GameManager.PlayerData?.AddCharacter((ePlayerCharacter)r.Subtype, r.Count, false, null);
                // The claim and what it pays are one change: the rewards wait in the reward queue, saved with the
                // claimed quest, until the reward screen credits them, so a kill before that leaves them to the
                // next start, which shows and pays them once.
                if (GameManager.ChestManager is { } chests)
                {
                    chests.AddPendingRewards(rewards, false, true);
                    rewards = [.. chests.PendingRewards];
                }
                UIManager.ShowRewards(rewards, OnRewardDisplayComplete);
            }
            else
            {
                // A chest quest without objectives has no mode of its own: it counts as a story chest.
                var mode = data.ObjectiveData() is { Count: > 0 } objectives ? objectives[0].m_GameMode : eGameMode.STORY;
                var player = GameManager.PlayerData;
                var forced = first.m_Rewards.Count > 0 ? ChestData.PackForcedData(GetRewards(data.m_RewardData)) : null;
                var chest = new ChestData(first.m_ChestType, mode, player?.Level ?? 1, player?.Trophies ?? 0, forced);
                GameManager.ChestManager?.GiveChest(chest, 1, false);
                UIManager.ShowChestReward(LocalizedText.Get("k_QUEST_MENU_TEX9"), first.m_ChestType, ChestStart(), new Vector3(0.85f), OnRewardDisplayComplete);
            }
        }
        QuestSaveData?.UpdateQuest(quest);
        data?.Clear();
        FinishSetIfDone(quest);
    }

    static readonly Vector3 ChestScenePoint = new(0f, 0.125f, 0f);

    /// <summary>
    /// Where the quest chest starts its flight: the menu world's point under the quests screen, as the menu camera
    /// shows it. Without the menu scene, or with the point behind its camera (as it is from the poses of HOME and
    /// the campaign map, which look away from the world's origin), the chest starts at the screen's middle: a point
    /// behind the camera would project mirrored, to a place that means nothing on screen.
    /// </summary>
    internal static Vector3 ChestStart()
    {
        var cam = World.MenuManager.Instance?.cameraMain?.GetComponent<Qorvanguard.Engine.Camera>();
        if (cam is null) return ChestScenePoint;
        var screen = cam.WorldToScreenPoint(ChestScenePoint);
        if (screen.Z <= 0f || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return ChestScenePoint;
        var ui = Qorvanguard.Engine.UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        return new Vector3(ui.X, ui.Y, 0f);
    }

    void QuestQuit(Quest quest)
    {
        quest.Skip();
        quest.Data?.Clear();
        StatusChanged(quest.QuestKey, Quest.eState.SKIPPED);
        QuestSaveData?.UpdateQuest(quest);
        FinishSetIfDone(quest);
    }

    void FinishSetIfDone(Quest quest)
    {
        if (!IsSetCompleted()) return;
        Log("Loading Set " + quest.QuestSetKey);
        if (QuestSaveData is { } save) save.Timestamp = (ulong)Math.Max(0, GameManager.TimeInSeconds);
        OnSetComplete(quest.QuestSetKey);
    }

    /// <summary>Raised when a reward presentation of a claim ends.</summary>
    public static event Action? OnRewardDisplayCompleted;

    /// <summary>A claim's presentation ended: the quests screen shows again, holding the set as it now stands.</summary>
    static void OnRewardDisplayComplete()
    {
        OnRewardDisplayCompleted?.Invoke();
        UIManager.Instance?.GetPanel(UIManager.MenuState.QUESTS)?.Enable(false);
    }

    /// <summary>
    /// The rewards to pay, rarity rewards resolved to one character (owned when there is one, else from the
    /// rarity's default list). Every entry is a copy, so the reward screen never changes the saved definitions.
    /// </summary>
    public static List<RewardData> GetRewards(List<QuestRewardData> records)
    {
        var list = new List<RewardData>();
        foreach (var record in records)
            foreach (var r in record.m_Rewards)
            {
                if (r.Type != eRewardType.CHARACTER_RARITY)
                {
                    list.Add(new RewardData("Quest", r.Type, r.Subtype, r.Count));
                    continue;
                }
                var rarity = (CharacterStatData.RarityType)r.Subtype;
                var owned = GameManager.PlayerData?.GetCharactersOwned(rarity, CharacterStatData.GroupType.NONE);
                var pool = owned is { Count: > 0 } ? owned : DefaultList(rarity);
                if (pool.Count == 0) continue;
                list.Add(new RewardData("Quest", eRewardType.CHARACTER, (int)pool[GachaRandom.Range(0, pool.Count)], r.Count));
            }
        return list;
    }

    static List<ePlayerCharacter> DefaultList(CharacterStatData.RarityType rarity) => RewardServices.DefaultCharacters(rarity);

    /// <summary>Every reward of every record as defined, for showing before the claim.</summary>
    public static List<RewardData> GetDisplayRewards(List<QuestRewardData> records)
    {
        var list = new List<RewardData>();
        foreach (var record in records)
            foreach (var r in record.m_Rewards)
            {
                r.Origin = "Quest";
                list.Add(r);
            }
        return list;
    }
}
