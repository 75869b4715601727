using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>
/// The character card in its reward and loot looks: the rarity background, the name strip, a portrait drawn from
/// a head and shoulders, and the level. A character the player does not own shows no level.
/// </summary>
public sealed class PanelMenuSquadObject : GameBehaviour
{
    public UISprite? spriteBkg;
    public UISprite? spriteHead;
    public UISprite? spriteBody;
    public UILabel? labelName;
    public UILabel? labelLevel;

    public ePlayerCharacter CharID { get; private set; } = ePlayerCharacter.None;
    public bool Owned { get; private set; }

    /// <summary>Binds the card to a character; not owned shows the roster look.</summary>
    public void InitSquad(int id, bool owned, bool inFight)
    {
        CharID = (ePlayerCharacter)id;
        var player = GameManager.PlayerData;
        var record = player?.GetCharacter(CharID);
        Owned = owned && record is not null;
        var data = BalanceData.PlayerStats?.GetCharacterData(CharID);
        var rarity = data?.Rarity ?? RarityType.COMMON;
        if (spriteBkg is not null) spriteBkg.Color = RewardLooks.RarityColor(rarity);
        if (labelName is not null) labelName.Text = data?.Name is { Length: > 0 } name ? Liveops.LocalizedText.Get(name).ToUpperInvariant() : "???";
        var tint = data is null ? new Color(0, 0, 0, 255) : new Color(40, 44, 60, 255);
        if (spriteHead is not null) spriteHead.Color = tint;
        if (spriteBody is not null) spriteBody.Color = tint;
        if (labelLevel is not null) labelLevel.Text = Owned ? "LV " + record!.Level.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The loot and reward look: the card as it comes out of a chest.</summary>
    public void EnableSquadLoot(bool owned)
    {
        if (!owned && labelLevel is not null) labelLevel.Text = "";
        GameObject.SetActive(true);
    }

    public void DisableSquad() => GameObject.SetActive(false);
}
