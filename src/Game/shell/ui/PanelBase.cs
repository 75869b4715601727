using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The base of every screen, overlay and system panel: one life cycle (initialise once, enable, disable, destroy),
/// four ways of showing and hiding, and the analytics screen report once a panel has finished showing. Panels
/// customise it only through its virtual operations. The root object must carry a <see cref="UIPanel"/>.
/// </summary>
public class PanelBase : GameBehaviour
{
    public enum PanelTransition { NULL = 0, TWEEN = 1, ALPHA = 2, DELAY = 3 }

    public PanelTransition trans;
    public bool autoEnable;
    public Vector3 posOn;
    public Vector3 posOff = new(0f, 4096f, 0f);
    public float delayOn;
    public float delayOff;
    public float alphaOn;
    public float alphaOff;

    protected TweenPosition? tweenPos;
    protected TweenAlpha? tweenAlpha;
    bool _inTransition;
    bool _active = true;
    bool _init;
    bool _initPending;
    int _id = -1;

    public bool InTransition { get => _inTransition; set => _inTransition = value; }
    public bool Active { get => _active; set => _active = value; }
    public bool Init => _init;
    public int ID => _id;

    protected virtual void InitializePanel() { }
    protected virtual void PrepareEnablePanel(bool instant) { }
    protected virtual void CompleteEnablePanel() { }
    protected virtual void PrepareDisablePanel(bool instant) { }
    protected virtual void CompleteDisablePanel() { }
    protected virtual void DestroyPanel() { }

    /// <summary>
    /// The initialisation in its parts, in order: the whole of <see cref="InitializePanel"/> unless a panel cuts its
    /// own. Run back to back wherever a panel is initialised; the menu loader on the wall clock may take them
    /// over several frames, so a screen whose build is longer than a frame's room does not stop one.
    /// </summary>
    protected virtual IEnumerable<Action> InitializeParts()
    {
        yield return InitializePanel;
    }

    // The parts of an initialisation the loader has begun and not ended, and the next one.
    List<Action>? _parts;
    int _nextPart;
    bool _alphaAtEnd;

    /// <summary>The panel component whose alpha the transitions set.</summary>
    protected UIPanel? RootPanel => GetComponent<UIPanel>();

    public void SetID(int id)
    {
        if (id >= 0 && _id < 0) _id = id;
    }

    public void Initialize(bool instant)
    {
        if (!instant)
        {
            _initPending = true;
            StartRoutine(nameof(DelayedInitialize));
            return;
        }
        FinishInitialize();
    }

    /// <summary>
    /// The initialisation a delayed <see cref="Initialize"/> waits for at the frame's end, done now; nothing when
    /// none is waiting. The menu loader takes its panels' share of a frame this way, so it can measure it.
    /// </summary>
    internal void FinishPendingInitialize()
    {
        if (!_initPending) return;
        if (_parts is null && RootPanel is { } panel) panel.Alpha = 1f;
        RunParts(int.MaxValue);
    }

    /// <summary>Whether a delayed <see cref="Initialize"/> has not ended yet.</summary>
    internal bool InitializePending => _initPending;

    /// <summary>
    /// Runs the next part of a delayed initialisation, and ends the initialisation after its last part; true once
    /// none is waiting. A part that throws ends it there, as a throwing initialisation did.
    /// </summary>
    internal bool InitializeNextPart()
    {
        if (!_initPending) return true;
        TakeInitialize();
        RunParts(1);
        return !_initPending;
    }

    /// <summary>A delayed initialisation its caller will run through <see cref="InitializeNextPart"/>: the frame's end leaves it.</summary>
    internal void TakeInitialize()
    {
        if (!_initPending || _parts is not null) return;
        _alphaAtEnd = true;
        _parts = [.. InitializeParts()];
    }

    void RunParts(int count)
    {
        _parts ??= [.. InitializeParts()];
        try
        {
            for (; count > 0 && _nextPart < _parts.Count; count--) _parts[_nextPart++]();
        }
        catch
        {
            EndParts();
            throw;
        }
        if (_nextPart < _parts.Count) return;
        EndParts();
        if (autoEnable) Enable(false);
        else Disable(true);
        _init = true;
    }

    // A build spread over frames stays unseen until it ends (as a delayed one is until its frame's end).
    void EndParts()
    {
        _initPending = false;
        if (_alphaAtEnd && RootPanel is { } panel) panel.Alpha = 1f;
        _alphaAtEnd = false;
        _parts = null;
        _nextPart = 0;
    }

    /// <summary>Builds the panel without showing or hiding it (queued popups are shown by activation alone).</summary>
    internal void InitializeInPlace()
    {
        foreach (var part in InitializeParts()) part();
        _init = true;
    }

    IEnumerator DelayedInitialize()
    {
        var panel = RootPanel;
        if (panel is not null) panel.Alpha = 0f;
        yield return WaitEndOfFrame.Instance;
        // Parts the loader has begun are its to end, over the frames it takes.
        while (_initPending && _parts is not null) yield return WaitEndOfFrame.Instance;
        FinishPendingInitialize();
    }

    void FinishInitialize()
    {
        foreach (var part in InitializeParts()) part();
        if (autoEnable) Enable(false);
        else Disable(true);
        _init = true;
    }

    public void Enable(bool instant)
    {
        GameObject.SetActive(true);
        _inTransition = true;
        PrepareEnablePanel(instant);
        switch (trans)
        {
            case PanelTransition.NULL:
                Transform.LocalPosition = posOn;
                CompleteEnable();
                break;
            case PanelTransition.TWEEN:
                if (!instant && delayOn > 0f)
                {
                    tweenPos = TweenPosition.Begin(GameObject, delayOn, posOn);
                    tweenPos.Ease = Ease.EaseInOut;
                    tweenPos.FinishedTarget = GameObject;
                    tweenPos.FinishedMessage = nameof(CompleteEnable);
                }
                else
                {
                    tweenPos?.Stop();
                    Transform.LocalPosition = posOn;
                    CompleteEnable();
                }
                break;
            case PanelTransition.ALPHA:
                if (!instant && delayOn > 0f)
                {
                    tweenAlpha = TweenAlpha.Begin(GameObject, delayOn, alphaOn);
                    tweenAlpha.FinishedTarget = GameObject;
                    tweenAlpha.FinishedMessage = nameof(CompleteEnable);
                }
                else
                {
                    tweenAlpha?.Stop();
                    if (RootPanel is { } p) p.Alpha = alphaOn;
                    CompleteEnable();
                }
                break;
            case PanelTransition.DELAY:
                StopAllRoutines();
                Transform.LocalPosition = posOn;
                if (!instant && delayOn > 0f) StartRoutine(nameof(DelayedEnable));
                else CompleteEnable();
                break;
        }
    }

    public void Disable(bool instant)
    {
        _inTransition = true;
        PrepareDisablePanel(instant);
        switch (trans)
        {
            case PanelTransition.NULL:
                Transform.LocalPosition = posOff;
                CompleteDisable();
                break;
            case PanelTransition.TWEEN:
                if (!instant && delayOff > 0f)
                {
                    tweenPos = TweenPosition.Begin(GameObject, delayOff, posOff);
                    tweenPos.Ease = Ease.EaseInOut;
                    tweenPos.FinishedTarget = GameObject;
                    tweenPos.FinishedMessage = nameof(CompleteDisable);
                }
                else
                {
                    // A running enable tween is left alone: the object goes inactive, so it shows nothing more.
                    Transform.LocalPosition = posOff;
                    CompleteDisable();
                }
                break;
            case PanelTransition.ALPHA:
                if (!instant && delayOff > 0f)
                {
                    tweenAlpha = TweenAlpha.Begin(GameObject, delayOff, alphaOff);
                    tweenAlpha.FinishedTarget = GameObject;
                    tweenAlpha.FinishedMessage = nameof(CompleteDisable);
                }
                else
                {
                    if (RootPanel is { } p) p.Alpha = alphaOff;
                    CompleteDisable();
                }
                break;
            case PanelTransition.DELAY:
                StopAllRoutines();
                if (_active && !instant && delayOff > 0f) StartRoutine(nameof(DelayedDisable));
                else
                {
                    Transform.LocalPosition = posOff;
                    CompleteDisable();
                }
                break;
        }
    }

    IEnumerator DelayedEnable()
    {
        yield return WaitRealSeconds.For(delayOn);
        CompleteEnable();
    }

    IEnumerator DelayedDisable()
    {
        yield return WaitRealSeconds.For(delayOff);
        Transform.LocalPosition = posOff;
        CompleteDisable();
    }

    public void CompleteEnable()
    {
        _inTransition = false;
        CompleteEnablePanel();
        _active = true;
        if (_id >= 0) KXA.OnScreen((KXA.eScreenNames)_id);
    }

    public void CompleteDisable()
    {
        _inTransition = false;
        CompleteDisablePanel();
        _active = false;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => DestroyPanel();
}
