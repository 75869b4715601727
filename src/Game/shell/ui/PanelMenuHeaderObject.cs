using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The title strip of screens and popups: the label grows with a short title and shrinks a long one into the
/// minimum width, and the two side ornaments spread into the room the title leaves on the background.
/// </summary>
public sealed class PanelMenuHeaderObject : GameBehaviour
{
    public const float WIDTH_MIN = 100f, WIDTH_OFFSET = 128f, WIDTH_MAX = 948f;

    public UIWidget? spriteBkg;
    public UILabel? label;
    public UIWidget? spriteLeft;
    public UIWidget? spriteRight;
    bool headerInit;

    public UILabel? labelHeader => label;

    /// <summary>The label's width after the last fit.</summary>
    public float Width => label?.Width ?? 0f;

    protected override void Start()
    {
        if (!headerInit) RefreshHeader(WIDTH_MAX, 0f);
    }

    public void SetHeader(string text, float minWidth, float offset)
    {
        if (label is not null) label.Text = text;
        EnableHeader();
        RefreshHeader(minWidth, offset);
        headerInit = true;
    }

    /// <summary>The room each ornament gets: half of what the title leaves (rounded up), none at 100 or less.</summary>
    public static float OrnamentWidth(float background, float labelWidth, float offset)
    {
        float room = background - labelWidth - (offset > 0f ? 2f * offset : 2f * WIDTH_OFFSET);
        return room > WIDTH_MIN ? MathF.Ceiling(room / 2f) : 0f;
    }

    public void RefreshHeader(float minWidth, float offset)
    {
        if (label is null) return;
        float printed = label.PrintedSize.X;
        if (printed < minWidth)
        {
            label.Overflow = UILabelOverflow.Resize;
            label.Width = printed;
        }
        else
        {
            label.Overflow = UILabelOverflow.Shrink;
            label.Width = minWidth;
        }
        if (spriteLeft is null || spriteRight is null) return;
        float w = label.Width;
        var p = label.Transform.LocalPosition;
        spriteLeft.Transform.LocalPosition = new Vector3(p.X - w / 2f, p.Y, p.Z);
        spriteRight.Transform.LocalPosition = new Vector3(p.X + w / 2f, p.Y, p.Z);
        float ornament = OrnamentWidth(spriteBkg?.Width ?? 0f, w, offset);
        bool show = ornament > 0f;
        spriteLeft.GameObject.SetActive(show);
        spriteRight.GameObject.SetActive(show);
        if (show) spriteLeft.Width = spriteRight.Width = ornament;
    }

    public void EnableHeader()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableHeader()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
