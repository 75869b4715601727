/*
 * Turns pointer presses and releases into tap, double-tap, swipe and special attempts on
 * PlayerUnitController. Update refreshes the thresholds and marker positions, then hands presses
 * and releases to ActivateInput, which steps inputState through AttemptBeginInput and
 * AttemptEndInput; a selected special and the distance moved decide which AttemptActivate method
 * finishes the touch. Those methods hit-test inputObjects, the marker pool that LoadInputObjects
 * hands to living enemies, and put inputState back to NONE. tutorialInput and tutorialTarget, set
 * through events, narrow which touches go through. Awake must run first, as it builds the pool and
 * subscribes the handlers that OnDestroy removes.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The full-screen fight input: the mouse's left button is the finger. A press and its release become a tap, a double
/// tap or a swipe, resolved against one screen marker per living enemy and raised as the player's attempt events; a
/// selected special is aimed while the button is held and fired at release. Thresholds are pixels of this window.
/// </summary>
public sealed class PanelGameInput : GameBehaviour, IFightTouch
{
    /// <summary>
    /// NONE waits for a press and ACTIVE has a touch under way. INACTIVE swallows the coming
    /// release: ActivateInput then only returns to NONE.
    /// </summary>
    public enum InputState { NONE = 0, ACTIVE = 1, INACTIVE = 2 }
    /// <summary>
    /// Values arrive from TutorialInputType by a plain numeric cast, in the constructor and in
    /// Awake, so the numbers of the two enums must stay in step.
    /// </summary>
    public enum InputType { NONE = 0, SWIPE = 1, TAP_SINGLE = 2, TAP_DOUBLE = 3, INVALID = 4 }

    /// <summary>
    /// Markers made up front in Awake. This is a starting size and no limit, since GetInputObject
    /// adds another when a fight has more living enemies.
    /// </summary>
    public const int INIT_INPUT = 10;
    /// <summary>Marker radius in pixels at a 720-pixel-high window.</summary>
    public const float MARKER_RADIUS = 52f;
    public const float AIM_INTERVAL = 0.025f, TRAIL_TIME = 0.25f, TRAIL_PAST = 32f, TRAIL_HEIGHT = 16f;

    public static event Action<int>? OnSpecialSelectEvent;
    public static event Action<InputType, UnitController?>? OnTutorialInputEvent;

    public static PanelGameInput? Instance { get; private set; }

    public bool inputSpecialActive;
    public int inputSpecialIndex = -1;
    public UnitSpecial? inputSpecial;
    public readonly List<UnitController> inputSpecialTargets = new(16);
    public InputType tutorialInput;
    public UnitController? tutorialTarget;
    /// <summary>
    /// inputPos is where the current touch was pressed; inputPosPrev is where the last one ended,
    /// which TapType compares with the new release.
    /// </summary>
    public Vector2 inputPos, inputPosPrev;
    /// <summary>
    /// Unscaled time of the last single tap. Double taps, swipes and specials set it to 0, so that
    /// the next tap measures a long gap and starts a new pair.
    /// </summary>
    public float inputTime;
    /// <summary>The last single tap's release on the input's event clock; NaN where it gave no time.</summary>
    public double inputEventTime = double.NaN;
    /// <summary>
    /// All filled by ReadThresholds, in pixels of the current window except inputTimeDouble, which
    /// is compared with gaps in seconds.
    /// </summary>
    public float inputSwipeDist, inputTapDist, inputDistRadius, inputTimeDouble, inputSwipeOffset;
    public InputState inputState;
    public readonly List<PanelGameInputObject> inputObjects = new(INIT_INPUT);
    int screenWidth = -1, screenHeight = -1;
    float aimTimer;
    bool aiming, spinAiming;
    Vector2 aimPointer;
    /// <summary>The last swipe's trail: ends in pixels and the unscaled time it was drawn.</summary>
    public Vector2 trailFrom, trailTo;
    public float trailTime = -10f;

    /// <summary>
    /// The handlers are kept in fields because -= only removes a delegate equal to the one added; a
    /// lambda written again in OnDestroy would not match, and the static events would keep this
    /// panel alive.
    /// </summary>
    readonly Action<int> onSelect;
    readonly Action<InputType, UnitController?> onTutorial;
    readonly Action<TutorialInputType, UnitController?> onFightTutorial;
    readonly Action<UnitController> onEnabled, onDeath, onInactive;
    readonly Action<UnitController, float> onDamage;
    readonly Action<bool, bool> onPlayerSpecial;
    readonly Action<UIManager.GameState> onUI;
    /// <summary>
    /// Lets a change between two states other than PLAYER pass without unloading the markers again.
    /// </summary>
    bool markersShown;
    static readonly PanelGameInputObject?[] hitScratch = new PanelGameInputObject?[64];
    static readonly float[] hitOrder = new float[64];

    public PanelGameInput()
    {
        onSelect = OnSpecialSelect;
        onTutorial = (t, u) => (tutorialInput, tutorialTarget) = (t, u);
        onFightTutorial = (t, u) => (tutorialInput, tutorialTarget) = ((InputType)t, u);
        onEnabled = OnUnitEnabled;
        onDeath = u => FindMarker(u)?.DisableInput(false);
        onInactive = u => FindMarker(u)?.DisableInput(true);
        onDamage = OnUnitDamage;
        // Once the player's special starts, the selection is spent. DisableSpecialInput leaves the
        // index alone, so it is reset here as well.
        onPlayerSpecial = (active, _) => { if (active) { DisableSpecialInput(); inputSpecialIndex = -1; } };
        onUI = s =>
        {
            if (s == UIManager.GameState.PLAYER) PrepareEnablePanel();
            else if (markersShown) PrepareDisablePanel();
        };
    }

    /// <summary>
    /// Shown (the fight's PLAYER state): no touch under way, no trail, and the markers handed out again to the
    /// enemies alive now, so a marker left to a dead enemy's floating number is free again.
    /// </summary>
    public void PrepareEnablePanel()
    {
        inputState = InputState.NONE;
        aiming = false;
        // Far enough in the past that OnGuiPass finds the trail older than TRAIL_TIME and draws
        // none.
        trailTime = -10f;
        LoadInputObjects();
        markersShown = true;
    }

    /// <summary>
    /// Only the markers are put away here. A touch or aim still under way is dropped by Update on
    /// its first pass with Shown false.
    /// </summary>
    public void PrepareDisablePanel()
    {
        UnloadInputObjects();
        markersShown = false;
    }

    public static void RaiseSpecialSelect(int index) => OnSpecialSelectEvent?.Invoke(index);
    public static void RaiseTutorialInput(InputType type, UnitController? target) => OnTutorialInputEvent?.Invoke(type, target);

    internal static void ResetForTests()
    {
        OnSpecialSelectEvent = null;
        OnTutorialInputEvent = null;
        Instance = null;
        IFightTouch.Current = null;
    }

    protected override void Awake()
    {
        Instance = this;
        FightHud.ForgetConsumedPress();
        IFightTouch.Current = this;
        // Read here and not left to the first Update, because scripted touches can come before it
        // and would otherwise measure against thresholds of zero.
        ReadThresholds();
        for (int i = 0; i < INIT_INPUT; i++) AddInputObject();
        OnSpecialSelectEvent += onSelect;
        OnTutorialInputEvent += onTutorial;
        // The fight tutorials' filter: only the expected touch on the expected unit passes.
        FightTutorialEvents.OnTutorialInputEvent += onFightTutorial;
        (tutorialInput, tutorialTarget) = ((InputType)FightTutorialEvents.Type, FightTutorialEvents.Target);
        UnitController.OnUnitEnabledEvent += onEnabled;
        UnitController.OnUnitDamageEvent += onDamage;
        UnitController.OnUnitDeathEvent += onDeath;
        UnitController.OnUnitInactiveEvent += onInactive;
        PlayerUnitController.OnPlayerSpecialEvent += onPlayerSpecial;
        // The same onSelect also listens to this class's own OnSpecialSelectEvent, so a selection
        // can come from either event, and OnDestroy has to remove both.
        FightPanelEvents.OnSpecialSelectEvent += onSelect;
        UIManager.OnGameUITransitionEvent += onUI;
    }

    protected override void OnDestroy()
    {
        OnSpecialSelectEvent -= onSelect;
        OnTutorialInputEvent -= onTutorial;
        FightTutorialEvents.OnTutorialInputEvent -= onFightTutorial;
        UnitController.OnUnitEnabledEvent -= onEnabled;
        UnitController.OnUnitDamageEvent -= onDamage;
        UnitController.OnUnitDeathEvent -= onDeath;
        UnitController.OnUnitInactiveEvent -= onInactive;
        PlayerUnitController.OnPlayerSpecialEvent -= onPlayerSpecial;
        FightPanelEvents.OnSpecialSelectEvent -= onSelect;
        UIManager.OnGameUITransitionEvent -= onUI;
        // Cleared only while still pointing here: if a newer panel has already run Awake,
        // destroying this one must not take away its registration.
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(IFightTouch.Current, this)) IFightTouch.Current = null;
    }

    // ---- scripted touches (the bot) ----

    public bool TouchEnemy(UnitController enemy, Attack attack)
    {
        // Marker positions are otherwise refreshed once per Update, so a scripted touch refreshes
        // them first in order to aim at where the enemy is now. The true returned at the end means
        // the gesture was made, not that an attack came of it.
        UpdateInputObjects();
        var m = FindMarker(enemy);
        if (m is null || !m.Collider || m.Depth <= 0f) return false;
        var at = m.Position;
        float now = Time.UnscaledTime;
        switch (attack)
        {
            case Attack.DIFFUSE:
                // Across the marker, twice the least swipe, so it reads as a swipe on this enemy.
                var half = new Vector2(inputSwipeDist, 0f);
                AttemptBeginInput(at - half);
                AttemptEndInput(at + half, now);
                break;
            default:
                // This branch skips begin and end because the caller has already chosen the tap
                // kind, so TapType is not asked. It therefore sets inputPos and inputPosPrev
                // itself, as the normal path would.
                inputState = InputState.ACTIVE;
                inputPos = at;
                AttemptActivateInputTap(at, attack == Attack.FINISHER ? InputType.TAP_DOUBLE : InputType.TAP_SINGLE, now);
                inputPosPrev = at;
                break;
        }
        return true;
    }

    public bool TouchGround(Vector3 point)
    {
        if (Camera.Main is not { } cam) return false;
        var s = cam.WorldToScreenPoint(point);
        if (s.Z <= 0f) return false;
        var at = new Vector2(s.X, s.Y);
        inputState = InputState.ACTIVE;
        inputPos = at;
        float now = Time.UnscaledTime;
        // This is an ordinary single tap, so a marker covering the projected point takes it before
        // the ground does. A true result only says that the point was in front of the camera.
        AttemptActivateInputTap(at, InputType.TAP_SINGLE, now);
        inputPosPrev = at;
        return true;
    }

    /// <summary>The pixel thresholds follow the window: the double-tap distance is a share of its width.</summary>
    void ReadThresholds()
    {
        var v = BalanceData.GameVariables?.GameInput ?? new GAME_INPUT();
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        inputTimeDouble = v.TIME_DOUBLE;
        inputSwipeDist = v.DIST_SWIPE_PX;
        // A share of the width: a setting of 0.1 gives 128 pixels in a window 1280 wide. The two
        // distances below scale with the height instead.
        inputTapDist = v.DIST_TAP_SCREENPERCENT * screenWidth;
        // A UI world unit is half the window's height.
        inputDistRadius = v.DIST_RADIUS * screenHeight * 0.5f;
        // Negated, so a positive setting gives the second swipe ray a smaller screen y than the
        // first.
        inputSwipeOffset = -v.DIST_SWIPE_OFFSET * screenHeight * 0.5f;
    }

    /// <summary>
    /// Scales with the height alone: 52 pixels at 720 and 104 at 1440. It is worked out at each
    /// call and so needs no refresh in ReadThresholds.
    /// </summary>
    public float MarkerRadius => MARKER_RADIUS * Screen.Height / 720f;

    public bool Shown => UIManager.StateGame == UIManager.GameState.PLAYER;

    protected override void Update()
    {
        if (Screen.Width != screenWidth || Screen.Height != screenHeight) ReadThresholds();
        // Has to come before the pointer is handled, so that this frame's touches are tested
        // against where the enemies stand now and not a frame ago.
        UpdateInputObjects();
        if (FoeLog.On) FoeLog.Write(inputObjects);
        if (!Shown)
        {
            // Forgetting the touch here means that a press made before the panel was hidden cannot
            // turn into an attack when its release arrives after it is shown again.
            inputState = InputState.NONE;
            aiming = false;
            return;
        }
        var pos = Input.PointerPosition;
        // A quick click brings its press and its release in one frame.
        if (Input.PointerDown && !FightHud.Captures(pos)) ActivateInput(true, pos);
        // The release is not checked against the HUD: a touch begun on the field has to end even
        // if the pointer has since moved over a button. A press that the HUD took began no touch,
        // so its release finds no matching case.
        if (Input.PointerUp) ActivateInput(false, pos, Input.PointerUpTime);
        if (aiming || spinAiming) UpdateSpecialAim(pos);
    }

    /// <summary>One press (active) or release at a screen point; the entry for the mouse, scripts and the bot.</summary>
    public void ActivateInput(bool active, Vector2 pos, double eventTime = double.NaN)
    {
        // Pairs without a case do nothing. A second press during a touch keeps the first inputPos,
        // and a release with no touch under way is ignored.
        switch (inputState, active)
        {
            case (InputState.NONE, true): AttemptBeginInput(pos); break;
            case (InputState.ACTIVE, false): AttemptEndInput(pos, Time.UnscaledTime, eventTime); break;
            case (InputState.INACTIVE, false): inputState = InputState.NONE; break;
        }
    }

    public void AttemptBeginInput(Vector2 pos)
    {
        inputState = InputState.ACTIVE;
        inputPos = pos;
        // Only LINE and RADIAL targets follow the held pointer. A SPIN special is refreshed
        // through spinAiming from the moment it is selected, without a press.
        if (inputSpecialActive && inputSpecial is { Target: UnitSpecial.TargetType.LINE or UnitSpecial.TargetType.RADIAL })
        {
            aiming = true;
            aimTimer = 0f;
            aimPointer = pos;
        }
    }

    public void AttemptEndInput(Vector2 pos, float now, double eventTime = double.NaN)
    {
        // A selected special takes the release whatever distance was moved, so no tap or swipe can
        // happen until it is fired or deselected.
        if (inputSpecialActive)
        {
            aiming = false;
            HideIndicator();
            AttemptActivateInputSpecial(pos);
        }
        else
        {
            float d2 = Vector2.DistanceSquared(inputPos, pos);
            // Squared lengths avoid a square root. A move of exactly inputSwipeDist already counts
            // as a swipe.
            if (d2 < inputSwipeDist * inputSwipeDist) AttemptActivateInputTap(pos, TapType(pos, now, eventTime), now, eventTime);
            else AttemptActivateInputSwipe(pos, d2, now, eventTime);
        }
        // Written last because TapType, called above, still needs the previous release point.
        inputPosPrev = pos;
    }

    /// <summary>
    /// The gap between two taps is taken from the clicks' own times where the input gives them: at a slow frame two
    /// quick clicks reach the game a whole frame apart, which would never be a double tap.
    /// </summary>
    InputType TapType(Vector2 pos, float now, double eventTime)
    {
        bool timed = !double.IsNaN(eventTime) && !double.IsNaN(inputEventTime);
        double gap = timed ? eventTime - inputEventTime : now - inputTime;
        // With a limit of 0.3 s, releases at 5.00 and 5.20 close together make a double tap. A
        // third at 5.35 is single again, since the double tap set inputTime to 0 and
        // inputEventTime to NaN, which makes the gap 5.35 on the frame clock. A negative gap also
        // reads as single.
        return gap >= 0.0 && gap < inputTimeDouble && Vector2.DistanceSquared(inputPosPrev, pos) <= inputTapDist * inputTapDist
            ? InputType.TAP_DOUBLE : InputType.TAP_SINGLE;
    }

    public static Attack GetInputAttack(InputType type) => type switch
    {
        InputType.SWIPE => Attack.DIFFUSE,
        InputType.TAP_DOUBLE => Attack.FINISHER,
        _ => Attack.FAST,
    };

    public void AttemptActivateInputTap(Vector2 pos, InputType tapType, float now, double eventTime = double.NaN)
    {
        // Logged first, because the gap in the message is measured from the last tap's times,
        // which are overwritten at the end of this method.
        if (FoeLog.On && tutorialInput != InputType.NONE) LogLessonTap(pos, tapType, now, eventTime);
        if (tutorialInput == InputType.NONE || tutorialInput == tapType)
        {
            if (tapType == InputType.TAP_SINGLE) KXA.UserTapCount++;
            else if (tapType == InputType.TAP_DOUBLE) KXA.UserDoubleTapCount++;
            var enemy = PickMarker(pos, pos, out bool anyHit);
            // A marker under the tap keeps it from becoming a walk order even when no attack
            // follows, such as when a lesson asks for another enemy.
            if (anyHit)
            {
                if (enemy is not null && (tutorialInput == InputType.NONE || ReferenceEquals(enemy, tutorialTarget)))
                    PlayerUnitController.AttemptAttack(enemy, GetInputAttack(tapType));
            }
            else if (tapType != InputType.TAP_DOUBLE && tutorialInput == InputType.NONE && tutorialTarget is null && GroundPoint(pos, out var ground))
                PlayerUnitController.AttemptNavigation(ground);
        }
        // Runs for taps the lesson turned down too. In a TAP_DOUBLE lesson the first tap is
        // refused as a single, yet its time must be kept or the second could never complete the
        // pair.
        inputState = InputState.NONE;
        inputTime = tapType == InputType.TAP_SINGLE ? now : 0f;
        inputEventTime = tapType == InputType.TAP_SINGLE ? eventTime : double.NaN;
    }

    void LogLessonTap(Vector2 pos, InputType tapType, float now, double eventTime)
    {
        bool timed = !double.IsNaN(eventTime) && !double.IsNaN(inputEventTime);
        double gap = timed ? eventTime - inputEventTime : now - inputTime;
        var enemy = PickMarker(pos, pos, out bool anyHit);
        FoeLog.Lesson(string.Create(CultureInfo.InvariantCulture,
            $"{tapType} at {(int)pos.X} {(int)pos.Y}, asked {tutorialInput}, {(int)(gap * 1000.0)} ms after the last tap ({(timed ? "event" : "frame")} times), {(enemy is null ? anyHit ? "a marker of no foe" : "no marker" : ReferenceEquals(enemy, tutorialTarget) ? "the asked foe" : "another foe")}"));
    }

    // The swipe counter's log lines, made at load so a fight's swipes log without building a text each time.
    static readonly string[] swipeCountTexts = Enumerable.Range(0, 256).Select(n => "UserSwipeCount: " + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Counts 0 to 255 come from the prepared table; from 256 on, and for negative counts, the text
    /// is built at each call.
    /// </summary>
    static string SwipeCountText(int n) =>
        n >= 0 && n < swipeCountTexts.Length ? swipeCountTexts[n] : "UserSwipeCount: " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void AttemptActivateInputSwipe(Vector2 pos, float d2, float now, double eventTime = double.NaN)
    {
        // A lesson asking for something other than a swipe drops it whole: it is not counted,
        // draws no trail and cannot fall back to a tap.
        if (tutorialInput is InputType.TAP_SINGLE or InputType.TAP_DOUBLE or InputType.INVALID)
        {
            inputState = InputState.NONE;
            inputTime = 0f;
            inputEventTime = double.NaN;
            return;
        }
        // Counted before a target is looked for, so a short swipe that ends as a tap below raises
        // a tap counter as well.
        KXA.UserSwipeCount++;
        EngineLog.Info(SwipeCountText(KXA.UserSwipeCount));
        var s = inputPos;
        var v = pos - s;
        float len = v.Length();
        var mid = s + v * 0.5f;
        var dir = len > 1e-5f ? v / len : Vector2.UnitX;
        // A short swipe still casts a ray of the least length, ending at the release.
        var from = len < inputDistRadius ? s - dir * (inputDistRadius - len) : s;
        // Example with inputDistRadius 80: a swipe from x 100 to 130 has length 30, so the ray
        // starts 50 pixels earlier at x 50, is 80 long and still ends at 130.
        float rayLen = MathF.Max(len, inputDistRadius);
        var target = SwipeTarget(from, dir, rayLen, mid);
        if (target is null && inputSwipeOffset != 0f && !AnyOnSegment(from, dir, rayLen))
            target = SwipeTarget(from + new Vector2(0f, inputSwipeOffset), dir, rayLen, mid);
        if (target is null) target = PickMarker(s + v * 0.5f, pos, out _) ?? PickMarker(s + v / 1.5f, pos, out _);
        bool retry = target is EnemyUnitController e && e.GetInputRetry(Attack.DIFFUSE);
        // A short swipe that found nobody, or whose enemy asks for a retry, is treated as a tap at
        // the release point. With inputTapDist 100, a 50-pixel miss becomes a tap while a
        // 150-pixel miss only leaves a trail. A SWIPE lesson drops the short miss, as a tap would
        // not be the answer it wants.
        if ((target is null || retry) && d2 < inputTapDist * inputTapDist)
        {
            if (tutorialInput == InputType.SWIPE) { inputState = InputState.NONE; inputTime = 0f; inputEventTime = double.NaN; return; }
            AttemptActivateInputTap(pos, TapType(pos, now, eventTime), now, eventTime);
            return;
        }
        // A swipe of inputTapDist or longer reaches this attack even when GetInputRetry returned
        // true.
        if (target is not null && (tutorialInput == InputType.NONE || ReferenceEquals(target, tutorialTarget)))
            PlayerUnitController.AttemptAttack(target, Attack.DIFFUSE);
        inputState = InputState.NONE;
        // Keeps a tap made right after a swipe from pairing with one made before it.
        inputTime = 0f;
        inputEventTime = double.NaN;
        trailFrom = s;
        trailTo = pos;
        trailTime = now;
    }

    bool AnyOnSegment(Vector2 from, Vector2 dir, float len)
    {
        float r = MarkerRadius;
        foreach (var m in inputObjects)
            if (m.Collider && m.Enemy is not null && SegmentHit(from, dir, len, m.Position, r, out _)) return true;
        return false;
    }

    /// <summary>Markers along the swipe: an enemy pressing with a charge, lunge or dash first, then the nearest to the midpoint.</summary>
    UnitController? SwipeTarget(Vector2 from, Vector2 dir, float len, Vector2 mid)
    {
        float r = MarkerRadius;
        UnitController? pressing = null, other = null;
        float pressingD = 1e8f, otherD = 1e8f;
        foreach (var m in inputObjects)
        {
            if (!m.Collider || m.Enemy is not { } e || !SegmentHit(from, dir, len, m.Position, r, out _)) continue;
            float d = Vector2.DistanceSquared(m.Position, mid);
            bool presses = e.State == UnitController.UnitState.ATTACK && e.AttackType is Attack.CHARGE or Attack.LUNGE or Attack.DASH;
            if (presses) { if (d < pressingD) { pressingD = d; pressing = e; } }
            else if (d < otherD) { otherD = d; other = e; }
        }
        // Any pressing enemy on the ray wins over all others, even if another marker lies nearer
        // to the swipe's midpoint.
        return pressing ?? other;
    }

    static bool SegmentHit(Vector2 from, Vector2 dir, float len, Vector2 center, float r, out float along)
    {
        // dir must have length 1, or the dot product is not a distance in pixels. With a ray from
        // (0,0) along x, length 100 and radius 52, a marker at (130,20) is clamped to 100; its
        // squared distance is 900 + 400 = 1300, within 2704, so it is hit past the ray's end.
        along = Math.Clamp(Vector2.Dot(center - from, dir), 0f, len);
        return Vector2.DistanceSquared(from + dir * along, center) <= r * r;
    }

    /// <summary>
    /// The enemy of the marker nearest to the release among the markers under the point (closest projected first on
    /// equal distance by depth); anyHit tells whether the point lay on any marker at all.
    /// </summary>
    public UnitController? PickMarker(Vector2 point, Vector2 release, out bool anyHit)
    {
        float r2 = MarkerRadius * MarkerRadius;
        anyHit = false;
        EnemyUnitController? best = null;
        float bestD = 9999999f;
        foreach (var m in inputObjects)
        {
            if (!m.Collider || Vector2.DistanceSquared(m.Position, point) > r2) continue;
            // Set before the enemy is looked at, so the result can be null with anyHit true when
            // the marker holds no enemy. The tap handler relies on that difference.
            anyHit = true;
            // A lesson's foe standing close to another still takes the touch made on it.
            if (m.Enemy is not null && tutorialTarget is not null && ReferenceEquals(m.Enemy, tutorialTarget)) return m.Enemy;
            float d = Vector2.DistanceSquared(m.Position, release);
            // The comparison is strict, so of two markers equally far from the release, the one
            // earlier in inputObjects wins.
            if (m.Enemy is not null && d < bestD) { bestD = d; best = m.Enemy; }
        }
        return best;
    }

    static bool GroundPoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (Camera.Main is not { } cam) return false;
        if (!cam.ScreenPointToGround(screen, out point)) return false;
        // Ground more than 100 units from the camera is refused. point is already filled in by
        // then, so callers must go by the result and not by the value.
        return (point - cam.Transform.Position).LengthSquared() <= 100f * 100f;
    }

    // ---- specials ----

    public void OnSpecialSelect(int index)
    {
        if (index < 0) DisableSpecialInput();
        else EnableSpecialInput(index);
        inputSpecialIndex = index;
    }

    /// <summary>
    /// Expects an index of 0 or more, as only the upper end is checked; OnSpecialSelect sends
    /// negative ones to DisableSpecialInput. With no player or an index past the list, nothing
    /// changes.
    /// </summary>
    public void EnableSpecialInput(int index)
    {
        if (PlayerUnitController.Instance is not { } player || index >= player.Specials.Count) return;
        inputSpecialActive = true;
        inputSpecial = player.Specials[index];
        inputSpecialTargets.Clear();
        player.AnimSpecial?.EnableSpecial(inputSpecial);
        spinAiming = inputSpecial.Input == UnitSpecial.InputType.SPIN;
        aimTimer = 0f;
    }

    public void DisableSpecialInput()
    {
        inputSpecialActive = false;
        inputSpecial = null;
        ResetSpecialInputTargets();
        aiming = spinAiming = false;
        PlayerUnitController.Instance?.AnimSpecial?.DisableSpecial();
    }

    /// <summary>A move needs a navigable point; a special that stays where it is does not.</summary>
    public bool GetSpecialInputValid(PlayerUnitController player, Vector3 pos) =>
        inputSpecial is null || inputSpecial.Move == UnitSpecial.MoveType.NONE || player.ClampNavigation(pos, pos, 0.25f, out _);

    public void SetSpecialInputTargets(Vector3 pos)
    {
        if (inputSpecial is null || PlayerUnitController.Instance is not { } player) return;
        // Lines and arcs start at the aim indicator when there is one, and at the player
        // otherwise. pos matters only to LINE and RADIAL.
        var ind = player.AnimSpecial is { } a && a ? a.Transform : player.Transform;
        List<UnitController>? found = inputSpecial.Target switch
        {
            UnitSpecial.TargetType.LINE => PlayerUnitController.ActivateSpecialLine(ind.Position, pos, inputSpecial.GetDistance()),
            UnitSpecial.TargetType.ARC => PlayerUnitController.ActivateSpecialArc(ind.Position, ind.Forward, inputSpecial.GetDistance(), inputSpecial.GetSize()),
            UnitSpecial.TargetType.RADIAL => PlayerUnitController.ActivateSpecialRadial(pos, inputSpecial.GetDistance()),
            _ => null,
        };
        if (found is null) return;
        // The rim has to be taken off while the list still holds the old targets; after the swap,
        // a unit that left the area would stay highlighted.
        SetHighlight(false);
        inputSpecialTargets.Clear();
        inputSpecialTargets.AddRange(found);
        SetHighlight(true);
    }

    void SetHighlight(bool on)
    {
        foreach (var t in inputSpecialTargets)
            if (t) t.Anim?.SetHighlightRim(on);
    }

    public void ResetSpecialInputTargets()
    {
        SetHighlight(false);
        inputSpecialTargets.Clear();
    }

    void HideIndicator()
    {
        if (PlayerUnitController.Instance?.AnimSpecial is { } ind && ind && ind.Active) ind.Active = false;
    }

    void UpdateSpecialAim(Vector2 pointer)
    {
        if (PlayerUnitController.Instance is not { } player) return;
        var ind = player.AnimSpecial;
        // At 60 frames a second the 0.025 s timer falls to about 0.008 after one frame and below
        // zero after two, so targets are searched every second frame. The indicator itself still
        // moves every frame.
        aimTimer -= Time.UnscaledDeltaTime;
        if (spinAiming)
        {
            if (!inputSpecialActive) { spinAiming = false; HideIndicator(); return; }
            if (aimTimer <= 0f) { aimTimer = AIM_INTERVAL; SetSpecialInputTargets(Vector3.Zero); }
            return;
        }
        // The touch ended by some way other than a release on this path, so the aim is dropped
        // along with its indicator.
        if (inputState != InputState.ACTIVE) { aiming = false; HideIndicator(); return; }
        aimPointer = pointer;
        if (GroundPoint(pointer, out var point))
        {
            if (ind is not null && ind) { if (!ind.Active) ind.Active = true; ind.UpdateSpecial(point); }
            if (GetSpecialInputValid(player, point))
            {
                ind?.ToggleSpecial(true);
                if (aimTimer <= 0f) { aimTimer = AIM_INTERVAL; SetSpecialInputTargets(point); }
            }
            else
            {
                ind?.ToggleSpecial(false);
                // Over ground the player cannot move to, the indicator stays but no enemy may
                // remain marked as a target.
                ResetSpecialInputTargets();
            }
        }
        else if (ind is not null && ind && ind.Active)
        {
            ind.Active = false;
            ResetSpecialInputTargets();
        }
    }

    /// <summary>The aim helper for scripts and tests: the targets at a ground point now, as a held finger would set them.</summary>
    public void AimAt(Vector3 point) => SetSpecialInputTargets(point);

    /// <summary>
    /// Does not clear the selection. A TAP special that missed its enemy or valid ground therefore
    /// stays selected and can be tried again; onPlayerSpecial clears it once a special starts.
    /// </summary>
    public void AttemptActivateInputSpecial(Vector2 pos)
    {
        var special = inputSpecial;
        bool raised = false;
        if (special is null) { inputState = InputState.NONE; return; }
        switch (special.Input)
        {
            case UnitSpecial.InputType.SPIN:
                PlayerUnitController.AttemptSpecial(PlayerInput.Special(inputSpecialIndex, Vector3.Zero, null));
                raised = true;
                break;
            case UnitSpecial.InputType.TAP when special.Target == UnitSpecial.TargetType.SINGLE:
                if (PickMarker(pos, pos, out _) is { } enemy && (tutorialInput == InputType.NONE || ReferenceEquals(enemy, tutorialTarget)))
                {
                    PlayerUnitController.AttemptSpecial(PlayerInput.Special(inputSpecialIndex, enemy.Position, enemy));
                    raised = true;
                }
                break;
            case UnitSpecial.InputType.TAP:
                if (GroundPoint(pos, out var ground) && PlayerUnitController.Instance is { } player && GetSpecialInputValid(player, ground))
                {
                    PlayerUnitController.AttemptSpecial(PlayerInput.Special(inputSpecialIndex, ground, null));
                    raised = true;
                }
                break;
            default:
                PlayerUnitController.AttemptSpecial(PlayerInput.Special(inputSpecialIndex, Vector3.Zero, null));
                break;
        }
        // raised is true only when a SPIN or TAP case sent its attempt. The default case sends one
        // as well but leaves the combat state as it is.
        if (raised) CombatManager.State = CombatManager.CombatState.ACTIVE;
        if (!raised) HideIndicator();
        inputState = InputState.NONE;
        inputTime = 0f;
        inputEventTime = double.NaN;
    }

    // ---- markers ----

    public PanelGameInputObject AddInputObject()
    {
        var m = new PanelGameInputObject("InputObj_" + (inputObjects.Count + 1));
        inputObjects.Add(m);
        m.DisableInput(true);
        return m;
    }

    /// <summary>
    /// Adds a single marker, so index may be at most the current count. LoadInputObjects asks for
    /// 0, 1, 2 and so on, which keeps to this: with ten markers, index 10 creates the eleventh.
    /// </summary>
    public PanelGameInputObject GetInputObject(int index) => index < inputObjects.Count ? inputObjects[index] : AddInputObject();

    public void LoadInputObjects()
    {
        UnloadInputObjects();
        if (CombatManager.Instance is not { } director) return;
        // Counts only the enemies that get a marker, so the pool fills without gaps: of three
        // enemies with the second dead, the first and third take markers 0 and 1.
        int k = 0;
        foreach (var e in director.GetEnemies())
        {
            if (!e || e.State is UnitController.UnitState.DEATH or UnitController.UnitState.INACTIVE) continue;
            GetInputObject(k++).EnableInput(e);
        }
        if (inputSpecialActive) EnableSpecialInput(inputSpecialIndex);
        // Places the new markers at once, so a touch before the next Update is not tested against
        // positions left from their earlier enemies.
        UpdateInputObjects();
    }

    public void UnloadInputObjects()
    {
        foreach (var m in inputObjects) m.DisableInput(true);
    }

    /// <summary>Each marker follows its enemy's raised position on screen; a marker whose enemy went behind the camera takes no touches.</summary>
    public void UpdateInputObjects()
    {
        if (Camera.Main is not { } cam) return;
        foreach (var m in inputObjects)
        {
            // A marker without a live enemy is passed over and keeps its last position.
            if (m.Enemy is not { } e || !e) continue;
            var s = cam.WorldToScreenPoint(e.Position + new Vector3(0f, 0.75f, 0f));
            m.UpdateEnemy(new Vector2(s.X, s.Y), s.Z);
        }
    }

    void OnUnitEnabled(UnitController unit)
    {
        if (unit.IsPlayerUnit()) return;
        // Hands out every marker afresh, so an enemy may get a different one. Look markers up
        // through FindMarker and do not hold on to them.
        LoadInputObjects();
    }

    void OnUnitDamage(UnitController unit, float damage)
    {
        if (unit.IsPlayerUnit() || damage <= 0f) return;
        // The fraction is cut off, so 12.9 shows as 12. The time is unscaled because OnGuiPass
        // measures the number's age on that clock.
        FindMarker(unit)?.EnableDamage((int)damage, Time.UnscaledTime);
    }

    /// <summary>
    /// Null for player units and for enemies without a marker, so callers use ?. and such events
    /// pass without effect.
    /// </summary>
    PanelGameInputObject? FindMarker(UnitController unit)
    {
        if (unit.IsPlayerUnit()) return null;
        foreach (var m in inputObjects)
            if (ReferenceEquals(m.Enemy, unit)) return m;
        return null;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        if (!Shown) return;
        float now = Time.UnscaledTime, u = FightHud.Scale;
        float age = now - trailTime;
        if (age < TRAIL_TIME)
        {
            // The trail runs 32 units past each end of the swipe, fully opaque at first, thinning to a line as it fades.
            float k = 1f - age / TRAIL_TIME;
            var along = trailTo - trailFrom;
            // Normalizing a zero-length swipe would give NaN, so one with no real length gets a
            // horizontal trail.
            var dir = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : Vector2.UnitX;
            var past = dir * (TRAIL_PAST * u);
            // Halfway through, at 0.125 s, k is 0.5: the line is 8.5 units thick with alpha 127.
            draw.Line(trailFrom - past, trailTo + past, (1f + (TRAIL_HEIGHT - 1f) * k) * u, new Color(255, 255, 255, (byte)(255 * k)), "fight/input/trail");
        }
        float r = MarkerRadius;
        foreach (var m in inputObjects)
        {
            if (!m.Active) continue;
            // The touch circle, invisible: scripts and tests find an enemy on screen by its marker's path.
            if (m.Collider && m.Depth > 0f) draw.Quad(new Rect(m.Position.X - r, m.Position.Y - r, 2f * r, 2f * r), new Color(0, 0, 0, 0), m.MarkerPath);
            float t = now - m.DamageTime;
            if (t < 0f || t > PanelGameInputObject.DAMAGE_TIME) continue;
            float rise = PanelGameInputObject.DAMAGE_RISE_FROM + (PanelGameInputObject.DAMAGE_RISE_TO - PanelGameInputObject.DAMAGE_RISE_FROM) * MathF.Min(1f, t / PanelGameInputObject.DAMAGE_TIME);
            // The number pops in at 36 units and shrinks to 24 over the first quarter second; at
            // 0.125 s it is 30.
            float size = (t < 0.25f ? 36f - 12f * t / 0.25f : 24f) * u;
            // Fades evenly to nothing at 0.75 s: at 0.375 s alpha is 127. The clamp to 0 keeps a
            // later time from giving a negative value to the byte cast.
            byte alpha = (byte)(255 * MathF.Max(0f, 1f - t / 0.75f));
            draw.Text(m.DamageText, new Vector2(m.Position.X - 16f * u, m.Position.Y - rise * u), size, new Color(255, 236, 90, alpha), m.Path);
        }
    }
}
