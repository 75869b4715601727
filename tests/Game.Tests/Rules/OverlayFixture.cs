using Qorvanguard.Game.Config;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Tests.Rules;

/// <summary>
/// Overlay texts served by file name instead of the plug-in layer's files, and a clean slate of balance
/// instances before and after each test.
/// </summary>
public abstract class OverlayFixture : IDisposable
{
    protected readonly Dictionary<string, string> Overlays = new(StringComparer.Ordinal);

    protected OverlayFixture()
    {
        BalanceData.ResetForTests();
        PluginDataFiles.Reader = name => Overlays.TryGetValue(name, out var text) ? text : null;
    }

    /// <summary>Installs default game variables and calculations with the given upgrade caps per rarity.</summary>
    protected static void UseDefaults(params (Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType rarity, int maxLevel)[] caps)
    {
        BalanceData.GameVariables = new GameVariables();
        var calc = new GameCalculation();
        foreach (var (rarity, maxLevel) in caps)
            calc.m_UpgradeCalc.Upgradedata.Add(new UpgradeValues { Rarity = rarity, MaxLevel = maxLevel });
        BalanceData.Calculations = calc;
    }

    public virtual void Dispose()
    {
        PluginDataFiles.ResetForTests();
        BalanceData.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
