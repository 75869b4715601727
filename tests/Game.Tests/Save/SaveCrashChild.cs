using System.Globalization;
using System.Runtime.CompilerServices;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The child process of the crash test: the test assembly run with <see cref="Variable"/> set to a data folder
/// saves a local profile over and over, printing each completed save, until it is killed.
/// </summary>
public static class SaveCrashChild
{
    public const string Variable = "QORVANGUARD_SAVE_CRASH_CHILD";

#pragma warning disable CA2255 // The switch must act before the test host's empty entry point runs.
    [ModuleInitializer]
    internal static void Switch()
    {
        var root = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(root)) return;
        try { Run(root); }
        finally { Environment.Exit(3); }
    }
#pragma warning restore CA2255

    static PlayerSaveData Start(string root)
    {
        App.DataRoot = root;
        SaveFileKeySettings.Reload();
        BalanceData.GameVariables = new GameVariables();
        var calc = new GameCalculation();
        calc.m_XpCalc.MAX_PLAYERLEVEL = 10;
        for (int n = 1; n < 10; n++) calc.m_XpCalc.XpCurveBaseData.Add(new XpValues { LevelNo = n, Value = (n - 1) * 100 });
        BalanceData.Calculations = calc;
        GameManager.IsLocalProfile = true;
        UIManager.InitializationComplete = true;
        // A large text, so that a kill often lands inside a write.
        GameManager.PlayerData = new PlayerData { LastStoryPlayed = new string('s', 60_000) };
        var hub = new PlayerSaveData();
        GameManager.SaveData = hub;
        hub.Load();
        return hub;
    }

    static void Run(string root)
    {
        var hub = Start(root);
        var player = GameManager.PlayerData!;
        long n = long.TryParse(player.LastPlayedFight, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        var stdout = Console.Out;
        while (true)
        {
            player.LastPlayedFight = (++n).ToString(CultureInfo.InvariantCulture);
            if (hub.SaveLocal(null)) stdout.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    /// <summary>The counter of the saved profile in that folder, read the way the game reads it.</summary>
    public static long LoadCounter(string root, out string? failure)
    {
        var hub = Start(root);
        hub.DeRegisterCallbacks();
        failure = hub.LastLoadFailure;
        GameManager.PlayerData!.Wallet.Dispose();
        var text = GameManager.PlayerData.LastPlayedFight;
        GameManager.ResetForTests();
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
