/*
 * Tests the panel that announces a captured territory. Build loads the panel's template under the
 * first UI root and initializes it hidden; the static RaiseShowCaptureTerritory then shows it, and
 * after about four seconds it hides and calls back. Frames are stepped by hand at 1/30 s, so the
 * timing is exact.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell.Popups;
using Qorvanguard.Game.Ui.Campaign.Territory;

namespace Qorvanguard.Game.Tests.World.Screens;

public sealed class TerritoryCaptureTests : WorldPopupTest
{
    const float Dt = 1f / 30f;
    const string Template = "Prefabs/UI/Menu/PanelMenuTerritoryCapture";

    public TerritoryCaptureTests() => PanelMenuTerritoryCapture.ResetForTests();

    public override void Dispose()
    {
        PanelMenuTerritoryCapture.ResetForTests();
        base.Dispose();
    }

    PanelMenuTerritoryCapture Build()
    {
        // The template must pass the layout check first, so a broken layout is reported as such
        // and not as a missing component.
        Assert.Empty(UILayout.Check(Template));
        var go = EngineObject.Instantiate(UILayout.Load(Template)!, UIRoot.All[0].Transform);
        var panel = go.GetComponent<PanelMenuTerritoryCapture>()!;
        panel.Initialize(true);
        return panel;
    }

    void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt));

    [Fact]
    public void A_second_request_a_second_later_restarts_the_announcement_and_only_its_callback_comes_four_seconds_on()
    {
        var panel = Build();
        Assert.False(panel.GameObject.ActiveSelf);
        // The callbacks capture the variable now, so each records the simulated time at which it
        // is called.
        var calls = new List<(string Who, float At)>();
        float now = 0f;
        PanelMenuTerritoryCapture.RaiseShowCaptureTerritory(eTerritories.Territory_2, () => calls.Add(("first", now)));
        Assert.True(panel.GameObject.ActiveSelf);
        for (int i = 0; i < 30; i++) { Host.Step(Dt); now += Dt; }
        PanelMenuTerritoryCapture.RaiseShowCaptureTerritory(eTerritories.Territory_3, () => calls.Add(("second", now)));
        // Six more seconds cover both possible ends: 4 s for the first request if it had survived,
        // and 1 + 4 = 5 s for the second.
        for (int i = 0; i < 30 * 6; i++) { Host.Step(Dt); now += Dt; }
        var call = Assert.Single(calls);
        Assert.Equal("second", call.Who);
        Assert.InRange(call.At, 4.9f, 5.1f);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_content_shows_the_name_the_lord_level_its_characters_and_the_bonus()
    {
        TakeAll(1);
        // Key 1 is the index of Territory_2, the territory announced below.
        GameManager.PersistentData.BoroughLord = new() { [1] = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska] };
        var panel = Build();
        PanelMenuTerritoryCapture.RaiseShowCaptureTerritory(eTerritories.Territory_2, null);
        Seconds(1f);
        var texts = Backend.LastTexts;
        Assert.Contains(Localization.Get(Adventures.GetAdventureName(1)) + " captured!", texts);
        Assert.Equal("Territory lord level 1", panel.labelBoroughLord!.Text);
        Assert.Equal(4, panel.CharRewardObjects.Count);
        // Two of the four slots are filled by the two characters above; the spare ones have to be
        // inactive or empty.
        Assert.Equal([true, true, false, false], panel.CharRewardObjects.Select(c => c.GameObject.ActiveSelf && c.CharID != ePlayerCharacter.None));
        Assert.Equal(Qorvanguard.Game.Rules.Bonuses.GetBonusInfo(Adventures.GetAdventure(1)!.bonusSupport), panel.labelBonusinfo!.Text);
        // With the second already run this makes 5 s, past the announcement's four, so the panel
        // is hidden again even though the callback was null.
        Seconds(4f);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
