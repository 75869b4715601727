using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The settings of the next configured tooltip; a new record is all zero, false, empty and centred.</summary>
public sealed class ToolTipConfig
{
    public Transform? trans;
    public string text = "";
    public float offset;
    public int labelwidth;
    public float duration;
    public bool bworld;
    public PanelTooltip.eAnchor anchor;
}
