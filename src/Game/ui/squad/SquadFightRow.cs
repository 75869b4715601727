/*
 * Shows one fight of a mission as a row that can be tapped. Initialize has to run first, because
 * it stores the scenario and index that a tap hands to PanelMenuSquad.RaiseScenarioSelect. The tap
 * does not call Hilight itself.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>One fight of the mission on the story team panel: "FIGHT n", its enemy rating and main weapon; a tap shows the advantage against it.</summary>
public sealed class SquadFightRow : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/SquadFightRow";

    public UILabel? labelTitle, labelRating, labelWeapon;
    public UISprite? spriteBack, spriteWeapon;
    ScenarioInfoData info;
    int index;

    public int Index => index;
    public ScenarioInfoData Info => info;
    public bool Highlighted { get; private set; }

    public void Initialize(ScenarioInfoData data, int i)
    {
        info = data;
        index = i;
        // The index counts from 0 and the title from 1, so index 0 reads as fight 1.
        if (labelTitle is not null) labelTitle.Text = Liveops.LocalizedText.Get("k_BUTTON_FIGHT") + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
        if (labelRating is not null) labelRating.Text = data.CombatRating.ToString(CultureInfo.InvariantCulture);
        SquadLooks.ShowWeapon(spriteWeapon, labelWeapon, data.weaponMain);
        // Clears a highlight left from earlier data when the row is initialized again.
        Hilight(false);
    }

    public void Hilight(bool on)
    {
        Highlighted = on;
        if (spriteBack is not null) spriteBack.Color = on ? SquadLooks.Available : new Color(42, 49, 72);
    }

    public void OnButton_Select() => PanelMenuSquad.RaiseScenarioSelect(info, index);
}
