using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>
/// By the bound value: nothing bound gives control mode by tags, a collection gives cells, anything else gives state
/// mode with walking back. Acts before its first frame and late in each frame.
/// </summary>
public class GroupConstructor : GameBehaviour
{
    [Serializable]
    public class Record : PanelRecord
    {
        public bool skipTrace;
        public ReferenceProperty control = new();
    }

    public ReferenceProperty collection = new();
    public Record m_commonPanel = new();
    public List<Record> m_panels = [];
    public Record? currentPanel;
    public GameObject? thisSceneObject;
    public Stack<object?> trace = new();
    public bool traceBack;
    public int traceKey = KeyCodes.Escape;
    public bool inGroupEdit;
    public bool foldOpen;
    public GameObject? TemplateCell;
    public GameObject? TemplateSeperator;
    public List<GameObject> collectionItems = [];
    public List<GameObject> collectionSeperators = [];

    public List<Record> panels => m_panels;

    public bool isControlGroup => collection.Value is null;
    public bool isCollectionGroup => CollectionBuild.IsCollection(collection);

    public void CreateGroup()
    {
        if (isCollectionGroup) { CreateCollectionGroup(); return; }
        var state = collection.Value;
        // The value built is the one seen: a later pass builds again only when it changes.
        _ = collection.hasUpdated;
        if (!CreateTemplateGroup(state) && traceBack) trace.Push(state);
    }

    /// <summary>Shows the record of the state unless it is shown already; answers whether it was found and is skipped by the trace.</summary>
    public bool CreateTemplateGroup(object? state)
    {
        var found = m_panels.FirstOrDefault(r => r.Matches(state));
        if (found is not null && !ReferenceEquals(found, currentPanel))
        {
            currentPanel?.Clear();
            currentPanel = found;
            PanelRecord.Show(found, m_commonPanel, GameObject);
        }
        return found is not null && found.skipTrace;
    }

    public void CreateControlGroup()
    {
        bool pass = false;
        foreach (var r in m_panels)
        {
            if (!r.control.hasUpdated) continue;
            bool show = r.Matches(r.control.Value);
            if (show && !r.inHierachy)
            {
                PanelRecord.Show(r, m_commonPanel, GameObject);
                pass = r.requiresCommon;
            }
            else if (!show && r.inHierachy)
            {
                r.Clear();
                if (!pass && m_commonPanel.inHierachy) m_commonPanel.Clear();
            }
        }
    }

    public void CreateCollectionGroup()
    {
        _ = collection.hasUpdated;
        CollectionBuild.Build(GameObject, collection, TemplateCell, TemplateSeperator, collectionItems, collectionSeperators);
    }

    public void ClearGroup() => CollectionBuild.Clear(collectionItems, collectionSeperators);

    public void TraceBack()
    {
        if (isCollectionGroup || trace.Count < 2 || !traceBack || !GameObject.ActiveSelf) return;
        trace.Pop();
        var state = trace.Pop();
        collection.Value = state;
        // Our own write is no change to build from: taking it keeps the state from being pushed twice.
        _ = collection.hasUpdated;
        trace.Push(state);
        CreateTemplateGroup(state);
    }

    protected override void Start()
    {
        thisSceneObject = GameObject;
        if (!App.IsPlaying) return;
        if (collection.Value is not null) CreateGroup();
        else CreateControlGroup();
    }

    protected override void LateUpdate()
    {
        if (!App.IsPlaying) return;
        if (collection.hasUpdated) CreateGroup();
        else if (isControlGroup) CreateControlGroup();
        if (KeyCodes.Released(traceKey)) TraceBack();
    }
}
