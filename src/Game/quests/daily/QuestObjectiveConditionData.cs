/*
 * Defines the conditions that make up a quest objective, with their saved progress and the
 * operators that drive them. The same class serves as definition and as report: matching compares
 * a report's fields with a condition's, then UpdateAmount applies the report's amount to the
 * collected amount. Update must supply the level band's multiplier before Target has its scaled
 * value, and IsConditionSatisfied compares the collected amount with that target.
 */
using System.Text.Json.Serialization;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// Definitions store these as numbers, so renumbering a member changes the meaning of existing
/// data. In IsConditionSatisfied NONE always passes and MAX never does.
/// </summary>
public enum eRelationalOperators { GREATER_THAN_EQUAL = 0, LESS_THAN_EQUAL = 1, GREATER_THAN = 2, LESS_THAN = 3, EQUAL = 4, NOT_EQUAL = 5, NONE = 6, MAX = 7 }

/// <summary>
/// Says how a report's amount changes the progress; NONE and MAX leave it untouched.
/// </summary>
public enum eOperators { ADD = 0, SUBTRACT = 1, MULTIPLY = 2, ASSIGN = 3, NONE = 4, MAX = 5 }

/// <summary>A versus sub-mode; NONE marks a report or objective outside versus.</summary>
public enum eVersusType { NORMAL = 0, QUICKMATCH = 1, MEMBERS = 2, SEARCH = 3, NONE = 4 }

/// <summary>A condition's progress, as kept in the save.</summary>
public class QuestObjectiveConditionSaveSate
{
    [JsonPropertyName("CollectedAmount")] public float m_CollectedAmount;
}

public class QuestObjectiveSaveState
{
    [JsonPropertyName("ConditionsSaveState")] public List<QuestObjectiveConditionSaveSate> m_ConditionsSaveState = [];
}

/// <summary>
/// One condition of an objective, and the payload of an action report. Its target is the amount scaled by the level
/// band, rounded down; a condition whose amount is not positive only filters.
/// </summary>
public class QuestObjectiveConditionData
{
    /// <summary>
    /// Report and condition must carry the same action to match, and NONE matches nothing, not even
    /// another NONE.
    /// </summary>
    public enum eAction { FIGHT = 0, KILL = 1, SCORE = 2, WIN = 3, LOSE = 4, USE = 5, COMBO = 6, COLLECT = 7, RANK = 8, NONE = 9 }

    public enum eUseActionType { CHARACTER = 0, SPECIAL = 1, WEAPON = 2, FINISHER = 3, NONE = 4 }

    [JsonPropertyName("Action")] public eAction m_Action = eAction.NONE;
    /// <summary>
    /// The default of -1 makes the condition a filter: it has to match a report but counts nothing.
    /// </summary>
    [JsonPropertyName("Amount")] public float m_Amount = -1;
    [JsonPropertyName("UseAction")] public eUseActionType m_UseAction = eUseActionType.NONE;
    [JsonPropertyName("CharaterRole")] public ScenarioStoryData.StoryType m_CharaterRole = ScenarioStoryData.StoryType.NONE;
    [JsonPropertyName("PlayerCharacter")] public ePlayerCharacter m_PlayerCharacter = ePlayerCharacter.None;
    [JsonPropertyName("PlayerSquad")] public List<ePlayerCharacter> m_PlayerSquad = [];
    [JsonPropertyName("EnemyCharacter")] public eEnemyCharacter m_EnemyCharacter = eEnemyCharacter.None;
    [JsonPropertyName("CharacterRarity")] public CharacterStatData.RarityType m_CharacterRarity = CharacterStatData.RarityType.NONE;
    [JsonPropertyName("RewardType")] public eRewardType m_RewardType = eRewardType.NONE;
    [JsonPropertyName("WeaponType")] public CharacterStatData.WeaponType m_WeaponType = CharacterStatData.WeaponType.NONE;
    /// <summary>
    /// Compared as exact text or searched for a marker, depending on the action, so case and
    /// spelling matter.
    /// </summary>
    [JsonPropertyName("Custom")] public string m_Custom = "";
    [JsonPropertyName("RelationalOperator")] public eRelationalOperators m_RelationalOperator = eRelationalOperators.GREATER_THAN_EQUAL;
    [JsonPropertyName("Operator")] public eOperators m_Operator = eOperators.ADD;
    [JsonPropertyName("Multiplier")] public float m_Multiplier = 1;
    [JsonPropertyName("SaveState")] public QuestObjectiveConditionSaveSate m_SaveState = new();

    /// <summary>The scaled target, rounded towards minus infinity.</summary>
    [JsonIgnore] public int Target => (int)MathF.Floor(m_Amount * m_Multiplier);

    /// <summary>
    /// Left out of the JSON because the value is already written as part of SaveState.
    /// </summary>
    [JsonIgnore]
    public float CollectedAmount
    {
        get => m_SaveState.m_CollectedAmount;
        set => m_SaveState.m_CollectedAmount = value;
    }

    /// <summary>Takes the band's scale; an at-most target assigned by reports starts unmet.</summary>
    public void Update(float multiplier)
    {
        // Must be set before Target is read below. An amount of 3 with a multiplier of 1.5 gives
        // 4.5 and so a target of 4; an at-most condition then starts at 6, which fails both "<= 4"
        // and "< 4". Calling this again overwrites the progress of such a condition.
        m_Multiplier = multiplier;
        if (m_Operator == eOperators.ASSIGN && m_RelationalOperator is eRelationalOperators.LESS_THAN_EQUAL or eRelationalOperators.LESS_THAN)
            CollectedAmount = Target + 2;
    }

    /// <summary>
    /// Returns whether the operator changed the progress by its rule, not whether the target is
    /// reached.
    /// </summary>
    public bool UpdateAmount(float value)
    {
        switch (m_Operator)
        {
            case eOperators.ADD: CollectedAmount += value; return true;
            // Can take the progress below zero; the progress text shows its absolute value.
            case eOperators.SUBTRACT: CollectedAmount -= value; return true;
            case eOperators.MULTIPLY: CollectedAmount *= value; return true;
            case eOperators.ASSIGN: CollectedAmount = value; return true;
            default: return false;
        }
    }

    public bool IsConditionSatisfied()
    {
        // A filter with amount -1 and multiplier 1 has target -1, so its untouched progress of 0
        // passes the default ">=" and does not hold the objective back.
        float c = CollectedAmount, t = Target;
        return m_RelationalOperator switch
        {
            eRelationalOperators.GREATER_THAN_EQUAL => c >= t,
            eRelationalOperators.LESS_THAN_EQUAL => c <= t,
            eRelationalOperators.GREATER_THAN => c > t,
            eRelationalOperators.LESS_THAN => c < t,
            eRelationalOperators.EQUAL => c == t,
            eRelationalOperators.NOT_EQUAL => c != t,
            eRelationalOperators.NONE => true,
            _ => false,
        };
    }

    public int GetDisplayAmount() => Target;

    /// <summary>
    /// Sets zero for every operator; the unmet start of an at-most condition comes from Update,
    /// which has to run afterwards to restore it.
    /// </summary>
    public void Clear() => CollectedAmount = 0;
}
