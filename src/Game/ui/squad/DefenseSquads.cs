using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The stored defence squads the defence panel reads: the player's versus squad and the alliance's shared squad
/// (entries −1 or 62 are empty slots), and the alliance's rival data. Versus and alliances fill them once they
/// store their squads; until then they are empty.
/// </summary>
public static class DefenseSquads
{
    public static List<ePlayerCharacter>? Versus { get; set; }
    public static List<ePlayerCharacter>? Alliance { get; set; }
    /// <summary>The alliance's rival war, whose entry fixes how many defenders must stay; none outside a war.</summary>
    public static Func<Events.AllianceRivalData?> AllianceRival { get; set; } = DefaultRival;
    static Events.AllianceRivalData? DefaultRival() => GameManager.AllianceSquadManager?.RivalData;

    public static bool IsEmpty(ePlayerCharacter c) => c is ePlayerCharacter.None or ePlayerCharacter.Max || (int)c < -1 || (int)c > 62;

    /// <summary>Filled entries of a squad: those outside −1..62 count as empty too.</summary>
    public static int Count(List<ePlayerCharacter>? squad) => squad?.Count(c => !IsEmpty(c)) ?? 0;

    internal static void ResetForTests()
    {
        Versus = null;
        Alliance = null;
        AllianceRival = DefaultRival;
    }
}
