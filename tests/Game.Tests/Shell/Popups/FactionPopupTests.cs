/*
 * Checks how a territory's rulers are ordered, drawn as bars and listed in the faction popup, and
 * how the single-faction widget animates a share. The small tests call the static ordering and
 * width rules directly. The popup test puts rulers and an income generator into the shared game
 * data, opens the popup, runs frames and then reads both its widgets and the drawn texts. ClothOf
 * and PixelsOf work together there: one gives a faction's banner colour from its content file, the
 * other counts atlas pixels close to it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The faction popup's order of rulers, its bar chart and income groups, and the single-faction widget.</summary>
public sealed class FactionPopupTests : WorldPopupTest
{
    static TerritoryCaptured Ruler(eFactionNames f, float share) => new() { FactionID = f, m_PercentageCaptured = share };

    /// <summary>
    /// Reads the first three numbers of the banner's "Cloth" array from the content copied beside
    /// the test binaries; a missing file or property throws and fails the test.
    /// </summary>
    static Color ClothOf(string faction)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Textures", "Banners", faction + "_Banner.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var c = doc.RootElement.GetProperty("Cloth");
        return new Color((byte)c[0].GetInt32(), (byte)c[1].GetInt32(), (byte)c[2].GetInt32());
    }

    /// <summary>How many opaque pixels of the atlas sprite are near the colour.</summary>
    static int PixelsOf(string sprite, Color colour)
    {
        // The sprite's source rectangle is in atlas pixels, with the maximum edges excluded by the
        // loops, so neighbouring sprites are not counted.
        var atlas = UIAtlas.Default;
        var r = atlas.Get(sprite)!.Source;
        var tex = atlas.Texture!;
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                // Pixels are stored row by row with four bytes each, alpha last: at x 3, y 2 in a
                // texture 10 wide the offset is (2 * 10 + 3) * 4 = 92.
                int o = (y * tex.Width + x) * 4;
                var p = tex.Pixels;
                // Near means that the three channel differences add up to less than 40, which lets
                // shaded cloth count while other colours do not. Pixels with an alpha of 200 or
                // less are skipped.
                if (p[o + 3] > 200 && Math.Abs(p[o] - colour.R) + Math.Abs(p[o + 1] - colour.G) + Math.Abs(p[o + 2] - colour.B) < 40) n++;
            }
        return n;
    }

    [Fact]
    public void Rulers_are_listed_by_share_then_by_the_larger_faction_id()
    {
        // Factions 3 and 5 tie at 40, so the larger id 5 goes first; Player, with 20, comes last
        // whatever its id.
        var sorted = PanelPopupFactionInfo.Sorted([Ruler((eFactionNames)3, 40), Ruler(eFactionNames.Player, 20), Ruler((eFactionNames)5, 40)]);
        Assert.Equal([(eFactionNames)5, (eFactionNames)3, eFactionNames.Player], sorted.Select(r => r.FactionID));
    }

    /// <summary>
    /// Rounding up keeps a tiny share visible: 0.1 percent of 560 is 0.56 and becomes 1, while
    /// exactly 0 stays 0. 33.4 percent of 300 is 100.2 and becomes 101.
    /// </summary>
    [Theory]
    [InlineData(33.4f, 300f, 101)]
    [InlineData(50f, 300f, 150)]
    [InlineData(0.1f, 560f, 1)]
    [InlineData(0f, 560f, 0)]
    public void A_bar_is_its_share_of_the_full_width_rounded_up(float share, float full, int width) =>
        Assert.Equal(width, FactionControlInformation.BarWidth(share, full));

    [Fact]
    public void The_popup_lists_its_rulers_hides_spare_rows_keeps_the_chart_in_list_order_and_shows_only_coin_groups()
    {
        var income = GameManager.EndlessIncomeManager!;
        const int t = 1;
        // A territory whose generator makes coins only.
        income.IncomeGenerators[t] = new IncomeGeneration(1000, 0, true, false);
        var adventure = Adventures.GetAdventure(t)!;
        adventure.Territory.m_TerritoryRulers = [Ruler((eFactionNames)3, 40), Ruler((eFactionNames)5, 40), Ruler(eFactionNames.Player, 20)];
        var generator = income.GetGenerator(t)!;
        // The generator is started before Refresh, so the popup finds a running coin rate and a
        // gem rate of 0, which is what hides both gem groups.
        generator.Intiate(2.5, 0, GameManager.TimeInSeconds + 600);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupFactionInfo>(PanelPopupFactionInfo.Template, null);
        popup.Refresh(adventure, adventure.Name);
        // Texts are read from the last drawn frame, so frames have to run before LastTexts is
        // taken.
        Host.RunFrames(20);
        var texts = Backend.LastTexts;
        Assert.Contains(Localization.Get(adventure.Name), texts);
        var shown = popup.m_FactionInfoList.Where(r => r.GameObject.ActiveSelf).Select(r => (r.m_FactionName!.Text, r.m_PercentageCaptured!.Text)).ToList();
        Assert.Equal([("Duskriders", "40.00%"), ("Thornveil", "40.00%"), ("Player", "20.00%")], shown);
        Assert.Equal("THORNVEILSmall_01", popup.m_FactionInfoList[1].m_Flag!.SpriteName);
        // Each row shows its faction's own flag as the atlas paints it, in the banner's cloth, not a shape tinted over.
        foreach (var (row, faction) in popup.m_FactionInfoList.Take(3).Zip(["Duskriders", "Thornveil", "Player"]))
        {
            Assert.Equal(Color.White, row.m_Flag!.Color);
            // The count needs more than 150 matching pixels, so a few stray pixels of a similar
            // shade do not pass for the cloth.
            Assert.True(PixelsOf(row.m_Flag.SpriteName, ClothOf(faction)) > 150, row.m_Flag.SpriteName + " is not painted in the " + faction + " cloth");
        }
        var chart = popup.m_factionInfo!;
        float full = chart.m_barSizeReference!.Width;
        // Widths are turned back into percentages of the reference bar and rounded, because the
        // bar's own rounding up can add a fraction. The three sprites without a ruler have width
        // 0.
        Assert.Equal([40f, 40f, 20f, 0f, 0f, 0f], chart.m_Sprites.Select(s => s.Width * 100f / full).Select(v => MathF.Round(v)));
        Assert.Equal(0f, chart.m_Sprites[3].Alpha);
        Assert.Equal(3, chart.m_UITable!.Columns);
        Assert.True(popup.widgetGeneratingCoinParent!.ActiveSelf);
        Assert.False(popup.widgetGeneratedGemParent!.ActiveSelf || popup.widgetGeneratingGemParent!.ActiveSelf);
        Assert.Equal("150", popup.labelGeneratingCoinAmount!.Text);
        Assert.Contains(Localization.Get("k_INCOME_RATE"), texts);
        Assert.True(Backend.Click("PanelPopupFactionInfo/Box/Close"));
        Host.RunFrames(2);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void The_single_faction_widget_keeps_its_shown_value_for_an_unchanged_record_and_empties_on_exit()
    {
        var go = new GameObject("Widget");
        var w = go.AddComponent<WidgetFactionInfo>();
        var bar = new GameObject("Fill");
        bar.Transform.SetParent(go.Transform, false);
        w.FillBar = bar.AddComponent<UIWidget>();
        var record = Ruler((eFactionNames)4, 60f);
        // 12 matches neither share, so it shows plainly whether Init keeps the displayed value or
        // overwrites it.
        w.displayedValue = 12f;
        w.Init(record, Ruler((eFactionNames)4, 60f), instant: false);
        Assert.Equal(12f, w.displayedValue);
        Assert.Equal((eFactionNames)4, w.FactionID);
        // The previous record now differs (30 against 60), so the display starts again from 30 and
        // the frames below bring the bar to 60 / 100 = 0.6 of its scale.
        w.Init(record, Ruler((eFactionNames)4, 30f), instant: false);
        Assert.Equal(30f, w.displayedValue);
        Host.RunFrames(40);
        Assert.Equal(0.6f, bar.Transform.LocalScale.X, 2);
        // Leaving is animated too: the bar shrinks to 0 over the frames, and the object ends
        // inactive.
        w.PrepareExit();
        Host.RunFrames(40);
        Assert.Equal(0f, bar.Transform.LocalScale.X, 2);
        Assert.False(go.ActiveSelf);
        // Without a record the widget falls back to Player instead of keeping faction 4.
        w.Init(null, null, true);
        Assert.Equal(eFactionNames.Player, w.FactionID);
    }
}
