using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Wiring;

/// <summary>The game event record joins its eleven parameters with ";" and leaves the currency texts out.</summary>
[Trait("Category", "OnlineWiring")]
public sealed class GameEventRecordTests
{
    [Fact]
    public void A_fresh_record_joins_eleven_empty_fields_and_set_ones_keep_their_places()
    {
        Assert.Equal(new string(';', 10), new KXAGameEvent().GetSubEvent());
        var e = new KXAGameEvent { Param_0 = "a", Param_2 = "b", currencyID = "gold", currencyAmount = "5", accountBalance = "9" };
        Assert.Equal("a;;b" + new string(';', 8), e.GetSubEvent());
        e.Param_10 = "z";
        Assert.Equal("a;;b" + new string(';', 8) + "z", e.GetSubEvent());
        // Sending changes nothing.
        e.SendEvent();
        e.SendEvent(["x", 1]);
        Assert.Equal(("", "a", "gold"), (e.EventName, e.Param_0, e.currencyID));
    }
}
