using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus.Screens;
using Qorvanguard.Game.Versus;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// The loaded menu on HOME for a named player at the versus level with the game's tables and four owned fighters;
/// the versus screen is reached through the navigation bar. Searches are answered as the stand-in answers them,
/// with the stand-in's own fixture players (their stored squads in the game's text), and a fight's outcome is set
/// by a hook that does what the fight and its results screen do to the match.
/// </summary>
public abstract class VersusScreenFixture : ShellTest
{
    /// <summary>The opponent search as the stand-in answers it: the rule and tag asked, then the user handed back.</summary>
    public sealed class AnsweringMatchMaking() : AsyncMatchMaking(listen: false)
    {
        public readonly List<(Dictionary<string, string>? Rule, string? Tag)> Searches = [];
        public readonly List<string?> Selected = [], Sent = [];
        public readonly List<KX_Session?> Revenges = [];
        public Func<KX_User?>? Answer;
        public override void FindMatch(int limit, Dictionary<string, string>? rules, string? tag)
        {
            Searches.Add((rules, tag));
            if (Answer is { } a) AsyncMessageManager.OnMatchMakingSuccess(a(), tag);
        }
        public override void SelectOpponent(string? userName, string? tag)
        {
            Selected.Add(userName);
            currentSession = new KX_Session { id = "match-" + Selected.Count, userName = KX_AsyncMultiplayer.UserName ?? "me", from_user = "me", to_user = userName ?? "" };
        }
        public override void SendCurrentSession(string? tag) => Sent.Add(tag);
        public override void TakeRevenge(KX_Session? revenge, bool looping, bool refresh, string? tag)
        {
            Revenges.Add(revenge);
            if (!refresh) AsyncMessageManager.OnSelectOpponent(revenge);
        }
    }

    /// <summary>The player's own profile scores as the facade writes them.</summary>
    public sealed class RecordingFacade : IOnlineFacade
    {
        public readonly List<string> Updates = [];
        public bool IsInitialized => true;
        public string? userName => "me";
        public void UpdateProfileScores(string? userName, Dictionary<string, string> scores, string? leagueId, string? tag) =>
            Updates.Add(userName + " " + string.Join(",", scores.Select(kv => kv.Key + "=" + kv.Value)));
    }

    protected const float Dt = 1f / 30f;
    protected UIManager ui = null!;
    protected PlayerData Player = null!;
    protected readonly AnsweringMatchMaking MatchMaking = new();
    protected readonly RecordingFacade Facade = new();
    protected readonly List<(string? User, string Key, string? Tag)> Fetches = [];
    protected readonly List<ePlayerCharacter> Owned = [];
    protected bool Online = true;

    protected VersusScreenFixture()
    {
        PanelMenuVersus.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        BalanceData.LoadAll();
        RewardServices.LoadTables();
        GameManager.IsLocalProfile = true;
        Player = new PlayerData();
        GameManager.PlayerData = Player;
        GameManager.ProgressionData = new PlayerProgressionData();
        RewardServices.CreateChestManager();
        GameManager.ProgressionData.TutorialData.SetTutorialCompleteAll();
        Player.SetLevel(BalanceData.Unlocks!.VersusUnlockLevel);
        Player.Wallet.Init(1000, 50);
        foreach (var stat in BalanceData.PlayerStats!.characterDataList.Take(12))
        {
            var id = PlayerCharacterDataList.GetCharacterID(stat.ID);
            if (Owned.Count >= 4 || id is ePlayerCharacter.None or ePlayerCharacter.Max) continue;
            Player.AddCharacter(id, 1, false, null);
            Owned.Add(id);
        }
        OnlineServices.Facade = Facade;
        AsyncMatchMaking.Instance = MatchMaking;
        PanelMenuVersus.NotGuest = static () => true;
        PanelMenuVersus.NetworkAvailable = () => Online;
        PanelMenuVersus.FetchSavedData = (u, k, t) => Fetches.Add((u, k, t));
    }

    public override void Dispose()
    {
        PanelMenuVersus.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        PanelMenuSquad.ResetEventsForTests();
        DefenseSquads.ResetForTests();
        AsyncMatchMaking.Instance = null;
        OnlineServices.Facade = null;
        KX_AsyncMultiplayer.SetLoggedInForTests(false);
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        KX_AsyncMultiplayer.ResetForTests();
        GameManager.ProgressionData?.PVPRivalModeData.ClearAllListeners();
        PopupManager.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    protected PVPRivalModeData Rival => GameManager.ProgressionData!.PVPRivalModeData;
    protected PVPSession Session => Rival.PvpSession;
    protected PanelMenuVersus Screen => (PanelMenuVersus)ui[UIPanelId.MenuVersus]!;

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt), Dt);

    /// <summary>The menu on HOME, as after the start-up.</summary>
    protected void LoadMenu()
    {
        GameManager.ProgressionData!.PVPRivalModeData.Initialize();
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        ui.Create(UIPanelId.Blocker);
        Host.RunFrames(2);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
    }

    /// <summary>A click on a node of a menu panel, as the player's tap.</summary>
    protected void Click(PanelBase panel, string path)
    {
        var node = panel.Transform.Find(path);
        Assert.True(node is not null, path + " is missing");
        // A press-and-release button hears the press; a plain button the click.
        if (!UIEvents.Send(node!.GameObject, UIEvents.Click))
        {
            Assert.True(UIEvents.Send(node.GameObject, UIEvents.Press, true), path + " takes no click");
            UIEvents.Send(node.GameObject, UIEvents.Press, false);
        }
        Host.RunFrames(20);
    }

    protected void Click(string path) => Click(Screen, path);

    /// <summary>HOME, then the VERSUS button of the navigation bar.</summary>
    protected PanelMenuVersus OpenVersus()
    {
        if (ui is null) LoadMenu();
        var nav = ui!.GetPanelNavigation()!;
        Click(nav, PanelMenuNavigation.ButtonPath(PanelMenuNavigation.NavigationState.VERSUS));
        Seconds(0.5f);
        Assert.Equal(UIManager.MenuState.VERSUS, UIManager.StateMenu);
        Assert.True(Screen.GameObject.ActiveSelf);
        return Screen;
    }

    protected static string Text(PanelBase panel, string path) =>
        panel.Transform.Find(path)?.GameObject.GetComponent<UILabel>()?.Text ?? throw new InvalidOperationException("no label " + path);

    protected string Text(string path) => Text(Screen, path);

    protected bool Shown(string path) => Screen.Transform.Find(path)?.GameObject.ActiveInHierarchy == true;

    /// <summary>The stand-in's fixture players, as its seeding reads them.</summary>
    protected static List<VersusFixtures.Player> FixturePlayers()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Fixtures", VersusFixtures.FixtureName);
        return VersusFixtures.Parse(File.ReadAllText(file));
    }

    /// <summary>A fixture player as the search hands him over.</summary>
    protected static KX_User UserOf(VersusFixtures.Player p)
    {
        var scores = new KX_ProfileScores { userName = p.UserName, level = p.Level };
        foreach (var (k, v) in p.Scores)
            switch (k)
            {
                case "rank": scores.rank = (int)v; break;
                case "x1": scores.x1 = v; break;
                case "x2": scores.x2 = v; break;
                case "x3": scores.x3 = v; break;
                case "x7": scores.x7 = v; break;
                case "x8": scores.x8 = v; break;
            }
        return new KX_User { userName = p.UserName, name = p.DisplayName, country = p.Country, bIsBot = p.IsBot, profileScores = scores };
    }

    /// <summary>One defender placed through the defence slot and the squad screen's answer.</summary>
    protected void PlaceDefender(int slot, ePlayerCharacter id)
    {
        Click("Defense/Grid/" + slot.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_Defense");
        Assert.Equal(eVersusState.DEFENSE_SQUAD, Screen.State);
        Assert.True(ui[UIPanelId.MenuSquad]!.GameObject.ActiveSelf);
        Screen.OnDefenseSquadSelect(id, true);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.DEFENSE, Screen.State);
    }

    /// <summary>The rival match against a fixture player: the mode tile, its enter button, the search and the stored squad.</summary>
    /// <param name="gameStats">The player's game statistics as his profile carries them (custom data).</param>
    protected void StartRivalAgainst(VersusFixtures.Player p, string? stored = null, bool quick = false, string? gameStats = null)
    {
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.VERSUS, Screen.State);
        var user = UserOf(p);
        user.customData = gameStats;
        MatchMaking.Answer = () => user;
        string tile = quick ? "Versus/Modes/Grid/Mode_00" : "Versus/Modes/Grid/Mode_01";
        Click(tile);
        Click(tile + "/Enter/Button");
        if (p.IsBot)
        {
            Seconds(0.5f);
            return;
        }
        var fetch = Assert.Single(Fetches, f => f.User == p.UserName);
        Assert.Equal(("pvpSquadData", "OpponentData"), (fetch.Key, fetch.Tag));
        Fetches.Clear();
        AsyncMessageManager.OnGetUserSaveDataSuccess(user, new Dictionary<string, string?> { ["pvpSquadData"] = stored ?? VersusFixtures.SquadText(p) }, "latest", "OpponentData");
        Host.RunFrames(5);
    }

    /// <summary>What a fight and its results screen do to the match: the fought scenario completed, or lost.</summary>
    protected void EndFight(bool won)
    {
        var p = GameManager.PersistentData;
        Assert.Equal(GameManager.GameState.GAME, GameManager.State);
        if (won)
        {
            GameManager.AttemptCompleteVersusScenario();
            Ui.Fight.PanelGameResults.VersusFightWon(p.CurrentGameMode, 1, []);
        }
        GameManager.State = GameManager.GameState.MENU;
    }

    /// <summary>Back in the menu after a fight: the screen opened while the menu state is still NULL.</summary>
    protected void ReturnToMenu()
    {
        Screen.Disable(true);
        ui[UIPanelId.MenuSquad]?.Disable(true);
        Host.RunFrames(3);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        Screen.Enable(true);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.VERSUS, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        Host.RunFrames(2);
    }
}
