using Qorvanguard.Engine;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// A tap where the player sees a defence slot opens that slot's chooser, whether the slot is open or already holds
/// a defender: a filled slot's card lies over the slot and once took the tap for itself, so a defender could not
/// be swapped or removed from the versus screen.
/// </summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusDefenceSlotTapTests : VersusScreenFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_defence_slot_opens_its_chooser(bool filled)
    {
        OpenVersus();
        if (filled) PlaceDefender(0, Owned[0]);
        Host.RunFrames(5);
        var slot = Screen.Transform.Find("Defense/Grid/00_Defense")!.GameObject.GetComponent<PanelMenuVersusDefenseObject>()!;
        var rect = slot.spriteBorder!.ScreenRect;
        var hit = UIRoot.HitTestAll(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height * 0.6f));
        Assert.True(hit is not null, "nothing under the slot's centre");
        if (!UIEvents.Send(hit!, UIEvents.Click))
        {
            UIEvents.Send(hit, UIEvents.Press, true);
            UIEvents.Send(hit, UIEvents.Press, false);
        }
        Host.RunFrames(20);
        Assert.Equal(eVersusState.DEFENSE_SQUAD, Screen.State);
    }
}
