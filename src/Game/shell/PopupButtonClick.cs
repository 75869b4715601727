namespace Qorvanguard.Game.Shell;

/// <summary>Which button of a popup was pressed.</summary>
public enum PopupButtonClick
{
    None = 0,
    LeftButtonClick = 1,
    CenterButtonClick = 2,
    RightButtonClick = 3,
    CloseButtonClick = 4,
}
