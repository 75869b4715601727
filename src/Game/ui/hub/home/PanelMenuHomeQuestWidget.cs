using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Ui.Campaign.Quests;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>HOME's row of quest books: one for each of the day's quests still in play, free places up to the shown count.</summary>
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
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        DailyQuestSystem.OnQuestQuitEvent -= QuestQuit;
        DailyQuestSystem.OnQuestStatusChangeEvent -= QuestStatusChanged;
        subscribed = false;
    }

    public override void Init() => InitQuestObjects();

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
            var ids = new List<int>();
            var list = system!.LoadedQuests;
            for (int i = 0; i < list.Count && listOfQuestBook.Count < n; i++)
            {
                if (list[i].State is Quest.eState.LOCKED or Quest.eState.SKIPPED or Quest.eState.ENDED) continue;
                Book(template, i)?.Preview(list[i]);
                ids.Add(list[i].NodeID);
            }
            for (int j = 0; j < n && listOfQuestBook.Count < n; j++)
                if (!ids.Contains(j)) Book(template, j)?.Preview(null);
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

    bool stale;

    /// <summary>A quest changed state: the books show it; away from HOME (in a fight) the row waits for its next showing.</summary>
    void QuestStatusChanged(string key, Quest.eState state)
    {
        if (GameObject.ActiveInHierarchy) QuestQuit(null);
        else stale = true;
    }

    public override void Enable()
    {
        base.Enable();
        if (stale) QuestQuit(null);
    }

    void QuestQuit(Quest? quest)
    {
        stale = false;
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
