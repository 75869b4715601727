/*
 * Checks the exact exception text of both ClearInventory overloads, the one taking a word and the
 * one taking ids, on inventories filled by hand without a server. Equality on Message matters, as
 * an ArgumentException built with a parameter name would append that name to the text.
 */
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The clear calls refuse before anything is sent, with the message text the caller shows or logs as it is.</summary>
public sealed class InventoryRefusalTests
{
    static readonly Guid Held = Guid.Parse("123456789abc4def8123456789abcdef");
    static readonly Guid Missing = Guid.Parse("0000000000004000800000000000beef");

    /// <summary>
    /// With both parts empty the mode is the one reported, so it is checked before the id.
    /// </summary>
    public static TheoryData<string, string, string> Owners => new()
    {
        { "", "", "user mode cannot be empty" },
        { "", "x", "user mode cannot be empty" },
        { "username", "", "user id cannot be empty" },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void An_owner_without_mode_or_id_is_refused_with_the_bare_message(string mode, string id, string message)
    {
        var inventory = new NBUserInventory(new NBUser(mode, id));
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => inventory.ClearInventory("all", null)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => inventory.ClearInventory(new List<Guid>(), null)).Message);
    }

    [Fact]
    public void An_id_not_held_is_named_in_the_bare_message()
    {
        var inventory = new NBUserInventory(new NBUser("username", "ann"));
        inventory.items[Held] = new NBUserInventoryItem();
        // The held id comes first and is passed over; the message names the second, as 32 digits
        // without hyphens.
        var ex = Assert.Throws<ArgumentException>(() => inventory.ClearInventory([Held, Missing], null));
        Assert.Equal("Item id 0000000000004000800000000000beef not found in inventory", ex.Message);
    }
}
