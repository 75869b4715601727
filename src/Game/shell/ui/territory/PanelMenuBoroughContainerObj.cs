/*
 * Fills one row of a chest's level table through Show, which can be called again with other
 * content. A negative level marks the summary row, which has neither title nor trophy count. The
 * same list of fighters feeds both the card grid and the comma-separated names, and either is
 * skipped when its widget is not bound. The first row is drawn at full strength and the others
 * dimmed.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// One row of the chest's level table: the level's title (none for the first row), for a trophy chest the trophies
/// that open it, and the fighters it adds, as names and, where the row has a card grid, as cards.
/// </summary>
public class PanelMenuBoroughContainerObj : GameBehaviour
{
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    public UILabel? labelLevel;
    public UILabel? labelCharacters;
    public UISprite? spriteBack;
    public GameObject? widgetTitle;
    public UIGrid? gridRewards;
    public GameObject? ObjTrophies;
    public UILabel? labeltrophyCount;
    public List<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject> rewardObjects = [];

    public IReadOnlyList<ePlayerCharacter> Characters { get; private set; } = [];
    public int Level { get; private set; } = -1;

    /// <summary>
    /// The level is the number to display, so for a trophy chest the caller passes its zero-based
    /// level plus one.
    /// </summary>
    public void Show(List<ePlayerCharacter> characters, int level, bool isFirst, eChestType chestType)
    {
        Characters = characters;
        Level = level;
        // Rows are created inactive, so Show has to switch them on.
        GameObject.SetActive(true);
        widgetTitle?.SetActive(level >= 0);
        ObjTrophies?.SetActive(level >= 0 && chestType == eChestType.TROPHY_CHEST);
        string n = level.ToString(CultureInfo.InvariantCulture);
        if (labelLevel is not null)
        {
            if (level < 0) labelLevel.Text = "";
            else if (chestType == eChestType.TROPHY_CHEST)
                labelLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", LocalizedText.Get("k_NAV_VERSUS"), LocalizedText.Get("k_LEVEL_TITLE"), n);
            else if (chestType == eChestType.TERRITORY_CHEST) labelLevel.Text = LocalizedText.Get("k_territory_info_bl") + " " + n;
        }
        // The ranges are keyed by the zero-based level, hence level - 1. Displayed level 5 reads
        // key 4, and a range starting at 401 gives "400+". If the key is missing the label keeps
        // its text.
        if (chestType == eChestType.TROPHY_CHEST && labeltrophyCount is not null
            && GameManager.PersistentData.TrophyChestRanges?.TryGetValue(level - 1, out var range) == true)
            labeltrophyCount.Text = (range.Min - 1).ToString(CultureInfo.InvariantCulture) + "+";
        if (gridRewards is not null)
        {
            rewardObjects = UIGridExtension.PopulateChilds<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>(gridRewards, CardTemplate, characters.Count, (i, card) =>
            {
                // Two digits keep the text order of the names equal to the index order, so that 02
                // comes before 10.
                card.GameObject.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject";
                card.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                card.InitSquad(characters[i], true, false);
                card.EnableSquadMisc();
                card.MakeEnabled();
                card.EnabledLook(isFirst);
            });
            gridRewards.Reposition();
        }
        if (labelCharacters is not null)
        {
            var sb = new StringBuilder();
            foreach (var c in characters)
            {
                // The separator is written before every name but the first, so none trails at the
                // end.
                if (sb.Length > 0) sb.Append(", ");
                var stat = BalanceData.PlayerStats?.GetCharacterData(c);
                // A fighter without stats is listed by its enum name rather than left out.
                sb.Append(stat is null ? c.ToString() : LocalizedText.Get(stat.Name));
            }
            labelCharacters.Text = sb.ToString();
        }
        if (spriteBack is not null) spriteBack.Alpha = isFirst ? 1f : 0.6f;
    }

    public void Disable() => GameObject.SetActive(false);
}
