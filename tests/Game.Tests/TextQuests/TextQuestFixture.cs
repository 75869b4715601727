using Qorvanguard.Engine;
using Qorvanguard.Game.Quests.TextQuests;

namespace Qorvanguard.Game.Tests.TextQuests;

/// <summary>
/// A headless host over a content folder of the test's own quest files and a fresh preference store;
/// the quest model's class-wide state is reset on both sides of each test.
/// </summary>
public abstract class TextQuestFixture : IDisposable
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "qv-quests-" + Guid.NewGuid().ToString("N"));
    protected EngineHost Host;

    protected TextQuestFixture()
    {
        QuestSystem.ResetForTests();
        Directory.CreateDirectory(Path.Combine(Root, "content", "Resources", "quest_system"));
        Host = NewHost();
    }

    EngineHost NewHost() => new(new HeadlessBackend(), new EngineOptions { DataRoot = Path.Combine(Root, "data"), ContentRoot = Path.Combine(Root, "content") });

    protected void WriteFile(string name, string text) =>
        File.WriteAllText(Path.Combine(Root, "content", "Resources", "quest_system", name), text);

    /// <summary>Writes the store to disk and starts the next run over it, as a restart of the game does.</summary>
    protected void Restart()
    {
        QuestSystem.ResetForTests();
        Prefs.Save();
        Host.Dispose();
        Host = NewHost();
    }

    protected static Quest NewQuest(float id = 1, string target = "Buy;item;3", string skip = "", bool deleted = false, int section = 0, float set = 1) =>
        new(1, section, set, id, 0, target, "gold:1", skip, deleted);

    /// <summary>A bound set of quests in the given states, saved as the file reader would leave it.</summary>
    protected static QuestSet SetOf(float id, params Quest.QuestState[] states)
    {
        var set = new QuestSet(1, 0, id, states.Length, "npc", false);
        for (int i = 0; i < states.Length; i++)
        {
            var q = NewQuest(i + 1, set: id);
            q.state = states[i];
            if (states[i] is Quest.QuestState.QuestWaitingForClaim or Quest.QuestState.QuestSkipped or Quest.QuestState.QuestCompleted) q.progress = 1;
            set.AddQuest(q);
        }
        set.Refresh();
        return set;
    }

    public void Dispose()
    {
        QuestSystem.ResetForTests();
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
