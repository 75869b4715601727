using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>One thing done in a fight, as the daily quests count it: a use of a special, a weapon or the squad.</summary>
public readonly record struct FightQuestAction(FightQuestAction.UseType Use, int Amount, string Detail, string Tag)
{
    public enum UseType { SPECIAL = 0, WEAPON = 1, CHARACTER = 2 }
}

/// <summary>
/// The fight's reports to the daily quests: (player level, game mode, actions). The list is the reporter's own and
/// is reused: a listener copies what it keeps.
/// </summary>
public static class FightQuestReports
{
    public static event Action<int, eGameMode, IReadOnlyList<FightQuestAction>>? OnPerformAction;

    static readonly List<FightQuestAction> scratch = new(2);

    static void Report(FightQuestAction a, FightQuestAction? b = null)
    {
        if (OnPerformAction is null) return;
        scratch.Clear();
        scratch.Add(a);
        if (b is { } more) scratch.Add(more);
        OnPerformAction(GameManager.PlayerData?.Level ?? 0, GameManager.PersistentData.CurrentGameMode, scratch);
    }

    /// <summary>The fighter's first attack of the fight, with its weapon.</summary>
    public static void ReportWeapon(CharacterStatData.WeaponType weapon) =>
        Report(new FightQuestAction(FightQuestAction.UseType.WEAPON, 1, weapon.ToString(), ""));

    /// <summary>
    /// A selected special: its tag ("SP1" for the only special; with two, "SP2" for the first and "SP1" for the
    /// second) and the any-special tag, alone, with the weapon and with the squad, six reports in all.
    /// </summary>
    public static void ReportSpecial(int index, int specials)
    {
        string tag = specials > 1 && index == 0 ? "SP2" : "SP1";
        var s = new FightQuestAction(FightQuestAction.UseType.SPECIAL, 1, "", tag);
        var any = new FightQuestAction(FightQuestAction.UseType.SPECIAL, 1, "", "SP1/SP2");
        var w = new FightQuestAction(FightQuestAction.UseType.WEAPON, -1, PlayerUnitController.DailyQuestWeapon.ToString(), "");
        var c = new FightQuestAction(FightQuestAction.UseType.CHARACTER, -1, "PLAYER:" + Squad(), "");
        Report(s);
        Report(any);
        Report(w, s);
        Report(w, any);
        Report(c, s);
        Report(c, any);
    }

    static string Squad()
    {
        var p = GameManager.PersistentData;
        return p.CurrentCharacters.Count > 0 ? string.Join(",", p.CurrentCharacters) : p.CurrentCharacter.ToString();
    }

    internal static void ResetForTests() => OnPerformAction = null;
}
