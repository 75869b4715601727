using Qorvanguard.Engine;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Shell;

/// <summary>The menu's backdrop: a picture per group of screens, cross-faded as the menu state changes.</summary>
public sealed class PanelMenuBackground : PanelBase
{
    public const float Shown = 0.75f, FadeTime = 0.5f, IntroFade = 2.75f;

    public UITexture? textureDefault, textureStory, textureAlliance, textureVersus, textureSettings, textureStore;
    /// <summary>The ground under the pictures: a plain navy sheet and a horizon band, which hide the 3D menu world.</summary>
    public UIWidget? plain, horizon;
    Menu _state;
    float? horizonShown;

    public Menu ShownFor => _state;

    /// <summary>Which picture a menu state shows (the default one only fades out from the intro); none for the rest.</summary>
    public static string? PictureOf(Menu state) => state switch
    {
        Menu.INTRO => nameof(textureDefault),
        Menu.STORY => nameof(textureStory),
        Menu.ALLIANCE => nameof(textureAlliance),
        Menu.VERSUS => nameof(textureVersus),
        Menu.TERRITORYINFO or Menu.SETTINGS or Menu.INBOX => nameof(textureSettings),
        Menu.STORE => nameof(textureStore),
        _ => null,
    };

    /// <summary>
    /// Whether the state's screen stands over the 3D menu world: the story screen's mission nodes lie on the map's
    /// nodes, so its backdrop keeps only its picture (clear in the middle) and lets the map show.
    /// </summary>
    public static bool OverWorld(Menu state) => state == Menu.STORY;

    UITexture? Picture(Menu state) => PictureOf(state) switch
    {
        nameof(textureDefault) => textureDefault,
        nameof(textureStory) => textureStory,
        nameof(textureAlliance) => textureAlliance,
        nameof(textureVersus) => textureVersus,
        nameof(textureSettings) => textureSettings,
        nameof(textureStore) => textureStore,
        _ => null,
    };

    static void Fade(UIWidget? w, float to, float time)
    {
        if (w is null) return;
        TweenAlpha.Begin(w.GameObject, time, to).Ease = Ease.EaseInOut;
    }

    public void SetState(Menu state)
    {
        Fade(Picture(_state), 0f, FadeTime);
        if (state == Menu.INTRO && textureDefault is not null)
        {
            textureDefault.Alpha = Shown;
            Fade(textureDefault, 0f, IntroFade);
        }
        else Fade(Picture(state), Shown, FadeTime);
        float ground = OverWorld(state) ? 0f : 1f;
        Fade(plain, ground, FadeTime);
        // The band's own alpha, as the layout has it, is what it returns to.
        horizonShown ??= horizon?.Alpha;
        Fade(horizon, ground * (horizonShown ?? 1f), FadeTime);
        _state = state;
    }
}
