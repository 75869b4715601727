using Qorvanguard.Game.Online;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// A donation's failed answer: a refusal that says the card never moved earns nothing and leaves the file; any other
/// failure (a refused session, a lost call, an answer that did not read) may hide a card the backend took, so the
/// donation stays, on disk too, to be settled by a later start.
/// </summary>
public sealed class DonationOutboxTests : HeadlessTest
{
    public DonationOutboxTests()
    {
        DonationOutbox.ResetForTests();
        Directory.CreateDirectory(Qorvanguard.Engine.App.PersistentDataPath);
    }

    public override void Dispose()
    {
        DonationOutbox.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Only_a_refusal_of_the_donation_itself_drops_it()
    {
        var cases = new (string Name, int Code, string? CodeText, bool Kept)[]
        {
            ("the request closed", 409, "E_GIFT_REQUEST_CLOSED", false),
            ("not a member of the asker's clan", 403, "E_GROUP_CLAN_MEMBERSHIP_INVALID", false),
            ("no such request", 404, "E_GIFT_REQUEST_NOT_FOUND", false),
            ("no card to give", 400, "E_INVENTORY_NOT_ENOUGH", false),
            ("the session refused", 401, "E_INVALID_SECRET", true),
            ("the session expired", 403, "E_SESSION_EXPIRED", true),
            ("no network", Qorvanguard.Game.Backend.NBException.NO_NETWORK, "E_NO_NETWORK", true),
            ("an answer that did not read", Qorvanguard.Game.Backend.NBException.SERVER_ERROR, "E_SERVER_ERROR", true),
        };
        foreach (var c in cases)
        {
            DonationOutbox.ResetForTests();
            File.Delete(Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, DonationOutbox.FileName));
            DonationOutbox.Record("bob", "req-1", "asker", "card-id", "ch_Hathra", 1, "tag");
            DonationOutbox.Refused("tag", c.Code, c.CodeText);
            Assert.True(c.Kept == (DonationOutbox.Pending("bob").Count == 1), c.Name);
            // What a later start reads is the file.
            DonationOutbox.ResetForTests();
            Assert.True(c.Kept == (DonationOutbox.Pending("bob").Count == 1), c.Name + ", read back");
        }
    }
}
