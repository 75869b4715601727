namespace Qorvanguard.Game.Rules.Variables;

/// <summary>One skip-tutorial page: a sprite and the localisation key of its caption.</summary>
public class UISkipImage
{
    public string imageName = "";
    public string labelId = "";
}
