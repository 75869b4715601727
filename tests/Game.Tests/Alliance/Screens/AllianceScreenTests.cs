/*
 * Runs the alliance screen as the UI manager builds it and checks what a player would see: states,
 * labels, flags, cards, positions and popups. The fixture's steps go in order: log in, build the
 * screen, unlock the alliance, then show it. Tests that call a panel's method directly stop after
 * building, and the feed-line test needs only the login. The rest drive the shown screen through
 * button handlers, raised events or state changes, stepping frames where something has to open or
 * move.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

[Trait("Category", "Alliance")]
public sealed class AllianceScreenTests : AllianceScreenFixture
{
    [Fact]
    public void Smoke()
    {
        LoggedIn();
        BuildScreen();
        // Freshly loaded balance data keeps the alliance locked at every level, so the unlock has
        // to come before the screen is shown.
        Unlock();
        Show();
        Assert.Equal(eAllianceState.JOIN, Screen.State);
    }

    [Theory]
    // the clan's country (null: no clan), the flag its members tab shows
    [InlineData("IE", "ie")]
    [InlineData("jp", "jp")]
    [InlineData("ES", "none")] // a country we have no flag of
    [InlineData(null, "us")]
    public void The_members_tab_shows_the_clans_country_flag_by_its_lower_case_code(string? country, string flag)
    {
        LoggedIn();
        BuildScreen();
        var home = Screen.panelHome!;
        // LoadMembers sets the flag itself, so the screen need not be unlocked or shown. An
        // unknown country falls back to the "none" sprite, a missing clan to "us".
        home.LoadMembers(country is null ? null : new KX_Clan { country = country, name = "Emberwatch" });
        Assert.Equal(flag, home.spriteLocation!.SpriteName);
        // The sprite must also exist in the atlas; otherwise a right name would still draw
        // nothing, for the fallbacks as well.
        Assert.True(Qorvanguard.Engine.UIAtlas.Default.Contains(flag));
    }

    [Fact]
    public void The_found_and_edit_forms_say_each_fields_shortest_and_longest_length_before_anything_is_typed()
    {
        LoggedIn();
        BuildScreen();
        Unlock();
        Show();
        Screen.OnButton_Create();
        Host.RunFrames(3);
        var create = Screen.panelPopupCreate!;
        // The clan rules' limits: a motto of 9 letters is refused on Found, so the form says 10 from the start.
        Assert.Equal(("3 to 20 characters", "3 to 10 characters", "10 to 100 characters"),
            (create.labelNameLimit!.Text, create.labelTagLimit!.Text, create.labelDescriptionLimit!.Text));
        // The edit form is read without being opened, so its limits must be filled in by the time
        // the screen is built and shown.
        var edit = Screen.panelPopupEdit!;
        Assert.Equal(("3 to 10 characters", "10 to 100 characters"), (edit.labelTagLimit!.Text, edit.labelDescriptionLimit!.Text));
        Assert.Equal("The motto needs at least 10 characters.", ClanTexts.CreateCheck("Ironhold", "IRH", "ClanIcon_12", "Hold fast")?.Message);
    }

    [Fact]
    public void A_feed_line_names_the_player_you_after_its_verb_and_You_before_it()
    {
        var me = LoggedIn();
        KX_User Me() => new() { userName = me, name = me };
        KX_User Brixa() => new() { userName = "brixa", name = "Brixa" };
        // The data constructors take the activity they belong to, so the activity is made first
        // and the function then builds its data from it.
        string Line(ActivityType type, Func<KX_ClanActivity, KX_ClanActivityData> data)
        {
            var a = new KX_ClanActivity { id = "a1", activityType = type };
            a.data = data(a);
            return PanelMenuAllianceHome.ActivtiyMessage(a);
        }
        Assert.Equal("Brixa was raised to STEWARD by you.",
            Line(ActivityType.CLAN_MEMBER_PROMOTED, a => new KX_ClanActivityRoleChange(a, true) { user = Brixa(), byUser = Me(), role = ClanRole.co_leader }));
        // With the player as subject the verb changes too, "You were" against "Brixa was". The
        // roles appear under their display names: co_leader as STEWARD, member as SENTRY.
        Assert.Equal("You were lowered to SENTRY by Brixa.",
            Line(ActivityType.CLAN_MEMBER_DEMOTED, a => new KX_ClanActivityRoleChange(a, false) { user = Me(), byUser = Brixa(), role = ClanRole.member }));
        Assert.Equal("Brixa was sent away by you.", Line(ActivityType.CLAN_MEMBER_REMOVED, a => new KX_ClanActivityLeft(a, true) { user = Brixa(), kickedByUser = Me() }));
        Assert.Equal("Brixa handed the banner to you.", Line(ActivityType.CLAN_OWNERSHIP_TRANSFER, a => new KX_ClanActivityOwnershipTransfer(a) { oldOwner = Brixa(), user = Me() }));
        Assert.Equal("Brixa asks for cards.", Line(ActivityType.GIFT_REQUESTED, a => new KX_ClanActivityItemRequested(a) { user = Brixa() }));
        Assert.Equal("Brixa was given cards.", Line(ActivityType.GIFT_RECEIVED, a => new KX_ClanActivityItemRequested(a) { user = Brixa() }));
    }

    [Theory]
    [InlineData("\"5\"")]
    [InlineData("5")]
    [InlineData("\" {0}\"")]
    [InlineData("\"{0}, {0}\"")]
    [InlineData("\"NoSuchFighter\"")]
    public void A_favourite_that_is_no_roster_name_shows_the_starters_card(string favourite)
    {
        LoggedIn();
        BuildScreen();
        var name = ((Game.Rules.Characters.ePlayerCharacter)7).ToString();
        var info = Screen.panelPopupUser!;
        KX_User With(string fav) => new() { userName = "brixa", name = "Brixa", customData = "{\"FavoriteHero\":" + fav + "}" };
        // A valid name comes first and shows fighter 7, so the 4 expected afterwards cannot be
        // left over from an earlier state: the refused favourite has to replace the card.
        info.RefreshInfo(With("\"" + name + "\""), null);
        Assert.Equal((Game.Rules.Characters.ePlayerCharacter)7, info.CardCharacter);
        // Format puts the valid name into the rows with {0}, giving a padded name and a comma
        // list. .NET's enum parsing accepts both, and plain numbers too, so parsing alone would
        // let these rows through.
        info.RefreshInfo(With(string.Format(System.Globalization.CultureInfo.InvariantCulture, favourite, name)), null);
        Assert.Equal((Game.Rules.Characters.ePlayerCharacter)4, info.CardCharacter);
    }

    [Fact]
    public void The_join_panel_leaves_for_the_screens_off_place_unless_the_home_comes_in()
    {
        LoggedIn();
        BuildScreen();
        Unlock();
        Show();
        Assert.Equal(eAllianceState.JOIN, Screen.State);
        var join = Screen.panelJoin!;
        Assert.Equal(Screen.posOn, join.Transform.LocalPosition);
        Screen.ChangeState(eAllianceState.LOCKED);
        // 40 frames at 1/30 s are about 1.3 seconds, time for the slide to end before the exact
        // position is compared.
        Frames(40);
        Assert.Equal(Screen.posOff, join.Transform.LocalPosition);
    }

    [Theory]
    // the clan's members of its maximum: the popup, its body as sent and as drawn
    [InlineData(3, typeof(PanelPopupYesNo), "Ask to join [b]Iron Watch[/b]?", "Ask to join Iron Watch?")]
    [InlineData(30, typeof(PanelPopupOk), "k_POP_AL_JOIN_2", null)]
    public void Joining_asks_with_the_clans_name_in_bold_and_a_full_clan_is_refused(int members, Type popup, string body, string? drawn)
    {
        LoggedIn();
        BuildScreen();
        Unlock();
        Show();
        // The name carries colour markup, which must be gone before the popup sets it in bold:
        // "[ff0000]Iron[-] Watch" becomes "[b]Iron Watch[/b]". With 30 of 30 members the clan
        // counts as full.
        PanelMenuAllianceHome.RaiseAttemptJoin(new KX_Clan { id = "c1", name = "[ff0000]Iron[-] Watch", memberCount = members, memberMax = 30 });
        Host.RunFrames(3);
        var shown = PopupManager.Current;
        Assert.IsType(popup, shown);
        string text = shown is PanelPopupYesNo yn ? yn.Body : ((PanelPopupOk)shown!).Body;
        // A row without a drawn text gives a text key as its body, so it is looked up and filled
        // with the bold name before comparing.
        if (drawn is null) Assert.Equal(Game.Liveops.LocalizedText.Get(body).Replace("{0}", "[b]Iron Watch[/b]", StringComparison.Ordinal), text);
        else
        {
            Assert.Equal(body, text);
            // ShownText is the label after its markup is read, so the bold tags must not appear as
            // letters.
            Assert.Equal(drawn, ((PanelPopupYesNo)shown!).labelInfo!.ShownText);
        }
    }
}
