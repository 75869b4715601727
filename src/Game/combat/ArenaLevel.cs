using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Builds an arena description into a level: ground disc and edge, walls that block the navigation and sit on the
/// wall layer, the player starts and enemy entries as spawn components, props, the "Directional light" and the
/// camera bounds. The walkable area becomes the arena's disc minus its walls.
/// </summary>
public static class ArenaLevel
{
    public const string LightName = "Directional light";
    /// <summary>How far inside the arena's edge the camera stops following.</summary>
    public const float CameraEdge = 2f;

    public static GameObject Build(ArenaDescription arena, Transform? parent)
    {
        var root = new GameObject("Level_" + arena.Name);
        root.Transform.SetParent(parent, keepWorld: false);
        NavMesh.SetArea(Vector3.Zero, arena.Radius);
        // The boss lesson chooses its dodge points against the arena's edge.
        root.AddComponent<PlayableArea>().radius = arena.Radius;
        var ground = Colour(arena.Ground);
        var stone = Colour(arena.Stone);
        var look = ArenaLook.For(arena.Name);
        Shape(root, "Ground", SceneShape.Disc, Vector3.Zero, new Vector3(arena.Radius + 1.5f, 0, 0), ground, ObjectManager.LAYER_GROUND);
        Shape(root, "Edge", SceneShape.Ring, new Vector3(0, 0.01f, 0), new Vector3(arena.Radius, arena.Radius + 0.15f, 0), Shade(stone, 0.8f), ObjectManager.LAYER_GROUND);
        var fade = root.AddComponent<WallFade>();
        for (int i = 0; i < arena.Walls.Count; i++)
        {
            var w = arena.Walls[i];
            var at = new Vector3(w.Position[0], w.Height / 2f, w.Position[1]);
            var wall = Shape(root, "Wall_" + i, SceneShape.Cylinder, at, new Vector3(w.Radius, w.Height, 0), stone, ObjectManager.LAYER_WALL);
            if (wall.GetComponent<ShapeRenderer>() is { } shape)
            {
                // The sight test takes the wall with its crown: a rock's dome, a tree's crown or a pillar's cap
                // stands above the wall's height and wider than its radius, and hid a fighter it did not fade for.
                var parts = WallParts(wall, look, w, stone);
                var (reach, top) = (w.Radius, w.Height);
                foreach (var part in parts)
                {
                    var (r, t) = Extent(part, w.Height / 2f);
                    (reach, top) = (MathF.Max(reach, r), MathF.Max(top, t));
                }
                var foot = new Vector2(w.Position[0], w.Position[1]);
                fade.Add(shape, foot, reach, top);
                foreach (var part in parts) fade.Add(part, foot, reach, top);
            }
            wall.AddComponent<NavObstacle>().Radius = w.Radius;
            var collider = wall.AddComponent<CapsuleCollider>();
            collider.Radius = w.Radius;
            collider.Height = w.Height;
        }
        foreach (var s in arena.PlayerSpawns)
        {
            var go = new GameObject("PlayerSpawn_" + s.Index);
            go.Transform.SetParent(root.Transform, keepWorld: false);
            go.Transform.Position = new Vector3(s.Position[0], 0, s.Position[1]);
            go.Transform.Rotation = MathX.FromEuler(new Vector3(0, s.Yaw, 0));
            go.AddComponent<PlayerUnitSpawn>().Index = s.Index;
        }
        for (int i = 0; i < arena.EnemySpawns.Count; i++)
        {
            var s = arena.EnemySpawns[i];
            var go = new GameObject("EnemySpawn_" + i);
            go.Transform.SetParent(root.Transform, keepWorld: false);
            go.Transform.Position = new Vector3(s.Position[0], 0, s.Position[1]);
            go.Transform.Rotation = MathX.FromEuler(new Vector3(0, s.Yaw, 0));
            var spawn = go.AddComponent<EnemyUnitSpawn>();
            spawn.Type = s.Type;
            // The arena files give the entry offset in world axes; the point keeps it in its own turned space.
            spawn.Offset = Vector3.Transform(new Vector3(s.Offset[0], 0, s.Offset[1]), Quaternion.Inverse(go.Transform.Rotation));
            spawn.Boss = s.Boss;
        }
        for (int i = 0; i < arena.Props.Count; i++)
        {
            var p = arena.Props[i];
            var prop = Shape(root, p.Kind + "_" + i, SceneShape.Box, new Vector3(p.Position[0], p.Size / 2f, p.Position[1]), new Vector3(p.Size, p.Size, p.Size), Shade(stone, 0.65f), ObjectManager.LAYER_RIGID);
            prop.AddComponent<DynamicObject>();
        }
        ArenaDressing.Build(root, arena, look);
        World.FactionFlagDressing.Dress(root, arena.Radius);
        var lit = root.AddComponent<ArenaLight>();
        (lit.Direction, lit.Light, lit.Ambient) = (look.LightDirection, Colour(look.LightColour), Colour(look.Ambient));
        lit.Apply();
        if (Scene3D.MainCamera is { } camera) camera.BackgroundColor = Colour(look.Sky);
        var light = new GameObject(LightName);
        light.Transform.SetParent(root.Transform, keepWorld: false);
        // An arena without bounds of its own is followed over its disc but for a margin at the edge; the camera's
        // built-in bounds (a 6 × 6 square off the origin) fit none of the centred arenas.
        float edge = MathF.Max(0f, arena.Radius - CameraEdge);
        var b = arena.CameraBounds ?? [-edge, -edge, edge, edge];
        // The marker spans its local scale; the offsets pull each side to the given bounds.
        var marker = new GameObject("CameraBounds");
        marker.Transform.SetParent(root.Transform, keepWorld: false);
        marker.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        marker.AddComponent<CameraBounds>().offset = [b[0], b[1], -b[2], -b[3]];
        return root;
    }

    /// <summary>A crown part's reach from the wall's axis and its top above the ground (the wall's centre at centreY).</summary>
    public static (float Reach, float Top) Extent(ShapeRenderer part, float centreY)
    {
        var at = part.Transform.LocalPosition + part.Center;
        var s = part.Size;
        var (half, reach) = part.Shape switch
        {
            SceneShape.Sphere => (s.X, s.X),
            SceneShape.Box => (s.Y / 2f, MathF.Sqrt(s.X * s.X + s.Z * s.Z) / 2f),
            _ => (s.Y / 2f, s.X),
        };
        return (new Vector2(at.X, at.Z).Length() + reach, centreY + at.Y + half);
    }

    /// <summary>What crowns a wall by the arena's look (on the wall's own layer, fading with it).</summary>
    static ShapeRenderer[] WallParts(GameObject wall, ArenaLook look, ArenaWall w, Color stone)
    {
        var body = wall.GetComponent<ShapeRenderer>()!;
        float r = w.Radius, h = w.Height, top = h / 2f;
        var accent = Colour(look.PatternColour);
        ShapeRenderer Part(string name, SceneShape shape, Vector3 at, Vector3 size, Color colour) =>
            ShapeRenderer.Create(wall.Transform, name, shape, at, size, colour, ObjectManager.LAYER_WALL);
        switch (look.Wall)
        {
            case "Rock":
                body.Color = Shade(stone, 0.7f);
                return [Part("Top", SceneShape.Sphere, new Vector3(0, top, 0), new Vector3(r * 1.05f, 0, 0), Shade(stone, 0.8f))];
            case "Tree":
                body.Color = new Color(86, 64, 46);
                body.Size = new Vector3(r * 0.5f, h, 0);
                return [Part("Crown", SceneShape.Cone, new Vector3(0, top + h * 0.1f, 0), new Vector3(r * 2.2f, h * 1.1f, 0), Shade(accent, 1.1f)),
                        Part("Roots", SceneShape.Cone, new Vector3(0, -top + 0.25f, 0), new Vector3(r * 0.9f, 0.5f, 0), new Color(76, 56, 40))];
            case "Ice":
                body.Color = new Color(170, 200, 225);
                return [Part("Top", SceneShape.Cone, new Vector3(0, top + 0.5f, 0), new Vector3(r, 1f, 0), new Color(200, 225, 245))];
            case "Tomb":
                return [Part("Cap", SceneShape.Box, new Vector3(0, top + 0.12f, 0), new Vector3(r * 2.3f, 0.24f, r * 2.3f), Shade(stone, 0.8f)),
                        Part("Base", SceneShape.Box, new Vector3(0, -top + 0.15f, 0), new Vector3(r * 2.3f, 0.3f, r * 2.3f), Shade(stone, 0.75f))];
            default:
                return [Part("Cap", SceneShape.Box, new Vector3(0, top + 0.1f, 0), new Vector3(r * 2.2f, 0.2f, r * 2.2f), Shade(stone, 0.85f)),
                        Part("Base", SceneShape.Cylinder, new Vector3(0, -top + 0.12f, 0), new Vector3(r * 1.15f, 0.24f, 0), Shade(stone, 0.8f))];
        }
    }

    static GameObject Shape(GameObject parent, string name, SceneShape shape, Vector3 local, Vector3 size, Color color, int layer) =>
        ShapeRenderer.Create(parent.Transform, name, shape, local, size, color, layer).GameObject;

    static Color Colour(int[] rgb) => rgb.Length >= 3 ? new Color((byte)Math.Clamp(rgb[0], 0, 255), (byte)Math.Clamp(rgb[1], 0, 255), (byte)Math.Clamp(rgb[2], 0, 255)) : new Color(90, 90, 90);

    static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k));
}

/// <summary>The arena's light, on while its level is: the menu's world after the fight is drawn flat again.</summary>
public sealed class ArenaLight : GameBehaviour
{
    public Vector3 Direction;
    public Color Light, Ambient;

    // A retry builds the next level before the last one goes: only the light that is set turns the light off.
    static ArenaLight? current;

    public void Apply()
    {
        SceneLight.Set(Direction, Light, Ambient);
        current = this;
    }

    protected override void OnEnable()
    {
        if (Light.A > 0) Apply();
    }

    /// <summary>
    /// The level's light on or off, its ambient kept: off, the arena goes dim behind a figure the preview light
    /// shows. A level built after keeps it on.
    /// </summary>
    public static void Shine(bool on) => SceneLight.Shine(on);

    protected override void OnDisable()
    {
        if (current != this) return;
        current = null;
        SceneLight.Off();
    }
}
