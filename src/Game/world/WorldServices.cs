using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// The menu world's calls into the app's life: made at start-up once the balance data is loaded, entered from
/// the initialisation on each menu entry, stepped every frame while the menu is up, and told when the app quits.
/// </summary>
public static class WorldServices
{
    public const float IncomeUpdateSeconds = 20f;
    // From the app's start: the first update comes once the app has run 20 s of unscaled time.
    static float lastIncomeUpdate;

    /// <summary>The territories' income, the owner of the "EndlessIncome" save section.</summary>
    public static EndlessIncome? Income { get; private set; }

    /// <summary>Start-up, after the balance data: the bonuses and the income, registered with the save.</summary>
    public static void Create()
    {
        BalanceData.BonusManager ??= new Bonuses();
        Income?.Dispose();
        Income = new EndlessIncome();
        SaveOwners.EndlessIncome = Income;
        BuffManager.Income = Income;
        // A downloaded copy of the save is applied to fresh owners: the income is made again with them.
        SaveOwners.RebuildSections -= Create;
        SaveOwners.RebuildSections += Create;
    }

    /// <summary>Each entry into the menu from the initialisation: buffs, then income, then the war on its host.</summary>
    public static void EnterMenu(GameBehaviour routineHost)
    {
        BuffManager.Instance.LoadJson(GameManager.ProgressionData?.BuffSaveData);
        Income?.Intialize();
        WarAI.Instance.Init(routineHost);
    }

    /// <summary>Late in every menu frame: one buff expiry, and the income every 20 s of unscaled time.</summary>
    public static void MenuFrame()
    {
        if (BuffManager.Exists && BuffManager.Instance.Initialized) BuffManager.Instance.DelayedUpdate();
        if (Income is null || Time.UnscaledTime - lastIncomeUpdate <= IncomeUpdateSeconds) return;
        lastIncomeUpdate = Time.UnscaledTime;
        Income.Update();
    }

    /// <summary>The app quits: stale notifications are withdrawn first, then the quit time is kept.</summary>
    public static void Quit()
    {
        if (WarAI.Exists) WarAI.Instance.ValidateAttacks();
        GameManager.PlayerData?.SetApplicationQuit();
    }

    internal static void ResetForTests()
    {
        SaveOwners.RebuildSections -= Create;
        Income?.Dispose();
        Income = null;
        lastIncomeUpdate = 0f;
    }
}
