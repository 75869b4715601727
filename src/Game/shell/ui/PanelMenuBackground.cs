using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The backdrop behind the menu screens; it cross-fades between its plain and its darkened look by menu state.</summary>
public sealed class PanelMenuBackground : PanelBase
{
    public UIWidget? plain;
    public UIWidget? dark;

    public UIManager.MenuState ShownFor { get; private set; }

    /// <summary>Whether a menu state shows the darkened look (the screens that sit over a list or a store).</summary>
    public static bool IsDark(UIManager.MenuState state) => state is UIManager.MenuState.STORE or UIManager.MenuState.INVENTORY or UIManager.MenuState.INBOX
        or UIManager.MenuState.SETTINGS or UIManager.MenuState.LOOT;

    public void SetState(UIManager.MenuState state)
    {
        ShownFor = state;
        bool d = IsDark(state);
        if (plain is not null) TweenAlpha.Begin(plain.GameObject, 0.25f, d ? 0f : 1f);
        if (dark is not null) TweenAlpha.Begin(dark.GameObject, 0.25f, d ? 1f : 0f);
    }
}
