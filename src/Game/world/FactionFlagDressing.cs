using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.World;

/// <summary>
/// A fight level dressed for the enemy group it is fought against: tall and small flags round the arena's edge
/// bearing the group's flag pictures, and the group's sigil on the floor at its centre. Built once when the level
/// is, drawn from a fixed list (nothing allocated per frame, nothing the fight collides with). A picture the
/// resources lack leaves its cloths, or the sigil, in the group's colour.
/// </summary>
public sealed class FactionFlagDressing : SceneRenderer
{
    public const int TallFlags = 4, SmallFlags = 4;
    public const float SigilRadius = 1.3f;

    public GroupType groupType;
    SceneCommand[] commands = [];
    // Where the tall cloths, the small cloths and the floor sigil stand in the list.
    int[] tallCloths = [], smallCloths = [];
    int sigil = -1, sigilRim = -1;

    public int Count => commands.Length;
    public Color FlagColour { get; private set; }
    /// <summary>The pictures the level wears; none where the resources had none.</summary>
    public Texture? TallFlag { get; private set; }
    public Texture? SmallFlag { get; private set; }
    public Texture? Sigil { get; private set; }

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
        d.Build(radius);
        d.SetMaterial();
        return d;
    }

    /// <summary>Puts the group's tall flag, small flag and sigil pictures on the cloths and the floor.</summary>
    public void SetMaterial()
    {
        var (tall, small, sigilName) = FactionFlag.Textures(groupType);
        TallFlag = Picture(tall);
        SmallFlag = Picture(small);
        Sigil = Picture(sigilName);
        foreach (int i in tallCloths) Wear(i, TallFlag);
        foreach (int i in smallCloths) Wear(i, SmallFlag);
        if (sigil >= 0) Wear(sigil, Sigil);
        // The picture carries its own ring; the ring of shapes stays only under a sigil in colour.
        if (sigilRim >= 0 && Sigil is not null) commands[sigilRim].Color = Color.Clear;
    }

    static Texture? Picture(string path)
    {
        if (Resources.Load<Texture>(path) is { } picture) return picture;
        EngineLog.Warning("no picture at " + path + "; the level's flags keep the group's colour");
        return null;
    }

    void Wear(int index, Texture? picture)
    {
        if (picture is null) return;
        ref var c = ref commands[index];
        c.Texture = picture;
        c.Color = Color.White;
    }

    void Build(float radius)
    {
        var list = new List<SceneCommand>(3 * (TallFlags + SmallFlags) + 2);
        var tall = new List<int>(TallFlags);
        var small = new List<int>(SmallFlags);
        var flag = FlagColour;
        var pole = new Color(84, 70, 56);
        int Add(SceneShape shape, Vector3 at, Vector3 size, Color colour, float yaw = 0f)
        {
            list.Add(new SceneCommand
            {
                Shape = shape, Transform = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), Size = size, Color = colour,
                Layer = ObjectManager.LAYER_GROUND,
            });
            return list.Count - 1;
        }
        int Flag(float angle, float at, float height, Vector2 cloth)
        {
            var foot = new Vector3(MathF.Sin(angle) * at, 0f, MathF.Cos(angle) * at);
            // The cloth hangs off the pole's side from a bar, along the arena's edge, its front (the picture as
            // painted) to the arena's centre: turned half round from the outward direction.
            var side = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * (cloth.X / 2f + 0.05f);
            float facing = angle + MathF.PI;
            Add(SceneShape.Cylinder, foot + new Vector3(0f, height / 2f, 0f), new Vector3(0.06f, height, 0f), pole);
            Add(SceneShape.Box, foot + side + new Vector3(0f, height - 0.08f, 0f), new Vector3(cloth.X + 0.08f, 0.05f, 0.05f), pole, facing);
            return Add(SceneShape.Box, foot + side + new Vector3(0f, height - cloth.Y / 2f - 0.1f, 0f), new Vector3(cloth.X, cloth.Y, 0.03f), flag, facing);
        }
        for (int i = 0; i < TallFlags; i++) tall.Add(Flag((i + 0.5f) * MathF.Tau / TallFlags, radius + 0.9f, 3.2f, new Vector2(0.8f, 1.4f)));
        for (int i = 0; i < SmallFlags; i++) small.Add(Flag(i * MathF.Tau / SmallFlags, radius + 0.5f, 1.5f, new Vector2(0.5f, 0.36f)));
        var trim = new Color((byte)(flag.R * 0.55f), (byte)(flag.G * 0.55f), (byte)(flag.B * 0.55f));
        sigil = Add(SceneShape.Disc, new Vector3(0f, 0.006f, 0f), new Vector3(SigilRadius, 0f, 0f), flag.WithAlpha(0.27f));
        sigilRim = Add(SceneShape.Ring, new Vector3(0f, 0.007f, 0f), new Vector3(SigilRadius * 0.8f, SigilRadius, 0f), trim.WithAlpha(0.6f));
        commands = [.. list];
        tallCloths = [.. tall];
        smallCloths = [.. small];
    }
}
