/*
 * Turns a quest's target text into typed limits, signs and counters, and keeps a static registry
 * of the targets of the set being played. Init rebuilds the registry, and each constructor reads
 * saved counters from the progress text before the target text: fewer than nine fields make a menu
 * target, nine or more an in-game one. Changes are announced by static events carrying the
 * section, set and quest ids, and listeners use those ids to find the target again with
 * GetQuestTarget.
 */
namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>
/// A quest's target text read into a to-do, limits and signs, its counters kept in the quest's progress text.
/// Targets exist for the quests of the set being played only; nothing counts actions into them yet, so a target's
/// progress is 0 when built and 1 when its quest is skipped.
/// </summary>
public class QuestTarget
{
    public enum QuestType { None = 0, Menu = 1, Ingame = 2 }
    /// <summary>
    /// Names are matched against the first field of the target text, ignoring case, so renaming a
    /// member stops the texts that use the old name from parsing.
    /// </summary>
    public enum ToDo
    {
        None = 0, Hit, Get_Hit, Block, Knock_Down, Get_Knock_Down, Knock_Down_All, Tag, QTE_SP, QTE_SP_Defence, QTE_SP_Damage,
        QTE_SP_1_Defence, QTE_SP_1_Damage, QTE_SP_2_Defence, QTE_SP_2_Damage, Win_Boss_Fight, Replay, Equip, Levelup, Rankup,
        Buy, Unlock_SP, Unlock_SP_All, Upgrade_SP, Upgrade_SP_All, Earn, Spend,
    }
    public enum Signs { None = 0, EqualsTo = 1, GreaterThan = 2, GreaterThanEqualsTo = 3, LessThan = 4, LessThanEqualsTo = 5 }
    public enum Actions { None = 0, Any, LP, HP, LP_HP, LP_Combo, HP_Combo, LP_HP_Combo, SP, SP_1, SP_2, SP_3, SP_All, LP_SP, HP_SP, MultipleActions }
    public enum Result { None = 0, Any = 1, Win = 2, Lose = 3 }
    /// <summary>
    /// Single-bit values meant to be combined with OR; ReadIngame sets ladderNo for a Replay that
    /// has text after its colon.
    /// </summary>
    [Flags]
    public enum Properties
    {
        rank_up = 1, upgrade = 2, synergy = 4, support_card = 8, boost = 16, first = 32, second = 64, third = 128, all = 256,
        ladderNo = 512, damage = 1024, health = 2048, sp_1 = 4096, sp_2 = 8192, sp_3 = 16384, level_up = 32768,
    }

    public int tag = -1;
    public int sectionId = -1;
    public float setId = -1;
    public float questId = -1;
    public QuestType type;
    public ToDo toDo;
    public Actions action;
    public Signs actionSign, fightSign;
    public Result result;
    public int itemProps;
    public int actionCountLimit, fightCountLimit;
    public int actionCount, fightCount;
    public float progress;
    public int acLimit, fcLimit;
    public float qtePercentage;
    public int[]? actionsCnt;
    public int actionsIndex = -1;
    public float actionsProgress;
    public bool bPlayerSynergized, bOpponentSynergized;
    public int playerRobotProps, opponentRobotProps;
    public bool bIsValid;
    public bool bWaitForFightEnd;
    public bool bPartiallyValidated;
    public bool bCompleted;
    /// <summary>
    /// Turned off by a menu target with an unknown to-do or a limit that is not a number, and by an
    /// in-game target with an unknown result.
    /// </summary>
    public bool bIsFormatValid = true;
    public bool bSkipPreCheck;
    public bool bCallBacksAdded;

    public static List<QuestTarget>? activeQuestList;
    public static event Action<int, float, float, float>? OnQuestTargetProgressEvent;
    public static event Action<int, float, float>? OnQuestTargetCompletedEvent;

    /// <summary>
    /// A null, invalid or completed quest leaves the ids at -1. The ids are copied before the texts
    /// are checked, so a quest with an empty target text still gets a target that can be found and
    /// skipped.
    /// </summary>
    public QuestTarget(Quest? quest)
    {
        if (quest is null || !quest.IsValid || quest.IsCompleted) return;
        sectionId = quest.sectionId; setId = quest.setId; questId = quest.questId; tag = quest.tag;
        bSkipPreCheck = quest.categoryId == -1;
        if (string.IsNullOrEmpty(quest.targetStr)) return;
        // Must precede the target text, because ReadMenu and ReadIngame may zero these counters
        // again. Positions 1 and 3 are the counts: "5:2:0:0" restores 2 actions and 0 fights. The
        // limits at 0 and 2 are ignored, since the target text supplies them.
        if (!string.IsNullOrEmpty(quest.progressStr))
        {
            var counts = quest.progressStr.Split(':');
            if (counts.Length >= 4)
            {
                if (QuestText.TryInt(counts[1], out var a) && a > 0) actionCount = a;
                if (QuestText.TryInt(counts[3], out var f) && f > 0) fightCount = f;
            }
        }
        var fields = quest.targetStr.Split(';').Select(s => s.Trim()).ToArray();
        if (fields.Length < 3) return;
        // Splits at the first colon only, so "QTE_SP:0.4" gives the name and a parameter for
        // ReadIngame.
        var head = fields[0].Split(':', 2);
        // TryParse also accepts bare numbers such as "99"; IsDefined rejects those that match no
        // member.
        bool knownToDo = Enum.TryParse(head[0].Trim(), true, out toDo) && Enum.IsDefined(toDo);
        if (fields.Length < 9) ReadMenu(quest, fields, knownToDo);
        else ReadIngame(quest, fields, head);
    }

    void ReadMenu(Quest quest, string[] fields, bool knownToDo)
    {
        type = QuestType.Menu;
        if (!knownToDo || !QuestText.TryInt(fields[2], out actionCountLimit)) { bIsFormatValid = false; return; }
        // A negative limit becomes 0 here, while actionCountLimit keeps the value as read.
        acLimit = Math.Max(0, actionCountLimit);
        // A menu target has no fight part. Zeroing it before ProgressStr runs drops any restored
        // fight count, so limit 5 with 2 actions is written to the quest as "5:2:0:0".
        fightCount = fightCountLimit = fcLimit = 0;
        quest.Progress = progress;
        quest.ProgressData = ProgressStr();
        bIsValid = true;
    }

    void ReadIngame(Quest quest, string[] fields, string[] head)
    {
        type = QuestType.Ingame;
        var name = head[0].Trim();
        if (name.Contains("QTE", StringComparison.OrdinalIgnoreCase))
        {
            // The share defaults to 1 and is replaced only by a number from 0 to 1: 0.4 is taken,
            // 40 leaves it at 1.
            qtePercentage = 1f;
            if (head.Length > 1 && QuestText.TryFloat(head[1], out var q) && q >= 0f && q <= 1f) qtePercentage = q;
        }
        else if (name.Contains("Replay", StringComparison.OrdinalIgnoreCase) && head.Length > 1 && head[1].Trim().Length > 0)
            playerRobotProps |= (int)Properties.ladderNo;
        actionSign = ReadSign(fields[2]);
        QuestText.TryInt(fields[3], out actionCountLimit);
        fightSign = ReadSign(fields[4]);
        QuestText.TryInt(fields[5], out fightCountLimit);
        // An unknown result marks the format invalid, but the rest is still read.
        if (!Enum.TryParse(fields[8], true, out result) || !Enum.IsDefined(result)) { result = Result.None; bIsFormatValid = false; }
        // A quest waiting for its claim keeps its restored counts. Otherwise an action count
        // restarts at 0 when there is a fight limit: restored counts of 2 actions and 1 fight
        // become 0 and 1.
        bool waiting = quest.IsWaitingForClaim;
        if (!waiting && fightCountLimit > 0) actionCount = 0;
        // Some to-dos have fixed rules that override the columns just read, so this has to follow
        // them. Winning a boss fight needs at least 3 actions and a win; Replay needs more than 0,
        // so a count of 1 meets it.
        switch (toDo)
        {
            case ToDo.Tag: action = Actions.Any; break;
            case ToDo.Win_Boss_Fight or ToDo.Knock_Down_All:
                if (!waiting) { actionCount = 0; actionCountLimit = 3; }
                actionSign = Signs.GreaterThanEqualsTo; result = Result.Win;
                break;
            case ToDo.Replay:
                if (!waiting) { actionCount = 0; actionCountLimit = 0; }
                result = Result.Win; actionSign = Signs.GreaterThan; fightSign = Signs.GreaterThanEqualsTo;
                break;
            default:
                if (name.Contains("QTE", StringComparison.OrdinalIgnoreCase)) action = Actions.Any;
                break;
        }
        // Comes after the switch because it depends on the result forced there. A fight limit of 1
        // or more, or a required win or loss, means waiting for the fight to end.
        bWaitForFightEnd = toDo is ToDo.Knock_Down_All or ToDo.Win_Boss_Fight or ToDo.Replay
            || fightCountLimit >= 1 || result is Result.Win or Result.Lose;
    }

    static Signs ReadSign(string text) => text.Trim() switch
    {
        "=" => Signs.EqualsTo, ">" => Signs.GreaterThan, ">=" => Signs.GreaterThanEqualsTo, "<" => Signs.LessThan, "<=" => Signs.LessThanEqualsTo,
        _ => Signs.None,
    };

    /// <summary>
    /// Written as limit, count, limit, count; the constructor reads positions 1 and 3 back, so both
    /// must change together.
    /// </summary>
    public string ProgressStr() => string.Join(":", QuestText.Num(actionCountLimit), QuestText.Num(actionCount), QuestText.Num(fightCountLimit), QuestText.Num(fightCount));

    /// <summary>Rebuilds the registry for a set (the quest system's playing set when none is given).</summary>
    public static void Init(QuestSet? set = null)
    {
        set ??= QuestSystem.ActiveSet;
        // With no set or no quests it returns before touching the registry, so the previous
        // targets stay.
        if (set?.questList is not { Count: > 0 } quests) return;
        // Lookups find nothing while the new list is built, so a notification raised by the
        // constructors' writes to quests cannot reach a target of the previous set.
        activeQuestList = null;
        var list = new List<QuestTarget>();
        foreach (var q in quests)
        {
            if (!q.IsValid || q.IsCompleted) continue;
            var t = new QuestTarget(q);
            if (t.bIsValid && t.type == QuestType.Menu) t.bCallBacksAdded = true;
            // Targets whose text did not parse are added as well, so their quests can still be
            // found and skipped.
            list.Add(t);
        }
        activeQuestList = list;
    }

    public static QuestTarget? GetQuestTarget(int section, float set, float quest) =>
        activeQuestList?.FirstOrDefault(t => t.sectionId == section && t.setId == set && t.questId == quest);

    public static void ClearAll()
    {
        // Empties the list as well as dropping it, because other code may hold a reference to this
        // public list.
        activeQuestList?.Clear();
        activeQuestList = null;
    }

    /// <summary>
    /// Set the target's progress before calling: the quest system copies the target's field, not
    /// the value passed here.
    /// </summary>
    public static void FireOnQuestTargetProgress(int section, float set, float quest, float value) => OnQuestTargetProgressEvent?.Invoke(section, set, quest, value);

    /// <summary>Reports a target as reached; a counting game caller raises it, nothing in these records does.</summary>
    public static void FireOnQuestTargetCompleted(int section, float set, float quest) => OnQuestTargetCompletedEvent?.Invoke(section, set, quest);

    /// <summary>
    /// Ignores a quest whose ids differ from its own. Progress is set to 1 before the event, so
    /// listeners that look the target up read 1. Only the progress event is raised, not the
    /// completed one.
    /// </summary>
    public void SkipQuestTarget(Quest quest)
    {
        if (quest.sectionId != sectionId || quest.setId != setId || quest.questId != questId) return;
        bPartiallyValidated = false;
        bCompleted = true;
        if (bIsValid) bCallBacksAdded = false;
        progress = 1f;
        FireOnQuestTargetProgress(sectionId, setId, questId, 1f);
    }

    public void Clear()
    {
        // With the ids at -1, lookups by a real quest's ids no longer match this target.
        tag = sectionId = -1; setId = questId = -1;
        type = QuestType.None; toDo = ToDo.None; action = Actions.None; actionSign = fightSign = Signs.None; result = Result.None;
        itemProps = actionCountLimit = fightCountLimit = actionCount = fightCount = acLimit = fcLimit = 0;
        progress = qtePercentage = actionsProgress = 0; actionsCnt = null; actionsIndex = -1;
        bPlayerSynergized = bOpponentSynergized = false; playerRobotProps = opponentRobotProps = 0;
        bIsValid = bWaitForFightEnd = bPartiallyValidated = bCompleted = bSkipPreCheck = bCallBacksAdded = false;
        bIsFormatValid = true;
    }

    internal static void ResetForTests()
    {
        // Drops the registry and then the subscribers of both events, so no target or handler
        // carries over into the next test.
        ClearAll();
        OnQuestTargetProgressEvent = null;
        OnQuestTargetCompletedEvent = null;
    }
}
