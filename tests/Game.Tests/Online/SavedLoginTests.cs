/*
 * Checks the facade's static login state, its device-made user names, the decoding of a league id,
 * and the handling of access-token replies. The login checks go through two stores: the saved
 * preferences, which SaveLogin and Clear change, and the static properties, which follow at the
 * next Load. The token checks feed a raw reply text straight into the parser on a started facade
 * and then look at the events or log lines that come out, so no request has to be answered.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The saved login keys, user names made on the device, league ids and the access-token helpers.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class SavedLoginTests : FacadeTest
{
    /// <summary>
    /// The row 150 tells the roundings apart: 150 times the float 0.01 is 1.5 as a float and goes
    /// to 2, but kept in double precision it stays just under 1.5 and would give 1. The row 250
    /// gives 2 where rounding halves up would give 3. Index 12 is the last of the 13 separators
    /// listed in the next test.
    /// </summary>
    [Theory]
    // The draw times a single-precision 0.01 lands on the table index, halves to even.
    [InlineData(0, 0)]
    [InlineData(49, 0)]
    [InlineData(50, 0)]
    [InlineData(51, 1)]
    [InlineData(150, 2)]
    [InlineData(250, 2)]
    [InlineData(1199, 12)]
    public void The_separator_index_rounds_the_single_precision_product(int n, int index) =>
        Assert.Equal(index, KX_AsyncMultiplayer.SeparatorIndex(n));

    [Fact]
    public void Generated_user_names_are_guids_with_one_separator_from_the_table()
    {
        // The separator is drawn anew for each name, so one name would show only one entry of the
        // table.
        for (int i = 0; i < 200; i++)
        {
            var id = KX_AsyncMultiplayer.GetUniqueID();
            Assert.Equal(36, id.Length);
            // A GUID's text has its hyphens at 8, 13, 18 and 23; the first is read here and the
            // other three must match it.
            char sep = id[8];
            Assert.Contains(sep, "_-+:<>.(){}[]");
            Assert.All(new[] { 13, 18, 23 }, p => Assert.Equal(sep, id[p]));
            // Putting hyphens back must give a readable GUID, which also shows that the separator
            // did not replace a hex digit.
            Assert.True(Guid.TryParse(id.Replace(sep, '-'), out _), id);
        }
    }

    /// <summary>
    /// An empty or null text gives null, while a text that opens with the separator gives an empty
    /// id, so callers can meet both. Without a separator the whole text is the id.
    /// </summary>
    [Theory]
    [InlineData("L7|||a^;^1|||b", "L7")]
    [InlineData("L7", "L7")]
    [InlineData("|||x", "")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_existing_league_id_is_the_part_before_the_first_separator(string? encoded, string? id) =>
        Assert.Equal(id, KX_AsyncMultiplayer.GetDecodedExistingLeagueID(encoded));

    [Fact]
    public void Save_clear_and_load_round_the_seven_keys_and_SaveLogin_waits_for_the_next_load()
    {
        Assert.False(KX_AsyncMultiplayer.IsLoginCreated);
        // An empty display name does not stop the save; it comes back as an empty string after the
        // load.
        KX_AsyncMultiplayer.SaveLogin("u1", "", Login.UserName);
        Assert.False(KX_AsyncMultiplayer.IsLoginCreated);
        KX_AsyncMultiplayer.Load();
        Assert.True(KX_AsyncMultiplayer.IsLoginCreated);
        Assert.Equal(("u1", "", Login.UserName), (KX_AsyncMultiplayer.UserName, KX_AsyncMultiplayer.DisplayName, KX_AsyncMultiplayer.LoginType));

        // Neither call may store anything: the first has no user name, the second no login type.
        // Had either been written, the load would not answer u1.
        KX_AsyncMultiplayer.SaveLogin("", "x", Login.UserName);
        KX_AsyncMultiplayer.SaveLogin("u2", "x", Login.None);
        KX_AsyncMultiplayer.Load();
        Assert.Equal("u1", KX_AsyncMultiplayer.UserName);

        // Clear empties the saved keys only, so the running session keeps its user until the next
        // load.
        KX_AsyncMultiplayer.Clear();
        Assert.Equal("u1", KX_AsyncMultiplayer.UserName);
        KX_AsyncMultiplayer.Load();
        Assert.Equal((null, null, Login.None), (KX_AsyncMultiplayer.UserName, KX_AsyncMultiplayer.DisplayName, KX_AsyncMultiplayer.LoginType));
        Assert.False(Prefs.HasKey("KX_AM_userName"));
    }

    /// <summary>
    /// With no expiry on record a token counts as expired for these three login types, whatever
    /// date is passed in.
    /// </summary>
    [Theory]
    [InlineData(Login.Twitter)]
    [InlineData(Login.Google)]
    [InlineData(Login.Facebook)]
    public void Without_a_stored_expiry_every_token_is_sent(Login type) =>
        Assert.True(Started().IsAccessTokenExpired(type, new DateTime(2031, 5, 1)));

    /// <summary>
    /// The lifetime may come as a number or as a quoted number. An empty tag is reported as
    /// gp_token_expiry, a given one as it is. On failure the value column holds the error code -20
    /// and the message ends with the raw reply.
    /// </summary>
    [Theory]
    [InlineData("{\"expires_in\": 3599, \"access_token\": \"ya29.secret\"}", "", true, "gp_token_expiry", 3599, null)]
    [InlineData("{\"expires_in\": \"120\"}", "mine", true, "mine", 120, null)]
    [InlineData("{\"error\": \"invalid_token\"}", "", false, "gp_token_expiry", -20, "No Data in output{\"error\": \"invalid_token\"}")]
    [InlineData("not json", "", false, "gp_token_expiry", -20, "Invalid JSON in outputnot json")]
    public void Token_information_replies_give_the_lifetime_or_a_failure_with_the_reply(string reply, string tag, bool ok, string seenTag, long value, string? message)
    {
        Started();
        // Both events write to one list, so the final comparison also fails if both fire or one
        // fires twice.
        var seen = new List<(bool, long, string?, string?)>();
        KX_AsyncMultiplayer.OnGetGPAccessTokenExpirySuccessEvent += (s, t) => seen.Add((true, s, null, t));
        KX_AsyncMultiplayer.OnGetGPAccessTokenExpiryFailureEvent += (c, m, t) => seen.Add((false, c, m, t));
        Facade.SetTokenTagForTests(tag);
        Facade._parse_token_data(reply, tag);
        Assert.Equal([(ok, value, message, seenTag)], seen);
    }

    // A reply the JSON reader cannot read is logged with the reader's own failure text before the failure is raised;
    // one it reads (an object or not) adds no such line.
    [Theory]
    [InlineData("not json", true)]
    [InlineData("{\"expires_in\": ", true)]
    [InlineData("[1, 2]", false)]
    [InlineData("{\"error\": \"invalid_token\"}", false)]
    public void A_token_reply_the_reader_fails_on_is_logged_with_the_readers_text(string reply, bool readerFails)
    {
        Started();
        // The log switch is static and outlives this test, so its value is kept here and put back
        // in the finally block.
        bool logs = KX_ServerLayer.bEnableLogs;
        KX_ServerLayer.bEnableLogs = true;
        try
        {
            // Capture begins after the facade has started, which keeps the start's own lines out
            // of the count.
            using var log = EngineLog.Capture();
            Facade.SetTokenTagForTests("");
            Facade._parse_token_data(reply, "");
            var lines = log.Texts.Where(l => l.Contains("KX_Async:: GetTokenInfo ", StringComparison.Ordinal)).ToList();
            Assert.Equal(readerFails ? 1 : 0, lines.Count);
            // The reader's text says where it stopped; it is not the reply itself.
            if (readerFails) Assert.Matches("KX_Async:: GetTokenInfo .*(invalid|end of data|Path|Line)", lines[0]);
        }
        finally { KX_ServerLayer.bEnableLogs = logs; }
    }

    /// <summary>
    /// The match covers the key, the colon and the value, which is why the space after that colon
    /// is gone in the result while the one after expires_in stays.
    /// </summary>
    [Fact]
    public void Token_replies_are_masked_before_they_are_logged() =>
        Assert.Equal("{\"expires_in\": 1, \"access_token\":\"***\"}", KX_AsyncMultiplayer.MaskTokens("{\"expires_in\": 1, \"access_token\": \"ya29.secret\"}"));
}
