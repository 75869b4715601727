/*
 * Maps a reward's kind to a tile colour and stores the tile's state. EnableReward takes the
 * reward's type through GetBGColor and passes the result to SetBGColor, which paints the
 * background and its border. Derived tiles override the virtual methods to fill in their texts and
 * icons, and call the base version to keep the colour and the state in step.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The base of the home reward tiles: a headline, a button and a background in the colour of the reward's kind.</summary>
public class PanelHomeRewardObject : GameBehaviour
{
    public enum State { DEFAULT = 0, AVAILABLE = 1, UNAVAILABLE = 2, RUNNING = 3, READY = 4 }

    public static readonly Color GoldKind = Rgba(0.2353f, 0.1725f, 0f, 0.7f);
    public static readonly Color ChestKind = Rgba(0.149f, 0.1647f, 0.1961f, 0.7f);
    public static readonly Color GemKind = Rgba(0.251f, 0.03137f, 0.2118f, 0.7f);
    public static readonly Color DefaultKind = Rgba(0f, 0f, 0f, 0.6f);

    public UILabel? infoText;
    public UILabel? ButtonText;
    public GameObject? iconContainer;
    public GameObject? Button;
    public UISprite? bg, bgBorder;
    State m_CurrentState;

    public State CurrentState { get => m_CurrentState; set => m_CurrentState = value; }

    /// <summary>
    /// Scales each fraction to 255 and rounds it, so 0.2353 becomes 60 and an alpha of 0.6 becomes
    /// 153. Inputs must lie between 0 and 1 to fit a byte.
    /// </summary>
    static Color Rgba(float r, float g, float b, float a) => new((byte)MathF.Round(r * 255f), (byte)MathF.Round(g * 255f), (byte)MathF.Round(b * 255f), (byte)MathF.Round(a * 255f));

    public virtual void SetDefault() => m_CurrentState = State.DEFAULT;
    public virtual void Init() { }
    public virtual void EnableReward(RewardData reward) => SetBGColor(GetBGColor(reward.Type));

    public static Color GetBGColor(eRewardType type) => type switch
    {
        eRewardType.CHARACTER or eRewardType.CURRENCY_SOFT or eRewardType.CHARACTER_RARITY => GoldKind,
        eRewardType.CHEST => ChestKind,
        eRewardType.CURRENCY_HARD => GemKind,
        _ => DefaultKind,
    };

    /// <summary>The colour kind of a chest: plain chests take the chest colour, the grand ones the gold colour.</summary>
    public static Color GetBGColor(eChestType chest) => chest switch
    {
        eChestType.BRONZE or eChestType.SILVER or eChestType.PLATINUM => ChestKind,
        eChestType.GOLD or eChestType.SUPER or eChestType.GOLD_OFFER or eChestType.EVENT => GoldKind,
        _ => DefaultKind,
    };

    public void SetBGColor(Color colour)
    {
        if (bg is not null) bg.Color = colour;
        // The border gets the same colour at full alpha, so a translucent background still has a
        // solid edge.
        if (bgBorder is not null) bgBorder.Color = colour with { A = 255 };
    }

    /// <summary>
    /// Read back from the sprite, so a tile without a bg sprite gives the default Color even after
    /// SetBGColor.
    /// </summary>
    public Color Background => bg?.Color ?? default;
}
