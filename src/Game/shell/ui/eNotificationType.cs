namespace Qorvanguard.Game.Shell;

/// <summary>The banner's two layouts: a text with icons, or a title with a gold and a gem amount.</summary>
public enum eNotificationType { Normal = 0, Income = 1, Max = 2 }
