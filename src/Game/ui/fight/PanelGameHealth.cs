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
    readonly Action<UIManager.GameState> onTransition;

    public PanelGameHealth()
    {
        onDamage = OnUnitDamage;
        onDeath = u => { if (u.IsPlayerUnit()) { widgetAlpha = 1f; pulsing = false; } };
        onTransition = OnGameUITransition;
    }

    protected override void Awake()
    {
        UnitController.OnUnitDamageEvent += onDamage;
        UnitController.OnUnitDeathEvent += onDeath;
        UIManager.OnGameUITransitionEvent += onTransition;
    }

    protected override void OnDestroy()
    {
        UnitController.OnUnitDamageEvent -= onDamage;
        UnitController.OnUnitDeathEvent -= onDeath;
        UIManager.OnGameUITransitionEvent -= onTransition;
    }

    /// <summary>
    /// The pre-fight screen comes before any blow of the next fight, maybe with another fighter: the last fight's red
    /// edge goes, and the next fighter's own health sets it again when he enters.
    /// </summary>
    void OnGameUITransition(UIManager.GameState next)
    {
        if (next != UIManager.GameState.INFO) return;
        textureAlpha = target = 0f;
        widgetAlpha = 1f;
        flashTimer = -1f;
        pulsing = false;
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

    // The band edges from the screen's rim inwards, as shares of the screen: four nested bands on each side.
    static readonly float[] Edges = [0f, 0.045f, 0.09f, 0.135f, 0.18f, 0.82f, 0.865f, 0.91f, 0.955f, 1f];

    /// <summary>How many of the nested bands cover a cell of the grid between <see cref="Edges"/>, along one axis.</summary>
    static int Layers(int cell) => cell < 4 ? 4 - cell : cell - 4;

    /// <summary>
    /// A vignette of four edge bands, strongest at the rim of the screen. Drawn as the cells where the bands overlap,
    /// each once with the colour of its bands laid over one another, so no pixel is blended more than once.
    /// </summary>
    protected override void OnGuiPass(DrawList draw)
    {
        float a = textureAlpha * widgetAlpha;
        if (!Shown || a <= 0.01f) return;
        float one = MathF.Min(1f, a * 0.3f);
        if ((byte)(255 * one) == 0) return;
        float w = Screen.Width, h = Screen.Height;
        for (int row = 0; row < Edges.Length - 1; row++)
        {
            float y0 = h * Edges[row], y1 = h * Edges[row + 1];
            for (int col = 0; col < Edges.Length - 1; col++)
            {
                int n = Layers(row) + Layers(col);
                if (n == 0) continue;
                float x0 = w * Edges[col], x1 = w * Edges[col + 1];
                var c = new Color(200, 0, 0, (byte)(255 * (1f - MathF.Pow(1f - one, n))));
                draw.Quad(new Rect(x0, y0, x1 - x0, y1 - y0), c, "fight/health");
            }
        }
    }
}
