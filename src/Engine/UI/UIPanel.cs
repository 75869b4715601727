using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The root widget of a screen or popup: its alpha fades everything below it, it can clip its children to its
/// rectangle moved by a clip offset (scroll views move the panel and shift the offset back), and a panel shown
/// again comes to the front of its depth. Stretches to its parent unless told otherwise.
/// </summary>
public class UIPanel : UIWidget
{
    static long shownCounter;

    [Template] bool clipping;
    [Template] Vector2 clipOffset;
    long shownOrder;

    public UIPanel() => Stretch = true;

    public bool Clipping { get => clipping; set => Set(ref clipping, value); }
    /// <summary>Moves the clipping window against the panel's content, in the panel's units.</summary>
    public Vector2 ClipOffset { get => clipOffset; set => Set(ref clipOffset, value); }

    internal override long Order => shownOrder;

    protected internal override void OnEnable()
    {
        shownOrder = ++shownCounter;
        UiShapeChanged();
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryBool("clipping", out var c)) clipping = c;
        if (s.TryVector("clipOffset", out var o)) clipOffset = o;
    }
}
