using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using LoginType = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The game backend's stand-in on 127.0.0.1 with its SQLite file, shared by every device of a test; each run of a
/// device gets a fresh online facade on it. Accounts are made on their first login.
/// </summary>
public sealed class StandInSaveServer : IAsyncDisposable
{
    public readonly BackendHost Server;
    readonly Action<Func<bool>, string> until;
    readonly HashSet<string> accounts = new(StringComparer.Ordinal);
    KX_AsyncMultiplayer? facade;

    StandInSaveServer(BackendHost server, Action<Func<bool>, string> until)
    {
        Server = server;
        this.until = until;
    }

    /// <param name="until">Steps the engine until the condition holds, failing the test after a while.</param>
    public static async Task<StandInSaveServer> Start(string databasePath, Action<Func<bool>, string> until)
    {
        var server = new BackendHost(nimbrel: new NimbrelOptions { DatabasePath = databasePath });
        await server.StartAsync();
        return new StandInSaveServer(server, until);
    }

    /// <summary>Saved-data uploads the stand-in has received so far.</summary>
    public int Uploads => Server.Requests.Entries.Count(e => e.Method == "POST" && e.Path.Contains("/storage/", StringComparison.Ordinal));

    /// <summary>A fresh facade for one run of a device (the previous run's is gone with its process).</summary>
    public (ISavedDataFacade Facade, Action<string, bool> Login) NewRun()
    {
        Drop();
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        KX_ServerLayer.UseAssetForTests(() => Online.StandInSettings.For(Server));
        var f = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        facade = f;
        until(() => KX_AsyncMultiplayer.IsTimerInitialized, "the facade's first time");
        return (f, Login);
    }

    /// <summary>Logs in (making the account the first time) and, when asked, waits until its saved data is answered.</summary>
    void Login(string user, bool fetch)
    {
        var f = facade!;
        bool loggedIn = false, answered = false;
        void OnLogin(OnlineUser? p, string? t) => loggedIn = true;
        void OnData(OnlineUser? u, Dictionary<string, string?>? d, string? v, string? t) => answered = true;
        void OnNoData(int c, string? m, string? t) => answered = true;
        OnlineSaveEvents.OnLoginSuccessEvent += OnLogin;
        OnlineSaveEvents.OnGetUserSavedDataSuccessEvent += OnData;
        OnlineSaveEvents.OnGetUserSavedDataFailureEvent += OnNoData;
        try
        {
            if (accounts.Add(user)) f.CreateLogin(LoginType.UserName, user, null, false, "create");
            else f.Login(user, LoginType.UserName, "login");
            until(() => loggedIn, "the login of " + user);
            if (fetch) until(() => answered && !f.IsSaveDataBusy, "the saved data of " + user);
        }
        finally
        {
            OnlineSaveEvents.OnLoginSuccessEvent -= OnLogin;
            OnlineSaveEvents.OnGetUserSavedDataSuccessEvent -= OnData;
            OnlineSaveEvents.OnGetUserSavedDataFailureEvent -= OnNoData;
        }
    }

    /// <summary>Steps until every upload sent so far has its answer.</summary>
    public void Settle() => until(() => facade is not { } f || (!f.IsSaveDataBusy && !KX_AsyncMultiplayer.IsBusy), "the uploads' answers");

    /// <summary>The user's stored saved data, read from the stand-in's database.</summary>
    public Dictionary<string, string> Read(string user) => Server.Nimbrel.Database.RunAsync(tx =>
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in tx.Rows("SELECT s.skey, s.svalue FROM storage s JOIN identities i ON i.account_id = s.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND s.version = 'latest'", user))
            map[(string)r[0]!] = JsonSerializer.Deserialize<string>((string)r[1]!) ?? "";
        return map;
    }).GetAwaiter().GetResult();

    void Drop()
    {
        if (facade is { } f)
        {
            f.UnRegisterEventHandlers();
            EngineObject.Destroy(f.GameObject);
        }
        facade = null;
    }

    public async ValueTask DisposeAsync()
    {
        Drop();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        NBManager.ResetForTests();
        await Server.DisposeAsync();
    }
}
