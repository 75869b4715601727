namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily quests: started from the quest data during the start-up, restored from the progression record's
/// text when the menu first opens. Until the quest screens exist the record's text is kept as loaded.
/// </summary>
public class DailyQuestSystem
{
    public static DailyQuestSystem? Instance { get; set; }

    /// <summary>Set when the app first enters the menu.</summary>
    public static bool Initialized { get; set; }

    public QuestDataSO? Data { get; private set; }

    /// <summary>New daily quests arrived since the list was last shown.</summary>
    public bool NewQuestsAvailable { get; set; }
    string saved = "";

    /// <summary>Creates the quest system over the quest data; the start-up takes <see cref="Instance"/> a frame later.</summary>
    public static void Init(QuestDataSO? data)
    {
        QuestDataHandler.Init(data);
        if (data is null) Platform.Diagnostics.Debug.Log("Unable to load Quest data");
        Instance = new DailyQuestSystem { Data = data };
    }

    public void LoadSaveData(string? text) => saved = text ?? "";

    /// <summary>The daily quests' save record as JSON text (empty when there is none).</summary>
    public virtual string SaveData() => saved;

    internal static void ResetForTests()
    {
        Instance = null;
        Initialized = false;
        QuestDataHandler.ResetForTests();
    }
}
