using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// The pre-fight's and the results' figures stand in front of the dimmed fight: the screen dims the fight's picture,
/// the preview camera draws the figures after that dim, and nothing dark lies over a figure's middle after them.
/// </summary>
public sealed class FiguresOverDimTests : FightScreensTest
{
    FightPreviews Previews => FightPreviews.Instance!;

    // Darker than this (0..255, by the eye's weights) and at least this opaque, a quad or picture dims what it covers.
    const float DarkLuma = 80f;
    const byte DimAlpha = 64;

    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>Where the preview camera draws a figure's middle (a figure stands about two units tall).</summary>
    Vector2 Middle(Component figure)
    {
        var s = Previews.PreviewCameraObject!.WorldToScreenPoint(figure.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.True(s.Z > 0f, figure.Name + " stands behind the preview camera");
        return new Vector2(s.X, s.Y);
    }

    void AssertFiguresOverTheDim(string screen, params Component[] figures)
    {
        var draw = Host.DrawList;
        int camera = -1;
        for (int i = 0; i < draw.Count; i++)
            if (draw[i] is { Kind: DrawKind.Camera } c && ReferenceEquals(c.Camera, Previews.PreviewCameraObject)) camera = i;
        Assert.True(camera >= 0, screen + ": the preview camera is not placed among the screen's widgets, so every dim lies over its figures");
        bool dimmed = false;
        for (int i = 0; i < camera; i++)
            if (draw[i] is { Kind: DrawKind.Quad or DrawKind.Texture } c && c.Color.A >= DimAlpha && Luma(c.Color) < DarkLuma
                && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.XMax >= Screen.Width && c.Rect.YMax >= Screen.Height) dimmed = true;
        Assert.True(dimmed, screen + ": the fight behind the figures is not dimmed");
        foreach (var figure in figures)
        {
            var middle = Middle(figure);
            Assert.InRange(middle.X, 0f, Screen.Width);
            Assert.InRange(middle.Y, 0f, Screen.Height);
            for (int i = camera + 1; i < draw.Count; i++)
            {
                ref readonly var c = ref draw[i];
                if (c.Kind is DrawKind.Quad or DrawKind.Texture && c.Color.A >= DimAlpha && Luma(c.Color) < DarkLuma && c.Rect.Contains(middle))
                    Assert.Fail($"{screen}: {c.Path} ({c.Color}) lies over {figure.Name}'s middle at {middle}");
            }
        }
    }

    [Fact]
    public void The_pre_fight_fighter_and_opponent_stand_over_the_screens_dim()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        Frame();
        var opponent = Previews.Boss is { } b && b.GameObject.ActiveSelf ? (Component)b : Previews.Enemy!;
        AssertFiguresOverTheDim("pre-fight", Previews.Player!, opponent);
    }

    [Fact]
    public void The_victory_figure_stands_over_the_results_dim_through_the_tally()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        PlayAndWinByBot();
        Frame();
        AssertFiguresOverTheDim("results as they open", Previews.Player!);
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, 30 * 60, "the tally's end");
        Frame();
        Assert.Equal(GState.RESULTS, UIManager.StateGame);
        AssertFiguresOverTheDim("results after the tally", Previews.Player!);
    }
}
