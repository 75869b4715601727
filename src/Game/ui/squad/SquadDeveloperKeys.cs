using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// Developer keys of debug builds in the menu: Shift+F9 opens team selection for the first story mission as the story
/// screen will; Shift+F10 gives every starter a stack of cards, some gold and gems, and hurts them, so upgrades and refills can be tried.
/// </summary>
public sealed class SquadDeveloperKeys : GameBehaviour
{
    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || !Input.Shift) return;
        if (Input.KeyDown(Key.F9)) OpenStory();
        else if (Input.KeyDown(Key.F10)) Stock();
    }

    public static void OpenStory()
    {
        var mission = BalanceData.Adventures?.GetMissionData(0, 0);
        PanelMenuSquad.StoryMission = () => mission;
        UIManager.RaiseMenuUITransition(UIManager.MenuState.STORY);
        int size = BalanceData.GameVariables is { maxTeamSize: > 0 } v ? v.maxTeamSize : 3;
        UIManager.Instance?.ShowSquadSelect(eGameMode.STORY, mission?.GetScenario(0), eDifficulty.EASY, size, null, null);
    }

    public static void Stock()
    {
        if (GameManager.PlayerData is not { } player) return;
        player.Wallet.AttemptCredit(Qorvanguard.Game.Rules.eCurrency.Gold, 5000, null, false, null, "Developer");
        player.Wallet.AttemptCredit(Qorvanguard.Game.Rules.eCurrency.Gems, 200, null, false, null, "Developer");
        GameManager.PlayerData?.ItemPacks.Initialize();
        foreach (var (kit, n) in new[] { ("HealPack01", 3), ("HealPack02", 1), ("RevivePack01", 2), ("EnergyPack01", 4) })
            player.ItemPacks.Add(player.ItemPacks.GetData(kit), n);
        int i = 0;
        foreach (var c in player.GetAllCharacters.ToList())
        {
            player.AddCharacter(c.CharID, 20, false, null);
            if (i++ % 2 == 0) c.SetHealth(Math.Max(0, c.HealthMax - 3), true);
        }
    }
}
