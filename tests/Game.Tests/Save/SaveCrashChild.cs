using System.Globalization;
using System.Runtime.CompilerServices;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The child process of the crash tests: the test assembly run with <see cref="Variable"/> set to a data folder
/// saves a local profile. By <see cref="ModeVariable"/>: over and over, printing each completed save, until it is
/// killed ("direct": each write made on the saving thread; "behind": each handed to the background writer, printed
/// once it is on disk); or once, handed to the background writer, the process then ending at once by a quit
/// ("exit") or an exception nobody catches ("throw").
/// </summary>
public static class SaveCrashChild
{
    public const string Variable = "QORVANGUARD_SAVE_CRASH_CHILD";
    public const string ModeVariable = "QORVANGUARD_SAVE_CRASH_MODE";

#pragma warning disable CA2255 // The switch must act before the test host's empty entry point runs.
    [ModuleInitializer]
    internal static void Switch()
    {
        var root = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(root)) return;
        var mode = Environment.GetEnvironmentVariable(ModeVariable) ?? "direct";
        try
        {
            if (mode is "exit" or "throw") SaveAndEnd(root, mode);
            else Run(root, behind: mode == "behind");
        }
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

    static long Counter(PlayerData player) =>
        long.TryParse(player.LastPlayedFight, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;

    static void Run(string root, bool behind)
    {
        StoreWriteBehind.Enabled = behind;
        var hub = Start(root);
        var player = GameManager.PlayerData!;
        long n = Counter(player);
        var stdout = Console.Out;
        while (true)
        {
            player.LastPlayedFight = (++n).ToString(CultureInfo.InvariantCulture);
            int writes = hub.WriteCount;
            bool saved = behind ? Behind(hub, writes) : hub.SaveLocal(null);
            if (saved) stdout.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    // The forced save the game makes, then a wait for this very write to be on disk.
    static bool Behind(PlayerSaveData hub, int writes)
    {
        hub.Save(true, false);
        return PlayerSaveData.WaitForWrites() && hub.WriteCount > writes;
    }

    /// <summary>One forced save of the next counter, printed as handed over, and the process ends at once.</summary>
    static void SaveAndEnd(string root, string mode)
    {
        StoreWriteBehind.Enabled = true;
        var hub = Start(root);
        var player = GameManager.PlayerData!;
        var n = (Counter(player) + 1).ToString(CultureInfo.InvariantCulture);
        player.LastPlayedFight = n;
        // The writer is held, so the write is certainly still to come as the process ends.
        SaveFileWriter.HoldForTests();
        hub.Save(true, false);
        Console.Out.WriteLine("handed " + n);
        Console.Out.Flush();
        if (mode == "exit") Environment.Exit(0);
        var crash = new Thread(() => throw new InvalidOperationException("a crash right after a save"));
        crash.Start();
        crash.Join();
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
