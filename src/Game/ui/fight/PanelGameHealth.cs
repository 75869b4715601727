using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The red overlay of a hurt fighter: a hit flashes it, it settles at a strength that grows as health falls and
/// then pulses; at zero health it shows fully at once.
/// </summary>
public sealed class PanelGameHealth : GameBehaviour
{
    public const float ALPHA_MAX = 0.75f, FLASH = 0.175f, FLASH_ALPHA = 0.9f, PULSE = 0.5f, PULSE_LOW = 0.625f;
    public float textureAlpha, widgetAlpha = 1f, target;
    /// <summary>The red's tween (unscaled, as the panel's tweens); the flash's steps wait on game time.</summary>
    UiFade texture = new(0f);
    float flashTime = -1f, pulseTime;
    bool pulsing, settled;
    readonly Action<UnitController, float> onDamage;
    readonly Action<UnitController> onDeath;
    readonly Action<UIManager.GameState> onTransition;
    readonly Action onReset;

    public PanelGameHealth()
    {
        onDamage = OnUnitDamage;
        onDeath = u => { if (u.IsPlayerUnit()) { widgetAlpha = 1f; pulsing = false; flashTime = -1f; } };
        onTransition = OnGameUITransition;
        onReset = Clear;
    }

    protected override void Awake()
    {
        UnitController.OnUnitDamageEvent += onDamage;
        UnitController.OnUnitDeathEvent += onDeath;
        UIManager.OnGameUITransitionEvent += onTransition;
        CombatManager.OnCombatResetEvent += onReset;
    }

    protected override void OnDestroy()
    {
        UnitController.OnUnitDamageEvent -= onDamage;
        UnitController.OnUnitDeathEvent -= onDeath;
        UIManager.OnGameUITransitionEvent -= onTransition;
        CombatManager.OnCombatResetEvent -= onReset;
    }

    /// <summary>
    /// The pre-fight screen comes before any blow of the next fight, maybe with another fighter: the last fight's red
    /// edge goes, and the next fighter's own health sets it again when he enters.
    /// </summary>
    void OnGameUITransition(UIManager.GameState next)
    {
        if (next == UIManager.GameState.INFO) Clear();
    }

    /// <summary>
    /// A retry or the mission's next fight resets the fight: the lesson fights go from one to the next with no
    /// pre-fight screen, and the last fight's red edge lay over the next one's dialogue and intro.
    /// </summary>
    void Clear()
    {
        textureAlpha = target = 0f;
        texture = new UiFade(0f);
        widgetAlpha = 1f;
        flashTime = -1f;
        pulsing = false;
    }

    public void OnUnitDamage(UnitController unit, float damage)
    {
        if (!unit.IsPlayerUnit()) return;
        // A killing blow takes the health below zero: the red is never stronger than full.
        target = Math.Clamp(1f - unit.HealthFactor, 0f, 1f);
        widgetAlpha = 1f;
        pulsing = false;
        texture = new UiFade(textureAlpha);
        if (damage > 0f && unit.Health > 0f)
        {
            // The flash: up to 0.9 in its first step, down to the hurt strength in the second, then the pulse.
            flashTime = 0f;
            settled = false;
            texture.To(FLASH_ALPHA, FLASH);
        }
        else
        {
            // No flash at zero health (or for a heal): the red goes to its strength at once, the whole overlay shown.
            flashTime = -1f;
            texture.To(target, FLASH);
        }
    }

    /// <summary>The pulse's alpha at a time into it: from 1 to 0.625 and back, eased in and out, half a second each way.</summary>
    public static float PulseAlpha(float t)
    {
        float phase = t / PULSE % 2f, k = phase <= 1f ? phase : 2f - phase;
        return 1f + (PULSE_LOW - 1f) * FightHud.Ease(k);
    }

    protected override void Update()
    {
        if (flashTime >= 0f)
        {
            flashTime += Time.DeltaTime;
            if (!settled && flashTime >= FLASH)
            {
                settled = true;
                texture.To(target * ALPHA_MAX, FLASH);
            }
            if (flashTime >= 2f * FLASH)
            {
                flashTime = -1f;
                pulsing = true;
                pulseTime = 0f;
            }
        }
        if (texture.Running)
        {
            texture.Step(Time.UnscaledDeltaTime);
            textureAlpha = texture.Value;
        }
        if (pulsing)
        {
            pulseTime += Time.UnscaledDeltaTime;
            widgetAlpha = PulseAlpha(pulseTime);
        }
    }

    static bool Shown => UIManager.StateGame is UIManager.GameState.INFO or UIManager.GameState.STORY or UIManager.GameState.INTRO
        or UIManager.GameState.BOSS or UIManager.GameState.PLAYER or UIManager.GameState.PAUSE;

    /// <summary>How far in from the screen's rim the red reaches, as a share of the screen.</summary>
    public const float EDGE_DEPTH = 0.18f;

    static Texture? edge;

    /// <summary>
    /// The red edge's shape, made once: full at the rim, easing out to nothing <see cref="EDGE_DEPTH"/> in, the
    /// corners where two sides meet the strongest. Stretched over the screen and filtered, it has no steps.
    /// </summary>
    public static Texture Edge => edge ??= BuildEdge(256, 144);

    static Texture BuildEdge(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            float ey = Fade(y / (height - 1f));
            for (int x = 0; x < width; x++)
            {
                float ex = Fade(x / (width - 1f));
                float a = 1f - (1f - ex) * (1f - ey);
                int i = (y * width + x) * 4;
                px[i] = 200; px[i + 1] = 0; px[i + 2] = 0; px[i + 3] = (byte)MathF.Round(255f * a);
            }
        }
        return new Texture(width, height, px, "HurtEdge");
    }

    /// <summary>A side's strength at a share across the screen: 1 at either rim, 0 from the edge depth inwards.</summary>
    static float Fade(float across)
    {
        float d = MathF.Min(across, 1f - across) / EDGE_DEPTH;
        if (d >= 1f) return 0f;
        float t = 1f - d;
        return t * t;
    }

    /// <summary>The red edge's strength at the rim for an overlay alpha: four bands' worth of the old overlay's share.</summary>
    public static float RimAlpha(float alpha) => MathF.Min(1f, alpha * 1.2f);

    protected override void OnGuiPass(DrawList draw)
    {
        float a = textureAlpha * widgetAlpha;
        if (!Shown || a <= 0.01f) return;
        // An edge too faint to see is not drawn at all.
        byte rim = (byte)(255f * RimAlpha(a));
        if (rim < 5) return;
        draw.Image(Edge, new Rect(0f, 0f, Screen.Width, Screen.Height), new Color(255, 255, 255, rim), "fight/health");
    }
}
