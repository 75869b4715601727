using System.Security.Cryptography;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Versus;
using Qorvanguard.StandIn;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The stand-in speaks the game's cipher and squad text through the shared project, without linking the game.</summary>
public sealed class SharedPiecesTests
{
    [Fact]
    public void The_stand_in_links_the_engine_and_the_shared_pieces_but_nothing_of_the_game()
    {
        var ours = typeof(BackendHost).Assembly.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("Qorvanguard.", StringComparison.Ordinal)).Order();
        Assert.Equal(["Qorvanguard.Engine", "Qorvanguard.Shared"], ours);
    }

    [Fact]
    public void The_game_and_the_stand_in_read_each_others_cipher_and_empty_slots_alike()
    {
        LayerCipherSettings.Reload();
        Assert.Equal("{\"a\":1}", CryptoUtil.DecryptData(ReplyCipher.EncryptText("{\"a\":1}")));
        Assert.Equal("{\"b\":2}", CryptoUtil.DecryptBytes(ReplyCipher.EncryptBytes("{\"b\":2}"u8.ToArray())) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null);
        // The shared empty slot is the game's empty slot: the stand-in writes it for every fighter a fixture lacks.
        Assert.Equal(new CharData().Pack(), DefenderSlot.Empty.Pack());
        Assert.Equal(new PvpPlayerData(false).PackSquad(), SquadRecord.PackSlots(Enumerable.Repeat(DefenderSlot.Empty, SquadRecord.MaxSlots)));
        Assert.Throws<CryptographicException>(() => LayerCipher.DecryptText(Convert.ToBase64String(new byte[7])));
    }
}
