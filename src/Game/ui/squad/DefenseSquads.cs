using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The stored defence squads the defence panel reads: the player's versus squad and the alliance's shared squad
/// (entries −1 or 62 are empty slots), and the alliance's rival data. Versus and alliances fill them once they
/// store their squads; until then they are empty.
/// </summary>
public static class DefenseSquads
{
    public sealed class RivalData
    {
        public bool bPaid;
        public int charMin;
        public List<ePlayerCharacter> characterDataList = [];
    }

    public static List<ePlayerCharacter>? Versus { get; set; }
    public static List<ePlayerCharacter>? Alliance { get; set; }
    public static RivalData? AllianceRival { get; set; }

    public static bool IsEmpty(ePlayerCharacter c) => c is ePlayerCharacter.None or ePlayerCharacter.Max || (int)c < -1 || (int)c > 62;

    /// <summary>Filled entries of a squad: those outside −1..62 count as empty too.</summary>
    public static int Count(List<ePlayerCharacter>? squad) => squad?.Count(c => !IsEmpty(c)) ?? 0;

    internal static void ResetForTests()
    {
        Versus = null;
        Alliance = null;
        AllianceRival = null;
    }
}
