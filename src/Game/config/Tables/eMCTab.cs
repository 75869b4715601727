namespace Qorvanguard.Game.Config.Tables;

/// <summary>The editor tab a table opens on; no run-time effect.</summary>
public enum eMCTab { Items = 0, Configuration = 1 }
