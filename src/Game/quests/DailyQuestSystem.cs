namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily quests' save text. The quest system starts when the app first enters the menu; before that there is
/// no instance and savers keep the text they loaded.
/// </summary>
public abstract class DailyQuestSystem
{
    public static DailyQuestSystem? Instance { get; set; }

    /// <summary>The daily quests' save record as JSON text (empty when there is none).</summary>
    public abstract string SaveData();

    internal static void ResetForTests() => Instance = null;
}
