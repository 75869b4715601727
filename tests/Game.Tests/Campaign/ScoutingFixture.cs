using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Tests.Squad;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// The scouting screen built by the UI manager from its layout over the menu scene, on a local profile at level 5
/// with the game's tables and a few common characters; the save goes to device "a", so a second run over the same
/// folder is a restart. Frames step at the headless 1/30 s on a scripted server clock.
/// </summary>
public abstract class ScoutingFixture : SaveFixture
{
    protected const float Dt = 1f / 30f;
    protected UIManager Ui = null!;
    protected PanelMenuScouting Screen = null!;
    protected MenuManager? Scene;
    protected readonly FakeAds Ads = new();
    protected readonly List<ePlayerCharacter> Owned = [];
    readonly bool withScene;

    protected ScoutingFixture(bool scene = true)
    {
        withScene = scene;
        RewardServices.LoadTables();
        Rand.Seed(36);
        StartRun(first: true);
    }

    protected PlayerData Player => GameManager.PlayerData!;

    /// <summary>
    /// One run: the profile from the device's save, the menu scene, the UI manager with blocker, squad and scouting
    /// screens; after a kill when the files are given (the last run dies with them as they were).
    /// </summary>
    protected void StartRun(bool first = false, Dictionary<string, byte[]>? killedAt = null)
    {
        if (!first) TearDownRun();
        // A run starts with the bar's statics as a new process has them, whatever an earlier test left there.
        Game.Ui.Hub.PanelMenuNavigation.ResetForTests();
        if (killedAt is not null) KilledAt(killedAt);
        // A scouting screen an earlier test left behind must not hear this run's node taps.
        else PanelMenuScouting.ResetForTests();
        var core = Boot("a", beforeLoad: () =>
        {
            GameManager.IsLocalProfile = true;
            RewardServices.CreateChestManager();
        });
        core.EndLoginPhase(localProfile: true);
        AdMediationManager.Mediation = Ads;
        PanelMenuScouting.NetworkAvailable = static () => true;
        if (first)
        {
            GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
            Player.SetLevel(5);
            foreach (var stat in BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.COMMON)!)
            {
                var id = PlayerCharacterDataList.GetCharacterID(stat.ID);
                if (Owned.Count >= 3 || (int)id >= 62) continue;
                Own(Player, id, 1);
                Owned.Add(id);
            }
            GameManager.RequestSave(true, false);
            core.Hub.Flush();
        }
        else
        {
            Owned.Clear();
            Owned.AddRange(Player.GetAllCharacters.Select(c => c.CharID));
        }
        RewardServices.OnMenuStart();
        if (withScene)
        {
            BuildWorld();
            Scene = MenuScene.Build(tour: false);
        }
        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Ui.Create(UIPanelId.Blocker);
        Ui.Create(UIPanelId.MenuSquad);
        Ui.Create(UIPanelId.MenuScout);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
        Host.RunFrames(3);
        Screen = (PanelMenuScouting)Ui[UIPanelId.MenuScout]!;
    }

    /// <summary>The world the menu scene is built over: the sample world unless a test needs another.</summary>
    protected virtual void BuildWorld() => MenuSceneTour.SampleWorld();

    void TearDownRun()
    {
        Core?.Hub.Flush();
        Core?.Kill();
        PanelMenuScouting.ResetForTests();
        PanelMenuTerritoryUnlocked.ResetForTests();
        PanelMenuSquad.ResetEventsForTests();
        if (Scene is not null) EngineObject.DestroyNow(Scene.GameObject.Transform.Root.GameObject);
        MenuManager.ResetForTests();
        Scene = null;
        UIManager.ResetForTests();
        Host.RunFrames(1);
    }

    public override void Dispose()
    {
        PanelMenuScouting.ResetForTests();
        PanelMenuTerritoryUnlocked.ResetForTests();
        PanelMenuSquad.ResetEventsForTests();
        MenuManager.ResetForTests();
        MissionNodeManager.ResetForTests();
        Qorvanguard.Game.World.Territory.ResetForTests();
        TraderController.ResetForTests();
        AsyncQORUserInventory.ResetForTests();
        KX_AsyncMultiplayer.ResetEventsForTests();
        PopupManager.ResetForTests();
        AdMediationManager.Mediation = new ConfiguredAdMediation();
        RewardServices.ResetForTests();
        Game.Liveops.Analytics.KXA.ResetForTests();
        base.Dispose();
    }

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt), Dt);

    /// <summary>Opens the screen on its scouting nodes and lets its transition end.</summary>
    protected void OpenScouting()
    {
        Screen.Enable(true);
        Seconds(1f);
    }

    protected PanelMenuScoutingObject Tile(eScoutNode n) => Screen.GetScoutingObject((int)n)!;

    /// <summary>Taps the free tile, picks the character in the squad callback and lets the start sequence run.</summary>
    protected void Send(eScoutNode node, ePlayerCharacter c)
    {
        Assert.Equal(PanelMenuScoutingObject.NodeState.IDLE, Tile(node).State);
        Tile(node).OnButton_Select();
        Seconds(0.5f);
        Assert.Equal(eScoutingState.SQUAD, Screen.State);
        Screen.OnSquadSelect(c);
        Seconds(5f);
        Assert.False(Screen.StateProgress);
    }
}
