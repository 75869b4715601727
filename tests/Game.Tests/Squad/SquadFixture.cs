using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>
/// The squad screen built from its layout by the UI manager, over a local profile with the game's tables: a few
/// owned characters of different weapons, the first story tutorial done; frames step at the headless 1/30 s.
/// </summary>
public abstract class SquadFixture : SaveFixture
{
    protected const float Dt = 1f / 30f;
    protected readonly UIManager Ui;
    protected readonly PanelMenuSquad Squad;
    protected readonly PlayerData Player;
    protected readonly List<ePlayerCharacter> Owned = [];
    protected readonly List<ePlayerCharacter> Answers = [];
    protected readonly List<(string Sink, int Amount)> Debits = [];

    /// <param name="spreadRoster">The roster's cards made a frame at a time, as on a window's wall clock.</param>
    /// <param name="builtByLoader">The screen built and hidden before its first frame, as the menu loader builds it.</param>
    protected SquadFixture(int owned = 4, bool spreadRoster = false, bool builtByLoader = false)
    {
        RewardServices.LoadTables();
        Rand.Seed(31);
        Store.PanelPopupCurrencyConvert.bCacheTransaction = false;
        // Squad screens of earlier tests may still listen to the screen's static events.
        PanelMenuSquad.ResetEventsForTests();
        var core = Boot("a", beforeLoad: () => RewardServices.CreateChestManager());
        core.EndLoginPhase(localProfile: true);
        Player = GameManager.PlayerData!;
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        // One owned character of each of the first weapons, so advantages differ.
        var seen = new HashSet<WeaponType>();
        foreach (var stat in BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.COMMON)!)
        {
            var id = PlayerCharacterDataList.GetCharacterID(stat.ID);
            if (Owned.Count >= owned || !seen.Add(stat.Weapon) || (int)id >= 62) continue;
            if (!Player.GetCharacterOwned(id)) Own(Player, id, 1);
            Owned.Add(id);
        }
        foreach (var c in Player.GetAllCharacters) if (!Owned.Contains(c.CharID)) Owned.Add(c.CharID);
        if (spreadRoster)
        {
            PanelMenuSquad.SpreadRosterBuild = static () => true;
            PanelMenuSquad.RosterStepMs = 0;
        }
        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Ui.Create(UIPanelId.Blocker);
        Ui.Create(UIPanelId.MenuSquad);
        if (builtByLoader) Ui[UIPanelId.MenuSquad]!.FinishPendingInitialize();
        Host.RunFrames(3);
        Squad = (PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        PanelMenuSquad.NetworkAvailable = () => true;
        PanelMenuSquad.OnSquadDebit += (sink, amount) => Debits.Add((sink, amount));
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.HOME, UIManager.GameState.NULL);
    }

    public override void Dispose()
    {
        PanelMenuSquad.ResetRosterBuildForTests();
        PanelMenuSquad.ResetEventsForTests();
        PopupManager.ResetForTests();
        AdMediationManager.Mediation = new ConfiguredAdMediation();
        KitPopupEvents.ResetForTests();
        Store.UIStoreController.ResetForTests();
        RewardServices.ResetForTests();
        // The screens these tests report stay in the analytics journey otherwise.
        Game.Liveops.Analytics.KXA.ResetForTests();
        base.Dispose();
    }

    protected static List<ePlayerCharacter> Team => GameManager.PersistentData.CurrentCharacters;

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt), Dt);

    protected SquadCard Card(ePlayerCharacter c) => Squad.GetStorySquadObject(c)!;

    /// <summary>Opens team selection for the first story mission with this many docks.</summary>
    protected MissionData OpenStory(int teamSize, MissionData? mission = null)
    {
        mission ??= BalanceData.Adventures!.GetMissionData(0, 0)!;
        var m = mission;
        PanelMenuSquad.StoryMission = () => m;
        Ui.ShowSquadSelect(eGameMode.STORY, m.GetScenario(0), eDifficulty.EASY, teamSize, null, c => Answers.Add(c));
        Seconds(1f);
        return m;
    }

    protected static string Text(UILabel? l) => l?.Text ?? "";

    /// <summary>Presses a control of the screen's template where the player would: at its centre on the screen.</summary>
    protected void Press(string path)
    {
        var go = Squad.Transform.Find(path)?.GameObject;
        Assert.True(go is { ActiveInHierarchy: true }, path + " is not shown");
        var r = go!.GetComponent<Qorvanguard.Engine.UIWidget>()!.ScreenRect;
        var hit = Qorvanguard.Engine.UIRoot.HitTestAll(r.Center);
        Assert.True(hit == go, path + " at " + r + " is covered by " + hit?.Name);
        Backend.Tap(r.Center.X, r.Center.Y);
        Seconds(0.1f);
    }
}
