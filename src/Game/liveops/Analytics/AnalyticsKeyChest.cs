namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A chest kind's gacha container: whether it is a valid key chest, its key kind (member name) and keys needed.</summary>
public readonly record struct AnalyticsKeyChest(bool IsValidKeyChest, string KeyKind, int KeysMax);
