using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The hooks through which the squad screen hands work to the screens beside it (the heal and revive popup and the
/// UI manager's lesson on it, the menu scene's pedestal); each does nothing while unset.
/// </summary>
public static class SquadScreens
{
    /// <summary>(character, REVIVE or HEAL_LARGE): the heal or revive tutorial on that character.</summary>
    public static Action<ePlayerCharacter, eRewardType>? ShowHealOrReviveTutorial { get; set; }
    /// <summary>The heal and revive popup for a character.</summary>
    public static Action<ePlayerCharacter>? ShowHealRevive { get; set; }

    internal static void ResetForTests()
    {
        ShowHealOrReviveTutorial = null;
        ShowHealRevive = null;
        MenuPreview.ResetForTests();
        CardDebitAnswers.ResetForTests();
        DefenseSquads.ResetForTests();
    }
}
