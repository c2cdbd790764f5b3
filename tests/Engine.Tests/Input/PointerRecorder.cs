/*
 * Turns pointer callbacks into short text entries, so that a test can compare the order of events
 * as a list of strings. Each handler passes its event word to Add, which puts the object's name in
 * front. Log can be replaced, and giving several recorders the same list yields one timeline
 * across objects.
 */
using Engine.Core;
using Engine.EventSystems;

namespace Engine.Tests.Input;

/// <summary>Writes every pointer event it receives into a shared log as "name:event".</summary>
public sealed class PointerRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler,
    ISecondaryClickHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Off by default, since the number of drag events depends on how many steps the pointer takes.
    /// </summary>
    public bool RecordMoves;

    private void Add(string e) => Log.Add($"{name}:{e}");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnInitializePotentialDrag(PointerEventData e) => Add("init");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) { if (RecordMoves) Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnDrop(PointerEventData e) => Add("drop");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    /// <summary>
    /// The entry "right?" makes a comparison fail if the event arrives with another button set.
    /// </summary>
    public void OnSecondaryClick(PointerEventData e) => Add(e.button == PointerEventData.InputButton.Right ? "right" : "right?");
}
