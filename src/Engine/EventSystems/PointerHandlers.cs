/*
 * Lets a component opt in to pointer events by implementing an interface: ExecuteEvents finds
 * receivers with a type test on an active object's enabled components, so there is no separate
 * registration step.
 */
namespace Engine.EventSystems;

// The pointer-event handler interfaces, kept together because each is a single method.

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>
/// The eventData instance is reused for the pointer, so a handler that needs a position or delta
/// after the call must copy the value, not keep the reference.
/// </summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
/// <summary>The secondary (right) button pressed and released over the same handler, without a drag.</summary>
public interface ISecondaryClickHandler : IEventSystemHandler { void OnSecondaryClick(PointerEventData eventData); }
/// <summary>
/// Under ExecuteHierarchy, an enabled implementer ends the upward walk even if its method does
/// nothing, so a nested one keeps the event from its ancestors.
/// </summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
