namespace Huedasher.Engine;

// Any component can implement these. An event goes to the hit object or, failing that, to the nearest
// ancestor with a handler of that kind, and then to every such handler on that one object.

/// <summary>A press began on this object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The press that began here ended (wherever the pointer is now), or turned into a drag.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Press and release on this object without dragging.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A press landed on something this object may drag (lets a scroll view stop its glide).</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEventData eventData); }

/// <summary>The press moved beyond the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The dragging pointer moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The wheel turned over this object (see <see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
