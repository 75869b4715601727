using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Ui.Campaign.Quests;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// HOME's row of quest books: the quests the daily quests screen runs (those its slots hold first, in slot order),
/// then the day's finished ones, then free places up to the shown count. Read afresh at every showing and on every
/// progress, so it never disagrees with the screen.
/// </summary>
public sealed class PanelMenuHomeQuestWidget : PanelMenuHomeWidget
{
    public const int NODE_MAX = 4;
    public UILabel? labelTitle;
    public UIGrid? gridNodes;
    public readonly List<PanelMenuQuestObject> listOfQuestBook = [];
    public List<PanelMenuHomeScoutNodeObject> nodeObjects = [];
    bool subscribed;

    protected override void Awake()
    {
        DailyQuestSystem.OnQuestQuitEvent += QuestQuit;
        DailyQuestSystem.OnQuestStatusChangeEvent += QuestStatusChanged;
        DailyQuestSystem.OnQuestProgressEvent += QuestProgressed;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        DailyQuestSystem.OnQuestQuitEvent -= QuestQuit;
        DailyQuestSystem.OnQuestStatusChangeEvent -= QuestStatusChanged;
        DailyQuestSystem.OnQuestProgressEvent -= QuestProgressed;
        subscribed = false;
    }

    public override void Init() => InitQuestObjects();

    /// <summary>
    /// The quests in the order the row shows them: running or claimable ones held by a slot (by slot), those no slot
    /// holds yet, then finished ones. A quest not started (waiting, or cooling in a slot) has no progress to show.
    /// </summary>
    public static List<Quest> RowQuests(IReadOnlyList<Quest> quests)
    {
        static int Rank(Quest q) => q.State switch
        {
            Quest.eState.STARTED or Quest.eState.CLAIM => q.NodeID >= 0 ? 0 : 1,
            Quest.eState.COMPLETED => 2,
            _ => -1,
        };
        var row = new List<Quest>();
        foreach (var q in quests)
            if (Rank(q) >= 0) row.Add(q);
        // Stable: ties keep the list's order.
        return [.. row.OrderBy(Rank).ThenBy(q => Rank(q) == 0 ? q.NodeID : 0)];
    }

    public void InitQuestObjects()
    {
        var system = DailyQuestSystem.Instance;
        int n = Math.Min(system?.GetQuestCount() ?? 0, DailyQuestSystem.QuestsToDisplay);
        var template = Resources.Load<GameObject>(PanelMenuQuestObject.Template);
        if (template is null || gridNodes is null)
        {
            EngineLog.Error("No PanelMenuQuestObject!");
            return;
        }
        if (n > 0)
        {
            var list = system!.LoadedQuests;
            foreach (var q in RowQuests(list))
            {
                if (listOfQuestBook.Count >= n) break;
                Book(template, list.IndexOf(q))?.Preview(q);
            }
            for (int j = listOfQuestBook.Count; j < n; j++) Book(template, j)?.Preview(null);
        }
        RefreshGrid();
    }

    PanelMenuQuestObject? Book(GameObject template, int index)
    {
        var book = Instantiate(template, gridNodes!.Transform).GetComponent<PanelMenuQuestObject>();
        if (book is null) return null;
        book.GameObject.Name = index.ToString("00", CultureInfo.InvariantCulture) + "_QuestObject";
        book.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        listOfQuestBook.Add(book);
        return book;
    }

    /// <summary>Lays the row out in creation order (every two books compare equal).</summary>
    public void RefreshGrid()
    {
        if (gridNodes is null) return;
        gridNodes.Enabled = true;
        gridNodes.Sorted = false;
        gridNodes.Reposition();
        gridNodes.Enabled = true;
    }

    public static int SortBasedOnNodeID(Transform a, Transform b) => 0;

    /// <summary>A quest changed state or moved on: the books show it; a hidden row reads the quests when shown again.</summary>
    void QuestStatusChanged(string key, Quest.eState state) => Rebuild();

    void QuestProgressed(Quest quest) => Rebuild();

    void Rebuild()
    {
        if (GameObject.ActiveInHierarchy) QuestQuit(null);
    }

    /// <summary>Every showing reads the quests again: progress may have come while the row was built and hidden.</summary>
    public override void Enable()
    {
        base.Enable();
        QuestQuit(null);
    }

    void QuestQuit(Quest? quest)
    {
        // A destroyed book stays a child until the frame ends: hidden first, it takes no place in the new row.
        foreach (var b in listOfQuestBook)
            if (b)
            {
                b.GameObject.SetActive(false);
                Destroy(b.GameObject);
            }
        listOfQuestBook.Clear();
        Init();
    }
}

/// <summary>One book of HOME's quest row.</summary>
public sealed class PanelMenuHomeQuestNodeObject : GameBehaviour
{
    public UISprite? spriteBook;
}
