using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>The story widgets' colours beside the screen's difficulty colours: the locked line, factions, badges.</summary>
public static class StoryLooks
{
    /// <summary>The path line of a locked node or event node.</summary>
    public static readonly Color colorLocked = new(74, 52, 36);

    /// <summary>A faction's colour; white for None or a faction the list lacks.</summary>
    public static Color FactionColor(eFactionNames faction) =>
        faction != eFactionNames.None && BalanceData.Factions?.GetFaction(faction) is { } f ? Color.FromFloats(f.color.r, f.color.g, f.color.b, 1f) : Color.White;

    /// <summary>The glyph colours of the difficulty badges, which the atlas draws white.</summary>
    public static Color BadgeColor(string? badge) => badge switch
    {
        "Node_Difficulty_Red" => new Color(226, 74, 58),
        "Node_Difficulty_Yellow" => new Color(240, 201, 34),
        _ => new Color(92, 200, 96),
    };

    /// <summary>A node's reward chest: its sprite and tint for the type, hidden for none.</summary>
    public static void ShowChest(UISprite? sprite, eChestType chest)
    {
        if (sprite is null) return;
        sprite.Enabled = chest != eChestType.NONE;
        if (chest == eChestType.NONE) return;
        sprite.SpriteName = ChestData.GetChestSprite(chest);
        sprite.Color = Qorvanguard.Game.Rewards.Screens.RewardLooks.Tint(sprite.SpriteName);
        sprite.MakePixelPerfect();
    }
}
