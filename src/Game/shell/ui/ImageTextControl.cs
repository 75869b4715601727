using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>An icon and a text under one parent that is shown or hidden as a whole.</summary>
public sealed class ImageTextControl
{
    public GameObject? Parent;
    public UILabel? labelInfo;
    public UISprite? spriteIcon;

    public bool Enabled
    {
        get => Parent?.ActiveSelf == true;
        set => Parent?.SetActive(value);
    }
}
