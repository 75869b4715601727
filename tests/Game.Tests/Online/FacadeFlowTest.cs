using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The facade on the backend client's manager and a fresh stand-in; every facade event is noted with its tag.</summary>
public abstract class FacadeFlowTest : BackendClientTest
{
    /// <summary>
    /// Null until StartFacade or LoggedIn has run; the constructor does not create it, so a test
    /// can act before the facade exists.
    /// </summary>
    protected KX_AsyncMultiplayer Facade = null!;
    /// <summary>
    /// Kept in the order raised. Note, NamesFor and Value take its lock, and a subclass reading it
    /// directly should do the same.
    /// </summary>
    protected readonly List<(string Name, string? Tag, object? Value)> Seen = [];

    protected FacadeFlowTest() : this(null) { }

    /// <param name="time">The stand-in's clock (the system's when none).</param>
    protected FacadeFlowTest(TimeProvider? time) : base(time)
    {
        // The resets come before the probe, settings and handlers below, so that leftovers of an
        // earlier test are cleared without touching what this one installs.
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        OnlineServices.ResetForTests();
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        // Server belongs to the base class, whose constructor has already run by now.
        KX_ServerLayer.UseAssetForTests(() => StandInSettings.For(Server));
        KX_AsyncMultiplayer.OnCreateLoginSuccessEvent += (p, t) => Note("created", t, p);
        KX_AsyncMultiplayer.OnCreateLoginFailureEvent += (c, s, t) => Note("create failed", t, s);
        KX_AsyncMultiplayer.OnLoginSuccessEvent += (p, t) => Note("login", t, p);
        KX_AsyncMultiplayer.OnLoginFailureEvent += (c, s, t) => Note("login failed", t, s);
        KX_AsyncMultiplayer.OnUpdateProfileSuccessEvent += (p, t) => Note("profile", t, p);
        KX_AsyncMultiplayer.OnUpdateProfileFailureEvent += (c, s, t) => Note("profile failed", t, s);
        KX_AsyncMultiplayer.OnUpdateGameDataSuccessEvent += (g, t) => Note("game data", t, g);
        KX_AsyncMultiplayer.OnUpdateGameDataFailureEvent += (c, s, t) => Note("game data failed", t, s);
        KX_AsyncMultiplayer.OnUpdateDeviceIDSuccessEvent += t => Note("device id", t, null);
        KX_AsyncMultiplayer.OnUpdateDeviceIDFailureEvent += (c, s, t) => Note("device id failed", t, s);
        KX_AsyncMultiplayer.OnUpdateUserNameSuccessEvent += (n, t) => Note("user name", t, n);
        // Keeps the code together with the text, unlike the other failures, which keep the text
        // alone.
        KX_AsyncMultiplayer.OnUpdateUserNameFailureEvent += (c, s, t) => Note("user name failed", t, (c, s));
        KX_AsyncMultiplayer.OnSearchUsersSuccessEvent += (u, t) => Note("users", t, u);
        KX_AsyncMultiplayer.OnSearchProfilesSuccessEvent += (u, t) => Note("profiles", t, u);
        KX_AsyncMultiplayer.OnCreditWalletSuccessEvent += (w, t) => Note("credit", t, w);
        KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent += (s, t) => Note("scores", t, s);
        KX_AsyncMultiplayer.OnGetProfileSuccessEvent += (u, t) => Note("got profile", t, u);
        KX_AsyncMultiplayer.OnGetUserSavedDataFailureEvent += (c, s, t) => Note("saved data failed", t, s);
        // Only the second argument is kept as the value; the user and the third argument are
        // dropped.
        KX_AsyncMultiplayer.OnGetUserSavedDataSuccessEvent += (u, m, v, t) => Note("saved data", t, m);
        KX_AsyncMultiplayer.OnOpponentSelectedSuccessEvent += (s, u, t) => Note("opponent", t, s);
        KX_AsyncMultiplayer.OnOpponentSelectedFailureEvent += (c, s, t) => Note("opponent failed", t, s);
    }

    void Note(string name, string? tag, object? value)
    {
        lock (Seen) Seen.Add((name, tag, value));
    }

    /// <summary>
    /// Returns a copy, so the caller can go through it while further events are noted. The list is
    /// empty when nothing was raised under the tag.
    /// </summary>
    protected IReadOnlyList<string> NamesFor(string? tag)
    {
        lock (Seen) return Seen.Where(s => s.Tag == tag).Select(s => s.Name).ToList();
    }

    /// <summary>
    /// Takes the newest event of that name under whatever tag, and throws if there is none, so
    /// await the event first.
    /// </summary>
    protected object? Value(string name)
    {
        lock (Seen) return Seen.Last(s => s.Name == name).Value;
    }

    /// <summary>
    /// Steps until the tag has one of the named answers; no frame passes while the stand-in owes an answer (a
    /// scripted transport runs the frames on, for tests of the client's time-out).
    /// </summary>
    protected IReadOnlyList<string> AwaitFacade(string? tag, params string[] names)
    {
        // Names already noted under the tag count as well, so reusing a tag ends the wait at once
        // on the older answer.
        RunUntilAnswered(() => NamesFor(tag).Any(names.Contains), 15, "a facade answer to " + tag);
        Host.Step(1f / 30f);
        return NamesFor(tag);
    }

    /// <summary>The facade started on the stand-in, its first time taken.</summary>
    protected void StartFacade()
    {
        Facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        Host.Step(1f / 30f);
        // Requests made before the first time is taken would run against a clock that is not set,
        // so the start ends only here.
        RunUntilAnswered(() => KX_AsyncMultiplayer.IsTimerInitialized, 15, "the first time");
    }

    /// <summary>A new account made through the facade and logged in, its follow-up requests answered.</summary>
    protected string LoggedIn(Dictionary<string, string>? attribs = null)
    {
        StartFacade();
        // Eleven characters, "u" and ten hex digits of a new GUID, so accounts do not collide.
        var user = "u" + Guid.NewGuid().ToString("N")[..10];
        Facade.CreateLogin(Login.UserName, user, attribs, false, "start");
        AwaitFacade("start", "login", "login failed");
        // The prefix accepts both "saved data" and "saved data failed", so an account with nothing
        // saved does not hold up the wait. Waiting for idle keeps the login's own traffic out of
        // what the test does next.
        RunUntilAnswered(() => !KX_AsyncMultiplayer.IsBusy && NamesFor("start").Any(n => n.StartsWith("saved data", StringComparison.Ordinal)), 15, "the login's follow-ups");
        // AwaitFacade also returns on "login failed", so its return alone does not prove a login.
        Assert.Contains("login", NamesFor("start"));
        return user;
    }

    public override void Dispose()
    {
        // Handlers are removed while the facades can still be found, inactive ones included; one
        // left subscribed to a static hub would react to the next test's events.
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        OnlineServices.ResetForTests();
        base.Dispose();
    }
}
