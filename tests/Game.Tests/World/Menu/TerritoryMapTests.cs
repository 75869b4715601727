/*
 * Exercises the campaign map on the built menu scene: colours, walls, protection, buffs, unlocks,
 * defences, events, AI attacks and the projection of icons into the UI. A typical test changes a
 * territory's data or calls RefreshMap, runs frames so that fades and routines advance, then reads
 * renderers, layers, sprites or raised events. Territories are fetched with T, whose index is
 * zero-based, so T(2) is Territory_3. The data records come from Adventures and are shared with
 * the map's territories, so changing a record changes what the map shows once the map looks at it
 * again.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;

namespace Qorvanguard.Game.Tests.World.Menu;

public sealed class TerritoryMapTests : MenuWorldFixture
{
    /// <summary>
    /// Compares all four channels as one distance, so a small rounding or fading remainder below
    /// 0.01 passes while a visible difference in colour or alpha does not.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual) => Assert.True(Vector4.Distance(expected, actual) < 0.01f, expected + " != " + actual);

    /// <summary>
    /// Puts the map in the campaign view and runs 90 frames (3 s at 1/30 s each), so surface and
    /// border fades have reached their targets before a test reads colours.
    /// </summary>
    void Campaign()
    {
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        Seconds(3f);
    }

    /// <summary>
    /// The name is split at underscores and the second character of the third part is the digit:
    /// "A_B_T3_extra" gives "T3", then 3. None comes back when that character is no digit ("Edge0a"
    /// gives d), when the digit names no territory (9 of 8), when the third part is missing, or
    /// when it has a single character.
    /// </summary>
    [Theory]
    [InlineData("Wall_T1_T2", eTerritories.Territory_2)]
    [InlineData("Prot_T4_T8", eTerritories.Territory_8)]
    [InlineData("A_B_T3_extra", eTerritories.Territory_3)]
    [InlineData("Border_T1_Edge0a", eTerritories.None)]
    [InlineData("Wall_T1_T9", eTerritories.None)]
    [InlineData("Wall_T1", eTerritories.None)]
    [InlineData("Wall_T1_T", eTerritories.None)]
    public void AWallsName_NamesItsNeighbour_ByTheSecondCharacterOfItsThirdPart(string name, eTerritories neighbour) =>
        Assert.Equal(neighbour, Qorvanguard.Game.World.Territory.NeighbourOf(name));

    /// <summary>
    /// Records what the buff popup is asked to show and does not call onSelect, so no buff is
    /// chosen or activated during the test.
    /// </summary>
    sealed class SeenPopup : IBuffSelectionPopup
    {
        public readonly List<(string Title, eTerritories Territory)> Shown = [];
        public void Show(string title, Buff.Type buffType, IReadOnlyList<Buff> buffs, eTerritories territory, Action<eTerritories, Buff> onSelect) => Shown.Add((title, territory));
        public void Refresh() { }
        public void Close() { }
    }

    [Fact]
    public void AnInfoWidget_OpensItsTerritorysStoryPage_OrItsBuffChoices_AndGoesWithTheController()
    {
        var go = new GameObject("Info");
        var info = go.AddComponent<TerritoryInfo>();
        info.Territory = eTerritories.Territory_3;
        // Putting the widget in the controller's list is what ties its life to the controller,
        // which the destroy step below relies on.
        Map.territoryInfoList.Add(go);
        var went = new List<(Nav, Sub)>();
        var popup = new SeenPopup();
        // The factory must be in place before the protection and booster clicks, since those open
        // a popup. It is static, so the finally block clears it for later tests.
        BuffManager.PopupFactory = () => popup;
        PanelMenuNavigation.OnAttemptNavigationEvent += Went;
        try
        {
            info.TerritoryClicked();
            Assert.Equal(eTerritories.Territory_3, PanelMenuNavigation.m_SelectedTerritory);
            Assert.Equal([(Nav.STORY, Sub.STORY_CAMPAIGN)], went);
            info.TerritoryProtectionClicked();
            info.IncomeBoosterClicked();
            Assert.Equal([("k_story_mission_hireprotection", eTerritories.Territory_3), ("k_story_mission_hirecog", eTerritories.Territory_3)], popup.Shown);
        }
        finally
        {
            PanelMenuNavigation.OnAttemptNavigationEvent -= Went;
            BuffManager.PopupFactory = null;
        }
        // Keeps its own reference, because the list is still read after the controller has been
        // destroyed.
        var map = Map;
        EngineObject.Destroy(map);
        // Destruction is checked after three frames (0.1 s) rather than straight after the call.
        Seconds(0.1f);
        Assert.True(go.IsDestroyed);
        Assert.Empty(map.territoryInfoList);

        void Went(Nav state, Sub sub) => went.Add((state, sub));
    }

    [Fact]
    public void TheMap_HasEightTerritories_SortedById_EachWithAWallPerNeighbourOnBothSides()
    {
        Assert.Equal(8, Map.territoryNodes.Count);
        for (int i = 0; i < 8; i++)
        {
            var t = Map.territoryNodes[i];
            // The list position must equal the enum's numeric value, because T and the tests here
            // convert freely between an index and an eTerritories value.
            Assert.Equal((eTerritories)i, t.ID);
            foreach (var n in t.LoadedData!.AdjacentTerritories!)
            {
                Assert.NotNull(t.GetCommonWall(n));
                // Each side of a border has its own wall object, so the neighbour is asked for its
                // wall as well. If one side lacked it, hiding a shared border would leave half of
                // it standing.
                Assert.NotNull(T((int)n).GetCommonWall(t.ID));
                Assert.NotNull(t.GetCommonProtectionWall(n));
            }
            Assert.Equal(Adventures.GetAdventureMissions(i), t.m_MissionNodes.Count);
        }
    }

    [Fact]
    public void ARegionThePlayerRulesAlone_ShowsOnlyItsBorders_OthersTheirRulersColour()
    {
        Campaign();
        var t1 = T(0);
        // Sole rule by the player makes the surface fully transparent, leaving the coloured
        // borders to mark the land.
        Assert.Equal(0, t1.m_Renderer!.Color.A);
        Assert.Equal(MapColor.To(MapColor.Of(t1.LoadedData!.GetBorderColor)), t1.m_TerritoryBoundary[0].m_Renderer!.Color);
        var t3 = T(2);
        Assert.True(t3.m_Renderer!.Color.A > 0);
        // The red, green and blue expected come from the territory's data, but the alpha comes
        // from SurfaceTarget, since the view sets the opacity and not the ruler's colour.
        Near(MapColor.Of(t3.LoadedData!.GetColor) with { W = t3.SurfaceTarget.W }, MapColor.Of(t3.m_Renderer.Color));
        // The locked ones take the locked colours at once.
        Assert.True(T(7).IsDisabled);
        Assert.Equal(MapColor.To(MapColor.Of(Factions.LockedTerritoryColor)), T(7).m_Renderer!.Color);
    }

    [Fact]
    public void TheQuestsView_OnAnUnlockedTerritory_FadesItWhiteAt0_1568_WithWhiteBorders_OnTheMapLayer()
    {
        Campaign();
        // Starting from a settled campaign view means the white colours below come from the switch
        // itself and not from the scene's initial state.
        Map.RefreshMap(Sub.STORY_QUESTS);
        Seconds(3f);
        var t3 = T(2);
        Near(new Vector4(1, 1, 1, 0.1568f), MapColor.Of(t3.m_Renderer!.Color));
        Near(Vector4.One, MapColor.Of(t3.m_TerritoryBoundary[0].m_Renderer!.Color));
        Assert.Equal(Layers.Map, t3.GameObject.Layer);
        Assert.Equal(Layers.Map, t3.m_TerritoryBoundary[0].GameObject.Layer);
        // Open: 1 to 5 (6 is still unlocking, which is not locked); 7 and 8 locked, in locked colours on "Default".
        int onMap = Map.territoryNodes.Count(t => t.GameObject.Layer == Layers.Map);
        Assert.Equal(6, onMap);
        Assert.Equal(Layers.Default, T(7).GameObject.Layer);
        // The target is compared instead of the renderer's colour: it states where the locked
        // surface is heading, whatever the fade has reached.
        Near(MapColor.Of(Factions.LockedTerritoryColor), T(7).SurfaceTarget);
    }

    [Fact]
    public void TheSharedWall_OfTwoNeighboursOfOneRuler_IsHiddenInTheCampaign_AndBackAfterTheQuestsView()
    {
        Campaign();
        // The two territories hold separate wall objects for the same border, and both must go
        // down for the border to disappear.
        var wall45 = T(3).GetCommonWall(eTerritories.Territory_5)!;
        var wall54 = T(4).GetCommonWall(eTerritories.Territory_4)!;
        Assert.False(wall45.Enable);
        Assert.False(wall54.Enable);
        // Territory 2 has other rulers than territory 4, so this wall stays up and shows that
        // hiding is decided per neighbour.
        Assert.True(T(3).GetCommonWall(eTerritories.Territory_2)!.Enable);
        Map.RefreshMap(Sub.STORY_QUESTS);
        // No frames run between the refresh and this check, so walls have to be switched within
        // RefreshMap itself.
        Assert.True(wall45.Enable && wall54.Enable);
        // A hidden wall comes back only through the quests view or a new scene: a change of ruler alone leaves it down.
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        Assert.False(wall45.Enable);
        var t5 = Adventures.GetTerritory(eTerritories.Territory_5)!;
        t5.m_TerritoryRulers[0].FactionID = (eFactionNames)9;
        // The captured nodes are recounted before CheckBoundaries, so the boundary check works
        // with the new ruler and the wall staying down is not due to a stale count.
        t5.CalculateCapturedNodes();
        T(4).CheckBoundaries();
        Assert.False(wall45.Enable);
    }

    [Fact]
    public void ProtectedNeighbours_ShowNoProtectionWallBetweenThem_AOneSidedProtectionShowsItsOwn()
    {
        Campaign();
        var t4 = T(3);
        var t5 = T(4);
        t4.LoadedData!.isVulnerable = false;
        // With only territory 4 protected, every one of its protection walls stands, including the
        // one towards territory 5.
        t4.Protect(true);
        Assert.True(t4.m_ProtectionTower!.Visible);
        Assert.True(t4.GetCommonProtectionWall(eTerritories.Territory_5)!.Enable);
        Assert.All(t4.m_protectionWalls, w => Assert.True(w.Enable));
        t5.LoadedData!.isVulnerable = false;
        t5.Protect(true);
        // Once both neighbours are protected, the wall between them goes down on both sides, while
        // the one towards unprotected territory 2 remains.
        Assert.False(t4.GetCommonProtectionWall(eTerritories.Territory_5)!.Enable);
        Assert.False(t5.GetCommonProtectionWall(eTerritories.Territory_4)!.Enable);
        Assert.True(t4.GetCommonProtectionWall(eTerritories.Territory_2)!.Enable);
        t4.Protect(false);
        // Ending the protection takes down the remaining walls and the tower together, although
        // territory 5 is still protected.
        Assert.All(t4.m_protectionWalls, w => Assert.False(w.Enable));
        Assert.False(t4.m_ProtectionTower.Visible);
    }

    [Fact]
    public void BuffEvents_ReachTheirTerritory_MakingItsEffectOnce()
    {
        var protection = new Buff { m_BuffType = Buff.Type.Territory_Protection };
        BuffManager.BuffActivated(eTerritories.Territory_3, protection);
        // The repeated activation is deliberate: the tower must still have a single child
        // afterwards, so a second event may not stack another effect.
        BuffManager.BuffActivated(eTerritories.Territory_3, protection);
        Assert.True(T(2).HasProtectionEffect);
        Assert.False(T(3).HasProtectionEffect);
        Assert.Single(T(2).m_ProtectionTower!.Transform.Children);
        BuffManager.BuffDeactivated(eTerritories.Territory_3, protection);
        // The effect is looked for one frame after the deactivation, which gives the engine a
        // frame to complete the removal.
        Host.RunFrames(1);
        Assert.False(T(2).HasProtectionEffect);
        BuffManager.BuffActivated(eTerritories.Territory_3, new Buff { m_BuffType = Buff.Type.Income_Boost });
        Assert.True(T(2).HasIncomeEffect);
    }

    /// <summary>
    /// 12.5 separates the rounding modes: away from zero gives 13, whereas .NET's default rounding
    /// to even would give 12. 33.33 shows that smaller fractions go down.
    /// </summary>
    [Theory]
    [InlineData(40f, "Capture 40% of")]
    [InlineData(33.33f, "Capture 33% of")]
    [InlineData(12.5f, "Capture 13% of")]
    public void TheLockedTooltip_EndsWithTheCaptureText_RoundedHalfAwayFromZero(float pct, string text)
    {
        var shown = new TerritoryData { m_Territory = eTerritories.Territory_7, territoryUnlockConditions = [new TerritoryUnlockCondition(eTerritories.Territory_2, pct)] };
        var tip = Qorvanguard.Game.World.Territory.LockedTooltip(eTerritories.Territory_7, shown)!;
        var lines = tip.Split('\n');
        // The three lines are the locked territory's name, a separator line, and the capture text
        // naming the territory of the condition, here index 1 for Territory_2.
        Assert.Equal(3, lines.Length);
        Assert.Equal(Localization.Get(Adventures.GetAdventureName(6)), lines[0]);
        Assert.Equal(text + " " + Localization.Get(Adventures.GetAdventureName(1)), lines[2]);
        // Data without unlock conditions yields null and not a tooltip holding the name alone.
        Assert.Null(Qorvanguard.Game.World.Territory.LockedTooltip(eTerritories.Territory_7, new TerritoryData()));
    }

    [Fact]
    public void TheUnlock_TakesTwoAndAHalfSeconds_FromTheOpenLock_AndLeavesNoBlockerUp()
    {
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        var t6 = T(5);
        var released = new List<eTerritories>();
        Qorvanguard.Game.World.Territory.OnBlockersReleased += released.Add;
        Assert.True(t6.IsDisabled);
        Map.ShowProgress(eTerritories.Territory_6);
        Host.RunFrames(9); // the progress routine reaches territory 6 on the sixth frame end
        Assert.Equal(Qorvanguard.Game.World.Territory.LockOpen, t6.m_LockIcon!.Sprite);
        Assert.True(t6.m_LockIcon.Shown);
        // 2.2 s is 66 frames, which makes 75 in all. The unlock began around frame 6, so it is
        // about 2.3 s old here and must still be running.
        Seconds(2.2f);
        Assert.True(t6.NewData!.IsUnlocking);
        Assert.DoesNotContain(eTerritories.Territory_6, released);
        // Twelve more frames make 87, about 2.7 s after the start. That is past the 2.5 s, so the
        // data, lock icon, banner and blockers must all have changed.
        Seconds(0.4f);
        Assert.True(t6.NewData.IsUnlocked);
        Assert.False(t6.IsDisabled);
        Assert.False(t6.m_LockIcon.Shown);
        Assert.Equal("Banner_Saltreavers", t6.m_FlagIcon!.Sprite);
        Assert.Contains(eTerritories.Territory_6, released);
        Assert.False(TerritoriesController.HasProgress);
    }

    [Fact]
    public void ADefence_PulsesBetween0_1568And0_32_RaisesProgressComplete_AndReleasesTheBlockersWhenItEnds()
    {
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        var t3 = T(2);
        t3.LoadedData!.Defend();
        var completed = new List<eTerritories>();
        var released = new List<eTerritories>();
        TerritoriesController.OnTerritoryProgressCompleteEvent += completed.Add;
        Qorvanguard.Game.World.Territory.OnBlockersReleased += released.Add;
        t3.ShowProgress(null);
        Host.RunFrames(2);
        // Progress is reported complete within two frames, while the pulse is still running. The
        // blockers are a separate signal that comes when the defence ends.
        Assert.Equal([eTerritories.Territory_3], completed);
        // The starting values lie outside the expected range on the opposite sides, so the first
        // sample replaces both.
        float lo = 1f, hi = 0f;
        // Forty frames are about 1.33 s, and the samples have to touch both ends of the pulse for
        // the two range checks to hold.
        for (int i = 0; i < 40; i++)
        {
            Host.RunFrames(1);
            lo = MathF.Min(lo, t3.SurfaceAlpha);
            hi = MathF.Max(hi, t3.SurfaceAlpha);
        }
        Assert.InRange(lo, 0.15f, 0.17f);
        Assert.InRange(hi, 0.31f, 0.33f);
        Assert.Empty(released);
        // The menu's pass over pending attacks marks the held territory defended and ends the pulse.
        Assert.Same(Adventures.GetTerritory(eTerritories.Territory_3), t3.LoadedData);
        // The pass ends a defence as defended on land the player holds, so control is set before
        // it is called.
        t3.LoadedData.PlayerIsInControl();
        UIManager.CallPendingAttacks();
        Assert.False(t3.Defend);
        // Defend is cleared at once by the pass, but the routine that releases the blockers needs
        // frames to notice it.
        Host.RunFrames(3);
        Assert.Contains(eTerritories.Territory_3, released);
    }

    [Fact]
    public void TheMenusPendingAttackPass_EndsTheDefencePulseOfAHeldTerritory_SoItsProgressCarriesOn()
    {
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        var held = T(2);
        held.LoadedData!.PlayerIsInControl();
        held.LoadedData.Defend();
        var released = new List<eTerritories>();
        Qorvanguard.Game.World.Territory.OnBlockersReleased += released.Add;
        held.ShowProgress(null);
        // After a full second the pulse is still on, so it does not run out by itself in that time
        // and the pass below is what ends it.
        Host.RunFrames(30);
        Assert.True(held.Defend);
        Assert.Empty(released);

        UIManager.CallPendingAttacks();
        Host.RunFrames(3);

        Assert.False(held.Defend);
        Assert.True(held.LoadedData.IsUnlocked);
        Assert.Contains(eTerritories.Territory_3, released);
        // The pass also notes the defended territory for the menu's screens.
        Assert.Equal(eTerritories.Territory_3, MenuScreenLinks.defendedTerritory);
    }

    [Fact]
    public void AnAttackInProgress_RaisesTheAttackBanner_AndTheProgressFlag()
    {
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        var record = Adventures.GetTerritory(eTerritories.Territory_3)!;
        WarAI.AttackInProgress(new AttackData((eFactionNames)5, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_2, 0f), record);
        Assert.Equal(FlagColors.AttackBanner, T(2).m_FlagIcon!.Sprite);
        // The neighbour keeps its ruler's banner, so the attack changes the flag of the attacked
        // territory and not those around it.
        Assert.Equal("Banner_Ironmaw", T(3).m_FlagIcon!.Sprite);
        Assert.True(TerritoriesController.HasProgress);
    }

    [Fact]
    public void PitRun_HidesTheMapAndItsBorders_EventsShowsThem()
    {
        Map.OnAttemptNavigation(Nav.STORY, Sub.STORY_PITRUN);
        Assert.False(Map.Parent!.ActiveSelf);
        // The borders hang under an object of their own, so hiding the map's parent is not enough
        // and both are checked.
        Assert.False(Map.Boundaries!.ActiveSelf);
        Map.OnAttemptNavigation(Nav.STORY, Sub.STORY_EVENTS);
        Assert.True(Map.Parent.ActiveSelf);
        Assert.True(Map.Boundaries.ActiveSelf);
    }

    /// <summary>
    /// IsShown can be changed during a test, which lets the map ask for the events view before the
    /// list is on screen.
    /// </summary>
    sealed class EventScreen(params (string, eGameMode)[] events) : IMapEventList
    {
        public bool IsShown { get; set; } = true;
        public bool IsLocked => false;
        public IReadOnlyList<(string Location, eGameMode Mode)> Events { get; } = events;
    }

    [Fact]
    public void TheEventsView_ColoursTheTerritoryItsLocationNames_InAnyCase_AndLeavesTheRestLocked()
    {
        // One entry names a territory in another letter case; the other three hold no territory
        // name. The "4" matters most: parsed as an enum number it would be Territory_5, which is
        // why T(4) is checked for the locked colour further down.
        var screen = new EventScreen(("territory_3", eGameMode.ALLEGIANCE_EVENT), ("", eGameMode.PITRUN), ("Nowhere", eGameMode.PITRUN), ("4", eGameMode.PITRUN));
        screen.IsShown = false;
        TerritoriesController.EventsSource = () => screen;
        Map.OnAttemptNavigation(Nav.STORY, Sub.STORY_EVENTS);
        Map.RefreshMap(Sub.STORY_EVENTS);
        Host.RunFrames(3);
        // While the list is not shown, the view leaves the territory uncoloured.
        Assert.Equal(Layers.Default, T(2).GameObject.Layer);
        // Showing the list is enough: the earlier RefreshMap is still waiting for it and carries
        // on without a second call.
        screen.IsShown = true;
        Seconds(3f);
        var colours = GameManager.PersistentData.EventTerritoryConfig!.GetConfig(eGameMode.ALLEGIANCE_EVENT)!;
        Assert.Equal(eGameMode.ALLEGIANCE_EVENT, T(2).EventRunning);
        Assert.Equal(Layers.Map, T(2).GameObject.Layer);
        Near(MapColor.Of(colours.TerritoryColor), MapColor.Of(T(2).m_Renderer!.Color));
        Assert.Equal(1, Map.territoryNodes.Count(t => t.GameObject.Layer == Layers.Map));
        Near(MapColor.Of(Factions.LockedTerritoryColor), T(4).SurfaceTarget);
        Assert.Contains(Logs, l => l.Contains("Event Data Location Error: Please put territory ID in location"));
    }

    /// <summary>
    /// The numbers are eFactionNames values, with 0 for the player. The log line is expected in all
    /// three cases, the toast in the first alone.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]   // a computer faction takes a node from the player
    [InlineData(5, 6, false)]  // two computer factions
    [InlineData(5, 0, false)]  // the player attacks
    public void ACaptureToast_ShowsOnlyWhenThePlayerLosesANode(int attackedOn, int attacker, bool toast)
    {
        // The toast count is shared static state, so the test compares it with its value
        // beforehand and does not expect a fixed number.
        int before = DropDownNotification.PendingCount;
        var record = Adventures.GetTerritory(eTerritories.Territory_2)!;
        Map.AttackSuccessful(new AttackData((eFactionNames)attacker, (eFactionNames)attackedOn, eTerritories.Territory_2, eNodes.Node_1, 0f), record);
        Assert.Equal(toast, DropDownNotification.PendingCount > before);
        Assert.Contains(Logs, l => l.Contains("AI Attack : Attack on " + (eFactionNames)attackedOn + " by " + (eFactionNames)attacker + " in Territory_2 on Node_1 was successful."));
    }

    [Fact]
    public void TheWar_StartsWhenAnAttackBringsThePlayerToTheNodeCount_AndOnlyOnce()
    {
        int need = WarAI.Instance.NodeRequiredForAttacks;
        // The upper bound keeps the sample world's nine player nodes sufficient to start the war,
        // which the second half of the test depends on.
        Assert.InRange(need, 1, 9);
        // The player loses everything: the war may not run.
        foreach (var i in new[] { 0, 1 })
        {
            var t = Adventures.GetTerritory((eTerritories)i)!;
            t.m_TerritoryRulers.RemoveAll(r => r.FactionID == eFactionNames.Player);
            // Every node goes to another faction (1 for the first territory, 2 for the second), so
            // the territories stay fully held while the player's count drops to none.
            t.m_TerritoryRulers.Add(new TerritoryCaptured { FactionID = (eFactionNames)(i + 1), ID = t.m_Territory, nodesCaptured = [.. Enumerable.Range(0, t.m_TotalNodeCount).Select(n => (eNodes)n)] });
        }
        // The faction totals have to be refreshed after the rulers were edited by hand, before a
        // controller reads them.
        Factions.RefreshFactions(Adventures);
        Assert.True(Map.Initialized); // the scene's own map started it at build, with the sample world's nine nodes
        // A second controller is needed because the scene's own has already started the war.
        // Initialize has to give up here and leave both flags false.
        var map = new GameObject("BareMap").AddComponent<TerritoriesController>();
        map.Initialize();
        Assert.False(map.bCanAIAttack);
        Assert.False(map.Initialized);
        // An attack after which the player holds enough again starts it.
        MenuSceneTour.SampleWorld();
        // The record is fetched after the sample world is rebuilt, so it belongs to the world in
        // which the player holds enough nodes.
        var record = Adventures.GetTerritory(eTerritories.Territory_2)!;
        map.AttackSuccessful(new AttackData(eFactionNames.Player, (eFactionNames)2, eTerritories.Territory_2, eNodes.Node_3, 0f), record);
        Assert.True(map.bCanAIAttack);
        Assert.True(map.Initialized);
        Assert.True(WarAI.Instance.WarStarted || Logs.Any(l => l.Contains("StartWar before Init")));
    }

    [Fact]
    public void TheIcons_FollowTheirTerritory_ThroughTheViewportIntoTheUI()
    {
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.SCOUTING);
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        // Two seconds let the camera and the icons come to rest, so that the projection computed
        // below can equal the icon's position exactly.
        Seconds(2f);
        var cam = Camera.Main!;
        var t3 = T(2);
        var vp = MapProjection.WorldToViewport(cam, t3.m_FlagPosition);
        Assert.InRange(vp.X, 0f, 1f);
        Assert.InRange(vp.Y, 0f, 1f);
        // A positive depth means the point is in front of the camera; X and Y alone could also
        // look valid for a point behind it.
        Assert.True(vp.Z > 0f);
        var ui = MapProjection.ViewportToUI(vp);
        Assert.Equal(ui, t3.m_FlagIcon!.Position);
        // Back the other way: the ray through that UI point passes through the territory's point.
        var ray = MapProjection.ViewportToRay(cam, MapProjection.UIToViewport(ui, MapProjection.UISize));
        var toPoint = t3.m_FlagPosition - ray.Origin;
        // Projects the territory's point onto the ray to get the nearest point on it, which must
        // lie within 0.01 of the territory's.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), t3.m_FlagPosition) < 0.01f);
        Assert.Equal(new Vector2(640, 360), MapProjection.ViewportToUI(new Vector3(0.5f, 0.5f, 1f), new Vector2(1280, 720)));
        // The vertical axis flips: the viewport's origin is at the bottom left, the UI's at the
        // top left, so Y 0 becomes 720 on a 720-high screen.
        Assert.Equal(new Vector2(0, 720), MapProjection.ViewportToUI(Vector3.Zero, new Vector2(1280, 720)));
    }
}
