/*
 * Checks the panel that presents newly unlocked territories one at a time and calls back when the
 * last has been tapped away. Each test builds the panel from its layout under the UI root, then
 * either raises the static show request or sets a territory directly. Time moves only through
 * Seconds, which steps the host in fixed frames and advances a clock the callbacks are stamped
 * with. The panel class keeps static state, so it is reset both before and after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell.Popups;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class TerritoryUnlockedTests : WorldPopupTest
{
    const float Dt = 1f / 30f;
    const string Template = "Prefabs/UI/Menu/PanelMenuTerritoryUnlocked";
    /// <summary>
    /// Game time in seconds, advanced by Seconds alone, so the measured delays do not depend on how
    /// fast the test machine runs.
    /// </summary>
    float now;

    public TerritoryUnlockedTests() => PanelMenuTerritoryUnlocked.ResetForTests();

    public override void Dispose()
    {
        PanelMenuTerritoryUnlocked.ResetForTests();
        base.Dispose();
    }

    PanelMenuTerritoryUnlocked Build()
    {
        Assert.Empty(UILayout.Check(Template));
        var go = EngineObject.Instantiate(UILayout.Load(Template)!, UIRoot.All[0].Transform);
        var panel = go.GetComponent<PanelMenuTerritoryUnlocked>()!;
        panel.Initialize(true);
        return panel;
    }

    void Seconds(float s)
    {
        // The clock moves after the step, so a callback raised during a frame is stamped with that
        // frame's start. Three seconds are 90 steps.
        for (int i = 0, n = (int)MathF.Round(s / Dt); i < n; i++) { Host.Step(Dt); now += Dt; }
    }

    [Theory]
    [InlineData(1, "Territory unlocked")]
    [InlineData(3, "Territories unlocked")]
    public void Each_territory_takes_a_tap_only_after_three_seconds_and_the_callback_comes_once_after_the_fade(int count, string header)
    {
        var panel = Build();
        var list = Enumerable.Range(1, count).Select(i => (eTerritories)i).ToList();
        var calls = new List<float>();
        PanelMenuTerritoryUnlocked.RaiseShowUnlockTerritory(list, () => calls.Add(now));
        // The caller's list is its own: clearing it changes nothing here.
        list.Clear();
        Seconds(0.5f);
        Assert.Contains(header, Backend.LastTexts);
        for (int k = 0; k < count; k++)
        {
            Assert.Equal(k, panel.index);
            // This territory has been up for half a second at most, so the tap must be ignored and
            // the index stay put.
            panel.OnButton_Skip();
            Assert.Equal(k, panel.index);
            Seconds(3f);
            Assert.True(panel.isskip);
            // Two taps in one frame: only the first counts.
            panel.OnButton_Skip();
            panel.OnButton_Skip();
            Assert.Equal(k + 1, panel.index);
            float tapped = now;
            if (k == count - 1)
            {
                Seconds(2f);
                // The callback comes 0.7 to 0.85 seconds after the last tap, about 21 to 25
                // frames. Single also fails if an earlier tap had already called back.
                Assert.InRange(Assert.Single(calls) - tapped, 0.7f, 0.85f);
                Assert.False(panel.GameObject.ActiveSelf);
            }
            else Seconds(0.25f);
        }
        Assert.Single(calls);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_territory_without_a_ruler_keeps_the_last_texts_and_says_so_at_error_level_in_debug_builds(bool debug, int lines)
    {
        var panel = Build();
        // A territory with a ruler goes first, so there are known texts for the failed one to
        // leave in place.
        panel.Set((eTerritories)1);
        var shown = (panel.FlagName, panel.labelName!.Text);
        bool was = Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled;
        // The debug flag is shared by the whole process, so the finally block puts the old value
        // back even when an assert fails.
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = debug;
        try
        {
            using var log = EngineLog.Capture();
            panel.Set((eTerritories)999);
            Assert.Equal(lines, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("No Ruler Found")));
        }
        finally { Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = was; }
        Assert.Equal(shown, (panel.FlagName, panel.labelName.Text));
    }

    [Fact]
    public void An_empty_list_closes_the_panel_and_still_calls_back()
    {
        var panel = Build();
        int calls = 0;
        // With no territory to show there is nothing to tap, so the panel has to close and call
        // back by itself. A caller waiting on the callback would otherwise hang.
        PanelMenuTerritoryUnlocked.RaiseShowUnlockTerritory([], () => calls++);
        Seconds(1.5f);
        Assert.Equal(1, calls);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_content_names_the_territory_its_ruling_faction_and_the_leader_with_his_rarity()
    {
        var panel = Build();
        // Read before anything is shown, to prove later that the rarity colour went into the text
        // and not onto the label.
        var leaderColour = panel.labelLeader!.Color;
        PanelMenuTerritoryUnlocked.RaiseShowUnlockTerritory([eTerritories.Territory_3], null);
        Seconds(1f);
        var ruler = Adventures.GetTerritory(eTerritories.Territory_3)!.GetTerritoryRuler(eNodes.Max)!;
        Assert.Equal(Localization.Get(Adventures.GetAdventureName(2)), panel.labelName!.Text);
        Assert.Equal("Banner_" + ruler.FactionID, panel.FlagName);
        // The faction's flag is its picture, in place of the shield in the faction's colour.
        Assert.Equal(panel.FlagName, panel.textureFlag!.MainTexture?.Name);
        Assert.True(panel.textureFlag.GameObject.ActiveSelf);
        Assert.False(panel.spriteFlag!.GameObject.ActiveSelf);
        Assert.Equal("Faction: " + ruler.FactionID, panel.labelRuler!.Text);
        Assert.StartsWith("Ruled by ", panel.LeaderText);
        Assert.EndsWith("[FFFFFF]", panel.LeaderText);
        // Only the rarity word takes the rarity's colour: the label keeps its own for the rest of the line.
        var stat = BalanceData.PlayerStats!.GetCharacterData(ruler.leader)!;
        Assert.Equal(panel.LeaderText, panel.labelLeader.Text);
        Assert.Contains(UIManager.GetRarityHexColor(stat.Rarity), panel.labelLeader.Text);
        // Text holds the colour tags and ShownText is what the player reads, so no bracket may be
        // left in it.
        Assert.DoesNotContain("[", panel.labelLeader.ShownText);
        Assert.Equal(leaderColour, panel.labelLeader.Color);
        // Together with the second above, the panel has been up for five seconds, past the three
        // for which taps are ignored.
        Seconds(4f);
        panel.OnButton_Skip();
        Seconds(1.5f);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
