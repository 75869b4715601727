/*
 * Runs two of the versus screen's routines, the lesson and the chest opening, and checks the
 * screen at points along the way. Each test starts the routine itself, lets frames or seconds
 * pass, and supplies the input the routine waits for: a skip for each lesson text, or the end of
 * the reward presentation. The waits are tied to the routines' own delays, so a changed delay may
 * need a changed wait here.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>The versus lesson over the defence panel, and the trophy chest's opening in the header.</summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusTutorialChestTests : VersusScreenFixture
{
    PanelTutorial Overlay => (PanelTutorial)ui[UIPanelId.Tutorial]!;

    void TapThrough(string key)
    {
        // The continue label shows once the text is fully printed, so skipping waits for it, for
        // at most 900 frames.
        RunUntil(() => Overlay.labelContinue!.GameObject.ActiveSelf, 900, key + " printed");
        Assert.Contains(Qorvanguard.Game.Liveops.LocalizedText.Get(key), Overlay.labelTutorial!.Text, StringComparison.Ordinal);
        Overlay.OnButton_Skip();
        Host.RunFrames(2);
    }

    [Fact]
    public void The_lesson_points_at_the_first_defence_slot_which_ignores_taps_then_opens_the_modes_and_gives_the_bar_back()
    {
        OpenVersus();
        // The lesson starts from the modes tab, so the DEFENSE state found below proves that the
        // routine itself switched tabs.
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        var lifted = new List<string>();
        PanelTutorial.OnTutorialWidgetEvent += (o, reset, _) => { if (reset && o is not null) lifted.Add(o.Name); };
        var routine = Screen.StartRoutine(Screen.DelayedTutorial());
        Host.RunFrames(3);
        Assert.True(Screen.stateTutorial);
        Assert.Equal(eVersusState.DEFENSE, Screen.State);
        Assert.Equal(Screen.GetDefenseObject(0)!.GameObject.Name, Assert.Single(lifted));
        // A tap on the slot, lifted over the lesson's shade, opens no squad screen while the lesson talks.
        var row = Screen.GetDefenseObject(0)!.GameObject;
        // The press is sent only if the row does not take a click, so the tap is tried both ways.
        if (!UIEvents.Send(row, UIEvents.Click)) UIEvents.Send(row, UIEvents.Press, true);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.DEFENSE, Screen.State);
        TapThrough(UIManager.VersusTutorialDefenceText);
        Seconds(0.6f);
        Assert.Equal(eVersusState.VERSUS, Screen.State);
        TapThrough(UIManager.VersusTutorialModesText);
        Seconds(0.2f);
        // The lesson still holds the screen 0.2 seconds after the last text and must have let go
        // by 0.7.
        Assert.True(Screen.stateTutorial);
        Seconds(0.5f);
        Assert.False(Screen.stateTutorial);
        Assert.True(routine!.IsDone);
        Assert.False(ui.TutorialActive);
    }

    [Fact]
    public void Opening_a_full_chest_in_the_header_drains_the_bar_shows_the_chest_reward_and_redraws_the_group_after_it()
    {
        var chest = GameManager.ProgressionData!.TrophyChest!;
        chest.SetForTests(10, 10, 1);
        OpenVersus();
        Assert.True(Shown("Header/Chest/Collect"));
        // Read before the chest is emptied below, so the routine gets the type of the chest that
        // was full.
        var type = chest.ChestType;
        // The caller has claimed the chest before its opening is shown.
        chest.SetForTests(0, 10, 0);
        Screen.StartRoutine(Screen.DelayedClaimChest(type));
        Host.RunFrames(2);
        Assert.True(Screen.StateProgress);
        Assert.True(Screen.StateProgressRewards);
        Assert.False(Shown("Header/Chest/Collect"));
        Assert.True(Shown("Header/Chest/Key"));
        Seconds(0.6f);
        Assert.Equal(0f, Screen.barTrophyChest!.Value);
        // The chest's presentation on the reward screen holds the routine; its end gives the header back.
        Assert.Equal(Screen.StateProgressRewards, Screen.StateProgress);
        // The presentation may already have ended; its end is reported by hand only while it still
        // holds the routine.
        if (Screen.StateProgressRewards) Screen.OnVersusProgressRewardsComplete();
        Host.RunFrames(3);
        Assert.False(Screen.StateProgress);
        Assert.Equal("0 / 10", Text("Header/Chest/Count"));
        Assert.True(Shown("Header/Chest/Key"));
        Seconds(0.6f);
        Assert.Equal(1f, Screen.spriteTrophyChest!.Alpha, 2);
    }
}
