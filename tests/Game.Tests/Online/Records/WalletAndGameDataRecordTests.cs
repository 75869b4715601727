/*
 * Exercises the wallet and the game-data bag without a server. Wallets are created from a backend
 * user or from JSON and then merged or written to; game data is set key by key and read back. Both
 * return null from Create when the source holds nothing usable, and both must survive a trip
 * through their own JSON.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>The wallet and game-data records on their own: merges, the "KX_currency" entry and the attribute bag.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class WalletAndGameDataRecordTests : RecordTest
{
    [Fact]
    public void A_wallet_merges_answers_and_keeps_KX_currency()
    {
        var owner = new NBUser("username", "wren");
        owner.wallet!.currencies["currency_1"] = 120;
        var w = KX_Wallet.Create(owner)!;
        Assert.Equal((120f, 0f, "wren"), (w.GetValue("currency_1"), w.KX_currency, w.userName));
        // Emptying the source before the second copy shows that CopyFrom merges: currency_1 keeps
        // its 120 though the answer no longer mentions it.
        owner.wallet.currencies.Clear();
        owner.wallet.currencies["currency_2"] = 5;
        w.CopyFrom(owner.wallet);
        Assert.Equal((120f, 5f), (w.GetValue("currency_1"), w.GetValue("currency_2")));
        Assert.Null(KX_Wallet.Create(new NBUser("username", "empty")));
    }

    [Fact]
    public void Writing_KX_currency_without_its_entry_does_nothing_until_AddNewCurrency_restores_it()
    {
        var w = new KX_Wallet();
        // Takes away the entry behind the property, so the write of 9 below has nowhere to go and
        // must not create one.
        w.currencies!.Remove(KX_Wallet.KXCurrency);
        w.KX_currency = 9;
        Assert.False(w.HasCurrency(KX_Wallet.KXCurrency));
        // The empty name adds no currency of its own, but the call puts the missing entry back at
        // 0.
        w.AddNewCurrency("", 1);
        Assert.Equal(0f, w.KX_currency);
        w.KX_currency = 9;
        Assert.Equal(9f, w.KX_currency);
        Assert.Equal(0f, w.GetValue("nope"));
        Assert.False(w.HasCurrency(""));
        Assert.Equal(9f, KX_Wallet.Create(w.ToJson())!.KX_currency);
    }

    [Fact]
    public void Game_data_removes_on_empty_text_and_answers_null_for_keys_it_never_held()
    {
        var g = new KX_GameData { userName = "wren" };
        g.SetAttribute("tier", "gold");
        g.SetAttribute("", "x");
        Assert.Equal("gold", g.GetAttribute("tier"));
        Assert.Null(g.GetAttribute("never"));
        g.SetAttribute("tier", "");
        Assert.Null(g.GetAttribute("tier"));
        // The removed key is remembered, so a removal can be told from a key that never existed.
        Assert.Equal(["tier"], g.RemovedKeys);
        g.SetAttribute("title", "Warden");
        var back = KX_GameData.Create(g.ToJson())!;
        Assert.Equal(("wren", "Warden"), (back.userName, back.GetAttribute("title")));
        // Valid JSON of another record type is refused, not read as an empty bag.
        Assert.Null(KX_GameData.Create(new KX_Wallet().ToJson()));
        Assert.Null(KX_GameData.Create(""));
    }
}
