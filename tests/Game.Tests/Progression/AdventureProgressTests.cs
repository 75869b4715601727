/*
 * Checks how story progress is packed, loaded, opened and repaired on the fixture's small
 * campaign. A difficulty record holds missions, a mission holds fights, and a separate summary per
 * difficulty follows the record. The repair tests put these statuses out of step, then run
 * CrossCheckUnLocking over a whole adventure or CrossCheckUnlocking around one selected fight.
 * Both return whether they changed anything, and the recording save hub shows whether a save was
 * forced.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Progression;

public class AdventureProgressTests : CampaignFixture
{
    [Fact]
    public void A_locked_adventure_packs_no_summary_and_stays_unplayable_after_a_reload()
    {
        var story = NewStory();
        var locked = story.GetAdventureProgressData(1)!;
        var text = locked.Pack();
        Assert.EndsWith("^5;^55;^55;", text);

        var fresh = NewStory();
        var adventure = fresh.GetAdventureProgressData(1)!;
        adventure.Load(text);
        // Matched by position, the missing summary leaves the rebuilt one UNLOCKED: the load repair corrects it.
        Assert.Equal(eStatus.UNLOCKED, adventure.GetDifficultySummary(0)!.Status);
        // Loading the whole story runs the repair that loading the single adventure did not, so
        // adventure, mission and fight all answer as not playable afterwards.
        fresh.Load(fresh.Pack());
        Assert.Equal(eStatus.LOCKED, fresh.GetAdventureStatus(1, eDifficulty.EASY));
        Assert.False(fresh.IsAdventurePlayable(1, eDifficulty.EASY));
        Assert.False(fresh.IsMissionPlayable(1, eDifficulty.EASY, 0));
        Assert.False(fresh.IsScenarioPlayable(1, eDifficulty.EASY, 0, 0));
    }

    [Fact]
    public void The_load_repair_completes_a_record_whose_missions_are_all_completed_with_one_forced_save()
    {
        GameManager.PersistentData.CurrentGameMode = eGameMode.NONE;
        var story = NewStory();
        var rec = Record(story, 0);
        foreach (var m in rec.MissionList) m.SetStatus(eStatus.COMPLETED);
        // Counted after the statuses are set, so that only saves made by the repair are measured.
        int before = SaveHub.ForcedLocal;

        // Setting the missions does not complete the record; this pass does, and it returns true
        // because it changed something.
        Assert.True(story.GetAdventureProgressData(0)!.CrossCheckUnLocking());
        Assert.Equal(eStatus.COMPLETED, rec.Status);
        Assert.True(story.GetAdventureProgressData(0)!.IsAnyDifficultyCompleted);
        Assert.Equal(before + 1, SaveHub.ForcedLocal);
        // Nothing left to repair; the summary sync at the start of the pass catches up with the record.
        Assert.False(story.GetAdventureProgressData(0)!.CrossCheckUnLocking());
        Assert.Equal(eStatus.COMPLETED, Summary(story, 0).Status);
        Assert.Equal(before + 1, SaveHub.ForcedLocal);
    }

    [Fact]
    public void The_load_repair_opens_the_fight_after_the_last_completed_one_and_the_mission_after_a_completed_one()
    {
        GameManager.PersistentData.CurrentGameMode = eGameMode.NONE;
        // One adventure with a mission of three fights followed by a mission of two.
        BuildCampaign([[3, 2]]);
        var story = NewStory();
        var m0 = Mission(story, 0, 0);
        m0.ScenarioLst[0].SetStatus(eStatus.COMPLETED);
        Mission(story, 0, 1).SetStatus(eStatus.LOCKED);
        // Only the fight right after the last completed one opens: with fight 0 done, fight 1 is
        // unlocked and fight 2 stays locked.
        Assert.True(story.GetAdventureProgressData(0)!.CrossCheckUnLocking());
        Assert.Equal([eStatus.COMPLETED, eStatus.UNLOCKED, eStatus.LOCKED], m0.ScenarioLst.Select(s => s.Status));

        // With all three fights done, one pass completes the mission and opens the next one
        // together with its first fight; an open mission with no open fight could not be played.
        foreach (var s in m0.ScenarioLst) s.SetStatus(eStatus.COMPLETED);
        story.GetAdventureProgressData(0)!.CrossCheckUnLocking();
        Assert.Equal(eStatus.COMPLETED, m0.Status);
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 1).Status);
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 1).ScenarioLst[0].Status);
    }

    [Fact]
    public void The_repair_around_the_selection_completes_the_adventure_and_opens_the_next()
    {
        GameManager.PersistentData.CurrentGameMode = eGameMode.NONE;
        var progression = NewProgression();
        var story = progression.StoryModeData;
        var adventure = story.GetAdventureProgressData(0)!;
        Mission(story, 0, 0).SetStatus(eStatus.COMPLETED);
        var last = Mission(story, 0, 1);
        foreach (var s in last.ScenarioLst) s.SetStatus(eStatus.COMPLETED);

        // One call carries the change all the way up: the fights complete mission 1, both missions
        // complete the adventure, and that unlocks adventure 1.
        Assert.True(adventure.CrossCheckUnlocking(eDifficulty.EASY, 1, 1));
        Assert.Equal(eStatus.COMPLETED, last.Status);
        Assert.Equal(eStatus.COMPLETED, Record(story, 0).Status);
        Assert.Equal(eStatus.UNLOCKED, Record(story, 1).Status);
        // Fight index 5 in a mission of two fights and a difficulty value of 3 give false instead
        // of throwing.
        Assert.False(adventure.CrossCheckUnlocking(eDifficulty.EASY, 1, 5));
        Assert.False(adventure.CrossCheckUnlocking((eDifficulty)3, 0, 0));
    }

    [Fact]
    public void Opening_the_next_mission_keeps_an_active_one_and_otherwise_opens_the_first_not_played()
    {
        var story = NewStory();
        var rec = Record(story, 1);
        Assert.Equal(eStatus.LOCKED, Mission(story, 1, 0).Status);
        // Adventure 1 starts locked, so the first call has to open mission 0 and its first fight,
        // and marks the mission as changed.
        var opened = rec.SetNextActiveMission();
        Assert.Same(Mission(story, 1, 0), opened);
        Assert.Equal(eStatus.UNLOCKED, opened!.Status);
        Assert.True(opened.ChangedStatus);
        Assert.Equal(eStatus.UNLOCKED, opened.ScenarioLst[0].Status);

        // An active mission is returned as it is, so repeated calls do not open mission 1 ahead of
        // time.
        opened.Status = eStatus.ACTIVE;
        Assert.Same(opened, rec.SetNextActiveMission());
        Assert.Equal(eStatus.LOCKED, Mission(story, 1, 1).Status);

        foreach (var m in rec.MissionList) m.SetStatus(eStatus.COMPLETED);
        rec.MissionList[0].Status = eStatus.COMPLETED;
        // Null means that no mission is left to open, so callers must expect it.
        Assert.Null(rec.SetNextActiveMission());
    }

    [Fact]
    public void A_difficulty_text_of_another_adventure_rebuilds_the_missions_locked_with_their_maxima()
    {
        BuildCampaign([[2, 2], [1, 1, 1]]);
        var story = NewStory();
        var rec = new AdventureDifficultyProgressionData(eDifficulty.EASY, 0);
        rec.InitFromSO(eStatus.UNLOCKED);
        // The record was made for adventure 0 but the text belongs to adventure 1. The missions
        // are rebuilt to that adventure's shape: three missions of one fight give 3 fights and, at
        // three stars each, 9 stars.
        rec.Load("1^44;0^44;0^44;0^44;1^44;0^44;-1^44;0^44;^44;");
        Assert.Equal(1, rec.AdventureIndex);
        Assert.Equal(3, rec.MissionList.Count);
        Assert.All(rec.MissionList, m => Assert.Equal(eStatus.LOCKED, m.Status));
        Assert.Equal((9, 3), (rec.StarMax, rec.ScenarioMax));
    }

    [Fact]
    public void A_summary_never_counts_more_fights_than_it_has()
    {
        // The setter caps the count at ScenarioMax, so with a maximum of 0 the 5 becomes 0, and
        // Progress gives 0 instead of dividing by zero. The maximum has to be set before the
        // count: with 4, the 9 becomes 4 and Progress is 4 / 4 = 1.
        var summary = new DifficultySummary { ScenariosCompleted = 5 };
        Assert.Equal(0, summary.ScenariosCompleted);
        Assert.Equal(0f, summary.Progress);
        summary.ScenarioMax = 4;
        summary.ScenariosCompleted = 9;
        Assert.Equal(4, summary.ScenariosCompleted);
        Assert.Equal(1f, summary.Progress);
    }

    [Fact]
    public void The_farthest_point_is_the_last_open_adventure_and_its_open_mission_and_active_fight()
    {
        var progression = NewProgression();
        var story = progression.StoryModeData;
        // Finishing both missions of adventure 0 opens adventure 1. Completing fight 0 of its
        // mission 1, even with one star, makes fight 1 the next, hence the point (1, 1, 1).
        PlayMission(story, 0, 0);
        PlayMission(story, 0, 1);
        Play(story, 1, 1, 0, 1);
        story.Farthest.Refresh();
        Assert.Equal((1, 1, 1), (story.Farthest.AdventureIndex, story.Farthest.MissionIndex, story.Farthest.ScenarioIndex));
    }
}
