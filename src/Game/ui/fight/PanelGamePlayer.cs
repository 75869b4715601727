using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The fight's status display: the fighter's and the boss's health with a damage bar that holds, then drains; the
/// score counting up with a pop-up per scoring action; the clock; the enemies left; the pause button.
/// </summary>
public sealed class PanelGamePlayer : GameBehaviour
{
    public const float TIME_SCORE_ADD = 1f, DAMAGE_HOLD = 0.5f, DAMAGE_DRAIN = 0.5f;
    static readonly Color HealthGreen = new(86, 200, 90), BossColour = new(214, 52, 52), ScoreColour = new(255, 214, 90);

    public int enemies;
    public float displayedHealth = 1f, displayedHealthBoss = 1f, health = 1f, healthBoss = 1f;
    public int displayedScore, targetScore;
    public bool bossActive;
    /// <summary>The boss group is drawn: set when the display is shown with a boss up, so a boss who enters while it is up waits for the next showing.</summary>
    public bool bossShown;
    /// <summary>The fighter's portrait (an atlas sprite) and the blood splat's colour behind his bar: black without blood.</summary>
    public string playerIcon = "";
    public Color bloodColour = PanelGameResults.BloodColor;
    /// <summary>The score pop-up's splat: turned by an angle in [-15, 30] degrees and, half the time, flipped both ways.</summary>
    public float scoreAddAngle;
    public bool scoreAddFlipped;
    public float scoreAddScale = 1f;
    public const float SCORE_ADD_MIN_ANGLE = -15f, SCORE_ADD_MAX_ANGLE = 30f, SCORE_ADD_POP = 1.1f;
    // The pop-up's turn has its own generator: the fight's seeded one must not depend on what the HUD draws.
    readonly Random scoreAddTurn = new(29);
    public string labelPlayer = "", labelBoss = "", labelScoreAdd = "", labelEnemies = "0";
    /// <summary>The foes-left counter's picture, a white glyph that takes the counter's colour.</summary>
    public const string EnemiesSprite = "IconSkull";
    public Color enemiesColour = Color.White;
    /// <summary>The whole display fades out over a special and back after it (unscaled, as the panel's tweens).</summary>
    public UiFade panel = new(1f);
    public float panelAlpha => panel.Value;
    /// <summary>The active territory bonuses' badges: stronger specials, specials ready sooner.</summary>
    public bool bonusSpecialDamage, bonusSpecialActivate;
    public const float TIME_FADE = 0.25f, SCORE_POP = 1.25f, SCORE_POP_TIME = 0.125f, SCORE_WHITE_TIME = 0.5f, SCORE_ADD_FADE = 0.5f;
    float scoreCountTime = -10f, scoreDoneTime = -10f;
    float damageTimer = -1f, damageRate, bossTimer = -1f, bossRate, scoreAddTime = -10f;
    int scoreStep;
    readonly string[] twoDigits = new string[60];
    public (int Minutes, int Seconds, int Sixtieths) clockParts;
    BossUnitController? boss;
    static readonly FightHud.BarPaths healthPaths = FightHud.BarPaths.Of("fight/status/health"), bossPaths = FightHud.BarPaths.Of("fight/status/bosshealth");
    readonly Action<UnitController, float> onDamage;
    readonly Action<UnitController> onEnabled, onDeath;
    readonly Action onReset;
    readonly Action<int, float, string> onScore;
    readonly Action<bool, bool> onSpecial;
    readonly Action<UIManager.GameState> onUI;

    public PanelGamePlayer()
    {
        for (int i = 0; i < 60; i++) twoDigits[i] = i.ToString("00");
        onDamage = OnUnitDamage;
        onEnabled = OnUnitEnabled;
        onDeath = OnUnitDeath;
        onReset = () => { bossActive = bossShown = false; boss = null; };
        onScore = OnScoreUpdate;
        onSpecial = (active, _) => panel.To(active ? 0f : 1f, TIME_FADE);
        onUI = s => { if (s == UIManager.GameState.PLAYER) PrepareEnablePanel(); };
    }

    protected override void Awake()
    {
        bloodColour = PanelGameResults.NoBlood() ? Color.Black : PanelGameResults.BloodColor;
        UnitController.OnUnitDamageEvent += onDamage;
        UnitController.OnUnitEnabledEvent += onEnabled;
        UnitController.OnUnitDeathEvent += onDeath;
        CombatManager.OnCombatResetEvent += onReset;
        ObjectiveManager.OnScoreUpdateEvent += onScore;
        PlayerUnitController.OnPlayerSpecialEvent += onSpecial;
        UIManager.OnGameUITransitionEvent += onUI;
    }

    protected override void OnDestroy()
    {
        UnitController.OnUnitDamageEvent -= onDamage;
        UnitController.OnUnitEnabledEvent -= onEnabled;
        UnitController.OnUnitDeathEvent -= onDeath;
        CombatManager.OnCombatResetEvent -= onReset;
        ObjectiveManager.OnScoreUpdateEvent -= onScore;
        PlayerUnitController.OnPlayerSpecialEvent -= onSpecial;
        UIManager.OnGameUITransitionEvent -= onUI;
    }

    public static bool Shown => UIManager.StateGame == UIManager.GameState.PLAYER;

    /// <summary>
    /// The button is there only while a press would pause: a lesson that holds the fight (the boss lesson holds all
    /// of its fight) refuses every pause, and a button that does nothing is not drawn. Its place stays kept.
    /// </summary>
    static bool PauseDrawn => PauseShown && CombatManager.PauseOffered;

    /// <summary>The pause button's place, once the first fight tutorial is done.</summary>
    public static bool PauseShown => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_1) ?? true;

    public void PrepareEnablePanel()
    {
        displayedScore = targetScore = ObjectiveManager.Instance?.Score ?? 0;
        scoreAddTime = scoreCountTime = scoreDoneTime = -10f;
        // The pop-up starts hidden: a kept text with its clock cleared would show the last action again for a second.
        labelScoreAdd = "";
        var bonuses = BalanceData.BonusManager;
        bonusSpecialDamage = bonuses?.bIsSpecialDamageBonus == true;
        bonusSpecialActivate = bonuses?.bIsSpecialActivateBonus == true;
        bossShown = bossActive;
        // The combat manager's count is already the foes left (each death and skipped spawn takes one off).
        enemies = Math.Max(0, CombatManager.TotalEnemies);
        UpdateEnemiesLabel();
    }

    /// <summary>
    /// Follows the combat manager's count of foes left: foes brought in later (a lesson's, a wave's) raise it again
    /// and the count never reads below zero, whichever of the two hears a death first.
    /// </summary>
    void SyncEnemies()
    {
        if (CombatManager.Instance is null) return;
        int left = Math.Max(0, CombatManager.TotalEnemies);
        if (left == enemies) return;
        enemies = left;
        UpdateEnemiesLabel();
    }

    public void UpdateEnemiesLabel()
    {
        bool last = enemies == 1;
        labelEnemies = last ? LocalizedText.Get("k_ENEMY_FINAL") : enemies.ToString();
        enemiesColour = last ? BossColour : Color.White;
    }

    /// <summary>The unit's character name as the banners and bars show it, upper-cased.</summary>
    public static string NameOf(UnitController unit)
    {
        var name = BalanceData.PlayerStats?.GetCharacterData(unit.ID)?.Name;
        return (string.IsNullOrEmpty(name) ? unit.ID.ToString() : LocalizedText.Get(name)).ToUpperInvariant();
    }

    void OnUnitEnabled(UnitController unit)
    {
        if (unit.IsPlayerUnit())
        {
            labelPlayer = NameOf(unit);
            playerIcon = Rewards.Screens.PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats?.GetCharacterData(unit.ID));
            health = displayedHealth = unit.HealthFactor;
        }
        else if (unit.IsBossUnit() && unit is BossUnitController b)
        {
            boss = b;
            bossActive = true;
            labelBoss = NameOf(unit);
            healthBoss = displayedHealthBoss = unit.HealthFactor;
        }
    }

    void OnUnitDeath(UnitController unit)
    {
        if (unit.IsPlayerUnit()) return;
        enemies = Math.Max(0, enemies - 1);
        UpdateEnemiesLabel();
        if (unit.IsBossUnit()) { bossActive = bossShown = false; boss = null; }
    }

    void OnUnitDamage(UnitController unit, float damage)
    {
        bool animate = damage > 0f && Shown;
        if (unit.IsPlayerUnit())
        {
            health = unit.HealthFactor;
            if (animate) (damageTimer, damageRate) = (DAMAGE_HOLD + DAMAGE_DRAIN, (health - displayedHealth) / DAMAGE_DRAIN);
            else { displayedHealth = health; damageTimer = -1f; }
        }
        else if (unit.IsBossUnit())
        {
            healthBoss = unit.HealthFactor;
            if (animate) (bossTimer, bossRate) = (DAMAGE_HOLD + DAMAGE_DRAIN, (healthBoss - displayedHealthBoss) / DAMAGE_DRAIN);
            else { displayedHealthBoss = healthBoss; bossTimer = -1f; }
        }
    }

    /// <summary>The damage bar holds for half a second, then drains to the health in another half (unscaled).</summary>
    static void Lag(ref float timer, ref float shown, float rate, float target, float dt)
    {
        if (timer < 0f) return;
        timer -= dt;
        if (timer < DAMAGE_DRAIN) shown += rate * MathF.Min(dt, DAMAGE_DRAIN - MathF.Max(timer, 0f));
        if (timer <= 0f)
        {
            shown = target;
            timer = -1f;
        }
    }

    public void OnScoreUpdate(int score, float scoreMod, string descAdd)
    {
        targetScore = score;
        if (!Shown)
        {
            displayedScore = score;
            return;
        }
        labelScoreAdd = descAdd;
        scoreAddScale = scoreMod > 0f ? scoreMod : 1f;
        scoreAddAngle = SCORE_ADD_MIN_ANGLE + (SCORE_ADD_MAX_ANGLE - SCORE_ADD_MIN_ANGLE) * (float)scoreAddTurn.NextDouble();
        scoreAddFlipped = scoreAddTurn.Next(2) == 1;
        scoreAddTime = -1f;
        scoreStep = ScoreStep(score - displayedScore);
        scoreCountTime = Time.UnscaledTime;
        scoreDoneTime = -10f;
    }

    /// <summary>A count-up step: 4 % of the gap, at least one.</summary>
    public static int ScoreStep(int gap) => Math.Max(1, (int)(gap * 0.04f));

    void UpdateScore(float now)
    {
        if (displayedScore >= targetScore)
        {
            if (displayedScore != targetScore) displayedScore = targetScore;
            if (scoreAddTime < 0f && labelScoreAdd.Length > 0) scoreAddTime = now;
            if (scoreDoneTime < 0f && scoreCountTime > 0f) scoreDoneTime = now;
            return;
        }
        displayedScore = Math.Min(targetScore, displayedScore + scoreStep);
    }

    /// <summary>
    /// The clock's parts: elapsed minutes and seconds for a score fight (no third part, -1); otherwise the time left
    /// with its sixtieths of a second.
    /// </summary>
    public static (int Minutes, int Seconds, int Sixtieths) ClockParts(eGameObjective type, float limit, float elapsed)
    {
        if (type == eGameObjective.SCORE)
        {
            int t = (int)MathF.Max(0f, elapsed);
            return (t / 60, t % 60, -1);
        }
        float r = MathF.Max(0f, limit - elapsed);
        return ((int)(r / 60f), (int)(r % 60f), (int)(r * 60f) % 60);
    }

    public static string ClockText(eGameObjective type, float limit, float elapsed)
    {
        var (m, sec, six) = ClockParts(type, limit, elapsed);
        return m.ToString("00") + ":" + sec.ToString("00") + (six < 0 ? "" : ":" + six.ToString("00"));
    }

    void UpdateClock()
    {
        if (ObjectiveManager.Instance is not { } o) return;
        clockParts = ClockParts(o.Objective?.Type ?? eGameObjective.SCORE, o.Objective?.Time ?? 0f, o.Time);
    }

    string Digits(int n) => n >= 0 && n < 60 ? twoDigits[n] : n.ToString();

    protected override void Update()
    {
        float udt = Time.UnscaledDeltaTime;
        panel.Step(udt);
        Lag(ref damageTimer, ref displayedHealth, damageRate, health, udt);
        Lag(ref bossTimer, ref displayedHealthBoss, bossRate, healthBoss, udt);
        UpdateScore(Time.UnscaledTime);
        UpdateClock();
        SyncEnemies();
        if (Shown && PauseDrawn && Input.PointerDown && FightHud.PauseButton.Contains(Input.PointerPosition)) OnButton_Pause();
    }

    static float Badge(DrawList draw, string text, float x, float y, float u, string path)
    {
        var m = draw.MeasureText(text, 16f * u);
        draw.Quad(new Rect(x, y, m.X + 16 * u, m.Y + 8 * u), new Color(110, 70, 170, 210), path + "/back");
        draw.Text(text, new Vector2(x + 8 * u, y + 4 * u), 16f * u, FightHud.Gold, path);
        return m.X + 24 * u;
    }

    public void OnButton_Pause()
    {
        FightHud.ConsumePress();
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        CombatManager.Instance?.AttemptPauseCombat(true, false);
    }

    /// <summary>
    /// The score's look at a time: in the score colour and popped while it counts (the pop settling in an eighth of a
    /// second), then back to white over half a second once it has reached the score.
    /// </summary>
    public (Color Colour, float Scale) ScoreLook(float now)
    {
        if (scoreCountTime < 0f) return (Color.White, 1f);
        float pop = MathF.Max(0f, 1f - (now - scoreCountTime) / SCORE_POP_TIME);
        float scale = 1f + (SCORE_POP - 1f) * pop;
        float white = scoreDoneTime < 0f ? 0f : MathF.Min(1f, (now - scoreDoneTime) / SCORE_WHITE_TIME);
        return (Lerp(ScoreColour, Color.White, white), scale);
    }

    /// <summary>The score pop-up's scale a time after its scoring action: a tenth above the action's scale, settling to it in an eighth of a second.</summary>
    public float ScoreAddScale(float since) =>
        scoreAddScale * (since < SCORE_POP_TIME ? SCORE_ADD_POP - (SCORE_ADD_POP - 1f) * since / SCORE_POP_TIME : 1f);

    /// <summary>The score pop-up's alpha: shown for a second after the count, then fading out over half a second.</summary>
    public static float ScoreAddAlpha(float age) => age < TIME_SCORE_ADD ? 1f : MathF.Max(0f, 1f - (age - TIME_SCORE_ADD) / SCORE_ADD_FADE);

    static Color Lerp(Color a, Color b, float t) => new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    protected override void OnGuiPass(DrawList draw)
    {
        if (!Shown || panelAlpha <= 0f) return;
        int start = draw.Count;
        DrawDisplay(draw);
        draw.FadeFrom(start, panelAlpha);
    }

    void DrawDisplay(DrawList draw)
    {
        float u = FightHud.Scale, w = Screen.Width, now = Time.UnscaledTime;
        var pb = FightHud.PlayerBar;
        // The blood splat lies behind the name and the bar; the portrait sits at their left.
        draw.Image(FightSplat.Texture, new Rect(pb.X - 30 * u, pb.Y - 40 * u, pb.Width + 42 * u, pb.Height + 64 * u), bloodColour, "fight/status/bloodsplat");
        if (playerIcon.Length > 0)
        {
            var icon = FightHud.PlayerIcon;
            draw.Quad(new Rect(icon.X - 3 * u, icon.Y - 3 * u, icon.Width + 6 * u, icon.Height + 6 * u), new Color(0, 0, 0, 200), "fight/status/icon/frame");
            FightHud.Sprite(draw, playerIcon, icon, Color.White, "fight/status/icon");
        }
        draw.Text(labelPlayer, new Vector2(pb.X, pb.Y - 26 * u), 20f * u, FightHud.Gold, "fight/status/player");
        FightHud.Bar(draw, pb, health, displayedHealth, HealthGreen, healthPaths);
        if (bossShown)
        {
            var bb = FightHud.BossBar;
            draw.Text(labelBoss, new Vector2(bb.X, bb.Y - 26 * u), 20f * u, BossColour, "fight/status/boss");
            FightHud.Bar(draw, bb, healthBoss, displayedHealthBoss, BossColour, bossPaths);
        }
        var pause = FightHud.PauseButton;
        float right = PauseShown ? pause.X - 16 * u : w - 24 * u - FightHud.Notch;
        var (scoreColour, scoreScale) = ScoreLook(now);
        FightHud.Number(draw, displayedScore, right, 18 * u, 34f * u * scoreScale, scoreColour, "fight/status/score");
        float addAge = scoreAddTime < 0f ? 0f : now - scoreAddTime;
        float addAlpha = ScoreAddAlpha(addAge);
        if (labelScoreAdd.Length > 0 && addAlpha > 0f)
        {
            // The pop-up comes in a tenth larger and settles in an eighth of a second.
            float since = scoreCountTime < 0f ? 1f : now - scoreCountTime;
            float size = 22f * u * ScoreAddScale(since);
            var am = draw.MeasureText(labelScoreAdd, size);
            var at = new Vector2(right - am.X, 58 * u);
            // The pop-up's splat, turned and maybe flipped per scoring action, under its text.
            var splat = new Rect(at.X - 0.3f * am.X, at.Y - 0.45f * am.Y, am.X * 1.6f, am.Y * 1.9f);
            var source = scoreAddFlipped ? new Rect(0, 0, -FightSplat.WIDTH, -FightSplat.HEIGHT) : new Rect(0, 0, FightSplat.WIDTH, FightSplat.HEIGHT);
            draw.Image(FightSplat.Texture, splat, source, new Color(90, 8, 12, (byte)(200 * addAlpha)), scoreAddAngle, "fight/status/scoreadd/texture");
            draw.Text(labelScoreAdd, at, size, new Color(255, 255, 255, (byte)(255 * addAlpha)), "fight/status/scoreadd");
        }
        // The active territory bonuses for specials, as badges under the fighter's bar.
        float bx = pb.X;
        if (bonusSpecialDamage) bx += Badge(draw, LocalizedText.Get("k_PREFIGHT_BONUS_DAMAGE"), bx, pb.YMax + 10 * u, u, "fight/status/bonus/damage");
        if (bonusSpecialActivate) Badge(draw, LocalizedText.Get("k_PREFIGHT_BONUS_ACTIVATE"), bx, pb.YMax + 10 * u, u, "fight/status/bonus/activate");
        // The clock as separate labels of cached digits, so a ticking clock allocates nothing.
        float cw = 30f * u, cx = right - (clockParts.Sixtieths < 0 ? 2 : 3) * cw - 8 * u;
        draw.Text(Digits(clockParts.Minutes), new Vector2(cx, 88 * u), 24f * u, Color.White, "fight/status/clock/minutes");
        draw.Text(":", new Vector2(cx + cw - 2 * u, 88 * u), 24f * u, Color.White, "fight/status/clock/break");
        draw.Text(Digits(clockParts.Seconds), new Vector2(cx + cw + 6 * u, 88 * u), 24f * u, Color.White, "fight/status/clock/seconds");
        if (clockParts.Sixtieths >= 0)
        {
            draw.Text(":", new Vector2(cx + 2 * cw + 4 * u, 88 * u), 24f * u, Color.White, "fight/status/clock/break2");
            draw.Text(Digits(clockParts.Sixtieths), new Vector2(cx + 2 * cw + 12 * u, 88 * u), 24f * u, Color.White, "fight/status/clock/sixtieths");
        }
        var em = draw.MeasureText(labelEnemies, 24f * u);
        FightHud.Sprite(draw, EnemiesSprite, new Rect(right - em.X - 30 * u, 121 * u, 24 * u, 24 * u), enemiesColour, "fight/status/enemies/icon");
        draw.Text(labelEnemies, new Vector2(right - em.X, 120 * u), 24f * u, enemiesColour, "fight/status/enemies");
        if (PauseDrawn)
        {
            draw.Quad(pause, new Color(0, 0, 0, 170), "fight/status/pause");
            draw.Quad(new Rect(pause.X + 18 * u, pause.Y + 14 * u, 9 * u, 32 * u), Color.White, "fight/status/pause/left");
            draw.Quad(new Rect(pause.X + 33 * u, pause.Y + 14 * u, 9 * u, 32 * u), Color.White, "fight/status/pause/right");
        }
    }
}
