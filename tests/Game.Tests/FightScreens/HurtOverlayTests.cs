using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The hurt fighter's red edge: the picture of four nested bands a side, each pixel drawn once.</summary>
public sealed class HurtOverlayTests : FightInPlayTest
{
    public HurtOverlayTests()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        StartInPlay();
    }

    [Fact]
    public void The_bands_blend_each_pixel_once_with_the_colour_of_the_bands_laid_over_it()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        (health.textureAlpha, health.widgetAlpha) = (0.6f, 1f);
        Frame();
        var quads = new List<DrawCommand>();
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == "fight/health") quads.Add(Host.DrawList[i]);
        Assert.NotEmpty(quads);
        for (int i = 0; i < quads.Count; i++)
            for (int j = i + 1; j < quads.Count; j++)
                Assert.False(quads[i].Rect.Intersect(quads[j].Rect) is { Width: > 0.01f, Height: > 0.01f }, $"cells {quads[i].Rect} and {quads[j].Rect} overlap");
        float w = Screen.Width, h = Screen.Height, one = 0.6f * 0.3f;
        // A point and how many of the nested bands (top or bottom ones plus left or right ones) lie over it.
        foreach (var (x, y, layers) in new[] { (0.01f, 0.01f, 8), (0.5f, 0.01f, 4), (0.01f, 0.5f, 4), (0.1f, 0.5f, 2), (0.99f, 0.16f, 5), (0.5f, 0.5f, 0), (0.5f, 0.85f, 1) })
        {
            var at = new Vector2(x * w, y * h);
            var hit = quads.Where(q => q.Rect.Contains(at)).ToList();
            if (layers == 0) { Assert.Empty(hit); continue; }
            var cell = Assert.Single(hit);
            float expected = 1f - MathF.Pow(1f - one, layers);
            Assert.InRange(cell.Color.A / 255f, expected - 0.01f, expected + 0.01f);
            Assert.Equal((200, 0, 0), ((int)cell.Color.R, (int)cell.Color.G, (int)cell.Color.B));
        }
    }

    [Fact]
    public void The_pre_fight_screen_of_the_next_fight_opens_without_the_last_fights_red_edge()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        (health.textureAlpha, health.widgetAlpha, health.target) = (0.6f, 1f, 0.6f);
        Frame();
        Assert.NotEmpty(Drawn("fight/health"));
        UIManager.RaiseGameUITransition(UIManager.GameState.INFO);
        Frame();
        Frame();
        Assert.Empty(Drawn("fight/health"));
    }

    [Fact]
    public void A_faded_edge_draws_nothing()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        (health.textureAlpha, health.widgetAlpha) = (0.012f, 1f);
        Frame();
        Assert.Empty(Drawn("fight/health"));
    }
}
