using System.Globalization;
using System.Text;
using Qorvanguard.Game.Backend;
using NimbrelTimer = Qorvanguard.Game.Backend.Nimbrel.Timer;
using TimerType = Qorvanguard.Game.Backend.Nimbrel.TimerType;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Wallet, profile scores and timers, on the stand-in and against scripted replies.</summary>
[Trait("Category", "BackendCore")]
public sealed class BackendWalletTests : BackendClientTest
{
    /// <summary>
    /// A currency named twice throws here, as ToDictionary refuses duplicate keys.
    /// </summary>
    static Dictionary<string, float> Amounts(params (string Name, float Amount)[] a) => a.ToDictionary(x => x.Name, x => x.Amount);

    [Fact]
    public void Credit_debit_and_a_refused_overdraft_on_the_stand_in()
    {
        var user = Created("deviceid", "w1");
        var wallet = user.wallet!;
        var credit = NewTag();
        wallet.Credit(Amounts(("gold", 250f), ("gems", 12.5f)), credit);
        Assert.Equal(["OnWalletCreditSuccess"], Await(credit));
        // The event hands back the very wallet that was called, already updated, so references
        // held elsewhere see the new balance.
        Assert.Same(wallet, Events.Last("OnWalletCreditSuccess")[0]);
        Assert.Equal((250f, 12.5f), (wallet.get("gold"), wallet.get("gems")));

        var debit = NewTag();
        wallet.Debit(Amounts(("gold", 50f)), debit);
        Assert.Equal(["OnWalletDebitSuccess"], Await(debit));
        Assert.Equal(200f, wallet.get("gold"));

        var overdraft = NewTag();
        // Gold alone would pass (150 of 200), but 13 gems exceed the 12.5 held. The debit is
        // refused as a whole, so gold must still read 200 afterwards.
        wallet.Debit(Amounts(("gold", 150f), ("gems", 13f)), overdraft);
        Assert.Equal(["OnWalletDebitFailed"], Await(overdraft));
        Assert.Equal("E_WALLET_INSUFFICIENT_FUNDS", ((NBException)Events.Last("OnWalletDebitFailed")[0]!).err_str);
        Assert.Equal((200f, 12.5f), (wallet.get("gold"), wallet.get("gems")));

        // The server kept its balance too.
        var fresh = new NBUser("deviceid", "w1");
        // This second user object has taken no part in the credit or debit, so its figures can
        // only come from the server's reply.
        var refresh = NewTag();
        fresh.wallet!.Refresh(refresh);
        Assert.Equal(["OnWalletUpdated"], Await(refresh));
        Assert.Equal((200f, 12.5f), (fresh.wallet.get("gold"), fresh.wallet.get("gems")));
        // Asking for a currency that no reply has named throws instead of returning zero.
        Assert.Throws<KeyNotFoundException>(() => fresh.wallet.get("keys"));
    }

    [Fact]
    public void Scores_set_relative_and_absolute_on_the_stand_in()
    {
        var user = Created("deviceid", "sc1");
        var first = NewTag();
        // Scores travel as strings because a leading sign changes their meaning: "10" sets the
        // score, while the later "+5" adds to it and gives 15. The xp score, absent from the
        // second call, keeps its 2.5. A null and an empty league id are both accepted.
        user.profile_scores!.UpdateScores(new Dictionary<string, string> { ["rating"] = "10", ["xp"] = "2.5" }, null, first);
        Assert.Equal(["OnProfileScoresUpdated"], Await(first));
        var plus = NewTag();
        user.profile_scores.UpdateScores(new Dictionary<string, string> { ["rating"] = "+5" }, "", plus);
        Assert.Equal(["OnProfileScoresUpdated"], Await(plus));
        Assert.Equal(15.0, user.profile_scores.scores["rating"]);
        Assert.Equal(2.5, user.profile_scores.scores["xp"]);
        var other = new NBUser("deviceid", "sc1");
        var fetch = NewTag();
        other.RefreshScores(fetch);
        Assert.Equal(["OnProfileScoresRetrieved"], Await(fetch));
        Assert.Equal(15.0, other.profile_scores!.scores["rating"]);
    }

    /// <summary>
    /// With no scores in the reply the client applies the change to its own copy, which starts at
    /// 10: +5 gives 15, -5 gives 5, and the unsigned 7 and 12.5 replace it. A minus sign therefore
    /// always means a subtraction, never a negative score.
    /// </summary>
    [Theory]
    [InlineData("+5", 15.0)]
    [InlineData("-5", 5.0)]
    [InlineData("7", 7.0)]
    [InlineData("12.5", 12.5)]
    public void Changes_apply_locally_when_the_reply_has_no_scores(string change, double expected)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var scripted);
        var user = new NBUser("deviceid", "d");
        // The seed mixes a long and a double; the results are compared as doubles, so whole-number
        // scores have to take part in the sum as well.
        user.profile_scores!.set(new Dictionary<string, object?> { ["rating"] = 10L, ["kept"] = 1.0 });
        var tag = NewTag();
        user.profile_scores.UpdateScores(new Dictionary<string, string> { ["rating"] = change }, null, tag);
        Assert.Equal(["OnProfileScoresUpdated"], Await(tag));
        Assert.Equal(expected, user.profile_scores.scores["rating"]);
        Assert.Equal(1.0, user.profile_scores.scores["kept"]);
        var body = Encoding.UTF8.GetString(scripted.Sent.Single().Body!);
        Assert.DoesNotContain("league_id", body, StringComparison.Ordinal);
        // The change, then its id (the same on a retry).
        Assert.Matches("&rating=" + System.Text.RegularExpressions.Regex.Escape(NBUrl.EscapeField(change, false)) + "&request_id=[0-9a-f-]+$", body);
    }

    [Fact]
    public void Reply_scores_replace_the_whole_record()
    {
        // The score comes as the string "99.5" and must end up as a number. It is taken as final:
        // the requested +5 is not added to it, and the local "gone" entry disappears because the
        // reply doesn't list it.
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"profile_scores\":{\"rating\":\"99.5\"}}"), out var scripted);
        var user = new NBUser("deviceid", "d");
        user.profile_scores!.set(new Dictionary<string, object?> { ["rating"] = 10L, ["gone"] = 1.0 });
        var tag = NewTag();
        user.profile_scores.UpdateScores(new Dictionary<string, string> { ["rating"] = "+5" }, "L7", tag);
        Assert.Equal(["OnProfileScoresUpdated"], Await(tag));
        Assert.Equal(["rating"], user.profile_scores.scores.Keys);
        Assert.Equal(99.5, user.profile_scores.scores["rating"]);
        Assert.Contains("&league_id=L7&rating=%2b5", Encoding.UTF8.GetString(scripted.Sent.Single().Body!), StringComparison.Ordinal);
        // Text that is no number is refused in the call itself, before any event, which is why
        // nothing is awaited here.
        Assert.Throws<ArgumentException>(() => user.profile_scores.UpdateScores(new Dictionary<string, string> { ["rating"] = "lots" }, null, "t"));
    }

    /// <summary>
    /// The text is the shortest that gives the same float back, so 0.1f is "0.1" without trailing
    /// digits. 1234567 is written in full, but ten million switches to an exponent, a form the
    /// receiver has to accept.
    /// </summary>
    [Theory]
    [InlineData(250f, "250")]
    [InlineData(12.5f, "12.5")]
    [InlineData(10_000_000f, "1E+07")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567f, "1234567")]
    public void Amounts_are_written_invariant_whatever_the_culture(float amount, string text)
    {
        // InvariantCulture is read-only and setting its separator would throw, hence the clone.
        // Under the clone a culture-bound 12.5 would print as 12,5.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try { Assert.Equal(text, WalletChangeRequest.Amount(amount)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The wallet starts with 1 gold and 3 gems, and 4 gold are credited. When both objects are
    /// present "wallet" wins over "updated_wallet" (5, not 9); alone, the latter is used (9). An
    /// empty wallet leaves gold at 1, not 5, so the client never adds the amount itself. Gems stay
    /// at 3 throughout because currencies missing from a reply are kept.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"ok\",\"wallet\":{\"currencies\":{\"gold\":5.0}},\"updated_wallet\":{\"currencies\":{\"gold\":9.0}}}", 5f, 3f)]
    [InlineData("{\"status\":\"ok\",\"updated_wallet\":{\"currencies\":{\"gold\":9.0,\"new\":1.0}}}", 9f, 3f)]
    [InlineData("{\"status\":\"ok\",\"wallet\":{}}", 1f, 3f)]
    public void Wallet_replies_merge(string reply, float gold, float gems)
    {
        Script(_ => ScriptedTransport.Ok(reply), out _);
        var wallet = new NBUser("deviceid", "d").wallet!;
        wallet.update(new Dictionary<string, object?> { ["currencies"] = new Dictionary<string, object?> { ["gold"] = 1.0, ["gems"] = 3.0 } });
        var tag = NewTag();
        wallet.Credit(Amounts(("gold", 4f)), tag);
        Assert.Equal(["OnWalletCreditSuccess"], Await(tag));
        Assert.Equal((gold, gems), (wallet.get("gold"), wallet.get("gems")));
    }

    [Fact]
    public void A_wallet_reply_without_a_wallet_fails_instead_of_leaving_the_caller_waiting()
    {
        // An empty wallet object counts as success in Wallet_replies_merge; only a reply with no
        // wallet at all becomes a failure event.
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out _);
        var tag = NewTag();
        new NBUser("deviceid", "d").wallet!.Debit(Amounts(("gold", 1f)), tag);
        Assert.Equal(["OnWalletDebitFailed"], Await(tag));
    }

    [Fact]
    public void A_score_fetch_without_scores_fails_instead_of_staying_silent()
    {
        // UpdateScores accepts this same bare reply because it can apply the requested change
        // locally; a fetch has nothing to fall back on and must report failure.
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out _);
        var tag = NewTag();
        new NBUser("deviceid", "d").RefreshScores(tag);
        Assert.Equal(["OnProfileScoresRetrievalFailed"], Await(tag));
    }

    [Fact]
    public void Timers_on_the_stand_in()
    {
        var user = Created("deviceid", "t1");
        // Read before the request, and the upper bound after it, so the expiry may fall anywhere
        // in between however long the call takes.
        long before = NimbrelTimer.ConvertToUnixTime(DateTime.UtcNow);
        var add = NewTag();
        NimbrelTimer.AddTimer(user, 60, TimerType.TIMER_ONE_SHOT, add);
        Assert.Equal(["OnTimerAddSuccess"], Await(add));
        var timer = (NimbrelTimer)Events.Last("OnTimerAddSuccess")[0]!;
        Assert.Equal(32, timer.timer_id!.Length);
        Assert.InRange(timer.timestamp, before + 60, NimbrelTimer.ConvertToUnixTime(DateTime.UtcNow) + 60);
        Assert.Same(user, timer.owner);
        var cancel = NewTag();
        timer.Cancel(cancel);
        Assert.Equal(["OnTimerCancelSuccess"], Await(cancel));
        Assert.Same(timer, Events.Last("OnTimerCancelSuccess")[0]);
        var unknown = NewTag();
        // The server never issued this id and the timer has no owner; Cancel still ends in an
        // event instead of throwing.
        new NimbrelTimer { timer_id = "nope" }.Cancel(unknown);
        Assert.Equal(["OnTimerCancelFailed"], Await(unknown));
    }

    /// <summary>
    /// The type decides the field name: the 3600 goes out as timeout or period, and for
    /// TIMER_UNKNOWN not at all, which leaves a single pair in the query.
    /// </summary>
    [Theory]
    [InlineData(TimerType.TIMER_ONE_SHOT, "timeout=3600")]
    [InlineData(TimerType.TIMER_PERIODIC, "period=3600")]
    [InlineData(TimerType.TIMER_UNKNOWN, null)]
    public void Timer_fields(TimerType type, string? field)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"timer_id\":\"t\"}"), out var scripted);
        var tag = NewTag();
        NimbrelTimer.AddTimer(new NBUser("deviceid", "d"), 3600, type, tag);
        Assert.Equal(["OnTimerAddSuccess"], Await(tag));
        var query = scripted.Sent.Single().Url.Split('?')[1];
        Assert.Equal(field == null ? 1 : 2, query.Split('&').Length);
        if (field != null) Assert.EndsWith("&" + field, query, StringComparison.Ordinal);
        // The scripted reply holds only an id, so the type on the timer must come from the call's
        // own argument.
        Assert.Equal(type, ((NimbrelTimer)Events.Last("OnTimerAddSuccess")[0]!).type);
    }

    [Fact]
    public void A_timer_is_cancelled_by_its_id_alone_and_handed_back_unchanged()
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var scripted);
        // The slash in the id has to become %2F, or the path would gain a segment. The reply
        // carries no timestamp, so 77 must survive.
        var timer = new NimbrelTimer { owner = new NBUser("deviceid", "d"), timer_id = "ab/c", timestamp = 77 };
        var tag = NewTag();
        timer.Cancel(tag);
        Assert.Equal(["OnTimerCancelSuccess"], Await(tag));
        Assert.Contains("/timer/ab%2Fc/cancel?", scripted.Sent.Single().Url, StringComparison.Ordinal);
        Assert.Same(timer, Events.Last("OnTimerCancelSuccess")[0]);
        Assert.Equal(77, timer.timestamp);
    }

    [Fact]
    public void The_server_time_comes_from_the_stand_in_s_clock()
    {
        var tag = NewTag();
        NimbrelTimer.GetCurrentTime(tag);
        Assert.Equal(["OnCurrentTimeRequestSuccess"], Await(tag));
        var args = Events.Last("OnCurrentTimeRequestSuccess");
        // The argument is a boxed long; unboxing it this way would throw for a boxed int.
        long seconds = (long)args[0]!;
        Assert.InRange(seconds, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Equal(DateTimeKind.Utc, ((DateTime)args[1]!).Kind);
        // Both arguments must name the same instant, one as seconds and one as a UTC DateTime.
        Assert.Equal(seconds, NimbrelTimer.ConvertToUnixTime((DateTime)args[1]!));
    }

    /// <summary>
    /// Half a second before 1970 gives 0 where rounding down would give -1, and 0.999 after it
    /// gives 0 as well. A DateTime of Unspecified kind is read as UTC, so the last two rows agree.
    /// </summary>
    public static TheoryData<DateTime, long> UnixTimes() => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc), 0 },
        { new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc), 0 },
        { new DateTime(1969, 12, 31, 23, 59, 58, DateTimeKind.Utc), -2 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc), 1_000_000_000 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Unspecified), 1_000_000_000 },
    };

    [Theory]
    [MemberData(nameof(UnixTimes))]
    public void Unix_time_is_cut_toward_zero(DateTime time, long seconds) => Assert.Equal(seconds, NimbrelTimer.ConvertToUnixTime(time));

    [Fact]
    public void A_local_time_counts_as_the_instant_it_names_in_any_zone()
    {
        // TimeZoneInfo caches the local zone, so the cache is cleared after the variable changes
        // and again after it is restored; otherwise later tests could run in the wrong zone.
        var zone = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Asia/Kolkata");
        TimeZoneInfo.ClearCachedData();
        try
        {
            // At UTC+5:30 this clock reads 07:16:40. Taking that reading for UTC would come out
            // 19,800 seconds too high.
            var local = new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc).ToLocalTime();
            Assert.Equal(1_000_000_000, NimbrelTimer.ConvertToUnixTime(local));
            Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), NimbrelTimer.ConvertToDateTime(0));
            // The way back keeps the fraction: 1.5 becomes one second and 500 ms, although
            // ConvertToUnixTime drops fractions.
            Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), NimbrelTimer.ConvertToDateTime(1.5));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
