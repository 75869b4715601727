namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One line of a chest summary, with the entries listed under it.</summary>
public sealed class UIMiniItem
{
    public string name = "";
    public string imagePath = "";
    public string count = "";
    public List<UISubMiniItem> subItems = [];
}
