using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>A faction side's card: the side's character, with how many fights the side offers and their average rating.</summary>
public sealed class PanelMenuEventsAlliganceCharacterObject : PanelMenuCharacterObject
{
    public GameObject? widgetChar, widgetInfo;
    public UILabel? labelInfoFights, labelInfoRating;

    public void InitCharacter(int index) { }

    public void EnableCharacter(ePlayerCharacter id, int level) => SetCharacter(id, level);

    public void LoadInfo(int scenarios, int averageRating)
    {
        if (labelInfoFights is not null) labelInfoFights.Text = scenarios.ToString(CultureInfo.InvariantCulture);
        if (labelInfoRating is not null) labelInfoRating.Text = averageRating.ToString(CultureInfo.InvariantCulture);
    }
}
