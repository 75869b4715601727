/*
 * Checks how an analytics event turns its fields into the arguments of the _SendEvent bridge call,
 * and how the device id history is kept in player preferences and reported once the id changes.
 * The constructor starts the bridges and the preference store; tests that need a history store one
 * before they call the reporter, then read the sent records back through the base class helpers. A
 * history maps numbers counted from 1 to ids, so the highest key holds the newest id.
 */
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXAEventTests : LiveopsTest
{
    public KXAEventTests()
    {
        StartBridges();
        KXPlayerPref.CreateInstance();
    }

    /// <summary>
    /// Builds a preference value that GetDeviceIdsFromPref can read back: ids keyed from 1 in
    /// argument order, written as JSON and compressed to text. Two ids get keys 1 and 2, the second
    /// being the newer.
    /// </summary>
    static void StoreHistory(params string[] ids)
    {
        var map = new SortedDictionary<int, string?>();
        for (int i = 0; i < ids.Length; i++) map[i + 1] = ids[i];
        KXPlayerPref.SetString(KXAEvent.DEVICE_ID_KEY, KXJsonHelper.Serialize(map).CompressToString());
    }

    [Fact]
    public void Send_joins_the_sub_event_and_25_parameters_and_passes_the_currency_texts_beside_them()
    {
        var e = new KXAEvent { name = "Player_Data", param_1 = "Norway", param_25 = "last", currencyName = "gold", currencyValue = "5", accountBalance = "90" };
        e.Send();
        var call = Recorder.CallsOf("_SendEvent").Single();
        // The empty sub-event and 25 parameters need 25 separators: one before Norway, one after
        // it, and 23 more ahead of param_3 to param_25.
        Assert.Equal(["Player_Data", ";Norway;" + new string(';', 23) + "last", "gold", "5", "90"], call.Args);
        Assert.Equal(25, call.Arg(1)!.Count(c => c == ';'));
        Assert.Equal("EventName:Player_Data, SubEvent:" + call.Arg(1) + ", CurrencyName: gold, CurrencyValue:5, AccountBalance90", e.ToString());
        Assert.Equal("EventName:, SubEvent:, CurrencyName: , CurrencyValue:, AccountBalance", new KXAEvent().ToString());
        Assert.StartsWith("{\"param_1\":\"Norway\",\"param_2\":\"\"", e.ToJsonString());
        Assert.EndsWith("\"name\":\"Player_Data\",\"subEvent\":\"\",\"accountBalance\":\"90\",\"currencyName\":\"gold\",\"currencyValue\":\"5\"}", e.ToJsonString());
    }

    [Fact]
    public void The_network_state_is_taken_at_construction()
    {
        App_Offline();
        Assert.Equal("offline", new KXAEvent().networkState);
    }

    static void App_Offline() => Qorvanguard.Engine.App.ReachabilityProbe = () => Qorvanguard.Engine.NetworkReachability.NotReachable;

    [Fact]
    public void The_first_run_stores_the_device_id_without_a_report()
    {
        // With no stored history there is nothing to compare with, so the id does not count as
        // changed; the report call then stores it under key 1 and sends nothing.
        Assert.False(KXAEvent.IsDeviceIdSavedInPref);
        Assert.False(KXAEvent.IsDeviceIdChanged);
        KXAEvent.ReportDeviceIdChange();
        var id = DeviceInfoManager.GetDeviceUniqueIdentifier();
        Assert.Equal(new SortedDictionary<int, string?> { [1] = id }, KXAEvent.GetDeviceIdsFromPref());
        Assert.False(KXAEvent.IsDeviceIdChanged);
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_new_device_id_is_recorded_and_reported_with_the_whole_history_after_half_a_second()
    {
        StoreHistory("OLD-ID");
        Assert.True(KXAEvent.IsDeviceIdChanged);
        KXAEvent.SendDeviceIdChangedKXAEvent();
        // 0.3 falls short of the half-second delay, so nothing may have been sent yet.
        Host.Step(0.3f);
        Assert.Empty(Sent());
        RunUntil(() => Sent().Count > 0, 30, "the device-id report");
        var id = DeviceInfoManager.GetDeviceUniqueIdentifier();
        var (name, record) = LastSent();
        Assert.Equal("Device_Ids", name);
        // Field 0 is the empty sub-event, then come the ids from oldest to newest; the fourth
        // entry shows that an unused parameter stays empty.
        Assert.Equal(["", "OLD-ID", id!, ""], FieldsOf(record)[..4]);
        Assert.Equal(2, KXAEvent.GetDeviceIdsFromPref()!.Count);
        Assert.False(KXAEvent.IsDeviceIdChanged);
    }

    [Fact]
    public void A_history_longer_than_the_parameters_reports_its_newest_25_ids()
    {
        // 30 stored ids and the current one make 31, so the oldest six drop out: ID-7 to ID-30
        // fill fields 1 to 24 and the current id takes field 25.
        StoreHistory(Enumerable.Range(1, 30).Select(i => "ID-" + i).ToArray());
        KXAEvent.ReportDeviceIdChange();
        var f = FieldsOf(LastSent().Record);
        Assert.Equal(26, f.Length);
        Assert.Equal("ID-7", f[1]);
        Assert.Equal("ID-30", f[24]);
        Assert.Equal(DeviceInfoManager.GetDeviceUniqueIdentifier(), f[25]);
    }

    [Fact]
    public void An_unreadable_history_counts_as_none_and_starts_again_at_one()
    {
        KXPlayerPref.SetString(KXAEvent.DEVICE_ID_KEY, "not compressed text");
        Assert.Null(KXAEvent.GetDeviceIdsFromPref());
        Assert.False(KXAEvent.IsDeviceIdChanged);
        KXAEvent.SaveDeviceIdsInPref();
        Assert.Equal([1], KXAEvent.GetDeviceIdsFromPref()!.Keys);
    }
}
