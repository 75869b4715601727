using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Tests.Save;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// A device account made by the facade against the stand-in, whose preference file or device key is then damaged,
/// started twice: the account signs in again as itself, a damaged file is kept aside, and a key the service knows is
/// never written over with a new one.
/// </summary>
[Trait("Category", "OnlineFacade")]
public sealed class SignInDamageTests : IDisposable
{
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "qv-signin-" + Guid.NewGuid().ToString("N"));
    readonly List<string> events = [];

    string Files => Path.Combine(dataRoot, "files");

    /// <summary>One start of the device: the stand-in on its database, a fresh process's statics, the facade's login or a new account.</summary>
    async Task<string> Start()
    {
        events.Clear();
        await using var run = await OnlineDeviceRun.Start(dataRoot, Path.Combine(dataRoot, "server", "nimbrel.db"), "device-91c2");
        DeviceKey.ResetForTests();
        SavedLoginFile.ResetForTests();
        KX_AsyncMultiplayer.OnAsyncSuccessEvent += (_, _) => OnlineDeviceRun.LoginOrCreate();
        KX_AsyncMultiplayer.OnCreateLoginSuccessEvent += (_, t) => events.Add("created");
        KX_AsyncMultiplayer.OnLoginSuccessEvent += (p, t) => events.Add("login " + p.userName + " " + t);
        KX_AsyncMultiplayer.OnLoginFailureEvent += (c, s, t) => events.Add("login failed " + s);
        KX_AsyncMultiplayer.Init();
        run.Until(() => events.Any(e => e.StartsWith("login", StringComparison.Ordinal)), "a login's answer");
        return string.Join("; ", events);
    }

    /// <summary>The account the first start made, with its preferences and key as a returning player has them.</summary>
    async Task<string> Account()
    {
        await Start();
        var user = KX_AsyncMultiplayer.UserName!;
        Assert.Contains("login " + user + " create", events);
        // A second start as the returning player's files are on disk.
        Assert.Equal("login " + user + " login", await Start());
        return user;
    }

    string[] Aside(string name) => Directory.GetFileSystemEntries(Files, name + ".unreadable-*");

    [Theory]
    [MemberData(nameof(FileDamage.Table), MemberType = typeof(FileDamage))]
    public async Task A_damaged_preference_file_keeps_the_sign_in_and_is_kept_aside(string damage)
    {
        var user = await Account();
        var prefs = Path.Combine(Files, "prefs.json");
        FileDamage.Apply(prefs, damage, wrongJson: "[{\"KX_AM_userName\": 5}]");
        var damaged = File.Exists(prefs) ? File.ReadAllBytes(prefs) : null;

        for (int start = 0; start < 2; start++) Assert.Equal("login " + user + " login", await Start());
        if (damaged is not null)
        {
            var aside = Assert.Single(Aside("prefs.json"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
        }
        else if (damage == FileDamage.Folder) Assert.Single(Aside("prefs.json"));
    }

    [Theory]
    [MemberData(nameof(FileDamage.Table), MemberType = typeof(FileDamage))]
    public async Task A_damaged_device_key_is_put_back_and_the_account_signs_in(string damage)
    {
        var user = await Account();
        var key = Path.Combine(Files, DeviceKey.FileName);
        var original = File.ReadAllText(key);
        FileDamage.Apply(key, damage);

        for (int start = 0; start < 2; start++) Assert.Equal("login " + user + " login", await Start());
        Assert.Equal(original, File.ReadAllText(key));
    }

    [Theory]
    [MemberData(nameof(FileDamage.Table), MemberType = typeof(FileDamage))]
    public async Task A_device_key_lost_with_its_copy_is_never_replaced_and_the_refusal_says_why(string damage)
    {
        var user = await Account();
        var key = Path.Combine(Files, DeviceKey.FileName);
        var original = File.ReadAllText(key);
        FileDamage.Apply(key, damage);
        FileDamage.Apply(key + ".bak", FileDamage.Deleted);
        var damaged = File.Exists(key) ? File.ReadAllBytes(key) : null;

        for (int start = 0; start < 2; start++)
        {
            Assert.Equal("login failed E_DEVICE_KEY_REQUIRED", await Start());
            Assert.True(DeviceKey.Lost);
            Assert.False(File.Exists(key), "a new key was written over the account's");
            var (title, body) = Qorvanguard.Game.Shell.StartupLogin.RefusalTexts();
            Assert.Equal("k_POP_DEVICE_KEY_T", title);
            Assert.NotEqual("k_POP_STARTUP_FAILED", body);
        }
        if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Aside(DeviceKey.FileName))));

        // The player puts the key back: the same account signs in.
        if (Directory.Exists(key)) Directory.Delete(key, recursive: true);
        File.WriteAllText(key, original);
        Assert.Equal("login " + user + " login", await Start());
    }

    public void Dispose()
    {
        DeviceKey.ResetForTests();
        SavedLoginFile.ResetForTests();
        Prefs.Reload();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
