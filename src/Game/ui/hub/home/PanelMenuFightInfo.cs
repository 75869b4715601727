/*
 * Shows one scenario as a row and reports a tap on it. Initialize has to run first, because it
 * stores the scenario and its index, and OnButton_Select hands exactly those two to the squad
 * screen's select event.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One fight of a mission in the squad screen's story panel: its number, combat rating and main enemy weapon.</summary>
public sealed class PanelMenuFightInfo : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuFightInfo";

    public UISprite? spriteWeapon;
    public UILabel? labelFightCount, labelFightRating;
    public UISprite? spriteHilight;
    public ScenarioInfoData scenarioinfo;
    public int index;

    public void Initialize(ScenarioInfoData info, int fight)
    {
        scenarioinfo = info;
        index = fight;
        // The index counts from 0 and the label from 1, so index 2 reads "FIGHT 3".
        if (labelFightCount is not null) labelFightCount.Text = "FIGHT " + (fight + 1).ToString(CultureInfo.InvariantCulture);
        if (labelFightRating is not null) labelFightRating.Text = info.CombatRating.ToString(CultureInfo.InvariantCulture);
        if (spriteWeapon is not null)
        {
            spriteWeapon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(info.weaponMain);
            // Called after the name is set, so that the size is fitted to the new weapon's sprite
            // and not to the previous one.
            spriteWeapon.MakePixelPerfect();
        }
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        PanelMenuSquad.RaiseScenarioSelect(scenarioinfo, index);
    }
}
