using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

public partial class PanelMenuNavigation
{
    public const string NavigationObjectTemplate = "Prefabs/UI/Menu/PanelMenuNavigationObject";

    /// <summary>The name of a state's button under the panel ("Nav_" and its place in the bar's list); null for a state without one.</summary>
    public static string? ButtonName(NavigationState state) => Array.IndexOf(availableNavList, state) is >= 0 and var i ? "Nav_" + i : null;

    /// <summary>A state's button under a panel: the path clicks and lessons aim at, from the panel.</summary>
    public static string ButtonPath(NavigationState state) => ButtonName(state) ?? throw new ArgumentException("no button shows " + state);

    /// <summary>
    /// The buttons, one per state of the bar, each made from the button template under the panel and stacked
    /// from the top in rows of <see cref="heightNav"/>; HOME's is made inactive and takes no row.
    /// </summary>
    void BuildButtons()
    {
        navObjects.Clear();
        if (Resources.Load<GameObject>(NavigationObjectTemplate) is not { } template)
        {
            EngineLog.Error("PanelMenuNavigation >> no " + NavigationObjectTemplate + ": the bar has no buttons");
            return;
        }
        float x = -0.5f * UIManager.RelativeSize.X + 80f + (UIManager.HasNotch ? UIManager.NotchOffsetX : 0f);
        int k = 0;
        for (int i = 0; i < availableNavList.Length; i++)
        {
            var state = availableNavList[i];
            var go = Instantiate(template, Transform);
            go.Name = "Nav_" + i;
            go.Transform.LocalPosition = new Vector3(x, heightTotal / 2 - heightNav / 2 - heightNav * k, 0f);
            var button = go.GetComponent<PanelMenuNavigationObject>()!;
            button.InitializeNav(state, widthNav, heightNav);
            ApplyGates(button);
            navObjects.Add(button);
            if (state == NavigationState.HOME) go.SetActive(false);
            else k++;
            if (state == NavigationState.STORE) AddSaleNotifier(go);
        }
        ShiftNavigationObjects(State, true);
    }

    /// <summary>The store's button counts the catalogue's sale on its badge; one notifier in the menu.</summary>
    static void AddSaleNotifier(GameObject button)
    {
        var sale = button.AddComponent<Store.Popups.UISaleNotifier>();
        sale.saleBadge = button.Transform.Find("Sale")?.GameObject;
        sale.saleBadgeCount = button.Transform.Find("Badge")?.GameObject;
        sale.labelBadgeCount = button.Transform.Find("Badge/Label")?.GameObject.GetComponent<UILabel>();
        sale.spriteBadgeMark = button.Transform.Find("Badge/Icon")?.GameObject.GetComponent<UISprite>();
    }

    /// <summary>Versus waits for a named player with versus unlocked; the alliance's members and search for a clan.</summary>
    static void ApplyGates(PanelMenuNavigationObject button)
    {
        switch (button.state)
        {
            case NavigationState.VERSUS:
                bool guest = FacadeInitialized() ? !UIManager.PlayerIsNotGuest() : GameManager.IsLocalProfile;
                bool on = !guest && Rules.BalanceData.Unlocks?.GetVersusUnlocked(GameManager.PlayerData?.Level ?? 0) == true;
                foreach (var s in button.SubNavOptions) s.bIsActive = on;
                break;
            case NavigationState.ALLIANCE:
                bool member = FacadeInitialized() ? UIManager.PlayerInClan() : !GameManager.IsLocalProfile;
                foreach (var s in button.SubNavOptions)
                {
                    if (s.state is NavigationSubState.ALLIANCE_MEMBER or NavigationSubState.ALLIANCE_SEARCH) s.bIsActive = member;
                    // The alliance screen draws these same choices as its own tabs: a strip of the bar's above them
                    // would be a second tab bar. The options still route a request for them.
                    s.bHide = true;
                }
                break;
        }
    }

    /// <summary>Whether the online facade has answered; until then the gates read the local profile.</summary>
    public static Func<bool> FacadeInitialized { get; set; } = static () => Online.KX_AsyncMultiplayer.IsInitialized;
}
