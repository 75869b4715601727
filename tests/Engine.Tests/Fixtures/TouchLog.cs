/*
 * Turns the toolkit's calls on an object into lines in the shared Events log, each led by the
 * object's name, so a test can check who heard what and in which order.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Records every toolkit event its object receives, as "name:event[:argument]".</summary>
public sealed class TouchLog : GameBehaviour
{
    void OnClick() => Events.Add(Name + ":click");
    void OnDoubleClick() => Events.Add(Name + ":double");
    void OnRightClick() => Events.Add(Name + ":right");
    void OnPress(bool down) => Events.Add(Name + ":press:" + down);
    void OnHover(bool over) => Events.Add(Name + ":hover:" + over);
    void OnDragStart() => Events.Add(Name + ":dragstart");
    void OnDrag(Vector2 delta) => Events.Add(Name + ":drag:" + delta.X + "," + delta.Y);
    void OnDragEnd() => Events.Add(Name + ":dragend");
    /// <summary>
    /// Name is the receiver and the argument is the object being dragged: Card over Slot gives
    /// "Slot:over:Card".
    /// </summary>
    void OnDragOver(GameObject dragged) => Events.Add(Name + ":over:" + dragged.Name);
    void OnDragOut(GameObject dragged) => Events.Add(Name + ":out:" + dragged.Name);
    void OnDrop(GameObject dragged) => Events.Add(Name + ":drop:" + dragged.Name);
    void OnScroll(float notches) => Events.Add(Name + ":scroll:" + notches);
    void OnSelect(bool selected) => Events.Add(Name + ":select:" + selected);
}
