using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// One section of the territory popup: status, description, time left with its bar, and the watch-video offer (or,
/// in the tutorial, the use button). A component on the section's root so the popup's layout can bind its widgets.
/// </summary>
public class BuffDisplayContent : GameBehaviour
{
    public const string SpriteAvailable = "ButtonGreen", SpriteUnavailable = "ButtonGray";
    public static readonly Color ColourAvailable = new(62, 142, 78), ColourUnavailable = new(96, 100, 112);

    public UILabel? m_status;
    public UILabel? m_desc;
    public UILabel? m_duration;
    public UIProgressBar? m_boostDurationBar;
    public GameObject? m_watchAds;
    public GameObject? m_useBuff;
    public GameObject? m_rootGO;
    public UISprite? m_icon;
    public UISprite? m_buttonWatchAds;

    /// <summary>Whether the watch-video button takes presses.</summary>
    public bool VideoPressable => m_buttonWatchAds?.GameObject.GetComponent<UICollider>() is { Enabled: true };

    public virtual void SetContent(AdventureData adventureData, bool isVideoAvailable, Buff? buff) => SetVideoButton(isVideoAvailable);

    public virtual void SetTutorialState(bool isTutorial)
    {
        m_watchAds?.SetActive(!isTutorial);
        m_useBuff?.SetActive(isTutorial);
        SetVideoButton(true);
    }

    void SetVideoButton(bool available)
    {
        if (m_buttonWatchAds is not { } b) return;
        if (b.GameObject.GetComponent<UICollider>() is { } c) c.Enabled = available;
        b.SpriteName = available ? SpriteAvailable : SpriteUnavailable;
        // The atlas holds white shapes: the colour carries the look the sprite name stands for.
        b.Color = available ? ColourAvailable : ColourUnavailable;
    }

    protected static void SetAlpha(UIWidget? w, float alpha)
    {
        if (w is not null) w.Alpha = alpha;
    }

    protected static float Fraction(float seconds, long limit) => limit > 0 ? Math.Clamp(seconds / limit, 0f, 1f) : 0f;
}
