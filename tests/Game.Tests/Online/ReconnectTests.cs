using Microsoft.Data.Sqlite;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Tests.Support;
using LoginType = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// A running client signed in on the stand-in, run alone as its own process, while the stand-in is killed and
/// started again on the same database and address: the player is told once, the client signs in again by itself,
/// its lost and refused wallet changes are applied once, and its clan chat joins again.
/// </summary>
[Trait("Category", "Chat")]
public sealed class ReconnectTests : HeadlessTest
{
    // Restarts reuse the address the client holds; a port the system hands out keeps clear of other processes' ports.
    readonly string Url = "http://127.0.0.1:" + Platform.LoopbackHttpServer.FreePort();
    readonly string folder = Path.Combine(Path.GetTempPath(), "qv-reconnect-" + Guid.NewGuid().ToString("N"));
    readonly string secret = NimbrelOptions.NewSecret();
    readonly List<string> told = [];
    int signedInAgain;
    StandInProcess? standIn;
    KX_AsyncMultiplayer facade = null!;

    string Database => Path.Combine(folder, "nimbrel.db");

    public ReconnectTests()
    {
        Directory.CreateDirectory(folder);
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        OnlineServices.ResetForTests();
        WalletOutbox.ResetForTests();
        VersusOutbox.ResetForTests();
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        // The player plays: the start-up is behind him.
        Qorvanguard.Game.Shell.UIManager.InitializationComplete = true;
        KX_AsyncMultiplayer.OnConnectionLostEvent += Told;
        KX_AsyncMultiplayer.OnSignedInAgainEvent += Again;
    }

    void Told(string why) => told.Add(why);

    void Again(string? user) => signedInAgain++;

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnConnectionLostEvent -= Told;
        KX_AsyncMultiplayer.OnSignedInAgainEvent -= Again;
        // The facade's handlers sit on the backend's static events: they go with it, or later tests would feed it.
        if (facade != null)
        {
            facade.DisconnectChatServer();
            facade.UnRegisterEventHandlers();
            EngineObject.DestroyNow(facade.GameObject);
        }
        ChatHandler.AppId = static () => NBManager.instance?.app_id;
        Qorvanguard.Game.Shell.UIManager.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        NBManager.ResetForTests();
        WalletOutbox.ResetForTests();
        VersusOutbox.ResetForTests();
        standIn?.Dispose();
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    void Until(Func<bool> done, string what, double seconds = 60) => RunUntilReal(done, seconds, what);

    /// <summary>The game's facade on the stand-in process, signed in as a new account in a new clan, chat joined.</summary>
    string SignedInWithChat()
    {
        standIn = StandInProcess.Start(Database, secret, Url);
        KX_ServerLayer.UseAssetForTests(() => new KX_ServerSettings
        {
            sandboxUrl = Url + "/v1/app", appId = NimbrelOptions.DefaultAppId, secretKey = secret,
            currentTimeUrl = Url + "/ServerTime/currentTimeGMT.php", displayNameFormat = KX_ServerLayer.DisplayName.UserName,
        });
        ChatHandler.AppId = () => NimbrelOptions.DefaultAppId;
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        Until(() => KX_AsyncMultiplayer.IsTimerInitialized, "the facade's first time");
        KX_ServerLayer.bEnableChat = true;
        var me = "rc_" + Guid.NewGuid().ToString("N")[..8];
        bool created = false;
        void OnCreated(KX_Player p, string? t) => created = true;
        KX_AsyncMultiplayer.OnLoginSuccessEvent += OnCreated;
        facade.CreateLogin(LoginType.UserName, me, null, false, "create");
        Until(() => created && KX_AsyncMultiplayer.IsUserLoggedIn, "the account's login");
        KX_AsyncMultiplayer.OnLoginSuccessEvent -= OnCreated;
        bool clan = false;
        void OnClan(KX_Clan? c, string? t) => clan = true;
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent += OnClan;
        facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Keep " + me[^4..], ["membership"] = "open" }, "clan");
        Until(() => clan, "the clan");
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent -= OnClan;
        facade.JoinChatServer(null, "chat");
        Until(() => facade.Chat == KX_AsyncMultiplayer.ChatState.Joined, "the chat join");
        return me;
    }

    long Gold(string user)
    {
        using var db = new SqliteConnection("Data Source=" + Database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT w.micros FROM wallet w JOIN identities i ON i.account_id = w.account_id WHERE i.mode = 'username' AND i.ident = $u AND w.currency = 'currency_1'";
        q.Parameters.AddWithValue("$u", user);
        return q.ExecuteScalar() is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) / 1_000_000 : 0;
    }

    /// <summary>A wallet change the game makes as its mirror does: written down, then sent under its id.</summary>
    void Credit(string user, long amount) => WalletOutbox.Send(facade, WalletOutbox.Record(user, AsyncQORPlayerData.GOLD, amount)!, "credit");

    void BackOnline(string what)
    {
        Until(() => facade.Connection == KX_AsyncMultiplayer.ConnectionState.Online && signedInAgain > 0, what);
        Until(() => WalletOutbox.Pending(facade.CurrentPlayer!.userName).Count == 0, "the changes sent again answered");
        Until(() => facade.Chat == KX_AsyncMultiplayer.ChatState.Joined, "the chat joined again");
    }

    [Fact]
    public void A_killed_and_restarted_stand_in_gets_the_client_back_signed_in_with_its_lost_change_applied_once_and_chat_rejoined()
    {
        var me = SignedInWithChat();
        Credit(me, 100);
        Until(() => WalletOutbox.Pending(me).Count == 0, "the first credit");
        Assert.Equal(100, Gold(me));

        // A caller waits on the change lost to the outage (a purchase on its payment): it is answered once, when
        // the change sent again is applied, and never told it failed meanwhile.
        var answers = new List<bool>();
        OnlineServices.WalletAnswered += (ok, tag) => { if (tag == "paid") answers.Add(ok); };
        standIn!.Kill();
        WalletOutbox.Send(facade, WalletOutbox.Record(me, AsyncQORPlayerData.GOLD, 40, "paid")!, "paid");
        Until(() => facade.Connection != KX_AsyncMultiplayer.ConnectionState.Online, "the lost connection noticed");
        // The chat has left its joined state and keeps trying: waiting out its back-off or already asking again,
        // depending on how much real time the loss took to notice.
        Assert.Contains(facade.Chat, new[] { KX_AsyncMultiplayer.ChatState.Retrying, KX_AsyncMultiplayer.ChatState.Joining });
        Credit(me, 2);
        for (int i = 0; i < 30; i++) Host.Step(1f / 30f);
        Assert.Single(told);
        Assert.Equal(2, WalletOutbox.Pending(me).Count);
        Assert.Empty(answers);

        standIn.Dispose();
        standIn = StandInProcess.Start(Database, secret, Url);
        BackOnline("the client signed in again");
        Assert.Equal(142, Gold(me));
        Assert.Equal([true], answers);
        Assert.Single(told);

        // Its calls go on succeeding.
        Credit(me, 8);
        Until(() => WalletOutbox.Pending(me).Count == 0, "a credit after the restart");
        Assert.Equal(150, Gold(me));
    }

    [Fact]
    public void A_chat_join_asked_while_the_stand_in_is_down_ends_and_chat_joins_once_it_answers_again()
    {
        SignedInWithChat();
        var lines = new List<string>();
        using var sink = EngineLog.AddSink((_, text) => { lock (lines) lines.Add(text); });
        bool Logged(string text) { lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal)); }
        standIn!.Kill();
        // The chat's address keeps being refused: the client asks to join afresh while the stand-in is still down,
        // and that join is lost on the way.
        Until(() => Logged("Chat: asking"), "a join asked while the stand-in is down");
        Until(() => !facade.IsJoiningChat, "the lost join to end");
        Assert.NotEqual(KX_AsyncMultiplayer.ChatState.Joined, facade.Chat);
        for (int i = 0; i < 60; i++) Host.Step(1f / 30f);

        standIn.Dispose();
        standIn = StandInProcess.Start(Database, secret, Url);
        BackOnline("the client back after a join lost to the outage");
    }

    (long Rank, long Wins, long Records) VersusRows(string user)
    {
        using var db = new SqliteConnection("Data Source=" + Database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT (SELECT COALESCE(MAX(CASE WHEN s.name = 'rank' THEN s.value END), 0) FROM profile_scores s WHERE s.account_id = i.account_id), " +
            "(SELECT COALESCE(MAX(CASE WHEN s.name = 'x7' THEN s.value END), 0) FROM profile_scores s WHERE s.account_id = i.account_id), " +
            "(SELECT COUNT(*) FROM history h WHERE h.account_id = i.account_id AND h.creator = 1 AND h.result = 'win') " +
            "FROM identities i WHERE i.mode = 'username' AND i.ident = $u";
        q.Parameters.AddWithValue("$u", user);
        using var r = q.ExecuteReader();
        Assert.True(r.Read());
        return (Convert.ToInt64(r.GetDouble(0)), Convert.ToInt64(r.GetDouble(1)), r.GetInt64(2));
    }

    [Fact]
    public void A_versus_win_sent_as_the_stand_in_dies_reaches_it_once_after_the_client_signs_in_again()
    {
        var me = SignedInWithChat();
        var (rank, wins, records) = VersusRows(me);
        // The match's trophies and its record leave as the versus screen sends them, and the stand-in is gone.
        SentWhileTheStandInIsDown(me, () =>
        {
            facade.UpdateProfileScores(me, new Dictionary<string, string> { ["x7"] = "+1", ["rank"] = "+60" }, null, VersusOutbox.ScoresTag);
            facade.SendSession(new KX_Session { to_user = "Bramstone", to_name = "Bramstone", result = KX_AsyncMultiplayer.KX_Result_Type.Win }, "pvpsession");
        });
        Until(() => VersusRows(me).Records == records + 1 && VersusRows(me).Rank == rank + 60, "the match's record and trophies on the stand-in");
        Until(() => VersusOutbox.Pending(me).Count == 0, "the calls sent again answered");
        Assert.Equal((rank + 60, wins + 1, records + 1), VersusRows(me));
    }

    // The stand-in killed, two versus calls made, the outage noticed, the calls found on disk as a later start
    // reads them, and the stand-in started again on the same database.
    void SentWhileTheStandInIsDown(string me, Action send)
    {
        standIn!.Kill();
        send();
        Until(() => facade.Connection != KX_AsyncMultiplayer.ConnectionState.Online, "the lost connection noticed");
        for (int i = 0; i < 30; i++) Host.Step(1f / 30f);
        VersusOutbox.ResetForTests();
        Assert.Equal(2, VersusOutbox.Pending(me).Count);

        standIn.Dispose();
        standIn = StandInProcess.Start(Database, secret, Url);
    }

    double DefenceWins(string user)
    {
        using var db = new SqliteConnection("Data Source=" + Database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT COALESCE(MAX(s.value), 0) FROM profile_scores s JOIN identities i ON i.account_id = s.account_id " +
            "WHERE i.mode = 'username' AND i.ident = $u AND s.name = 'x8'";
        q.Parameters.AddWithValue("$u", user);
        return Convert.ToDouble(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_lost_matchs_defence_win_sent_as_the_stand_in_dies_counts_once_for_the_defender_after_the_client_signs_in_again()
    {
        var me = SignedInWithChat();
        double wins = DefenceWins("Bramstone");
        // The lost match's calls in the order the report makes them: the defender's win, then the match.
        SentWhileTheStandInIsDown(me, () =>
        {
            facade.UpdateProfileScores("Bramstone", new Dictionary<string, string> { ["x8"] = "+1" }, null, null);
            facade.SendSession(new KX_Session { to_user = "Bramstone", to_name = "Bramstone", result = KX_AsyncMultiplayer.KX_Result_Type.Loss }, "pvpsession");
        });
        Until(() => VersusOutbox.Pending(me).Count == 0, "the calls sent again answered");
        Assert.Equal(wins + 1, DefenceWins("Bramstone"));
    }

    [Fact]
    public void A_call_refused_for_its_session_is_retried_after_the_client_signs_in_again()
    {
        var me = SignedInWithChat();
        standIn!.Kill();
        standIn.Dispose();
        standIn = null;
        // The stand-in comes back without the sessions it had issued: the client's session is refused.
        using (var db = new SqliteConnection("Data Source=" + Database + ";Pooling=False"))
        {
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "DELETE FROM caller_sessions";
            q.ExecuteNonQuery();
        }
        standIn = StandInProcess.Start(Database, secret, Url);

        Credit(me, 70);
        BackOnline("the client signed in after the refusal");
        Assert.Equal(["refused (E_NOT_LOGGED_IN)"], told);
        Assert.Equal(70, Gold(me));
    }
}
