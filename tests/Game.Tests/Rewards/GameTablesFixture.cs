using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The game's own balance data and reward tables, loaded as the start-up loads them, cleared afterwards.</summary>
public abstract class GameTablesFixture : HeadlessTest
{
    protected GameTablesFixture()
    {
        BalanceData.ResetForTests();
        BalanceData.LoadAll();
        RewardServices.LoadTables();
    }

    public override void Dispose()
    {
        RewardServices.ResetForTests();
        BalanceData.ResetForTests();
        GameManager.ResetForTests();
        base.Dispose();
    }
}
