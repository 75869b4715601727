using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The hurt fighter's red edge: one picture stretched over the screen, fading in from its rim.</summary>
public sealed class HurtOverlayTests : FightInPlayTest
{
    public HurtOverlayTests()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        StartInPlay();
    }

    [Fact]
    public void The_red_edge_is_one_smooth_picture_strongest_at_the_rim_and_clear_from_a_fifth_of_the_way_in()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        (health.textureAlpha, health.widgetAlpha) = (0.6f, 1f);
        Frame();
        var drawn = new List<DrawCommand>();
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == "fight/health") drawn.Add(Host.DrawList[i]);
        var edge = Assert.Single(drawn);
        Assert.Equal(DrawKind.Texture, edge.Kind);
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), edge.Rect);
        var tex = edge.Texture!;
        float Alpha(float x, float y) =>
            tex.Pixels[(((int)MathF.Round(y * (tex.Height - 1))) * tex.Width + (int)MathF.Round(x * (tex.Width - 1))) * 4 + 3] / 255f * edge.Color.A / 255f;
        Assert.Equal((200, 0, 0), ((int)tex.Pixels[0], (int)tex.Pixels[1], (int)tex.Pixels[2]));
        // The rim at the tint's strength, a corner no weaker, the middle and all beyond the depth clear.
        Assert.InRange(Alpha(0.5f, 0f), PanelGameHealth.RimAlpha(0.6f) - 0.01f, PanelGameHealth.RimAlpha(0.6f) + 0.01f);
        Assert.True(Alpha(0.02f, 0.02f) >= Alpha(0.5f, 0.02f));
        Assert.Equal(0f, Alpha(0.5f, 0.5f));
        Assert.Equal(0f, Alpha(0.5f, PanelGameHealth.EDGE_DEPTH + 0.02f));
        // From the rim inwards it only fades, a little at a time: no step a player sees as a band.
        float last = Alpha(0.5f, 0f);
        for (int y = 1; y < tex.Height / 2; y++)
        {
            float a = Alpha(0.5f, y / (tex.Height - 1f));
            Assert.True(a <= last + 0.001f && last - a < 0.06f, $"a step from {last:0.000} to {a:0.000} at row {y}");
            last = a;
        }
    }

    [Fact]
    public void A_retry_or_the_next_fight_of_the_mission_opens_without_the_last_fights_red_edge()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        (health.textureAlpha, health.widgetAlpha, health.target) = (0.6f, 1f, 0.6f);
        Frame();
        Assert.NotEmpty(Drawn("fight/health"));
        // The lesson fights go on to the next one with no pre-fight screen: the reset of the fight clears it.
        Game.Combat.CombatManager.Instance!.ResetCombat();
        UIManager.RaiseGameUITransition(UIManager.GameState.STORY);
        Frame();
        Assert.Empty(Drawn("fight/health"));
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
