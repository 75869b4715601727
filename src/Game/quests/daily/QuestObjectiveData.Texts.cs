/*
 * Builds the texts shown for a quest. SetDisplayTexts passes the quest's keys to each objective's
 * UpdateText, which walks the conditions, collects one amount and up to two words, and fills the
 * localised pattern with them. GetAmount and GetText are not plain getters: they also set the two
 * swap flags that decide whether the amount or the first word goes into the first placeholder, so
 * the order in which UpdateText calls them matters.
 */
using System.Globalization;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Quests;

/// <summary>The objective's description (a localised pattern filled with its amount and words) and progress text.</summary>
public partial class QuestObjectiveData
{
    /// <summary>The localised pattern of a description term; the English table by default, swapped by tests.</summary>
    internal static Func<string, string> Localize = Liveops.LocalizedText.Get;

    public float GetAmount(QuestObjectiveConditionData c)
    {
        // Undoes a swap that GetText requested for a kill condition, so the amount goes after the
        // first word again.
        if (c.m_Action == eAction.SCORE || (c.m_Action == eAction.KILL && canSwapAmountAndText)) swapAmountAndText = false;
        return c.GetDisplayAmount();
    }

    public string GetText(QuestObjectiveConditionData c)
    {
        switch (c.m_Action)
        {
            case eAction.KILL:
                // The swap lasts only for a kill condition without an amount, because UpdateText
                // calls GetAmount after this for one that has an amount.
                if (canSwapAmountAndText) swapAmountAndText = true;
                return c.m_EnemyCharacter is eEnemyCharacter.None or eEnemyCharacter.Max ? "" : Faction(c.m_EnemyCharacter);
            case eAction.USE when c.m_UseAction == eUseActionType.CHARACTER:
                if (c.m_CharaterRole == ScenarioStoryData.StoryType.ENEMY) return Faction(c.m_EnemyCharacter);
                if (c.m_CharaterRole != ScenarioStoryData.StoryType.PLAYER) return "";
                if (canSwapAmountAndText) swapAmountAndText = true;
                if (c.m_CharacterRarity == CharacterStatData.RarityType.MAX) return "";
                if (c.m_Custom == "rarity") return c.m_CharacterRarity.ToString();
                // The name is empty while no player stats are loaded.
                return BalanceData.PlayerStats?.GetCharacterName(c.m_PlayerCharacter.ToString()) ?? "";
            case eAction.USE when c.m_UseAction == eUseActionType.SPECIAL:
                swapAmountAndText = true;
                return c.m_Custom;
            case eAction.USE when c.m_UseAction == eUseActionType.WEAPON:
                if (canSwapAmountAndText || m_GameMode == eGameMode.SCOUTING) swapAmountAndText = true;
                var name = c.m_WeaponType.ToString();
                int cut = name.IndexOf('_');
                // Turns the name around at its first underscore, so a member X_Y reads "Y X".
                return cut < 0 ? name : name[(cut + 1)..] + " " + name[..cut];
            default:
                return "";
        }
    }

    public void UpdateText(string desc, string title)
    {
        // Both flags are fields and keep their values from the previous build, so they are cleared
        // first.
        swapAmountAndText = canSwapAmountAndText = false;
        string a = "", w1 = "", w2 = "", t = "";
        foreach (var c in m_Conditions)
        {
            // A negative target marks a filter, which gives a word but no number. It also lets the
            // conditions after it ask for a swap.
            if (GetAmount(c) < 0)
            {
                if (m_Conditions.Count > 0) canSwapAmountAndText = true;
                var word = GetText(c);
                if (w1.Length == 0) w1 = word; else w2 = word;
            }
            else
            {
                bool firstEmpty = w1.Length == 0;
                var word = GetText(c);
                // Has to follow GetText. With a weapon filter and then a kill of 10, the filter
                // sets the swap, the kill sets it again and this call clears it, so the arguments
                // are weapon, 10, faction.
                a = GetAmount(c).ToString(CultureInfo.InvariantCulture);
                if (firstEmpty) w1 = word; else w2 = word;
                if (c.m_Action != eAction.RANK) t = ProgressText(c);
            }
        }
        var f = Localize(desc) ?? "";
        // With no word at all, the amount takes the first placeholder.
        if (w1.Length == 0) DisplayQuestDesc = Format(f, a, w1);
        else
        {
            // Splitting at "{" gives one piece more than there are placeholders, so case 4 means
            // three of them. The extra empty arguments are harmless, since string.Format ignores
            // arguments that the pattern does not use.
            switch (f.Split('{').Length)
            {
                case 4: DisplayQuestDesc = swapAmountAndText ? Format(f, a, w1, w2) : Format(f, w1, a, w2, ""); break;
                case 3: DisplayQuestDesc = swapAmountAndText ? Format(f, a, w1, "") : Format(f, w1, a, ""); break;
                case 2:
                    if (m_GameMode == eGameMode.SCOUTING) swapAmountAndText = true;
                    DisplayQuestDesc = swapAmountAndText ? Format(f, a, w1) : Format(f, w1, a);
                    break;
            }
        }
        DisplayQuestTarget = t;
    }

    /// <summary>A pattern that does not format is shown as it is.</summary>
    static string Format(string pattern, params object[] args)
    {
        // A pattern that asks for more arguments than it gets throws FormatException too, so it is
        // caught along with bad syntax.
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException e)
        {
            Debug.Log("Quest text \"" + pattern + "\" does not format: " + e.Message);
            return pattern;
        }
    }
}

public partial class QuestData
{
    public void SetDisplayTexts()
    {
        if (m_LevelObjectiveData.Count == 0) return;
        foreach (var o in ObjectiveData() ?? []) o.UpdateText(m_DescKey, m_TitleKey);
    }

    /// <summary>
    /// Speaks for the first objective only; without objectives the text is empty.
    /// </summary>
    public string GetDescription() => ObjectiveData() is { Count: > 0 } list ? list[0].DisplayQuestDesc ?? "" : "";

    /// <summary>
    /// Reading the target may rebuild the progress text that a report left pending.
    /// </summary>
    public string GetTarget() => ObjectiveData() is { Count: > 0 } list ? list[0].DisplayQuestTarget ?? "" : "";
}
