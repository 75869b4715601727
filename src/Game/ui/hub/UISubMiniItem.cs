namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One entry under a chest-summary line (a guaranteed card of a rarity).</summary>
public sealed class UISubMiniItem
{
    public string name = "";
    public string imagePath = "";
    public string count = "";
}
