/*
 * Plays chest openings in the menu scene frame by frame. A test hands rewards to
 * Menu.OnLootRewards, or raises the loot-open event for a whole chest, then steps the host and
 * reads what happened from a list filled by the loot screen's static events. Characters are
 * revealed one after another on the pedestal, while other rewards wait in the chest manager for
 * the reward screen at the end. The player's part is scripted: SkipLoot answers the prompt or cuts
 * a wait, and a stored callback closes the reward screen.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Qorvanguard.Game.Tests.World.Menu;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Loot;

/// <summary>The menu scene's chest opening, driven through the loot screen's events and answered by script.</summary>
public sealed class ChestOpeningTests : MenuWorldFixture
{
    /// <summary>
    /// One list for all loot events, so tests can check the order across different kinds, such as a
    /// card before its reset.
    /// </summary>
    readonly List<string> events = [];
    readonly List<List<RewardData>> rewardScreens = [];
    /// <summary>
    /// Set when the opening asks for the reward screen. Calling it stands for the player closing
    /// that screen.
    /// </summary>
    Action? closeRewardScreen;
    /// <summary>
    /// Follows the continue event both ways, so it is true exactly while the loot screen was last
    /// told to show the prompt.
    /// </summary>
    bool continueShown;

    public ChestOpeningTests()
    {
        PanelMenuLoot.OnLootToggleOpenEvent += (open, _) => events.Add(open ? "open" : "closed");
        PanelMenuLoot.OnLootOpenedEvent += (r, dup) => events.Add((dup ? "duplicate " : "card ") + (ePlayerCharacter)r.Subtype);
        PanelMenuLoot.OnLootOpenedResetEvent += (r, _) => events.Add("skipped " + (ePlayerCharacter)r.Subtype);
        PanelMenuLoot.OnLootResetEvent += _ => events.Add("reset");
        PanelMenuLoot.OnLootContinueEvent += show => continueShown = show;
        // Replaces the real reward screen with a recorder that keeps the list and the closing
        // callback. The screen does not close until a test calls that callback.
        MenuManager.ShowRewardScreen = (list, done) => { rewardScreens.Add(list); closeRewardScreen = done; };
        RewardServices.ChestManager = new ChestManager();
    }

    public override void Dispose()
    {
        // The chest manager and the panel's events are static, so they are cleared here to keep
        // one test's handlers and chests out of the next.
        RewardServices.ChestManager = null;
        PanelMenuLoot.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The single reward is currency, so opening such a chest reveals no character.
    /// </summary>
    static ChestData Chest(eChestType type) => new(type, Qorvanguard.Game.Rules.eGameMode.NONE, 1, 0, [new RewardData(eRewardType.CURRENCY_SOFT, 0, 10)]);

    /// <summary>
    /// Characters and other rewards are mixed on purpose: the tests check that each group keeps its
    /// list order after they are separated.
    /// </summary>
    static List<RewardData> TwoNewOneOwned() =>
    [
        new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3),
        new(eRewardType.CURRENCY_SOFT, 0, 120),
        new(eRewardType.CHARACTER, (int)ePlayerCharacter.Meliska, 2),
        new(eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 1),
        new(eRewardType.KEY_TERRITORY, 0, 2),
        new(eRewardType.CHEST, (int)eChestType.SILVER, 1),
        new(eRewardType.EXPERIENCE, 0, 40),
    ];

    /// <summary>The opening's own part: everything but the characters queued for the reward screen.</summary>
    static List<RewardData> Opened(List<RewardData> rewards)
    {
        foreach (var r in rewards)
            if (r.Type != eRewardType.CHARACTER) RewardServices.ChestManager!.AddPendingReward(r, false, false);
        // Returns the list it was given, with the characters still in it, so the call can be
        // written inside OnLootRewards.
        return rewards;
    }

    /// <summary>
    /// True means the player already had the character, which leads to a duplicate card instead of
    /// a new one.
    /// </summary>
    static Dictionary<ePlayerCharacter, bool> Owned() =>
        new() { [ePlayerCharacter.Korvath] = false, [ePlayerCharacter.Meliska] = true, [ePlayerCharacter.Brannoc] = false };

    /// <summary>Runs until the opening is over; the continue prompt is answered, and with skip every wait is cut.</summary>
    int RunToEnd(bool skip, int maxFrames = 3000)
    {
        int frames = 0;
        // The frame limit turns an opening that hangs into a failed assertion, with the events so
        // far in its message, instead of an endless loop.
        while (!events.Contains("closed") && frames < maxFrames)
        {
            if (skip || continueShown) Menu.SkipLoot();
            // The field is emptied before the call, so a callback runs once and one set during the
            // call is not lost.
            if (closeRewardScreen is { } close) { closeRewardScreen = null; close(); }
            Host.Step(Dt);
            frames++;
        }
        Assert.True(events.Contains("closed"), "the opening never ended: " + string.Join(", ", events));
        return frames;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_new_characters_and_one_owned_are_shown_in_list_order_and_the_rest_reaches_the_reward_screen_once(bool skip)
    {
        // Opened queues the currency, key, chest and experience first, as the real opening would;
        // without it the reward screen would have nothing to show.
        Menu.OnLootRewards(eChestType.SILVER, Opened(TwoNewOneOwned()), Owned());
        int frames = RunToEnd(skip);

        var cards = events.Where(e => e.StartsWith("card") || e.StartsWith("duplicate")).ToList();
        Assert.Equal(["card Korvath", "duplicate Meliska", "card Brannoc"], cards);
        // One reset per character, so the stage is cleared between reveals and after the last.
        Assert.Equal(3, events.Count(e => e == "reset"));
        Assert.Equal(skip, events.Any(e => e.StartsWith("skipped")));
        var screen = Assert.Single(rewardScreens);
        // No character appears here: they were already shown on their cards. The pending list is
        // empty afterwards, so nothing can be granted or shown twice.
        Assert.Equal([eRewardType.CURRENCY_SOFT, eRewardType.KEY_TERRITORY, eRewardType.CHEST, eRewardType.EXPERIENCE], screen.Select(r => r.Type));
        Assert.Empty(RewardServices.ChestManager!.PendingRewards);
        Assert.False(Menu.LootActive);
        Assert.Null(Menu.LootUnitShown);
        // The torches are back at rest, burning their default flames, not dark after the last reveal's reset.
        var torches = Menu.torches!;
        Assert.Equal(RarityType.NONE, torches.torchRarity);
        Assert.True(torches.torchLeftObjects[0].IsPlaying && torches.torchRightObjects[0].IsPlaying);
        // Without skip a new character alone holds for well over eight seconds; skipping cuts that to a few.
        if (skip) Assert.True(frames < 30 * 12, "skipped opening took " + frames + " frames");
        else Assert.True(frames > 30 * 18, "unskipped opening took only " + frames + " frames");
    }

    [Fact]
    public void The_wait_after_a_revealed_character_ends_on_a_tap_anywhere_on_the_loot_screen()
    {
        var root = UIRoot.Create();
        // Uses the real panel, because this test is about the tap reaching the menu through the
        // screen and not about calling SkipLoot.
        var loot = (PanelMenuLoot)Qorvanguard.Game.Shell.UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuLoot", root.GameObject)!;
        Host.RunFrames(2);
        loot.Enable(true);
        Host.RunFrames(2);
        PanelMenuLoot.RaiseLootToggleOpen(true, true);
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 1)], new() { [ePlayerCharacter.Korvath] = false });
        // Runs until the prompt appears, for at most 20 seconds.
        for (int i = 0; i < 30 * 20 && !continueShown; i++) Host.Step(Dt);
        Assert.True(continueShown, "no wait for the player: " + string.Join(", ", events));
        // Two more seconds without input show that the prompt waits for the player and has no
        // timer.
        Seconds(2f);
        Assert.True(continueShown, "the wait ended by itself");
        // The middle of the screen, not a button: the whole screen must take the tap.
        Backend.Tap(Screen.Width / 2f, Screen.Height / 2f);
        for (int i = 0; i < 30 * 10 && !events.Contains("closed"); i++) Host.Step(Dt);
        Assert.Contains("closed", events);
        Assert.False(Menu.LootActive);
    }

    [Fact]
    public void A_revealed_character_stands_on_the_pedestal_until_the_player_continues()
    {
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3)], new() { [ePlayerCharacter.Korvath] = false });
        Seconds(0.2f);
        Assert.NotNull(Menu.LootUnitShown);
        Assert.True(Menu.LootActive);
        // Twenty seconds without an answer: the reveal has long finished, but the figure stays and
        // the opening does not close.
        Seconds(20f);
        Assert.True(continueShown);
        Assert.NotNull(Menu.LootUnitShown);
        Assert.DoesNotContain("closed", events);
        Menu.SkipLoot();
        Seconds(2f);
        Assert.Contains("closed", events);
        // The character was the only reward and nothing was queued, so no reward screen is opened
        // at all.
        Assert.Empty(rewardScreens);
    }

    /// <summary>
    /// The pedestal light shows on the revealed figure: it stands in the hall's dimmer light until the reveal's
    /// light event ramps the light up, or is lit at once when the reveal is skipped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_revealed_character_is_lit_as_the_reveal_raises_the_pedestal_light(bool skip)
    {
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3)], new() { [ePlayerCharacter.Korvath] = false });
        Seconds(0.2f);
        // Hidden parts are included, so the list has the same shapes in the same order for both
        // readings and they can be compared in pairs.
        var shapes = Menu.LootUnitShown!.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        List<Color> Colours() => [.. shapes.Select(r => r.Color)];
        static int Sum(List<Color> cs) => cs.Sum(c => c.R + c.G + c.B);
        // Taken 0.2 seconds in, when the figure exists but the pedestal light is still down.
        var dim = Colours();
        if (skip)
        {
            Menu.SkipLoot();
            Seconds(0.5f);
        }
        else
        {
            Seconds(1.7f);
            // After 1.9 seconds in all the colours are still untouched, so the change that follows
            // belongs to the reveal's light event and not to the figure's arrival.
            Assert.Equal(dim, Colours());
            // Waits for the light event's time and its full ramp, with 0.3 seconds to spare.
            Seconds(LootUnit.LightAt + LootUnit.LightTime + 0.3f);
        }
        var lit = Colours();
        // The total must more than double, so a barely visible change does not pass.
        Assert.True(Sum(dim) * 2 < Sum(lit), $"dim {Sum(dim)} against lit {Sum(lit)}");
        // Compares shape by shape: no channel may get darker, and the transparency must stay the
        // same.
        Assert.All(dim.Zip(lit), p => Assert.True(p.First.R <= p.Second.R && p.First.G <= p.Second.G && p.First.B <= p.Second.B && p.First.A == p.Second.A));
    }

    /// <summary>
    /// The reveal's clip lights the pedestal, shakes the camera and ends the reveal once each, at its events' times,
    /// and its landing sound comes with the shake.
    /// </summary>
    [Fact]
    public void The_reveal_clip_lights_shakes_and_ends_the_reveal_once_each_and_sounds_as_the_figure_lands()
    {
        // The sound needs an audio manager with the interface groups loaded. It is destroyed at
        // the end even if an assertion fails.
        var audio = Qorvanguard.Game.Shell.AudioManager.Create();
        audio.LoadAudioGroups(Qorvanguard.Game.Shell.AudioManager.UiGroups);
        var source = audio.SourceOf(Qorvanguard.Game.Shell.eAudioSource.UI_STATE)!;
        // The handlers capture this variable itself and not its value, so each event is stored
        // with the frame in which it was raised. -1 means no sound yet.
        int frame = 0, sounded = -1;
        var heard = new List<(string What, float Value, int Frame)>();
        MenuManager.OnUnitLightEvent += t => heard.Add(("light", t, frame));
        MenuManager.OnUnitShakeEvent += a => heard.Add(("shake", a, frame));
        MenuManager.OnUnitToggleEvent += () => heard.Add(("exit", 0f, frame));
        try
        {
            Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3)], new() { [ePlayerCharacter.Korvath] = false });
            for (; frame < 30 * 8; frame++)
            {
                Host.Step(Dt);
                // Keeps the first frame in which the landing clip is on the source; later frames
                // do not overwrite it.
                if (sounded < 0 && source.Engine.Clip?.Name.Contains("LootEntry") == true) sounded = frame;
            }
            // The loop covers eight seconds, longer than the reveal, so an event raised twice
            // would show up as an extra entry.
            Assert.Equal(["light", "shake", "exit"], heard.Select(h => h.What));
            Assert.Equal(LootUnit.LightTime, heard[0].Value);
            Assert.Equal(0.075f, heard[1].Value);
            // The clip's times: the shake 0.7 s after the light, the end 0.7 s after the shake.
            Assert.InRange(heard[1].Frame - heard[0].Frame, 20, 22);
            Assert.InRange(heard[2].Frame - heard[1].Frame, 20, 22);
            // At 30 frames a second 0.7 seconds is 21 frames, and the ranges above allow one
            // either way. The sound gets no such margin: it must start in the frame of the shake.
            Assert.Equal(heard[1].Frame, sounded);
        }
        finally { EngineObject.DestroyNow(audio.GameObject); }
    }

    /// <summary>After its reveal the figure stands on the pedestal's turning base, shown as the squad shows it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_reveal_the_figure_stands_on_the_turning_base_in_the_squad_idle_no_longer_as_loot(bool skip)
    {
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3)], new() { [ePlayerCharacter.Korvath] = false });
        Seconds(0.2f);
        var preview = Menu.LootUnitShown!.Preview!;
        // The figure starts as loot; checking this first gives the later False its meaning.
        Assert.True(preview.LootActive);
        if (skip) Menu.SkipLoot();
        // Skipping jumps to the end of the reveal, so one second is enough where the full reveal
        // gets six.
        Seconds(skip ? 1f : 6f);
        // Being a child of the turning base is what makes the figure turn with it.
        Assert.Same(Menu.pedestal!.rotBase!.Transform, preview.Transform.Parent);
        Assert.False(preview.LootActive);
        Assert.Equal(UnitPreview.PreviewState.ACTIVE, preview.State);
        Assert.Equal("SquadIdle", preview.GetComponentInChildren<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void A_character_whose_figure_fails_to_load_goes_straight_to_its_card()
    {
        // The loader returns no figure, as if its prefab were missing.
        MenuManager.LoadLootUnit = (_, _) => null;
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3)], new() { [ePlayerCharacter.Korvath] = false });
        // 4.3 seconds in all. By then the card must be out without any answer from the player, and
        // the failure must be logged with the character's name.
        Seconds(2f + 0.35f + 1.75f + 0.2f);
        Assert.Contains("card Korvath", events);
        Assert.Contains(Logs, l => l.Contains("Invalid Unit UI! Korvath"));
    }

    [Fact]
    public void A_duplicate_card_holds_while_the_tutorial_explains_it_and_closes_at_once_after_its_skip()
    {
        Menu.LootOpenTutorial = true;
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Meliska, 2)], new() { [ePlayerCharacter.Meliska] = true });
        Seconds(10f);
        // Ten seconds pass and the card stands alone, without a reset or a close, because the
        // tutorial flag holds it.
        Assert.Equal(["duplicate Meliska"], events.Where(e => e != "open"));
        // The flag is lowered before the skip; while it is raised the card is meant to stay.
        Menu.LootOpenTutorial = false;
        Menu.SkipLoot();
        Seconds(0.2f);
        Assert.Contains("skipped Meliska", events);
        Seconds(1f);
        Assert.Contains("closed", events);
    }

    [Fact]
    public void The_loot_lessons_skip_after_the_explained_duplicate_ends_the_opening_without_the_new_fighter_drawn_after_it()
    {
        // Korvath comes after the explained duplicate in the list, so he is the one whose reveal
        // must be left out.
        Menu.LootOpenTutorial = true;
        Menu.OnLootRewards(eChestType.SILVER, Opened([
            new(eRewardType.CHARACTER, (int)ePlayerCharacter.Meliska, 2),
            new(eRewardType.CURRENCY_SOFT, 0, 30),
            new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 1)]), new() { [ePlayerCharacter.Meliska] = true, [ePlayerCharacter.Korvath] = false });
        Seconds(5f);
        Menu.LootOpenTutorial = false;
        // Unlike SkipLoot, which cuts the present wait, this also drops the characters still to
        // come.
        Menu.SkipLootRest();
        // The loop closes the reward screen but gives no further skip, so the opening has to reach
        // its end from that one call.
        for (int i = 0; i < 30 * 5 && !events.Contains("closed"); i++)
        {
            if (closeRewardScreen is { } close) { closeRewardScreen = null; close(); }
            Host.Step(Dt);
        }
        Assert.Contains("closed", events);
        Assert.DoesNotContain("card Korvath", events);
        Assert.False(continueShown);
        // Leaving out the reveals must not lose the other rewards: the currency still gets its
        // screen.
        Assert.Equal(eRewardType.CURRENCY_SOFT, Assert.Single(Assert.Single(rewardScreens)).Type);
        // The next chest is presented whole again.
        events.Clear();
        // Shows that the skip ended with its own opening and does not carry over to the next.
        Menu.OnLootRewards(eChestType.SILVER, [new(eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 1)], new() { [ePlayerCharacter.Brannoc] = false });
        Seconds(8f);
        Assert.Contains("card Brannoc", events);
    }

    /// <summary>
    /// The 3D chest stands for its type and not for a single chest, so it goes when the count falls
    /// to 0 and stays when one is left.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Opening_the_last_chest_of_a_type_removes_its_3D_chest_and_one_of_several_keeps_it(int held, bool kept)
    {
        var chests = RewardServices.ChestManager!;
        for (int i = 0; i < held; i++) chests.AddChest(Chest(eChestType.FREE));
        var chest = Menu.InstantiateChest(eChestType.FREE)!;
        MenuManager.RaiseLootOpen(eChestType.FREE);
        // Caught in the middle of the opening: the chest is already shrinking, and the camera has
        // moved to its opening state.
        Seconds(0.25f);
        Assert.True(Menu.LootOpen);
        Assert.True(chest.Scale < 1f);
        Assert.Contains("open", events);
        Assert.Equal(MenuManager.CameraState.LOOT_OPEN, Menu.State);
        Seconds(1.3f);
        Assert.False(Menu.LootOpen);
        // The count drops by one in both cases, whatever happens to the object.
        Assert.Equal(held - 1, chests.GetChestCount(eChestType.FREE));
        Assert.Equal(kept, Menu.LootChests.Contains(chest));
        Assert.Equal(kept, !chest.IsDestroyed);
        // The camera returns to the loot view after the rewards are done, so the opening is played
        // out before that check.
        RunToEnd(skip: true);
        Assert.Equal(MenuManager.CameraState.LOOT, Menu.State);
    }

    [Fact]
    public void A_new_chest_of_a_type_already_shown_adds_no_second_object()
    {
        // The FREE chest is already there, so its NEW message adds nothing. The OPENED message for
        // SILVER adds nothing either; its NEW message then brings the second object.
        Menu.InstantiateChest(eChestType.FREE);
        Menu.OnChestListUpdated(1, ChestManager.ChestState.NEW, eChestType.FREE);
        Menu.OnChestListUpdated(1, ChestManager.ChestState.OPENED, eChestType.SILVER);
        Menu.OnChestListUpdated(2, ChestManager.ChestState.NEW, eChestType.SILVER);
        Assert.Equal([eChestType.FREE, eChestType.SILVER], Menu.LootChests.Select(c => c.ChestType));
    }

    [Fact]
    public void The_chest_open_burst_plays_when_the_released_chest_lands_and_is_drawn_by_the_menu_camera()
    {
        RewardServices.ChestManager!.AddChest(Chest(eChestType.FREE));
        Assert.NotNull(Menu.InstantiateChest(eChestType.FREE));
        MenuManager.RaiseLootOpen(eChestType.FREE);
        Assert.NotNull(Menu.vfxLootOpen);
        // Stops just short of the landing, where no particle may be alive yet.
        Seconds(MenuManager.LootFlyTime - 0.05f);
        Assert.Equal(0, Menu.vfxLootOpen!.LiveParticles);
        var cam = Menu.cameraMain!.GetComponent<Camera>()!;
        // The billboards are counted in the frame with the most live particles, so both numbers
        // describe the same moment.
        int most = 0, drawn = 0;
        for (int f = 0; f < 10; f++)
        {
            Host.Step(Dt);
            int live = Menu.vfxLootOpen.LiveParticles;
            // Frames without a new peak are passed over, so a burst that is already fading does
            // not lower the result.
            if (live <= most) continue;
            most = live;
            drawn = 0;
            // Live particles alone would not prove that anything is visible: they must also be in
            // the draw list as billboards, on a layer this camera draws.
            for (int i = 0; i < Scene3D.Draw.Count; i++)
                if (Scene3D.Draw[i].Shape == SceneShape.Billboard && cam.DrawsLayer(Scene3D.Draw[i].Layer)) drawn++;
        }
        Assert.True(most > 20, "burst particles: " + most + " dropped " + Particles.Dropped + " dt " + Time.DeltaTime + " logs " + string.Join(" | ", Logs.TakeLast(4)));
        Assert.True(drawn > 20, "billboards the menu camera draws: " + drawn);
    }
}
