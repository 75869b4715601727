using Qorvanguard.Engine;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>Texts from the server (league names, other players' names) drawn on the events screens.</summary>
public static class EventsScreenText
{
    [ThreadStatic] static List<(int, Color?)>? marks;

    /// <summary>A server text with its colour tags taken out, so a name cannot recolour the label it is drawn in.</summary>
    public static string Plain(string? text) => string.IsNullOrEmpty(text) ? "" : UILabel.StripMarkup(text, marks ??= []);
}
