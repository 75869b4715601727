using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Content;
using Qorvanguard.Game.Versus.Screens;
using Qorvanguard.Game.Versus;
using State = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Session_State;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>A match's fights from the versus screen: the row of enemies, the attacking squad, the result animation, quitting, revenge and the trophy chest.</summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusMatchFightTests : VersusScreenFixture
{
    VersusFixtures3 Three => new(FixturePlayers());

    /// <summary>A fixture player with three defenders (the stand-in seeds one at each band).</summary>
    sealed record VersusFixtures3(List<Qorvanguard.StandIn.Nimbrel.VersusFixtures.Player> All)
    {
        public Qorvanguard.StandIn.Nimbrel.VersusFixtures.Player Player => All.First(p => !p.IsBot && p.Squad.Count == 3);
    }

    void ReadyForMatch()
    {
        OpenVersus();
        PlaceDefender(0, Owned[0]);
    }

    /// <summary>The fight button of the enemy row, the squad screen's choice, and the fight's start.</summary>
    void FightNext(bool first)
    {
        Assert.Equal(eVersusState.ENEMY, Screen.State);
        Click("Enemies/FightButton");
        if (first)
        {
            Assert.Equal(eVersusState.SQUAD, Screen.State);
            // The team pick is the fight form: its fight button is back after a defence pick hid it.
            Host.RunFrames(20);
            Assert.True(ui[UIPanelId.MenuSquad]!.Transform.Find("Story/Right/Select")!.GameObject.ActiveInHierarchy);
            GameManager.PersistentData.CurrentCharacters.Clear();
            GameManager.PersistentData.CurrentCharacters.AddRange(Owned.Skip(1).Take(3));
            // The fighter a story fight left as current is in the squad too; the one picked last on the squad
            // screen is the one who leads the match.
            GameManager.PersistentData.CurrentCharacter = Owned[3];
            Screen.OnSquadSelect(Owned[2]);
            Assert.True(Screen.StateEnergy);
            // Back while the fight loads only shows the toast.
            int toasts = UIManager.RefusalToasts;
            ui.OnInput_Back();
            Assert.Equal(toasts + 1, UIManager.RefusalToasts);
            Seconds(0.6f);
        }
        Assert.Equal(Owned[2], GameManager.PersistentData.CurrentCharacter);
        Assert.Equal(GameManager.GameState.GAME, GameManager.State);
        Assert.Equal(eGameMode.VERSUS_RIVAL, GameManager.PersistentData.CurrentGameMode);
        Assert.Equal(Session.ScenarioIndex, GameManager.PersistentData.CurrentScenario);
    }

    [Fact]
    public void Three_won_fights_slash_and_slide_then_the_reward_flies_and_the_trophies_count_up_and_the_match_is_sent()
    {
        var rival = Three.Player;
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        ReadyForMatch();
        StartRivalAgainst(rival);
        Assert.Equal(3, Session.ScenarioMax);
        long before = Player.Trophies;
        Click("Match/Fight");
        Assert.True(Rival.MatchBegun);
        Assert.Equal([eStatus.ACTIVE, eStatus.LOCKED, eStatus.LOCKED], Screen.enemyObjects.Take(3).Select(e => e.Status));
        Assert.False(Screen.enemyObjects[3].GameObject.ActiveSelf);
        Assert.Equal(rival.DisplayName + " - 1 / 3", Text("Enemies/Progress"));
        Assert.Equal("FIGHT", Text("Enemies/FightButton/Label"));

        for (int fight = 0; fight < 3; fight++)
        {
            FightNext(fight == 0);
            Assert.Equal(eGameMode.VERSUS_RIVAL, Player.GetCharacter(Owned[1])!.StatusData.gameMode);
            EndFight(won: true);
            ReturnToMenu();
            Assert.Equal(eVersusState.ENEMY, Screen.State);
            Assert.True(Screen.StateProgress);
            // Nothing is credited before the match is sent: the header keeps the count the match began with.
            Assert.Equal(before.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Text("Header/TrophyPlayer/Label"));
            if (fight < 2)
            {
                // The reward screen closes: the beaten defender is slashed, the row slides on, the next one opens.
                PanelMenuVersus.RaiseVersusProgress();
                Seconds(0.8f);
                Assert.Equal(eStatus.ACTIVE, Screen.enemyObjects[fight].Status);
                Seconds(0.6f);
                Assert.Equal(eStatus.COMPLETED, Screen.enemyObjects[fight].Status);
                Assert.True(Screen.enemyObjects[fight].spriteComplete2!.GameObject.ActiveSelf);
                Seconds(3f);
                Assert.Equal(eStatus.ACTIVE, Screen.enemyObjects[fight + 1].Status);
                Assert.Equal(rival.DisplayName + " - " + (fight + 2) + " / 3", Text("Enemies/Progress"));
                Assert.False(Screen.StateProgress);
                Assert.Equal("Continue", Text("Enemies/FightButton/Label"));
                Assert.StartsWith("Attacking Squad : 3 / ", Text("Enemies/AttackTitle"));
                // The cards under the title show the squad that fights on.
                Assert.Equal(Owned.Skip(1).Take(3), Screen.attackSquadObjects.Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.CharID));
            }
        }
        // The last win: the match is WON, sent when the reward screen closes, and the animation runs its flight.
        Assert.Equal(eSessionState.WON, Session.State);
        int reward = Session.RewardOnWin;
        Assert.True(reward > 2);
        // The reward screen's tally ticks the header's pending trophies down as it adds them.
        PanelMenuVersus.RaiseToggleTrophyChest();
        PanelMenuVersus.RaiseToggleTrophyChest();
        PanelMenuVersus.RaiseVersusProgress();
        Assert.Equal([AsyncMatchMaking.TagPvp], MatchMaking.Sent);
        // The attacker's summary the defender's revenge panel reads counts this very win.
        AsyncQORPlayerData.UserExtractedData(MatchMaking.currentSession!.fromCustomData)!.winLossStreak!
            .GetStreakData(eGameMode.VERSUS_RIVAL, out _, out _, out _, out int wins, out int losses);
        Assert.Equal((1, 0), (wins, losses));
        Assert.False(Rival.PvpSessionOn);
        Assert.Equal(before + reward, Player.Trophies);
        Assert.Contains(Facade.Updates, u => u.StartsWith("me x7=+1,rank=+" + reward, StringComparison.Ordinal));
        // Back during the animation only shows the toast.
        int refused = UIManager.RefusalToasts;
        ui.OnInput_Back();
        Assert.Equal(refused + 1, UIManager.RefusalToasts);
        Assert.Equal(before.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Text("Header/TrophyPlayer/Label"));
        Seconds(2.5f);
        Assert.True(Shown("RewardOverlay"));
        // The match's reward flies, whatever the tally has counted of it.
        Assert.Equal(reward.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Text("RewardOverlay/Reward/Label"));
        Assert.False(Screen.vfxBurstSmall!.GameObject.ActiveSelf);
        Seconds(1.1f);
        Assert.InRange(Screen.CountUpShown, before, before + reward);
        // The reward bursts where it lands, and the burst fades as it swells.
        var burst = Screen.vfxBurstSmall;
        Assert.True(burst.GameObject.ActiveInHierarchy);
        var flown = Screen.widgetRewardComplete!.Transform;
        Assert.Equal(flown.Position, burst.Transform.Position);
        // It landed on the header's trophy count, just right of its middle, not where the overlay's own axes put that.
        var count = flown.Parent!.InverseTransformPoint(Screen.widgetTrophyPlayer!.Transform.Position);
        Assert.Equal(count.X + 32f, flown.LocalPosition.X, 1);
        Assert.Equal(count.Y, flown.LocalPosition.Y, 1);
        Assert.NotEqual(Screen.widgetTrophyPlayer.Transform.LocalPosition.Y, flown.LocalPosition.Y, 1);
        Assert.InRange(burst.Alpha, 0.01f, 0.99f);
        Assert.Contains(Enumerable.Range(0, Host.DrawList.Count), i => Host.DrawList[i].Path?.EndsWith("/P_GenericExplosionSmall", StringComparison.Ordinal) == true);
        Seconds(1f);
        Assert.Equal(before + reward, Screen.CountUpShown);
        Assert.Equal((before + reward).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Text("Header/TrophyPlayer/Label"));
        Assert.Equal(eVersusState.VERSUS, Screen.State);
        Assert.False(Screen.StateProgress);
        // The win's score answer takes the trophies out of the pending rewards.
        KX_AsyncMultiplayer.RaiseUpdateProfileScoresSuccessForTests(new KX_ProfileScores { userName = "" }, PVPRivalModeData.TagRewardOnWin);
        Assert.DoesNotContain(GameManager.ChestManager!.PendingRewards, r => r.Type == eRewardType.TROPHIES);
        // The next match's panel counts the won one.
        StartRivalAgainst(rival);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Assert.Equal("[00FF00FF]1[FFFF00FF] - [FF0000FF]0", Text("Match/Player/WinLoss"));
    }

    [Fact]
    public void A_fighter_fallen_in_a_left_match_shows_a_skull_on_his_card_drawn_from_the_atlas()
    {
        var rival = Three.Player;
        ReadyForMatch();
        StartRivalAgainst(rival);
        Click("Match/Fight");
        FightNext(first: true);
        // He falls and the player leaves the match: his card is no longer away, only fallen.
        var fallen = Player.GetCharacter(Owned[1])!;
        fallen.SetHealth(0, false);
        EndFight(won: false);
        ReturnToMenu();
        Click("Header/Quit");
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(5);
        Assert.False(Rival.PvpSessionOn);
        Assert.False(fallen.StatusData.bIsActive);

        // The next match's team chooser lists him among the others.
        StartRivalAgainst(rival);
        Click("Match/Fight");
        Click("Enemies/FightButton");
        Assert.Equal(eVersusState.SQUAD, Screen.State);
        Host.RunFrames(20);
        var squad = ui[UIPanelId.MenuSquad]!;
        var card = squad.GetComponentsInChildren<Ui.Squad.SquadCard>().Single(c => c.CharID == Owned[1] && c.GameObject.ActiveInHierarchy);
        Assert.Equal("Fallen", card.labelStatus!.Text);
        var icon = card.Card!.spriteStatus!;
        Assert.True(icon.GameObject.ActiveInHierarchy);
        Assert.Equal(Game.Rewards.Screens.PanelMenuSquadObject.FallenSprite, icon.SpriteName);
        // Drawn as a picture of the atlas, not as the flat square a missing name falls back to.
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
            .Where(c => c.Path?.EndsWith(card.GameObject.Name + "/Holder/PanelMenuSquadObject/Frame/Card/Content/Status/Icon", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(DrawKind.Texture, Assert.Single(drawn).Kind);
        // No card of the chooser asks the atlas for a sprite it lacks.
        AtlasSprites.AssertAllInAtlas(squad.GameObject, "the team chooser");
    }

    [Fact]
    public void A_lost_quick_fight_ends_its_match_from_the_death_screen_and_goes_straight_from_the_match_panel()
    {
        var bot = FixturePlayers().First(p => p.IsBot);
        ReadyForMatch();
        StartRivalAgainst(bot, quick: true);
        Click("Match/Fight");
        // No row of enemies for one defender: the squad screen opens for the fight.
        Assert.Equal(eVersusState.SQUAD, Screen.State);
        Assert.Equal(0, PanelMenuVersus.Scenario);
        GameManager.PersistentData.CurrentCharacters.Clear();
        GameManager.PersistentData.CurrentCharacters.Add(Owned[1]);
        GameManager.PersistentData.CurrentCharacter = Owned[1];
        Screen.OnSquadSelect(Owned[1]);
        Seconds(0.6f);
        Assert.Equal(eGameMode.VERSUS_RIVAL_QUICKFIGHT, GameManager.PersistentData.CurrentGameMode);
        long trophies = Player.Trophies;
        int loss = Player.ValidateTrophies(Session.QuitMatchCost);
        var death = (Ui.Fight.PanelGameDeath)UIManager.LoadPanel("Prefabs/UI/Game/PanelGameDeath", Screen.GameObject)!;
        death.Enable(true);
        Host.RunFrames(3);
        Assert.False(Rival.PvpSessionOn);
        Assert.Equal([AsyncMatchMaking.TagPvp], MatchMaking.Sent);
        Assert.Equal(trophies + loss, Player.Trophies);
        GameManager.State = GameManager.GameState.MENU;
        ReturnToMenu();
        Assert.Equal(eVersusState.VERSUS, Screen.State);
    }

    [Fact]
    public void Quitting_at_the_trophy_floor_is_free_once_then_costs_a_gem_and_above_it_loses_the_clamped_trophies()
    {
        var ash = FixturePlayers().First(p => !p.IsBot);
        ReadyForMatch();
        int floor = PlayerData.MinTrophies;
        Assert.Equal(floor, Player.Trophies);
        StartRivalAgainst(ash);
        Assert.Equal("1 FREE", Text("Header/Quit/Free"));
        Assert.False(Shown("Header/Quit/Cost"));
        Click("Header/Quit");
        Assert.False(Rival.MatchBegun);
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(5);
        Assert.False(Rival.PvpSessionOn);
        Assert.Equal(eVersusState.VERSUS, Screen.State);
        Assert.Equal(floor, Player.Trophies);
        Assert.Equal(1, Rival.freeQuitCount.GetCount(eGameMode.VERSUS_RIVAL));

        // The next quit at the floor costs a gem; back on the match panel asks the same question.
        StartRivalAgainst(ash);
        Assert.Equal("-" + Math.Abs(BalanceData.GameVariables!.VersusSquad.QuitMatchCost), Text("Header/Quit/Cost"));
        Assert.Equal("Gem", Screen.spriteQuitCost!.SpriteName);
        long gems = Player.Wallet.Gems;
        ui.OnInput_Back();
        Host.RunFrames(5);
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(5);
        Assert.Equal(gems - Math.Abs(BalanceData.GameVariables.VersusSquad.QuitMatchCost), Player.Wallet.Gems);
        Assert.False(Rival.PvpSessionOn);

        // Above the floor the quit takes the match's trophy loss, no more than down to the floor.
        Player.AddTrophies(10);
        StartRivalAgainst(ash);
        Assert.True(Session.QuitMatchCost < -10);
        Assert.Equal("-10", Text("Header/Quit/Cost"));
        Assert.Equal("Trophy", Screen.spriteQuitCost!.SpriteName);
        Click("Header/Quit");
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(5);
        Assert.Equal(floor, Player.Trophies);
    }

    [Fact]
    public void With_a_match_on_the_versus_tab_leads_back_into_it_and_a_lost_match_not_yet_sent_is_sent_by_the_tab()
    {
        var ash = FixturePlayers().First(p => !p.IsBot);
        ReadyForMatch();
        StartRivalAgainst(ash);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
        Host.RunFrames(5);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Click("Match/Fight");
        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
        Host.RunFrames(5);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.ENEMY, Screen.State);

        Session.State = eSessionState.LOSE;
        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
        Host.RunFrames(5);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.VERSUS, Screen.State);
        Assert.Equal([AsyncMatchMaking.TagPvp], MatchMaking.Sent);
        Assert.False(Rival.PvpSessionOn);
        Assert.Contains(Facade.Updates, u => u.StartsWith(ash.UserName + " x8=+1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_kept_over_a_restart_shows_its_opponents_level_and_fights_on_the_match_panel()
    {
        var rival = Three.Player;
        ReadyForMatch();
        StartRivalAgainst(rival);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        string level = Text("Match/Opponent/Level"), fights = Text("Match/Fights");
        Assert.Equal("3", fights);
        Assert.NotEqual("Level 0", level);

        // A screen made at the next start holds no opponent of its own: the saved match names him.
        Screen.opponentCurrent = new Opponent("", 0, 0, 0, 0, "", null, "");
        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
        Host.RunFrames(5);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Assert.Equal((level, fights), (Text("Match/Opponent/Level"), Text("Match/Fights")));
        Assert.Equal(rival.UserName, Screen.opponentCurrent.Name);
    }

    /// <summary>The facade's player with a history of attacks on the player: the first ones still open for revenge.</summary>
    KX_AsyncMultiplayer WithHistory(int open, int closed, string? gameType = null, string? customData = null, KX_ProfileScores? attacker = null)
    {
        var list = new List<KX_Session>();
        for (int i = 0; i < open + closed; i++)
            list.Add(new KX_Session
            {
                id = "s" + i, userName = "me", from_user = "rook" + i, from_name = "Rook " + i, to_user = "me",
                to_state = i < open ? State.CanTakeRevenge : State.RevengeTakenAgainst, gameType = gameType ?? "",
                customData = customData ?? Rival.Player.PackSquad(), fromProfileScores = attacker,
            });
        return WithSessions(list);
    }

    /// <summary>The facade's player with these sessions in his history.</summary>
    static KX_AsyncMultiplayer WithSessions(List<KX_Session> list)
    {
        var player = new KX_Player { userName = "me", name = "Me" };
        player.sessions = new KX_Sessions { sessionList = list };
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
        KX_AsyncMultiplayer.SetLoggedInForTests(true);
        return facade;
    }

    [Theory]
    // open and closed sessions in the history: rows filled, the badge and the empty text
    [InlineData(12, 0, 10, true)]
    [InlineData(0, 3, 0, false)]
    public void The_revenge_list_fills_at_most_ten_rows_with_the_badge_or_shows_its_empty_text(int open, int closed, int rows, bool tag)
    {
        ReadyForMatch();
        var facade = WithHistory(open, closed);
        try
        {
            Assert.Equal(rows, PanelMenuVersus.GetRevengeCount());
            PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
            Host.RunFrames(5);
            Assert.Equal(tag, Screen.modeObjects[2].objTag!.ActiveSelf);
            if (tag) Assert.Equal("10 Now on", Screen.modeObjects[2].labelTag!.Text);
            Click("Versus/Modes/Grid/Mode_02");
            Click("Versus/Modes/Grid/Mode_02/Enter/Button");
            if (!tag)
            {
                Assert.Equal(eVersusState.VERSUS, Screen.State);
                Screen.OnButton_AttemptRevenge();
                Host.RunFrames(3);
            }
            Assert.Equal(eVersusState.REVENGE, Screen.State);
            Assert.Equal(rows, Screen.revengeObjects.Count(r => r.GameObject.ActiveSelf));
            Assert.Equal(rows == 0, Shown("Revenge/Empty"));
            if (rows > 0) Assert.Equal("Rook 0", Screen.revengeObjects[0].labelName!.Text);
            // A list scrolled down opens at its top the next time.
            var view = Screen.panelScrollRevenge!;
            var top = view.Transform.LocalPosition;
            if (rows > 0)
            {
                view.Scroll(new System.Numerics.Vector2(0f, 300f));
                Assert.NotEqual(top, view.Transform.LocalPosition);
            }
            // Back returns to the modes, and the next tab press opens the modes too.
            ui.OnInput_Back();
            Host.RunFrames(5);
            Assert.Equal(eVersusState.VERSUS, Screen.State);
            Assert.False(Screen.IsRevengeOpen);
            Screen.OnButton_AttemptRevenge();
            Host.RunFrames(3);
            Assert.Equal((eVersusState.REVENGE, top), (Screen.State, view.Transform.LocalPosition));
            ui.OnInput_Back();
            Host.RunFrames(5);
        }
        finally
        {
            facade.UnRegisterEventHandlers();
        }
    }

    [Fact]
    public void A_quick_match_revenge_fights_the_attackers_best_defender_and_an_offline_tap_leaves_a_later_match_plain()
    {
        ReadyForMatch();
        PlaceDefender(1, Owned[1]);
        var facade = WithHistory(2, 0, gameType: "quickmatch");
        try
        {
            PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
            Host.RunFrames(5);
            Screen.OnButton_AttemptRevenge();
            Host.RunFrames(3);
            Online = false;
            Click("Revenge/View/Grid/00_Revenge/Revenge");
            Assert.Empty(MatchMaking.Revenges);
            Online = true;
            Click("Revenge/View/Grid/01_Revenge/Revenge");
            Assert.Equal("s1", Assert.Single(MatchMaking.Revenges)!.id);
            Assert.Equal(eVersusState.MATCH, Screen.State);
            Assert.Equal(eVersusType.QUICKMATCH, Session.VersusType);
            Assert.Equal(1, Session.Opponent.GetDefenseCharCount());
            Assert.Equal("Rook 1", Session.OppDisplayName);
            Assert.NotNull(Rival.RevengeSessionObj);
            Assert.Empty(MatchMaking.Selected);
        }
        finally
        {
            facade.UnRegisterEventHandlers();
        }
        // A plain selection later is no revenge.
        AsyncMessageManager.OnSelectOpponent(new KX_Session { id = "plain" });
        Assert.Single(MatchMaking.Revenges);
    }

    [Theory]
    // defenders in the squad the attacker came with (his profile counts two whatever he attacked with), versus type
    [InlineData(1, "")]
    [InlineData(3, "")]
    [InlineData(3, "quickmatch")]
    public void A_revenge_row_promises_the_reward_and_the_defenders_its_match_pays(int defenders, string gameType)
    {
        ReadyForMatch();
        var attacker = FixturePlayers().First(p => !p.IsBot && p.Squad.Count == defenders);
        var squad = new PvpPlayerData(false);
        squad.Load(Qorvanguard.StandIn.Nimbrel.VersusFixtures.SquadText(attacker));
        var facade = WithHistory(1, 0, gameType, squad.PackSquad(), new KX_ProfileScores { userName = "rook0", level = 3, x1 = 2, x3 = 40 });
        try
        {
            PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
            Host.RunFrames(5);
            Screen.OnButton_AttemptRevenge();
            Host.RunFrames(3);
            var row = Screen.revengeObjects[0];
            string promised = row.labelTrophy!.Text, shownDefenders = row.labelDefenderCnt!.Text;
            Click("Revenge/View/Grid/00_Revenge/Revenge");
            Assert.Equal(eVersusState.MATCH, Screen.State);
            Assert.True(Session.RewardOnWin > 0);
            Assert.Equal("+" + Session.RewardOnWin, promised);
            Assert.Equal(Session.ScenarioMax.ToString(System.Globalization.CultureInfo.InvariantCulture), shownDefenders);
            Assert.Equal(gameType == "" ? defenders : 1, Session.ScenarioMax);
        }
        finally
        {
            facade.UnRegisterEventHandlers();
        }
    }

    static string WinLossShown(int wins) => "[00FF00FF]" + wins + "[FFFF00FF] - ";

    static T Wait<T>(Task<T> task) => Task.Run(() => task).GetAwaiter().GetResult();

    static long ServerWins(Qorvanguard.StandIn.BackendHost host, string user) => Convert.ToInt64(Wait(host.Nimbrel.Database.RunAsync(tx => tx.Scalar(
        "SELECT p.value FROM profile_scores p JOIN identities i ON i.account_id = p.account_id AND i.mode = 'username' WHERE i.ident = @p0 AND p.name = 'x7'", user))));

    [Fact]
    public void The_match_panel_shows_the_opponents_won_matches_as_the_server_counts_them_found_by_search_or_avenged()
    {
        ReadyForMatch();
        var host = new Qorvanguard.StandIn.BackendHost(nimbrel: Qorvanguard.StandIn.Nimbrel.NimbrelOptions.InDataFolder(Path.Combine(DataRoot, "server")));
        try
        {
            Wait(host.StartAsync().ContinueWith(_ => true));
            // Found by search: the user the search hands over carries his scores.
            var searched = FixturePlayers().First(p => !p.IsBot && p.Squad.Count == 2);
            StartRivalAgainst(searched);
            Assert.StartsWith(WinLossShown((int)ServerWins(host, searched.UserName)), Text("Match/Opponent/WinLoss"));
            Click("Header/Quit");
            PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
            Host.RunFrames(5);

            // Avenged: the stand-in's own attack on a new defender, read as the defender's history brings it.
            var (sessId, attacker, extra) = Wait(host.Nimbrel.Database.RunAsync(tx =>
            {
                long me = Qorvanguard.StandIn.Nimbrel.Accounts.Create(tx, "username", "me" + Guid.NewGuid().ToString("N")[..6], DateTimeOffset.UtcNow);
                tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, 'x3', 24)", me);
                var id = Qorvanguard.StandIn.Nimbrel.VersusFixtures.AttackNewDefender(tx, me, DateTimeOffset.UtcNow)!;
                var row = tx.Rows("SELECT i.ident, h.oppn_extra FROM history h JOIN identities i ON i.account_id = h.oppn_account_id AND i.mode = 'username' " +
                    "WHERE h.account_id = @p0 AND h.sess_id = @p1", me, id)[0];
                return (id, (string)row[0]!, (string)row[1]!);
            }));
            using var doc = System.Text.Json.JsonDocument.Parse(extra);
            var custom = doc.RootElement.GetProperty("custom").EnumerateObject().ToDictionary(p => p.Name, p => (object?)p.Value.GetString());
            var avenged = KX_Session.Create(new Qorvanguard.Game.Backend.NBHistoryRecord
            {
                owner = new Qorvanguard.Game.Backend.NBUser("username", "me"), oppn = new Qorvanguard.Game.Backend.NBUser("username", attacker),
                creator = new Qorvanguard.Game.Backend.NBUser("username", attacker), sess_id = sessId, result = "loss", my_score = 0, oppn_score = 3,
                oppn_custom_data = custom,
            })!;
            Assert.True(avenged.CanTakeRevenge);
            var facade = WithSessions([avenged]);
            try
            {
                PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
                Host.RunFrames(5);
                Screen.OnButton_AttemptRevenge();
                Host.RunFrames(3);
                Click("Revenge/View/Grid/00_Revenge/Revenge");
                Assert.Equal(eVersusState.MATCH, Screen.State);
                long wins = ServerWins(host, attacker);
                Assert.True(wins > 0);
                Assert.StartsWith(WinLossShown((int)wins), Text("Match/Opponent/WinLoss"));
            }
            finally
            {
                facade.UnRegisterEventHandlers();
            }
        }
        finally
        {
            Wait(host.DisposeAsync().AsTask().ContinueWith(_ => true));
        }
    }

    [Theory]
    // count, max, waiting chests: the texts, the marks and where the button leads
    [InlineData(10, 10, 2, "", "x 2", true, "loot")]
    [InlineData(3, 10, 0, "3 / 10", "", false, "popup")]
    public void The_trophy_chest_shows_its_count_or_its_waiting_chests_and_its_button_leads_to_the_loot_or_the_information(int count, int max, int quantity,
        string countText, string chests, bool full, string leads)
    {
        var chest = GameManager.ProgressionData!.TrophyChest!;
        chest.SetForTests(count, max, quantity);
        var navigations = new List<string>();
        Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent += (s, sub) => navigations.Add(s + " " + sub);
        OpenVersus();
        Assert.True(Shown("Header/Chest"));
        Assert.Equal(countText, Text("Header/Chest/Count"));
        Assert.Equal(chests, Text("Header/Chest/Chests"));
        Assert.Equal(full, Shown("Header/Chest/Collect"));
        Assert.Equal(!full, Shown("Header/Chest/Key"));
        navigations.Clear();
        Click("Header/Chest");
        if (leads == "loot") Assert.Equal("STASH STASH_LOOT", navigations[0]);
        else Assert.Equal("TrophyChest", PopupManager.Current!.CallbackTag);
    }

    [Fact]
    public void Without_a_trophy_chest_the_group_is_hidden()
    {
        GameManager.ProgressionData!.TrophyChest = null;
        OpenVersus();
        Assert.False(Shown("Header/Chest"));
        Screen.OnButton_ClaimChest();
        Assert.Null(PopupManager.Current);
    }
}
