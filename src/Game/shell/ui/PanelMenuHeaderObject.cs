using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A panel's title banner: the label, and a background widened to fit the text but never below the minimum width;
/// the two ornaments sit at the ends of the room the text leaves.
/// </summary>
public sealed class PanelMenuHeaderObject : GameBehaviour
{
    public const float Padding = 160f;

    public UILabel? labelHeader;
    public UIWidget? background;
    public GameObject? ornamentLeft;
    public GameObject? ornamentRight;

    public float Width { get; private set; }

    public void SetHeader(string text, float minWidth, float offset)
    {
        if (labelHeader is null) return;
        labelHeader.Text = text;
        Width = MathF.Max(minWidth, labelHeader.PrintedSize.X + Padding);
        if (background is not null) background.Width = Width;
        // The ornaments stand at half the banner's width from its centre, moved by the offset.
        float half = Width / 2f;
        if (ornamentLeft is not null) ornamentLeft.Transform.LocalPosition = new System.Numerics.Vector3(-half + offset, 0f, 0f);
        if (ornamentRight is not null) ornamentRight.Transform.LocalPosition = new System.Numerics.Vector3(half + offset, 0f, 0f);
    }
}
