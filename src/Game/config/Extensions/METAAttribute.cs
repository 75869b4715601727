namespace Qorvanguard.Game.Config.Extensions;

/// <summary>Marks a non-public field that the meta and flat text writers include.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class METAAttribute : Attribute { }
