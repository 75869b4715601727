/*
 * Decides whether reported actions count towards a quest objective and advances its conditions.
 * Listens filters by game mode and versus type; CheckObjectiveProgress then pairs each action with
 * the condition at the same position, tests all pairs with MatchingConditions and only after that
 * changes the collected amounts. A counted report merely marks the progress text as stale, and
 * DisplayQuestTarget rebuilds it when read. Enumeration names and factions are cached because
 * matching compares them as text.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// One objective: an ordered list of conditions, counted in one game mode (MAX: any mode outside versus) and, for a
/// versus objective, one versus sub-mode. A report advances it only when it has exactly one action per condition and
/// every action matches the condition at its position.
/// </summary>
public partial class QuestObjectiveData
{
    [JsonPropertyName("GameMode")] public eGameMode m_GameMode = eGameMode.MAX;
    [JsonPropertyName("VesusMode")] public eVersusType m_VesusMode = eVersusType.NONE;
    /// <summary>
    /// Order is part of the definition, since the action at position i is tested against the
    /// condition at position i.
    /// </summary>
    [JsonPropertyName("Conditions")] public List<QuestObjectiveConditionData> m_Conditions = [];
    [JsonPropertyName("SaveState")] public QuestObjectiveSaveState m_SaveState = new();
    public string? DisplayQuestDesc;
    /// <summary>The progress text; after a report it is rebuilt when next read, so fights build no text.</summary>
    public string? DisplayQuestTarget
    {
        get
        {
            // The mark is cleared before the text is built, so later reads return the stored text
            // until another report arrives.
            if (pendingTarget is { } c)
            {
                pendingTarget = null;
                displayQuestTarget = ProgressText(c);
            }
            return displayQuestTarget;
        }
        set
        {
            // Drops a pending rebuild, which would otherwise replace the assigned text at the next
            // read.
            pendingTarget = null;
            displayQuestTarget = value;
        }
    }

    string? displayQuestTarget;
    /// <summary>
    /// The condition whose progress the next read must show; null when the stored text is up to
    /// date.
    /// </summary>
    QuestObjectiveConditionData? pendingTarget;
    /// <summary>
    /// Working state of the text builder. The attribute is needed because the JSON options include
    /// public fields.
    /// </summary>
    [JsonIgnore] public bool swapAmountAndText;
    [JsonIgnore] public bool canSwapAmountAndText;

    /// <summary>Owned characters for the rarity conditions; the player's by default, swapped by tests.</summary>
    internal static Func<ePlayerCharacter, CharacterStatData.RarityType?> OwnedRarity = c => GameManager.PlayerData?.GetCharacter(c)?.Rarity;

    public void Update(float multiplier)
    {
        foreach (var c in m_Conditions) c.Update(multiplier);
    }

    public void Clear()
    {
        foreach (var c in m_Conditions) c.Clear();
    }

    /// <summary>
    /// Picks the condition that stands for the whole objective in displays: the first with a
    /// positive amount, otherwise the last. Amounts of -1, 5 and 3 give the one with 5.
    /// </summary>
    QuestObjectiveConditionData? Counted()
    {
        if (m_Conditions.Count == 0) return null;
        foreach (var c in m_Conditions)
            if (c.m_Amount > 0) return c;
        return m_Conditions[^1];
    }

    public float GetCollectedAmount() => Counted()?.CollectedAmount ?? 0;

    public int GetDisplayAmount() => Counted()?.GetDisplayAmount() ?? 0;

    public QuestObjectiveConditionData? GetNextCondition(int index) => index >= 0 && index < m_Conditions.Count ? m_Conditions[index] : null;

    public bool IsCollectTrophyQuest()
    {
        if (m_GameMode is not (eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT)) return false;
        foreach (var c in m_Conditions)
            if (c.m_Action == eAction.COLLECT && c.m_RewardType == eRewardType.TROPHIES) return true;
        return false;
    }

    /// <summary>
    /// An objective without conditions counts as satisfied, as nothing fails.
    /// </summary>
    public bool AreAllConditionsSatisfied()
    {
        foreach (var c in m_Conditions)
            if (!c.IsConditionSatisfied()) return false;
        return true;
    }

    /// <summary>Whether the objective counts a report made in this mode (and versus type, NONE outside versus).</summary>
    public bool Listens(eGameMode mode, eVersusType versus) => versus == eVersusType.NONE
        ? (m_GameMode == mode || m_GameMode == eGameMode.MAX) && m_VesusMode == eVersusType.NONE
        : m_GameMode == mode && m_VesusMode == versus;

    /// <summary>Advances the counted conditions when the whole report matches; the result of the last update.</summary>
    public bool CheckObjectiveProgress(List<QuestAction> actions)
    {
        int n = actions.Count;
        if (n == 0 || n != m_Conditions.Count) return false;
        // All pairs are tested before any amount changes, so a report that fails at its last
        // action leaves no partial progress.
        for (int i = 0; i < n; i++)
            if (!MatchingConditions(actions[i].Data, m_Conditions[i])) return false;
        bool result = false;
        for (int i = 0; i < n; i++)
        {
            var c = m_Conditions[i];
            var a = actions[i].Data;
            // Filters are matched above but not advanced, except when the action is marked
            // "Donate", which counts whatever the condition's amount is.
            if (!(c.m_Amount > 0 || a.m_Custom == "Donate")) continue;
            result = c.UpdateAmount(a.m_Amount);
            // Later counted conditions overwrite earlier ones, so the text shows the last. Rank
            // conditions are left out here just as in UpdateText.
            if (c.m_Action != eAction.RANK) pendingTarget = c;
        }
        return result;
    }

    /// <summary>
    /// The absolute value hides the sign of progress that is counted downwards: -3 collected with a
    /// target of 10 reads "3/10".
    /// </summary>
    internal static string ProgressText(QuestObjectiveConditionData c) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MathF.Abs(c.CollectedAmount), c.GetDisplayAmount());

    /// <summary>The faction part of an enemy kind: its name up to the first "_".</summary>
    internal static string Faction(eEnemyCharacter enemy)
    {
        // A Dictionary does not support writes alongside other access, so lookup and insertion
        // share one lock.
        lock (factions)
        {
            if (factions.TryGetValue(enemy, out var known)) return known;
            var name = EnumName(enemy);
            int cut = name.IndexOf('_');
            return factions[enemy] = cut < 0 ? name : name[..cut];
        }
    }

    static readonly Dictionary<eEnemyCharacter, string> factions = [];

    static string EnumName<T>(T value) where T : struct, Enum => EnumNameCache<T>.Of(value);

    /// <summary>
    /// The arguments are not interchangeable: a is the reported action and c the condition, whose
    /// fields decide which parts of the report are compared.
    /// </summary>
    public static bool MatchingConditions(QuestObjectiveConditionData a, QuestObjectiveConditionData c)
    {
        if (a.m_Action != c.m_Action || c.m_Action == eAction.NONE) return false;
        switch (c.m_Action)
        {
            case eAction.FIGHT:
            case eAction.KILL:
                // Max on either side of the condition accepts every fight or kill.
                if (c.m_PlayerCharacter == ePlayerCharacter.Max || c.m_EnemyCharacter == eEnemyCharacter.Max) return true;
                // A squad that holds the wanted character is enough; the enemy is then not
                // compared.
                if (a.m_PlayerSquad.Contains(c.m_PlayerCharacter)) return true;
                // Without this test a report with no enemy would match a condition that names
                // none, because the text "None" contains itself.
                if (a.m_EnemyCharacter == eEnemyCharacter.None) return false;
                // Compares by faction, not by exact enemy: a reported X_Y has the faction X and so
                // matches a condition on X_Z.
                return EnumName(c.m_EnemyCharacter).Contains(Faction(a.m_EnemyCharacter), StringComparison.Ordinal);
            case eAction.SCORE:
            case eAction.LOSE:
            case eAction.COMBO:
            case eAction.RANK:
                return true;
            case eAction.WIN:
                return a.m_Custom == c.m_Custom;
            case eAction.USE:
                return a.m_UseAction == c.m_UseAction && MatchingUse(a, c);
            case eAction.COLLECT:
                // A donation matches a condition on characters, or on the same rarity, even if the
                // report carries another reward type; otherwise the types must be equal as usual.
                if (a.m_Custom == "Donate")
                {
                    if (c.m_RewardType == eRewardType.CHARACTER) return true;
                    if (c.m_RewardType == eRewardType.CHARACTER_RARITY && c.m_CharacterRarity == a.m_CharacterRarity) return true;
                }
                return a.m_RewardType == c.m_RewardType;
            default:
                return false;
        }
    }

    static bool MatchingUse(QuestObjectiveConditionData a, QuestObjectiveConditionData c)
    {
        switch (c.m_UseAction)
        {
            case eUseActionType.CHARACTER:
                if (a.m_CharaterRole != c.m_CharaterRole) return false;
                if (c.m_CharaterRole == ScenarioStoryData.StoryType.ENEMY) return a.m_EnemyCharacter == c.m_EnemyCharacter;
                if (c.m_CharaterRole != ScenarioStoryData.StoryType.PLAYER) return false;
                // Without a specific rarity, any use by the player's side matches, and the
                // condition's character is not looked at.
                if (c.m_CharacterRarity is CharacterStatData.RarityType.NONE or CharacterStatData.RarityType.ANY) return true;
                // This marker is tested before the squad rule so that the one reported character
                // must be the wanted one, not merely a member of the squad.
                if (c.m_Custom.Contains("single_fighter", StringComparison.Ordinal)) return a.m_PlayerCharacter == c.m_PlayerCharacter;
                if (c.m_Custom != "rarity") return a.m_PlayerSquad.Contains(c.m_PlayerCharacter);
                // One squad member owned at the wanted rarity is enough. A member that is not
                // owned gives null, which equals no rarity; the rarity in the report itself is the
                // last resort.
                foreach (var member in a.m_PlayerSquad)
                    if (OwnedRarity(member) == c.m_CharacterRarity) return true;
                return a.m_CharacterRarity == c.m_CharacterRarity;
            case eUseActionType.SPECIAL:
                return a.m_Custom == c.m_Custom;
            case eUseActionType.WEAPON:
                // MAX means the weapon is identified by its custom text, which must not be empty,
                // or two unset texts would match.
                if (c.m_WeaponType == CharacterStatData.WeaponType.MAX) return a.m_Custom == c.m_Custom && c.m_Custom.Length > 0;
                return a.m_WeaponType == c.m_WeaponType;
            case eUseActionType.FINISHER:
                return true;
            default:
                return false;
        }
    }
}

/// <summary>Enumeration names computed once, so matching inside a fight builds no text.</summary>
static class EnumNameCache<T> where T : struct, Enum
{
    static readonly Dictionary<T, string> names = Build();

    static Dictionary<T, string> Build()
    {
        var map = new Dictionary<T, string>();
        // Members that share a number appear more than once in GetValues; TryAdd keeps the first
        // where Add would throw.
        foreach (var v in Enum.GetValues<T>()) map.TryAdd(v, v.ToString());
        return map;
    }

    /// <summary>
    /// A number without a member is not in the table and comes back as its digits.
    /// </summary>
    public static string Of(T value) => names.TryGetValue(value, out var n) ? n : value.ToString();
}
