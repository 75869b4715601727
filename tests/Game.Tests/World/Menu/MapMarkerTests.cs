/*
 * Checks the pieces that show the state of the menu map: mission markers, faction flags, territory
 * borders and war glows. Markers and glows come from the running menu world, while borders, flags
 * and a second manager are built by hand on new objects. Nearly all the effects are timed, so
 * tests make a request, run frames or seconds, and compare the state on either side of a deadline.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Menu;

public sealed class MapMarkerTests : MenuWorldFixture
{
    static MissionNodeManager Markers => MissionNodeManager.Instance!;
    /// <summary>
    /// The node's parent is what gets placed, popped up and scaled; the node itself carries the
    /// cloth's texture and colour.
    /// </summary>
    static Transform Marker(int i) => Markers.m_MissionNodes[i].Transform.Parent!;

    /// <summary>
    /// Node i appears at (i + 4) * 0.2 s, so node 0 comes at 0.8 s and node 9 at 2.6 s. Until then
    /// a marker has scale zero and waits Sink below the height it was given.
    /// </summary>
    [Fact]
    public void TenMarkers_PopUpInNodeOrder_From0_8To2_6Seconds_BearingTheirRulersFlag()
    {
        for (int i = 0; i < 10; i++) Markers.SetMissionNodes(i, "Banner_Ashborn", new Vector3(i, 1f, 2f));
        Assert.Equal(new Vector3(3f, 1f - MissionNodeManager.Sink, 2f), Marker(3).Position);
        // Zero means not seen yet. That is unambiguous because t is advanced before the first
        // reading.
        var popped = new float[10];
        float t = 0f;
        // 3.5 s leaves 0.9 s after the last pop, time for that marker to grow to full scale.
        while (t < 3.5f)
        {
            Host.RunFrames(1);
            t += Dt;
            for (int i = 0; i < 10; i++) if (popped[i] == 0f && Marker(i).LocalScale.X > 0f) popped[i] = t;
        }
        // The allowance of 2.5 frames covers the pop being noticed only at the end of a frame; a
        // marker appearing early fails outright.
        for (int i = 0; i < 10; i++) Assert.InRange(popped[i], (i + 4) * 0.2f, (i + 4) * 0.2f + 2.5f * Dt);
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(Vector3.One, Marker(i).LocalScale));
        // The cloth wears the ruler's flag picture, untinted.
        Assert.Equal("Banner_Ashborn", Markers.m_MissionNodes[0].Texture?.Name);
        Assert.Equal(Color.White, Markers.m_MissionNodes[0].Color);
        Markers.Hide(4);
        Assert.False(Markers.IsShown(4));
        // Marker 4 is already hidden here, so HideAll must also cope with a mix of shown and
        // hidden markers.
        Markers.HideAll();
        Assert.DoesNotContain(Enumerable.Range(0, 10), Markers.IsShown);
    }

    /// <summary>
    /// The cases come from the faction config copied to the output folder, so a new faction is
    /// covered without touching this test. A missing file, or a faction without a Flag property,
    /// makes the case list itself throw.
    /// </summary>
    public static TheoryData<string> FactionFlags()
    {
        var flags = new TheoryData<string> { FlagColors.AttackBanner };
        var asset = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Configs", "Factions", "_Factions.json")));
        foreach (var f in asset.RootElement.GetProperty("_factions").EnumerateArray()) flags.Add(f.GetProperty("Flag").GetString()!);
        return flags;
    }

    /// <summary>Each faction's flag, and the war's attack banner, is a picture; a marker without a ruler shows the neutral cloth.</summary>
    [Theory]
    [MemberData(nameof(FactionFlags))]
    public void A_marker_and_a_flag_wear_the_picture_their_flag_names(string flag)
    {
        Markers.SetMissionNodes(0, flag, Vector3.Zero);
        Assert.Equal(flag, Markers.m_MissionNodes[0].Texture?.Name);
        var go = new GameObject("Flag");
        var f = go.AddComponent<Flag>();
        // The flag draws through Rend, so it is assigned before SetTexture is called.
        f.Rend = go.AddComponent<ShapeRenderer>();
        f.SetTexture(flag);
        Assert.Equal(flag, f.Rend.Texture?.Name);
        Assert.Equal(Color.White, f.Rend.Color);
        // A null flag clears the texture and tints the cloth neutral, the reverse of a named flag,
        // which has a picture and stays white. Node 1 is used so node 0 keeps its picture.
        Markers.SetMissionNodes(1, null, Vector3.Zero);
        Assert.Null(Markers.m_MissionNodes[1].Texture);
        Assert.Equal(MapColor.To(FlagColors.Neutral), Markers.m_MissionNodes[1].Color);
    }

    [Fact]
    public void SelectingNode3WhileNode5IsSelected_ScalesFiveBackAndThreeUp_MinusOneOnlyDeselects()
    {
        for (int i = 0; i < 10; i++) Markers.SetMissionNodes(i, null, Vector3.Zero);
        // 100 frames are about 3.3 s, past the last pop at 2.6 s, so the markers rest at scale 1
        // before selection changes them.
        Host.RunFrames(100);
        Markers.SelectNode(5);
        Host.RunFrames(10);
        Assert.Equal(1.2f, Marker(5).LocalScale.X, 3);
        Markers.SelectNode(3);
        Host.RunFrames(10);
        Assert.Equal(1f, Marker(5).LocalScale.X, 3);
        Assert.Equal(1.2f, Marker(3).LocalScale.X, 3);
        // -1 scales the selected marker back but leaves selectedNodeIndex at 3, so that index
        // alone does not tell whether a marker is highlighted. An index past the ten markers, such
        // as 12, leaves it alone too.
        Markers.SelectNode(-1);
        Host.RunFrames(10);
        Assert.Equal(1f, Marker(3).LocalScale.X, 3);
        Assert.Equal(3, Markers.selectedNodeIndex);
        Markers.SelectNode(12);
        Assert.Equal(3, Markers.selectedNodeIndex);
    }

    /// <summary>
    /// The first manager keeps Instance. The check accepts either the component or its whole object
    /// being destroyed.
    /// </summary>
    [Fact]
    public void ASecondManager_DestroysItself()
    {
        var second = new GameObject("Second").AddComponent<MissionNodeManager>();
        Host.RunFrames(1);
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroyed);
        Assert.NotSame(second, MissionNodeManager.Instance);
    }

    /// <summary>
    /// Starts opaque black, so after a change to red the R channel shows how far the fade has come.
    /// </summary>
    static TerritoryBorder Border(bool instant, bool hidden)
    {
        var go = new GameObject("Wall_T1_T2");
        var r = go.AddComponent<ShapeRenderer>();
        r.Color = new Color(0, 0, 0, 255);
        var b = go.AddComponent<TerritoryBorder>();
        b.m_Renderer = r;
        b.instant = instant;
        b.hidden = hidden;
        return b;
    }

    [Fact]
    public void AHiddenBorder_FadesItsColourButShowsAlpha0AtOnce_AnInstantOneTakesTheColourAtOnce()
    {
        var hidden = Border(false, true);
        var instant = Border(true, false);
        var plain = Border(false, false);
        var red = new Vector4(1f, 0f, 0f, 1f);
        // After one frame a fading border has R between 1 and 60, while the instant one is already
        // at 255. Hidden affects alpha alone, which drops to 0 at once while the colour fades as
        // usual.
        foreach (var b in new[] { hidden, instant, plain }) b.SetRenderColor(red);
        Host.RunFrames(1);
        Assert.Equal(0, hidden.m_Renderer!.Color.A);
        Assert.InRange(hidden.m_Renderer.Color.R, 1, 60);
        Assert.Equal(new Color(255, 0, 0), instant.m_Renderer!.Color);
        Assert.Equal(255, plain.m_Renderer!.Color.A);
        Assert.InRange(plain.m_Renderer.Color.R, 1, 60);
        Host.RunFrames(90);
        Assert.Equal(new Color(255, 0, 0, 0), hidden.m_Renderer.Color);
        Assert.Equal(new Color(255, 0, 0), plain.m_Renderer.Color);
        // A finished fade leaves from and to equal.
        Assert.True(TerritoryBorder.Equals(plain.from, plain.to));
    }

    [Fact]
    public void AFlagChange_LiftsTheFlag_SwapsItsClothAfter1_5s_AndClearsTheBurstAt2s()
    {
        var go = new GameObject("Flag");
        // Placed off the origin so that the burst's position shows it was moved to the flag.
        go.Transform.Position = new Vector3(2f, 0f, 0f);
        var cloth = ShapeRenderer.Create(go.Transform, "Cloth", SceneShape.Box, Vector3.Zero, Vector3.One, Color.White, 0);
        var burst = new GameObject("Burst");
        burst.SetActive(false);
        var flag = go.AddComponent<Flag>();
        flag.Rend = cloth;
        flag.m_DestroyVFX = burst;
        // The checks fall at about 0.07, 1.47, 1.67, 1.97 and 2.17 s after this call. They bracket
        // the cloth swap at 1.5 s and the end of the burst at 2 s, with the flag back down before
        // the burst clears.
        flag.Change("Banner_Ashborn");
        Host.RunFrames(2);
        Assert.True(burst.ActiveSelf);
        Assert.Equal(new Vector3(2f, 0f, 0f), burst.Transform.Position);
        Assert.Equal(Flag.Lift, go.Transform.LocalPosition.Y, 3);
        Seconds(1.4f);
        Assert.Null(flag.Texture);
        Seconds(0.2f);
        Assert.Equal("Banner_Ashborn", flag.Texture);
        Seconds(0.3f);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
        Assert.True(burst.ActiveSelf);
        Seconds(0.2f);
        Assert.False(burst.ActiveSelf);
        flag.Visibility = false;
        Assert.False(flag.Visibility);
    }

    [Fact]
    public void AWarGlow_IsMadeOncePerTerritory_HidingTheParentKeepsTheActiveOnes_ShowingReplaysThem()
    {
        var war = Menu.FactionWarEffectController!;
        war.InitEffect(eTerritories.Territory_5);
        // The repeated call must reuse the glow, leaving a single child under the parent.
        war.InitEffect(eTerritories.Territory_5);
        Assert.Single(war.Parent!.Transform.Children);
        var glow = war._effect[eTerritories.Territory_5];
        Assert.False(glow.IsPlaying);
        // Territories are numbered from 1 and map nodes from 0, so Territory_5 sits at node 4.
        Assert.Equal(Map.GetNode(4)!.Position.X, glow.Transform.Position.X, 3);
        war.ShowEffect(eTerritories.Territory_5);
        // Showing a territory twice lists it once, as the two-entry list below proves.
        war.ShowEffect(eTerritories.Territory_5);
        war.ShowEffect(eTerritories.Territory_2); // no glow made: only the list changes
        Assert.Equal([eTerritories.Territory_5, eTerritories.Territory_2], war._activeEffects);
        Assert.True(glow.IsPlaying);
        war.EnableFactionWarEffect(false);
        Assert.False(war.Parent.ActiveSelf);
        // Stopped by hand, so that playing again after the parent is shown proves a replay from
        // the active list and not a glow that simply kept running.
        glow.Stop();
        war.EnableFactionWarEffect(true);
        Assert.True(glow.IsPlaying);
        war.DisableEffect(eTerritories.Territory_5);
        Assert.False(glow.IsPlaying);
        Assert.Equal([eTerritories.Territory_2], war._activeEffects);
    }
}
