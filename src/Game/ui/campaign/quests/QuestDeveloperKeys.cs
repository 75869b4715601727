using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>
/// A developer key of debug builds on the daily quests screen: C completes the first started quest's objectives
/// through the gameplay report entry, one report per objective shaped like its conditions, so a claim can be reached.
/// </summary>
public sealed class QuestDeveloperKeys : GameBehaviour
{
    protected override void Update()
    {
        if (!App.IsDebugBuild || !PanelMenuQuests.isActive || Input.Shift || !Input.KeyDown(Key.C)) return;
        CompleteFirstStarted();
    }

    public static void CompleteFirstStarted()
    {
        if (DailyQuestSystem.Instance?.LoadedQuests.Find(q => q.State == Quest.eState.STARTED) is not { Data: { } data } quest) return;
        int level = data.LoadedToPlayerLevel >= 0 ? data.LoadedToPlayerLevel : GameManager.PlayerData?.Level ?? 1;
        foreach (var objective in data.ObjectiveData() ?? [])
        {
            var report = new List<QuestAction>();
            foreach (var c in objective.m_Conditions)
            {
                var a = new QuestAction(c.m_Action, c.m_Amount > 0 ? c.m_Amount : -1);
                var d = a.Data;
                (d.m_UseAction, d.m_CharaterRole, d.m_PlayerCharacter, d.m_EnemyCharacter) = (c.m_UseAction, c.m_CharaterRole, c.m_PlayerCharacter, c.m_EnemyCharacter);
                (d.m_CharacterRarity, d.m_RewardType, d.m_WeaponType, d.m_Custom) = (c.m_CharacterRarity, c.m_RewardType, c.m_WeaponType, c.m_Custom);
                d.m_PlayerSquad = c.m_PlayerSquad.Count > 0 ? [.. c.m_PlayerSquad] : [c.m_PlayerCharacter];
                report.Add(a);
            }
            var mode = objective.m_GameMode == eGameMode.MAX ? GameManager.PersistentData.CurrentGameMode : objective.m_GameMode;
            QuestObjectiveHandler.PerformAction(level, mode, objective.m_VesusMode, report);
            if (quest.State != Quest.eState.STARTED) break;
        }
    }
}
