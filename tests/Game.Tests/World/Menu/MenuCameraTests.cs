/*
 * Checks how the menu camera moves between its named states, and the shake, blur, bloom and colour
 * look that go with the menu. Requests mostly go in through MenuManager's static Raise methods and
 * take effect as frames run, so a test raises one, lets time pass, then reads the camera or the
 * Menu object. A requested state may be stored as a different one, and a request for the state
 * already stored is dropped, which is why many tests first settle somewhere else. The blur and
 * bloom tests are split by the tier given to the fixture.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using State = Qorvanguard.Game.World.MenuManager.CameraState;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;

namespace Qorvanguard.Game.Tests.World.Menu;

public sealed class MenuCameraTests : MenuWorldFixture
{
    /// <summary>
    /// A state without a pose of its own would throw here, so it should be asked only about states
    /// that have one.
    /// </summary>
    Vector3 PoseOf(State s) => Menu.PoseOf(s)!.Transform.Position;

    /// <summary>
    /// With the default of zero seconds no frame runs, so the caller must step the host before
    /// reading any result.
    /// </summary>
    void Go(State s, float seconds = 0f)
    {
        MenuManager.RaiseCameraTransition(s);
        if (seconds > 0f) Seconds(seconds);
    }

    /// <summary>
    /// The wait is 0.25 s plus one frame: still false after 8 frames, true after 10. MenuSceneReady
    /// has to change along with IsInitialized.
    /// </summary>
    [Fact]
    public void TheManager_IsInitialised_AQuarterSecondAndAFrameAfterItStarts_AndTellsTheMenuLoader()
    {
        Assert.False(MenuManager.IsInitialized);
        Assert.False(UIManager.MenuSceneReady());
        Host.RunFrames(8); // 0.267 s: the wait is over, the frame after it is not
        Assert.False(MenuManager.IsInitialized);
        Host.RunFrames(2);
        Assert.True(MenuManager.IsInitialized);
        Assert.True(UIManager.MenuSceneReady());
    }

    /// <summary>
    /// The time depends on the pair, not only on the target: SQUAD_INFO takes 0.5 s from ZOOM but
    /// 0.8 s from MAIN, and TERRITORY_5 is a jump from SQUAD_INFO but takes 1 s from MAIN. NONE as
    /// the start means no first request is made.
    /// </summary>
    public static TheoryData<State, State, float> Times => new()
    {
        // (from, to, transition time): the pose's own time, and the overrides.
        { State.MAIN, State.SCOUTING, 1.2f },
        { State.ZOOM, State.SQUAD_INFO, 0.5f },
        { State.TRADE_ACTIVE, State.TRADE_SELECT, 0.5f },
        { State.NONE, State.TERRITORY_3, 0f },
        { State.SQUAD_INFO, State.TERRITORY_5, 0f },
        { State.MAIN, State.TERRITORY_5, 1f },
        { State.MAIN, State.SQUAD_INFO, 0.8f },
    };

    [Theory, MemberData(nameof(Times))]
    public void EachTransition_TakesItsPoseTime_OrItsOverride_AndSpringsOnUntilItArrives(State from, State to, float time)
    {
        // ZOOM takes its position and rotation from the caller, so it is entered through its own
        // request.
        if (from == State.ZOOM) MenuManager.RaiseCameraZoom(new Vector3(0, 2, 3), Quaternion.Identity, 0.35f);
        else if (from != State.NONE) Go(from);
        // Five seconds let the first move finish, so start is a resting position and the distance
        // below is that of the whole move.
        Seconds(5f);
        var start = Cam.Position;
        Go(to);
        Host.RunFrames(1);
        Assert.Equal(time, Menu.LastTransitionTime, 3);
        Assert.Equal(to, Menu.State);
        if (time == 0f)
        {
            // A jump: there on the first frame, with no move left running.
            Assert.Equal(PoseOf(to), Cam.Position);
            Assert.False(Menu.CameraTransition);
        }
        else
        {
            // Once the time is up the spring is nearly there but still moving: it is not cut and snapped.
            Seconds(time);
            Assert.True(Menu.CameraTransition);
            float left = Vector3.Distance(PoseOf(to), Cam.Position);
            // The lower bound proves the camera was not snapped when its time ran out; the upper
            // one allows at most 5% of the distance to be left.
            Assert.InRange(left, 1e-4f, 0.05f * Vector3.Distance(PoseOf(to), start));
        }
        // After a further full transition time plus SafetyMargin the camera must be exactly on the
        // pose, not merely near it.
        Seconds(time + MenuManager.SafetyMargin);
        Assert.Equal(PoseOf(to), Cam.Position);
        Assert.False(Menu.CameraTransition);
    }

    [Fact]
    public void RequestingTheCurrentState_IsIgnored_AlsoASecondZoom()
    {
        Go(State.MAIN, 3f);
        Go(State.MAIN);
        Host.RunFrames(1);
        Assert.False(Menu.CameraTransition);
        var first = new Vector3(0.5f, 1.8f, 3.2f);
        MenuManager.RaiseCameraZoom(first, Quaternion.Identity, 0.35f);
        Seconds(0.35f + MenuManager.SafetyMargin);
        Assert.Equal(first, Cam.Position);
        // The target differs, but the state is already ZOOM, so the request is dropped and the
        // camera stays at the first point. Zooming elsewhere means leaving ZOOM first.
        MenuManager.RaiseCameraZoom(new Vector3(3, 3, 3), Quaternion.Identity, 0.35f);
        Host.RunFrames(1);
        Assert.False(Menu.CameraTransition);
        Seconds(0.35f + MenuManager.SafetyMargin);
        Assert.Equal(first, Cam.Position);
        Assert.Equal(State.ZOOM, Menu.State);
    }

    /// <summary>
    /// STORY is not stored: it resolves to MAIN or to the selected territory's state. The blur
    /// follows the state asked for, so TERRITORY_3 reached through STORY has strength 1, while
    /// TERRITORY_4 asked for directly has 0.5.
    /// </summary>
    [Fact]
    public void Story_WithoutATerritory_GoesToMain_WithATerritory_ToItsState_WithStorysBlurNotTheTerritorys()
    {
        Go(State.DEFAULT, 3f);
        Go(State.STORY, 3f);
        Assert.Equal(State.MAIN, Menu.State);
        Assert.Equal(PoseOf(State.MAIN), Cam.Position);
        Assert.Equal((EffectType.BLUR, 1f, 2), Menu.LastEffect);

        PanelMenuNavigation.m_SelectedTerritory = eTerritories.Territory_3;
        Go(State.STORY, 3f);
        Assert.Equal(State.TERRITORY_3, Menu.State);
        Assert.Equal(PoseOf(State.TERRITORY_3), Cam.Position);
        Assert.Equal((EffectType.BLUR, 1f, 2), Menu.LastEffect);
        // TERRITORY_3 is already stored, so asking for it by name does not swap STORY's blur for
        // the territory's own.
        Go(State.TERRITORY_3);
        Host.RunFrames(1);
        Assert.Equal((EffectType.BLUR, 1f, 2), Menu.LastEffect); // the same state again does nothing

        Go(State.TERRITORY_4);
        Host.RunFrames(1);
        Assert.Equal((EffectType.BLUR, 0.5f, 1), Menu.LastEffect);
    }

    [Theory]
    [InlineData(State.SCOUTING_SQUAD, State.SCOUTING)]
    [InlineData(State.SQUAD_MAIN, State.MAIN)]
    public void StatesThatStandForAnother_StoreThatOne(State asked, State stored)
    {
        // Starting from DEFAULT keeps the request from being dropped as the current state.
        Go(State.DEFAULT, 3f);
        Go(asked, 3f);
        Assert.Equal(stored, Menu.State);
        Assert.Equal(PoseOf(stored), Cam.Position);
    }

    [Fact]
    public void TheMapCamera_IsOff_ExactlyInLootAndLootOpen()
    {
        foreach (var s in Enum.GetValues<State>())
        {
            // Skipped are NONE, the states stored under another name, and ZOOM, which needs a
            // target point.
            if (s is State.NONE or State.STORY or State.SCOUTING_SQUAD or State.SQUAD_MAIN or State.ZOOM) continue;
            Go(s);
            Host.RunFrames(1);
            Assert.Equal(s is not (State.LOOT or State.LOOT_OPEN), Menu.cameraMap!.ActiveSelf);
        }
    }

    [Fact]
    public void ANewRequest_DuringATransition_StartsFromWhereTheCameraIs()
    {
        Go(State.MAIN, 3f);
        // 0.3 s is a quarter of the 1.2 s this move takes, so the camera is caught between the two
        // poses.
        Go(State.SCOUTING, 0.3f);
        var midway = Cam.Position;
        Assert.NotEqual(PoseOf(State.MAIN), midway);
        Assert.NotEqual(PoseOf(State.SCOUTING), midway);
        Go(State.DEFAULT);
        Host.RunFrames(1);
        // One frame after the new request the camera must still be nearer to the interrupted point
        // than to the new pose, which rules out a jump.
        Assert.True(Vector3.Distance(midway, Cam.Position) < Vector3.Distance(PoseOf(State.DEFAULT), Cam.Position));
        Assert.True(Menu.CameraTransition);
        Seconds(Menu.PoseOf(State.DEFAULT)!.transitionTime + MenuManager.SafetyMargin);
        Assert.Equal(PoseOf(State.DEFAULT), Cam.Position);
        Assert.False(Menu.CameraTransition);
    }

    /// <summary>
    /// The end event repeats on each frame while the camera is within three units of its target, so
    /// listeners must cope with several calls for one transition.
    /// </summary>
    [Fact]
    public void TheTransitionEnd_IsRaisedOnEveryFrameWithinThreeUnits()
    {
        Go(State.MAIN, 3f);
        int ends = 0;
        // Filtering on SCOUTING keeps the end of any other state out of the count.
        MenuManager.OnCameraTransitionEndEvent += s => { if (s == State.SCOUTING) ends++; };
        Go(State.SCOUTING, 0.2f);
        Assert.Equal(0, ends);
        Seconds(3f);
        Assert.True(ends > 3, "raised " + ends + " times");
    }

    /// <summary>
    /// Nodes are lifted by 0.15 and keep the order of scoutingNodes. The distinct count rules out
    /// the same node being listed twice.
    /// </summary>
    [Fact]
    public void MapNodes_AreTheEightScoutingNodes_EachAHairAboveItsNode()
    {
        var nodes = Menu.GetMapNodes();
        Assert.Equal(8, nodes.Count);
        for (int i = 0; i < 8; i++) Assert.Equal(Menu.scoutingNodes[i].Position + new Vector3(0, 0.15f, 0), nodes[i]);
        Assert.Equal(8, nodes.Distinct().Count());
    }

    /// <summary>
    /// The shake moves the menu's own transform. A second later it must be back exactly, with no
    /// drift, and the main camera must still coincide with Cam.
    /// </summary>
    [Fact]
    public void Shake_MovesTheSpawnedObjectsParent_AndPutsItBack()
    {
        var at = Menu.Transform.Position;
        MenuManager.RaiseShake(0.4f);
        Host.RunFrames(3);
        Assert.NotEqual(at, Menu.Transform.Position);
        Seconds(1f);
        Assert.Equal(at, Menu.Transform.Position);
        Assert.Equal(Vector3.Zero, Menu.cameraMain!.Transform.Position - Cam.Position);
    }
}

/// <summary>
/// The 3 passed to the fixture selects the tier on which blur and bloom requests are ignored.
/// </summary>
public sealed class MenuBlurTierTests() : MenuWorldFixture(3)
{
    [Fact]
    public void OnTierThree_BlurRequestsAndBloomPulses_ChangeNothing()
    {
        var pp = Menu.postProcessManager!;
        MenuManager.RaiseCameraBlur(true);
        // A full second is longer than the delay and ramp take on the tier where blur works, so a
        // blur that was merely late would show up here.
        Seconds(1f);
        Assert.False(pp.enableBlur);
        Assert.Equal(0f, pp.blurSize);
        Assert.False(Menu.cameraBloom.Enabled);
        Menu.BloomPulse(0.2f, 0.2f, 0.2f);
        Host.RunFrames(5);
        Assert.Equal(0f, Menu.cameraBloom.Wash);
    }
}

public sealed class MenuBlurTests : MenuWorldFixture
{
    // Each case: the sub-navigation entry chosen → whether the colour look changes a frame later.
    [Theory]
    [InlineData(Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_QUESTS, true)]
    [InlineData(Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_EVENTS, true)]
    [InlineData(Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.NONE, false)]
    public void A_sub_navigation_choice_gives_the_menu_its_colour_look(Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState sub, bool changes)
    {
        var pp = Menu.postProcessManager!;
        Host.RunFrames(2);
        int before = pp.PresetIndex;
        // Setting IsSelected is the whole trigger; the entry is not handed to the menu. The preset
        // is compared with its earlier value, so the test does not depend on preset numbers.
        new Qorvanguard.Game.Ui.Hub.SubNavigation(null, sub, 0).IsSelected = true;
        Host.RunFrames(3);
        Assert.Equal(changes, pp.PresetIndex != before);
    }

    [Fact]
    public void OnTierFour_BlurRampsTo3AfterAQuarterSecond_AndAnOffRequestDuringLootDropsItAtOnce()
    {
        var pp = Menu.postProcessManager!;
        MenuManager.RaiseCameraBlur(true);
        // Five frames are 0.17 s, inside the quarter-second delay, so blur is still off. After
        // another 0.6 s the ramp must have reached its full size of 3.
        Host.RunFrames(5);
        Assert.False(pp.enableBlur);
        Seconds(0.6f);
        Assert.True(pp.enableBlur);
        Assert.Equal(3f, pp.blurSize);
        // LootActive is set before the off request because it decides how blur ends: during loot
        // the size is 0 one frame later.
        Menu.LootActive = true;
        MenuManager.RaiseCameraBlur(false);
        Host.RunFrames(1);
        Assert.False(pp.enableBlur);
        Assert.Equal(0f, pp.blurSize);
    }

    /// <summary>
    /// The pulse is three spans of 0.3 s. The reading at 0.45 s falls in the middle one, at the
    /// pulse values, and the one at 1.05 s comes after all 0.9 s, when threshold and intensity must
    /// equal exactly what was there before.
    /// </summary>
    [Fact]
    public void ABloomPulse_GoesToWhiteAndBack_RestoringWhatItFound()
    {
        var bloom = Menu.cameraBloom;
        float t0 = bloom.Threshold, i0 = bloom.Intensity;
        Menu.BloomPulse(0.3f, 0.3f, 0.3f);
        Seconds(0.45f);
        Assert.Equal(MenuBloom.PulseThreshold, bloom.Threshold, 2);
        Assert.Equal(MenuBloom.PulseIntensity, bloom.Intensity, 2);
        Assert.True(bloom.Wash > 0.5f);
        Seconds(0.6f);
        Assert.Equal(t0, bloom.Threshold);
        Assert.Equal(i0, bloom.Intensity);
    }
}
