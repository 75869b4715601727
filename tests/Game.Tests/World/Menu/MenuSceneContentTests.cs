/*
 * Checks the menu scene's description against the game's rules and the map's geometry, and
 * measures what a running menu frame allocates. The content tests load the description without a
 * menu world: poses, regions, walls and nodes are compared with the camera states and the balance
 * data, and two small geometry helpers test the scouting nodes against their regions' outlines.
 * The frame test needs the built world, which it fills and warms up before it counts.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Qorvanguard.Tests.Support;
using State = Qorvanguard.Game.World.MenuManager.CameraState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.World.Menu;

public sealed class MenuSceneContentTests : HeadlessTest
{
    [Fact]
    public void TheDescription_HasAPosePerState_EightRegions_AWallPerAdjacencyNamedByItsNeighbour_AndANodePerMission()
    {
        var data = MenuSceneData.Load(out var error);
        Assert.True(data is not null, error);
        var posed = data.Poses.Select(p => Enum.Parse<State>(p.State)).ToHashSet();
        // A pose is demanded for each state but these five, so a state added to the enum needs a
        // pose or a place in this list.
        foreach (var s in Enum.GetValues<State>())
            if (s is not (State.NONE or State.STORY or State.ZOOM or State.SCOUTING_SQUAD or State.SQUAD_MAIN)) Assert.Contains(s, posed);
        // The balance data is static, so the finally block has to reset it even when an assertion
        // fails, or later tests would find it loaded.
        BalanceData.LoadAll();
        try
        {
            var adventures = BalanceData.Adventures!;
            foreach (var r in data.Map.Regions)
            {
                var t = adventures.GetTerritory((eTerritories)r.Id)!;
                var named = r.Walls.Select(w => Qorvanguard.Game.World.Territory.NeighbourOf(w.Name)).Where(n => n != eTerritories.None).ToList();
                Assert.Equal(t.AdjacentTerritories!.Order(), named.Order());
                Assert.Equal(r.Walls.Count, r.ProtectionWalls.Count);
                Assert.Equal(Enumerable.Range(0, adventures.GetAdventureMissions(r.Id)), r.Nodes.Select(n => n.Node));
            }
            Assert.Equal(Enumerable.Range(0, 8), data.Map.Regions.Select(r => r.Id).Order());
        }
        finally { BalanceData.ResetForTests(); }
    }

    [Fact]
    public void EveryScoutingNodesDisc_LiesWhollyInsideItsOwnRegion()
    {
        // The disc the scout figure stands on (radius 0.32), so no figure stands over a neighbour or the bare board.
        const float disc = 0.32f;
        var data = MenuSceneData.Load(out var error)!;
        Assert.True(data is not null, error);
        foreach (var r in data.Map.Regions)
        {
            var at = MenuSceneData.V2(r.Scouting);
            var outline = r.Outline.Select(MenuSceneData.V2).ToArray();
            Assert.True(Inside(outline, at), "region " + r.Id + ": node " + at + " is outside its outline");
            // The modulo joins the last point to the first, so the closing edge counts too.
            float clearance = Enumerable.Range(0, outline.Length).Min(i => DistanceToSegment(at, outline[i], outline[(i + 1) % outline.Length]));
            Assert.True(clearance >= disc, "region " + r.Id + ": node " + at + " is " + clearance + " from its edge");
        }
    }

    /// <summary>
    /// Even-odd test: a ray from p toward greater X flips the answer at each edge it crosses.
    /// Comparing both ends with &gt; counts a shared corner once and skips level edges, so the
    /// division never meets a zero.
    /// </summary>
    static bool Inside(System.Numerics.Vector2[] poly, System.Numerics.Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// The clamp keeps the nearest point on the segment: for a (0,0), b (2,0) and p (3,0), t is
    /// 1.5, held at 1, and the distance is 1. The ends must differ, or t is 0/0.
    /// </summary>
    static float DistanceToSegment(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return System.Numerics.Vector2.Distance(p, a + t * ab);
    }

    /// <summary>
    /// The text "3" would pass a plain enum parse as a number, so the check has to refuse it by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("""{"Poses":[{"State":"FLYING"}]}""", "Poses[FLYING]")]
    [InlineData("""{"Poses":[{"State":"3"}]}""", "Poses[3]")]
    [InlineData("""{"Map":{"Regions":[]}}""", "Map.Regions")]
    public void ABrokenDescription_NamesTheNodeThatBroke(string json, string node)
    {
        var data = FieldJson.FromJson<MenuSceneData>(json)!;
        Assert.Contains(node, data.Check());
        Assert.StartsWith(MenuSceneData.AssetPath, data.Check());
    }
}

public sealed class MenuFrameTests : MenuWorldFixture
{
    [Fact]
    public void AMenuFrame_WithTheMapMarkersAndFigures_AllocatesNothingOnceWarm()
    {
        MenuManager.RaiseCameraTransition(State.SCOUTING);
        Map.OnAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, Sub.STORY_CAMPAIGN);
        Map.RefreshMap(Sub.STORY_CAMPAIGN);
        if (T(1) is { LoadedData: { } t2 } territory)
            for (int n = 0; n < t2.m_TotalNodeCount; n++) territory.EnableNode((eNodes)n, t2.GetRuler((eNodes)n));
        Menu.torches!.SetRarity(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.EPIC);
        // Loading, growing buffers and first-call costs must be over before the counting starts;
        // only this thread's allocations are counted.
        Seconds(5f);
        Host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        Assert.True(perFrame == 0, perFrame + " B per menu frame");
        // A nearly empty scene would also allocate nothing, so the zero only means something with
        // more than 100 entries in the list.
        Assert.True(Backend.LastScene!.Count > 100);
    }
}
