/*
 * Builds the table of fighters a chest can give. ShowPopup picks the current level and the level
 * dictionary by chest type, sets the texts, creates hidden rows and schedules LoadBoroughDetails.
 * That method then fills the rows from _refDictionary, _currentLevel and _maxCount, so these must
 * be set before it runs. Territory levels are displayed as they are, whereas versus levels are
 * zero-based inside and displayed one higher.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// What the territory chest or the versus trophy chest can give, level by level: the first row gathers every level
/// reached, each further row one level ahead. Ten rows; levels beyond them are not shown.
/// </summary>
public class PanelPopupTerritoryReward : PopUpBase
{
    public const string Template = "PanelPopupTerritoryReward", RowTemplate = "Prefabs/UI/Menu/PanelMenuBoroughContainerObj";
    public const int RowCount = 10;

    public PanelMenuHeaderObject? header;
    public UISprite? spritChest;
    public UITable? tableBoroughitems;
    public UILabel? labelChest;
    public UILabel? labelhelp;
    public List<PanelMenuBoroughContainerObj> listBoroughObjects = [];
    public eChestType chestType;
    public int _maxCount;
    public int _currentLevel;
    public Dictionary<int, List<ePlayerCharacter>>? _refDictionary;

    /// <summary>The keys the player holds for the territory chest and the chest's key maximum: the story's key chest.</summary>
    public static Func<(int Held, int Max)> TerritoryKeys { get; set; } = StoryChestKeys;

    static (int Held, int Max) StoryChestKeys() =>
        GameManager.ProgressionData?.StoryModeData.StarChest is { } chest ? (chest.Count, chest.CountMax) : (0, 0);

    public void ShowPopup(eChestType chestType)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        this.chestType = chestType;
        var persistent = GameManager.PersistentData;
        // Stays null for any other chest type, and then the header, the chest label and _maxCount
        // keep their earlier values.
        string? title = null;
        if (chestType == eChestType.TROPHY_CHEST)
        {
            _currentLevel = GameManager.GetVersusLevel(GameManager.PlayerData?.Trophies ?? 0);
            _refDictionary = persistent.TrophyChestCharacters;
            // Versus level 0 is titled as level 1, the same shift LoadBoroughDetails applies to
            // the rows.
            title = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", LocalizedText.Get("k_NAV_VERSUS"), LocalizedText.Get("k_LEVEL_TITLE"), _currentLevel + 1);
            SetText(labelhelp, LocalizedText.Get("k_Vs_earn_trophies"));
        }
        else if (chestType == eChestType.TERRITORY_CHEST)
        {
            _currentLevel = GameManager.PlayerData?.TerritoryLevel ?? 0;
            _refDictionary = persistent.BoroughLord;
            title = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizedText.Get("k_territory_info_bl"), _currentLevel);
            SetText(labelhelp, LocalizedText.Get("k_CAPTURE_TERRITORIES"));
            var (held, max) = TerritoryKeys();
            KXA.SendTerritoryKeyLevel(_currentLevel, held, max);
        }
        if (title is not null)
        {
            header?.SetHeader(title, PanelPopupOk.HeaderMinWidth, 0f);
            // Counts the dictionary's levels; without a dictionary it is 0, and only the summary
            // row is shown.
            _maxCount = _refDictionary?.Count ?? 0;
            SetText(labelChest, string.Format(LocalizedText.Get("k_available_chchest"), ChestData.GetChestName(chestType)));
        }
        if (spritChest is not null) spritChest.SpriteName = ChestData.GetChestSprite(chestType);
        MakeRows();
        // Filling is put off until after MakeRows, since it works through the rows collected
        // there.
        CallLater(nameof(LoadBoroughDetails), 0f);
    }

    static void SetText(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    void MakeRows()
    {
        if (tableBoroughitems is null) return;
        var template = UILayout.Load(RowTemplate);
        // Without the template the popup still opens, but no new rows are made.
        if (template is null)
        {
            EngineLog.Error("No PanelMenuBoroughContainerObj!");
            return;
        }
        listBoroughObjects.Clear();
        for (int i = 0; i < RowCount; i++)
        {
            var go = Instantiate(template, tableBoroughitems.Transform);
            go.Name = "Borough" + i.ToString(CultureInfo.InvariantCulture);
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            // Rows stay hidden until Show switches on those that have content.
            go.SetActive(false);
            if (go.GetComponent<PanelMenuBoroughContainerObj>() is { } row) listBoroughObjects.Add(row);
        }
    }

    public void LoadBoroughDetails()
    {
        // The number of rows wanted, summary included. With 8 levels and current level 3 it is 5:
        // row 0 gathers levels 0 to 3, and rows 1 to 4 show levels 4 to 7.
        int n = _maxCount - _currentLevel;
        // A fresh list collects the fighters, so the lists held in the dictionary are not
        // extended.
        var first = new List<ePlayerCharacter>();
        for (int level = 0; level <= _currentLevel; level++)
            if (_refDictionary?.TryGetValue(level, out var list) == true) first.AddRange(list);
        for (int j = 0; j < listBoroughObjects.Count; j++)
        {
            var row = listBoroughObjects[j];
            // The lower bound of 1 keeps the summary row when the player is at or past the last
            // level and n is 0 or less.
            if (j >= Math.Max(n, 1))
            {
                row.GameObject.SetActive(false);
                continue;
            }
            // Level -1 tells the row that it is the summary, without title or trophy count.
            if (j == 0) { row.Show(first, -1, true, chestType); continue; }
            int level = _currentLevel + j;
            // A level missing from the dictionary still gets its titled row, only without
            // fighters.
            var chars = _refDictionary?.TryGetValue(level, out var l) == true ? l : [];
            // For a trophy chest the row takes one off again to find its range: inner level 4 is
            // passed as 5 and looked up as 4.
            row.Show(chars, chestType == eChestType.TROPHY_CHEST ? level + 1 : level, false, chestType);
        }
        tableBoroughitems?.Reposition();
    }

    public void OnButtonClick_Close() => CloseButtonClick();
}
