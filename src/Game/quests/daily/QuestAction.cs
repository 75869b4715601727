/*
 * Wraps one QuestObjectiveConditionData so that what a player did has the same shape as the
 * conditions it is compared with. The constructors chain: the two-argument one sets action and
 * amount, and wider ones add the custom text and the qualifiers. A field that a constructor does
 * not receive keeps the default of QuestObjectiveConditionData. Data stays open to change after
 * construction, and DailyQuestSystem relies on this when it rewrites the amount and rarity of its
 * stored actions before a report.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// One position of an action report: a condition-shaped record. The amount is what matching conditions take in;
/// -1 marks a position that only qualifies the report. A squad list is kept by reference, so reporters can reuse it.
/// </summary>
public class QuestAction
{
    /// <summary>
    /// Each action creates its own record, so changing the amount of one leaves the others alone.
    /// </summary>
    public QuestObjectiveConditionData Data = new();

    public QuestAction(eAction action, float amount)
    {
        Data.m_Action = action;
        Data.m_Amount = amount;
    }

    public QuestAction(eAction action, float amount, eRewardType reward, eUseActionType use, ScenarioStoryData.StoryType role,
        List<ePlayerCharacter> squad, eEnemyCharacter enemy, CharacterStatData.WeaponType weapon, string custom) : this(action, amount)
    {
        Data.m_RewardType = reward;
        Data.m_UseAction = use;
        Data.m_CharaterRole = role;
        Data.m_PlayerSquad = squad;
        Data.m_EnemyCharacter = enemy;
        Data.m_WeaponType = weapon;
        Data.m_Custom = custom;
    }

    public QuestAction(eAction action, float amount, string custom) : this(action, amount) => Data.m_Custom = custom;

    public QuestAction(eAction action, float amount, eRewardType reward, string custom) : this(action, amount, custom) => Data.m_RewardType = reward;

    public QuestAction(eAction action, float amount, eEnemyCharacter enemy, string custom) : this(action, amount, custom) => Data.m_EnemyCharacter = enemy;

    public QuestAction(eAction action, float amount, List<ePlayerCharacter> squad, string custom) : this(action, amount, custom) => Data.m_PlayerSquad = squad;

    public QuestAction(eAction action, float amount, CharacterStatData.RarityType rarity, string custom) : this(action, amount, custom) => Data.m_CharacterRarity = rarity;

    public QuestAction(eAction action, float amount, eUseActionType use, string custom) : this(action, amount, custom) => Data.m_UseAction = use;

    /// <summary>
    /// Chains through the use-action form, so action, amount, custom text and use are set before
    /// the role and squad.
    /// </summary>
    public QuestAction(eAction action, float amount, eUseActionType use, ScenarioStoryData.StoryType role, List<ePlayerCharacter> squad, string custom)
        : this(action, amount, use, custom)
    {
        Data.m_CharaterRole = role;
        Data.m_PlayerSquad = squad;
    }

    /// <summary>
    /// Names a single character and leaves m_PlayerSquad at its default; the squad overload leaves
    /// m_PlayerCharacter at its own.
    /// </summary>
    public QuestAction(eAction action, float amount, eUseActionType use, ScenarioStoryData.StoryType role, ePlayerCharacter character, string custom)
        : this(action, amount, use, custom)
    {
        Data.m_CharaterRole = role;
        Data.m_PlayerCharacter = character;
    }

    /// <summary>
    /// The type of the fifth argument alone separates this from the squad and character overloads;
    /// a bare null there would pick the squad list, since enums cannot be null.
    /// </summary>
    public QuestAction(eAction action, float amount, eUseActionType use, ScenarioStoryData.StoryType role, eEnemyCharacter enemy, string custom)
        : this(action, amount, use, custom)
    {
        Data.m_CharaterRole = role;
        Data.m_EnemyCharacter = enemy;
    }

    public QuestAction(eAction action, float amount, eUseActionType use, CharacterStatData.WeaponType weapon, string custom)
        : this(action, amount, use, custom) => Data.m_WeaponType = weapon;
}
