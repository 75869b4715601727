using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The menu's store screen.</summary>
public sealed partial class PanelMenuStore : PanelBase
{
}
