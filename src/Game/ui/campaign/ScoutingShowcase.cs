using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The scene "Scouting": the scouting screen over the menu scene's sample world at level 5, with one scout two hours
/// out on the first node, one back on the second, and the third node free; the scout figures stand on their nodes.
/// </summary>
public sealed class ScoutingShowcase : GameBehaviour
{
    public const string SceneName = "Scouting";

    public static void Build(Scene scene)
    {
        MenuSceneTour.SampleWorld();
        if (RewardServices.Scouting is null) RewardServices.LoadTables();
        var player = GameManager.PlayerData ??= new PlayerData();
        player.SetLevel(5);
        GameManager.ProgressionData ??= new Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData.TutorialData.SetTutorialCompleteAll();
        player.ScoutingCache.Initialize();
        ePlayerCharacter[] scouts = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska];
        foreach (var c in scouts) if (!player.GetCharacterOwned(c)) player.AddCharacter(c, 1, true, null);
        long now = GameManager.TimeInSeconds;
        if (player.GetCharacter(scouts[0]) is { } away && RewardServices.Scouting?.GetScoutingNode(eScoutNode.Node1) is { } n1)
            away.StatusData.Set(eGameMode.SCOUTING, now + 7200, 0, new ScoutingExpedition(eScoutNode.Node1, now + 7200, n1.TimeTotal, 0).Pack());
        if (player.GetCharacter(scouts[1]) is { } back)
            back.StatusData.Set(eGameMode.SCOUTING, now - 5, 0, new ScoutingExpedition(eScoutNode.Node2, now - 5, 3600, 0).Pack());
        var menu = MenuScene.Build(tour: false);
        if (menu is null) return;
        var root = UIRoot.Create();
        if (UILayout.Load("Prefabs/UI/Menu/PanelMenuScouting") is not { } template) return;
        var panel = Instantiate(template, root.Transform).GetComponent<PanelMenuScouting>();
        if (panel is null) return;
        panel.mSubstate = eSubstate.SCOUTQUEST;
        panel.Initialize(true);
        new GameObject(SceneName).AddComponent<ScoutingShowcase>().screen = panel;
    }

    PanelMenuScouting? screen;

    // The menu scene is ready a few frames after it is built; the screen opens on it then.
    protected override void Start() => StartRoutine(Open());

    System.Collections.IEnumerator Open()
    {
        while (!MenuManager.IsInitialized) yield return null;
        screen?.Enable(true);
    }
}
