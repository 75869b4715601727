using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The base of the squad screen's sub-panels: a root of widgets the screen drives on every state change and
/// selection, with a left and a right column that slide in and out.
/// </summary>
public class SquadPanel : GameBehaviour
{
    public GameObject? panelObject;
    public UIWidget? widgetLeft;
    public UIWidget? widgetRight;
    /// <summary>An opaque cover behind the panel's sides: shown while the panel is in, hidden once it exits, so it never covers the screen left in view.</summary>
    public GameObject? backdrop;
    /// <summary>What the panel draws in the screen's middle (the character's portrait and name): it leaves with the backdrop, as it does not slide.</summary>
    public GameObject? centre;
    protected bool lootActive, upgradeActive, energyActive;

    GameObject Root => panelObject is { } p && p ? p : GameObject;
    public bool IsShown => Root.ActiveSelf;

    public virtual void ToggleUpgrade(bool toggle) => upgradeActive = toggle;
    public virtual void ToggleEnergy(bool toggle) => energyActive = toggle;
    public virtual void Init() { }

    public virtual void Enable(Vector3 offsetLeft, Vector3 offsetRight, float time)
    {
        if (!Root.ActiveSelf) Root.SetActive(true);
        SquadTween.Show(backdrop, true);
        SquadTween.Show(centre, true);
        SquadTween.Move(widgetRight, offsetRight, time);
        SquadTween.Move(widgetLeft, offsetLeft, time);
    }

    public virtual void Exit(Vector3 offsetLeft, Vector3 offsetRight, float time)
    {
        SquadTween.Show(backdrop, false);
        SquadTween.Show(centre, false);
        SquadTween.Move(widgetLeft, offsetLeft, time);
        SquadTween.Move(widgetRight, offsetRight, time);
    }

    /// <summary>A column of the panel is still sliding in or out.</summary>
    public bool Sliding => IsMoving(widgetLeft) || IsMoving(widgetRight);

    static bool IsMoving(UIWidget? w) => w is not null && w && w.GetComponent<TweenPosition>() is { IsPlaying: true };

    public virtual void Disable()
    {
        if (Root.ActiveSelf) Root.SetActive(false);
    }

    public virtual void Update(SquadState newState, bool instant) => lootActive = newState == SquadState.LOOT;

    public virtual void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj) { }
}
