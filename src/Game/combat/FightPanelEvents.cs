namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight panels' static events that the combat side raises (the specials panel's reset, the input panel's
/// special selection and the boss banner). The panels subscribe when they are built.
/// </summary>
public static class FightPanelEvents
{
    /// <summary>The specials panel drops its running choice.</summary>
    public static event Action? OnSpecialResetEvent;

    /// <summary>The input panel's special selection (index, -1 for none).</summary>
    public static event Action<int>? OnSpecialSelectEvent;

    /// <summary>The boss banner shows for that boss, or hides for None (or Max) and no boss.</summary>
    public static event Action<Rules.Characters.ePlayerCharacter, BossUnitController?>? OnBossIntroEvent;

    public static void RaiseSpecialReset() => OnSpecialResetEvent?.Invoke();

    public static void RaiseBossIntro(Rules.Characters.ePlayerCharacter id, BossUnitController? boss) => OnBossIntroEvent?.Invoke(id, boss);

    public static void RaiseSpecialSelect(int index) => OnSpecialSelectEvent?.Invoke(index);

    internal static void ResetForTests()
    {
        OnSpecialResetEvent = null;
        OnSpecialSelectEvent = null;
        OnBossIntroEvent = null;
    }
}
