/*
 * Checks the looks of the fight's status display, hurt overlay and boss banner while a fight is in
 * play. Each test finds the live panel, changes the fight or the panel's fields, steps frames, and
 * then reads either the panel's own values or the commands left in the host's draw list under a
 * path such as fight/status/icon. The pure look functions for the pulse, the plate and the
 * splatter are checked directly at chosen times, with no frame run. The constructor starts the
 * fight, so every test begins with a player, enemies and panels in place.
 */
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// How the status display, the hurt overlay and the boss banner look over a running fight: the fighter's portrait
/// and blood splat, the score pop-up's turned splat, the boss group's showing, the overlay's tweens, the banner's
/// tilts and pops.
/// </summary>
public sealed class FightStatusLooksTests : FightInPlayTest
{
    public FightStatusLooksTests()
    {
        // Marked before StartInPlay, so the fight begins with this lesson already done.
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        StartInPlay();
    }

    /// <summary>
    /// Matches the whole path, so children such as a bar's fill are not included, and keeps draw
    /// order. The list holds what the latest frame drew, so step a frame before calling it.
    /// </summary>
    List<DrawCommand> Commands(string path)
    {
        var found = new List<DrawCommand>();
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == path) found.Add(Host.DrawList[i]);
        return found;
    }

    /// <summary>
    /// An event can be raised only inside its own class, so this reads the private static field
    /// behind it, which bears the same name. With no subscribers the field is null and nothing
    /// happens.
    /// </summary>
    static void RaiseEnabled(UnitController unit)
    {
        var field = typeof(UnitController).GetField(nameof(UnitController.OnUnitEnabledEvent), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((Action<UnitController>?)field.GetValue(null))?.Invoke(unit);
    }

    [Fact]
    public void The_fighter_shows_his_portrait_beside_his_bar_over_a_blood_splat()
    {
        var status = EngineObject.FindFirst<PanelGamePlayer>()!;
        Frame();
        Assert.Equal(PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats!.GetCharacterData(Player.ID)), status.playerIcon);
        var icon = Assert.Single(Commands("fight/status/icon"));
        Assert.Equal(FightHud.PlayerIcon, icon.Rect);
        Assert.Equal(UIAtlas.Default.Get(status.playerIcon)!.Source, icon.Source);
        var splat = Assert.Single(Commands("fight/status/bloodsplat"));
        Assert.Same(FightSplat.Texture, splat.Texture);
        // One pixel inside the bar's corner must lie within the splat, which shows that the two
        // overlap and are not merely close.
        Assert.True(splat.Rect.Contains(new System.Numerics.Vector2(FightHud.PlayerBar.X + 1, FightHud.PlayerBar.Y + 1)), "behind the bar");
        // The splat is drawn first: the bar and the name lie over it.
        int splatAt = -1, barAt = -1;
        // A later index is drawn on top. Were the bar missing, barAt would stay at -1 and the
        // comparison would fail, since the splat is already known to be in the list.
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            if (Host.DrawList[i].Path == "fight/status/bloodsplat") splatAt = i;
            if (Host.DrawList[i].Path == "fight/status/health/fill") barAt = i;
        }
        Assert.True(splatAt < barAt);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void The_foes_left_counter_stands_beside_the_skull_picture_in_its_own_colour(int left, bool last)
    {
        var status = EngineObject.FindFirst<PanelGamePlayer>()!;
        CombatManager.Instance!.enemyTotal = left;
        Frame();
        Frame();
        var icon = Assert.Single(Commands("fight/status/enemies/icon"));
        Assert.Same(UIAtlas.Default.Texture, icon.Texture);
        Assert.Equal(UIAtlas.Default.Get(PanelGamePlayer.EnemiesSprite)!.Source, icon.Source);
        Assert.Equal(status.enemiesColour, icon.Color);
        // The tint leaves white only for the last foe: with 3 left the icon is plain white, with 1
        // left it is not.
        Assert.Equal(last, icon.Color != Color.White);
        // The picture sits left of the counter's text, on its line.
        var label = Assert.Single(Commands("fight/status/enemies"));
        Assert.True(icon.Rect.XMax <= label.Rect.X, "left of the count");
        // The two vertical spans have to overlap; they need not line up exactly.
        Assert.True(icon.Rect.Y < label.Rect.Y + label.FontSize && icon.Rect.YMax > label.Rect.Y, "on the count's line");
    }

    [Theory]
    [InlineData(false, 178, 24, 27)]
    [InlineData(true, 0, 0, 0)]
    public void The_blood_splat_is_blood_red_and_black_without_blood(bool noBlood, int r, int g, int b)
    {
        var was = PanelGameResults.NoBlood;
        // The setting is a static delegate, so it is swapped before the new display is made and
        // put back in the finally block even when an assert throws.
        PanelGameResults.NoBlood = () => noBlood;
        try
        {
            var go = new GameObject("Status");
            var status = go.AddComponent<PanelGamePlayer>();
            Assert.Equal((r, g, b), ((int)status.bloodColour.R, (int)status.bloodColour.G, (int)status.bloodColour.B));
            EngineObject.DestroyNow(go);
        }
        finally { PanelGameResults.NoBlood = was; }
    }

    [Fact]
    public void A_boss_who_comes_while_the_display_is_up_gets_his_bars_at_its_next_showing_and_a_reset_takes_them_away()
    {
        var status = EngineObject.FindFirst<PanelGamePlayer>()!;
        var boss = new GameObject("Boss").AddComponent<BossUnitController>();
        // Announces the boss as an enabled unit. That sets bossActive at once, but the bars stay
        // undrawn until PrepareEnablePanel runs for the next showing.
        RaiseEnabled(boss);
        Frame();
        Assert.True(status.bossActive);
        Assert.Empty(Drawn("fight/status/bosshealth"));
        status.PrepareEnablePanel();
        Frame();
        Assert.NotEmpty(Drawn("fight/status/bosshealth/fill"));
        CombatManager.Instance!.ResetCombat();
        // Both flags have to be down: either one left up makes the expression true and fails the
        // test.
        Assert.False(status.bossActive || status.bossShown);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.35f)]
    public void A_score_pop_up_comes_in_a_tenth_above_its_actions_scale_on_a_turned_splat(float scoreMod)
    {
        var status = EngineObject.FindFirst<PanelGamePlayer>()!;
        var angles = new List<float>();
        var flips = new HashSet<bool>();
        // Each update picks a new angle and flip, so 24 of them are enough to check the range, the
        // variety and that both flips turn up.
        for (int i = 0; i < 24; i++)
        {
            status.OnScoreUpdate(status.targetScore + 10, scoreMod, "+10");
            angles.Add(status.scoreAddAngle);
            flips.Add(status.scoreAddFlipped);
        }
        Assert.All(angles, a => Assert.InRange(a, PanelGamePlayer.SCORE_ADD_MIN_ANGLE, PanelGamePlayer.SCORE_ADD_MAX_ANGLE));
        Assert.True(angles.Distinct().Count() > 12, "a new turn for each action");
        Assert.Equal(2, flips.Count);
        // A pop-up starts at 1.1 times its action's scale and settles to that scale by
        // SCORE_POP_TIME: for 0.75 it goes from 0.825 to 0.75.
        Assert.Equal(scoreMod * 1.1f, status.ScoreAddScale(0f), 3);
        Assert.Equal(scoreMod, status.ScoreAddScale(PanelGamePlayer.SCORE_POP_TIME), 3);
        Frame();
        var splat = Assert.Single(Commands("fight/status/scoreadd/texture"));
        // The fields hold only the latest update's turn, so the one splat drawn must match the
        // last of the 24.
        Assert.Equal(status.scoreAddAngle, splat.Rotation);
        // A flip is drawn by giving the source rectangle a negative width and height, which
        // mirrors the picture on both axes.
        Assert.Equal(status.scoreAddFlipped, splat.Source.Width < 0 && splat.Source.Height < 0);
    }

    // Showing the display again (after the pause, say) starts with no pop-up, whether the last one was up or had faded.
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Showing_the_display_again_hides_the_last_score_pop_up(float after)
    {
        var status = EngineObject.FindFirst<PanelGamePlayer>()!;
        status.OnScoreUpdate(status.targetScore + 10, 1f, "+10");
        Frame();
        Assert.NotEmpty(Commands("fight/status/scoreadd"));
        RunFor(after);
        status.PrepareEnablePanel();
        // Several frames are checked, so a pop-up that came back a frame late would be caught too.
        for (int i = 0; i < 3; i++)
        {
            Frame();
            Assert.Empty(Commands("fight/status/scoreadd"));
            Assert.Empty(Commands("fight/status/scoreadd/texture"));
        }
    }

    [Fact]
    public void A_hit_flashes_the_red_up_over_its_tween_settles_it_and_pulses_from_full()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        // The division undoes the new player's damage reduction, so about 40 percent of the health
        // is really lost; that puts the overlay's target between 0.2 and 0.6.
        Player.DamageUnit(Enemies[0], UnitController.UnitAttackType.FAST, Player.Health * 0.4f / PlayerUnitController.TUTORIAL_DAMAGE, 0f, false, false);
        float target = health.target;
        Assert.InRange(target, 0.2f, 0.6f);
        // Tweened up toward 0.9 frame by frame, not set there; then down to the hurt strength.
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Frame();
            seen.Add(health.textureAlpha);
        }
        // One frame in, the red must have started but still be well short of the flash strength; a
        // value set outright would fail here.
        Assert.InRange(seen[0], 0.01f, PanelGameHealth.FLASH_ALPHA - 0.2f);
        int peak = seen.IndexOf(seen.Max());
        Assert.True(peak >= 2, "rising over frames: " + string.Join(" ", seen));
        // Frames sample the tween and can step over its exact top, so the highest value seen may
        // fall a little short of FLASH_ALPHA.
        Assert.InRange(seen[peak], PanelGameHealth.FLASH_ALPHA - 0.25f, PanelGameHealth.FLASH_ALPHA);
        for (int i = 1; i <= peak; i++) Assert.True(seen[i] >= seen[i - 1]);
        RunFor(PanelGameHealth.FLASH);
        // Once the flash is over, the red rests at the hurt target scaled by ALPHA_MAX, not at the
        // flash strength.
        Assert.Equal(target * PanelGameHealth.ALPHA_MAX, health.textureAlpha, 2);
        // The pulse has begun from full and dips toward five eighths.
        Assert.InRange(health.widgetAlpha, 0.7f, 1f);
        RunFor(0.3f);
        Assert.InRange(health.widgetAlpha, PanelGameHealth.PULSE_LOW, 0.85f);
    }

    /// <summary>
    /// The pulse is a straight ramp down and back with a period of one second. At 0.25 it is half
    /// way down: 1 - 0.375 / 2 = 0.8125. The case at 1.5 shows that it repeats.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.625f)]
    [InlineData(0.25f, 0.8125f)]
    public void The_pulse_runs_from_full_to_five_eighths_and_back_each_half_second(float t, float alpha) =>
        Assert.Equal(alpha, PanelGameHealth.PulseAlpha(t), 3);

    [Fact]
    public void A_blow_that_leaves_no_health_tweens_the_red_to_full_without_the_flash()
    {
        var health = EngineObject.FindFirst<PanelGameHealth>()!;
        health.OnUnitDamage(Player, 0f);
        // Ten times the remaining health after the reduction, so the blow is sure to leave none.
        Player.DamageUnit(Enemies[0], UnitController.UnitAttackType.FAST, Player.Health * 10f / PlayerUnitController.TUTORIAL_DAMAGE, 0f, false, false);
        Frame();
        Assert.InRange(health.textureAlpha, 0.01f, 0.9f);
        RunFor(PanelGameHealth.FLASH + 0.02f);
        Assert.Equal(1f, health.textureAlpha, 2);
        // Compared exactly: with no health left the overlay holds full strength and does not
        // pulse.
        Assert.Equal(1f, health.widgetAlpha);
    }

    [Theory]
    [InlineData(200f, 6f, 8f, 4f)]
    [InlineData(1100f, -6f, -8f, -4f)]
    public void The_boss_banner_tilts_away_from_the_bosss_side(float bossScreenX, float info, float top, float bottom)
    {
        var banner = EngineObject.FindFirst<PanelGameBoss>()!;
        // The test sets the side itself from the boss's screen position: 1 for the left half, -1
        // for the right, which turns the sign of all three tilts.
        banner.side = bossScreenX > Screen.Width * 0.5f ? -1f : 1f;
        // Clockwise on screen is the view axis turned back.
        Assert.Equal((-info, -top, -bottom), banner.Tilts);
        // Showing the banner by hand needs both the flag and a start time on the unscaled clock.
        banner.shown = true;
        banner.showTime = Time.UnscaledTime;
        Frame();
        Assert.Equal(-top, Assert.Single(Commands("fight/boss/top")).Rotation);
        Assert.Equal(-bottom, Assert.Single(Commands("fight/boss/bottom")).Rotation);
        Assert.Equal(-info, Assert.Single(Commands("fight/boss/name")).Rotation);
        Assert.Equal(-info, Assert.Single(Commands("fight/boss/splatter")).Rotation);
    }

    /// <summary>
    /// The plate grows first, and the splatter stays invisible until SHOW_TIME has passed. It then
    /// swells from 0.1 to 1.15 in 0.25 seconds, so half way it is at 0.625, and settles to 1 over
    /// the next 0.125, passing 1.075 at its middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0f, 0.1f, 0f)]
    [InlineData(PanelGameBoss.SHOW_TIME, 1f, 1f, 0.1f, 0f)]
    [InlineData(PanelGameBoss.SHOW_TIME + 0.125f, 1f, 1f, 0.625f, 1f)]
    [InlineData(PanelGameBoss.SHOW_TIME + 0.25f, 1f, 1f, 1.15f, 1f)]
    // The settle starts as the swell ends: a pop, with no hold at the larger size.
    [InlineData(PanelGameBoss.SHOW_TIME + 0.3125f, 1f, 1f, 1.075f, 1f)]
    [InlineData(PanelGameBoss.SHOW_TIME + 0.375f, 1f, 1f, 1f, 1f)]
    [InlineData(PanelGameBoss.SHOW_TIME + 0.45f, 1f, 1f, 1f, 1f)]
    [InlineData(PanelGameBoss.SHOW_TIME + 2f, 1f, 1f, 1f, 1f)]
    public void The_boss_plate_grows_from_a_quarter_and_its_splatter_pops_past_full_after_the_show_time(float since, float plateScale, float plateAlpha, float splatterScale, float splatterAlpha)
    {
        var (ps, pa) = PanelGameBoss.PlateLook(since);
        var (ss, sa) = PanelGameBoss.SplatterLook(since);
        // Tuples compare exactly, so each value is rounded to three places to keep float error
        // from failing the test.
        Assert.Equal((plateScale, plateAlpha, splatterScale, splatterAlpha), (MathF.Round(ps, 3), MathF.Round(pa, 3), MathF.Round(ss, 3), MathF.Round(sa, 3)));
    }
}
