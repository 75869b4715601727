namespace Qorvanguard.Game.Config.Runtime;

/// <summary>Marks a field the editor shows with a drag-and-drop drawer.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DragDrop : Attribute { }
