namespace Qorvanguard.Game.Online;

/// <summary>How a saved login was made.</summary>
public enum eLoginType
{
    None = 0,
    UserName = 1,
    Guest = 2,
    Max = 3,
}
