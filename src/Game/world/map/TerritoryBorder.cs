using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// One border or protection wall of a map territory: its colour fades toward the colour it is given while the
/// alpha takes its target at once; an instant wall takes the colour at once, a hidden one always shows alpha 0.
/// </summary>
public sealed class TerritoryBorder : GameBehaviour
{
    public ShapeRenderer? m_Renderer;
    public bool instant;
    public bool hidden;
    public Vector4 from, to;
    public Vector4 m_From, m_To;

    /// <summary>Whether the wall is drawn.</summary>
    public bool Enable
    {
        get => m_Renderer is { Visible: true };
        set { if (m_Renderer is not null) m_Renderer.Visible = value; }
    }

    public void SetRenderColor(Vector4 color)
    {
        m_To = color;
        m_From = m_Renderer is null ? Vector4.Zero : MapColor.Of(m_Renderer.Color);
        to = new Vector4(color.X, color.Y, color.Z, hidden ? 0f : color.W);
        from = m_From;
    }

    public static bool Equals(Vector4 a, Vector4 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    protected override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the fade.</summary>
    public void Step(float dt)
    {
        if (Equals(from, to) || m_Renderer is null) return;
        if (instant)
        {
            from = to;
            m_Renderer.Color = MapColor.To(to);
            return;
        }
        from = Vector4.Lerp(from, to, MathX.Clamp01(dt * 3f));
        if (MapColor.Close(from, to)) from = to;
        m_Renderer.Color = MapColor.To(new Vector4(from.X, from.Y, from.Z, to.W));
    }
}
