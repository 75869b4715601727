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
    public const float ALPHA_MAX = 0.75f, FLASH = 0.175f, FLASH_ALPHA = 0.9f, PULSE = 0.5f;
    public float textureAlpha, widgetAlpha = 1f, target;
    float flashTimer = -1f;
    bool pulsing;
    readonly Action<UnitController, float> onDamage;
    readonly Action<UnitController> onDeath;

    public PanelGameHealth()
    {
        onDamage = OnUnitDamage;
        onDeath = u => { if (u.IsPlayerUnit()) { widgetAlpha = 1f; pulsing = false; } };
    }

    protected override void Awake()
    {
        UnitController.OnUnitDamageEvent += onDamage;
        UnitController.OnUnitDeathEvent += onDeath;
    }

    protected override void OnDestroy()
    {
        UnitController.OnUnitDamageEvent -= onDamage;
        UnitController.OnUnitDeathEvent -= onDeath;
    }

    public void OnUnitDamage(UnitController unit, float damage)
    {
        if (!unit.IsPlayerUnit()) return;
        target = 1f - unit.HealthFactor;
        widgetAlpha = 1f;
        pulsing = false;
        if (damage > 0f && unit.Health > 0f) flashTimer = 2f * FLASH;
        else
        {
            flashTimer = -1f;
            textureAlpha = target;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (flashTimer >= 0f)
        {
            flashTimer -= dt;
            textureAlpha = flashTimer > FLASH ? FLASH_ALPHA : target * ALPHA_MAX + (FLASH_ALPHA - target * ALPHA_MAX) * MathF.Max(0f, flashTimer) / FLASH;
            if (flashTimer < 0f) { textureAlpha = target * ALPHA_MAX; pulsing = true; }
        }
        if (pulsing) widgetAlpha = 0.8125f + 0.1875f * MathF.Cos(Time.UnscaledTime * MathF.PI / PULSE);
    }

    static bool Shown => UIManager.StateGame is UIManager.GameState.INFO or UIManager.GameState.STORY or UIManager.GameState.INTRO
        or UIManager.GameState.BOSS or UIManager.GameState.PLAYER or UIManager.GameState.PAUSE;

    /// <summary>A vignette of four edge bands, strongest at the rim of the screen.</summary>
    protected override void OnGuiPass(DrawList draw)
    {
        float a = textureAlpha * widgetAlpha;
        if (!Shown || a <= 0.01f) return;
        float w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < 4; i++)
        {
            float band = (i + 1) * 0.045f;
            var c = new Color(200, 0, 0, (byte)(255 * a * 0.3f));
            draw.Quad(new Rect(0, 0, w, h * band), c, "fight/health/top");
            draw.Quad(new Rect(0, h * (1f - band), w, h * band), c, "fight/health/bottom");
            draw.Quad(new Rect(0, 0, w * band, h), c, "fight/health/left");
            draw.Quad(new Rect(w * (1f - band), 0, w * band, h), c, "fight/health/right");
        }
    }
}
