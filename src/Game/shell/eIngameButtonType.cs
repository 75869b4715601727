namespace Qorvanguard.Game.Shell;

/// <summary>The button chosen on a fight's end screens.</summary>
public enum eIngameButtonType { NONE = -1, MENU = 0, NEXT = 1, RETRY = 2, QUIT = 3, MAX = 4 }
