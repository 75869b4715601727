using System.Numerics;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// One enemy's touch marker: a screen circle that follows the enemy (its position raised by 0.75) and carries the
/// floating damage number. A dead enemy's marker stops taking touches but stays until its number has floated up.
/// </summary>
public sealed class PanelGameInputObject
{
    public const float DAMAGE_TIME = 1.25f;
    /// <summary>The number's height above the marker, in the fight HUD's units, as it appears and as it ends.</summary>
    public const float DAMAGE_RISE_FROM = 128f, DAMAGE_RISE_TO = 256f;
    public readonly string Name;
    EnemyUnitController? _enemy;
    Vector2 _position;
    public bool Collider;
    public bool Active;
    public float Depth;
    /// <summary>Unscaled time of the last damage number, and the number's text (made once per hit).</summary>
    public float DamageTime = -10f;
    public string DamageText = "";

    public readonly string Path, MarkerPath;

    public PanelGameInputObject(string name)
    {
        Name = name;
        Path = "fight/input/" + name;
        MarkerPath = Path + "/marker";
    }

    public Vector2 Position => _position;
    public EnemyUnitController? Enemy => _enemy;

    public void EnableInput(EnemyUnitController enemy)
    {
        _enemy = enemy;
        Collider = true;
        Active = true;
        DamageTime = -10f;
    }

    public void DisableInput(bool full)
    {
        Collider = false;
        if (!full) return;
        _enemy = null;
        Active = false;
    }

    // Damage texts are made once per value, so a warm fight's hits allocate nothing.
    static readonly string?[] damageTexts = new string?[1000];

    public void EnableDamage(int damage, float now)
    {
        DamageText = damage is >= 0 and < 1000 ? damageTexts[damage] ??= "-" + damage : "-" + damage;
        DamageTime = now;
    }

    public void UpdateEnemy(Vector2 screen, float depth)
    {
        _position = screen;
        Depth = depth;
    }
}
