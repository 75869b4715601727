using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Permissions;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The first scene's bootstrap: the plug-in layer, the permission flow, the game variables with the device
/// language, a wait for the required files (at most 51 polls of 0.1 s of real time once the variables are in),
/// the item catalogue, and only then the objects it lists, which carry the long-lived managers.
/// </summary>
public sealed class InitiateIntro : GameBehaviour
{
    const float PollSeconds = 0.1f;
    const float RequiredFilesWaitSeconds = 5f;
    const int CatalogueTimeoutSeconds = 20;

    /// <summary>The scene objects activated when the bootstrap ends, in order; empty entries are skipped.</summary>
    public GameObject?[] introObject = [];

    public bool isBalancingInitialized;
    public float waitTimeInSec;
    public bool isPricingToolInitialized;

    /// <summary>Polls of the required files after the variables were in (for tests and the log).</summary>
    public int PollsAfterBalancing { get; private set; }

    /// <summary>The bootstrap has activated its objects.</summary>
    public bool Done { get; private set; }

    static readonly WaitRealSeconds Poll = new(PollSeconds);

    protected override void Start()
    {
        StartupProgress.Step = "Utilities";
        KXPluginsManager.InitializeUtilClasses();
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = StartGame;
        AndroidPermissionUtil.AskAndroidPermissionsOnStart();
    }

    /// <summary>The permission flow's answer; the bootstrap goes on whatever it says.</summary>
    public void StartGame(bool result) => StartRoutine(nameof(Init));

    IEnumerator Init()
    {
        StartupProgress.Step = "Plug-in manager";
        StartupProgress.Value = 0.02f;
        KXPluginsManager.Initialize();
        KXCurrencyUtil.Initialize(null);
        DeviceInfoManager.GetAdvertiserId();
        Debug.Log("InitiateIntro >> ****** Init ");
        isBalancingInitialized = false;
        StartupProgress.Step = "Game variables";
        GameBalancingPlugin.Initialize(App.SystemLanguage, false, () =>
        {
            isBalancingInitialized = true;
            StartupTiming.Mark("game variables in");
            Debug.Log("InitiateIntro >> isBalancingInitialized :True");
        }, false);
        waitTimeInSec = 0f;
        PollsAfterBalancing = 0;
        while (true)
        {
            if (isBalancingInitialized)
            {
                if (GameBalancingPlugin.IsAllRequiredFilesDownloadComplete()) break;
                PollsAfterBalancing++;
                waitTimeInSec += PollSeconds;
                if (waitTimeInSec >= RequiredFilesWaitSeconds) break;
            }
            yield return Poll;
        }
        StartupProgress.Value = 0.05f;
        StartupProgress.Step = "Store catalogue";
        StartupTiming.Mark("catalogue asked");
        yield return StartRoutine(nameof(LoadPriceOnline));
        Debug.Log("InitiateIntro >> ****** NextScene ");
        StartupTiming.Mark("intro done");
        // The rest of the loaders' texts are parsed on workers while the update check's timed wait runs.
        if (BalancePrefetch.Started) BalancePrefetch.StartLater();
        foreach (var o in introObject)
            if (o is not null && o) o.SetActive(true);
        Done = true;
    }

    IEnumerator LoadPriceOnline()
    {
        Debug.Log("InitiateIntro >> LoadPriceOnline");
        isPricingToolInitialized = false;
        PricingPlugin.Instance.RefreshPricingItems(() =>
        {
            isPricingToolInitialized = true;
            StartupTiming.Mark("catalogue in");
            Debug.Log("InitiateIntro >> LoadPriceOnline >> isPricingToolInitialized :True");
        }, CatalogueTimeoutSeconds);
        bool prebuilding = true;
        while (!isPricingToolInitialized)
        {
            yield return Poll;
            // The catalogue's steps wait on the clock: the intro loader's templates are built meanwhile, on a worker.
            if (prebuilding && !isPricingToolInitialized) prebuilding = UIManager.PrebuildIntroTemplates();
        }
        GameManager.virtualItems = PricingTool.Instance.GetItems();
        Debug.Log("InitiateIntro >> LoadPriceOnline >>  virtualItems.Count =" + (GameManager.virtualItems?.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
    }
}
