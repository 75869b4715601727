/*
 * Shows what a chest holds in two paged sections, on a store tile or on a loot card. Either
 * EnableProduct overload finds the ChestInfo and calls InitDisplay, which splits the items into
 * guaranteed and possible ones, sets the layout and fills the first page of each section through
 * SetUp and Fill. One coroutine, DelayedUpdateGacha, then counts down a timer shared by both
 * sections and lets Page show the next slice in the same cells. Cells and markers are kept for
 * later chests, so each filling has to hide what it does not need.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// A chest's card: what the chest can give, paged every 3.5 s in two sections (possible contents and the
/// guaranteed ones) with page markers, over its grade's background. In the store it is a tile that buys the chest;
/// on the loot screen it shows the chests and keys held, opens the chest and, tapped, informs about it.
/// </summary>
public sealed class PanelMenuStoreChestObject : PanelMenuStoreObject
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuStoreChestObject";
    public const float TIME_CONTENTS = 3.5f;

    /// <summary>
    /// Cells per page for the two sections. InitDisplay lowers MAX_CONTENTS to 4 when both sections
    /// share the card.
    /// </summary>
    public int MAX_CONTENTS = 6, MAX_ITEM_CONTENTS = 2;
    public float markerYValue = -413.2f;
    /// <summary>
    /// An index is the page on show, counted from 0, or -1 when everything fits on one page. The
    /// Max fields hold the number of pages, not the last index.
    /// </summary>
    public int contentIndex = -1, contentIndexMax, contentItemIndex = -1, contentItemIndexMax;
    public float gachaTimer = TIME_CONTENTS;
    /// <summary>
    /// The loot overload sets this and the store overload does not, so NONE marks a store tile:
    /// ChestType then asks Chest, and a tap can go to the base class.
    /// </summary>
    public eChestType chestType = eChestType.NONE;

    public UISprite? spriteChest, textureChestBkg;
    public UILabel? labelCharDesc, labelItemsDesc, labelContents, labelQuan, labelkeysCnt, labelOpen;
    public UIGrid? gridNonGuaranteedItems, gridMarkers, tableGuarnteedItems, gridItemMarkers;
    public UISprite? objMarker, objItemMarker, spriteKey, spriteOpen;
    public GameObject? objCharacterContent, objItemsContent, objKeyContents, objQuantity, objkey, objExtra;
    public UICollider? btnOpenColider;

    List<ChestDisplayItem>? chestDisplayItems, guaranteedDisplayList, nonGuaranteedDisplayList;
    /// <summary>
    /// Null until a section is first built. The lists hold disabled cells too, so their count is
    /// not the number of rewards on show.
    /// </summary>
    List<PanelMenuStoreRewardObject>? nonGuaranteedItems, guaranteedItems;
    List<UISprite>? contentMarkers, contentItemMarkers;

    public ChestInfo? chestInfo { get; private set; }
    /// <summary>
    /// InitDisplay turns these two flags on but not off, which is why each path that calls it
    /// clears them first. The timer reads them to decide which section to page.
    /// </summary>
    public bool isCharactersAvailable { get; private set; }
    public bool isItemsAvailable { get; private set; }
    public override bool IsChest => true;
    public eChestType CardChestType => chestType;
    public eChestType ChestType => chestType != eChestType.NONE ? chestType : Chest?.ChestType ?? eChestType.NONE;
    public ChestData? Chest { get; private set; }
    public IReadOnlyList<PanelMenuStoreRewardObject> PossibleCells => nonGuaranteedItems ?? [];
    public IReadOnlyList<PanelMenuStoreRewardObject> GuaranteedCells => guaranteedItems ?? [];
    public IReadOnlyList<UISprite> Markers => contentMarkers ?? [];

    /// <summary>
    /// Empty while the key row is hidden, whatever the label still contains.
    /// </summary>
    public string KeysText => objkey is { ActiveSelf: true } ? labelkeysCnt?.Text ?? "" : "";
    public string CountText => objQuantity is { ActiveSelf: true } ? labelQuan?.Text ?? "" : "";
    public string ContentsText => labelContents?.Text ?? "";
    public bool OpenActive => btnOpenColider?.Enabled ?? false;
    public string OpenSprite => spriteOpen?.SpriteName ?? "";
    public UILabel? labelPrice => labelCost;
    public bool ExtrasShown => objCost is { ActiveSelf: true } || objSaleTag is { ActiveSelf: true } || objTimer is { ActiveSelf: true };

    // ---- store card ----

    public override void EnableProduct(UIProduct prod, bool canBuyProduct)
    {
        base.EnableProduct(prod, true);
        isCharactersAvailable = isItemsAvailable = false;
        // The chest is taken from the first bundle item and further items are not looked at. An
        // empty bundle leaves Chest and chestInfo null and the contents line empty.
        var item = prod.bundleitems.Count > 0 ? prod.bundleitems[0] : null;
        Chest = item?.GetChestData();
        chestInfo = Chest is null ? null : RewardServices.NewGacha?.GetChestInfo(Chest);
        if (spriteChest is not null && item is not null) RewardLooks.Show(spriteChest, ChestData.GetChestSprite(item.chest));
        // A background named by the item goes before the one that belongs to its chest type.
        SetChestBackground(item is { specialBG.Length: > 0 } ? item.specialBG : PanelPopupChest.GetBgImageName(item?.chest ?? eChestType.NONE));
        if (labelContents is not null) labelContents.Text = ContentsOf(chestInfo);
        InitDisplay();
        if (labelDescription is not null)
        {
            // If the lookup gives no text, the product's description is shown as it stands.
            var text = LocalizedText.Get(prod.description);
            labelDescription.Text = string.IsNullOrEmpty(text) ? prod.description : text;
        }
    }

    // ---- loot card ----

    /// <summary>A chest of a type, without product or timer (the loot screen).</summary>
    public void EnableProduct(ChestData chest)
    {
        // Activated before the filling, because InitDisplay and Fill start their coroutines on an
        // active card only.
        GameObject.SetActive(true);
        isCharactersAvailable = isItemsAvailable = false;
        Chest = chest;
        chestType = chest.ChestType;
        chestInfo = RewardServices.NewGacha?.GetChestInfo(chest);
        if (labelName is not null) labelName.Text = ChestData.GetChestName(chestType);
        if (spriteChest is not null) RewardLooks.Show(spriteChest, ChestData.GetChestSprite(chestType));
        SetChestBackground("Offer_None");
        if (labelContents is not null) labelContents.Text = ContentsOf(chestInfo);
        // A card reused after a chest with both sections would still have 4 per page, so the
        // limits go back to their defaults before InitDisplay reads them.
        MAX_CONTENTS = 6;
        MAX_ITEM_CONTENTS = 2;
        InitDisplay();
        objTimer?.SetActive(false);
    }

    /// <summary>"N+ cards" and the least gold, from the chest's contents summary; empty without one.</summary>
    public static string ContentsOf(ChestInfo? info)
    {
        if (info is null) return "";
        var parts = new List<string>(2);
        if (info.leastCharacterCards > 0)
            parts.Add(string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_CHEST_TILE_CARDS"), info.leastCharacterCards));
        // The first soft-currency entry among the least amounts is used; the guaranteed rewards
        // are searched if that gives no range.
        var gold = info.leastCurrencyList?.FirstOrDefault(c => c.type == eRewardType.CURRENCY_SOFT)?.range
            ?? info.gauranteedRewardsList?.FirstOrDefault(c => c.type == eRewardType.CURRENCY_SOFT)?.range;
        // A range whose maximum is 0 adds no text. With 20 cards and gold from 100 to 300, the
        // result is the card text for 20 and the gold text, which receives both 100 and 300,
        // joined by two spaces.
        if (gold is { } g && g.Max > 0)
            parts.Add(string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_CHEST_TILE_GOLD"), g.Min, g.Max));
        return string.Join("  ", parts);
    }

    /// <summary>The loot card's chest picture, between its description and its contents line: lower, it lay under the first row of reward cells.</summary>
    public const float KeyChestPictureY = 101f;

    /// <summary>The loot card: the icon takes its place and the store's price, sale tag, timer and description go.</summary>
    public void DisableExtraInfoForKeyBaseChest()
    {
        // Without a spriteChest the inherited icon is moved instead; its x and z are kept.
        var icon = spriteChest ?? textureIcon;
        if (icon is not null)
        {
            var p = icon.Transform.LocalPosition;
            icon.Transform.LocalPosition = new Vector3(p.X, KeyChestPictureY, p.Z);
        }
        objExtra?.SetActive(false);
        objCostSale?.SetActive(false);
        objSaleTag?.SetActive(false);
        objTimer?.SetActive(false);
        objCost?.SetActive(false);
        if (labelDescription is not null) labelDescription.Text = "";
    }

    /// <summary>The store's price of the card, in gems or gold, with its sale tag and time left.</summary>
    public void SetPrice(eCurrency currency, int amount, bool sale, string timer)
    {
        objCost?.SetActive(true);
        // Any currency other than Gold is priced as gems.
        SetCost(currency == eCurrency.Gold ? UIProductCategory.GOLD : UIProductCategory.GEM, amount, false);
        objSaleTag?.SetActive(sale);
        // An empty timer text hides both the clock and its label.
        objTimer?.SetActive(timer.Length > 0);
        labelTimer?.GameObject.SetActive(timer.Length > 0);
        if (labelTimer is not null) labelTimer.Text = timer;
    }

    /// <summary>The chests held and, for a key chest, the keys towards the next; the open button is live when one can open.</summary>
    static readonly Color OpenGreen = new(62, 142, 78), OpenGray = new(96, 100, 112);

    public void UpdateKeyBasedContents(NewGachaContainer container)
    {
        objKeyContents?.SetActive(true);
        // The container's name decides the chest type, ignoring case. A name that does not parse
        // falls back to the card's own type.
        var type = Enum.TryParse<eChestType>(container.name, true, out var t) ? t : ChestType;
        int chestCount = RewardServices.ChestManager?.GetChestCount(type) ?? 0;
        int open;
        if (container.IsValidKeyChest)
        {
            int keys = GameManager.PlayerData?.Keys.GetKeyCount(container.key) ?? 0;
            // Whole chests the keys pay for. With 25 keys at 10 a chest the integer division gives
            // 2 and the card shows x 2; with 7 keys it is 0 and the card shows 7 / 10 instead. A
            // keysMax of 0 gives 0 without dividing.
            int openable = container.keysMax > 0 && keys >= container.keysMax ? keys / container.keysMax : 0;
            objQuantity?.SetActive(openable > 0);
            if (labelQuan is not null) labelQuan.Text = "x " + openable.ToString(CultureInfo.InvariantCulture);
            objkey?.SetActive(openable <= 0);
            if (labelkeysCnt is not null) labelkeysCnt.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", keys, container.keysMax);
            if (spriteKey is not null) RewardLooks.Show(spriteKey, PanelMenuRewardObject.GetRewardSpriteName(container.key));
            open = openable;
        }
        else
        {
            // No keys are involved here, so the number of chests held is also the number that can
            // be opened.
            objQuantity?.SetActive(chestCount > 0);
            objkey?.SetActive(false);
            if (labelQuan is not null) labelQuan.Text = "x " + chestCount.ToString(CultureInfo.InvariantCulture);
            open = chestCount;
        }
        spriteOpen?.GameObject.SetActive(true);
        if (spriteOpen is not null)
        {
            spriteOpen.SpriteName = open > 0 ? "ButtonGreen" : "ButtonGray";
            // The atlas holds white shapes: the colour carries the look the name stands for (white hid the label).
            spriteOpen.Color = open > 0 ? OpenGreen : OpenGray;
        }
        // The collider is what stops taps; the grey sprite changes the look alone.
        if (btnOpenColider is not null) btnOpenColider.Enabled = open > 0;
        if (labelOpen is not null) labelOpen.Alpha = chestCount > 0 || open > 0 ? 1f : 0.4f;
    }

    public void Disable() => GameObject.SetActive(false);

    /// <summary>Shows a summary the gacha tables did not make (tests lay out fixed contents).</summary>
    internal void ShowContents(ChestInfo? info)
    {
        isCharactersAvailable = isItemsAvailable = false;
        chestInfo = info;
        InitDisplay();
    }

    /// <summary>
    /// The flag tells the two requests apart: false here asks to open the chest, true in
    /// OnButton_Select asks for its information.
    /// </summary>
    public void OnButton_Open() => PanelMenuLoot.RaiseLootOpenBtn(ChestType, false);

    public override void OnButton_Select()
    {
        // A store tile has a product and no chestType, so the inherited handling runs. Otherwise
        // the tap is raised as a loot event.
        if (chestType == eChestType.NONE && Product is not null) base.OnButton_Select();
        else PanelMenuLoot.RaiseLootOpenBtn(ChestType, true);
    }

    // ---- art ----

    public void SetChestBackground(string name)
    {
        if (textureChestBkg is null) return;
        // The name selects a flat colour and no picture is loaded. Names without a case of their
        // own, such as the Offer_None of the loot card, get the dark default.
        textureChestBkg.Color = name switch
        {
            "Offer_Rare" => new Color(48, 82, 140),
            "Offer_Epic" => new Color(92, 52, 130),
            "Offer_Legendary" => new Color(150, 104, 36),
            "Offer_Common" => new Color(58, 70, 92),
            _ => new Color(40, 46, 66),
        };
    }

    // ---- the two sections ----

    void InitDisplay()
    {
        chestDisplayItems = new ChestDisplayItems(chestInfo).displayItems;
        // Both filters keep the order of displayItems, and that order decides which reward lands
        // on which page.
        guaranteedDisplayList = chestDisplayItems.Where(d => d.isGuaranteedReward).ToList();
        nonGuaranteedDisplayList = chestDisplayItems.Where(d => !d.isGuaranteedReward).ToList();
        if (guaranteedDisplayList.Count > 0)
        {
            if (nonGuaranteedDisplayList.Count > 0)
            {
                objCharacterContent?.SetActive(true);
                isCharactersAvailable = true;
                // Set before InitCharacterChest, because a section copies the page size when it is
                // built and the marker row is placed from markerYValue.
                MAX_CONTENTS = 4;
                markerYValue = -253.5f;
                InitCharacterChest();
                SetY(objItemsContent, -147.6f);
            }
            else
            {
                objCharacterContent?.SetActive(false);
                // With no possible contents above it, the guaranteed section moves up from -147.6
                // to 73.
                SetY(objItemsContent, 73f);
            }
            isItemsAvailable = true;
            objItemsContent?.SetActive(true);
            InitItemContent();
        }
        else
        {
            objItemsContent?.SetActive(false);
            // A chest that yields nothing shows neither section, not the previous chest's cells.
            objCharacterContent?.SetActive(nonGuaranteedDisplayList.Count > 0);
            if (nonGuaranteedDisplayList.Count > 0)
            {
                isCharactersAvailable = true;
                markerYValue = -413.2f;
                InitCharacterChest();
            }
        }
        // An active card waits 0.2 s before laying out its grids. An inactive one is laid out at
        // once, without a coroutine.
        if (IsActiveAndEnabled) StartRoutine(DelayedReposition());
        else Reposition();
    }

    static void SetY(GameObject? go, float y)
    {
        if (go is null) return;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    IEnumerator DelayedReposition()
    {
        yield return WaitSeconds.For(0.2f);
        Reposition();
    }

    void Reposition()
    {
        gridNonGuaranteedItems?.Reposition();
        gridMarkers?.Reposition();
        tableGuarnteedItems?.Reposition();
        gridItemMarkers?.Reposition();
    }

    /// <summary>
    /// Bundles what one section needs so that SetUp, Fill and Page can serve both. Cells and
    /// Markers are the card's own lists, not copies, while PerPage is the limit at the time of
    /// creation.
    /// </summary>
    sealed class Section(List<ChestDisplayItem> items, List<PanelMenuStoreRewardObject> cells, List<UISprite> markers, UISprite? first, UIGrid? row, UIGrid? container, int perPage)
    {
        public readonly List<ChestDisplayItem> Items = items;
        public readonly List<PanelMenuStoreRewardObject> Cells = cells;
        public readonly List<UISprite> Markers = markers;
        public readonly UISprite? First = first;
        public readonly UIGrid? Row = row;
        public readonly UIGrid? Container = container;
        public readonly int PerPage = perPage;
    }

    /// <summary>
    /// Built anew at each read, so it picks up the current display list and page size. The ??=
    /// stores new lists in the fields; without that, cells and markers added by SetUp would be lost
    /// with the section.
    /// </summary>
    Section Possible => new(nonGuaranteedDisplayList ?? [], nonGuaranteedItems ??= [], contentMarkers ??= [], objMarker, gridMarkers, gridNonGuaranteedItems, MAX_CONTENTS);
    Section Guaranteed => new(guaranteedDisplayList ?? [], guaranteedItems ??= [], contentItemMarkers ??= [], objItemMarker, gridItemMarkers, tableGuarnteedItems, MAX_ITEM_CONTENTS);

    void InitCharacterChest()
    {
        if (labelCharDesc is not null && chestInfo is not null)
            labelCharDesc.Text = SafeFormat(LocalizedText.Get("k_LT_CHARPACK"), chestInfo.leastCharacterCards, chestInfo.uniqueCharacterCards);
        // Six cells are made even when a page holds 4, because they are made once and a later
        // chest may show 6 a page.
        SetUp(Possible, 6, "Char_");
        var page = Fill(Possible, ref contentIndex, ref contentIndexMax);
        if (gridNonGuaranteedItems is not null)
        {
            int n = Possible.Items.Count;
            // A single reward is drawn larger, at 0.85 instead of 0.65, and sits 93 units lower.
            float s = n > 1 ? 0.65f : 0.85f;
            gridNonGuaranteedItems.Transform.LocalScale = new Vector3(s, s, s);
            SetY(gridNonGuaranteedItems.GameObject, n > 1 ? 0 : -93);
        }
        SetY(gridMarkers?.GameObject, markerYValue);
        _ = page;
    }

    void InitItemContent()
    {
        if (labelItemsDesc is not null) labelItemsDesc.Text = LocalizedText.Get("k_LT_MIN");
        SetUp(Guaranteed, 2, "Item_");
        Fill(Guaranteed, ref contentItemIndex, ref contentItemIndexMax);
        if (tableGuarnteedItems is not null)
        {
            tableGuarnteedItems.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
            tableGuarnteedItems.Transform.LocalPosition = Vector3.Zero;
        }
    }

    static void SetUp(Section s, int count, string prefix)
    {
        // The marker already in the layout serves as page 0 and as the pattern for further copies.
        if (s.Markers.Count == 0 && s.First is not null) s.Markers.Add(s.First);
        // Existing cells are kept, so a second chest on this card adds none. Without a container
        // or a loadable template the section has no cells, and the loops in Fill and Page then
        // have nothing to draw.
        if (s.Cells.Count > 0 || s.Container is null || Resources.Load<GameObject>(PanelMenuStoreRewardObject.Template) is not { } t) return;
        for (int i = 0; i < count; i++)
        {
            var cell = Instantiate(t, s.Container.Transform).GetComponent<PanelMenuStoreRewardObject>();
            if (cell is null) break;
            cell.GameObject.Name = prefix + i.ToString("00", CultureInfo.InvariantCulture);
            s.Cells.Add(cell);
        }
    }

    int Fill(Section s, ref int index, ref int pages)
    {
        int n = s.Items.Count, m = s.PerPage;
        for (int i = 0; i < s.Cells.Count; i++)
        {
            var cell = s.Cells[i];
            if (i < m && i < n)
            {
                cell.Display(s.Items[i], false);
                // An interrupted PopCell can leave a cell shrunk or transparent, so scale and
                // alpha are put back.
                cell.Transform.LocalScale = Vector3.One;
                if (cell.GetComponent<UIWidget>() is { } w) w.Alpha = 1f;
            }
            else cell.Disable();
        }
        index = n <= m ? -1 : 0;
        // Division rounded up: 9 items at 4 a page give 12 / 4 = 3 pages, 8 items give 11 / 4 = 2,
        // and no items give 0. A page size of 0 or less yields no pages instead of a division by
        // zero.
        pages = m <= 0 ? 0 : (n + m - 1) / m;
        if (s.Container is not null) s.Container.HideInactive = n <= 1;
        if (n > 1 && pages > 1)
        {
            for (int p = 0; p < pages; p++)
            {
                var marker = Marker(s, p);
                if (marker is null) break;
                marker.GameObject.SetActive(true);
                marker.Alpha = p == 0 ? 1f : 0.25f;
            }
            // An earlier chest with more pages may have left further markers on.
            for (int p = pages; p < s.Markers.Count; p++) s.Markers[p].GameObject.SetActive(false);
            s.Row?.GameObject.SetActive(true);
        }
        else foreach (var mk in s.Markers) mk.GameObject.SetActive(false);
        if (IsActiveAndEnabled)
        {
            // Stopped by name before starting, since two running loops would both count gachaTimer
            // down and turn the pages too fast. When the other section's Fill comes through here
            // as well, one loop is still what remains.
            StopRoutine(nameof(DelayedUpdateGacha));
            StartRoutine(nameof(DelayedUpdateGacha));
        }
        return pages;
    }

    static UISprite? Marker(Section s, int p)
    {
        // Copies are appended until page p has one, which keeps list position and page number
        // equal. Null means there is no pattern or no row to hold a copy, and Fill then stops
        // adding markers.
        while (s.Markers.Count <= p)
        {
            if (s.First is null || s.Row is null) return null;
            var copy = Instantiate(s.First.GameObject, s.Row.Transform).GetComponent<UISprite>();
            if (copy is null) return null;
            copy.Alpha = 0.25f;
            s.Markers.Add(copy);
        }
        return s.Markers[p];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Fill starts no loop on an inactive card, so a card filled earlier begins paging here
        // once it is enabled.
        if ((guaranteedDisplayList?.Count ?? 0) > 0 || (nonGuaranteedDisplayList?.Count ?? 0) > 0)
        {
            StopRoutine(nameof(DelayedUpdateGacha));
            StartRoutine(nameof(DelayedUpdateGacha));
        }
    }

    IEnumerator DelayedUpdateGacha()
    {
        while (true)
        {
            gachaTimer -= Time.DeltaTime;
            if (gachaTimer <= 0)
            {
                // Set to the full time and not added to, so a long frame turns one page and not
                // several.
                gachaTimer = TIME_CONTENTS;
                if (isCharactersAvailable) Page(Possible, ref contentIndex, contentIndexMax);
                if (isItemsAvailable) Page(Guaranteed, ref contentItemIndex, contentItemIndexMax);
            }
            yield return null;
        }
    }

    /// <summary>The next page now (the timer's step; tests call it).</summary>
    public void UpdateCharacterContents() => Page(Possible, ref contentIndex, contentIndexMax);
    public void UpdateItemsContents() => Page(Guaranteed, ref contentItemIndex, contentItemIndexMax);
    public int ContentPage => contentIndex;

    void Page(Section s, ref int index, int pages)
    {
        // With one page or none there is nothing to turn, and leaving here also keeps the modulo
        // below from meeting 0.
        if (!GameObject.ActiveInHierarchy || pages <= 1) return;
        // There can be fewer markers than pages when copies could not be made, so the index is
        // checked against the list.
        if (index >= 0 && index < s.Markers.Count) s.Markers[index].Alpha = 0.25f;
        // Wraps around: three pages run 0, 1, 2, 0.
        index = (index + 1) % pages;
        if (index < s.Markers.Count) s.Markers[index].Alpha = 1f;
        int m = s.PerPage, n = s.Items.Count;
        for (int i = 0; i < m && i < s.Cells.Count; i++)
        {
            // Position in the whole list. With 9 items at 4 a page, page 2 gives 8 for the first
            // cell, which is the last item, and 9 to 11 for the others, which are disabled.
            int k = i + m * index;
            if (k < n)
            {
                s.Cells[i].Display(s.Items[k], false);
                StartRoutine(PopCell(s.Cells[i], i));
            }
            else s.Cells[i].Disable();
        }
    }

    static IEnumerator PopCell(PanelMenuStoreRewardObject cell, int i)
    {
        var w = cell.GetComponent<UIWidget>();
        // Hidden and shrunk before the wait, so the new reward does not show ahead of its turn.
        if (w is not null) w.Alpha = 0;
        cell.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        // Cells start 0.075 s apart. The fourth, with i = 3, waits 0.225 s, grows to 1.325 in
        // 0.125 s and takes another 0.125 s back to 1, so it rests after 0.475 s. The fade lasts
        // 0.25 s and ends at the same moment.
        if (i > 0) yield return WaitSeconds.For(i * 0.075f);
        TweenScale.Begin(cell.GameObject, 0.125f, new Vector3(1.325f, 1.325f, 1.325f));
        if (w is not null) TweenAlpha.Begin(cell.GameObject, 0.25f, 1f);
        yield return WaitSeconds.For(0.125f);
        TweenScale.Begin(cell.GameObject, 0.125f, Vector3.One);
    }

    static string SafeFormat(string pattern, params object[] args)
    {
        // A pattern with broken braces, or with a placeholder beyond the arguments given, makes
        // Format throw. The raw pattern is then shown, so one bad text does not stop the card from
        // being filled.
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }
}
