using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.World;

/// <summary>
/// A fight level dressed for the enemy group it is fought against: tall and small flags round the arena's edge in
/// the group's colour, and the group's sigil on the floor at its centre. Built once when the level is, drawn from
/// a fixed list (nothing allocated per frame, nothing the fight collides with).
/// </summary>
public sealed class FactionFlagDressing : SceneRenderer
{
    public const int TallFlags = 4, SmallFlags = 4;
    public const float SigilRadius = 1.3f;

    public GroupType groupType;
    SceneCommand[] commands = [];

    public int Count => commands.Length;
    public Color FlagColour { get; private set; }

    public override void Draw(SceneDrawList list)
    {
        for (int i = 0; i < commands.Length; i++) list.Add(commands[i]);
    }

    /// <summary>When the level starts: the group of the fight about to be played, and its flags and sigil.</summary>
    public static FactionFlagDressing Dress(GameObject level, float radius)
    {
        var d = level.AddComponent<FactionFlagDressing>();
        d.groupType = FactionFlag.GetGroup();
        d.FlagColour = FactionFlag.Colour(d.groupType);
        d.commands = Build(d.FlagColour, radius);
        return d;
    }

    static SceneCommand[] Build(Color flag, float radius)
    {
        var list = new List<SceneCommand>(3 * (TallFlags + SmallFlags) + 2);
        var pole = new Color(84, 70, 56);
        var trim = new Color((byte)(flag.R * 0.55f), (byte)(flag.G * 0.55f), (byte)(flag.B * 0.55f));
        void Add(SceneShape shape, Vector3 at, Vector3 size, Color colour, float yaw = 0f) => list.Add(new SceneCommand
        {
            Shape = shape, Transform = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), Size = size, Color = colour,
            Layer = ObjectManager.LAYER_GROUND,
        });
        void Flag(float angle, float at, float height, Vector2 cloth)
        {
            var foot = new Vector3(MathF.Sin(angle) * at, 0f, MathF.Cos(angle) * at);
            // The cloth hangs off the pole's side, facing the arena's centre.
            var side = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * (cloth.X / 2f + 0.05f);
            Add(SceneShape.Cylinder, foot + new Vector3(0f, height / 2f, 0f), new Vector3(0.06f, height, 0f), pole);
            Add(SceneShape.Box, foot + side + new Vector3(0f, height - cloth.Y / 2f - 0.1f, 0f), new Vector3(cloth.X, cloth.Y, 0.03f), flag, angle + MathF.PI / 2f);
            Add(SceneShape.Box, foot + side + new Vector3(0f, height - cloth.Y - 0.12f, 0f), new Vector3(cloth.X, 0.08f, 0.035f), trim, angle + MathF.PI / 2f);
        }
        for (int i = 0; i < TallFlags; i++) Flag((i + 0.5f) * MathF.Tau / TallFlags, radius + 0.9f, 3.2f, new Vector2(0.8f, 1.4f));
        for (int i = 0; i < SmallFlags; i++) Flag(i * MathF.Tau / SmallFlags, radius + 0.5f, 1.5f, new Vector2(0.5f, 0.36f));
        Add(SceneShape.Disc, new Vector3(0f, 0.006f, 0f), new Vector3(SigilRadius, 0f, 0f), flag.WithAlpha(0.27f));
        Add(SceneShape.Ring, new Vector3(0f, 0.007f, 0f), new Vector3(SigilRadius * 0.8f, SigilRadius, 0f), trim.WithAlpha(0.6f));
        return [.. list];
    }
}
