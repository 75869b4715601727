using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>The scouting screen's sub-panel that carries the node tiles; it has no behaviour of its own.</summary>
public sealed class PanelScouting : PanelBase;
