using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// One 3D draw command. <see cref="Size"/> by shape: capsule (radius, height), sphere (radius), cylinder (radius,
/// height), box (x, y, z), cone (base radius, height), disc (radius), ring (inner, outer radius), billboard (size).
/// A rim width above 0 adds the rim pass: the shape again, that much larger, in the rim colour, behind it.
/// </summary>
public struct SceneCommand
{
    public SceneShape Shape;
    public Matrix4x4 Transform;
    public Vector3 Size;
    public Color Color;
    public Color RimColor;
    public float RimWidth;
    public int Layer;
    /// <summary>Rimmed commands of one group (a figure's parts) draw their rims together, then their bodies: one outline round the whole.</summary>
    public int RimGroup;
    /// <summary>
    /// A disc's picture, laid flat across it: <see cref="Size"/>.Y metres of ground to the texture's width (the disc's
    /// diameter when 0). A box's picture, stretched over its front and back faces (a flag's cloth); its edges are not drawn.
    /// </summary>
    public Texture? Texture;
    /// <summary>The material's rim light, added by the lit pass (<see cref="Engine.RimLight"/>).</summary>
    public RimLight RimLight;
    /// <summary>The material's switches (lighting, highlight, relief) the lit pass honours.</summary>
    public MaterialKeywords Keywords;
    /// <summary>Strips and fans: their range in the list's vertex buffer.</summary>
    public int FirstVertex, VertexCount;

    public readonly Vector3 Position => Transform.Translation;
    public readonly bool HasRim => RimWidth > 0f && RimColor.A > 0;
    public readonly bool Translucent => Color.A < 255;
}
