/*
 * Drives the heads-up panels of a running fight (specials and combo meter, touch input, status,
 * pause and boss plate) by raising their events, clicking points or setting fight fields, and then
 * checks both the panels' fields and what they drew. xUnit builds a new instance for each case, so
 * the constructor starts a fight before the test body runs. Events and clicks change state at
 * once, but the draw list shows the result only after Frame, RunFor or RunTo has stepped the
 * engine. Drawn looks a path up by its beginning and DrawnAt by the exact path. Several tests set
 * static state such as the balance data, the game mode or an event source, and must do so before
 * the panel that reads it is set up or shown.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The specials and combo panel, the status display and the pause screen over a running fight, read through the draw list and the fight state.</summary>
public sealed class FightPanelTests : FightInPlayTest
{
    /// <summary>
    /// The tutorial flag has to be set before the fight starts, because the specials panel reads it
    /// when it is shown. Set afterwards, it would leave the buttons hidden until the next showing,
    /// and the tests that click them would find nothing.
    /// </summary>
    public FightPanelTests()
    {
        // A player past the first tutorial fight, whose special buttons show.
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        StartInPlay();
    }

    [Fact]
    public void Before_the_first_fight_is_learnt_the_special_buttons_show_only_while_its_lesson_points_at_them()
    {
        // Walks the two conditions that show the buttons: the first fight is learnt, or its lesson
        // is pointing at them. The combo meter stays up when both are false, so only the buttons
        // depend on them.
        var specials = Find<PanelGameSpecial>();
        specials.InitializeSpecials(PlayerUnitController.Instance!);
        Frame();
        Assert.NotEmpty(Drawn("fight/special/0_ActionObject"));
        // Set on the panel itself, not through the tutorial data, which the panel reads only on
        // entry or showing. The next frame draws from this field.
        specials.buttonsLearnt = false;
        Frame();
        Assert.Empty(Drawn("fight/special/0_ActionObject"));
        Assert.NotEmpty(Drawn("fight/special/combo"));
        // The place of a button depends on how many there are, so the count goes in with the
        // index. Four pixels in from the corner is a point inside the button.
        var button = FightHud.SpecialButton(0, specials.specialObjects.Count);
        // A hidden button must not claim touches either, or a press on that part of the screen
        // would be lost to the fight.
        Assert.False(specials.Captures(new Vector2(button.X + 4, button.Y + 4)));
        // The lesson's event shows the buttons although buttonsLearnt is still false, and they
        // take touches again.
        FightTutorialEvents.RaiseSpecialTutorial(true);
        Frame();
        Assert.NotEmpty(Drawn("fight/special/0_ActionObject"));
        Assert.True(specials.Captures(new Vector2(button.X + 4, button.Y + 4)));
        // The tutorial's low banner takes the bottom of the screen: the meter gives way while it is up.
        PanelTutorial.RaiseEnable(true, false, false);
        Frame();
        Assert.Empty(Drawn("fight/special/combo"));
        PanelTutorial.RaiseEnable(false, false, false);
        Frame();
        Assert.NotEmpty(Drawn("fight/special/combo"));
    }

    /// <summary>
    /// In the first case the flag stands from the constructor and the panel starts out wrongly
    /// unlearnt; showing it turns buttonsLearnt to true and the buttons are drawn. In the second
    /// the flag is reset and the panel starts out wrongly learnt; showing it turns the field to
    /// false and nothing is drawn. Starting from the opposite value means a panel that skips the
    /// reading fails both cases.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Each_showing_of_the_panel_reads_again_whether_the_first_fight_is_learnt(bool learntNow, bool shown)
    {
        var specials = Find<PanelGameSpecial>();
        specials.InitializeSpecials(PlayerUnitController.Instance!);
        // What the fighter's entry read no longer holds: the lesson was settled, or undone, while the panel was hidden.
        specials.buttonsLearnt = !learntNow;
        if (!learntNow) GameManager.ProgressionData!.TutorialData.ResetTutorial(eTutorial.GAMEPLAY_1);
        // A pause and a resume are the way to hide the panel and show it again. Each gets its own
        // frame so that both changes are carried out.
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Frame();
        CombatManager.Instance!.AttemptPauseCombat(false, false);
        Frame();
        Assert.Equal(UIManager.GameState.PLAYER, UIManager.StateGame);
        Assert.Equal(learntNow, specials.buttonsLearnt);
        Assert.Equal(shown, Drawn("fight/special/0_ActionObject").Count > 0);
    }

    [Fact]
    public void The_tutorials_block_special_selection_and_the_input_panel_lets_only_the_asked_touch_through()
    {
        var specials = Find<PanelGameSpecial>();
        // The first argument ends up in specialBlocked. With the second one false, the back button
        // is not shown either.
        FightTutorialEvents.RaiseSpecialBlocked(true, false);
        Assert.True(specials.specialBlocked);
        Assert.False(specials.backShown);
        FightTutorialEvents.RaiseSpecialBlocked(false, true);
        Assert.False(specials.specialBlocked);
        var target = Enemies[0];
        FightTutorialEvents.Raise(TutorialInputType.TAP_DOUBLE, target);
        Assert.Equal((PanelGameInput.InputType.TAP_DOUBLE, (UnitController?)target), (Panel.tutorialInput, Panel.tutorialTarget));
        // INVALID lifts the restriction, and the target must go with it: even though a foe is
        // passed here, the panel keeps null. A target left behind would tie later touches to that
        // foe.
        FightTutorialEvents.Raise(TutorialInputType.INVALID, target);
        Assert.Equal((PanelGameInput.InputType.INVALID, (UnitController?)null), (Panel.tutorialInput, Panel.tutorialTarget));
    }

    /// <summary>
    /// Looked up on each use, so it follows whatever panel is the current instance. It needs a
    /// running fight, since nothing here checks for null.
    /// </summary>
    static PanelGameSpecial Specials => PanelGameSpecial.Instance!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_lesson_banner_ends_left_of_the_special_buttons_its_lesson_points_at(int buttons)
    {
        // Brings the fighter to exactly the wanted number of specials, by repeating the first or
        // dropping from the end. He must therefore have at least one to start with.
        // InitializeSpecials comes after, so that the buttons match the list.
        var player = PlayerUnitController.Instance!;
        while (player.Specials.Count < buttons) player.Specials.Add(player.Specials[0]);
        while (player.Specials.Count > buttons) player.Specials.RemoveAt(player.Specials.Count - 1);
        Specials.InitializeSpecials(player);
        UIManager.GetRelativeBounds();
        var tutorial = (PanelTutorial)UIManager.LoadPanel(UIManager.Templates[(int)UIPanelId.Tutorial]!, UIRoot.Create("Lesson").GameObject)!;
        Frame();
        PanelTutorial.RaiseEnable(true, false, true);
        Frame();
        // The shown banner in screen pixels, from its right end and width in UI units.
        float k = Screen.Height / UIRoot.ReferenceHeight, h = tutorial.spriteBanner!.Height;
        var at = tutorial.widgetTutorial!.Transform.LocalPosition;
        // UI positions count from the screen's centre with Y upwards, while the rectangle counts
        // from the top left with Y downwards. Hence the minus, and the added half height to reach
        // the top edge. With a half width of 640, k = 2, a right end at 100 and a width of 400,
        // the left edge is 640 - 300 * 2 = 40 and the right edge 840.
        var banner = new Rect(Screen.Width / 2f + (at.X - tutorial.spriteBanner.Width) * k, Screen.Height / 2f - (at.Y + h / 2f) * k, tutorial.spriteBanner.Width * k, h * k);
        // Without this check a banner squeezed to almost nothing would pass the overlap test
        // below.
        Assert.True(banner.Width > Screen.Width / 2f, "the banner keeps most of the screen's width: " + banner);
        for (int i = 0; i < buttons; i++)
        {
            // Two rectangles overlap only if each starts before the other ends, on both axes. The
            // comparisons are strict, so a banner that just touches a button's edge passes.
            var b = FightHud.SpecialButton(i, buttons);
            Assert.False(banner.X < b.XMax && b.X < banner.XMax && banner.Y < b.YMax && b.Y < banner.YMax, "banner " + banner + " runs under button " + b);
        }
    }

    /// <summary>
    /// The need is the special's combo less the bonus, held at two or more, and the button is ready
    /// one below it. Combo 5 without a bonus gives 4. A bonus of 4 leaves 1, which is raised to 2
    /// and gives 1. A bonus of 2 on 9 leaves 7 and gives 6. Combo 3 with the bonus on but no
    /// container still drops by one to 2, and gives 1.
    /// </summary>
    [Theory]
    [InlineData(5, false, 0, 4)]
    [InlineData(5, true, 4, 1)]
    [InlineData(3, true, 0, 1)]
    [InlineData(9, true, 2, 6)]
    public void A_button_is_ready_one_below_the_combo_its_special_needs_which_the_activation_bonus_lowers_to_no_less_than_two(int combo, bool bonus, int count, int readyAt)
    {
        // The bonus flag, its count and the special's combo are all in place before
        // InitializeSpecials sets up the buttons. A count of 0 stands for a bonus that is on with
        // no container behind it.
        BalanceData.BonusManager = new Bonuses { bIsSpecialActivateBonus = bonus };
        BalanceData.BonusCalculation = new BonusCalculation { _bonusContainers = count > 0 ? [new BonusContainer { type = eBonusType.SPECIAL_ACTIVATE, count = count }] : [] };
        Player.Specials[0].Combo = combo;
        Specials.InitializeSpecials(Player);
        // Tests both sides of the limit: one combo short must leave the button unready, and the
        // exact number must make it ready.
        Player.TutorialSpecial(readyAt - 1);
        Assert.False(Specials.specialObjects[0].Valid);
        Player.TutorialSpecial(readyAt);
        Assert.True(Specials.specialObjects[0].Valid);
        Assert.True(Specials.comboSpecial);
    }

    [Fact]
    public void A_ready_button_clicked_slows_the_fight_shows_the_special_and_back_returns_to_play()
    {
        // The special's description is shown only once this second lesson is learnt, and the test
        // looks for its name further down.
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        Player.TutorialSpecial(5);
        Frame();
        var button = FightHud.SpecialButton(0, Specials.specialObjects.Count);
        // The pulse has no text, so it appears in the list under its own path. It is drawn only
        // for a ready button, which makes it the sign that the click below will be taken.
        Assert.Contains("fight/special/0_ActionObject/pulse", Drawn("fight/special/0_ActionObject"));
        // The click takes effect within the call: the combat state and the input panel's flag are
        // checked with no frame in between. Only the drawing has to wait for the fades, which half
        // a second covers.
        Specials.Click(new Vector2(button.X + 4, button.Y + 4));
        Assert.Equal(CState.SPECIAL, CombatManager.State);
        Assert.True(PanelGameInput.Instance!.inputSpecialActive);
        RunFor(0.5f);
        Assert.Contains(Specials.labelSpecialName, Drawn("fight/special/info/name"));
        Assert.NotEmpty(Drawn("fight/special/back"));
        Assert.Empty(Drawn("fight/special/0_ActionObject"));
        Specials.Click(new Vector2(FightHud.BackButton.X + 4, FightHud.BackButton.Y + 4));
        Assert.Equal(CState.ACTIVE, CombatManager.State);
        Assert.False(PanelGameInput.Instance!.inputSpecialActive);
        RunFor(0.5f);
        Assert.False(Specials.specialInfo);
        Assert.NotEmpty(Drawn("fight/special/0_ActionObject"));
    }

    /// <summary>The clip a sound kind's source last started, by name; none without a sound manager.</summary>
    static string Playing(eAudioSource kind) => AudioManager.Instance?.SourceOf(kind)?.Engine.Clip?.Name ?? "";

    /// <summary>
    /// Playing reads the manager through its static instance, so creating one here is enough to
    /// make the panel's sounds observable. Whoever calls this must destroy its object at the end,
    /// or it would still be there for the next test.
    /// </summary>
    static AudioManager WithSounds()
    {
        var audio = AudioManager.Create();
        audio.LoadAudioGroups(AudioManager.UiGroups);
        audio.LoadAudioGroups(AudioManager.GameMusic);
        return audio;
    }

    // Whether the second lesson is learnt → whether the chosen special's description fades in.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Choosing_a_special_sounds_it_fades_the_buttons_and_meter_out_and_shows_its_description_once_the_second_lesson_is_learnt(bool learnt)
    {
        var audio = WithSounds();
        // The audio object is destroyed even when a check fails, so a failure here does not carry
        // over into other tests.
        try
        {
            if (learnt) GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_2);
            Player.TutorialSpecial(5);
            Frame();
            // Selecting goes through the event and not through a click, which is the path a choice
            // made elsewhere takes. An index picks a button and -1 cancels.
            PanelGameSpecial.RaiseSpecialSelect(0);
            Assert.Contains("Button", Playing(eAudioSource.UI));
            Assert.Contains("SpecialTimed", Playing(eAudioSource.PLAYER_STATE));
            RunFor(0.5f);
            // The values are the opacity of the buttons, the meter and the description, in that
            // order. The first two always end at 0; the description reaches 1 only in the learnt
            // case and otherwise stays at 0.
            Assert.Equal((0f, 0f, learnt ? 1f : 0f), (Specials.specials.Value, Specials.combo.Value, Specials.info.Value));
            Assert.Equal(learnt, Drawn("fight/special/info/name").Contains(Specials.labelSpecialName));
            Assert.NotEmpty(Drawn("fight/special/back"));
            Assert.Empty(Drawn("fight/special/combo"));
            // The source keeps its last clip, so it is emptied first. Otherwise an earlier
            // transition sound could satisfy the check without the back button making any.
            audio.SourceOf(eAudioSource.UI_STATE)!.Engine.Clip = null;
            Specials.OnButton_Back();
            Assert.Contains("Transition", Playing(eAudioSource.UI_STATE));
            RunFor(0.5f);
            Assert.Equal((1f, 1f, 0f), (Specials.specials.Value, Specials.combo.Value, Specials.info.Value));
            // A cancel asked from outside (the player hit while choosing) sounds the same way back.
            Player.TutorialSpecial(5);
            PanelGameSpecial.RaiseSpecialSelect(0);
            RunFor(0.5f);
            audio.SourceOf(eAudioSource.UI_STATE)!.Engine.Clip = null;
            PanelGameSpecial.RaiseSpecialSelect(-1);
            Assert.Contains("Transition", Playing(eAudioSource.UI_STATE));
        }
        finally { EngineObject.DestroyNow(audio.GameObject); }
    }

    [Fact]
    public void A_timed_special_shows_the_meter_with_the_buttons_out_of_the_way_and_a_specials_end_fades_the_panel_back()
    {
        Player.TutorialSpecial(5);
        Frame();
        // The first argument says whether a special starts or ends, the second whether it is a
        // timed one. Either way the start hides the whole panel at once, which is why the opacity
        // is 0 before any frame has run.
        PlayerUnitController.RaiseSpecial(true, true);
        Assert.Equal(0f, Specials.panelAlpha);
        Frame();
        Assert.Empty(Drawn("fight/special/"));
        // A positive time starts the timed phase. The buttons drop to 0 at once while the panel as
        // a whole fades in, so that only the meter comes back into view.
        PlayerUnitController.RaiseSpecialTimed(3f, false, PostProcessManager.EffectType.NONE);
        Assert.Equal(0f, Specials.specials.Value);
        RunFor(0.3f);
        Assert.Equal(1f, Specials.panelAlpha);
        Assert.NotEmpty(Drawn("fight/special/combo"));
        Assert.Empty(Drawn("fight/special/0_ActionObject"));
        var button = FightHud.SpecialButton(0, Specials.specialObjects.Count);
        // The panel is fully visible here, yet the buttons are not, so their area must leave
        // touches to the fight.
        Assert.False(Specials.Captures(new Vector2(button.X + 4, button.Y + 4)));
        // A negative time ends the timed phase. One frame later the buttons must be between hidden
        // and shown, which tells a fade from a jump.
        PlayerUnitController.RaiseSpecialTimed(-1f, false, PostProcessManager.EffectType.NONE);
        Frame();
        Assert.InRange(Specials.specials.Value, 0.01f, 0.99f);
        RunFor(0.3f);
        Assert.Equal(1f, Specials.specials.Value);
        Assert.NotEmpty(Drawn("fight/special/0_ActionObject"));

        // A plain special: the panel goes at its start and fades back over a quarter second at its end.
        PlayerUnitController.RaiseSpecial(true, false);
        Assert.Equal(0f, Specials.panelAlpha);
        PlayerUnitController.RaiseSpecial(false, false);
        Frame();
        Assert.InRange(Specials.panelAlpha, 0.01f, 0.99f);
        RunFor(0.3f);
        Assert.Equal(1f, Specials.panelAlpha);
    }

    [Fact]
    public void Of_two_special_buttons_the_second_keeps_the_corner_and_the_first_stands_a_step_above_and_to_its_left()
    {
        var one = FightHud.SpecialButton(0, 1);
        var first = FightHud.SpecialButton(0, 2);
        var second = FightHud.SpecialButton(1, 2);
        Assert.Equal((one.X, one.Y), (second.X, second.Y));
        // The offset is in layout units and becomes pixels through the HUD's scale. Screen Y grows
        // downwards, so taking the step off both coordinates moves the first button up and to the
        // left.
        float step = PanelGameSpecial.SPECIAL_OFFSET * FightHud.Scale;
        Assert.Equal((second.X - step, second.Y - step), (first.X, first.Y));
    }

    [Fact]
    public void A_button_coming_ready_bursts_once_and_a_used_special_gives_no_stop_flash()
    {
        // A first frame with no combo shows that the burst comes from the change to ready and not
        // from the panel appearing.
        Frame();
        Assert.Empty(Drawn("fight/special/0_ActionObject/full"));
        // The button carries its special's icon from the atlas (a weapon glyph when the roster names none there) and its number.
        Assert.NotNull(Specials.specialObjects[0].IconSprite);
        Assert.Contains("I", Drawn("fight/special/0_ActionObject/badge"));
        Player.TutorialSpecial(5);
        Frame();
        Assert.NotEmpty(Drawn("fight/special/0_ActionObject/full"));
        RunFor(PanelGameSpecial.FULL_TIME + 0.1f);
        Assert.Empty(Drawn("fight/special/0_ActionObject/full"));
        var button = Specials.specialObjects[0];
        // The last argument says the combo was spent on a special. The button goes unready but its
        // StopTime is left alone, so the time since the last stop stays above a second and no
        // flash is due.
        Specials.UpdateSpecials(0, 0f, true);
        Assert.False(button.Valid);
        Assert.True(Time.UnscaledTime - button.StopTime > 1f);
        // The button is made ready again and then loses its combo without a use, which does stamp
        // StopTime. No frame runs in between, so the stamp equals the current time exactly.
        Specials.UpdateSpecials(button.Combo, 0f, false);
        Specials.UpdateSpecials(0, 0f, false);
        Assert.Equal(Time.UnscaledTime, button.StopTime);
    }

    [Fact]
    public void A_buttons_three_effects_are_drawn_from_the_named_effect_templates()
    {
        var looks = new[] { PanelGameSpecialObject.FullVfx, PanelGameSpecialObject.PulseVfx, PanelGameSpecialObject.StopVfx };
        Assert.Equal(["P_SpecialFull", "P_SpecialPulse", "P_SpecialDeactivate"], looks.Select(l => l?.Name));
        // Matches the whole path, because the button's path is also the beginning of its effects'
        // paths. It fails both when nothing was drawn and when an effect was drawn twice.
        DrawCommand Only(string path)
        {
            var found = new List<DrawCommand>();
            for (int i = 0; i < Host.DrawList.Count; i++) if (Host.DrawList[i].Path == path) found.Add(Host.DrawList[i]);
            return Assert.Single(found);
        }
        const string button = "fight/special/0_ActionObject";
        Frame();
        Assert.Empty(Drawn(button + "/pulsevfx"));
        Player.TutorialSpecial(5);
        Frame();
        // Ready: the full effect swells out of the button and the pulse glows behind it, each its template's picture.
        var full = Only(button + "/full");
        Assert.Equal((DrawKind.Texture, PanelGameSpecialObject.FullVfx!.Sprite.Source), (full.Kind, full.Source));
        Assert.Equal(PanelGameSpecialObject.PulseVfx!.Sprite.Source, Only(button + "/pulsevfx").Source);
        // The combo breaks without a use: the deactivation effect flashes, and the pulse is gone.
        var b = Specials.specialObjects[0];
        // A combo of 0 with false as the last argument is a combo lost without a use, the one case
        // that sets off the stop effect. It is over within 0.4 seconds.
        Specials.UpdateSpecials(0, 0f, false);
        Frame();
        Assert.Equal(PanelGameSpecialObject.StopVfx!.Sprite.Source, Only(button + "/stop").Source);
        Assert.Empty(Drawn(button + "/pulsevfx"));
        RunFor(0.4f);
        Assert.Empty(Drawn(button + "/stop"));
        Assert.False(b.Valid);
    }

    /// <summary>
    /// The number in the tag counts from the end of the list, as the count less the index: of two
    /// specials, index 0 reports SP2 and index 1 SP1, while a single special at index 0 reports
    /// SP1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "SP1")]
    [InlineData(2, 0, "SP2")]
    [InlineData(2, 1, "SP1")]
    public void Choosing_a_special_reports_its_tag_and_the_any_special_tag_alone_with_the_weapon_and_with_the_squad(int count, int index, string tag)
    {
        var reports = new List<string>();
        // Flattens each report to one line, such as "STORY:SPECIAL 1 SP1", with a plus between
        // actions reported together, so that a whole choice can be compared as a list of strings.
        FightQuestReports.OnPerformAction += (_, mode, actions) =>
            reports.Add(mode + ":" + string.Join("+", actions.Select(a => a.Use + " " + a.Amount + " " + a.Tag)));
        while (Player.Specials.Count > count) Player.Specials.RemoveAt(Player.Specials.Count - 1);
        while (Player.Specials.Count < count) Player.Specials.Add(Player.Specials[0]);
        Player.TutorialSpecial(9);
        Specials.OnSpecialSelect(index);
        string s = "SPECIAL 1 " + tag, any = "SPECIAL 1 SP1/SP2", w = "WEAPON -1 ", c = "CHARACTER -1 ";
        // One choice makes six reports: the special's own tag and the any-special tag, first
        // alone, then each with the weapon, then each with the squad. The lists are compared in
        // order, so changing the order of reporting fails this as well.
        Assert.Equal(new[] { s, any, w + "+" + s, w + "+" + any, c + "+" + s, c + "+" + any }.Select(r => "STORY:" + r), reports);
    }

    [Theory]
    [InlineData("fight/special/0_ActionObject/pulse")]
    [InlineData("fight/status/pause")]
    public void A_mouse_click_on_a_fight_button_is_not_also_a_touch_on_the_fight(string path)
    {
        Player.TutorialSpecial(5);
        // The pause button comes with the first fight tutorial done.
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        Frame();
        // The centre is taken from the drawn rectangle, so the test follows the layout. It is
        // compared with the input panel's last position afterwards.
        Vector2 centre = default;
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == path) centre = Host.DrawList[i].Rect.Center;
        // The script finds its target by the drawn path, so a frame must have been drawn before it
        // starts. The wait leaves frames for the press and the release to be handled.
        var input = new ScriptedInput(InputScript.Parse("click " + path + "\nwait 4"), Host.DrawList);
        Host.InputSource = input;
        // The limit of ten frames keeps a script that never finishes from hanging the test.
        for (int i = 0; i < 10 && !input.Finished; i++) Frame();
        Host.InputSource = null;
        // The touch input never saw the release (it keeps the last one it classified).
        Assert.NotEqual(centre, Panel.inputPosPrev);
        Assert.Empty(Moves);
        Assert.Empty(Attacks);
        if (path.Contains("special"))
        {
            // Chosen, not fired at the button's own point.
            Assert.Equal(CState.SPECIAL, CombatManager.State);
            Assert.True(Specials.specialInfo);
            Assert.Equal(State.IDLE, Player.State);
        }
        else Assert.Equal(UIManager.GameState.PAUSE, UIManager.StateGame);
    }

    [Fact]
    public void An_unready_button_and_any_request_in_the_outro_select_nothing()
    {
        // The fight has built up no combo yet and 0 adds none, so the button is unready and the
        // click must leave the fight in ACTIVE.
        Player.TutorialSpecial(0);
        var button = FightHud.SpecialButton(0, Specials.specialObjects.Count);
        Specials.Click(new Vector2(button.X + 4, button.Y + 4));
        Assert.Equal(CState.ACTIVE, CombatManager.State);
        // This time the button is ready, so the outro alone can be what refuses the request. The
        // state is set by hand to get there without playing the fight to its end.
        Player.TutorialSpecial(5);
        CombatManager.State = CState.OUTRO;
        PanelGameSpecial.RaiseSpecialSelect(0);
        Assert.False(Specials.specialInfo);
        Assert.Equal(CState.OUTRO, CombatManager.State);
    }

    [Fact]
    public void The_meter_runs_through_several_levels_in_one_run_and_shows_the_last()
    {
        // These fields change the combo without telling the panel, which hears of it only through
        // the event raised below. Half of IncrementMax is what the meter should read as 0.5 at the
        // end.
        Player.Combo.Combo = 4;
        Player.Combo.IncrementCount = Player.Combo.IncrementMax * 0.5f;
        // The tutorial's fill raises the combo event with the meter as it stands.
        Player.TutorialSpecial(0);
        // The event only starts the run: the label still shows the first level, and reaches x4 and
        // the half-full meter once TIME_COMBO_METER has passed.
        Assert.Equal("x1", Specials.labelCombo);
        RunFor(PanelGameSpecial.TIME_COMBO_METER + 0.1f);
        Assert.Equal(4, Specials.displayedCombo);
        Assert.Equal("x4", Specials.labelCombo);
        Assert.Equal(0.5f, Specials.displayedComboMeter, 2);
        Assert.Contains("x4", Drawn("fight/special/combo"));
    }

    /// <summary>
    /// Gives the first command drawn at exactly this path, for checks on its size, colour or
    /// source. A missing path fails the test by name; Assert.Fail throws, so the return after it is
    /// there only because the compiler wants a value.
    /// </summary>
    DrawCommand DrawnAt(string path)
    {
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == path) return Host.DrawList[i];
        Assert.Fail("nothing drawn at " + path);
        return default;
    }

    [Fact]
    public void The_meter_shows_where_its_run_ends_and_each_level_pops_the_multiplier_then_tweens_it_back()
    {
        var meter = FightHud.ComboMeter;
        Player.Combo.Combo = 4;
        Player.Combo.IncrementCount = Player.Combo.IncrementMax * 0.5f;
        Player.TutorialSpecial(0);
        Frame();
        // Levels still to climb: the fill behind the bar is whole.
        Assert.Equal(meter.Width, DrawnAt("fight/special/meter/target").Rect.Width, 1);
        // Stops on the very frame the second level appears, since the size is at its peak only
        // then.
        RunTo(() => Specials.displayedCombo == 2, what: "the first level");
        float rest = 48f * FightHud.Scale;
        // The pop is 1.625 times the resting 48 units, so 78 units before scaling. The range
        // checked two frames later runs from 50.4 to 75.6 units, which shuts out both the peak and
        // the resting size.
        Assert.Equal(rest * 1.625f, DrawnAt("fight/special/combo").FontSize, 2);
        Frame();
        Frame();
        // Two frames on, the way back is under way, neither held at the pop nor snapped to rest.
        float size = DrawnAt("fight/special/combo").FontSize;
        Assert.InRange(size, rest * 1.05f, rest * 1.575f);
        RunFor(PanelGameSpecial.TIME_COMBO_METER + 0.1f);
        Assert.Equal(rest, DrawnAt("fight/special/combo").FontSize, 2);
        // On the last level the fill ends at the combo's own fraction.
        Assert.Equal(meter.Width * 0.5f, DrawnAt("fight/special/meter/target").Rect.Width, 1);
    }

    [Fact]
    public void A_special_button_is_framed_by_its_charging_border_then_by_the_ready_one()
    {
        Player.TutorialSpecial(0);
        Frame();
        var button = Specials.specialObjects[0];
        var border = DrawnAt(button.PathBorder);
        Assert.Equal(DrawKind.Texture, border.Kind);
        Assert.Equal(UIAtlas.Default.Get(PanelGameSpecialObject.SPRITE_INVALD)!.Source, border.Source);
        // Raising the combo to the button's own need makes it ready whatever special the fighter
        // carries. The border keeps its path and changes only its picture.
        Player.TutorialSpecial(button.Combo);
        Frame();
        Assert.True(button.Valid);
        Assert.Equal(UIAtlas.Default.Get(PanelGameSpecialObject.SPRITE_VALID)!.Source, DrawnAt(button.PathBorder).Source);
    }

    [Fact]
    public void Once_the_combo_time_runs_out_the_meter_tweens_to_red_and_back()
    {
        Player.Combo.Combo = 2;
        Player.Combo.IncrementCount = Player.Combo.IncrementMax * 0.25f;
        Player.TutorialSpecial(0);
        RunFor(PanelGameSpecial.TIME_COMBO_METER + 0.1f);
        // Taken after the meter's run has ended, so that the colour compared against is the
        // resting one.
        var orange = DrawnAt("fight/special/meter/fill").Color;
        Player.Combo.ComboTime = 0f;
        Frame();
        Assert.True(Specials.comboReset);
        var seen = new List<Color>();
        // Every frame's colour is kept, because the tween has to be judged by its path: down to
        // red and back up within these 24 frames.
        for (int i = 0; i < 24; i++)
        {
            Frame();
            seen.Add(DrawnAt("fight/special/meter/fill").Color);
        }
        // Shades between orange and red on the way, not a switch between the two; red is reached and left again.
        Assert.Contains(seen, c => c.G < orange.G - 20 && c.G > 60);
        // Orange and red differ most in green, so the lowest green marks the reddest frame. It
        // must fall to 50 or less, and some later frame must be more than 20 above it, or the
        // meter has stayed red.
        int reddest = seen.FindIndex(c => c.G == seen.Min(x => x.G));
        Assert.True(seen.Min(c => c.G) <= 50, string.Join(" ", seen.Select(c => c.G)));
        Assert.True(seen.Skip(reddest).Any(c => c.G > seen[reddest].G + 20), string.Join(" ", seen.Select(c => c.G)));
    }

    /// <summary>
    /// Four percent is cut down to a whole number and then held at one or more: 1000 gives 40, 250
    /// gives 10, 49 gives 1.96 and so 1, and 10 gives 0.4, raised to 1. Without the least step a
    /// small gap would never close.
    /// </summary>
    [Theory]
    [InlineData(1000, 40)]
    [InlineData(10, 1)]
    [InlineData(49, 1)]
    [InlineData(250, 10)]
    public void The_score_counts_up_in_steps_of_four_percent_of_the_gap_and_at_least_one(int gap, int step) =>
        Assert.Equal(step, PanelGamePlayer.ScoreStep(gap));

    /// <summary>
    /// A score fight shows elapsed time: 75.9 seconds reads 1:15, with -1 for no sixtieths. A timed
    /// fight shows what is left: 90 - 15.5 = 74.5 seconds, so 1:14 and 30 sixtieths. Past the
    /// limit, 95 of 90, it stays at zero and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(eGameObjective.SCORE, 0f, 75.9f, 1, 15, -1)]
    [InlineData(eGameObjective.TIME, 90f, 15.5f, 1, 14, 30)]
    [InlineData(eGameObjective.TIME, 90f, 95f, 0, 0, 0)]
    public void The_clock_counts_up_for_a_score_fight_and_down_with_sixtieths_otherwise(eGameObjective type, float limit, float elapsed, int m, int s, int sixtieths) =>
        Assert.Equal((m, s, sixtieths), PanelGamePlayer.ClockParts(type, limit, elapsed));

    /// <summary>
    /// Counts outside 0 to 2 are held to that range, so 3 reads as two full stars and -1 as two
    /// empty ones. The text is two glyphs long in all these cases.
    /// </summary>
    [Theory]
    [InlineData(0, "\u2606\u2606")]
    [InlineData(1, "\u2605\u2606")]
    [InlineData(2, "\u2605\u2605")]
    [InlineData(3, "\u2605\u2605")]
    [InlineData(-1, "\u2606\u2606")]
    public void The_results_show_stars_as_star_glyphs_out_of_a_fights_two(int stars, string text) => Assert.Equal(text, PanelGameResults.StarsText(stars));

    [Fact]
    public void The_status_display_shows_the_bars_the_score_and_with_one_enemy_left_the_final_text_in_the_boss_colour()
    {
        Frame();
        Assert.NotEmpty(Drawn("fight/status/health/fill"));
        Assert.Contains("HATHRA", Drawn("fight/status/player")[0], StringComparison.OrdinalIgnoreCase);
        var status = Find<PanelGamePlayer>();
        var combat = CombatManager.Instance!;
        // The foe count is set by hand, and the label is worked out from it during a frame, so
        // each new count needs a Frame before the label is read.
        combat.enemyTotal = 2;
        Frame();
        Assert.Equal("2", status.labelEnemies);
        combat.enemyTotal = 1;
        Frame();
        Assert.Equal(Localization.Get("k_ENEMY_FINAL"), status.labelEnemies);
        Assert.NotEqual(Color.White, status.enemiesColour);
        Frame();
        Assert.Contains(status.labelEnemies, Drawn("fight/status/enemies"));
        // Foes brought in after the last one raise the count again; a count run past the end never reads negative.
        combat.enemyTotal = 3;
        Frame();
        Assert.Equal("3", status.labelEnemies);
        combat.enemyTotal = -2;
        Frame();
        Assert.Equal("0", status.labelEnemies);
    }

    // The score reads as "{0:n0}" writes it, drawn right to left one glyph at a time.
    [Theory]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1942, "1,942")]
    [InlineData(1234567, "1,234,567")]
    public void The_score_is_drawn_with_thousands_separators(int score, string shown)
    {
        var status = Find<PanelGamePlayer>();
        // With the shown and the target score equal there is no counting up in progress, and the
        // number is drawn as given.
        status.displayedScore = status.targetScore = score;
        Frame();
        var glyphs = Drawn("fight/status/score");
        // For 1942 the glyphs arrive as 2, 4, 9, a comma and 1, so they are turned round before
        // being joined and compared.
        glyphs.Reverse();
        Assert.Equal(shown, string.Concat(glyphs));
    }

    [Fact]
    public void The_status_display_fades_out_over_a_special_shows_the_special_bonuses_as_badges_and_pops_its_score_while_it_counts()
    {
        var status = Find<PanelGamePlayer>();
        // Unlike the specials panel, which vanishes at once, the status display fades when a
        // special starts. One frame in, it is partly transparent and still drawn; after the fade
        // nothing of it is drawn.
        PlayerUnitController.RaiseSpecial(true, false);
        Frame();
        Assert.InRange(status.panelAlpha, 0.01f, 0.99f);
        Assert.True(Drawn("fight/status/health/fill").Count > 0, "still drawn while it fades");
        RunFor(0.3f);
        Assert.Empty(Drawn("fight/status"));
        PlayerUnitController.RaiseSpecial(false, false);
        RunFor(0.3f);
        Assert.Equal(1f, status.panelAlpha);

        BalanceData.BonusManager = new Bonuses { bIsSpecialDamageBonus = true, bIsSpecialActivateBonus = true };
        // Called after the bonuses are set, so that the panel prepares its badges from the new
        // values.
        status.PrepareEnablePanel();
        Frame();
        // The lookup gives paths as well as texts, so the entries that are paths are left out and
        // only the badge's wording is compared.
        Assert.Equal([Localization.Get("k_PREFIGHT_BONUS_DAMAGE")], Drawn("fight/status/bonus/damage").Where(t => !t.StartsWith("fight/")).ToList());
        Assert.NotEmpty(Drawn("fight/status/bonus/activate"));

        // A scoring action: the score pops in its colour while it counts, then turns white; its pop-up stays a second and fades.
        status.OnScoreUpdate(status.displayedScore + 1000, 1f, "+1000");
        var counting = status.ScoreLook(Time.UnscaledTime);
        Assert.True(counting.Scale > 1.2f);
        Assert.NotEqual(Color.White, counting.Colour);
        RunFor(1.5f);
        Assert.Equal((Color.White, 1f), status.ScoreLook(Time.UnscaledTime));
        // Full for the first second, then down to nothing over half a second: at 1.25 seconds it
        // is 1 - 0.25 / 0.5 = 0.5, and at 1.6 it is past the end and held at 0.
        Assert.Equal(1f, PanelGamePlayer.ScoreAddAlpha(0.9f));
        Assert.Equal(0.5f, PanelGamePlayer.ScoreAddAlpha(1.25f), 3);
        Assert.Equal(0f, PanelGamePlayer.ScoreAddAlpha(1.6f));
    }

    [Fact]
    public void A_hit_on_the_fighter_holds_the_damage_bar_half_a_second_then_drains_it_to_the_health()
    {
        // The damage is divided by the beginner's factor so that the hit still costs half the
        // fighter's health. With a factor of a tenth and 100 health, 500 is dealt and 50 taken.
        var status = Find<PanelGamePlayer>();
        // A new player's fighter takes a tenth of the damage.
        Player.DamageUnit(Enemies[0], UnitController.UnitAttackType.FAST, Player.Health * 0.5f / PlayerUnitController.TUTORIAL_DAMAGE, 0f, false, false);
        float health = Player.HealthFactor;
        // The true health follows the hit at once, and only displayedHealth lags. It is still more
        // than 0.3 above after 0.4 seconds, and level with the health after 1.1.
        Assert.Equal(health, status.health, 3);
        RunFor(0.4f);
        Assert.True(status.displayedHealth > health + 0.3f, "held " + status.displayedHealth);
        RunFor(0.7f);
        Assert.Equal(health, status.displayedHealth, 3);
    }

    [Fact]
    public void The_pause_freezes_the_fight_shows_its_targets_and_resume_gives_the_time_scale_back()
    {
        var o = ObjectiveManager.Instance!;
        // The pause stops time through the app's state machine, so this has to be in place before
        // the pause is asked for.
        AppInGame();
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Assert.Equal(UIManager.GameState.PAUSE, UIManager.StateGame);
        Frame();
        float frozen = o.Time;
        // The positions are copied into an array now, so the later comparison is against where the
        // foes stood when the pause began.
        var at = Enemies.Select(e => e.Position).ToArray();
        RunFrames(30);
        Assert.Equal(frozen, o.Time);
        Assert.Equal(at, Enemies.Select(e => e.Position).ToArray());
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotEmpty(Drawn("fight/pause/resume"));
        Assert.NotEmpty(Drawn("fight/pause/time"));
        Assert.Empty(Drawn("fight/status"));
        Find<PanelGamePause>().Click(Center(PanelGamePause.ButtonRect(0)));
        Assert.Equal(UIManager.GameState.PLAYER, UIManager.StateGame);
        Assert.Equal(GameManager.GameState.GAME, GameManager.State);
        // Time resumes at the scale the fight holds in SpecialSlow, not at a fixed value. The
        // objective clock moving again confirms it.
        Assert.Equal(CombatManager.SpecialSlow, Time.TimeScale);
        RunFrames(10);
        Assert.True(o.Time > frozen);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_quit_button_comes_only_after_the_loot_tutorial_and_asks_before_it_leaves(bool lootDone, bool quitShown)
    {
        if (lootDone) GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        AppInGame();
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Frame();
        Assert.Equal(quitShown, Drawn("fight/pause/quit").Count > 0);
        var pause = Find<PanelGamePause>();
        // The button's place is pressed whether or not the button is shown, so the case without
        // the loot tutorial proves that an absent quit button cannot be triggered.
        pause.Click(Center(PanelGamePause.ButtonRect(2)));
        Assert.Equal(quitShown, pause.confirmQuit);
        if (!quitShown) return;
        // The question is the yes/no popup under its warning title, reported as the quit question.
        var popup = Assert.IsType<PanelPopupCustomYesNo>(PopupManager.Current);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_story_warning"), popup.Title);
        Assert.Equal(Game.Liveops.Analytics.KXA.eScreenNames.Pop_Up_Quit_Mission, Game.Liveops.Analytics.KXA.CurrentScreen());
        Frame();
        // The pause stands aside while it is up, and takes none of its presses.
        Assert.Empty(Drawn("fight/pause"));
        // Resume would normally end the pause, so staying in PAUSE shows that the press was not
        // taken. The popup's left button then answers no, and the pause screen comes back with its
        // quit button.
        pause.Click(Center(PanelGamePause.ButtonRect(0)));
        Assert.Equal(UIManager.GameState.PAUSE, UIManager.StateGame);
        popup.LeftButtonClick();
        Assert.False(pause.confirmQuit);
        Frame();
        Assert.NotEmpty(Drawn("fight/pause/quit"));
        Assert.Equal(UIManager.GameState.PAUSE, UIManager.StateGame);
    }

    [Theory]
    [InlineData(eGameMode.EVENT, false, "1,200 / 3,000", "")]
    [InlineData(eGameMode.BOUNTY, true, "1,200 / 3,000", "wins")]
    public void During_a_live_event_the_pause_shows_the_next_reward_instead_of_the_targets_and_menu_reads_quit(eGameMode mode, bool bounty, string milestone, string wins)
    {
        GameManager.PersistentData.CurrentGameMode = mode;
        // The source of the event's progress is replaced before the pause opens. Its values are
        // the score, the score needed, the fill of the bar and whether it is a bounty, and the
        // last one decides if the wins line is drawn.
        PanelGamePause.EventProgress = () => new PanelGamePause.EventMilestone(1200, 3000, 0.4f, bounty);
        AppInGame();
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Frame();
        Assert.Contains(milestone, Drawn("fight/pause/milestone"));
        Assert.Equal(wins.Length > 0 ? [wins] : [], Drawn("fight/pause/milestone/wins"));
        Assert.Empty(Drawn("fight/pause/time"));
        Assert.Equal(0.4f, Find<PanelGamePause>().milestoneFill);
        Assert.Contains("Quit", Drawn("fight/pause/menu/label"));
    }

    // The event's standing → the reward the pause shows at the milestone bar: the chest, or a bounty's last character.
    [Theory]
    [InlineData(eGameMode.EVENT, 1, "fight/pause/milestone/chest")]
    [InlineData(eGameMode.BOUNTY, 1, "fight/pause/milestone/chest")]
    [InlineData(eGameMode.BOUNTY, 2, "fight/pause/milestone/char")]
    public void The_pause_shows_the_milestones_chest_and_on_a_bountys_last_milestone_the_character_it_holds(eGameMode mode, int index, string drawn)
    {
        static Events.RwdData Step(double limit, Qorvanguard.Game.Rules.eChestType chest, string? forced) =>
            new() { limit = limit, rewards = [new Events.Rwd(new Game.Rewards.ChestData(chest, eGameMode.BOUNTY, 1, 0, forced), 1)] };
        // Three rewards in rising order, of which only the last chest holds a forced character.
        // Index 1 is the gold chest in both modes, so a chest is drawn; index 2 in a bounty is the
        // last one, so the character is drawn and no chest.
        var standing = new EventStanding
        {
            Mode = mode, Score = 7, CurrentRewardIndex = index, CurrentRewardProgress = 0.4f,
            ProgressRewards = [Step(3, Qorvanguard.Game.Rules.eChestType.SILVER, null), Step(5, Qorvanguard.Game.Rules.eChestType.GOLD, null),
                Step(10, Qorvanguard.Game.Rules.eChestType.PLATINUM, "1|" + (int)ePlayerCharacter.Korvath + "|1!")],
        };
        // The standing comes from a static source, so it is set back to one that gives null even
        // if a check fails. Otherwise later tests would see this event.
        try
        {
            EventMilestone.Current = () => standing;
            GameManager.PersistentData.CurrentGameMode = mode;
            PanelGamePause.EventProgress = () => new PanelGamePause.EventMilestone(7, 10, 0.4f, mode == eGameMode.BOUNTY);
            AppInGame();
            CombatManager.Instance!.AttemptPauseCombat(true, false);
            Frame();
            Assert.NotEmpty(Drawn(drawn));
            Assert.Equal(drawn.EndsWith("char", StringComparison.Ordinal) ? 0 : 1, Drawn("fight/pause/milestone/chest").Count);
        }
        finally { EventMilestone.Current = static () => null; }
    }

    // The way back to the menu and the way out that asks and loses progress must not read alike, in an event
    // fight too, where the first one reads "Quit".
    [Theory]
    [InlineData(eGameMode.STORY, false)]
    [InlineData(eGameMode.EVENT, true)]
    [InlineData(eGameMode.PITRUN, false)]
    [InlineData(eGameMode.BOUNTY, true)]
    public void The_pause_names_its_two_ways_out_apart(eGameMode mode, bool eventActive)
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        GameManager.PersistentData.CurrentGameMode = mode;
        if (eventActive) PanelGamePause.EventProgress = () => new PanelGamePause.EventMilestone(10, 30, 0.3f, false);
        AppInGame();
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Frame();
        Assert.Equal(eventActive, GameManager.PersistentData.EventActive);
        // Single also checks that each button has exactly one label. The two are compared without
        // regard to case, since "Quit" and "QUIT" would look like the same way out to a player.
        var menu = Assert.Single(Drawn("fight/pause/menu/label"));
        var quit = Assert.Single(Drawn("fight/pause/quit/label"));
        Assert.NotEqual(menu, quit, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// In a story fight on an uncaptured node the story is sent back to its adventure. On a
    /// captured node nothing is forced. A pit run forces nothing either, but raises the failed
    /// event.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, false, true, false)]
    [InlineData(eGameMode.STORY, true, false, false)]
    [InlineData(eGameMode.PITRUN, false, false, true)]
    public void Quitting_reopens_the_story_on_its_adventure_for_an_uncaptured_node_and_fails_a_pit_run(eGameMode mode, bool captured, bool forced, bool failed)
    {
        var p = GameManager.PersistentData;
        p.CurrentGameMode = mode;
        if (captured)
        {
            var player = GameManager.PlayerData!;
            player.InitPlayerFactionInfo();
            // Captures the very node being played, by turning the current adventure and mission
            // numbers into their enum values. The faction info is set up first because its list of
            // territories is used here.
            player.Faction!.territoriesCaptured.Add(new Qorvanguard.Game.Rules.Adventures.TerritoryCaptured
            {
                ID = (Qorvanguard.Game.Rules.Adventures.eTerritories)p.CurrentAdventure, nodesCaptured = [(Qorvanguard.Game.Rules.Adventures.eNodes)p.CurrentMission],
            });
        }
        bool pitFailed = false;
        PanelGamePause.OnPitrunFailedEvent += () => pitFailed = true;
        AppInGame();
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Frame();
        // Called directly, as the question that normally comes before it has a test of its own.
        Find<PanelGamePause>().QuitConfirmed();
        Assert.Equal(forced ? Qorvanguard.Game.Ui.Campaign.eStoryState.ADVENTURE : Qorvanguard.Game.Ui.Campaign.eStoryState.NONE, PanelGamePause.StoryForceState);
        Assert.Equal(failed, pitFailed);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_boss_name_plate_enters_from_the_boss_side_settles_on_the_other_half_and_stays_there(float side)
    {
        var banner = Find<PanelGameBoss>();
        banner.side = side;
        // side -1: the boss stands right of centre.
        Assert.True(-side * banner.PlateX(0f) >= Screen.Width * 0.5f, "starts off the boss's edge");
        // Positions count from the screen's centre, and multiplying by side lets one set of checks
        // serve both directions. For side -1 the plate starts at or beyond the right edge and
        // settles left of centre, but less than half a screen away; after that it may only move
        // further left.
        float settled = banner.PlateX(PanelGameBoss.SHOW_TIME);
        Assert.True(side * settled > 0f && MathF.Abs(settled) < Screen.Width * 0.5f, "settles on the far half: " + settled);
        Assert.True(side * banner.PlateX(PanelGameBoss.SHOW_TIME + PanelGameBoss.IDLE_DRIFT) > side * settled, "drifts on outward");
    }

    /// <summary>The app's state machine, which stops and restarts time for the pause, held in GAME (switched off, it does not boot).</summary>
    static void AppInGame()
    {
        new GameObject("GameManager").AddComponent<GameManager>().Enabled = false;
        GameManager.State = GameManager.GameState.GAME;
    }

    static Vector2 Center(Rect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>
    /// Counts frames and not seconds, which suits checks made while the fight's time stands still.
    /// </summary>
    void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Gives the first component of the type in the scene. The result is not checked, so a panel
    /// that is not there shows up as a null reference where the test first uses it.
    /// </summary>
    static T Find<T>() where T : GameBehaviour => EngineObject.FindFirst<T>()!;
}
