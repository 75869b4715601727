namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight panels' static events that the combat side raises (the specials panel's reset and the input
/// panel's special selection). The panels subscribe when they are built.
/// </summary>
public static class FightPanelEvents
{
    /// <summary>The specials panel drops its running choice.</summary>
    public static event Action? OnSpecialResetEvent;

    /// <summary>The input panel's special selection (index, -1 for none).</summary>
    public static event Action<int>? OnSpecialSelectEvent;

    public static void RaiseSpecialReset() => OnSpecialResetEvent?.Invoke();

    public static void RaiseSpecialSelect(int index) => OnSpecialSelectEvent?.Invoke(index);

    internal static void ResetForTests()
    {
        OnSpecialResetEvent = null;
        OnSpecialSelectEvent = null;
    }
}
