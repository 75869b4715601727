using System.Globalization;
using Qorvanguard.Engine;
using State = Qorvanguard.Game.Ui.Hub.PanelMenuDefenseSquadObject.edefenseSquadstate;

namespace Qorvanguard.Game.Shell;

/// <summary>A defence-squad slot as the versus screens list it: who stands in it, or the level that opens it.</summary>
public sealed class UIDefenceSquad
{
    public string weapon = "", name = "", iconname = "", bgspritename = "";
    public int quantity, combatrating, unlockLevel, index;
    public Color color = new(255, 0, 0);
    public State state = State.LOCKED;

    public UIDefenceSquad thisItem => this;

    public string lockedTxt => "UNLOCKS AT LEVEL " + unlockLevel.ToString(CultureInfo.InvariantCulture);
}
