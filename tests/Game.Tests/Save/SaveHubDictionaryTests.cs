/*
 * Checks the dictionary the save hub packs from the game's state and reads back from a save. A
 * test boots a core through the fixture, ends the login phase as a local or an account profile,
 * and then calls PackSave or UnpackSave on the hub directly. Section owners live in the static
 * SaveOwners, which Boot resets, so a test installs them after booting and before packing.
 */
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>The save dictionary's key order, a pack asked for inside a pack, the saved-map look-up and the local-profile flag.</summary>
public class SaveHubDictionaryTests : SaveFixture
{
    /// <summary>
    /// The union of both profile kinds. A local profile's pack has the wallet key but no
    /// "syncInfo", and an account's pack the reverse, so a test filters this list by the keys
    /// present.
    /// </summary>
    static readonly string[] KeyOrder =
    [
        "chestData", "progessionData", "PlayerStats", "Achievements", "EndlessIncome", "SelectedTeams",
        "PPC_LocalProfile", "PPC_LocalWallet", "PPC_LocalProfileScores", "PPC_LocalInventory", "PPC_NB_SyncProfile", "syncInfo",
    ];

    /// <summary>
    /// Runs the given delegate at every Pack, which lets a test execute code in the middle of the
    /// hub's pack.
    /// </summary>
    sealed class MapOwner(Func<Dictionary<string, object?>> pack) : ISaveMapSection
    {
        public Dictionary<string, object?> Pack() => pack();
        public void Init(IDictionary<string, object?>? data) { }
    }

    sealed class TextOwner(string text) : ISaveTextSection
    {
        public string Pack() => text;
        public void Load(string? loaded) { }
    }

    static void InstallOwners()
    {
        SaveOwners.ChestManager = new MapOwner(() => new() { ["c"] = 1L });
        SaveOwners.Achievements = new MapOwner(() => new() { ["a"] = 2L });
        SaveOwners.EndlessIncome = new MapOwner(() => new() { ["e"] = 3L });
        SaveOwners.SelectedTeams = new TextOwner("1;2;3");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_come_in_their_fixed_order(bool localProfile)
    {
        var core = Boot("a");
        if (!localProfile) core.Login("bob");
        core.EndLoginPhase(localProfile);
        InstallOwners();
        var keys = core.Hub.PackSave().Keys.ToList();
        // Filtering the expected list checks two things: keys in another order differ, and a key
        // missing from KeyOrder makes the expected list shorter than the actual one.
        Assert.Equal(KeyOrder.Where(keys.Contains), keys);
        Assert.Equal(["chestData", "progessionData", "PlayerStats", "Achievements", "EndlessIncome", "SelectedTeams"], keys.Take(6));
        Assert.Equal(localProfile, keys.Contains("PPC_LocalWallet"));
        Assert.Equal(!localProfile, keys.Contains("syncInfo"));
    }

    [Fact]
    public void A_pack_asked_for_inside_a_pack_returns_the_current_dictionary_unchanged()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        var before = core.Hub.PackSave();
        var snapshot = before.Keys.ToList();
        IReadOnlyDictionary<string, object?>? inner = null;
        // The owner asks for a pack while the outer one is collecting sections; without a guard in
        // the hub this would recurse without end.
        SaveOwners.ChestManager = new MapOwner(() =>
        {
            inner = core.Hub.PackSave();
            return new() { ["c"] = 1L };
        });
        var after = core.Hub.PackSave();
        Assert.Same(before, inner);
        // Compared after the outer pack has finished, so that pack may not have altered the
        // earlier dictionary in place either.
        Assert.Equal(snapshot, inner!.Keys);
        Assert.False(core.Hub.IsBusy);
        Assert.Equal(1L, ((IDictionary<string, object?>)after["chestData"]!)["c"]);
    }

    [Fact]
    public void Saved_maps_are_found_by_key_and_anything_else_gives_none()
    {
        var core = Boot("a");
        Assert.Null(new PlayerSaveData().GetSavedData("playerData"));
        // One value of each kind: a map is returned, while text, null and a missing key give null
        // instead of a cast error.
        core.Hub.UnpackSave(new() { ["playerData"] = new Dictionary<string, object?> { ["x"] = 1L }, ["SelectedTeams"] = "1;2", ["nothing"] = null });
        Assert.Equal(1L, core.Hub.GetSavedData("playerData")!["x"]);
        Assert.Null(core.Hub.GetSavedData("SelectedTeams"));
        Assert.Null(core.Hub.GetSavedData("nothing"));
        Assert.Null(core.Hub.GetSavedData("absent"));
        Assert.Null(core.Hub.GetSavedData(""));
        // The pack writes no such key: after one the look-up gives none.
        core.EndLoginPhase(localProfile: true);
        core.Hub.PackSave();
        Assert.Null(core.Hub.GetSavedData("playerData"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dictionary_without_the_local_profile_key_leaves_the_flag_as_it_was(bool flag)
    {
        var core = Boot("a");
        GameManager.IsLocalProfile = flag;
        core.Hub.UnpackSave(new() { ["PPC_LocalWallet"] = "5;1;0;0;0;0;0;0;" });
        Assert.Equal(flag, GameManager.IsLocalProfile);
        // The marker names a device other than this run's "device-a", so it neither sets a cleared
        // flag nor clears a set one.
        core.Hub.UnpackSave(new() { ["PPC_LocalProfile"] = "another device" });
        Assert.Equal(flag, GameManager.IsLocalProfile);
    }
}
