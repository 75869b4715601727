/*
 * Fills a fighter card in its store popup look and writes the caller's finished rate text next to
 * it; a part whose reference is unset is skipped, and the other is still filled.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The featured fighter of a chest's drop-rate tooltip, with its chance.</summary>
public sealed class PanelMenuFeaturedItemObject : GameBehaviour
{
    public PanelMenuSquadObject? squadObj;
    public UILabel? labelRate;

    public void Enable(ePlayerCharacter character, string rating)
    {
        if (squadObj is not null)
        {
            squadObj.EnableSquadStore(Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.STORE_POPUP);
            squadObj.InitSquad(character, false, false);
        }
        if (labelRate is not null) labelRate.Text = rating;
    }
}
