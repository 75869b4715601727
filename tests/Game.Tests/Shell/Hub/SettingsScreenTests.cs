/*
 * Drives the settings screen through a real loaded menu: most tests open it by clicking the header
 * button in OpenFromHeader, press buttons or call handlers, then read back panel state, drawn
 * output, stored preferences or recorded calls. Much of what is touched is static (page state,
 * back stack, inbox, link checks, social SDK, profile flag), so the constructor and Dispose reset
 * part of it and single tests restore the rest in finally blocks. Overrides of static lookups have
 * to be in place before the click that uses them. Frames are run by hand after clicks, because
 * nothing advances the screen between assertions otherwise.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Account;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using State = Qorvanguard.Game.Ui.Hub.PanelMenuSettings.eSettingsState;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>
/// The settings screen opened from the header of the loaded menu: its pages and the tab strip, the blood setting
/// across a restart, the links, the copied identity text, the debug sliders and the delete-account request to the
/// stand-in on loopback.
/// </summary>
[Trait("Category", "SettingsInbox")]
public sealed class SettingsScreenTests : HeaderScreenTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them, after the
    /// base constructor. The reset state is static and would otherwise carry over: the remembered
    /// settings page, for example, survives closing the screen, and the first page checks rely on
    /// starting from SETTINGS.
    /// </summary>
    public SettingsScreenTests()
    {
        PanelMenuSettings.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        Inbox.ResetForTests();
    }

    /// <summary>
    /// Undoes the panel state first and calls the base last, so that the base still ends every test
    /// even though this class adds its own cleanup. Tests which change other statics put them back
    /// themselves.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuSettings.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Returns the live panel with its page already open. A lookup passed in variables replaces
    /// PanelMenuSettings.Variable before the menu loads, so the screen never sees other values
    /// first; null leaves the lookup as the constructor's reset left it. Call it once per test,
    /// since it loads the whole menu; to reopen the screen later, click the header button again.
    /// </summary>
    PanelMenuSettings OpenFromHeader(Func<string, string?>? variables = null)
    {
        // The layout check must report nothing before the menu is loaded, so a broken layout fails
        // here and not as an obscure null further on.
        Assert.Empty(UILayout.Check("Prefabs/UI/Menu/PanelMenuSettings"));
        if (variables is not null) PanelMenuSettings.Variable = variables;
        LoadMenu();
        Click(UIPanelId.MenuPlayer, "Top/SettingsButton");
        Host.RunFrames(20);
        Assert.Equal(UIManager.MenuState.SETTINGS, UIManager.StateMenu);
        var settings = (PanelMenuSettings)ui.GetPanel(UIManager.MenuState.SETTINGS)!;
        Assert.True(settings.GameObject.ActiveSelf);
        return settings;
    }

    /// <summary>
    /// Reads the page's own active flag, not whether its parents are active too, so it can be true
    /// while the whole screen is closed. An unknown page name makes Find return null and the test
    /// throws.
    /// </summary>
    static bool Shown(PanelMenuSettings s, string page) => s.Transform.Find(page)!.GameObject.ActiveSelf;

    [Fact]
    public void Tabs_and_inner_pages_switch_the_shown_page_a_tab_the_strip_lacks_changes_nothing_and_reopening_keeps_the_page()
    {
        var settings = OpenFromHeader();
        Assert.Equal(State.SETTINGS, settings.State);
        Assert.True(Shown(settings, "Settings"));
        Assert.Equal(["Settings", "Support", "About"], settings.subNavigation!.Tabs.Select(t => t.labelNav!.Text));

        // The click goes to the tab object itself, and Send must report that it was taken;
        // otherwise the state check below could fail for a reason unrelated to the page switch.
        Assert.True(UIEvents.Send(settings.subNavigation.Tabs[1].GameObject, UIEvents.Click));
        Host.RunFrames(5);
        Assert.Equal(State.SUPPORT, settings.State);
        Assert.True(Shown(settings, "Support"));
        Assert.False(Shown(settings, "Settings"));

        // Indexes past the three tabs, from the strip or raised directly, are ignored.
        foreach (int index in new[] { 3, 4, 7 }) PanelMenuSettings.RaiseSettingsSubNavigation(PanelMenuSettings.GetSubNavigationState(index));
        // Indexes 3, 4 and 7 lie beyond the last valid index, 2, so the page chosen by the earlier
        // tab click has to be still there.
        Assert.Equal(State.SUPPORT, settings.State);

        // The help and debug pages have no tab: the strip hides instead of being asked for one.
        settings.ChangeState(State.SETTINGS);
        Click(UIPanelId.MenuSettings, "Settings/Left/HelpPages");
        Assert.Equal(State.HELP, settings.State);
        Assert.True(Shown(settings, "Help"));
        Assert.False(settings.subNavigation.GameObject.ActiveSelf);
        // Back on an inner page returns to the SETTINGS page and keeps the screen open, which the
        // next three checks confirm: page, menu state and the strip showing again.
        Back();
        Assert.Equal(State.SETTINGS, settings.State);
        Assert.Equal(UIManager.MenuState.SETTINGS, UIManager.StateMenu);
        Assert.True(settings.subNavigation.GameObject.ActiveSelf);
        settings.ChangeState(State.DEBUG);
        Assert.True(Shown(settings, "Debug"));
        settings.ChangeState(State.ABOUT);
        Assert.False(Shown(settings, "Debug"));

        // From a tab page, unlike from the help page, Back leaves the screen altogether. ABOUT is
        // chosen just before so that the reopened screen can be told apart from one that falls
        // back to its default page.
        Back();
        Assert.NotEqual(UIManager.MenuState.SETTINGS, UIManager.StateMenu);
        Assert.False(settings.GameObject.ActiveSelf);
        Click(UIPanelId.MenuPlayer, "Top/SettingsButton");
        Host.RunFrames(20);
        Assert.Equal(State.ABOUT, settings.State);
        Assert.True(Shown(settings, "About"));
        // Exactly one tab may be marked: zero would mean the strip missed the restored page, two
        // that an earlier mark was left behind.
        Assert.Single(settings.subNavigation.Tabs, t => t.Marked);
    }

    /// <summary>
    /// The help pages draw each page's picture inside its box (the box was drawn empty: the picture's name was read
    /// and never loaded), a different one after Next.
    /// </summary>
    [Fact]
    public void The_help_pages_draw_each_pages_picture_inside_its_box()
    {
        // The pages as the game variables list them.
        BalanceData.LoadAll();
        OpenFromHeader();
        Click(UIPanelId.MenuSettings, "Settings/Left/HelpPages");
        Host.RunFrames(20);
        var pictures = new List<Texture>();
        for (int page = 0; page < 2; page++)
        {
            // Copies the draw commands of the current frame into a list, so the searches below
            // work on one fixed picture of the screen while later frames draw anew.
            var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
            // Narrows the commands to help slides that are more than half opaque, which keeps a
            // mostly faded slide out of the count. Comparing with true turns a null path into a
            // plain no. Inside this method the name hides the class's page helper.
            bool Shown(DrawCommand c) => c.Path?.Contains("Help/Slides/", StringComparison.Ordinal) == true && c.Color.A > 128;
            // The box is drawn in nine slices; the picture is one image on the page.
            var box = drawn.Where(c => Shown(c) && c.Path!.EndsWith("/Picture", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(box);
            // The box is the smallest rectangle around its slices. With slices spanning X 10 to 30
            // and 30 to 90, for instance, left is 10 and right is 90.
            float left = box.Min(b => b.Rect.X), top = box.Min(b => b.Rect.Y), right = box.Max(b => b.Rect.XMax), bottom = box.Max(b => b.Rect.YMax);
            // Single fails on no picture as well as on two, so an image that was never loaded or
            // one left over from the previous page both show up here.
            var picture = Assert.Single(drawn, c => Shown(c) && c.Path!.EndsWith("/Picture/Image", StringComparison.Ordinal));
            Assert.True(picture.Rect.X >= left && picture.Rect.XMax <= right && picture.Rect.Y >= top && picture.Rect.YMax <= bottom, $"the picture at {picture.Rect} leaves its box");
            pictures.Add(picture.Texture!);
            Click(UIPanelId.MenuSettings, "Help/Next");
            Host.RunFrames(20);
        }
        // Compares texture objects by reference, so the second page must draw another texture, not
        // merely the same one at another place.
        Assert.NotSame(pictures[0], pictures[1]);
    }

    [Fact]
    public void Blood_is_off_on_a_fresh_install_and_the_choice_outlives_a_restart()
    {
        // Checked before the screen opens, because a stored choice left from elsewhere would hide
        // the default this test is about.
        Assert.False(Prefs.HasKey(PanelMenuSettings.BloodPref));
        var settings = OpenFromHeader();
        Assert.True(settings.NoBlood);
        // The fights read the same choice: no blood until the player turns it on.
        Assert.True(Qorvanguard.Game.Combat.ObjectManager.NoBlood);
        Assert.False(settings.toggleVFX!.IsOn);
        Click(UIPanelId.MenuSettings, "Settings/Left/Blood/Switch");
        Assert.True(settings.toggleVFX.IsOn);
        Assert.False(Qorvanguard.Game.Combat.ObjectManager.NoBlood);
        Back();
        // The stored value has the opposite sense of the switch: blood on is 0, because the
        // preference records the no-blood choice. Reading with -1 as the default tells a stored 0
        // from a key that was not written.
        Assert.Equal(0, Prefs.GetInt(PanelMenuSettings.BloodPref, -1));

        // A new launch reads the stored preference file.
        Prefs.Reload();
        Assert.Equal(0, Prefs.GetInt(PanelMenuSettings.BloodPref, -1));
        var again = UILayout.Load("Prefabs/UI/Menu/PanelMenuSettings")!;
        // A second panel made from the layout has no fields filled by the first one, so what it
        // shows after the reload has to come from the stored preference.
        var fresh = EngineObject.Instantiate(again, UIRoot.All[0].Transform).GetComponent<PanelMenuSettings>()!;
        fresh.Initialize(true);
        // Initialize alone already restores the choice; the switch is only checked after Enable
        // and two frames have brought the panel up.
        Assert.False(fresh.NoBlood);
        fresh.Enable(true);
        Host.RunFrames(2);
        Assert.True(fresh.toggleVFX!.IsOn);
    }

    // The switch's labels blend into their colours over the knob's 0.1 s, and an instant switch shows them at once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_blends_its_labels_colours_over_its_time_and_an_instant_one_sets_them_at_once(bool on)
    {
        // The switch is built from bare objects without a layout, so its knob and both labels are
        // assigned before the first Toggle call.
        var toggle = new GameObject("Toggle").AddComponent<PanelMenuSettingsToggleObject>();
        toggle.spriteKnob = new GameObject("Knob").AddComponent<UISprite>();
        toggle.labelOn = new GameObject("ON").AddComponent<UILabel>();
        toggle.labelOff = new GameObject("OFF").AddComponent<UILabel>();
        // Starts from the opposite state without a blend, which gives a known starting colour. The
        // check is repeated after two frames, since a blend still running would change the colour
        // again.
        toggle.Toggle(!on, true);
        Assert.Equal(on ? toggle.colorOff : toggle.colorOn, toggle.labelOn.Color);
        Host.RunFrames(2);
        Assert.Equal(on ? toggle.colorOff : toggle.colorOn, toggle.labelOn.Color);

        toggle.Toggle(on, false);
        var to = on ? toggle.colorOn : toggle.colorOff;
        var from = on ? toggle.colorOff : toggle.colorOn;
        Host.Step(PanelMenuSettingsToggleObject.TIME_TOGGLE / 2);
        byte r = toggle.labelOn.Color.R;
        // InRange includes its ends, so one is taken off each side to demand a colour strictly
        // between the two. Red going from 100 to 200, for instance, must be within 101 and 199 at
        // half time. This needs the two colours to differ by at least 2 in red.
        Assert.InRange(r, Math.Min(from.R, to.R) + 1, Math.Max(from.R, to.R) - 1);
        Assert.Equal(toggle.colorOn, toggle.labelOff.Color);
        // Together with the half step before, one and a half blend times have passed, so the
        // colour must have stopped exactly on its target and not run past it.
        Host.Step(PanelMenuSettingsToggleObject.TIME_TOGGLE);
        Assert.Equal(to, toggle.labelOn.Color);
        // The label of the current state ends at full alpha and the other at half; for on = true
        // that is 1 for ON and 0.5 for OFF.
        Assert.Equal(on ? 1f : 0.5f, toggle.labelOn.Alpha, 3);
        Assert.Equal(on ? 0.5f : 1f, toggle.labelOff.Alpha, 3);
    }

    [Fact]
    public void The_music_and_sound_switches_are_stored_at_once_so_a_killed_process_keeps_them()
    {
        var settings = OpenFromHeader();
        // Uses the running audio manager if there is one and otherwise makes one, then runs a
        // frame so it is in place before the switches act on it.
        var audio = AudioManager.Instance ?? new GameObject("Audio").AddComponent<AudioManager>();
        Host.RunFrames(1);
        Assert.True(settings.toggleMusic!.IsOn);
        settings.OnButton_ToggleMusic();
        settings.OnButton_ToggleSFX();
        Assert.False(settings.toggleMusic.IsOn);
        // A switch that is off means muted, so the flags and the stored values read true and 1
        // where the switches read false.
        Assert.True(audio.MuteMusic && audio.MuteSFX);
        // Read back from the file, as the next launch reads it.
        Qorvanguard.Game.Platform.Preferences.KXPlayerPref.ResetForTests();
        // The old instance is dropped and a new one created, so the values cannot come from
        // memory. The default of 0 differs from the expected 1, so an absent key fails too.
        Qorvanguard.Game.Platform.Preferences.KXPlayerPref.CreateInstance();
        Assert.Equal(1, Qorvanguard.Game.Platform.Preferences.KXPlayerPref.GetInt(AudioManager.MuteMusicKey, 0));
        Assert.Equal(1, Qorvanguard.Game.Platform.Preferences.KXPlayerPref.GetInt(AudioManager.MuteSfxKey, 0));
    }

    /// <summary>
    /// The second case shows that the fields treat blanks differently: an empty device id and a
    /// null backend id both become NA, while an empty clan id stays blank and leaves its line
    /// ending in a space.
    /// </summary>
    [Theory]
    [InlineData("id-7", "nb-1", "Ysolde", "clan-9", "1.2.3", "Device ID - id-7\nNB ID - nb-1\nUserName - Ysolde\nClan ID - clan-9\nBuild Version - 1.2.3")]
    [InlineData("", null, "Brann", "", "0.1.0", "Device ID - NA\nNB ID - NA\nUserName - Brann\nClan ID - \nBuild Version - 0.1.0")]
    public void The_copied_identity_has_five_lines_with_NA_for_missing_ids_and_no_final_line_break(string device, string? backend, string user, string clan, string version, string text)
    {
        Assert.Equal(text, PanelMenuSettings.IdentityText(device, backend, user, clan, version));
    }

    [Fact]
    public void The_copy_button_puts_the_identity_on_the_clipboard_and_says_so()
    {
        var settings = OpenFromHeader();
        settings.OnButtonDUIDCopyToClipboard();
        var lines = App.Clipboard.Split('\n');
        // Splitting also proves there is no closing line break, because one would add a sixth,
        // empty element.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("Device ID - ", lines[0]);
        Assert.Equal("Build Version - " + App.Version, lines[4]);
        Assert.Contains("Copied to the clipboard", FloatingText.Shown);
        // Offline there is no backend id or user name to show, and no copy button.
        Assert.False(settings.buttonCopy!.ActiveSelf);
        Assert.False(settings.userInfo!.Transform.Find("nb_id")!.GameObject.ActiveSelf);
        Assert.True(settings.userInfo.Transform.Find("kx_device_id")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Link_addresses_from_the_game_variables_open_only_when_they_are_web_addresses()
    {
        // Each name stands for one case: a script address and a file address are refused, a web
        // address is used as given, and an empty value gives way to an address not supplied here.
        // Null means the lookup has no value for that name.
        var settings = OpenFromHeader(name => name switch
        {
            "LINK_HELP" => "javascript:alert(1)",
            "LINK_SUPPORT" => "https://support.example.org/ticket",
            "LINK_HOME" => "file:///etc/passwd",
            "LINK_YOUTUBE" => "",
            _ => null,
        });
        settings.OnButton_Help();
        settings.OnButton_Support();
        settings.OnButton_KXHome();
        settings.OnButton_KXYoutube();
        settings.OnButton_Select3();
        // Five presses open three addresses, in the order pressed: support, YouTube and the
        // privacy policy. The help and home presses must leave no entry at all.
        Assert.Equal(["https://support.example.org/ticket", "https://social.qorvanguard.example/youtube", PanelMenuEula.LegalHost + "/privacy-policy/"], Opened);
        // The labels carry link markup; what shows is the address in the link colour.
        Assert.Equal("[url=https://support.example.org/ticket]https://support.example.org/ticket[/url]", settings.labelSupport!.Text);
        Assert.Equal("https://support.example.org/ticket", settings.labelSupport.ShownText);
        Assert.Equal(PanelMenuSettings.LinkMarkup(settings.LINK_HELP), settings.labelHelp!.Text);
        Assert.Equal("GOOGLE PLAY GAMES", settings.labelConnect!.Text);
        // The service's glyph beside its name is a picture of its own, not another icon.
        Assert.Equal("GooglePlay", settings.spriteConnect!.SpriteName);
        Assert.True(UIAtlas.Default.Contains("GooglePlay"));
    }

    /// <summary>
    /// Counts the recorded native event calls whose first argument is the given name. The count is
    /// a running total, so callers compare it with an earlier reading instead of with a fixed
    /// number.
    /// </summary>
    static int Reported(string name) =>
        Qorvanguard.Game.Liveops.Native.KXPluginsCPPManager.Recorder!.CallsOf("_SendEvent").Count(c => c.Arg(0) == name);

    /// <summary>
    /// The report belongs to leaving the page, not to entering it. Readings run 0 at the start, 0
    /// on entering, 1 after switching to SETTINGS, 2 after entering again and going back, and 3
    /// after reopening.
    /// </summary>
    [Fact]
    public void The_support_page_reports_each_time_it_is_left_also_when_the_screen_reopens_on_it()
    {
        var settings = OpenFromHeader();
        var seen = new List<int>();
        void Note() => seen.Add(Reported("Settings_Support"));
        Note();
        settings.ChangeState(State.SUPPORT);
        Note();
        settings.ChangeState(State.SETTINGS);
        Note();
        settings.ChangeState(State.SUPPORT);
        Back();
        Note();
        // Reopening shows the support page again through a page change, which leaves it and reports once more.
        Click(UIPanelId.MenuPlayer, "Top/SettingsButton");
        Host.RunFrames(20);
        Assert.Equal(State.SUPPORT, settings.State);
        Note();
        // Subtracting the first reading removes reports made before the test's own steps.
        Assert.Equal([0, 0, 1, 2, 3], seen.Select(n => n - seen[0]));
    }

    [Fact]
    public void Debug_sliders_clamp_to_level_one_and_the_trophy_floor_and_lowering_the_territory_level_captures_nothing()
    {
        var settings = OpenFromHeader();
        // The limits are set before the debug page opens and the sliders move. They give the
        // trophy floor its slider position: 200 of 10000 is 0.02.
        BalanceData.GameVariables ??= new GameVariables();
        BalanceData.GameVariables.PlayerData.MIN_TROPHIES = 200;
        BalanceData.GameVariables.PlayerData.MAX_TROPHIES = 10000;
        settings.ChangeState(State.DEBUG);
        var player = GameManager.PlayerData!;
        // Starting from level 4 makes the drop to level 1 a real change and not a value that
        // happened to be there.
        player.SetLevel(4);

        settings.sliderExperience!.Slide(0f);
        Assert.Equal(1, player.Level);
        // The slider is moved back to match the clamped level: it was slid to 0 but reads 0.1, the
        // position of level 1.
        Assert.Equal(0.1f, settings.sliderExperience.value, 3);
        Assert.Equal("LEVEL 1", settings.labelLevel!.Text);
        settings.sliderExperience.Slide(0.55f);
        Assert.Equal(6, player.Level);

        // A position of 0.001 would be 10 trophies out of 10000, far below the floor, so both the
        // player's count and the slider are lifted to 200.
        settings.sliderTrophies!.Slide(0.001f);
        Assert.Equal(200, player.Trophies);
        Assert.Equal(0.02f, settings.sliderTrophies.value, 3);
        Assert.Equal("TROPHIES: 200", settings.labelTrophies!.Text);

        int held = player.TerritoryLevel;
        settings.sliderTerritory!.Slide(0f);
        Assert.Equal(held, player.TerritoryLevel);
    }

    [Fact]
    public void The_debug_test_chest_lands_in_the_inbox_as_an_event_chest_that_collects_into_a_stamped_chest()
    {
        OpenFromHeader();
        Click(UIPanelId.MenuSettings, "Settings/Left/DebugPage");
        Click(UIPanelId.MenuSettings, "Debug/InboxChest");
        // Keeps only entries made on this device, so the list holds just the chest from the
        // button. The argument true asks for rewards, and the last check asks with false for
        // messages.
        var entry = Assert.Single(Inbox.GetAllRewardList()!.Where(r => r.isLocal).ToUIMessages(true));
        Assert.Equal((UIRewardType.CHEST, eChestType.SWORD_CHEST, "123", "Test", "1", 1),
            (entry.rewardType, entry.chest, entry.eventid, entry.eventName, entry.rank, entry.rewardQuantity));
        // The assignment converts the inbox entry into chest data. The stamp in extraInfo is put
        // together from the entry's event id, event name and rank: 123, Test and 1.
        ChestData chest = entry;
        Assert.Equal("inbox_event_123;Test;1;", chest.extraInfo);
        Assert.Equal("4|-1|100!17|-1|1!12|-1|1!1|8|1!", chest.ForcedData);
        // A chest is a reward: the messages tab does not list it.
        Assert.Empty(Inbox.GetAllRewardList()!.Where(r => r.isLocal).ToUIMessages(false));
    }

    [Fact]
    public void On_a_local_profile_the_social_button_asks_the_login_handler_for_a_name_whose_answer_creates_the_account()
    {
        var settings = OpenFromHeader();
        // With start-up complete, a local profile and both link checks passing, nothing stops the
        // button before it asks for a name.
        UIManager.InitializationComplete = true;
        GameManager.IsLocalProfile = true;
        PanelMenuSettings.LinkService = static () => true;
        PanelMenuSettings.LinkNetwork = static () => true;
        var manager = new GameObject("AsyncGameManager").AddComponent<Qorvanguard.Game.Online.AsyncGameManager>();
        var handler = manager.asyncLoginhandler = new Qorvanguard.Game.Online.AsyncLoginHandler(new Qorvanguard.Game.Online.AsyncLoginSettings());
        Action<string?>? answer = null;
        // Keeps the callback instead of answering it. The test then looks at which method and
        // which handler it points to, without creating an account.
        void Asked(Action<string?>? callback) => answer = callback;
        Qorvanguard.Game.Online.AsyncMessageManager.ShowLoginPopUpEvent += Asked;
        try
        {
            settings.OnButton_Facebook();
            // The name goes to the handler, which creates the account; before, the popup got no answer and hung.
            Assert.NotNull(answer);
            Assert.Equal(nameof(handler.CreateLoginCallback), answer!.Method.Name);
            Assert.Same(handler, answer.Target);
        }
        finally
        {
            // The event is static, so a handler left subscribed would still be called in later
            // tests; finally removes it even when an assertion fails.
            Qorvanguard.Game.Online.AsyncMessageManager.ShowLoginPopUpEvent -= Asked;
            GameManager.IsLocalProfile = false;
        }
    }

    /// <summary>
    /// The service check decides first: with service false the answer is "Not signed in" whether or
    /// not there is a network. Only with service true does a lacking network give "No connection".
    /// </summary>
    [Theory]
    // Started without the server's sign-in, the game still reads its content from that server: not "no connection".
    [InlineData(false, true, "Not signed in", "started without a sign-in")]
    [InlineData(false, false, "Not signed in", "started without a sign-in")]
    [InlineData(true, false, "No connection", "playing offline")]
    public void Without_a_sign_in_or_a_network_the_social_button_says_which_and_the_settings_stay(bool service, bool network, string header, string reason)
    {
        var settings = OpenFromHeader();
        UIManager.InitializationComplete = true;
        GameManager.IsLocalProfile = true;
        PanelMenuSettings.LinkService = () => service;
        PanelMenuSettings.LinkNetwork = () => network;
        try
        {
            Click(UIPanelId.MenuSettings, "Settings/Right/Facebook");
            Assert.True(settings.GameObject.ActiveInHierarchy);
            var popup = Assert.IsType<PanelPopupOk>(PopupManager.Current);
            Host.RunFrames(20);
            // The header is looked for in the texts the backend last drew, hence the frames run
            // before it; the reason is looked for in the popup's own labels.
            Assert.Contains(header, string.Join(" | ", Backend.LastTexts));
            Assert.Contains(popup.GetComponentsInChildren<UILabel>(), l => l.Text.Contains(reason, StringComparison.Ordinal));
            popup.ClosePopup(true);
        }
        finally { GameManager.IsLocalProfile = false; }
    }

    /// <summary>
    /// An account already made, and no social account on this computer (the desktop's social stand-in has none unless
    /// one is configured): the social button says so at once; before, a login ran, was cancelled and said "try again
    /// later". With a social account there the login starts.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void On_a_made_account_without_a_social_account_the_social_button_says_there_is_none_to_link(bool socialAccount, bool told)
    {
        // The profile is not local here, so the button goes on to linking a social account instead
        // of asking for a name.
        var settings = OpenFromHeader();
        UIManager.InitializationComplete = true;
        GameManager.IsLocalProfile = false;
        PanelMenuSettings.LinkService = static () => true;
        PanelMenuSettings.LinkNetwork = static () => true;
        // A null identity stands for a computer without a social account. The SDK is put into a
        // static property, which the finally block resets.
        var social = new Qorvanguard.Game.Liveops.Social.DesktopSocialSdk { Identity = socialAccount ? new("social-7", "Ada", Token: "t") : null };
        Qorvanguard.Game.Liveops.Social.FacebookController.Sdk = social;
        try
        {
            Click(UIPanelId.MenuSettings, "Settings/Right/Facebook");
            Assert.True(settings.GameObject.ActiveInHierarchy);
            // Either a login is under way or the player is told there is no account, never both:
            // the case with an identity expects no popup and ends early.
            Assert.Equal(!told, settings.IsConnectingFB);
            if (!told)
            {
                Assert.Null(PopupManager.Current);
                return;
            }
            var popup = Assert.IsType<PanelPopupOk>(PopupManager.Current);
            Host.RunFrames(20);
            // Expected texts come from the same localization keys, so a change of wording does not
            // break the test.
            Assert.Contains(Localization.Get("k_SET_LINK_NO_SOCIAL_HEADER"), string.Join(" | ", Backend.LastTexts));
            Assert.Contains(popup.GetComponentsInChildren<UILabel>(), l => l.Text == Localization.Get("k_SET_LINK_NO_SOCIAL"));
            popup.ClosePopup(true);
        }
        finally { Qorvanguard.Game.Liveops.Social.FacebookController.ResetForTests(); }
    }

    [Fact]
    public async Task Delete_account_opens_the_stand_in_page_with_ids_only_and_no_social_token()
    {
        var backend = StartCatalogueBackend();
        var reply = System.Text.Json.Nodes.JsonNode.Parse(backend.Fixtures.GetText(Qorvanguard.StandIn.Services.GameVariablesService.Fixture)!)!.AsObject();
        reply["gameVariables"]![AccountInfo.EnableVariable] = "true";
        backend.Fixtures.Set(Qorvanguard.StandIn.Services.GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
        PluginsManager.hasInitilized = true;
        PluginsManager.gameId = "qorvanguard-android";
        var settings = OpenFromHeader();
        Assert.True(settings.objDeleteAccount!.ActiveSelf);
        var social = new Qorvanguard.Game.Liveops.Social.DesktopSocialSdk { Identity = new("social-7", "Ada", Token: "secret-token") };
        Qorvanguard.Game.Liveops.Social.FacebookController.Sdk = social;
        // Logs in for real against the desktop SDK, so a token exists while the address is built;
        // without a login its absence from the payload would prove nothing.
        social.LogInWithReadPermissions(["public_profile"], _ => { });
        Host.RunFrames(2);
        Assert.True(social.IsLoggedIn);
        settings.OnDeleteAccountPressed();
        var url = Assert.Single(Opened);
        Assert.StartsWith(backend.BaseUrl + "/deactivateAccount/?data=", url);
        // Takes everything after "data=", whose five characters explain the offset, undoes the URL
        // escaping and only then decrypts. The other order would hand escaped characters to the
        // decryption.
        var payload = CryptoUtil.DecryptData(Uri.UnescapeDataString(url[(url.IndexOf("data=", StringComparison.Ordinal) + 5)..]))!;
        Assert.DoesNotContain("secret-token", payload);
        // The social login's own user id goes with the backend name.
        Assert.Contains("social-7", payload);
        using var http = new HttpClient();
        var page = await http.GetAsync(url);
        Assert.True(page.IsSuccessStatusCode);
        Assert.Contains("has been received", await page.Content.ReadAsStringAsync());
    }
}
