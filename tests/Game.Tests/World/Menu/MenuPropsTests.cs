/*
 * Checks the menu scene's props on the world that the base fixture builds: the pedestal's spin and
 * glow, the hallway's fades, the torches, the trader, the loot preview and the padlock. Most tests
 * act on a controller directly or raise a menu event, then read the result from the controller's
 * own members. Where time matters, the host is advanced by frames or seconds between acting and
 * checking, so the order of those steps is part of the test. The padlock alone is built by hand
 * and stepped with a fixed time.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.World.Menu;

public sealed class MenuPropsTests : MenuWorldFixture
{
    PedestalController Pedestal => Menu.pedestal!;
    TorchController Torches => Menu.torches!;

    /// <summary>
    /// The speed is -35 times dx, then clamped: 200 gives -7000 and is held at -5000, 10 gives -350
    /// untouched, and -300 gives 10500 and is held at 5000.
    /// </summary>
    [Theory]
    [InlineData(200f, -5000f)]
    [InlineData(10f, -350f)]
    [InlineData(-300f, 5000f)]
    [InlineData(0f, 0f)]
    public void ADrag_SetsTheSpinSpeed_Minus35PerUnit_WithinPlusMinus5000(float dx, float speed)
    {
        Pedestal.SetRotation(dx, 99f);
        Assert.Equal(speed, Pedestal.dragSpeed);
    }

    [Fact]
    public void ARewardPreviewOfAChest_StandsOnThePedestal_AndNoneTakesItAway()
    {
        MenuManager.RaiseLootPreview(Qorvanguard.Game.Rules.eRewardType.CHEST, (int)Qorvanguard.Game.Rules.eChestType.GOLD);
        var shown = Menu.lootPreview!.Current;
        Assert.NotNull(shown);
        Assert.Same(Menu.lootPreview.chestBase!.Transform, shown!.Transform.Parent);
        MenuManager.RaiseLootPreview(Qorvanguard.Game.Rules.eRewardType.NONE, 0);
        Host.RunFrames(1);
        Assert.Null(Menu.lootPreview.Current);
    }

    [Fact]
    public void ThePedestal_Turns30DegreesASecondOnItsOwn_StandsStillAt160AfterInit_AndADragDecays()
    {
        Pedestal.InitRotation();
        Host.RunFrames(30);
        Assert.Equal(160f, Pedestal.Yaw, 2);
        Pedestal.EnableRotation(true);
        // One second at 30 degrees takes 160 to 190. DeltaAngle compares across the 360 wrap, and
        // zero decimals leave about half a degree for frame rounding.
        Seconds(1f);
        Assert.Equal(0f, Damping.DeltaAngle(190f, Pedestal.Yaw), 0);
        Pedestal.ResetRotation();
        Assert.Equal(0f, Damping.DeltaAngle(180f, Pedestal.Yaw), 2);
        Pedestal.SetRotation(100f, 0f);
        Host.RunFrames(1);
        // A drag of 100 starts at -3500, and one frame keeps 1 - 10/30 of it, about -2333, give or
        // take 1.
        Assert.InRange(Pedestal.dragSpeed, -3500f * (1f - 10f / 30f) - 1f, -3500f * (1f - 10f / 30f) + 1f);
        Seconds(2f);
        Assert.True(MathF.Abs(Pedestal.dragSpeed) < 1f);
    }

    [Fact]
    public void ThePedestalsGlow_PlaysTheRaritysStates_AndTheHallwaysFadeAtTime1ShowsItsEnd()
    {
        Pedestal.PlayEntry(RarityType.EPIC);
        Assert.Equal("Entry_Epic", Pedestal.anim!.CurrentState);
        Pedestal.PlayIdle(RarityType.NONE);
        Assert.Equal("Idle_Common", Pedestal.anim.CurrentState);
        Pedestal.PlayExit(RarityType.LEGENDARY);
        Assert.Equal("Exit_Legendary", Pedestal.anim.CurrentState);
        Pedestal.StopIdle();
        Assert.Equal("Idle", Pedestal.anim.CurrentState);
        var hall = Menu.hallway!;
        hall.PlayFade(RarityType.LEGENDARY, 1f);
        Assert.Equal("Fade_Legendary", hall.anim!.CurrentState);
        Assert.Equal(1f, hall.anim.NormalizedTime);
        Assert.Equal(hall.anim.States["Fade_Legendary"].Color, hall.anim.Targets[0].Color);
        hall.PlayPulse(false);
        Assert.Equal("Pulse_Exit", hall.anim.CurrentState);
        hall.ResetFade();
        Assert.Equal("Idle", hall.anim.CurrentState);
    }

    [Fact]
    public void EveryTorchFlameBurnsInAColour_NoneOfThemAGreyThatReadsAsAWhiteCone()
    {
        foreach (var flame in Torches.torchLeftObjects.Concat(Torches.torchRightObjects))
        {
            var c = flame.Tint;
            // The gap between the strongest and the weakest channel measures how far the tint is
            // from grey: (200, 200, 200) gives 0 and fails, (255, 140, 40) gives 215 and passes.
            int spread = Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
            Assert.True(spread >= 80, flame.GameObject.Name + " burns in " + c + ", a grey");
        }
    }

    [Fact]
    public void Torches_HaveAFlamePerRarityEachSide_AndAGlowPerRarityAboveNone()
    {
        // The flame lists have an entry for NONE at index 0; the glow list has not, so a rarity's
        // glow sits one index below its flame.
        Assert.Equal(5, Torches.torchLeftObjects.Count);
        Assert.Equal(5, Torches.torchRightObjects.Count);
        Assert.Equal(4, Torches.glowObjects.Count);
        Assert.Equal(["Torch_0_0", "Torch_1_0", "Torch_2_0", "Torch_3_0", "Torch_4_0"], Torches.torchLeftObjects.Select(f => f.GameObject.Name));
        // At rest only the default flames burn.
        Assert.Equal([true, false, false, false, false], Torches.torchLeftObjects.Select(f => f.IsPlaying));
        Assert.Equal([true, false, false, false, false], Torches.torchRightObjects.Select(f => f.IsPlaying));
        Assert.DoesNotContain(Torches.glowObjects, g => g.IsPlaying);
    }

    [Fact]
    public void SetRarity_SwapsFlamesAndGlow_RepeatingItChangesNothing_NoneBurnsTheDefaultFlamesWithoutGlow()
    {
        // RARE is flame 2 and glow 1, EPIC is flame 3 and glow 2. Setting RARE first gives the
        // second call something to put out.
        Torches.SetRarity(RarityType.RARE);
        Torches.SetRarity(RarityType.EPIC);
        Assert.False(Torches.torchLeftObjects[2].IsPlaying);
        Assert.False(Torches.glowObjects[1].IsPlaying);
        Assert.True(Torches.torchLeftObjects[3].IsPlaying && Torches.torchRightObjects[3].IsPlaying && Torches.glowObjects[2].IsPlaying);
        // Stopping the glow by hand leaves a mark: had the repeated call applied the rarity again,
        // the glow would be playing.
        Torches.glowObjects[2].Stop();
        Torches.SetRarity(RarityType.EPIC);
        Assert.False(Torches.glowObjects[2].IsPlaying); // nothing happened
        Torches.SetRarity(RarityType.NONE);
        Assert.True(Torches.torchLeftObjects[0].IsPlaying);
        Assert.DoesNotContain(Torches.glowObjects, g => g.IsPlaying);
        Torches.glowObjects[0].Play();
        Torches.ResetRarity();
        Assert.False(Torches.torchLeftObjects[0].IsPlaying || Torches.torchRightObjects[0].IsPlaying);
        Assert.True(Torches.glowObjects[0].IsPlaying); // a reset after NONE touches no glow
        Assert.Equal(RarityType.NONE, Torches.torchRarity);
    }

    [Fact]
    public void TheTrader_IsHiddenAtStart_ShownOnAsk_AndPlaysSuccessWhenATradeCompletes()
    {
        var trader = Menu.trader!;
        Assert.False(trader.GameObject.ActiveSelf);
        Menu.ChangeTraderVisibility(true);
        Assert.True(trader.GameObject.ActiveSelf);
        TraderController.RaiseTradeComplete();
        Assert.Equal(TraderController.ANIM_SUCCESS, trader.tradeAnim!.CurrentState);
    }

    [Fact]
    public void APadlock_IsPushedOppositeToItsChestsMotion_By100PerUnit()
    {
        var chest = new GameObject("Chest");
        var padlock = new GameObject("Padlock");
        padlock.Transform.SetParent(chest.Transform, keepWorld: false);
        var lockc = padlock.AddComponent<LockController>();
        // This frame lets the lock record its parent's resting position, so that the move below is
        // measured from the origin.
        Host.RunFrames(1);
        chest.Transform.Position = new Vector3(0.1f, 0f, 0f);
        // The state is cleared so that one step yields a known result: a move of 0.1 over a step
        // of 0.02 gives -100 * 0.1 * 0.02 = -0.2.
        lockc.Velocity = Vector3.Zero;
        lockc.Offset = Vector3.Zero;
        lockc.Step(0.02f);
        Assert.Equal(-100f * 0.1f * 0.02f, lockc.Velocity.X, 4);
        Assert.True(padlock.Transform.LocalPosition.X < 0f);
        Assert.Equal(chest.Transform.Position, lockc.parentPosLastFrame);
    }
}
