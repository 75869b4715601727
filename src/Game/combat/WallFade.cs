using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The arena's pillars fade while one stands between the camera and a fighter, so nobody fights unseen behind stone.
/// Looks only: the pillars keep their obstacles and colliders, and the fight never reads their colour.
/// </summary>
public sealed class WallFade : GameBehaviour
{
    public const byte FadedAlpha = 80;
    const float FadeRate = 6f, Margin = 0.35f, Chest = 1.1f;

    readonly List<(ShapeRenderer Shape, Vector2 At, float Radius, float Height, Color Colour)> walls = new(16);
    readonly List<float> shown = new(16);

    public int Count => walls.Count;

    /// <summary>The sight test's column of entry i: its foot, reach and top.</summary>
    public (Vector2 At, float Radius, float Height) Column(int i) => (walls[i].At, walls[i].Radius, walls[i].Height);

    public void Add(ShapeRenderer shape, Vector2 at, float radius, float height)
    {
        walls.Add((shape, at, radius, height, shape.Color));
        shown.Add(1f);
    }

    /// <summary>Whether the wall stands between the eye and the point: the sight line passes within the wall's radius below its top.</summary>
    public static bool Hides(Vector3 eye, Vector3 point, Vector2 wallAt, float radius, float height)
    {
        var a = new Vector2(eye.X, eye.Z);
        var d = new Vector2(point.X, point.Z) - a;
        float len = d.LengthSquared();
        if (len < 1e-6f) return false;
        float t = Math.Clamp(Vector2.Dot(wallAt - a, d) / len, 0f, 1f);
        // The wall must stand before the point, not behind it.
        if (t >= 0.999f) return false;
        if (Vector2.Distance(a + t * d, wallAt) > radius) return false;
        return eye.Y + t * (point.Y - eye.Y) < height;
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam) return;
        var eye = cam.Transform.Position;
        var combat = CombatManager.Instance;
        float step = MathF.Min(1f, FadeRate * Time.UnscaledDeltaTime);
        for (int i = 0; i < walls.Count; i++)
        {
            var w = walls[i];
            bool hides = false;
            if (combat?.Player is { } p && p) hides = Hides(eye, p.Transform.Position + new Vector3(0f, Chest, 0f), w.At, w.Radius + Margin, w.Height);
            if (!hides && combat is not null)
            {
                var enemies = combat.GetEnemies();
                for (int e = 0; e < enemies.Count && !hides; e++)
                    if (enemies[e] is { } u && u && u.GameObject.ActiveInHierarchy)
                        hides = Hides(eye, u.Transform.Position + new Vector3(0f, Chest, 0f), w.At, w.Radius + Margin, w.Height);
            }
            float target = hides ? FadedAlpha / 255f : 1f;
            shown[i] += (target - shown[i]) * step;
            if (MathF.Abs(shown[i] - target) < 0.01f) shown[i] = target;
            var c = w.Colour;
            w.Shape.Color = new Color(c.R, c.G, c.B, (byte)MathF.Round(c.A * shown[i]));
        }
    }
}
