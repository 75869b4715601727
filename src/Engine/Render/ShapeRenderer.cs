using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Draws one primitive on its object's transform and layer, with an optional rim (a slightly larger second
/// pass in a colour, drawn behind it so only its outline shows).
/// </summary>
public sealed class ShapeRenderer : SceneRenderer
{
    public SceneShape Shape = SceneShape.Capsule;
    public Vector3 Size = new(0.4f, 1.8f, 0f);
    /// <summary>The shape's centre in the object's local space (a unit's capsule stands on its feet: (0, 0.9, 0)).</summary>
    public Vector3 Center;
    public Color Color = Color.White;
    public Color RimColor = Color.Clear;
    public float RimWidth = 0.06f;
    /// <summary>The material's rim light the lit pass adds (off by default); its parameters by name through <see cref="SetFloat"/> and <see cref="SetVector"/>.</summary>
    public RimLight Rim;
    /// <summary>Hidden renderers stay registered but draw nothing (the fight hides meshes without switching objects off).</summary>
    public bool Visible = true;
    /// <summary>Shapes of one figure share a group above 0, so its outline runs round the figure, not round each part.</summary>
    public int RimGroup;
    /// <summary>The material's switches: see <see cref="MaterialKeywords"/>.</summary>
    public MaterialKeywords Keywords;
    /// <summary>A picture on the shape (a disc's ground, a box's faces: see <see cref="SceneCommand.Texture"/>); none draws the colour alone.</summary>
    public Texture? Texture;

    /// <summary>A new child object of the parent carrying one shape, on the given layer (figures and props built in code).</summary>
    public static ShapeRenderer Create(Transform parent, string name, SceneShape shape, Vector3 localPosition, Vector3 size, Color color, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>Sets one of the material's number parameters ("_RimMin", "_RimMax", "_DirRim"); false for a name it has not.</summary>
    public bool SetFloat(string name, float value)
    {
        switch (name)
        {
            case RimLight.MinParam: Rim.Min = value; return true;
            case RimLight.MaxParam: Rim.Max = value; return true;
            case RimLight.StrengthParam: Rim.Strength = value; return true;
            default: return false;
        }
    }

    public float GetFloat(string name) => name switch
    {
        RimLight.MinParam => Rim.Min,
        RimLight.MaxParam => Rim.Max,
        RimLight.StrengthParam => Rim.Strength,
        _ => 0f,
    };

    /// <summary>Sets one of the material's colour parameters ("_RimColor"); false for a name it has not.</summary>
    public bool SetVector(string name, Vector3 value)
    {
        if (name != RimLight.ColorParam) return false;
        Rim.Color = value;
        return true;
    }

    public Vector3 GetVector(string name) => name == RimLight.ColorParam ? Rim.Color : Vector3.Zero;

    /// <summary>Whether a keyword of the material is on ("BUMP_ON" is the relief of <see cref="MaterialKeywords.Bump"/>).</summary>
    public bool IsKeywordEnabled(string keyword) => (Keywords & MaterialKeywordNames.Of(keyword)) != 0;

    public void EnableKeyword(string keyword) => Keywords |= MaterialKeywordNames.Of(keyword);

    public void DisableKeyword(string keyword) => Keywords &= ~MaterialKeywordNames.Of(keyword);

    public override void Draw(SceneDrawList list)
    {
        if (!Visible) return;
        list.Add(new SceneCommand
        {
            Shape = Shape,
            Transform = Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld,
            Size = Size,
            Color = Color,
            RimColor = RimColor,
            RimWidth = RimColor.A > 0 ? RimWidth : 0f,
            Layer = GameObject.Layer,
            RimGroup = RimGroup,
            RimLight = Rim,
            Keywords = Keywords,
            Texture = Texture,
        });
    }
}
