using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>One row of the chest's level table: the level's title (none for the first row) and the fighters it adds.</summary>
public class PanelMenuBoroughContainerObj : GameBehaviour
{
    public UILabel? labelLevel;
    public UILabel? labelCharacters;
    public UISprite? spriteBack;

    public IReadOnlyList<ePlayerCharacter> Characters { get; private set; } = [];
    public int Level { get; private set; } = -1;

    public void Show(List<ePlayerCharacter> characters, int level, bool isFirst, eChestType chestType)
    {
        Characters = characters;
        Level = level;
        if (labelLevel is not null)
            labelLevel.Text = level < 0 ? "" : LocalizedText.Get("k_LEVEL_TITLE") + " " + level.ToString(CultureInfo.InvariantCulture);
        if (labelCharacters is not null)
        {
            var sb = new StringBuilder();
            foreach (var c in characters)
            {
                if (sb.Length > 0) sb.Append(", ");
                var stat = BalanceData.PlayerStats?.GetCharacterData(c);
                sb.Append(stat is null ? c.ToString() : LocalizedText.Get(stat.Name));
            }
            labelCharacters.Text = sb.ToString();
        }
        if (spriteBack is not null) spriteBack.Alpha = isFirst ? 1f : 0.6f;
        GameObject.SetActive(true);
    }
}
