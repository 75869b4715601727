using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The combo meter ("xN" with its bar) and up to two special buttons. A ready button selects its special: the fight
/// slows, the meter and buttons give way to the special's name, description and a back button, and the touch input
/// aims it. A special that needs no aim fires at once.
/// </summary>
public sealed class PanelGameSpecial : GameBehaviour
{
    public const float TIME_INFO = 0.25f, TIME_COMBO_METER = 0.325f, FULL_TIME = 0.45f;
    public const int SPECIAL_MAX = 2, SPECIAL_OFFSET = 136;
    static readonly Color LabelOrange = new(255, 152, 0), MeterColour = new(255, 152, 58), Red = new(230, 40, 40);

    public static event Action<int>? OnSpecialSelectEvent;
    public static event Action<bool, bool>? OnSpecialBlockedEvent;
    public static PanelGameSpecial? Instance { get; private set; }

    public readonly List<PanelGameSpecialObject> specialObjects = new(SPECIAL_MAX);
    public bool specialTimed, specialTransition, specialInfo, comboActive, comboSpecial, comboReset, specialReset, specialBlocked;
    public bool backShown = true;
    public int displayedCombo = 1;
    public float displayedComboMeter;
    /// <summary>
    /// The fill behind the bar: where the run's current level ends, the combo's own fraction on its last level and
    /// the whole bar while the run has levels still to climb.
    /// </summary>
    public float comboFill;
    /// <summary>
    /// The fades (unscaled, like the panel's tweens): the whole panel (out while a special runs), the buttons and the
    /// meter (out during a selection, the buttons also during a timed special) and the special's description.
    /// </summary>
    public UiFade panel = new(1f), specials = new(1f), combo = new(1f), info = new(0f);
    public float panelAlpha => panel.Value;
    public float widgetsAlpha => specials.Value;
    public float infoAlpha => info.Value;
    public string labelCombo = "x1", labelSpecialName = "", labelSpecialInfo = "";
    float transitionTimer, meterTarget, meterRate, popTweenStart = -10f, resetTime;
    int popFrame = -10;
    /// <summary>The buttons' effects (pulse, burst, stop flash) are hidden during a selection and a special.</summary>
    public bool effectsHidden;
    int comboTarget;
    bool resetting;
    Vector2 shake;
    readonly string[] comboTexts = new string[100];
    readonly Action<int> onSelect;
    readonly Action<UnitController> onEnabled;
    readonly Action<PlayerCombo, bool> onCombo;
    readonly Action<bool, bool> onSpecial, onBlocked;
    readonly Action<bool> onTutorial;
    readonly Action<bool, bool, bool> onTutorialBanner;
    /// <summary>The tutorial's low banner is up: it takes the bottom of the screen, where the meter sits.</summary>
    public bool tutorialBanner;
    readonly Action<float, bool, PostProcessManager.EffectType> onTimed;
    readonly Action onReset;
    readonly Action<UIManager.GameState> onUI;

    public PanelGameSpecial()
    {
        for (int i = 0; i < comboTexts.Length; i++) comboTexts[i] = "x" + i;
        onSelect = OnSpecialSelect;
        onEnabled = u => { if (u.IsPlayerUnit() && u is PlayerUnitController p) InitializeSpecials(p); };
        onCombo = OnPlayerCombo;
        onSpecial = OnPlayerSpecial;
        onBlocked = (blocked, back) => (specialBlocked, backShown) = (blocked, back);
        onTutorial = OnSpecialTutorial;
        onTutorialBanner = (enable, raised, _) => tutorialBanner = enable && !raised;
        onTimed = OnPlayerSpecialTimed;
        onReset = () => { specialReset = true; OnSpecialSelect(-1); };
        onUI = s => { if (s == UIManager.GameState.PLAYER) PrepareEnablePanel(); };
    }

    public static void RaiseSpecialSelect(int index) => OnSpecialSelectEvent?.Invoke(index);
    public static void RaiseSpecialBlocked(bool blocked, bool back) => OnSpecialBlockedEvent?.Invoke(blocked, back);

    internal static void ResetForTests()
    {
        OnSpecialSelectEvent = null;
        OnSpecialBlockedEvent = null;
        Instance = null;
    }

    protected override void Awake()
    {
        Instance = this;
        OnSpecialSelectEvent += onSelect;
        OnSpecialBlockedEvent += onBlocked;
        FightPanelEvents.OnSpecialResetEvent += onReset;
        FightTutorialEvents.OnSpecialTutorialEvent += onTutorial;
        PanelTutorial.OnTutorialEnableEvent += onTutorialBanner;
        FightTutorialEvents.OnSpecialBlockedEvent += onBlocked;
        specialBlocked = FightTutorialEvents.SpecialBlocked;
        UnitController.OnUnitEnabledEvent += onEnabled;
        PlayerUnitController.OnPlayerComboEvent += onCombo;
        PlayerUnitController.OnPlayerSpecialEvent += onSpecial;
        PlayerUnitController.OnPlayerSpecialTimedEvent += onTimed;
        UIManager.OnGameUITransitionEvent += onUI;
    }

    protected override void OnDestroy()
    {
        OnSpecialSelectEvent -= onSelect;
        OnSpecialBlockedEvent -= onBlocked;
        FightPanelEvents.OnSpecialResetEvent -= onReset;
        FightTutorialEvents.OnSpecialTutorialEvent -= onTutorial;
        PanelTutorial.OnTutorialEnableEvent -= onTutorialBanner;
        FightTutorialEvents.OnSpecialBlockedEvent -= onBlocked;
        UnitController.OnUnitEnabledEvent -= onEnabled;
        PlayerUnitController.OnPlayerComboEvent -= onCombo;
        PlayerUnitController.OnPlayerSpecialEvent -= onSpecial;
        PlayerUnitController.OnPlayerSpecialTimedEvent -= onTimed;
        UIManager.OnGameUITransitionEvent -= onUI;
        if (ReferenceEquals(Instance, this)) Instance = null;
        PanelTutorial.RightRoom = 0f;
    }

    bool Shown => UIManager.StateGame == UIManager.GameState.PLAYER;

    /// <summary>The combo a special needs; the activation bonus lowers it by its count, to no less than 2.</summary>
    public static int GetSpecialComboValue(UnitSpecial special)
    {
        if (BalanceData.BonusManager is not { bIsSpecialActivateBonus: true }) return special.Combo;
        if (BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.SPECIAL_ACTIVATE) is not { } bonus) return 2;
        return Math.Max(special.Combo - bonus.count, 2);
    }

    /// <summary>The buttons show once the first tutorial fight is learnt, or while its specials lesson points at them.</summary>
    public bool buttonsLearnt = true;

    public bool ButtonsShown => buttonsLearnt || tutorialPointer || specialInfo;

    static bool ReadButtonsLearnt() => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(Player.eTutorial.GAMEPLAY_1) ?? true;

    /// <summary>
    /// Each showing reads again whether the first lesson is learnt (it can be settled while the fight is hidden)
    /// and brings the buttons up to the fighter's combo.
    /// </summary>
    public void PrepareEnablePanel()
    {
        buttonsLearnt = ReadButtonsLearnt();
        if (PlayerUnitController.Instance is { } p && specialObjects.Count > 0)
            UpdateSpecials(p.Combo.ComboSpecial, p.Combo.IncrementSpecialFactor, false);
    }

    public void InitializeSpecials(PlayerUnitController player)
    {
        buttonsLearnt = ReadButtonsLearnt();
        specialObjects.Clear();
        for (int i = 0; i < player.Specials.Count && i < SPECIAL_MAX; i++)
        {
            var s = player.Specials[i];
            specialObjects.Add(new PanelGameSpecialObject(i, GetSpecialComboValue(s) - 1, s.Icon));
        }
        UpdateSpecials(player.Combo.ComboSpecial, player.Combo.IncrementSpecialFactor, false);
        // The lesson banner ends left of the buttons, which its specials lesson points at.
        PanelTutorial.RightRoom = FightHud.SpecialButtonsRoom(specialObjects.Count) * UIRoot.ReferenceHeight / MathF.Max(1f, Screen.Height);
    }

    public void UpdateSpecials(int combo, float threshold, bool used)
    {
        bool any = false, ready = false;
        float now = Time.UnscaledTime;
        for (int i = 0; i < specialObjects.Count; i++)
        {
            var b = specialObjects[i];
            bool was = b.Valid;
            bool valid = b.SetSpecialCombo(combo, threshold, used, Shown, now);
            ready |= valid && !was;
            any |= valid;
            // Where the button ready now stands, for a player driving the fight from outside (a check run).
            if (valid && !was && FoeLog.On)
            {
                var r = FightHud.SpecialButton(i, specialObjects.Count);
                EngineLog.Info($"Special ready at {r.X + r.Width * 0.5f:0} {r.Y + r.Height * 0.5f:0}");
            }
        }
        if (ready && ButtonsShown) AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Special", false);
        if (any && !comboSpecial) comboSpecial = true;
        else if (!any && comboSpecial) comboSpecial = false;
    }

    public void OnPlayerCombo(PlayerCombo combo, bool used)
    {
        if (combo.Combo <= 1 && combo.IncrementFactor <= 0f)
        {
            displayedCombo = 1;
            displayedComboMeter = 0f;
            comboFill = 0f;
            labelCombo = comboTexts[1];
            comboActive = false;
            meterRate = 0f;
        }
        else if (Shown)
        {
            if (comboReset) comboReset = false;
            comboTarget = combo.Combo;
            meterTarget = combo.IncrementFactor;
            float total = meterTarget - displayedComboMeter + (comboTarget - displayedCombo);
            meterRate = total / TIME_COMBO_METER;
            comboActive = true;
            SetComboFill();
        }
        else
        {
            displayedCombo = 1;
            labelCombo = comboTexts[1];
            displayedComboMeter = comboFill = combo.IncrementFactor;
        }
        UpdateSpecials(combo.ComboSpecial, combo.IncrementSpecialFactor, used);
    }

    /// <summary>Runs the meter toward the combo, a step of the multiplier each time the bar fills (in game time).</summary>
    void UpdateMeter(float dt)
    {
        if (meterRate > 0f)
        {
            displayedComboMeter += dt * meterRate;
            while (displayedComboMeter >= 1f && displayedCombo < comboTarget)
            {
                displayedComboMeter -= 1f;
                displayedCombo++;
                labelCombo = Text(displayedCombo);
                popFrame = Time.FrameCount;
                SetComboFill();
            }
            if (displayedCombo >= comboTarget && displayedComboMeter >= meterTarget)
            {
                displayedCombo = comboTarget;
                displayedComboMeter = meterTarget;
                labelCombo = Text(comboTarget);
                meterRate = 0f;
                SetComboFill();
            }
        }
        if (comboActive && PlayerUnitController.Instance is { } p && p.Combo.ComboTime <= 0f && !comboReset && meterRate == 0f)
        {
            comboReset = true;
            resetTime = Time.UnscaledTime;
            displayedComboMeter = comboFill = p.Combo.IncrementFactor;
        }
    }

    void SetComboFill() => comboFill = displayedCombo >= comboTarget ? meterTarget : 1f;

    /// <summary>The multiplier's pop on each level: 1.625 in its own frame, then back to 1 over 0.05 s.</summary>
    public float ComboScale(int frame, float now)
    {
        if (frame == popFrame) return ComboPop;
        if (frame < popFrame + 1 || popTweenStart < 0f) return 1f;
        return ComboPop + (1f - ComboPop) * Math.Clamp((now - popTweenStart) / ComboPopBack, 0f, 1f);
    }

    public const float ComboPop = 1.625f, ComboPopBack = 0.05f;

    /// <summary>
    /// The meter's colour: orange, or once the combo's time has run out a tween to red and back, each way over one
    /// meter run, until the next run.
    /// </summary>
    public Color MeterColourAt(float now)
    {
        if (!comboReset) return MeterColour;
        float t = (now - resetTime) / TIME_COMBO_METER, k = t % 2f;
        k = k > 1f ? 2f - k : k;
        return new Color((byte)(MeterColour.R + (Red.R - MeterColour.R) * k), (byte)(MeterColour.G + (Red.G - MeterColour.G) * k),
            (byte)(MeterColour.B + (Red.B - MeterColour.B) * k), (byte)255);
    }

    string Text(int n) => n >= 0 && n < comboTexts.Length ? comboTexts[n] : "x" + n;

    public void OnSpecialSelect(int index)
    {
        if (index >= 0 && (specialTransition || specialInfo)) return;
        if (specialBlocked || CombatManager.State == CombatManager.CombatState.OUTRO) return;
        if (PlayerUnitController.Instance is not { } player) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (index < 0)
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
            DelayedSpecialReset(false);
            return;
        }
        if (index >= player.Specials.Count) return;
        var special = player.Specials[index];
        FightQuestReports.ReportSpecial(index, player.Specials.Count);
        if (special.Input == UnitSpecial.InputType.NONE)
        {
            PlayerUnitController.AttemptSpecial(new PlayerInput(PlayerInput.InputType.SPECIAL, Vector3.Zero, null, UnitController.UnitAttackType.NONE, index));
            return;
        }
        AudioManager.Instance?.PlayAudio(eAudioSource.PLAYER_STATE, "SpecialTimed", false);
        specialTransition = specialInfo = true;
        transitionTimer = TIME_INFO;
        resetting = false;
        PanelGameInput.RaiseSpecialSelect(index);
        CombatManager.Instance?.SpecialCombat(index);
        labelSpecialName = LocalizedText.Get(special.Name);
        labelSpecialInfo = LocalizedText.Get(special.Desc);
        effectsHidden = true;
        specials.To(0f, TIME_INFO);
        combo.To(0f, TIME_INFO);
        // Before the second lesson is learnt the description stays transparent: the lesson's own text explains.
        info.To(0f, 0f);
        if (GameManager.ProgressionData?.TutorialData.GetTutorialComplete(Player.eTutorial.GAMEPLAY_2) ?? true) info.To(1f, TIME_INFO);
    }

    void DelayedSpecialReset(bool special)
    {
        specialTransition = true;
        CombatManager.Instance?.SpecialCombat(-1);
        bool instant = specialReset || GameManager.State == GameManager.GameState.PAUSE;
        float time = instant ? 0f : TIME_INFO;
        transitionTimer = time;
        resetting = true;
        resetShowsEffects = !special;
        specials.To(1f, time);
        combo.To(1f, time);
        info.To(0f, time);
        if (instant) FinishReset();
    }

    bool resetShowsEffects;

    void FinishReset()
    {
        resetting = false;
        // A special under way keeps its buttons' effects hidden until it ends.
        if (resetShowsEffects) effectsHidden = false;
        specialTransition = specialInfo = specialReset = false;
    }

    public void OnButton_Back()
    {
        if (!specialInfo || specialTransition || specialBlocked || !backShown) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        PanelGameInput.RaiseSpecialSelect(-1);
        DelayedSpecialReset(false);
    }

    void OnPlayerSpecial(bool active, bool timed)
    {
        if (active)
        {
            if (!timed)
            {
                specialReset = true;
                DelayedSpecialReset(true);
            }
            panel.To(0f, 0f);
            effectsHidden = true;
        }
        else if (!timed)
        {
            panel.To(1f, TIME_INFO);
            effectsHidden = false;
            specialInfo = specialTransition = false;
        }
    }

    /// <summary>A timed special's effect: the panel comes back with the buttons out of the way until the effect ends.</summary>
    void OnPlayerSpecialTimed(float time, bool rim, PostProcessManager.EffectType effect)
    {
        if (time > 0f && !specialTimed)
        {
            panel.To(1f, TIME_INFO);
            specials.To(0f, 0f);
            effectsHidden = true;
            specialTimed = true;
        }
        else if (time <= 0f && specialTimed)
        {
            specials.To(1f, TIME_INFO);
            effectsHidden = false;
            specialTimed = false;
        }
    }

    /// <summary>The tutorial points at the first button (its centre in UI units), or stops pointing.</summary>
    public bool tutorialPointer;

    public void OnSpecialTutorial(bool enable)
    {
        tutorialPointer = enable;
        var r = FightHud.SpecialButton(0, specialObjects.Count);
        var ui = UIRoot.ScreenToUI(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        PanelTutorial.RaiseInput(enable ? "Default" : "", new Vector3(ui.X, ui.Y, 0f));
        // Where the asked touch goes in the window, for a player driving it from outside (a check run).
        if (enable) EngineLog.Info($"Lesson asks SPECIAL at {r.X + r.Width * 0.5f:0} {r.Y + r.Height * 0.5f:0}");
    }

    /// <summary>Whether a press at the point lands on one of this panel's buttons.</summary>
    public bool Captures(Vector2 p)
    {
        if (panelAlpha <= 0f) return false;
        if (specialInfo) return FightHud.BackButton.Contains(p);
        // Buttons faded out of the way (a timed special) take no presses.
        if (!ButtonsShown || specials.Value <= 0f) return false;
        for (int i = 0; i < specialObjects.Count; i++)
            if (FightHud.SpecialButton(i, specialObjects.Count).Contains(p)) return true;
        return false;
    }

    /// <summary>A click on a button: a ready one selects its special, an unready one plays "Failed".</summary>
    public void Click(Vector2 p)
    {
        FightHud.ConsumePress();
        if (specialInfo)
        {
            if (FightHud.BackButton.Contains(p)) OnButton_Back();
            return;
        }
        for (int i = 0; i < specialObjects.Count; i++)
        {
            if (!FightHud.SpecialButton(i, specialObjects.Count).Contains(p)) continue;
            var b = specialObjects[i];
            if (b.Valid) RaiseSpecialSelect(b.Index);
            else AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Failed", false);
            return;
        }
    }

    protected override void Update()
    {
        float udt = Time.UnscaledDeltaTime;
        foreach (var b in specialObjects) b.Update(udt);
        UpdateMeter(Time.DeltaTime);
        panel.Step(udt);
        specials.Step(udt);
        combo.Step(udt);
        info.Step(udt);
        if (transitionTimer > 0f)
        {
            // The selection's wait runs in the slowed fight time; the way back in real time.
            transitionTimer -= resetting ? udt : Time.DeltaTime;
            if (transitionTimer <= 0f)
            {
                if (resetting) FinishReset();
                else specialTransition = false;
            }
        }
        // The pop's way back starts in the frame after the pop.
        if (Time.FrameCount == popFrame + 1) popTweenStart = Time.UnscaledTime;
        if (comboActive && (Time.FrameCount & 1) == 0) shake = InsideCircle() * 6f;
        else if (!comboActive) shake = Vector2.Zero;
        if (!Shown) return;
        if (Input.PointerDown && Captures(Input.PointerPosition)) Click(Input.PointerPosition);
        else if (Input.RightButtonDown && specialInfo) OnButton_Back();
    }

    /// <summary>Whether Escape this frame went to the back button of a selection rather than to the pause.</summary>
    public bool TakesBack => specialInfo;

    protected override void OnGuiPass(DrawList draw)
    {
        if (!Shown || panelAlpha <= 0f) return;
        float u = FightHud.Scale, now = Time.UnscaledTime;
        byte ca = (byte)(255 * combo.Value * panelAlpha);
        if (ca > 0)
        {
            var meter = FightHud.ComboMeter;
            float pop = ComboScale(Time.FrameCount, now);
            var labelColour = comboSpecial ? LabelOrange : Color.White;
            if (!tutorialBanner)
            {
                draw.Text(labelCombo, new Vector2(meter.X + shake.X * u, meter.Y - 64 * u * pop + shake.Y * u), 48f * u * pop, WithAlpha(labelColour, ca), "fight/special/combo");
                draw.Quad(new Rect(meter.X - 2, meter.Y - 2, meter.Width + 4, meter.Height + 4), new Color(0, 0, 0, (byte)(200 * combo.Value * panelAlpha)), "fight/special/meter/frame");
                draw.Quad(new Rect(meter.X, meter.Y, meter.Width * Math.Clamp(comboFill, 0f, 1f), meter.Height), new Color(255, 255, 255, (byte)(ca * 60 / 255)), "fight/special/meter/target");
                draw.Quad(new Rect(meter.X, meter.Y, meter.Width * Math.Clamp(displayedComboMeter, 0f, 1f), meter.Height), WithAlpha(MeterColourAt(now), ca), "fight/special/meter/fill");
            }
        }
        byte a = (byte)(255 * specials.Value * panelAlpha);
        if (a > 0)
        {
            for (int i = 0; i < specialObjects.Count && ButtonsShown; i++)
            {
                var b = specialObjects[i];
                var r = FightHud.SpecialButton(i, specialObjects.Count);
                float pulse = b.Valid ? 0.5f + 0.5f * MathF.Sin(now * 6f) : 0f;
                var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                float shown = a / 255f;
                // A ready button's pulse effect glows behind it while its effects are shown.
                if (b.Valid && !effectsHidden) PanelGameSpecialObject.PulseVfx?.Draw(draw, centre, u * (0.9f + 0.15f * pulse), shown * (0.45f + 0.35f * pulse), b.PathPulseVfx);
                var border = b.Valid ? new Color(255, (byte)(152 + 80 * pulse), 0, a) : new Color(160, 160, 170, a);
                draw.Quad(r, new Color(24, 26, 36, a), b.Path);
                // The frame is the button's sprite: the charging border, or the ready one.
                var frame = new Rect(r.X - 4 * u, r.Y - 4 * u, r.Width + 8 * u, r.Height + 8 * u);
                if (b.BorderSprite is { } sprite && UIAtlas.Default.Texture is { } frames) draw.Image(frames, frame, sprite.Source, border, 0f, b.PathBorder);
                else draw.Quad(frame, border, b.PathBorder);
                float fill = Math.Clamp(b.Fill, 0f, 1f);
                if (!b.Valid) draw.Quad(new Rect(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill), new Color(255, 152, 0, (byte)(a * 110 / 255)), b.PathFill);
                else draw.Quad(new Rect(r.X + 8 * u, r.Y + 8 * u, r.Width - 16 * u, r.Height - 16 * u), new Color(255, 152, 0, (byte)(a * (effectsHidden ? 0.55f : 0.55f + 0.35f * pulse))), b.PathPulse);
                // The special's icon, white when ready and half faded until then; its number in the corner.
                var iconColour = new Color(255, 255, 255, (byte)(a * (b.Valid ? 1f : 0.5f)));
                if (b.IconSprite is { } icon && UIAtlas.Default.Texture is { } atlas)
                    draw.Image(atlas, new Rect(r.X + 20 * u, r.Y + 20 * u, r.Width - 40 * u, r.Height - 40 * u), icon.Source, iconColour, 0f, b.PathIcon);
                draw.Text(b.Index == 0 ? "I" : "II", new Vector2(r.X + 8 * u, r.Y + 4 * u), 22f * u, iconColour, b.PathBadge);
                if (effectsHidden) continue;
                // Losing readiness without a use: the deactivation effect flashes and fades.
                float stop = now - b.StopTime;
                if (stop >= 0f && stop < 0.3f) PanelGameSpecialObject.StopVfx?.Draw(draw, centre, u, shown * (1f - stop / 0.3f), b.PathStop);
                // Becoming ready: the full effect swells out of the button and fades.
                float full = now - b.FullTime;
                if (full >= 0f && full < FULL_TIME)
                {
                    float k = full / FULL_TIME;
                    PanelGameSpecialObject.FullVfx?.Draw(draw, centre, u * (0.6f + 0.8f * k), shown * (1f - k), b.PathFull);
                }
            }
        }
        if (!specialInfo) return;
        if (infoAlpha > 0f)
        {
            byte ia = (byte)(255 * infoAlpha);
            float y = Screen.Height - 150 * u;
            draw.Quad(new Rect(Screen.Width * 0.5f - 360 * u, y - 12 * u, 720 * u, 104 * u), new Color(0, 0, 0, (byte)(170 * infoAlpha)), "fight/special/info");
            draw.Text(labelSpecialName, new Vector2(Screen.Width * 0.5f - 340 * u, y), 32f * u, WithAlpha(LabelOrange, ia), "fight/special/info/name");
            draw.Text(labelSpecialInfo, new Vector2(Screen.Width * 0.5f - 340 * u, y + 44 * u), 22f * u, WithAlpha(Color.White, ia), "fight/special/info/desc");
        }
        // The back button is the way out of a selection, shown with it whether or not the description is.
        if (backShown) FightHud.Button(draw, FightHud.BackButton, LocalizedText.Get("k_FIGHT_BACK"), new Color(60, 64, 80), "fight/special/back", "fight/special/back/label");
    }

    // The label's jitter has its own generator: the fight's seeded one must not depend on what the HUD draws.
    readonly Random jitter = new(17);

    Vector2 InsideCircle()
    {
        float ang = (float)jitter.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)jitter.NextDouble());
        return new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
    }

    static Color WithAlpha(Color c, byte a) => new(c.R, c.G, c.B, a);
}
