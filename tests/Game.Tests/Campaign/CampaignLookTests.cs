using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Effect = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The campaign screen's two sides keep the colour look their tab asked for.</summary>
public sealed class CampaignLookTests : ScoutingFixture
{
    Effect Look
    {
        get
        {
            var pp = Scene!.postProcessManager!;
            // The default look keeps the last preset's index but has no gradient on.
            return pp.GradientOn && pp.PresetIndex >= 0 && pp.PresetIndex < pp.presets.Count ? pp.presets[pp.PresetIndex].Effect : Effect.NONE;
        }
    }

    /// <summary>The bar's tab, then the screen change it schedules, as the navigation bar makes them.</summary>
    void Side(Sub tab, Menu state)
    {
        Scene!.OnSubNavigationSelected(tab);
        // The bar asks for the screen a frame later; the tab's look comes first.
        Host.RunFrames(1);
        Ui.OnMenuUITransition(state);
        Seconds(1.5f);
    }

    /// <summary>HOME, the scene's own start settled, then the campaign tab: the map in its look.</summary>
    void OnTheMapFromHome()
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.HOME, Menu.NULL, UIManager.GameState.NULL);
        Seconds(1f);
        Side(Sub.STORY_CAMPAIGN, Menu.CAMPAIGN);
        Assert.Equal(Effect.LUT_STORY, Look);
    }

    [Fact]
    public void Switching_between_the_campaign_map_and_scouting_keeps_each_sides_look_there_and_back()
    {
        OnTheMapFromHome();
        Side(Sub.STORY_QUESTS, Menu.SCOUTING);
        Assert.Equal(Effect.LUT_QUEST, Look);
        // The scouting lock's close goes back to the campaign tab.
        Side(Sub.STORY_CAMPAIGN, Menu.CAMPAIGN);
        Assert.Equal(Effect.LUT_STORY, Look);
        Assert.NotEqual(MenuManager.CameraState.DEFAULT, Scene!.State);
    }

    [Fact]
    public void The_campaign_map_keeps_its_look_after_a_territorys_story_screen_and_its_way_back()
    {
        OnTheMapFromHome();
        // A tap on a territory: the story screen with that territory's camera (a fight's return lands here too).
        Ui.OnMenuUITransition(Menu.STORY);
        UIManager.ToggleCamera((int)MenuManager.CameraState.TERRITORY_1);
        Seconds(1.5f);
        // Its back asks the bar for the campaign tab again.
        Side(Sub.STORY_CAMPAIGN, Menu.CAMPAIGN);
        Assert.Equal(Effect.LUT_STORY, Look);
        Assert.Equal(MenuManager.CameraState.SCOUTING, Scene!.State);
    }
}
