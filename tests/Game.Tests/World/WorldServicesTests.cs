/*
 * Drives WorldServices through the order Create, EnterMenu, MenuFrame and Quit, and checks what
 * reaches the buffs, the income and the war. Two separate times matter: Clock.Advance moves the
 * scripted server clock and Host.Step moves the engine's frame time. Each test moves both before
 * MenuFrame.
 */
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class WorldServicesTests : WorldFixture
{
    [Fact]
    public void The_menu_entry_restores_the_buffs_rates_the_income_and_hands_the_war_its_host()
    {
        TakeAll(0);
        Take(1, 0);
        // Territory_1 is index 0, the territory just taken whole, so the boost should show on
        // generator 0.
        GameManager.ProgressionData!.BuffSaveData =
            """{"TerritoryBuff":{"Territory_1":[{"BuffID":"income_boost_2","BuffType":1,"Amount":50,"Duration":7200,"Timestamp":""" + Now + "}]}}";
        WorldServices.Create();
        Assert.Same(WorldServices.Income, SaveOwners.EndlessIncome);
        var host = WarHost.Create();
        WorldServices.EnterMenu(host);
        Assert.True(BuffManager.Instance.Initialized);
        var income = WorldServices.Income!;
        Assert.Equal((eCoinGenerationStates.Active, true), (income.GetGenerator(0)!.State, income.GetGenerator(0)!.BoostActive));
        TerritoriesController.OnMenuLoaded();
        TerritoriesController.OnMenuLoaded();
        Assert.True(WarAI.Instance.WarStarted);
        // The second menu load must add no routines: one attack routine and one idle trigger
        // remain.
        Assert.Equal(2, Qorvanguard.Engine.EngineHost.RunningRoutines);

        // Exactly the saved buff's Duration, counted from its Timestamp of Now, so the boost has
        // run out.
        Clock.Advance(7200);
        Host.Step(21f);
        WorldServices.MenuFrame();
        Assert.False(income.GetGenerator(0)!.BoostActive);
        Assert.True(income.CoinsAccumlated > 0 || GameManager.PlayerData!.Wallet.Gold > 0);

        Stack.Push(new AttackData((eFactionNames)3, eFactionNames.Player, eTerritories.Territory_4, eNodes.Node_1, 1f));
        WorldServices.Quit();
        Assert.Equal(Now, GameManager.PlayerData!.ApplicationQuitTime);
    }

    // The income is updated every 20 s of unscaled time, counted from the app's start: not in the first 20 s.
    [Theory]
    [InlineData(5f, false)]
    [InlineData(19.9f, false)]
    [InlineData(20.5f, true)]
    public void The_menu_frame_updates_the_income_once_the_app_has_run_20_seconds(float seconds, bool updated)
    {
        TakeAll(0);
        WorldServices.Create();
        WorldServices.EnterMenu(WarHost.Create());
        var income = WorldServices.Income!;
        long gold = GameManager.PlayerData!.Wallet.Gold;
        // The same two hours pass in every case, so only the stepped seconds decide: 19.9 gives no
        // update, 20.5 does.
        Clock.Advance(7200);
        Host.Step(seconds);
        WorldServices.MenuFrame();
        // Income may sit in the generator's accumulated coins or already be in the wallet, so
        // either counts.
        Assert.Equal(updated, income.CoinsAccumlated > 0 || GameManager.PlayerData!.Wallet.Gold > gold);
    }
}
