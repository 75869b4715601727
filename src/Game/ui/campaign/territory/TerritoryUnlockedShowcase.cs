using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>
/// The scene "TerritoryUnlocked": the announcement of territories 6 and 7 unlocked, alone over the menu scene's sample
/// world, from 1 s; each takes a tap once it has stood 3 s, and after the last one the panel fades and logs its end.
/// </summary>
public sealed class TerritoryUnlockedShowcase : GameBehaviour
{
    public const string SceneName = "TerritoryUnlocked";
    public const float AnnounceAt = 1f;
    public const string OverLine = "Territory announcement over";

    PanelMenuTerritoryUnlocked? panel;
    float time;

    public static void Build(Scene scene)
    {
        MenuSceneTour.SampleWorld();
        GameManager.PlayerData ??= new PlayerData();
        GameManager.PlayerData.InitPlayerFactionInfo();
        Rules.BalanceData.Factions?.RefreshFactions(Rules.BalanceData.Adventures!);
        var root = UIRoot.Create();
        if (UILayout.Load("Prefabs/UI/Menu/PanelMenuTerritoryUnlocked") is not { } template) return;
        var p = Instantiate(template, root.Transform).GetComponent<PanelMenuTerritoryUnlocked>();
        if (p is null) return;
        p.Initialize(true);
        new GameObject(SceneName).AddComponent<TerritoryUnlockedShowcase>().panel = p;
    }

    protected override void Update()
    {
        float before = time;
        time += Time.DeltaTime;
        if (before < AnnounceAt && time >= AnnounceAt && panel is not null)
            panel.OnShowUnlockTerritory([eTerritories.Territory_6, eTerritories.Territory_7], () => EngineLog.Info(OverLine));
    }
}
