using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Shell;

/// <summary>One ruler row of the faction popup: the faction's small flag, its name and its share.</summary>
public class FactionControlInfo : GameBehaviour
{
    public UISprite? m_Flag;
    public UILabel? m_FactionName;
    public UILabel? m_PercentageCaptured;

    public void SetFactionContent(TerritoryCaptured capturedData) => SetContent(capturedData.FactionID, capturedData.m_PercentageCaptured);

    public void SetFactionContent(eFactionNames factionName, float capturedPercentage) => SetContent(factionName, capturedPercentage);

    public void SetPlayerContent(float capturedPercentage) => SetContent(eFactionNames.Player, capturedPercentage);

    public void SetContent(eFactionNames faction, float share)
    {
        var name = faction.ToString();
        if (m_Flag is not null)
        {
            // The atlas's flag is the faction's painted flag: drawn as it is.
            m_Flag.SpriteName = name.ToUpperInvariant() + "Small_01";
            m_Flag.Color = Color.White;
        }
        if (m_FactionName is not null) m_FactionName.Text = name;
        if (m_PercentageCaptured is not null) m_PercentageCaptured.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", share);
    }

    public void Enable() => GameObject.SetActive(true);

    public void Disable() => GameObject.SetActive(false);
}
