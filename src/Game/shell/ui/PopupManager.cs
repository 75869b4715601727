using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The popup queue: every modal popup is opened here from its template under "Prefabs/UI/Popups/". One is visible
/// at a time; the others wait hidden in order of arrival unless a popup asks for priority order. Main thread only.
/// </summary>
public sealed class PopupManager : GameBehaviour
{
    public delegate void PopupManagerButtonDelegate(string tag, PopupButtonClick button, PopUpBase popup);

    public const string pathPrefix = "Prefabs/UI/Popups/";
    public const string RefusalText = "Toast message - Cant go back from here!";
    public const string RefusalToast = "You cannot go back at this stage";

    static PopupManager? _instance;
    static readonly List<PopUpBase> history = [];

    public static event PopupManagerButtonDelegate? OnButtonPressed;

    readonly List<PopUpBase> popupQueue = [];
    bool forceOrderbypriority;
    PopUpBase? currentActivePopup;
    GameObject? container;
    int count;

    /// <summary>The single instance; made on first use (popups can open from the first scene on) and kept across scenes.</summary>
    public static PopupManager GetInstance
    {
        get
        {
            if (_instance is { } i && i) return i;
            var go = new GameObject("PopupManager");
            return go.AddComponent<PopupManager>();
        }
    }

    public static bool HasInstance => _instance is { } i && i;

    /// <summary>The visible popup, or none.</summary>
    public static PopUpBase? Current => HasInstance && _instance!.currentActivePopup is { } p && p ? p : null;

    /// <summary>Every popup opened in this run, in order (the tests and the log read it).</summary>
    public static IReadOnlyList<PopUpBase> History => history;

    public bool isPopupActive => currentActivePopup is { } p && p;

    /// <summary>The queue, head first (the visible popup, when one is, is the head).</summary>
    public IReadOnlyList<PopUpBase> Queue => popupQueue;

    protected override void Awake()
    {
        if (_instance is { } live && live && live != this)
        {
            EngineLog.Error("Appears to be two instances of " + GameObject.Name + ".  Only one is allowed");
            if (live.GameObject == GameObject) Destroy(this);
            else Destroy(GameObject);
            return;
        }
        _instance = this;
        KeepAcrossScenes(GameObject);
    }

    protected override void Start() => container = FindContainer();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        OnButtonPressed = null;
        _instance = null;
    }

    // Under the UI manager's camera when there is one, else under a root of our own on top of every screen.
    GameObject FindContainer()
    {
        if (UIManager.Instance is { } ui && ui.UICamera is { } cam) return cam;
        var own = Transform.Find("PopupRoot")?.GameObject;
        if (own is not null) return own;
        var root = UIRoot.Create("PopupRoot", 50);
        root.Transform.SetParent(Transform, false);
        KeepAcrossScenes(GameObject);
        return root.GameObject;
    }

    public T ActivatePopUp<T>(string popupPrefabname, string? tag) where T : PopUpBase
    {
        var popup = Create<T>(popupPrefabname);
        Enqueue(popup);
        popup.callbackTag = tag;
        forceOrderbypriority = popup.forceOrderbypriority;
        return popup;
    }

    public T ActivatePopUp<T>(string popupPrefabname, string? tag, PopupManagerButtonDelegate? popupdelegate) where T : PopUpBase
    {
        if (popupdelegate is null) return ActivatePopUp<T>(popupPrefabname, tag);
        var popup = Create<T>(popupPrefabname);
        popup.callbackTag = tag;
        popup.callback = popupdelegate;
        popup.creationOrder = ++count;
        forceOrderbypriority = popup.forceOrderbypriority;
        Enqueue(popup);
        return popup;
    }

    T Create<T>(string name) where T : PopUpBase
    {
        if (container is null || !container || container.IsDestroyed) container = FindContainer();
        var path = pathPrefix + name;
        var template = Resources.Load<GameObject>(path) ?? throw new InvalidOperationException("no popup template " + path);
        var go = Instantiate(template, container.Transform);
        var popup = go.GetComponent<T>();
        if (popup is null)
        {
            DestroyNow(go);
            throw new InvalidOperationException("the popup template " + path + " carries no " + typeof(T).Name);
        }
        popup.InitializeInPlace();
        history.Add(popup);
        EngineLog.Info("PopupManager >> ActivatePopUp " + name);
        return popup;
    }

    void Enqueue(PopUpBase popup)
    {
        popup.GameObject.SetActive(false);
        popupQueue.Add(popup);
        ActivateNext();
    }

    void ActivateNext()
    {
        if (popupQueue.Count == 0) return;
        popupQueue.RemoveAll(p => !p || p.IsDestroyed);
        if (popupQueue.Count == 0) return;
        if (forceOrderbypriority)
        {
            var visible = currentActivePopup is { } v && v ? v : null;
            visible?.GameObject.SetActive(false);
            var keyed = popupQueue.Select((p, i) => (p, i, key: p.priorityOrder - (ReferenceEquals(p, visible) ? 1f : 0f))).ToList();
            // Stable: equal keys keep their queue order.
            keyed.Sort((a, b) => a.key != b.key ? b.key.CompareTo(a.key) : a.i.CompareTo(b.i));
            popupQueue.Clear();
            popupQueue.AddRange(keyed.Select(k => k.p));
            forceOrderbypriority = false;
        }
        else if (isPopupActive) return;
        currentActivePopup = popupQueue[0];
        currentActivePopup.GameObject.SetActive(true);
    }

    /// <summary>Closes the visible popup and shows the next one.</summary>
    public void DeactivatePopup()
    {
        if (currentActivePopup is { } p && p) Close(p);
        else if (popupQueue.Count > 0) Close(popupQueue[0]);
    }

    /// <summary>Closes one popup: the visible one makes way for the next, a waiting one just leaves the queue.</summary>
    internal void Close(PopUpBase popup)
    {
        if (!popup.IsOpen) return;
        popup.MarkClosed();
        EngineLog.Info("PopupManager >> ClosePopUp " + popup.GameObject.Name);
        popupQueue.Remove(popup);
        bool wasVisible = ReferenceEquals(popup, currentActivePopup);
        Destroy(popup.GameObject);
        popup.GameObject.SetActive(false);
        if (wasVisible)
        {
            currentActivePopup = null;
            ActivateNext();
        }
    }

    /// <summary>The back key: true when a popup was visible and so took the key, whether or not it closed.</summary>
    public bool AttemptClosePopup()
    {
        if (currentActivePopup is not { } p || !p) return false;
        if (!p.restrictBackbutton)
        {
            p.EscapeKeyHandler();
            Close(p);
            return true;
        }
        if (!p.handleBackManually)
        {
            EngineLog.Warning("restricted Back button action for popup -->" + p.GameObject.Name);
            FloatingText.Show(RefusalText, FloatingText.Red, 10f);
            AndroidUtil.ShowToast(RefusalToast, AndroidUtil.ToastDuration.LENGTH_SHORT, AndroidUtil.ToastPosition.CENTER_BOTTOM);
        }
        return true;
    }

    public static void OnPopupButtonClick(string tag, PopupButtonClick clicktype, PopUpBase popupobj)
    {
        if (OnButtonPressed is null) return;
        EngineLog.Info(tag + clicktype);
        OnButtonPressed(tag, clicktype, popupobj);
    }

    /// <summary>Closes every popup at once (a restart of the game).</summary>
    public static void Reset()
    {
        if (!HasInstance) return;
        foreach (var p in _instance!.popupQueue.ToList()) _instance.Close(p);
    }

    internal static void ResetForTests()
    {
        if (_instance is { } i && i) DestroyNow(i.GameObject);
        _instance = null;
        history.Clear();
        OnButtonPressed = null;
    }
}
