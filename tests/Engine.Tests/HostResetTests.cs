/*
 * Checks what may pass from one engine host to the next, since much of the engine's state sits in
 * statics such as App, Resources and WebRequest. The tests change some of that state, then dispose
 * the host or make another one over it, and look at what is left. Making a new host is enough to
 * replace the old one. Disposing resets the settings only while that host is still the current
 * one.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class HostResetTests : EngineTest
{
    [Fact]
    public void A_new_host_leaves_the_components_of_the_old_world_equal_to_null()
    {
        var probe = NewProbe("Old");
        var go = probe.GameObject;
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        // Both variables still hold their C# objects. It is the engine's own == and bool
        // conversion that report a destroyed object as null.
        Assert.True(go == null);
        Assert.True(probe == null);
        Assert.False(probe);
    }

    // A component hooked onto a static event from its wake to its destroy, as the game's managers are.
    sealed class Hooked : GameBehaviour
    {
        /// <summary>
        /// Being static, the event outlives any host: a component that is never destroyed would
        /// stay hooked and be called in the next world.
        /// </summary>
        public static event Action? Heard;
        /// <summary>
        /// The event itself is null once the last handler has left, which counts as 0.
        /// </summary>
        public static int Count => Heard?.GetInvocationList().Length ?? 0;
        public static void Raise() => Heard?.Invoke();
        public int Times;
        protected override void Awake() => Heard += OnHeard;
        protected override void OnDestroy() => Heard -= OnHeard;
        void OnHeard() => Times++;
    }

    [Fact]
    public void Ending_a_host_destroys_its_objects_so_none_still_hears_a_static_event_in_the_next_world()
    {
        var old = new GameObject("Old").AddComponent<Hooked>();
        var child = new GameObject("Child");
        child.Transform.SetParent(old.Transform);
        var inner = child.AddComponent<Hooked>();
        // One hook sits on a root object and one on its child, so ending the host has to reach
        // both levels.
        Assert.Equal(2, Hooked.Count);
        Host.Dispose();
        Assert.Equal(0, Hooked.Count);

        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        var fresh = new GameObject("Fresh").AddComponent<Hooked>();
        Hooked.Raise();
        Assert.Equal((1, 0, 0), (fresh.Times, old.Times, inner.Times));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_host_forgets_the_loaded_resources_and_atlas_unless_told_to_keep_what_was_read_ahead(bool keep)
    {
        // The game's host is made after workers have loaded the atlas and templates: dropping them made the
        // intro's frames read the atlas again (a tenth of a second on the frame thread).
        var asset = new object();
        Resources.Register("Ahead/Thing", asset);
        var atlas = UIAtlas.Default;
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot, KeepLoadedResources = keep });
        // The expected value is keep itself: when true, the same asset and atlas come back; when
        // false, neither does.
        Assert.Equal(keep, ReferenceEquals(asset, Resources.Load<object>("Ahead/Thing")));
        Assert.Equal(keep, ReferenceEquals(atlas, UIAtlas.Default));
    }

    /// <summary>
    /// Only its identity matters: the test checks that it is no longer installed, and sends nothing
    /// through it.
    /// </summary>
    sealed class Scripted : IWebTransport
    {
        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel) => throw new NotSupportedException();
    }

    sealed class Held : IWebTransport
    {
        /// <summary>
        /// Lets the test choose when the reply arrives. With asynchronous continuations, SetResult
        /// returns without running the waiting code inside the call.
        /// </summary>
        public readonly TaskCompletionSource<WebResponseData> Reply = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel) => Reply.Task;
    }

    [Fact]
    public void A_reply_to_a_request_of_the_old_world_never_lands_in_the_new_one()
    {
        var held = new Held();
        WebRequest.Transport = held;
        var old = WebRequest.Get("http://127.0.0.1:1/old").Send();
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        var fresh = new Held();
        WebRequest.Transport = fresh;
        var current = WebRequest.Get("http://127.0.0.1:1/new").Send();

        // Both replies arrive after the new host exists, the old one first, so a stray delivery
        // would have its chance before the current request is done.
        held.Reply.SetResult(new WebResponseData(200, "late"u8.ToArray(), new Dictionary<string, string>(), null));
        fresh.Reply.SetResult(new WebResponseData(200, "now"u8.ToArray(), new Dictionary<string, string>(), null));
        // Stops after 200 rounds, so a reply that never arrives fails an assertion instead of
        // hanging the test.
        for (int i = 0; i < 200 && !current.IsDone; i++) { WebRequest.WaitForReplies(0.05f); next.RunFrames(1); }
        // Two more frames give the old reply time to land before old is checked.
        next.RunFrames(2);

        Assert.True(current.IsDone);
        Assert.Equal("now", current.Text);
        Assert.False(old.IsDone);
        Assert.Equal(0, WebRequest.InFlight);
    }

    [Fact]
    public void Ending_a_host_puts_back_every_static_it_owns()
    {
        var scripted = new Scripted();
        App.Platform = RuntimePlatform.IPhone;
        App.IsEditor = true;
        App.Version = "9.9";
        App.TargetFrameRate = 60;
        App.Clipboard = "copied";
        App.ReachabilityProbe = () => NetworkReachability.NotReachable;
        App.UrlOpener = _ => { };
        WebRequest.Transport = scripted;
        Rand.Seed(7);
        int firstAfterSeed = Rand.Range(0, int.MaxValue);
        int audioEvents = 0;
        // This handler is not removed here, so a count still at 0 after a source plays under the
        // next host shows that the reset dropped it.
        AudioSource.PlayStateChanged += (_, _) => audioEvents++;

        Host.Dispose();

        Assert.Equal(RuntimePlatform.Android, App.Platform);
        Assert.False(App.IsEditor);
        Assert.Equal("0.1.0", App.Version);
        Assert.Equal(30, App.TargetFrameRate);
        Assert.Equal("", App.Clipboard);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, App.Reachability);
        Assert.NotSame(scripted, WebRequest.Transport);
        Assert.IsType<HttpWebTransport>(WebRequest.Transport);
        Rand.Seed(7);
        Assert.Equal(firstAfterSeed, Rand.Range(0, int.MaxValue)); // seeding still works after the reset
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.Clip = new AudioClip("c", 1f);
        s.Play();
        Assert.Equal(0, audioEvents);
    }

    [Fact]
    public void Ending_a_host_over_other_content_puts_back_the_built_in_content_and_forgets_what_was_read_from_it()
    {
        // Readers without a host (balance data, the text table) ran on a test's deleted folder after its host ended.
        var content = Path.Combine(DataRoot, "other-content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "LocalizationData"));
        File.WriteAllText(Path.Combine(content, "Resources", "LocalizationData", "LocalizationCSV.csv"), "Key,English\nk_ONLY_HERE,from the other folder\n");
        var other = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot, ContentRoot = content });
        Assert.Equal("from the other folder", Localization.Get("k_ONLY_HERE"));
        Assert.NotNull(Resources.Load<TextAsset>(Localization.TablePath));

        // This host replaced the base class's one when it was made, so it is the current host and
        // its end does reset the content root.
        other.Dispose();

        Assert.Equal(Path.GetFullPath(App.DefaultContentRoot), App.ContentRoot);
        // A key without an entry comes back as itself, which shows that the other folder's table
        // is gone.
        Assert.Equal("k_ONLY_HERE", Localization.Get("k_ONLY_HERE"));
    }

    [Fact]
    public void A_host_that_is_no_longer_current_leaves_the_live_hosts_settings_alone()
    {
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        // Set after the switch, so the value belongs to the new host; a reset by the old one would
        // turn it back to "0.1.0".
        App.Version = "2.0";
        Host.Dispose(); // the old host, already replaced
        Assert.Equal("2.0", App.Version);
    }
}
