using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>
/// The scene "TerritoryInfo": the territory info screen alone over the menu scene's sample world (territory 1
/// held whole with its income running, 2 shared, 6 unlocking, 7 and 8 locked), INFO first and REWARD from 3 s.
/// </summary>
public sealed class TerritoryInfoShowcase : GameBehaviour
{
    public const string SceneName = "TerritoryInfo";
    public const float RewardAt = 3f;

    PanelMenuTerritoryInfo? panel;
    float time;

    public static void Build(Scene scene)
    {
        MenuSceneTour.SampleWorld();
        GameManager.PlayerData ??= new PlayerData();
        GameManager.PlayerData.InitPlayerFactionInfo();
        Rules.BalanceData.Factions?.RefreshFactions(Rules.BalanceData.Adventures!);
        WorldServices.Create();
        GameManager.EndlessIncomeManager?.GetGenerator(0)?.Intiate(2.0, 0.01, GameManager.TimeInSeconds + 600);
        // The lord levels' characters as start-up files them from the territory chest.
        if (Qorvanguard.Game.Rewards.RewardServices.NewGacha is null) Qorvanguard.Game.Rewards.RewardServices.LoadTables();
        var lords = GameManager.PersistentData.BoroughLord ??= [];
        if (lords.Count == 0) GameManager.FileCharacters(Qorvanguard.Game.Rewards.RewardServices.NewGacha?.GetGachaContainer(Qorvanguard.Game.Rules.eChestType.TERRITORY_CHEST), lords, null);
        var root = UIRoot.Create();
        if (UILayout.Load(PanelMenuTerritoryInfo.TemplateInfo) is not { } template) return;
        var go = Instantiate(template, root.Transform);
        var p = go.GetComponent<PanelMenuTerritoryInfo>();
        if (p is null) return;
        p.Initialize(true);
        p.Enable(true);
        new GameObject(SceneName).AddComponent<TerritoryInfoShowcase>().panel = p;
    }

    protected override void Update()
    {
        float before = time;
        time += Time.DeltaTime;
        if (before < RewardAt && time >= RewardAt) PanelMenuTerritoryInfo.RaiseSubNavigation(PanelMenuTerritoryInfo.eTerritoryInfoState.REWARD);
    }
}
