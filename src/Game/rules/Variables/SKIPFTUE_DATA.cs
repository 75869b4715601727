namespace Qorvanguard.Game.Rules.Variables;

/// <summary>The skip-tutorial popup's picture pages.</summary>
public class SKIPFTUE_DATA
{
    public long stayduration = 5;
    public List<UISkipImage> datalst = [];
}
