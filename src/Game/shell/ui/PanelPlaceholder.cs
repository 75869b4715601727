using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A screen whose feature is not built yet: it names itself in words (the text of "k_SCREEN_" + its template name)
/// and says it comes later; its Back button and the back key leave it the way the player came.
/// </summary>
public sealed class PanelPlaceholder : PanelBase
{
    public const string NameKeyPrefix = "k_SCREEN_";

    public UILabel? labelName;

    /// <summary>The template name, without the copy's suffix.</summary>
    public string TemplateName => GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    protected override void InitializePanel()
    {
        if (labelName is null || labelName.Text.Length > 0) return;
        string key = NameKeyPrefix + TemplateName;
        labelName.Text = Localization.Exists(key) ? Liveops.LocalizedText.Get(key) : TemplateName;
    }

    public void OnButton_Back()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (UIManager.Instance is { } ui) ui.ClosePlaceholder(this);
        else Disable(true);
    }
}
