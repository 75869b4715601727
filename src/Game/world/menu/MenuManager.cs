/*
 * Runs the menu scene's camera and screen effects in answer to requests that arrive as static
 * events, from the manager's own Raise methods or from the shell. Awake claims the single
 * instance, then Initialize must run once the scene references are set, since it finds the camera
 * poses, subscribes the handlers and starts the short delay before the scene counts as ready.
 * Camera, blur and colour-look requests each stop their own running routine before starting the
 * next, so the latest request wins; shakes and bloom pulses start without stopping earlier ones.
 * The camera routine picks effect, pose and time from the requested state and the one it leaves,
 * then springs the camera there frame by frame. OnDestroy undoes the subscriptions.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;

namespace Qorvanguard.Game.World;

/// <summary>
/// The one component of the additive menu scene: it moves the main camera between the poses of its camera
/// states with a damped spring, drives the menu's blur, colour looks, bloom pulses and shake, and holds the
/// scene's props and the territory map for the screens. Screens talk to it through its static events.
/// </summary>
public sealed partial class MenuManager : GameBehaviour
{
    /// <summary>
    /// The numbers matter: the shell sends states as plain integers, and TERRITORY_1 to TERRITORY_8
    /// must stay consecutive for the range test and the territory arithmetic. STORY, SCOUTING_SQUAD
    /// and SQUAD_MAIN are requests only; the transition swaps each for another state before storing
    /// it.
    /// </summary>
    public enum CameraState
    {
        NONE = 0, INTRO = 1, MAIN = 2, LOOT = 3, LOOT_OPEN = 4, SQUAD = 5, SQUAD_SELECT = 6, SQUAD_INFO = 7, SQUAD_UPGRADE = 8,
        SCOUTING = 9, STORY = 10, TERRITORY_1 = 11, TERRITORY_2 = 12, TERRITORY_3 = 13, TERRITORY_4 = 14, TERRITORY_5 = 15,
        TERRITORY_6 = 16, TERRITORY_7 = 17, TERRITORY_8 = 18, DEFAULT = 19, ZOOM = 20, SCOUTING_SQUAD = 21, SQUAD_MAIN = 22,
        TRADE_SELECT = 23, TRADE_ACTIVE = 24,
    }

    /// <summary>
    /// Times are in seconds. SafetyMargin is added to a move's time to cap how long the spring may
    /// run, EndDistance is how near the target the end event starts firing, and BlurOn is the
    /// blurSize of a full blur.
    /// </summary>
    public const float DefaultTransitionTime = 0.75f, SafetyMargin = 3f, EndDistance = 3f, BlurTime = 0.25f, BlurOn = 3f;
    public const int BloomTier = 4, BlurTier = 4;

    public static event Action<bool>? OnCameraBlurEvent;
    public static event Action<CameraState>? OnCameraTransitionEvent;
    public static event Action<CameraState>? OnCameraTransitionEndEvent;
    public static event Action<EffectType, float>? OnSetEffectEvent;
    public static event Action<Vector3, Quaternion, float>? OnCameraZoomEvent;
    public static event Action<float>? OnUnitShakeEvent;

    public static void RaiseCameraTransition(CameraState state) => OnCameraTransitionEvent?.Invoke(state);
    public static void RaiseCameraBlur(bool blur) => OnCameraBlurEvent?.Invoke(blur);
    public static void RaiseSetEffect(EffectType effect, float time) => OnSetEffectEvent?.Invoke(effect, time);
    public static void RaiseCameraZoom(Vector3 position, Quaternion rotation, float time) => OnCameraZoomEvent?.Invoke(position, rotation, time);
    public static void RaiseShake(float amount) => OnUnitShakeEvent?.Invoke(amount);

    // Scene references, set by the scene's builder.
    public GameObject? cameraMain, cameraMap;
    public PedestalController? pedestal;
    /// <summary>Draws the pedestal's figure in the hall, from in front, into the squad screen's picture; off until that picture gives it a target.</summary>
    public Camera? cameraPedestal;
    public HallwayController? hallway;
    public TorchController? torches;
    public TraderController? trader;
    public TerritoriesController? territories;
    public FactionWarEffectController? FactionWarEffectController;
    public PostProcessManager? postProcessManager;
    public MenuBloom cameraBloom = new();
    /// <summary>The scouting nodes' anchors, Node1 to Node8.</summary>
    public Transform[] scoutingNodes = [];

    Animator? cameraAnim;
    CameraState cameraState = CameraState.NONE;
    readonly List<CameraCinematicMenu> cameraObjects = [];
    /// <summary>
    /// cameraTransition is raised when a transition begins and dropped when the camera jumps or
    /// settles. A transition that is stopped midway leaves it set, and the one replacing it sets it
    /// again.
    /// </summary>
    bool cameraTransition, bInitialized;
    // Set once Initialize has subscribed this manager to the static events; the teardown ends what it began even when
    // a reset has since cleared or replaced the instance.
    bool subscribed;
    /// <summary>
    /// The target of the next ZOOM, kept in fields because a transition request carries nothing but
    /// a state. The rotation is held as Euler angles to match what the spring works on.
    /// </summary>
    Vector3 zoomPosition, zoomRotation;
    float zoomTime;
    Routine? transitionRoutine, blurRoutine, effectRoutine;
    int defaultBlendWeights;
    GameObject? defaultBase;
    /// <summary>
    /// The spring's speed per axis, carried from frame to frame by reference. Both are zeroed
    /// before each animated move, so a move that interrupts another starts from rest.
    /// </summary>
    Vector3 positionVelocity, angleVelocity;

    static MenuManager? _instance;

    /// <summary>
    /// Filters out a destroyed manager, so callers get null rather than a dead object while the
    /// field still holds it.
    /// </summary>
    public static MenuManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;
    public static bool IsInitialized => Instance is { bInitialized: true };
    public bool CameraTransition => cameraTransition;
    public CameraState State => cameraState;
    /// <summary>Set while a chest presentation runs; a blur-off request then drops the blur at once.</summary>
    public bool LootActive { get; set; }
    public GameObject? DefaultBase => defaultBase;
    public bool CameraAnimatorOn => cameraAnim is { Enabled: true };

    static int Tier => QualityLevel.m_iQualityLevel;

    protected override void Awake()
    {
        // A second live manager removes its own object and leaves the first in charge. A destroyed
        // predecessor reads as null here, so a newly built scene can take over.
        if (Instance is not null && !ReferenceEquals(Instance, this)) { Destroy(GameObject); return; }
        _instance = this;
    }

    /// <summary>Starts the scene once the builder has set every reference.</summary>
    public void Initialize()
    {
        // A duplicate that Awake rejected must not subscribe, or each request would be handled
        // twice.
        if (!ReferenceEquals(_instance, this)) return;
        if (cameraMain is not null) cameraAnim = cameraMain.GetComponent<Animator>();
        if (postProcessManager is not null) { postProcessManager.blurSize = 0f; postProcessManager.enableBlur = false; }
        // Matches BloomTier: tiers 0 to 3 get no bloom, and BloomPulse refuses them as well.
        if (Tier <= 3) cameraBloom.Enabled = false;
        cameraObjects.Clear();
        // The poses are the scene's own, under the manager's root (see the map's nodes).
        cameraObjects.AddRange(Transform.Root.GetComponentsInChildren<CameraCinematicMenu>(includeInactive: true));
        torches?.Initialize();
        map?.Initialize();
        territories?.Initialize();
        // Spawned characters are parented under this object, which hangs from the manager's own
        // transform. That is why moving the manager in a shake moves them along.
        defaultBase = new GameObject("Objects");
        defaultBase.Transform.SetParent(Transform, keepWorld: false);
        // Read before any transition changes the global setting, so that the DEFAULT state can put
        // it back.
        defaultBlendWeights = QualityLevel.SkinWeights;
        StartRoutine(DelayedStart());
        subscribed = true;
        InitLoot();
        InitUnits();
        trader?.Init();
        ChangeTraderVisibility(false);
        OnCameraBlurEvent += OnCameraBlur;
        OnCameraTransitionEvent += OnCameraTransition;
        OnSetEffectEvent += OnSetLUTEffect;
        OnCameraZoomEvent += OnCameraZoom;
        OnUnitShakeEvent += OnUnitShake;
        UIManager.OnCameraTransitionRequest += OnShellCameraRequest;
        UIManager.OnCameraBlurRequest += OnCameraBlur;
        PanelMenuNavigation.OnAttemptNavigationEvent += OnAttemptNavigation;
        SubNavigation.OnSubNavigationSelectedEvent += OnSubNavigationSelectedEvent;
        // The static lambda captures no manager. It looks up the current instance on each call,
        // and so answers false until DelayedStart has finished.
        UIManager.MenuSceneReady = static () => IsInitialized;
        if (Tier == 0)
        {
            if (postProcessManager is not null) postProcessManager.Enabled = false;
            cameraBloom.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        // Taken before the instance is cleared, because both the readiness reset and the final
        // clearing depend on whether this manager was still the current one.
        bool current = ReferenceEquals(_instance, this);
        if (!subscribed)
        {
            if (current) _instance = null;
            return;
        }
        subscribed = false;
        bInitialized = false;
        trader?.Destroy();
        DestroyLoot();
        DestroyUnits();
        // These removals mirror the additions in Initialize and must be kept in step with them: a
        // static event keeps a reference to its handlers, so one left behind would go on calling a
        // destroyed manager. Removing a handler that is not attached does nothing.
        OnCameraBlurEvent -= OnCameraBlur;
        OnCameraTransitionEvent -= OnCameraTransition;
        OnSetEffectEvent -= OnSetLUTEffect;
        OnCameraZoomEvent -= OnCameraZoom;
        OnUnitShakeEvent -= OnUnitShake;
        UIManager.OnCameraTransitionRequest -= OnShellCameraRequest;
        UIManager.OnCameraBlurRequest -= OnCameraBlur;
        PanelMenuNavigation.OnAttemptNavigationEvent -= OnAttemptNavigation;
        SubNavigation.OnSubNavigationSelectedEvent -= OnSubNavigationSelectedEvent;
        // A manager built since (a new scene after a reset) keeps its own readiness.
        if (current || _instance is null) UIManager.MenuSceneReady = static () => true;
        if (current) _instance = null;
    }

    IEnumerator DelayedStart()
    {
        postProcessManager?.SetEffect(EffectType.NONE, 0f, 0);
        yield return WaitSeconds.For(0.25f);
        postProcessManager?.SetEffect(EffectType.NONE, 0.5f, 0);
        yield return null;
        // Set only after the quarter-second wait and one more frame, which is when IsInitialized,
        // and with it the shell's readiness check, turns true.
        bInitialized = true;
    }

    public void ChangeTraderVisibility(bool state) => trader?.GameObject.SetActive(state);

    /// <summary>The eight scouting nodes' positions, Node1 to Node8, each 0.15 above its node.</summary>
    public List<Vector3> GetMapNodes()
    {
        var list = new List<Vector3>(8);
        for (int i = 0; i < 8; i++)
        {
            // A missing anchor counts as the origin, so the list has eight entries whatever the
            // scene holds and index i stays Node i+1. With no anchors at all, each entry is (0,
            // 0.15, 0).
            var p = i < scoutingNodes.Length ? scoutingNodes[i].Position : Vector3.Zero;
            list.Add(p + new Vector3(0f, 0.15f, 0f));
        }
        return list;
    }

    /// <summary>
    /// The cast is unchecked. A number without a named state falls to the switch's default case and
    /// finds no pose unless a marker carries that same number, so the camera stays where it is.
    /// </summary>
    void OnShellCameraRequest(int state) => OnCameraTransition((CameraState)state);

    // The shell's navigation requests reach the map controller; the manager itself has nothing to do with them.
    void OnAttemptNavigation(PanelMenuNavigation.NavigationState state, PanelMenuNavigation.NavigationSubState sub) =>
        territories?.OnAttemptNavigation(state, sub);

    public void OnCameraTransition(CameraState newState)
    {
        // The comparison is with the state actually stored. After STORY has resolved to
        // TERRITORY_3, a repeated TERRITORY_3 request is ignored, but a repeated STORY request
        // runs again and picks up a newly selected territory.
        if (newState == cameraState) return;
        StopRoutine(transitionRoutine);
        transitionRoutine = StartRoutine(DelayedCameraTransition(newState));
    }

    public void OnCameraZoom(Vector3 position, Quaternion rotation, float time)
    {
        // The three fields must be filled before the transition is started, because the routine
        // reads them in its ZOOM case.
        zoomPosition = position;
        zoomRotation = MathX.ToEuler(rotation);
        zoomTime = time;
        OnCameraTransition(CameraState.ZOOM);
    }

    public void OnCameraBlur(bool blur)
    {
        // Below tier 4 both on and off requests are dropped; the blur stays at the zero size and
        // disabled state that Initialize gave it.
        if (Tier < BlurTier) return;
        StopRoutine(blurRoutine);
        blurRoutine = StartRoutine(DelayedCameraBlur(blur));
    }

    public void OnSetLUTEffect(EffectType effect, float time) => postProcessManager?.SetEffect(effect, time, 0);

    /// <summary>The sub-navigation bar's choice: its colour look.</summary>
    public void OnSubNavigationSelectedEvent(PanelMenuNavigationObject? button, SubNavigation entry) => OnSubNavigationSelected(entry.state);

    /// <summary>The sub-navigation's colour look, one frame after the choice.</summary>
    public void OnSubNavigationSelected(PanelMenuNavigation.NavigationSubState sub)
    {
        StopRoutine(effectRoutine);
        effectRoutine = StartRoutine(SetEffect(sub));
    }

    IEnumerator SetEffect(PanelMenuNavigation.NavigationSubState sub)
    {
        // Waiting a frame lets a later choice in the same frame stop this routine before it
        // applies anything, so only the last choice's look is blended in.
        yield return null;
        var effect = sub switch
        {
            PanelMenuNavigation.NavigationSubState.STORY_EVENTS => EffectType.LUT_EVENT,
            PanelMenuNavigation.NavigationSubState.STORY_QUESTS => EffectType.LUT_QUEST,
            PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN => EffectType.LUT_STORY,
            _ => EffectType.NONE,
        };
        // A choice without a look of its own leaves the current one in place instead of clearing
        // it.
        if (effect != EffectType.NONE) postProcessManager?.SetEffect(effect, 0.5f, 0);
    }

    /// <summary>The camera state of the navigation bar's selected territory; MAIN when none is selected.</summary>
    public static CameraState GetTerritoryState()
    {
        var t = PanelMenuNavigation.m_SelectedTerritory;
        // The sum relies on Territory_1 having the value 0 and the others following in order: a
        // value of 2 gives 11 + 2 = 13, which is TERRITORY_3.
        return t is >= eTerritories.Territory_1 and <= eTerritories.Territory_8 ? CameraState.TERRITORY_1 + (int)t : CameraState.MAIN;
    }

    public static bool IsTerritoryState(CameraState s) => s is >= CameraState.TERRITORY_1 and <= CameraState.TERRITORY_8;

    /// <summary>The pose marker of a state, or null.</summary>
    public CameraCinematicMenu? PoseOf(CameraState state)
    {
        // The first live marker wins if two share a state. When none matches, the transition keeps
        // the camera's current position and angles as its target.
        foreach (var m in cameraObjects) if (!m.IsDestroyed && m.state == state) return m;
        return null;
    }

    void Effect(EffectType effect, float time, int mask)
    {
        // Recorded even when there is no post-process manager, so the last request can be read
        // either way.
        LastEffect = (effect, time, mask);
        postProcessManager?.SetEffect(effect, time, mask);
    }

    /// <summary>The last post effect a transition asked for: type, blend time, blur mask.</summary>
    public (EffectType Effect, float Time, int Mask) LastEffect { get; private set; }
    /// <summary>The time the last transition was given (0: it jumped).</summary>
    public float LastTransitionTime { get; private set; }

    void SkinWeightsByTier() => QualityLevel.SkinWeights = Tier >= 2 ? 4 : 2;

    IEnumerator DelayedCameraTransition(CameraState state)
    {
        var cam = cameraMain?.Transform;
        // Starting from the camera's present pose makes "no pose found" mean "stay here". Without
        // a camera the routine still applies the effects and stores the state, then leaves before
        // the spring.
        Vector3 targetPos = cam?.Position ?? Vector3.Zero, targetRot = cam?.EulerAngles ?? Vector3.Zero;
        float time = DefaultTransitionTime;
        bool usePose = true;
        cameraTransition = true;
        switch (state)
        {
            case CameraState.INTRO:
                Effect(EffectType.NONE, 2.75f, 0);
                if (cameraAnim is not null) cameraAnim.Enabled = false;
                break;
            case CameraState.MAIN:
            case CameraState.DEFAULT:
                if (state == CameraState.MAIN) SkinWeightsByTier(); else QualityLevel.SkinWeights = defaultBlendWeights;
                Effect(EffectType.NONE, 0.5f, 0);
                if (cameraState == CameraState.NONE && cameraAnim is not null) cameraAnim.Enabled = false;
                break;
            case CameraState.LOOT:
            case CameraState.LOOT_OPEN:
            case CameraState.TRADE_SELECT:
                Effect(EffectType.BLUR, 1f, 0);
                SkinWeightsByTier();
                break;
            case CameraState.SQUAD:
            case CameraState.SQUAD_SELECT:
            case CameraState.SQUAD_INFO:
                Effect(EffectType.NONE, 0.5f, 0);
                SkinWeightsByTier();
                break;
            case CameraState.SCOUTING:
                QualityLevel.SkinWeights = 2;
                break;
            // From here on the routine works with the resolved state: the selected territory, or
            // MAIN. The blur set here stands, since the switch is not run again for the new state.
            case CameraState.STORY:
                Effect(EffectType.BLUR, 1f, 2);
                state = GetTerritoryState();
                break;
            case CameraState.ZOOM:
                Effect(EffectType.NONE, 0.5f, 0);
                SkinWeightsByTier();
                targetPos = zoomPosition;
                targetRot = zoomRotation;
                time = zoomTime;
                usePose = false;
                break;
            case CameraState.SCOUTING_SQUAD:
                state = CameraState.SCOUTING;
                break;
            case CameraState.SQUAD_MAIN:
                Effect(EffectType.BLUR, 1f, 2);
                state = CameraState.MAIN;
                break;
            // Of the states that land here, only the territories change the effect. SQUAD_UPGRADE
            // and TRADE_ACTIVE, for example, keep the look and skin weights they find.
            default:
                if (IsTerritoryState(state)) Effect(EffectType.BLUR, 0.5f, 1);
                break;
        }
        if (usePose && PoseOf(state) is { } pose)
        {
            targetPos = pose.Transform.Position;
            targetRot = pose.Transform.EulerAngles;
            time = pose.transitionTime;
        }
        // These two overrides compare the new state with the one being left, so they must come
        // after the pose has set its time and before cameraState is overwritten.
        if ((state == CameraState.SQUAD_INFO && cameraState == CameraState.ZOOM)
            || (state == CameraState.TRADE_SELECT && cameraState == CameraState.TRADE_ACTIVE)) time = 0.5f;
        // A territory reached from the very start or from the squad's info screen is cut to, not
        // flown to. The pattern covers both old states, and both need the new state to be a
        // territory.
        if (IsTerritoryState(state) && cameraState is CameraState.NONE or CameraState.SQUAD_INFO) time = 0f;
        cameraMap?.SetActive(state is not (CameraState.LOOT or CameraState.LOOT_OPEN));
        // Stored before the camera has moved, so State names the destination during the flight and
        // a repeated request for it does not restart the move.
        cameraState = state;
        LastTransitionTime = time;
        if (cam is null || time <= 0f)
        {
            if (cam is not null) Place(cam, targetPos, targetRot);
            cameraTransition = false;
            yield break;
        }
        positionVelocity = Vector3.Zero;
        angleVelocity = Vector3.Zero;
        // The spring runs until the camera arrives; the safety timer only ends a move that never settles.
        float safety = time + SafetyMargin;
        // The angles are tracked here instead of being read back from the transform, which could
        // return the same rotation as different Euler values and upset the spring.
        var rotNow = cam.EulerAngles;
        while ((cam.Position != targetPos || rotNow != targetRot) && safety > 0f)
        {
            float dt = Time.DeltaTime;
            safety -= dt;
            var p = cam.Position;
            p.X = Damping.Smooth(p.X, targetPos.X, ref positionVelocity.X, time, dt);
            p.Y = Damping.Smooth(p.Y, targetPos.Y, ref positionVelocity.Y, time, dt);
            p.Z = Damping.Smooth(p.Z, targetPos.Z, ref positionVelocity.Z, time, dt);
            rotNow.X = Damping.SmoothAngle(rotNow.X, targetRot.X, ref angleVelocity.X, time, dt);
            rotNow.Y = Damping.SmoothAngle(rotNow.Y, targetRot.Y, ref angleVelocity.Y, time, dt);
            rotNow.Z = Damping.SmoothAngle(rotNow.Z, targetRot.Z, ref angleVelocity.Z, time, dt);
            Place(cam, p, rotNow);
            // Fires on each frame spent within EndDistance, not once on arrival, so a listener can
            // hear it several times per move. A jump does not raise it at all.
            if (Vector3.Distance(p, targetPos) < EndDistance) OnCameraTransitionEndEvent?.Invoke(cameraState);
            // Within a thousandth of a unit and a hundredth of a degree the spring has arrived.
            if (Vector3.DistanceSquared(p, targetPos) < 1e-6f && Arrived(rotNow, targetRot)) break;
            yield return null;
        }
        // Lands exactly on the target, whether the spring arrived or the safety time ran out. With
        // the default 0.75 seconds that limit is 3.75 seconds.
        Place(cam, targetPos, targetRot);
        cameraTransition = false;
    }

    static bool Arrived(Vector3 a, Vector3 b) =>
        MathF.Abs(Damping.DeltaAngle(a.X, b.X)) < 0.01f && MathF.Abs(Damping.DeltaAngle(a.Y, b.Y)) < 0.01f && MathF.Abs(Damping.DeltaAngle(a.Z, b.Z)) < 0.01f;

    static void Place(Transform cam, Vector3 position, Vector3 euler)
    {
        cam.Position = position;
        cam.EulerAngles = euler;
    }

    IEnumerator DelayedCameraBlur(bool blur)
    {
        var pp = postProcessManager;
        float duration = LootActive && !blur ? 0f : BlurTime;
        float target = blur ? BlurOn : 0f;
        float current = pp?.blurSize ?? 0f;
        // The rate starts from the present size, so a fade that replaces a half-finished one still
        // ends on time. From 0 to 3 in 0.25 seconds is 12 per second; from 1.5 it is 6.
        float rate = duration > 0f ? (target - current) / duration : 0f;
        if (blur)
        {
            // Turning the blur on first waits as long as the fade itself takes, about half a
            // second in all. Turning it off starts fading at once.
            yield return WaitSeconds.For(BlurTime);
            if (pp is not null) pp.enableBlur = true;
        }
        while (duration > 0f)
        {
            float dt = Time.DeltaTime;
            duration -= dt;
            if (pp is not null) pp.blurSize += dt * rate;
            yield return null;
        }
        if (pp is null) yield break;
        // The last frame usually overshoots, so the exact target is written here. With a duration
        // of 0 the loop is skipped and this line alone removes the blur.
        pp.blurSize = target;
        if (!blur) pp.enableBlur = false;
    }

    void OnUnitShake(float amount) => StartRoutine(DelayedShakeCamera(0f, amount));

    /// <summary>Shakes the spawned objects' parent: full amplitude for the first half, fading out over the second.</summary>
    public IEnumerator DelayedShakeCamera(float delay, float shake)
    {
        var origin = Transform.Position;
        // Strength also sets the length: a shake of 0.25 lasts 0.375 seconds. A shake of 0 skips
        // the loop, so the division by duration is never reached.
        float duration = shake * 1.5f, remaining = duration;
        if (delay > 0f) yield return WaitSeconds.For(delay);
        while (remaining > 0f)
        {
            // The clamp holds fade at 0 until half the time has gone. With a quarter left it is (1
            // - 0.25) * 2 - 1 = 0.5, so the offset reaches at most half of shake on each axis.
            float fade = Math.Clamp((1f - remaining / duration) * 2f - 1f, 0f, 1f);
            float x = (1f - fade) * shake * (2f * Rand.Value - 1f), y = (1f - fade) * shake * (2f * Rand.Value - 1f);
            Transform.Position = origin + new Vector3(x, y, 0f);
            remaining -= Time.DeltaTime;
            yield return null;
        }
        Transform.Position = origin;
    }

    /// <summary>A bloom pulse (tier 4 and above): into white at threshold 1.5, intensity 1, held, and back to what it found.</summary>
    public void BloomPulse(float timeEntry, float timeDelay, float timeExit)
    {
        if (Tier >= BloomTier) StartRoutine(DelayedBloomCamera(timeEntry, timeDelay, timeExit));
    }

    IEnumerator DelayedBloomCamera(float timeEntry, float timeDelay, float timeExit)
    {
        var b = cameraBloom;
        // The resting values are captured once and handed to Set on each frame with a weight, so
        // the blend is worked out afresh from them and rounding cannot build up.
        float t0 = b.Threshold, i0 = b.Intensity;
        var c0 = b.Tint;
        for (float left = timeEntry; left > 0f; left -= Time.DeltaTime)
        {
            // The weight climbs from 0 towards 1: with an entry of 0.35 seconds it is 0.5 when
            // 0.175 is left. An entry time of 0 skips the loop and its division.
            b.Set(t0, i0, c0, 1f - left / timeEntry);
            yield return null;
        }
        yield return WaitSeconds.For(timeDelay);
        for (float left = timeExit; left > 0f; left -= Time.DeltaTime)
        {
            b.Set(t0, i0, c0, left / timeExit);
            yield return null;
        }
        // The exit loop stops before its weight reaches 0, so the captured values are written back
        // to end the pulse exactly where it began.
        b.Threshold = t0; b.Intensity = i0; b.Tint = c0;
    }

    internal static void ResetForTests()
    {
        // Static state outlives a scene, so instance and events are cleared by hand. The shell's
        // and navigation's events are not touched here; a manager still subscribed to those lets
        // go of them in its own OnDestroy.
        _instance = null;
        OnCameraBlurEvent = null;
        OnCameraTransitionEvent = null;
        OnCameraTransitionEndEvent = null;
        OnSetEffectEvent = null;
        OnCameraZoomEvent = null;
        OnUnitShakeEvent = null;
        ResetLootForTests();
        ResetUnitsForTests();
    }
}
