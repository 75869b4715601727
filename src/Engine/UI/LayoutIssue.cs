namespace Qorvanguard.Engine;

/// <summary>One broken rule of a layout file, naming the file and the node (its path from the layout's root).</summary>
public readonly record struct LayoutIssue(string Rule, string File, string Node, string Message)
{
    public const string Malformed = "malformed", UnknownComponent = "unknown-component", UnresolvedPath = "unresolved-path",
        UnknownField = "unknown-field", MissingPanelClass = "missing-panel-class", MissingUIPanel = "missing-ui-panel",
        UnknownSprite = "unknown-sprite", UnknownPicture = "unknown-picture", MissingTextKey = "missing-text-key", UnknownHandler = "unknown-handler",
        BadSetting = "bad-setting";

    public static readonly string[] Rules =
        [Malformed, UnknownComponent, UnresolvedPath, UnknownField, MissingPanelClass, MissingUIPanel, UnknownSprite, UnknownPicture, MissingTextKey, UnknownHandler, BadSetting];

    public override string ToString() => File + ": " + (Node.Length == 0 ? "(root)" : Node) + ": " + Rule + ": " + Message;
}
