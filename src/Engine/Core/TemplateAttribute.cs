namespace Qorvanguard.Engine;

/// <summary>A non-public field that is copied when an object is cloned and written by the field JSON utility.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateAttribute : Attribute { }

/// <summary>A public field that is neither cloned nor serialised.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonTemplateAttribute : Attribute { }
