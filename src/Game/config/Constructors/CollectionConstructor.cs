/*
 * Keeps child cells in step with a bound collection, building at the moments selected in
 * eventLoop. BuildGroup builds whenever asked if the value is a collection, while BuildUpdateGroup
 * builds only when the binding reports a change; both end in BuildCollectionGroup. That method
 * takes the pending change, replaces the children through CollectionBuild and starts a routine
 * that invokes OnBuildComplete. Timely adds polling at an interval while the object is active.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>Makes one cell per item of a bound collection, and separators between cells.</summary>
public class CollectionConstructor : GameBehaviour
{
    public ReferenceProperty collection = new();
    public LoopEvent eventLoop = LoopEvent.Enabled;
    public float time;
    public bool inGroupEdit;
    public bool foldOpen;
    public GameObject? TemplateCell;
    public GameObject? TemplateSeperator;
    public ConfigEvent OnBuildComplete = new();
    public List<GameObject> collectionItems = [];
    public List<GameObject> collectionSeperators = [];
    public GameObject? thisSceneObject;

    public bool isEvent(LoopEvent loopEvent) => eventLoop.Has(loopEvent);
    public bool isCollectionGroup => CollectionBuild.IsCollection(collection);

    public void BuildGroup()
    {
        if (App.IsPlaying && isCollectionGroup) BuildCollectionGroup();
    }

    public void BuildUpdateGroup()
    {
        // hasUpdated is tested last because reading it takes the change: outside play the change
        // stays pending.
        if (App.IsPlaying && collection.hasUpdated) BuildCollectionGroup();
    }

    public void ClearGroup() => CollectionBuild.Clear(collectionItems, collectionSeperators);

    public void BuildCollectionGroup()
    {
        // The collection built is the one seen: a later pass rebuilds only when it changes.
        _ = collection.hasUpdated;
        CollectionBuild.Build(GameObject, collection, TemplateCell, TemplateSeperator, collectionItems, collectionSeperators);
        StartRoutine(CompleteAtEndOfFrame());
    }

    /// <summary>
    /// Listeners run at the end of the frame, after the build has returned; two builds in one frame
    /// start two routines and so invoke them twice.
    /// </summary>
    IEnumerator CompleteAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        OnBuildComplete.Invoke();
    }

    IEnumerator Timely()
    {
        if (!(time > 0f && isEvent(LoopEvent.TimelyUpdate))) yield break;
        // The interval is fixed here, so a later change to time counts only from the next
        // OnEnable.
        var wait = new WaitSeconds(time);
        while (GameObject.ActiveSelf)
        {
            BuildUpdateGroup();
            yield return wait;
        }
    }

    protected override void Awake()
    {
        thisSceneObject = GameObject;
        if (isEvent(LoopEvent.Created)) BuildGroup();
    }

    protected override void OnEnable()
    {
        if (isEvent(LoopEvent.Enabled)) BuildGroup();
        StartRoutine(Timely());
    }

    protected override void Start() { if (isEvent(LoopEvent.Started)) BuildGroup(); }
    protected override void Update() { if (isEvent(LoopEvent.LateFrame)) BuildUpdateGroup(); }
    protected override void LateUpdate() { if (isEvent(LoopEvent.LateFrame)) BuildUpdateGroup(); }
}
