/*
 * Follows the data files listed in a game variables reply from download to stored copy to reader.
 * Most tests put a reply with one file entry into the backend's fixtures, initialise game
 * balancing and run frames until the file is complete or its saved md5 turns to "0". The fixture
 * must be set before initialising, because the reply is fetched then. Request counts on the
 * backend tell a refused or skipped download from one that was really made. The last tests check
 * flag parsing, built-in copies and inflation without a backend.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Preferences;
using JsonDict = System.Collections.Generic.Dictionary<string, object?>;

namespace Qorvanguard.Game.Tests.Remote;

public sealed class DataFilesTests : RemoteTestBase
{
    const string ConfigFile = "kx_internet_check_config.json";
    /// <summary>
    /// Downloaded copies live in their own folder under the plugin folder; the escape checks
    /// further down rely on that nesting.
    /// </summary>
    static string CopyPath(string name) => Path.Combine(PluginFolder, CDNFileInfo.FolderName, name);

    /// <summary>
    /// Builds the smallest reply these tests need. A JsonNode can have only one parent, so each
    /// call needs freshly made file entries.
    /// </summary>
    static string ReplyWithFiles(params JsonObject[] files) => new JsonObject
    {
        ["gameVariableVersion"] = 1,
        ["gameVariables"] = new JsonObject { ["a"] = 1 },
        ["files"] = new JsonArray(files.Select(f => (JsonNode)f).ToArray()),
    }.ToJsonString();

    /// <summary>
    /// The defaults describe a plain, optional text file, so a test names just what it changes. The
    /// method hides System.IO.File inside this class, which is why the file calls are written with
    /// the full namespace.
    /// </summary>
    static JsonObject File(string name, string url, string md5, string enc = "no", string comp = "no", bool bytes = false, string required = "0") => new()
    {
        ["name"] = name, ["cdnUrl"] = url, ["md5"] = md5, ["isEncrypted"] = enc, ["isCompressed"] = comp,
        ["isContentInBytes"] = bytes, ["isRequiredOnLaunch"] = required,
    };

    [Fact]
    public void Required_enciphered_compressed_file_is_stored_plain_and_not_fetched_again_while_md5_holds()
    {
        var backend = StartBackend();
        InitializeGameBalancing();
        RunUntilReal(GameBalancingPlugin.IsAllRequiredFilesDownloadComplete, 15, "required files");

        // Parsing the stored text directly as JSON shows that it was deciphered and inflated
        // before being written.
        var stored = System.IO.File.ReadAllText(CopyPath(ConfigFile));
        var config = JsonNode.Parse(stored)!;
        Assert.Equal(backend.BaseUrl + "/generate_204", config["timeServersList"]![0]!.GetValue<string>());
        Assert.Equal(1, backend.Requests.Count(ServicePaths.DataFiles + ConfigFile));
        // The required file in, the rest follow.
        RunUntilReal(GameBalancingPlugin.IsAllFilesDownloaded, 15, "non-required files");
        // The reader takes the downloaded copy over the built-in one.
        Assert.Contains(backend.BaseUrl, GameBalancingPlugin.GetFileData(ConfigFile, false));
        Assert.DoesNotContain(backend.BaseUrl, GameBalancingPlugin.GetDefaultFileData(ConfigFile, false));

        // After a simulated restart the stored copy and its md5 are still there. The 30 frames
        // give an unwanted second download time to start, and the count must still be 1.
        SimulateRestart();
        InitializeGameBalancing();
        Host.RunFrames(30);
        Assert.Equal(1, backend.Requests.Count(ServicePaths.DataFiles + ConfigFile));
        Assert.True(GameBalancingPlugin.IsAllRequiredFilesDownloadComplete());
    }

    /// <summary>
    /// The rows vary encryption, compression and the bytes flag separately, since each changes how
    /// the body is unpacked. The result is always compared with the fixture's raw bytes, so a wrong
    /// step or a text conversion that alters a byte fails.
    /// </summary>
    [Theory]
    [InlineData("yes", "yes", false)]
    [InlineData("yes", "no", true)]
    [InlineData("no", "yes", false)]
    [InlineData("no", "yes", true)]
    [InlineData("no", "no", true)]
    public void Every_packing_decodes_to_the_plain_bytes(string enc, string comp, bool bytes)
    {
        var backend = StartBackend();
        const string name = "Configs/StandIn/ServiceInfo.txt";
        // The md5 is just the label "v1" and the download still completes, so here it serves as a
        // version mark for the file.
        backend.Fixtures.Set(GameVariablesService.Fixture, ReplyWithFiles(File(name, backend.BaseUrl + "/cdn/" + name, "v1", enc, comp, bytes, "1")));
        InitializeGameBalancing();
        RunUntilReal(GameBalancingPlugin.IsAllRequiredFilesDownloadComplete, 15, "required file");
        Assert.Equal(backend.Fixtures.GetBytes("cdn/" + name), System.IO.File.ReadAllBytes(CopyPath(name)));
    }

    [Fact]
    public void A_failed_download_stores_md5_zero_and_refuses_a_later_initialisation()
    {
        var backend = StartBackend();
        // No fixture has this name, so the backend has nothing to serve and the download fails.
        backend.Fixtures.Set(GameVariablesService.Fixture, ReplyWithFiles(File("Configs/missing.txt", backend.BaseUrl + "/cdn/Configs/missing.txt", "m1", required: "1")));
        InitializeGameBalancing();
        // The saved "0" cannot equal the listed "m1", so the file does not pass for an up-to-date
        // copy.
        RunUntilReal(() => KXPlayerPref.GetString("Configs/missing.txt_local_md5", "") == "0", 15, "md5 reset");
        Assert.False(GameBalancingPlugin.IsAllFilesDownloaded());
        var inForce = GameVariableAPI.Schema;

        // The incomplete schema stays in force until the next start.
        Log.Clear();
        // The log was cleared just before, so the message found below must come from this second
        // call. The request count and the unchanged schema object show that nothing was fetched or
        // replaced.
        InitializeGameBalancing();
        Assert.Contains(Log.Texts, t => t.Contains("Initialize->>Initialization/File Downloading already in progress", StringComparison.Ordinal));
        Assert.Equal(1, backend.Requests.Count(ServicePaths.GameVariables));
        Assert.Same(inForce, GameVariableAPI.Schema);
    }

    [Fact]
    public void An_initialisation_is_refused_while_a_download_runs()
    {
        var backend = StartBackend();
        // Holds the server's reply back until released, which keeps the download running for as
        // long as the test needs. The finally block releases it even after a failed assertion, so
        // the handler is not left waiting.
        var release = new TaskCompletionSource();
        using var slow = new Platform.LoopbackHttpServer(async ctx =>
        {
            await release.Task;
            await Platform.LoopbackHttpServer.Reply(ctx, 200, "slow");
        });
        backend.Fixtures.Set(GameVariablesService.Fixture, ReplyWithFiles(File("Configs/slow.txt", slow.Url("slow.txt"), "s1", required: "1")));
        try
        {
            InitializeGameBalancing();
            // Checked without running frames: when InitializeGameBalancing returns, the schema is
            // in place and its first file is already being fetched.
            Assert.True(GameVariableAPI.Schema!.files![0].IsDownloadInProgress);
            Log.Clear();
            bool called = false;
            // A refused call still runs its callback before returning, so a caller waiting on it
            // is not left hanging.
            GameBalancingPlugin.Initialize("English", false, () => called = true, false);
            Assert.True(called);
            Assert.Contains(Log.Texts, t => t.Contains("Initialize->>Initialization/File Downloading already in progress", StringComparison.Ordinal));
            Assert.Equal(1, backend.Requests.Count(ServicePaths.GameVariables));
        }
        finally { release.TrySetResult(); }
    }

    /// <summary>
    /// Covers a leading parent step, one hidden behind a folder, an absolute path and a backslash.
    /// The URL is valid and served, so the name alone causes the refusal, and the count of 0 shows
    /// that it comes before any request.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("Configs/../../escape.txt")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("..\\escape.txt")]
    public void A_traversing_name_is_refused(string name)
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, ReplyWithFiles(File(name, backend.BaseUrl + "/cdn/Configs/StandIn/ServiceInfo.txt", "t1", required: "1")));
        InitializeGameBalancing();
        RunUntilReal(() => KXPlayerPref.GetString(name + "_local_md5", "") == "0", 15, "refusal");
        Assert.Equal(0, backend.Requests.Count(ServicePaths.DataFiles + "Configs/StandIn/ServiceInfo.txt"));
        // One step up from the copies folder is the plugin folder, where the parent-step names
        // would land; the next line looks one level higher.
        Assert.False(System.IO.File.Exists(Path.Combine(PluginFolder, "escape.txt")));
        Assert.False(System.IO.File.Exists(Path.Combine(PluginFolder, "..", "escape.txt")));
    }

    /// <summary>
    /// The name is acceptable here, so the scheme alone decides. The outcome matches a failed
    /// download: md5 "0" and no stored copy.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x.txt")]
    public void A_cdn_url_that_is_not_http_is_refused(string url)
    {
        StartBackend().Fixtures.Set(GameVariablesService.Fixture, ReplyWithFiles(File("Configs/x.txt", url, "u1", required: "1")));
        InitializeGameBalancing();
        RunUntilReal(() => KXPlayerPref.GetString("Configs/x.txt_local_md5", "") == "0", 15, "refusal");
        Assert.False(System.IO.File.Exists(CopyPath("Configs/x.txt")));
    }

    /// <summary>
    /// A flag is compared as text. The number 1 and the string "1" both read as "1", but the
    /// boolean true does not, so it leaves the file optional. For yes and no, case and surrounding
    /// spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("isRequiredOnLaunch", 1L, true)]
    [InlineData("isRequiredOnLaunch", "1", true)]
    [InlineData("isRequiredOnLaunch", true, false)]
    [InlineData("isEncrypted", "YES ", true)]
    [InlineData("isEncrypted", "no", false)]
    [InlineData("isCompressed", " Yes", true)]
    public void Flags_are_read_from_their_text(string key, object value, bool expected)
    {
        var record = new CDNFileInfo(new JsonDict { ["name"] = "a.txt", [key] = value }, forInfoPurposeOnly: true);
        bool actual = key switch
        {
            "isRequiredOnLaunch" => record.isRequiredOnLaunch,
            "isEncrypted" => record.isEncrypted,
            _ => record.isCompressed,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_name_without_extension_gives_none_and_bytes_of_built_ins_are_never_deciphered()
    {
        // The extension is part of the lookup, so the bare name finds nothing even though the same
        // name with .json does.
        Assert.Null(GameBalancingPlugin.GetFileData("kx_internet_check_config", false));
        // Before initialisation the built-in copy answers.
        Assert.NotNull(GameBalancingPlugin.GetFileData(ConfigFile, false));
        // Passing true for the second argument still returns the stored bytes, which match the
        // text read made with false once trimmed.
        var bytes = GameVariableAPI.GetFileData_Bytes(ConfigFile, true);
        // The text read trims; the byte read gives the resource as stored.
        Assert.Equal(GameBalancingPlugin.GetDefaultFileData(ConfigFile, false), System.Text.Encoding.UTF8.GetString(bytes!).Trim());
    }

    [Fact]
    public void Inflation_is_capped()
    {
        // A mebibyte of zeros deflates to very little, so the cap has to count the output and not
        // the input. It is inclusive: 1,048,576 bytes pass under a limit of exactly that size and
        // fail under 1000.
        var big = DataFilesService.Deflate(new byte[1 << 20]);
        Assert.Throws<InvalidDataException>(() => DataFileCodec.Inflate(big, 1000));
        Assert.Equal(1 << 20, DataFileCodec.Inflate(big, 1 << 20).Length);
    }
}
