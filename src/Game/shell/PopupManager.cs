using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The popup manager's stand-in until the app shell is built: records every popup asked for and queues them,
/// one shown at a time. <see cref="Current"/> is what a screen draws. Main thread only.
/// </summary>
public static class PopupManager
{
    public delegate void PopupManagerButtonDelegate(string tag, PopupButtonClick button, PopUpBase popup);

    static readonly List<PopUpBase> queue = [];
    static readonly List<PopUpBase> history = [];
    static int created;

    /// <summary>The popup on display, or none.</summary>
    public static PopUpBase? Current => queue.Count > 0 ? queue[0] : null;

    /// <summary>Every popup activated in this run, in order (for tests and the start-up screen's log).</summary>
    public static IReadOnlyList<PopUpBase> History => history;

    public static PopUpBase ActivatePopUp(string template, string tag, PopupManagerButtonDelegate? handler)
    {
        var popup = new PopUpBase(template, tag, handler, ++created);
        queue.Add(popup);
        history.Add(popup);
        EngineLog.Info("PopupManager->>ActivatePopUp->>" + template + " tag " + tag);
        return popup;
    }

    internal static void Remove(PopUpBase popup)
    {
        popup.IsOpen = false;
        queue.Remove(popup);
    }

    /// <summary>Closes every popup at once (a restart of the game).</summary>
    public static void Reset()
    {
        foreach (var p in queue) p.IsOpen = false;
        queue.Clear();
    }

    internal static void ResetForTests()
    {
        Reset();
        history.Clear();
        created = 0;
    }
}
