using Qorvanguard.Game.Player;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Combat;

/// <summary>One thing done in a fight, as the daily quests count it: a use of a special, a weapon or the squad.</summary>
public readonly record struct FightQuestAction(FightQuestAction.UseType Use, int Amount, string Detail, string Tag)
{
    public enum UseType { SPECIAL = 0, WEAPON = 1, CHARACTER = 2 }
}

/// <summary>
/// The fight's reports to the daily quests. Every report is built in records and lists made once and refilled, so a
/// fight's reports allocate nothing; a listener copies what it keeps. <see cref="OnPerformAction"/> is a readable
/// trace of the special and weapon reports for whoever listens (texts are built only then).
/// </summary>
public static class FightQuestReports
{
    public static event Action<int, eGameMode, IReadOnlyList<FightQuestAction>>? OnPerformAction;

    static readonly List<FightQuestAction> scratch = new(2);
    static readonly List<QuestAction> one = new(1), two = new(2);
    static readonly List<ePlayerCharacter> squad = new(8);
    static readonly QuestAction weaponUse = new(eAction.USE, 1, eUseActionType.WEAPON, CharacterStatData.WeaponType.NONE, "");
    static readonly QuestAction weaponFilter = new(eAction.USE, -1, eUseActionType.WEAPON, CharacterStatData.WeaponType.NONE, "");
    static readonly QuestAction squadFilter = new(eAction.USE, -1, eUseActionType.CHARACTER, ScenarioStoryData.StoryType.PLAYER, squad, "");
    static readonly QuestAction specialUse = new(eAction.USE, 1, eUseActionType.SPECIAL, "");
    static readonly QuestAction kill = new(eAction.KILL, 1, eEnemyCharacter.None, "");
    static readonly QuestAction fight = new(eAction.FIGHT, 1, eEnemyCharacter.None, "");
    static readonly QuestAction lose = new(eAction.LOSE, 1);

    static int Level => GameManager.PlayerData?.Level ?? 0;

    static void Send(QuestAction a, QuestAction? b = null)
    {
        if (DailyQuestSystem.Instance is null) return;
        var list = b is null ? one : two;
        list.Clear();
        list.Add(a);
        if (b is not null) list.Add(b);
        QuestObjectiveHandler.PerformAction(Level, GameManager.PersistentData.CurrentGameMode, list);
    }

    static void Trace(FightQuestAction a, FightQuestAction? b = null)
    {
        if (OnPerformAction is null) return;
        scratch.Clear();
        scratch.Add(a);
        if (b is { } more) scratch.Add(more);
        OnPerformAction(Level, GameManager.PersistentData.CurrentGameMode, scratch);
    }

    static List<ePlayerCharacter> Squad()
    {
        var p = GameManager.PersistentData;
        squad.Clear();
        if (p.CurrentCharacters.Count > 0) squad.AddRange(p.CurrentCharacters);
        else squad.Add(p.CurrentCharacter);
        return squad;
    }

    static QuestAction LastWeapon()
    {
        weaponFilter.Data.m_WeaponType = DailyQuestSystem.WeaponUsed;
        return weaponFilter;
    }

    /// <summary>The fighter's first attack of the fight, with its weapon; it becomes the fight's weapon for later reports.</summary>
    public static void ReportWeapon(CharacterStatData.WeaponType weapon)
    {
        weaponUse.Data.m_WeaponType = weapon;
        Send(weaponUse);
        DailyQuestSystem.WeaponUsed = weapon;
        if (OnPerformAction is not null) Trace(new FightQuestAction(FightQuestAction.UseType.WEAPON, 1, weapon.ToString(), ""));
    }

    /// <summary>
    /// A selected special: its tag ("SP1" for the only special; with two, "SP2" for the first and "SP1" for the
    /// second) and the any-special tag, alone, with the weapon and with the squad, six reports in all.
    /// </summary>
    public static void ReportSpecial(int index, int specials)
    {
        string tag = specials > 1 && index == 0 ? "SP2" : "SP1";
        Squad();
        foreach (var t in (ReadOnlySpan<string>)[tag, "SP1/SP2"])
        {
            specialUse.Data.m_Custom = t;
            Send(specialUse);
        }
        foreach (var t in (ReadOnlySpan<string>)[tag, "SP1/SP2"])
        {
            specialUse.Data.m_Custom = t;
            Send(LastWeapon(), specialUse);
        }
        foreach (var t in (ReadOnlySpan<string>)[tag, "SP1/SP2"])
        {
            specialUse.Data.m_Custom = t;
            Send(squadFilter, specialUse);
        }
        if (OnPerformAction is null) return;
        var s = new FightQuestAction(FightQuestAction.UseType.SPECIAL, 1, "", tag);
        var any = new FightQuestAction(FightQuestAction.UseType.SPECIAL, 1, "", "SP1/SP2");
        var w = new FightQuestAction(FightQuestAction.UseType.WEAPON, -1, DailyQuestSystem.WeaponUsed.ToString(), "");
        var c = new FightQuestAction(FightQuestAction.UseType.CHARACTER, -1, "PLAYER:" + string.Join(",", squad), "");
        Trace(s);
        Trace(any);
        Trace(w, s);
        Trace(w, any);
        Trace(c, s);
        Trace(c, any);
    }

    /// <summary>An enemy entered the fight.</summary>
    public static void ReportEnemySpawn(eEnemyCharacter enemy)
    {
        fight.Data.m_EnemyCharacter = enemy;
        Send(fight);
    }

    /// <summary>An enemy died: the kill with the squad, then with the fight's weapon.</summary>
    public static void ReportEnemyDeath(eEnemyCharacter enemy)
    {
        kill.Data.m_EnemyCharacter = enemy;
        Squad();
        Send(squadFilter, kill);
        Send(LastWeapon(), kill);
    }

    /// <summary>The defeat screen opened.</summary>
    public static void ReportDefeat() => Send(lose);

    internal static void ResetForTests() => OnPerformAction = null;
}
