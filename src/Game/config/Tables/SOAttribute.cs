/*
 * Declares a marker attribute, without data, for use on any target.
 */
namespace Qorvanguard.Game.Config.Tables;

[AttributeUsage(AttributeTargets.All)]
public sealed class SOAttribute : Attribute { }
