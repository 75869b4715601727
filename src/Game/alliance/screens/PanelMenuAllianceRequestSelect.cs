/*
 * Keeps a pool of rows in a grid and fills them from the list of characters handed to
 * EnableSelect. InitMenu builds the first rows and has to run before taps can be heard, since it
 * subscribes the panel to the static select event. A tapped row raises that event with its index,
 * and SetRequest moves the highlight and shows the confirm button. The confirm and close buttons
 * both answer through the callback stored by EnableSelect, then disable the menu.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The card-request picker: the characters the player may ask the alliance for, one to choose, and what his
/// trophies let him ask per rarity. Closing it without a choice answers None.
/// </summary>
public sealed class PanelMenuAllianceRequestSelect : PanelMenuAllianceBase
{
    /// <summary>
    /// Rows built up front by InitRequests. It is no upper limit: GetRequestObject adds rows when a
    /// longer list arrives.
    /// </summary>
    public const int INIT_DONATE = 10;
    public const string RowTemplate = "Prefabs/UI/Menu/PanelMenuAllianceRequestObject";

    public delegate void DonateCallback(ePlayerCharacter id);

    /// <summary>
    /// Static, so a row can report a tap without holding a reference to its panel. A subscribed
    /// panel stays reachable through it until DestroyMenu unsubscribes.
    /// </summary>
    public static event Action<int>? OnRequestSelectEvent;

    public UILabel? labelHeader;
    public UIScrollView? scrollRequests;
    public UIGrid? gridRequests;
    public GameObject? buttonSelect;
    public GameObject? widgetCommon, widgetRare, widgetEpic, widgetLegendary;
    public UILabel? labelCommon, labelRare, labelEpic, labelLegendary;
    public UITable? tableCards;

    DonateCallback? _callback;
    /// <summary>
    /// Position of the chosen row in requestObjects, or -1 while nothing is chosen.
    /// </summary>
    public int requestIndex = -1;
    /// <summary>
    /// Rows are hidden and reused, not removed, so a row's place here stays equal to the index it
    /// reports when tapped.
    /// </summary>
    public readonly List<PanelMenuAllianceRequestObject> requestObjects = [];

    public static void RaiseRequestSelect(int index) => OnRequestSelectEvent?.Invoke(index);

    public override void InitMenu()
    {
        if (labelHeader is not null) { labelHeader.Text = LocalizedText.Get("k_AL_REQUEST_HEADER"); labelHeader.Width = 948; }
        InitRequests();
        OnRequestSelectEvent += OnRequestSelect;
        base.InitMenu();
    }

    public override void DestroyMenu()
    {
        OnRequestSelectEvent -= OnRequestSelect;
        base.DestroyMenu();
    }

    void InitRequests()
    {
        // Checked once before the loop, so a missing template logs one error and leaves the pool
        // empty.
        if (Resources.Load<GameObject>(RowTemplate) is null)
        {
            EngineLog.Error("No PanelMenuAllianceRequestObject!");
            return;
        }
        for (int i = 0; i < INIT_DONATE; i++)
            if (MakeRow("Request_", i) is { } row) { row.InitRequest(i); row.SelectRequest(false, true); }
    }

    PanelMenuAllianceRequestObject? MakeRow(string prefix, int index)
    {
        if (gridRequests is null || UIGridExtension.AddChild<PanelMenuAllianceRequestObject>(gridRequests.GameObject, RowTemplate) is not { } row) return null;
        row.GameObject.Name = prefix + index.ToString(CultureInfo.InvariantCulture);
        requestObjects.Add(row);
        return row;
    }

    public PanelMenuAllianceRequestObject? GetRequestObject(int index)
    {
        // Expects an index from 0 up to Count. A new row is appended at the end, so asking further
        // ahead would give it an index that differs from its place in the list; LoadRequests
        // avoids this by counting upward.
        if (index < requestObjects.Count) return requestObjects[index];
        if (MakeRow("Member_", index) is not { } row) return null;
        row.InitRequest(index);
        row.SelectRequest(false, true);
        return row;
    }

    public void EnableSelect(List<ePlayerCharacter> ids, DonateCallback? callback)
    {
        _callback = callback;
        LoadRequests(ids);
        // The last opening's choice is let go here, its highlight with it; the confirm button waits for a new one.
        SetRequest(-1, true);
        // SetRequest returns early when the index is already -1, as on the first opening, so the
        // button must be hidden here as well.
        buttonSelect?.SetActive(false);
        LoadCanRequestInfo();
        StateSound("Popup");
        EnableMenu();
    }

    public void LoadRequests(List<ePlayerCharacter> ids)
    {
        // With 10 rows and 12 ids, rows 0 to 9 are refilled and two are added. With 3 ids, rows 3
        // to 9 are hidden by the next loop.
        for (int i = 0; i < ids.Count; i++) GetRequestObject(i)?.EnableRequest(ids[i]);
        for (int i = ids.Count; i < requestObjects.Count; i++) requestObjects[i].DisableRequest();
        scrollRequests?.ResetPosition();
        gridRequests?.Reposition();
        scrollRequests?.ResetPosition();
    }

    public void SetRequest(int index, bool instant)
    {
        // Tapping the chosen row again changes nothing, so its highlight does not restart and it
        // cannot be toggled off.
        if (index == requestIndex) return;
        if (requestIndex >= 0 && requestIndex < requestObjects.Count) requestObjects[requestIndex].SelectRequest(false, instant);
        if (index >= 0 && index < requestObjects.Count) requestObjects[index].SelectRequest(true, instant);
        requestIndex = index;
        buttonSelect?.SetActive(index >= 0);
    }

    /// <summary>"x" and the count for each rarity the player's trophies let him ask for; the others hidden.</summary>
    public void LoadCanRequestInfo()
    {
        // Missing player data counts as zero trophies, and the clamp keeps the cast to int from
        // overflowing.
        int trophies = (int)Math.Clamp(GameManager.PlayerData?.Trophies ?? 0, 0, int.MaxValue);
        (CharacterStatData.RarityType, GameObject?, UILabel?)[] rows =
        [
            (CharacterStatData.RarityType.COMMON, widgetCommon, labelCommon), (CharacterStatData.RarityType.RARE, widgetRare, labelRare),
            (CharacterStatData.RarityType.EPIC, widgetEpic, labelEpic), (CharacterStatData.RarityType.LEGENDARY, widgetLegendary, labelLegendary),
        ];
        foreach (var (rarity, widget, label) in rows)
        {
            // Without a rule list the count is 0, which hides the widget just as a rarity not yet
            // allowed does.
            int n = BalanceData.ClanRulelist?.GetDonationCount(rarity, trophies) ?? 0;
            if (n >= 1 && label is not null) label.Text = "x" + n.ToString(CultureInfo.InvariantCulture);
            widget?.SetActive(n >= 1);
        }
        tableCards?.GameObject.SetActive(true);
        // Comes after the widgets are switched, so the table is laid out with their final
        // visibility.
        tableCards?.Reposition();
    }

    void OnRequestSelect(int index) => SetRequest(index, false);

    public void OnButton_Close()
    {
        Sound("Button");
        _callback?.Invoke(ePlayerCharacter.None);
        DisableMenu(0);
    }

    public void OnButton_Select()
    {
        // Nothing chosen means no answer: the panel stays open and the callback is not called.
        if (requestIndex < 0 || requestIndex >= requestObjects.Count) return;
        Sound("Button");
        var id = requestObjects[requestIndex].ID;
        _callback?.Invoke(id);
        DisableMenu(0);
    }

    internal static void ResetForTests() => OnRequestSelectEvent = null;
}

/// <summary>One character of the card-request picker: its card, name and how many cards the player holds.</summary>
public sealed class PanelMenuAllianceRequestObject : GameBehaviour
{
    public UISprite? spriteSelect, spriteCharacter, spriteBg, spriteGradient;
    public UILabel? labelName, labelCount;
    public UIProgressBar? barCount;

    int _index;
    bool _selected;
    ePlayerCharacter _id = ePlayerCharacter.None;

    public int Index => _index;
    public ePlayerCharacter ID => _id;
    public bool Selected => _selected;

    public void InitRequest(int i)
    {
        _index = i;
        GameObject.SetActive(false);
    }

    public void DisableRequest()
    {
        // Cleared so that a hidden pooled row no longer reports the character it last showed.
        _id = ePlayerCharacter.None;
        GameObject.SetActive(false);
    }

    public void SelectRequest(bool select, bool instant)
    {
        // Stored before the sprite check, so Selected is right even on a row without a highlight
        // sprite.
        _selected = select;
        if (spriteSelect is null) return;
        if (instant) PanelMenuAllianceIconObject.SetAlphaNow(spriteSelect, select ? 1f : 0f);
        else TweenAlpha.Begin(spriteSelect.GameObject, 0.25f, select ? 1f : 0f);
    }

    public void EnableRequest(ePlayerCharacter id)
    {
        _id = id;
        var owned = GameManager.PlayerData?.GetCharacter(id);
        // The player's own character supplies the stats first; one he does not own falls back to
        // the balance data, and the result can still be null.
        var data = (CharacterStatData?)owned?.StatData ?? BalanceData.PlayerStats?.GetCharacterData(id);
        if (spriteCharacter is not null)
        {
            // A fighter the roster lacks still gets a face: the card's own (or the last request's) would name another.
            spriteCharacter.SpriteName = PanelMenuSquadObject.PortraitSprite(data);
            spriteCharacter.Transform.LocalPosition = PanelMenuSquadObject.GetCharacterPosition(id);
            spriteCharacter.MakePixelPerfect();
        }
        if (data != null)
        {
            if (labelName is not null) labelName.Text = LocalizedText.Get(data.Name);
            bool legend = data.Rarity == CharacterStatData.RarityType.LEGENDARY;
            if (spriteGradient is not null)
            {
                spriteGradient.SpriteName = legend ? "CardGradientLegendary" : "CardGradient";
                spriteGradient.Transform.LocalPosition = new Vector3(0f, legend ? -20f : 0f, 0f);
                spriteGradient.Size = new Vector2(184f, legend ? 86f : 90f);
                spriteGradient.Color = PanelMenuSquadObject.GetBackgroundGradientColor(data.Rarity, true);
            }
            if (spriteBg is not null) spriteBg.SpriteName = PanelMenuSquadObject.GetBackgroundSprite(data.Rarity);
        }
        if (owned != null)
        {
            int cards = owned.CardCount, needed = owned.CardsRequired;
            if (labelCount is not null)
                labelCount.Text = cards.ToString(CultureInfo.InvariantCulture) + " / " + (needed < 1 ? LocalizedText.Get("k_ENERGY_MAX") : needed.ToString(CultureInfo.InvariantCulture));
            // A requirement below 1 reads as maxed: a full bar, and no division by zero. Otherwise
            // 30 cards of 50 give 0.6; the float cast prevents integer division from cutting that
            // to 0.
            barCount?.SetInstant(needed < 1 ? 1f : cards / (float)needed);
        }
        // Shown last, once its contents are set.
        GameObject.SetActive(true);
    }

    public void OnButton_Select() => PanelMenuAllianceRequestSelect.RaiseRequestSelect(_index);
}
