using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;

namespace Qorvanguard.World.Bench;

/// <summary>Eight generators, as the eight held territories of a player who was away, caught up at once.</summary>
public static class IncomeCatchUp
{
    const long Start = 1_900_000_000;

    /// <summary>Runs the catch-up; the steps taken, so the work cannot be skipped.</summary>
    public static long Run(int days)
    {
        // The territory gold bonus on, so each step takes its longest path.
        BalanceData.BonusManager ??= new Bonuses { bIsTerritoryGoldBonus = true };
        long steps = 0;
        for (int t = 0; t < 8; t++)
        {
            var g = new IncomeGeneration(0, 5000, true, true) { coinBonusPercent = 10 };
            g.Load($"{Start + 60}^8;{2.5 + t}^8;0^8;0.05^8;0^8;{Start}^8;-1^8;0^8;^8;");
            g.Update(Start + days * 86400L);
            steps += (long)(g.CoinsCollected / (2.5 + t) / 1.1);
        }
        return steps;
    }
}
