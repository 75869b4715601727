/*
 * Runs the debug cheats by menu name against a local PlayerData and checks the effects on the
 * player, the number of saves and the events raised. The constructor resets the static managers,
 * installs the player and a counting save hub, then subscribes handlers that write to one shared
 * list, so a test can compare events from different sources in order. A test sets the fields of
 * the cheat object, which act as the arguments, and then calls Run with the name. Dispose resets
 * the static state again, including the debug flag that one test turns off.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tools;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Versus.Screens;
using Qorvanguard.Tests.Support;
using GameEvents = Qorvanguard.Game.Events.EventManager;

namespace Qorvanguard.Game.Tests.OperatorTools;

/// <summary>The debug cheats by their menu names, on a local player with no server.</summary>
[Trait("Category", "Tools")]
public sealed class CheatTests : HeadlessTest
{
    /// <summary>
    /// Counts calls to Save whatever flags they carry, and answers null for any key, so the player
    /// finds no stored data through it.
    /// </summary>
    sealed class CountingSaves : ISaveHub
    {
        public int Saves;
        public void Save(bool forcedLocal, bool forcedServer) => Saves++;
        public IDictionary<string, object?>? GetSavedData(string key) => null;
    }

    readonly CountingSaves saves = new();
    readonly PlayerData player;
    readonly Cheat cheat = new();
    readonly List<string> seen = [];

    public CheatTests()
    {
        // These classes hold static state shared between tests. The resets come before the player,
        // the save hub and the handlers are put in place, since a later reset could undo that
        // setup.
        GameManager.ResetForTests();
        GameEvents.ResetForTests();
        PanelMenuNavigation.ResetForTests();
        PanelMenuVersus.ResetForTests();
        BalanceData.LoadAll();
        GameManager.PlayerData = player = new PlayerData();
        GameManager.SaveData = saves;
        // Events are kept as text so that one list comparison checks their kind, arguments, order
        // and number together.
        PanelMenuNavigation.OnAttemptNavigationEvent += (s, sub) => seen.Add(s + "/" + sub);
        PanelMenuVersus.OnVersusSubNavigationEvent += v => seen.Add("versus " + v);
        PlayerData.OnCharacterUpgradeEvent += (r, n) => seen.Add("upgrade " + r.CharID + " " + n);
        GameEvents.OnEnergyUpdate += () => seen.Add("energy");
    }

    public override void Dispose()
    {
        // The release-build test sets this static flag to false; left that way, later tests would
        // find an empty menu.
        App.IsDebugBuild = true;
        GameManager.ResetForTests();
        GameEvents.ResetForTests();
        PanelMenuNavigation.ResetForTests();
        PanelMenuVersus.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_settings_start_at_their_defaults_and_the_menu_lists_sixteen_cheats_in_order()
    {
        Assert.Equal((ePlayerCharacter.Korvath, eCurrency.Gold, 0, 0, eRewardType.KEY_COMMON, "20.40.15.5"),
            (cheat.character, cheat.currency, cheat.quantity, cheat.health, cheat.key, cheat.rarity));
        Assert.Equal(["Set Health", "Clear Energy", "Clear Wallet", "Random", "BLUROFF", "BLUROFF2", "ADD", "Remove", "ADD Currency",
            "Remove Currency", "ADD Key", "Add Quest points", "GOTO Versus Rivals", "GOTO Versus", "GOTO AllianceRivals", "ADD XP"], cheat.Menu.Select(m => m.Name));
    }

    [Fact]
    public void A_release_build_registers_no_cheat()
    {
        App.IsDebugBuild = false;
        // The cheat object was built as a field before the flag was turned off, so the menu has to
        // follow the flag's present value.
        Assert.Empty(cheat.Menu);
        cheat.quantity = 500;
        // With nothing registered the name is not found, so Run returns false and the 500 never
        // reaches the wallet.
        Assert.False(cheat.Run("ADD Currency"));
        Assert.Equal(0, player.Wallet.Gold);
    }

    [Fact]
    public void Health_and_removal_of_a_character_not_owned_do_nothing()
    {
        cheat.character = ePlayerCharacter.Meliska;
        cheat.health = 5;
        cheat.quantity = 2;
        // True says only that the name was found in the menu. Here the character is not owned, so
        // the cheat runs without changing anything or raising an event.
        Assert.True(cheat.Run("Set Health"));
        Assert.True(cheat.Run("Remove"));
        Assert.Null(player.GetCharacter(ePlayerCharacter.Meliska));
        Assert.Empty(seen);

        player.AddCharacter(ePlayerCharacter.Meliska, 5, false, null);
        cheat.Run("Set Health");
        Assert.Equal(5, player.GetCharacter(ePlayerCharacter.Meliska)!.Health);
        // Adding the character and setting its health may have raised events of their own;
        // clearing leaves only those of Remove.
        seen.Clear();
        cheat.Run("Remove");
        // One Remove with quantity 2 is expected to raise the upgrade event twice, both times with
        // the number 2.
        Assert.Equal(["upgrade Meliska 2", "upgrade Meliska 2"], seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Clear_energy_leaves_zero_and_still_saves_and_tells(int energy)
    {
        player.RefillFullEnergy();
        player.UpdateEnergy(player.Energy - energy);
        // The count is taken, and the list cleared, after the energy is prepared, so the
        // preparation's own saves and events are left out.
        int before = saves.Saves;
        seen.Clear();
        cheat.Run("Clear Energy");
        Assert.Equal(0, player.Energy);
        Assert.Equal(before + 1, saves.Saves);
        Assert.Equal(["energy"], seen);
    }

    [Fact]
    public void Currency_and_keys_go_through_the_wallet_and_the_key_store()
    {
        // Starting balances are read and not assumed, so the sums hold whatever a new player is
        // given.
        var (gold, gems) = (player.Wallet.Gold, player.Wallet.Gems);
        cheat.quantity = 300;
        cheat.Run("ADD Currency");
        cheat.currency = eCurrency.Gems;
        cheat.Run("ADD Currency");
        Assert.Equal((gold + 300, gems + 300), (player.Wallet.Gold, player.Wallet.Gems));
        cheat.quantity = 120;
        cheat.Run("Remove Currency");
        // 300 gems were added and 120 removed, which leaves 180 above the starting balance.
        Assert.Equal(gems + 180, player.Wallet.Gems);
        cheat.Run("Clear Wallet");
        // The selected currency is still Gems, yet gold is emptied too: Clear Wallet does not
        // depend on that setting.
        Assert.Equal((0L, 0L), (player.Wallet.Gold, player.Wallet.Gems));
        cheat.quantity = 3;
        cheat.Run("ADD Key");
        // The key type was never set, so the three keys go to the default, KEY_COMMON.
        Assert.Equal(3, player.Keys.GetKeyCount(eRewardType.KEY_COMMON));
    }

    [Fact]
    public void The_goto_cheats_open_the_versus_defence_first_then_switch()
    {
        cheat.Run("GOTO Versus Rivals");
        cheat.Run("GOTO Versus");
        cheat.Run("GOTO AllianceRivals");
        // Three cheats give five entries. Both versus cheats navigate to the defence screen and
        // then send a sub-navigation, even when the target is the defence itself; the alliance one
        // navigates once.
        Assert.Equal(["VERSUS/VERSUS_DEFENSE", "versus DEFENSE", "VERSUS/VERSUS_DEFENSE", "versus VERSUS", "ALLIANCE/ALLIANCE_RIVALS"], seen);
    }
}
