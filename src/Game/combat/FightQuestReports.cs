using Qorvanguard.Game.Player;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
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
    static readonly List<ePlayerCharacter> boss = new(1);
    static readonly QuestAction bossFight = new(eAction.FIGHT, 1, boss, ""), bossKill = new(eAction.KILL, 1, boss, "");
    static readonly QuestAction squadUse = new(eAction.USE, 1, eUseActionType.CHARACTER, ScenarioStoryData.StoryType.PLAYER, squad, "");
    static readonly QuestAction characterUse = new(eAction.USE, 1, eUseActionType.CHARACTER, ScenarioStoryData.StoryType.PLAYER, ePlayerCharacter.None, "");

    static int Level => GameManager.PlayerData?.Level ?? 0;

    static void Send(QuestAction a, QuestAction? b = null, QuestAction? c = null) => SendVs(eVersusType.NONE, a, b, c);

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

    static List<ePlayerCharacter> Boss(ePlayerCharacter id)
    {
        boss.Clear();
        boss.Add(id);
        return boss;
    }

    /// <summary>A boss entered the fight: a fight against its character.</summary>
    public static void ReportBossSpawn(ePlayerCharacter id)
    {
        Boss(id);
        Send(bossFight);
    }

    /// <summary>A boss died, after its enemy reports: a kill of its character.</summary>
    public static void ReportBossDeath(ePlayerCharacter id)
    {
        Boss(id);
        Send(bossKill);
    }

    /// <summary>The pre-fight screen opened with the squad about to fight.</summary>
    public static void ReportPreFight()
    {
        Squad();
        Send(squadUse);
    }

    /// <summary>The player started the fight with the chosen character.</summary>
    public static void ReportPlay(ePlayerCharacter character)
    {
        characterUse.Data.m_PlayerCharacter = character;
        Send(characterUse);
    }

    static readonly QuestAction win = new(eAction.WIN, 1), flawlessWin = new(eAction.WIN, 1, "flawless"), score = new(eAction.SCORE, 0);
    static readonly QuestAction advantage = new(eAction.USE, -1, eUseActionType.WEAPON, CharacterStatData.WeaponType.MAX, "");
    static readonly QuestAction collect = new(eAction.COLLECT, 0, eRewardType.NONE, "");
    static readonly List<QuestAction> three = new(3);
    static string advantageTag = "0";
    static int advantageValue;

    static void SendVs(eVersusType versus, QuestAction a, QuestAction? b = null, QuestAction? c = null)
    {
        if (DailyQuestSystem.Instance is null) return;
        var list = c is not null ? three : b is not null ? two : one;
        list.Clear();
        list.Add(a);
        if (b is not null) list.Add(b);
        if (c is not null) list.Add(c);
        QuestObjectiveHandler.PerformAction(Level, GameManager.PersistentData.CurrentGameMode, versus, list);
    }

    static QuestAction Collect(eRewardType type, int amount)
    {
        collect.Data.m_RewardType = type;
        collect.Data.m_Amount = amount;
        return collect;
    }

    static QuestAction Score(int total)
    {
        score.Data.m_Amount = total;
        return score;
    }

    static QuestAction Advantage(int value)
    {
        if (value != advantageValue || advantageTag.Length == 0)
        {
            advantageValue = value;
            advantageTag = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        advantage.Data.m_Custom = advantageTag;
        return advantage;
    }

    /// <summary>What the results screen tallied of a won fight, for its quest reports.</summary>
    public readonly record struct ResultsTally(eGameMode Mode, int ScoreTotal, int Stars, int SoftCurrency, bool Flawless, int WeaponAdvantage,
        eVersusType VersusType, int Crowns = 0, bool ScenariosCompleted = false, int RewardOnWin = 0);

    static bool VersusMode(eGameMode m) => m is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_EVENT or eGameMode.VERSUS_RIVAL_QUICKFIGHT or eGameMode.VERSUS_RIVAL_CHALLENGE;

    /// <summary>
    /// The won fight, in the results screen's order: crowns, versus stars, the versus-aware win and score reports,
    /// the plain ones, the trophies of a finished versus match; then the fight's weapon is forgotten.
    /// </summary>
    public static void ReportResults(in ResultsTally t)
    {
        var vs = t.VersusType;
        Squad();
        if (t.Crowns > 0)
        {
            Send(Collect(eRewardType.CROWN, t.Crowns));
            Send(LastWeapon(), Collect(eRewardType.CROWN, t.Crowns));
            Send(squadFilter, Collect(eRewardType.CROWN, t.Crowns));
        }
        if (t.Mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT)
        {
            SendVs(vs, Collect(eRewardType.TROPHIES, t.Stars));
            SendVs(vs, LastWeapon(), Collect(eRewardType.TROPHIES, t.Stars));
            SendVs(vs, squadFilter, Collect(eRewardType.TROPHIES, t.Stars));
        }
        SendVs(vs, LastWeapon(), win);
        SendVs(vs, squadFilter, win);
        SendVs(vs, win);
        SendVs(vs, win, Advantage(t.WeaponAdvantage));
        SendVs(vs, Score(t.ScoreTotal));
        SendVs(vs, LastWeapon(), Score(t.ScoreTotal));
        SendVs(vs, squadFilter, Score(t.ScoreTotal));
        bool weapon = DailyQuestSystem.WeaponUsed != CharacterStatData.WeaponType.NONE;
        if (weapon)
        {
            Send(LastWeapon(), win);
            Send(win, Advantage(t.WeaponAdvantage));
            Send(LastWeapon(), Score(t.ScoreTotal));
        }
        if (t.Flawless) Send(flawlessWin);
        Send(Collect(eRewardType.CURRENCY_SOFT, t.SoftCurrency));
        Send(Collect(eRewardType.STAR, t.Stars));
        if (weapon) Send(LastWeapon(), Collect(eRewardType.STAR, t.Stars));
        Send(Score(t.ScoreTotal));
        Send(win, squadFilter, squadFilter);
        Send(squadFilter, Collect(eRewardType.STAR, t.Stars));
        Send(squadFilter, Score(t.ScoreTotal));
        Send(win);
        if (VersusMode(t.Mode))
        {
            var save = DailyQuestSystem.QuestSaveData;
            if (t.ScenariosCompleted)
            {
                int carried = t.RewardOnWin + (save?.StarsCollected ?? 0);
                Send(Collect(eRewardType.TROPHIES, carried));
                SendVs(vs, Collect(eRewardType.TROPHIES, carried));
                if (save is not null) save.StarsCollected = 0;
            }
            int rest = t.RewardOnWin - (save?.StarsCollected ?? 0);
            SendVs(vs, LastWeapon(), Collect(eRewardType.TROPHIES, rest));
            SendVs(vs, squadFilter, Collect(eRewardType.TROPHIES, rest));
        }
        DailyQuestSystem.WeaponUsed = CharacterStatData.WeaponType.NONE;
    }

    /// <summary>The defeat screen opened.</summary>
    public static void ReportDefeat() => Send(lose);

    internal static void ResetForTests() => OnPerformAction = null;
}
