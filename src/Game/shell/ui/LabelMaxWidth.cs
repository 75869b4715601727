using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Lets a label grow with its text up to a width, then shrinks the text to fit that width.</summary>
public sealed class LabelMaxWidth : GameBehaviour
{
    public int maxwidth;
    public UILabel? thislabel;

    protected override void Start() => thislabel ??= GetComponent<UILabel>();

    public void RefreshLabelWidth()
    {
        thislabel ??= GetComponent<UILabel>();
        if (maxwidth <= 0 || thislabel is not { } label) return;
        label.Overflow = UILabelOverflow.Resize;
        if (label.PrintedSize.X < maxwidth) return;
        label.Overflow = UILabelOverflow.Shrink;
        label.Width = maxwidth;
    }
}
