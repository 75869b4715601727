using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A screen whose subsystem is not built yet: it shows its own name so a player sees where they are.</summary>
public sealed class PanelPlaceholder : PanelBase
{
    public UILabel? labelName;

    protected override void InitializePanel()
    {
        if (labelName is not null && labelName.Text.Length == 0) labelName.Text = GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);
    }
}
