using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A revenge entry as a list row reads it: the rival's picture, name and taunt.</summary>
public sealed class UIRevenge
{
    public string characterSpriteName = "", playerName = "", tauntMessage = "";
    public Color color;

    public UIRevenge thisItem => this;
}

/// <summary>Marks the trophy chest's object in a layout; it has no fields and no behaviour.</summary>
public sealed class UITrophyChest : GameBehaviour;
