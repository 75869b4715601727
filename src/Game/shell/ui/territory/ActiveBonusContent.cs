/*
 * Shows the text and icon of the adventure's bonusSupport, without calling the base, so the video
 * flag and the buff have no effect here.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>The territory popup's bonus section: what holding the territory grants.</summary>
public class ActiveBonusContent : BuffDisplayContent
{
    public override void SetContent(AdventureData adventureData, bool isVideoAvailable, Buff? buff)
    {
        if (m_desc is not null) m_desc.Text = Bonuses.GetBonusInfo(adventureData.bonusSupport);
        if (m_icon is not null)
        {
            var icon = Bonuses.GetBonusIcon(adventureData.bonusSupport);
            // An empty icon name hides the icon and leaves its sprite name alone.
            m_icon.GameObject.SetActive(icon.Length > 0);
            if (icon.Length > 0) m_icon.SpriteName = icon;
        }
    }
}
