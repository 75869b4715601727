namespace Qorvanguard.Game.Online;

/// <summary>
/// A small analytics game event: a name, eleven text parameters and three currency texts. Its own send does
/// nothing; a caller that wants it recorded hands it to the analytics layer (<see cref="Liveops.Analytics.KXA.OnGameEvent"/>).
/// </summary>
public sealed class KXAGameEvent
{
    public string EventName = "";
    public string Param_0 = "", Param_1 = "", Param_2 = "", Param_3 = "", Param_4 = "", Param_5 = "";
    public string Param_6 = "", Param_7 = "", Param_8 = "", Param_9 = "", Param_10 = "";
    public string currencyID = "", currencyAmount = "", accountBalance = "";

    public void SendEvent() { }

    public void SendEvent(object?[] values) { }

    /// <summary>The eleven parameters in order, joined by ";"; the currency texts are not part of it.</summary>
    public string GetSubEvent() =>
        string.Join(';', Param_0, Param_1, Param_2, Param_3, Param_4, Param_5, Param_6, Param_7, Param_8, Param_9, Param_10);
}
