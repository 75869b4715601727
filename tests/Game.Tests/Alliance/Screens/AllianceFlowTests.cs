/*
 * Plays whole alliance flows through the real screens: search and join, founding and editing,
 * requests to a closed clan, trophy sums, and the locked and login states. A test logs the player
 * in and shows the screen, then calls button handlers and runs frames while the client talks to
 * Server. Other players act through Wire, a separate client on the same Server, so what a label
 * shows can be compared with what the service holds. Steps that need an answer take Mark first,
 * act, and hand the mark to AwaitAnswer with the API they expect. KX_AsyncMultiplayer.Instance
 * supplies the game's own copy of the clan for the same comparisons.
 */
using System.Text.Json;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Backend;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

/// <summary>The alliance screens over loopback: the game's client in one role, wire peers in the others.</summary>
[Trait("Category", "Alliance")]
public sealed class AllianceFlowTests : AllianceScreenFixture
{
    /// <summary>
    /// Stays null until a test first reads Wire, so tests without a second player create no client.
    /// This class owns it and disposes it.
    /// </summary>
    StandInClient? wire;

    public override void Dispose()
    {
        // The client goes before the fixture it was made for; the null check covers tests that
        // never used Wire.
        wire?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Blocks the test thread until the call ends. Task.Run starts the call on the pool, so its
    /// continuations do not wait for the blocked thread, and GetResult rethrows the call's own
    /// exception instead of an AggregateException.
    /// </summary>
    JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();
    StandInClient Wire => wire ??= StandInClient.For(Server);

    /// <summary>
    /// Registers an account whose username and display name are both the id, so one string serves
    /// in request paths, member lists and popup texts.
    /// </summary>
    void Guest(string id) => Run(() => Wire.Post("profile/username/" + id + "/new", ("attrib:username", id), ("attrib:display_name", id)));

    /// <summary>
    /// Asks the service itself, not the game's cached clan, so a match proves the membership was
    /// stored. A reply without the expected properties throws here and fails the test.
    /// </summary>
    List<string> ServerMembers(string clanId) => Run(() => Wire.Get("groups/clan/" + clanId + "/members")).GetProperty("members").EnumerateArray()
        .Select(m => m.GetProperty("attribs").GetProperty("username").GetString()!).ToList();

    /// <summary>Logged in through the facade, the screen built, unlocked and shown.</summary>
    string Opened()
    {
        var me = LoggedIn();
        BuildScreen();
        // Unlocking has to come before Show: a screen shown while still locked goes to LOCKED
        // instead of JOIN, as the last test checks.
        Unlock();
        Show();
        return me;
    }

    void Yes()
    {
        var ask = Assert.IsType<PanelPopupYesNo>(OpenPopup);
        // The tag prefix proves that the open question was asked by the alliance screens, so the
        // left button does not confirm some other popup.
        Assert.StartsWith(PanelMenuAllianceBase.yesnoTag + "_", ask.strtag);
        ask.LeftButtonClick();
        Frames(3);
    }

    [Fact]
    public void The_found_buttons_coin_lies_within_the_button()
    {
        Opened();
        Screen.OnButton_Create();
        Frames(20);
        var create = Screen.panelPopupCreate!;
        Assert.True(create.GameObject.ActiveInHierarchy);
        // The button is found by its path in the layout; renaming Box or Make makes Find return
        // null and breaks the test here.
        var button = create.Transform.Find("Box/Make")!.GameObject.GetComponent<Qorvanguard.Engine.UISprite>()!.ScreenRect;
        var coin = create.SpriteCost!.ScreenRect;
        // All four edges are compared and touching counts as inside: a coin from 10 to 30 fits a
        // button from 10 to 30 on the same axis.
        Assert.True(coin.Y >= button.Y && coin.Y + coin.Height <= button.Y + button.Height && coin.X >= button.X && coin.X + coin.Width <= button.X + button.Width,
            "coin " + coin + " on button " + button);
    }

    [Fact]
    public void Joining_an_open_fixture_clan_goes_straight_home_without_a_popup()
    {
        Opened();
        Assert.Equal(eAllianceState.JOIN, Screen.State);
        // Mark is a position in Answers, taken before the press so that an earlier answer of the
        // same API cannot satisfy the wait.
        int m = Mark;
        Screen.OnButton_Join();
        AwaitAnswer(APIs.Search, m);
        var search = Screen.panelPopupSearch!;
        // Only active rows count as listed; clanObjects may hold inactive ones too.
        var rows = search.clanObjects.Where(r => r.GameObject.ActiveSelf).ToList();
        // The open fixture clans with room, in name order; the full and the NPC clan are not listed.
        Assert.Equal(["Emberwatch", "Stoneharbor"], rows.Select(r => r.labelName!.Text));
        Assert.Equal("4/10", rows[0].labelMembers!.Text);

        m = Mark;
        Click(rows[0]);
        AwaitAnswer(APIs.ClanInfo, m);
        var info = Screen.panelPopupClan!;
        Assert.True(info.Active);
        // The popup pads the count to two digits and splits it over two labels, where the search
        // row wrote 4/10 in one. After the join the same clan reads 05.
        Assert.Equal("04", info.labelMembers!.Text);
        Assert.Equal("/10", info.labelMembersTotal!.Text);
        // A member without scores counts as 0. Comparing the list with its own sorted copy checks
        // the descending order without fixing the fixture's numbers, and ties such as 300, 300, 0
        // pass.
        var shown = info.memberObjects.Where(m => m.GameObject.ActiveSelf).Select(m => m.User!.profileScores?.rank ?? 0).ToList();
        Assert.Equal(shown.OrderByDescending(t => t), shown);
        // The emblem sits above the member list, not over its first row.
        Frames(10);
        // Finds the topmost edge of anything visible in the first row. Y grows downwards here, so
        // the smallest Y is the top, and the emblem's YMax must not exceed it.
        var first = info.memberObjects.First(r => r.GameObject.ActiveInHierarchy).GameObject.GetComponentsInChildren<Qorvanguard.Engine.UISprite>()
            .Where(x => x.GameObject.ActiveInHierarchy && x.ScreenRect.Height > 0).Min(x => x.ScreenRect.Y);
        Assert.True(info.spriteIcon!.ScreenRect.YMax <= first, "the emblem ends at " + info.spriteIcon.ScreenRect.YMax + ", the first row starts at " + first);
        Assert.True(info.buttonJoin!.ActiveSelf);

        Click(info.buttonJoin!);
        // The click only brings up the yes/no question; the request leaves when Yes confirms it,
        // so the mark is taken between the two.
        m = Mark;
        Yes();
        AwaitAnswer(APIs.JoinRequest, m);
        // Answers holds earlier exchanges as well, so the last JoinRequest is the one just
        // awaited. Its payload goes into the failure message to show why a join was refused.
        var joined = Answers.Last(a => a.Api == APIs.JoinRequest);
        Assert.True(joined.Ok, "the join was refused: " + string.Join(", ", joined.Payload ?? []));
        // Keeps the mark from before the confirmation: the auto-join may already have arrived
        // while the join answer was awaited, and a newer mark would skip it.
        AwaitAnswer(APIs.AutoJoined, m);
        Assert.Equal(eAllianceState.HOME, Screen.State);
        // The open clan's join answer is silent and the auto-join shows nothing either.
        Assert.Null(OpenPopup);
        Assert.False(info.Active);
        Assert.Equal("Emberwatch", Screen.panelHome!.labelName!.Text);
        Assert.Equal("05", Screen.panelHome.labelMemberCount!.Text);
        // A warm HOME at rest allocates next to nothing per frame (the countdowns redraw their text once a second).
        Frames(60);
        // The counter covers the current thread only, so work on other threads stays out of the
        // figure. The 60 frames before it keep first-time allocations out as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        // Integer division rounds down, so the limit of 16 lets up to 5099 bytes through over the
        // 300 frames; 5100 gives 17 and fails.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(perFrame <= 16, perFrame + " bytes a frame on an idle HOME");
        // The clan's trophies are its members' together, the newcomer's included.
        var clanMembers = KX_AsyncMultiplayer.Instance!.CurrentClan!.members!;
        int total = clanMembers.Sum(u => u.profileScores?.rank ?? 0);
        // Guards the next check: with a sum of zero, a label that merely shows 0 would pass.
        Assert.True(total > 0);
        Assert.Equal(total.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Screen.panelHome.labelTrophies!.Text);
        // The marked tab's caption stays light over its red mark.
        var marked = Assert.Single(Screen.panelHome.subNavigation!.Tabs, t => t.Marked);
        Frames(30);
        Assert.Equal(Qorvanguard.Game.Ui.Hub.PanelMenuSettings.TabCaptionMarked, marked.labelNav!.Color);

        // The navigation bar's alliance options lead to the members and back to the info.
        new Game.Ui.Hub.SubNavigation(null, Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.ALLIANCE_MEMBER, 1).IsSelected = true;
        // Nothing calls the home directly; setting IsSelected on a freshly built option must be
        // enough to switch its state.
        Assert.Equal(eAllianceHomeState.MEMBERS, Screen.panelHome.State);
        new Game.Ui.Hub.SubNavigation(null, Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.ALLIANCE_MAIN, 0).IsSelected = true;
        Assert.Equal(eAllianceHomeState.INFO, Screen.panelHome.State);
        Screen.panelHome.State = eAllianceHomeState.MEMBERS;
        Frames(3);
        var members = Screen.panelHome.memberObjects.Where(m => m.GameObject.ActiveSelf).ToList();
        // Four members from the fixture and the player who just joined. The ranks below must then
        // read 1 to 5 in row order.
        Assert.Equal(5, members.Count);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), members.Select(m => m.labelRank!.Text));
        // The enabled player sprite marks the player's own row, and the steps below use it to tell
        // his row from the others.
        Assert.Single(members, m => m.spritePlayer!.Enabled);
        // The player's own light row draws its texts dark, the others keep the layout's.
        var mine = members.Single(m => m.spritePlayer!.Enabled);
        Assert.Equal(PanelMenuAllianceMemberObject.OwnInk, mine.labelName!.Color);
        Assert.Equal(PanelMenuAllianceMemberObject.OwnInk, mine.labelTrophy!.Color);
        Assert.NotEqual(PanelMenuAllianceMemberObject.OwnInk, members.First(m => !m.spritePlayer!.Enabled).labelName!.Color);

        // A member's information shows his favourite's card with its rarity's glow; one without stats the starter's.
        var other = members.First(m => !m.spritePlayer!.Enabled);
        Click(other);
        var userInfo = Screen.panelPopupUser!;
        Assert.True(userInfo.Active);
        var card = userInfo.squadObject!;
        Assert.True(card.GameObject.ActiveInHierarchy);
        // Character 4 is what the card falls back to for a user without stats, as the nostats user
        // below shows. A different character here means the member's own stats were used.
        Assert.NotEqual((Game.Rules.Characters.ePlayerCharacter)4, userInfo.CardCharacter);
        Assert.Equal(Game.Liveops.LocalizedText.Get(Game.Rules.BalanceData.PlayerStats!.GetCharacterData(userInfo.CardCharacter)!.Name), userInfo.labelFavourite!.Text);
        var rarity = Game.Rules.BalanceData.PlayerStats.GetCharacterData(userInfo.CardCharacter)!.Rarity;
        Assert.Equal(Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(rarity, true), userInfo.spriteGlow!.Color);
        userInfo.RefreshInfo(new KX_User { userName = "nostats", name = "nostats" }, null);
        Assert.Equal((Game.Rules.Characters.ePlayerCharacter)4, userInfo.CardCharacter);
        Assert.True(card.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Creating_Ironhold_charges_once_after_success_and_a_taken_name_charges_nothing()
    {
        var me = Opened();
        var player = GameManager.PlayerData = new PlayerData();
        player.Wallet.AttemptCredit(eCurrency.Gold, 5000, null, false, null, "test");
        // Read after the credit, so the later checks compare differences and do not depend on what
        // a new wallet starts with.
        long before = player.Wallet.Gold;
        var create = Screen.panelPopupCreate!;

        // A taken name: the stand-in refuses, the popup says so and the gold stays.
        Guest("af_rival");
        // The rival founds his clan over the wire first, so the refusal comes from the service and
        // not from a check in the form.
        Run(() => Wire.Post("groups/clan/user/username/af_rival/new", ("name", "Ironhold"), ("membership", "open")));
        Screen.OnButton_Create();
        Frames(3);
        create.inputName!.Value = "Ironhold";
        create.inputTag!.Value = "IRN";
        create.inputDescription!.Value = "Iron walls, iron will.";
        // The index counts from zero and the sprite names from one: index 11 goes with
        // ClanIcon_12, and the clan stores 12. The edit below follows the same rule with 4,
        // ClanIcon_5 and 5.
        create.OnIconSelected(11, "ClanIcon_12");
        // One press turns the new clan closed, as the privacy check after founding confirms.
        create.OnButton_Type();
        int m = Mark;
        create.OnButton_Create();
        AwaitAnswer(APIs.Create, m);
        Assert.Equal(before, player.Wallet.Gold);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_POP_AL_ERROR_NAME"), PopupBody);
        Assert.Equal(eAllianceState.JOIN, Screen.State);
        OpenPopup!.ClosePopup(true);
        Frames(3);

        // Only the name is replaced. Tag, motto, emblem and type must survive the refusal, since
        // the edit form later has to show those first entries.
        create.inputName.Value = "Ironhold Keep";
        m = Mark;
        create.OnButton_Create();
        // Nothing is taken before the service made the clan.
        Assert.Equal(before, player.Wallet.Gold);
        AwaitAnswer(APIs.Create, m);
        // Exactly one cost is missing after two attempts; had the refused one charged as well, the
        // difference would be twice COST_CREATE.
        Assert.Equal(before - PanelMenuAlliance.COST_CREATE, player.Wallet.Gold);
        Assert.Equal(eAllianceState.HOME, Screen.State);
        var clan = KX_AsyncMultiplayer.Instance!.CurrentClan!;
        Assert.Equal(("Ironhold Keep", ClanPrivacy.closed, "12"), (clan.name, clan.privacy, AsyncAlliance.ClanIcon(clan)));
        Assert.Equal([me], ServerMembers(clan.id));
        Assert.Equal("ClanIcon_12", Screen.panelHome!.spriteIcon!.SpriteName);

        // The owner edits it: the form starts from the clan; a motto too short is refused before anything is sent.
        Frames(30);
        OpenPopup?.ClosePopup(true);
        Frames(3);
        Screen.OnAllianceClanEdit();
        Frames(3);
        var edit = Screen.panelPopupEdit!;
        Assert.True(edit.Active);
        Assert.Equal(("IRN", "Iron walls, iron will.", "12", ClanPrivacy.closed), (edit.inputTag!.Value, edit.inputDescription!.Value, edit.selectedIcon, edit.selectedClantype));
        edit.inputDescription.Value = "Short";
        m = Mark;
        edit.OnButton_Update();
        // There is no answer to await when nothing should be sent, so frames run first to give a
        // wrongly sent update time to show up in Answers.
        Frames(30);
        Assert.DoesNotContain(Answers.Skip(m), a => a.Api == APIs.UpdateClanInfo);
        // The minimum is read from the clan settings, so the check follows a changed limit as long
        // as the five letters of Short stay below it.
        Assert.Contains(ClanTexts.Settings.clanDescsetting.minimumCharacters.ToString(System.Globalization.CultureInfo.InvariantCulture), PopupBody);
        OpenPopup!.ClosePopup(true);
        Frames(3);

        // A sound change: the new motto, tag, emblem and privacy reach the service, the form closes and HOME redraws.
        edit.inputDescription.Value = "We hold the causeway.";
        edit.inputTag.Value = "KEEP";
        edit.OnIconSelect(4, "ClanIcon_5");
        edit.OnButton_Toggle();
        m = Mark;
        edit.OnButton_Update();
        AwaitAnswer(APIs.UpdateClanInfo, m);
        Assert.True(Answers.Last(a => a.Api == APIs.UpdateClanInfo).Ok);
        Assert.False(edit.Active);
        var server = Run(() => Wire.Get("groups/clan/" + clan.id));
        Assert.Contains("We hold the causeway.", server.GetRawText());
        Assert.Contains("KEEP", server.GetRawText());
        // Accepts both shapes of reply, with the clan nested under its own property or with its
        // fields at the top level.
        Assert.Equal("open", server.TryGetProperty("clan", out var c) ? c.GetProperty("membership").GetString() : server.GetProperty("membership").GetString());
        var shown = KX_AsyncMultiplayer.Instance!.CurrentClan!;
        Assert.Equal(("5", ClanPrivacy.open), (AsyncAlliance.ClanIcon(shown), shown.privacy));
        Assert.Equal("ClanIcon_5", Screen.panelHome.spriteIcon!.SpriteName);
        // The clan hears of it: the other members' clients read the clan again on this line.
        RunUntilReal(() => Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT COUNT(*) FROM clan_activities WHERE clan_id = @p0 AND type = 'CLAN_INFO_UPDATED'", clan.id))
            .GetAwaiter().GetResult() is long n && n == 1, 15, "the info-updated line");

        // A member's first search from HOME names its filter on the filter button, and a tap moves it on.
        Screen.panelHome.OnButton_Search();
        Frames(3);
        var search = Screen.panelPopupSearch!;
        Assert.True(search.Active);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_AL_SORT_NAME"), search.labelFilter!.Text);
        search.OnButton_Filter();
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_AL_SORT_TAG"), search.labelFilter.Text);
    }

    /// <summary>
    /// Writes the score straight into the database, replacing an existing value instead of adding
    /// to it: 200 followed by 500 leaves 500. The account is looked up by username, and an unknown
    /// name inserts nothing without an error, so the account must exist first.
    /// </summary>
    void SetTrophies(string user, double trophies) => Server.Nimbrel.Database.RunAsync(tx => tx.Execute(
        "INSERT INTO profile_scores (account_id, name, value) SELECT account_id, 'rank', @p1 FROM identities WHERE mode = 'username' AND ident = @p0 " +
        "ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value", user, trophies)).GetAwaiter().GetResult();

    [Fact]
    public void The_founders_home_shows_the_clans_trophy_sum_after_founding_and_after_a_member_joined()
    {
        var me = Opened();
        SetTrophies(me, 200);
        GameManager.PlayerData = new PlayerData();
        GameManager.PlayerData.Wallet.AttemptCredit(eCurrency.Gold, 5000, null, false, null, "test");
        Screen.OnButton_Create();
        Frames(3);
        var create = Screen.panelPopupCreate!;
        create.inputName!.Value = "Causeway Watch";
        create.inputTag!.Value = "CWW";
        create.inputDescription!.Value = "We watch the causeway.";
        create.OnIconSelected(0, "ClanIcon_1");
        int m = Mark;
        create.OnButton_Create();
        AwaitAnswer(APIs.Create, m);
        OpenPopup?.ClosePopup(true);
        var home = Screen.panelHome!;
        RunUntilReal(() => home.labelTrophies!.Text == "200", 15, "the founder's own trophies as the clan's sum");

        // A member joins over the wire: the founder's next member listing brings him, and the sum is read with him.
        Guest("af_ally");
        SetTrophies("af_ally", 200);
        var clan = KX_AsyncMultiplayer.Instance!.CurrentClan!;
        Assert.Equal("ok", Run(() => Wire.Post("groups/clan/" + clan.id + "/user/username/af_ally/join")).GetProperty("status").GetString());
        Screen.RefreshMyClanMembers(true);
        // Both labels are awaited together, because the count and the sum have to agree: two
        // members with 200 each give 02 and 400.
        RunUntilReal(() => home.labelMemberCount!.Text == "02" && home.labelTrophies!.Text == "400", 15, "the clan's sum with the member");
        // A profile save (the game makes one after every clan change) keeps the count the listing brought: its answer
        // must not put back the clan as the founding answer had it.
        bool saved = false;
        // Only the answer tagged af_save counts, and the |= keeps it noted if another save answers
        // later. The delegate is held in a variable so the finally block removes the same one from
        // the static event.
        Action<KX_Player, string?> onSaved = (_, t) => saved |= t == "af_save";
        KX_AsyncMultiplayer.OnUpdateProfileSuccessEvent += onSaved;
        try
        {
            KX_AsyncMultiplayer.Instance.UpdateProfile(new Dictionary<string, string?> { ["language"] = "English" }, "af_save");
            RunUntilReal(() => saved, 15, "the profile save's answer");
        }
        finally { KX_AsyncMultiplayer.OnUpdateProfileSuccessEvent -= onSaved; }
        Frames(3);
        // clan was taken while the founder was still alone, so the listing must have updated that
        // same object and the save must have left it at two.
        Assert.Equal((2, "02"), (clan.memberCount, home.labelMemberCount!.Text));
        // His trophies change after a fight: the info tab chosen again reads the sum afresh.
        SetTrophies("af_ally", 500);
        // Leaving the info tab and coming back is what triggers the new reading; the sum is then
        // 200 and 500.
        home.State = eAllianceHomeState.MEMBERS;
        Frames(3);
        home.State = eAllianceHomeState.INFO;
        RunUntilReal(() => home.labelTrophies!.Text == "700", 15, "the sum read again on the info tab");
    }

    [Fact]
    public void A_request_to_a_closed_clan_reaches_the_owner_after_the_minute_and_his_accept_lets_the_asker_in()
    {
        var me = Opened();
        Screen.OnButton_Create();
        Frames(3);
        var create = Screen.panelPopupCreate!;
        create.inputName!.Value = "Ironhold";
        create.inputTag!.Value = "IRN";
        create.inputDescription!.Value = "Iron walls, iron will.";
        create.OnIconSelected(0, "ClanIcon_1");
        create.OnButton_Type();
        GameManager.PlayerData = new PlayerData();
        GameManager.PlayerData.Wallet.AttemptCredit(eCurrency.Gold, 5000, null, false, null, "test");
        int m = Mark;
        create.OnButton_Create();
        AwaitAnswer(APIs.Create, m);
        OpenPopup?.ClosePopup(true);
        var clan = KX_AsyncMultiplayer.Instance!.CurrentClan!;
        Assert.Equal(ClanPrivacy.closed, clan.privacy);

        // C, over the wire, asks to join; the owner's listing is not asked again before its minute is up.
        Guest("af_cid");
        Run(() => Wire.Post("groups/clan/" + clan.id + "/user/username/af_cid/join"));
        var home = Screen.panelHome!;
        // The request is already on the server, but the game's own list predates it, so processing
        // that list must bring up nothing.
        home.JoiningRequestProcess(clan.requests);
        Assert.Empty(home.pendingJoinRequests);
        ulong listed = clan.requests!.lastTimeStamp;
        // Moves the game's clock one second past the refresh interval, counted from the last
        // listing, so the test need not wait in real time.
        KX_AsyncMultiplayer.SetTimeForTests(listed + PanelMenuAlliance.JoinRequestRefreshSeconds + 1);
        try
        {
            // Any answer after the minute brings the owner's follow-up listing.
            m = Mark;
            Queue.GetYourProfileScore(false);
            // A handmade successful answer with empty payload entries is enough to make the screen
            // look at the clock and ask for the requests.
            Queue.AddResponse(new AllianceServerRespond(APIs.GetClanProfileScores, true, [null, null]));
            AwaitAnswer(APIs.RequestJoins, m);
        }
        finally { KX_AsyncMultiplayer.SetTimeForTests(DateTimeOffset.UtcNow.ToUnixTimeSeconds()); }
        var asked = Assert.Single(home.pendingJoinRequests);
        Assert.Equal("af_cid", asked.userName);

        m = Mark;
        // The asker goes into the list that accepts; the popup text and the server's member list
        // below both confirm that meaning.
        Queue.RespondClanJoinRequests(ClanRole.none, [asked], null, asked.id);
        AwaitAnswer(APIs.RespondJoins, m);
        Assert.Equal(PanelMenuAllianceBase.Format("k_POP_AL_ACCEPT", "af_cid"), PopupBody);
        Assert.Contains("af_cid", ServerMembers(clan.id));
        Assert.Contains(me, ServerMembers(clan.id));
    }

    [Fact]
    public void An_accept_first_heard_from_the_askers_profile_closes_his_open_search_and_clan_info_and_shows_his_new_home()
    {
        Guest("af_warden");
        var clanId = Run(() => Wire.Post("groups/clan/user/username/af_warden/new", ("name", "Ironhold"), ("membership", "closed")))
            .GetProperty("clan").GetProperty("id").GetString()!;
        // No notification poll runs: the accept's notice would come minutes after the profile named the clan.
        var me = Opened();

        int m = Mark;
        Screen.OnButton_Join();
        AwaitAnswer(APIs.Search, m);
        var search = Screen.panelPopupSearch!;
        m = Mark;
        // The first search lists open clans only, so the closed one appears after a change of
        // filter, which sends a search of its own and needs its own mark.
        search.ChangeFilter(AsyncAlliance.SearchFilters.Type_Closed);
        AwaitAnswer(APIs.Search, m);
        var row = search.clanObjects.First(r => r.GameObject.ActiveSelf && r.labelName!.Text == "Ironhold");
        m = Mark;
        Click(row);
        AwaitAnswer(APIs.ClanInfo, m);
        var info = Screen.panelPopupClan!;
        Click(info.buttonJoin!);
        m = Mark;
        Yes();
        AwaitAnswer(APIs.JoinRequest, m);
        OpenPopup?.ClosePopup(true);
        Frames(3);
        // Both popups must really be open before the accept, or finding them closed at the end
        // would prove nothing.
        Assert.True(search.Active && info.Active);

        // The owner reads the pending requests to learn the id the accept needs; Single fails
        // unless there is exactly one.
        var request = Run(() => Wire.Get("groups/clan/" + clanId + "/membership/requests", ("mode", "username"), ("id", "af_warden")))
            .GetProperty("membership_requests").EnumerateArray().Single().GetProperty("request_id").GetString()!;
        // The requests field is itself JSON text: an array of decisions, each with an accept flag
        // and the ids it applies to.
        Run(() => Wire.Post("groups/clan/" + clanId + "/membership/requests", ("mode", "username"), ("id", "af_warden"),
            ("requests", "[{\"accept\":true,\"request_ids\":[\"" + request + "\"]}]")));
        // The player's own profile, read before the next notification poll, already names the clan.
        m = Mark;
        Facade.GetProfile("", false, "own");
        AwaitAnswer(APIs.AutoJoined, m);
        RunUntilReal(() => Screen.State == eAllianceState.HOME && Screen.panelHome!.labelMemberCount!.Text == "02", 15, "the new home with both members");
        Frames(30);

        // Neither popup is left standing over the home with the clan as it was before the accept.
        Assert.False(search.Active || search.GameObject.ActiveSelf, "the search is still open");
        Assert.False(info.Active || info.GameObject.ActiveSelf, "the clan info is still open");
        Assert.Equal("Ironhold", Screen.panelHome!.labelName!.Text);
        Assert.Contains(me, ServerMembers(clanId));
    }

    [Fact]
    public void As_loaded_the_screen_is_locked_and_a_guest_gets_the_login_prompt()
    {
        // Opened is not used here because it would unlock the screen before the locked state could
        // be seen.
        LoggedIn();
        BuildScreen();
        var shown = new List<string>();
        // Both handlers write to one list, so the final comparison checks the order of the prompts
        // as well as their number.
        Action<Ui.Hub.PanelMenuNavigation.NavigationState, bool> locked = (s, _) => shown.Add("locked " + s);
        Action<Ui.Hub.PanelMenuNavigation.NavigationState, bool, PanelLocked.LoginCallback?> login = (s, _, _) => shown.Add("login " + s);
        PanelLocked.OnShowLockedEvent += locked;
        PanelLocked.OnShowLoginEvent += login;
        try
        {
            Show();
            Assert.Equal(eAllianceState.LOCKED, Screen.State);
            Screen.Disable(true);
            Frames(10);
            Unlock();
            PanelMenuAlliance.IsNotGuest = static () => false;
            Show();
            // A guest ends in the same LOCKED state as before the unlock; only the event raised
            // tells the two cases apart.
            Assert.Equal(eAllianceState.LOCKED, Screen.State);
            Assert.Equal(["locked ALLIANCE", "login ALLIANCE"], shown);
            PanelMenuAlliance.IsNotGuest = static () => true;
            // Reports a successful login to the waiting screen, which must reach JOIN by itself,
            // without another Show.
            Screen.OnPopupLogin(true);
            Frames(10);
            Assert.Equal(eAllianceState.JOIN, Screen.State);
        }
        finally
        {
            PanelLocked.OnShowLockedEvent -= locked;
            PanelLocked.OnShowLoginEvent -= login;
        }
    }
}
