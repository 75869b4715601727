using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.World;

/// <summary>
/// When "_MenuBackground" is started on its own (no menu around it): a fixed tour through its camera states and
/// map views on a sample world, so the scene can be looked at and photographed at chosen frames. In seconds:
/// INTRO, MAIN at 2, epic torches at 4, the campaign map at 5 (territory 6 unlocking), territory 2 with its
/// node markers at 9, the scouting view at 13 (an attack on territory 3), the events view with a war glow on
/// territory 5 at 17.
/// </summary>
public sealed class MenuSceneTour : GameBehaviour
{
    public const float MainAt = 2f, TorchAt = 4f, MapAt = 5f, TerritoryAt = 9f, QuestsAt = 13f, EventsAt = 17f;

    public MenuManager? Menu;

    sealed class SampleEvents : IMapEventList
    {
        public bool IsShown => true;
        public bool IsLocked => false;
        public IReadOnlyList<(string Location, eGameMode Mode)> Events { get; } = [("territory_5", eGameMode.ALLEGIANCE_EVENT)];
    }

    /// <summary>A sample world: the player holds territory 1 and half of 2, five territories are open, territory 6 is unlocking, 7 and 8 are locked.</summary>
    public static void SampleWorld()
    {
        if (BalanceData.Adventures is null) BalanceData.LoadAll();
        var adventures = BalanceData.Adventures!;
        for (int i = 0; i < adventures.Count; i++)
        {
            var t = adventures.GetTerritory((eTerritories)i)!;
            t.m_TerritoryStatus = i < 5 ? eStatus.COMPLETED : i == 5 ? eStatus.UNLOCKED : eStatus.LOCKED;
            if (i == 0) Hold(t, eFactionNames.Player, t.m_TotalNodeCount);
            if (i == 1) { Hold(t, (eFactionNames)2, t.m_TotalNodeCount); Hold(t, eFactionNames.Player, 3); }
            if (i == 4) Hold(t, (eFactionNames)4, t.m_TotalNodeCount);
            if (i >= 5) t.territoryUnlockConditions = [new TerritoryUnlockCondition((eTerritories)(i - 1), 40f)];
        }
        BalanceData.Factions?.RefreshFactions(adventures);
        for (int i = 0; i < adventures.Count; i++)
        {
            var t = adventures.GetTerritory((eTerritories)i)!;
            t.CalculateCapturedNodes();
            t.CalculateTerritoryColor();
        }
    }

    // The faction takes the first n nodes of the territory from whoever held them.
    static void Hold(TerritoryData t, eFactionNames faction, int n)
    {
        var nodes = Enumerable.Range(0, n).Select(k => (eNodes)k).ToList();
        foreach (var r in t.m_TerritoryRulers) r.nodesCaptured?.RemoveAll(nodes.Contains);
        t.m_TerritoryRulers.RemoveAll(r => r.Nodes == 0);
        t.m_TerritoryRulers.Add(new TerritoryCaptured { FactionID = faction, ID = t.m_Territory, nodesCaptured = nodes });
    }

    protected override void Start() => StartRoutine(Tour());

    IEnumerator Tour()
    {
        if (Menu is null) yield break;
        var map = Menu.territories!;
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.INTRO);
        yield return WaitSeconds.For(MainAt);
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.MAIN);
        yield return WaitSeconds.For(TorchAt - MainAt);
        Menu.torches?.SetRarity(RarityType.EPIC);
        Menu.pedestal?.PlayEntry(RarityType.EPIC);
        yield return WaitSeconds.For(MapAt - TorchAt);
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.SCOUTING);
        map.RefreshMap(Sub.STORY_CAMPAIGN);
        map.GetTerritory(eTerritories.Territory_4)?.OnBuffActivated(eTerritories.Territory_4, new Buff { m_BuffType = Buff.Type.Territory_Protection });
        if (map.GetTerritory(eTerritories.Territory_4)?.LoadedData is { } t4) { t4.isVulnerable = false; map.GetTerritory(eTerritories.Territory_4)!.Protect(true); }
        map.ShowProgress(eTerritories.Territory_6);
        yield return WaitSeconds.For(TerritoryAt - MapAt);
        Ui.Hub.PanelMenuNavigation.m_SelectedTerritory = eTerritories.Territory_2;
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.STORY);
        if (map.GetTerritory(eTerritories.Territory_2) is { LoadedData: { } t2 } territory)
            for (int n = 0; n < t2.m_TotalNodeCount; n++) territory.EnableNode((eNodes)n, t2.GetRuler((eNodes)n));
        MissionNodeManager.Instance?.SelectNode(3);
        yield return WaitSeconds.For(QuestsAt - TerritoryAt);
        MissionNodeManager.Instance?.HideAll();
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.SCOUTING);
        if (BalanceData.Adventures?.GetTerritory(eTerritories.Territory_3) is { } t3)
            WarAI.AttackInProgress(new AttackData((eFactionNames)5, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_2, 0f), t3);
        map.RefreshMap(Sub.STORY_QUESTS);
        yield return WaitSeconds.For(EventsAt - QuestsAt);
        TerritoriesController.EventsSource = static () => new SampleEvents();
        var war = Menu.FactionWarEffectController!;
        war.InitEffect(eTerritories.Territory_5);
        war.ShowEffect(eTerritories.Territory_5);
        war.EnableFactionWarEffect(true);
        map.RefreshMap(Sub.STORY_EVENTS);
        yield return WaitSeconds.For(1f);
        // The menu's frame as the window draws it: the map, its markers and the eight scouting figures.
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.SCOUTING);
        map.RefreshMap(Sub.STORY_CAMPAIGN);
        if (map.GetTerritory(eTerritories.Territory_2) is { LoadedData: { } shown } t)
            for (int n = 0; n < shown.m_TotalNodeCount; n++) t.EnableNode((eNodes)n, shown.GetRuler((eNodes)n));
        yield return WaitSeconds.For(3f);
        const int frames = 150;
        int cap = App.TargetFrameRate;
        App.TargetFrameRate = 0; // unlimited while measuring: the frame's own cost, not the 30 fps wait
        yield return null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double worst = 0, last = 0;
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            double now = clock.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, now - last);
            last = now;
        }
        EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Menu frame at {0}x{1}: mean {2:0.00} ms, worst {3:0.00} ms, {4} B allocated per frame",
            Screen.Width, Screen.Height, last / frames, worst, (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames));
        App.TargetFrameRate = cap;
    }
}
