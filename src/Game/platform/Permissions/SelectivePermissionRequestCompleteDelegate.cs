namespace Qorvanguard.Game.Platform.Permissions;

/// <summary>The answer of a selective request: null when the answer could not be read, which means every permission was refused.</summary>
public delegate void SelectivePermissionRequestCompleteDelegate(PermissionData[]? permissions);
