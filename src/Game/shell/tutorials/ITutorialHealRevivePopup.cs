using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The heal-and-revive popup as the heal and revive lessons drive it.</summary>
public interface ITutorialHealRevivePopup
{
    GameObject GameObject { get; }
    bool TutorialActive { set; }
    bool IsHealPopupOn { get; }
    /// <summary>The row of a product, -1 when it is not listed.</summary>
    int GetPackIndex(string product);
    void ScrollTo(int index);
    GameObject? GetRevivePack(int index);
    void SetAmount(int index, int amount);
    GameObject? GetUseButton(int index);
}
