using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Developer keys of debug builds in the menu that open the shell's popups on sample data, so a person can look at
/// them in the window, with Shift held: F3 faction information, F4 buff selection, F5 name entry, F6 profile choice,
/// F7 territory information, F8 donation history (all on the first territory); F9 shows or hides the
/// frame-rate readout.
/// </summary>
public sealed class ShellPopupDeveloperKeys : GameBehaviour
{
    static readonly DonationHistoryRequest SampleDonation = new()
    {
        itemName = "ch_Meliska",
        itemsReceived = 4,
        senders = [new("Ysolde", 3), new("Brannoc_Vale", 1)],
    };

    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || PopupManager.Current is not null || !Input.Shift) return;
        if (Input.KeyDown(Key.F3)) OpenFactionInfo();
        else if (Input.KeyDown(Key.F4)) BuffManager.Instance.ShowPopup(Buff.Type.Income_Boost, (eTerritories)0);
        else if (Input.KeyDown(Key.F5)) OpenNameEntry();
        else if (Input.KeyDown(Key.F6)) OpenProfileChoice();
        else if (Input.KeyDown(Key.F7)) OpenTerritoryInfo();
        else if (Input.KeyDown(Key.F8)) PanelPopupDonationHistory.CreatePopup(SampleDonation);
        else if (Input.KeyDown(Key.F9)) ToggleFps();
    }

    void ToggleFps()
    {
        if (GameObject.GetComponent<Fps>() is { } shown) shown.Enabled = !shown.Enabled;
        else GameObject.AddComponent<Fps>();
    }

    static AdventureData? First => BalanceData.Adventures?.GetAdventure(0);

    public static void OpenTerritoryInfo()
    {
        if (First is not { } adventure) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupTerritoryInfo>(PanelPopupTerritoryInfo.Template, "", (_, _, p) => p.ClosePopup(true));
        popup.TutorialActive = false;
        popup.Initialize(adventure);
    }

    static void OpenFactionInfo()
    {
        if (First is not { } adventure) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupFactionInfo>(PanelPopupFactionInfo.Template, null);
        popup.Refresh(adventure, adventure.Name);
    }

    public static void OpenNameEntry()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelAsyncLoginPopup>(PanelAsyncLoginPopup.Template, PanelAsyncLoginPopup.PopupTag, (_, _, p) => p.ClosePopup(true));
        popup.CreateLoginCallback = name => EngineLog.Info("Developer name entry: " + name);
        popup.UIinput?.Select();
    }

    static void OpenProfileChoice()
    {
        // Opened as the social linking opens it: the bus event for an account that belongs to another profile. Its
        // social id is no logged-in account's, so the account's Select is refused and only logs out.
        AsyncMessageManager.OnSyncSocialAccount(KX_AsyncMultiplayer.KX_Login_Type.Facebook, new KX_Login { userName = "Ravenna", name = "Ravenna", FB_ID = "fb_sample" });
        if (EngineObject.FindAll<PanelPopupProfileSelection>().LastOrDefault(p => p.IsOpen && p.CallbackTag == AsyncLoginDialogs.SyncFacebookTag) is not { } popup) return;
        // No backend answers here: the account's column gets a sample profile as its reply would.
        popup.OnGetProfileSuccess(new KX_User { userName = "Ravenna", customData = "{\"level\":31,\"common\":14,\"rare\":9,\"epic\":4,\"legendary\":2,\"gold\":48210,\"gems\":365,\"clanIcon\":0}" },
            PanelPopupProfileSelection.Left);
    }
}
