using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.ForceUpdate;

/// <summary>
/// Decides at start-up whether this build may still be played: waits for a connection (offline popup with retry),
/// waits for the game manager's go, reads the update rule and either lets the start-up go on
/// (<see cref="GameUpdateCheckCompleted"/>) or blocks it behind the closeless forced-update popup.
/// </summary>
public sealed class GameForceUpdate : GameBehaviour
{
    /// <summary>The skipped version's key: the rule's own, so a skip chosen here is honoured by the rule.</summary>
    public const string SKIPVERSION = GameUpdateConfigData.SkipVersionPreference;
    public const string POPUP_TEMPLATE = "PanelOk";
    public const string TAG_OFFLINE = "Offline";
    public const string TAG_FORCE_UPDATE = "ForceUpdate";
    public const string TAG_OPTIONAL_UPDATE = "PanelPopupGameUpdate";
    public const string INTRO_SCENE = "Intro";
    // The app shell's managers a restart removes, by their scene objects' names.
    static readonly string[] ManagerObjects = ["AudioManager", "UIManager", "GameManager", "PopupManager"];

    public static GameForceUpdate? instance;
    public static GameUpdateConfigData? savedAppStoreData;

    /// <summary>The shared slot of the open offline popup (the network-error popup's), or none.</summary>
    public static PanelPopupOk? networkErrorPopup;

    /// <summary>Whether the device is online now; the connectivity monitor by default.</summary>
    public static Func<bool> NetworkProbe { get; set; } = KXInternetConnection.IsInternetConnected;

    /// <summary>The UI manager's "initialisation complete" flag; a restart does nothing once it is set.</summary>
    public static Func<bool> UiInitializationComplete { get; set; } = () => false;

    public bool GameUpdateCheckCompleted;
    public string skipVersion = "";
    public bool networkPing;
    public bool initilize;

    Routine? checkAnimation;

    public static bool IsNetworkAvailable => NetworkProbe();

    internal static void ResetForTests()
    {
        instance = null;
        savedAppStoreData = null;
        networkErrorPopup = null;
        NetworkProbe = KXInternetConnection.IsInternetConnected;
        UiInitializationComplete = () => false;
    }

    /// <summary>The game manager's go: the game variables are in.</summary>
    public void initialization() => initilize = true;

    protected override void Awake()
    {
        if (instance is not null && instance && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => StartRoutine(StartUp());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    IEnumerator StartUp()
    {
        yield return new WaitSeconds(1f);
        yield return NetworkCheck();
    }

    IEnumerator NetworkCheck()
    {
        while (!IsNetworkAvailable)
        {
            if (networkErrorPopup is not { IsOpen: true }) OpenOfflinePopup();
            yield return new WaitSeconds(1f);
        }
        while (!initilize) yield return null;
        if (networkErrorPopup != null) Restart();
        Init();
    }

    void OpenOfflinePopup()
    {
        networkErrorPopup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>(POPUP_TEMPLATE, TAG_OFFLINE, OnPopupButtonPressed);
        networkErrorPopup.ShowCustomPopup(LocalizedText.Get("k_POP_NETWORK_HEADER"), LocalizedText.Get("k_POP_NETWORK_INACTIVE"), LocalizedText.Get("k_BUTTON_RETRY"));
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Network_Error);
    }

    public void Init()
    {
        skipVersion = KXPlayerPref.GetString(SKIPVERSION, "") ?? "";
        savedAppStoreData = KXGameUpdateManager.CheckForGameUpdate();
        if (savedAppStoreData.IsForceUpdate && savedAppStoreData.IsVersionChanged)
        {
            var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>(POPUP_TEMPLATE, TAG_FORCE_UPDATE, OnPopupButtonPressed);
            popup.ShowCustomPopup(LocalizedText.Get("k_POP_UPDATE_HEADER"), LocalizedText.Get("k_POP_UPDATE"), LocalizedText.Get("k_BUTTON_UPDATE"));
            // Nothing but the store button may dismiss a forced update.
            popup.restrictBackbutton = true;
            popup.hasCloseButton = false;
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Force_Update);
            return;
        }
        GameUpdateCheckCompleted = true;
        StartupTiming.MarkOnce("update check done");
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        switch (button)
        {
            case PopupButtonClick.CenterButtonClick when tag == TAG_FORCE_UPDATE:
                KXGameUpdateManager.OpenAppStore();
                break;
            case PopupButtonClick.CenterButtonClick when tag == TAG_OFFLINE:
                OnRetry(popup);
                break;
            case PopupButtonClick.LeftButtonClick when tag == TAG_OPTIONAL_UPDATE:
                Debug.Log("savedAppStoreData -->:" + savedAppStoreData?.NewVersion);
                KXGameUpdateManager.OpenAppStore();
                break;
            case PopupButtonClick.RightButtonClick when tag == TAG_OPTIONAL_UPDATE:
                // The optional update's "not now" skips the announced version until another is announced.
                skipVersion = savedAppStoreData?.NewVersion ?? "";
                KXPlayerPref.SetString(SKIPVERSION, skipVersion);
                GameUpdateCheckCompleted = true;
                Close(popup);
                break;
            case PopupButtonClick.CloseButtonClick:
                // Closing a popup is not passing the check: only the check itself completes it.
                Close(popup);
                break;
            default:
                Close(popup);
                break;
        }
    }

    void OnRetry(PopUpBase popup)
    {
        if (IsNetworkAvailable)
        {
            Restart();
            Close(popup);
            return;
        }
        if (networkErrorPopup is not { IsOpen: true })
        {
            Close(popup);
            return;
        }
        if (networkPing) return;
        StopRoutine(checkAnimation);
        networkPing = true;
        checkAnimation = StartRoutine(CheckAnimation(networkErrorPopup));
    }

    IEnumerator CheckAnimation(PanelPopupOk popup)
    {
        while (true)
        {
            if (IsNetworkAvailable)
            {
                Close(popup);
                Restart();
                yield break;
            }
            if (popup.IsOpen)
            {
                if (networkPing)
                {
                    popup.AnimateBodyText(LocalizedText.Get("k_POP_NETWORK_CONNECT"));
                    yield return new WaitRealSeconds(1f);
                    networkPing = false;
                }
                else popup.AnimateBodyText(LocalizedText.Get("k_POP_NETWORK_INACTIVE"));
            }
            yield return null;
        }
    }

    static void Close(PopUpBase popup)
    {
        popup.ClosePopup(true);
        if (ReferenceEquals(networkErrorPopup, popup)) networkErrorPopup = null;
    }

    /// <summary>Starts the game over from the intro unless its initialisation has already completed.</summary>
    public static void Restart()
    {
        if (UiInitializationComplete()) return;
        foreach (var name in ManagerObjects)
        {
            var go = GameObject.Find(name);
            if (go != null) DestroyNow(go);
        }
        PopupManager.Reset();
        networkErrorPopup = null;
        Resources.UnloadUnused();
        GC.Collect();
        if (Scenes.IsRegistered(INTRO_SCENE)) Scenes.Load(INTRO_SCENE);
        else Debug.Log("GameForceUpdate.Restart()->>No scene named " + INTRO_SCENE);
    }
}
