namespace Rondo.Engine.UI;

// The pointer events a component can receive. An event goes to the first object, from the one under the
// pointer up to the canvas, that has an enabled component implementing the matching interface; every such
// component on that object receives it.

/// <summary>The pointer came over the object (or a descendant).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the object and its descendants (also when a touch lifts).</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A pointer went down on the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on the object was released (wherever it is now), or a drag took it.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A pointer went down and came up on the object without being dragged away: once per press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A pointer went down on the object, which may now be dragged (stop scrolling, turn off the threshold).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The mouse wheel turned over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
