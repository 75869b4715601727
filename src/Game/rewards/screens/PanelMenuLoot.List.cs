using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The LIST state: one tile per chest the player can gather keys for or holds, the open and store buttons.</summary>
public sealed partial class PanelMenuLoot
{
    /// <summary>The containers the list shows, rebuilt on each load.</summary>
    public static List<NewGachaContainer> gachaList = [];

    readonly List<PanelMenuStoreChestObject> gachaObjects = [];

    public IReadOnlyList<PanelMenuStoreChestObject> GachaObjects => gachaObjects;

    /// <summary>The LIST's clipping panel; its window is laid out at initialisation beside the navigation bar.</summary>
    public UIPanel? PanelScrollGacha;

    public const float GachaWindowHeight = 772f;

    /// <summary>
    /// The list's backdrop, laid out with the window so every tile in view stands on it: the main piece up to the
    /// quests button's column, and below the button the end piece that takes it on to the window's right edge.
    /// </summary>
    public UISprite? spriteListBack, spriteListBackEnd;

    /// <summary>Room kept beside the quests button: its caption overhangs it by 18 a side, and 12 more keeps it clear.</summary>
    public const float QuestsClearance = 30f;

    /// <summary>
    /// The LIST window runs from the navigation bar's edge to the screen's: centred at (N/2 - 10, 0), W - N wide,
    /// where N is the bar's background width. The tiles keep the distance from the window's left edge the layout
    /// gave them, and the view takes the new window as its start so a reset keeps it.
    /// </summary>
    void PlaceGachaWindow(float w)
    {
        if (PanelScrollGacha is not { } view) return;
        float n = UIManager.Instance?.GetPanelNavigation() is Nav { spriteBackground: { } back } ? back.Width : 0f;
        float centre = n / 2f - 10f, width = w - n;
        if (gridGachaList is not null)
        {
            var g = gridGachaList.Transform.LocalPosition;
            float inset = g.X + view.Width / 2f - view.ClipOffset.X;
            gridGachaList.Transform.LocalPosition = new System.Numerics.Vector3(centre - width / 2f + inset, g.Y, g.Z);
        }
        view.Size = new System.Numerics.Vector2(width, GachaWindowHeight);
        view.ClipOffset = new System.Numerics.Vector2(centre, 0f);
        // From the bar's edge (the window starts 10 under it) to the window's right edge, 10 short of the screen's.
        float x = view.Transform.LocalPosition.X + centre;
        backLeft = x - width / 2f + 10f;
        backRight = x + width / 2f;
        PlaceListBackdrop();
        scrollGachaList?.TakeStart();
    }

    float backLeft, backRight;

    /// <summary>
    /// The backdrop's two pieces over the window's span: the quests button's column is left to the end piece, which
    /// starts below the button. Placed again as the list loads, since the quests panel may be made after this one.
    /// </summary>
    void PlaceListBackdrop()
    {
        if (backRight <= backLeft) return;
        float button = Nav.QuestsButtonWidth();
        float split = button > 0f ? backRight + 10f - button - QuestsClearance : backRight;
        Span(spriteListBack, backLeft, split);
        Span(spriteListBackEnd, split, backRight);
    }

    static void Span(UISprite? piece, float left, float right)
    {
        if (piece is null) return;
        piece.GameObject.SetActive(right - left >= 1f);
        var p = piece.Transform.LocalPosition;
        piece.Width = (int)MathF.Round(right - left);
        piece.Transform.LocalPosition = new System.Numerics.Vector3((left + right) / 2f, p.Y, p.Z);
    }

    void InitGachaList()
    {
        if (Resources.Load<GameObject>(PanelMenuStoreChestObject.Template) is null) { EngineLog.Error("No loot object!"); return; }
        for (int i = 0; i < 2; i++) GetGachaObject(i)?.DisableProduct();
        gridGachaList?.Reposition();
        scrollGachaList?.ResetPosition();
        if (Scrollbarlist is not null) Scrollbarlist.Value = 0f;
    }

    public PanelMenuStoreChestObject? GetGachaObject(int index)
    {
        if (index < gachaObjects.Count) return gachaObjects[index];
        if (gridGachaList is null || Resources.Load<GameObject>(PanelMenuStoreChestObject.Template) is not { } template) return null;
        var tile = Instantiate(template, gridGachaList.Transform).GetComponent<PanelMenuStoreChestObject>();
        if (tile is null) return null;
        tile.GameObject.Name = "Chest_" + gachaObjects.Count.ToString("00", CultureInfo.InvariantCulture);
        tile.DisableExtraInfoForKeyBaseChest();
        // Hidden until a load gives it a chest: a template copy shows an empty tile in the list.
        tile.DisableProduct();
        gachaObjects.Add(tile);
        return tile;
    }

    /// <summary>The tile of a chest type, or none.</summary>
    public PanelMenuStoreChestObject? GetCard(eChestType type) => gachaObjects.FirstOrDefault(t => t.GameObject.ActiveSelf && t.ChestType == type);

    public void LoadGachaList()
    {
        PlaceListBackdrop();
        gachaList = GetGachaList();
        if (gachaList.Count == 0) return;
        for (int i = 0; i < gachaList.Count; i++)
        {
            var c = gachaList[i];
            if (GetGachaObject(i) is not { } tile) break;
            tile.EnableProduct(HeldOrNew(c.Chest));
            tile.UpdateKeyBasedContents(c);
        }
        for (int i = gachaList.Count; i < gachaObjects.Count; i++) gachaObjects[i].DisableProduct();
        gridGachaList?.Reposition();
    }

    /// <summary>The first held chest of the type, or a story chest at the player's level and trophies.</summary>
    static ChestData HeldOrNew(eChestType type)
    {
        if (RewardServices.ChestManager?.GetChest(type) is { } held) return held;
        var p = GameManager.PlayerData;
        return new ChestData(type, eGameMode.STORY, p?.Level ?? 1, p?.Trophies ?? 0, (string?)null);
    }

    /// <summary>The chest's information over the list; any button closes it.</summary>
    void ShowChestInfo(eChestType type)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", OnInfoPopup);
        popup.restrictBackbutton = false;
        popup.ShowInfoPopUp(HeldOrNew(type), true, false);
        KXA.iStashMenuLootinfoCount++;
        KXA.iLootinfoCount++;
        KXA.OnShowChestInfo(type);
    }

    public void OnInfoPopup(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    public void OnButton_Open()
    {
        if (InTransition || DragActive) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        ChangeState(eLootState.CLAIM);
    }

    /// <summary>"Get more": the store on its chest tab.</summary>
    public void OnButton_Chests()
    {
        if (InTransition || DragActive) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuStore.isFromGetChest = true;
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        MenuScreenLinks.RaiseStoreSubNavigationWithText("k_LT_CHESTS");
    }
}
