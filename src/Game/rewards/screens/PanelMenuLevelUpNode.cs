using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>A scouting node of the level-up screen; built with its panel, which no step of the show brings in.</summary>
public sealed class PanelMenuLevelUpNode : GameBehaviour
{
    public UILabel? labelUnlock;
    public UISprite? spriteLock;
    public UISprite? spriteReward;
    public UISprite? spriteBorder;
}
