namespace TramTangle.Engine.UI;

// Components on interface objects implement these. An event goes to the first object at or above
// the topmost hit graphic that has an enabled component handling it, and to every such component there.

/// <summary>The pointer was pressed over this element.</summary>
public interface IUiPointerDownHandler
{
    void OnPointerDown(UiPointerEvent e);
}

/// <summary>The pointer was released after a press on this element, wherever it is now.</summary>
public interface IUiPointerUpHandler
{
    void OnPointerUp(UiPointerEvent e);
}

/// <summary>Pressed and released over this same element, and the press did not become another element's drag.</summary>
public interface IUiPointerClickHandler
{
    void OnPointerClick(UiPointerEvent e);
}

/// <summary>The pointer came over this element.</summary>
public interface IUiPointerEnterHandler
{
    void OnPointerEnter(UiPointerEvent e);
}

/// <summary>The pointer left this element.</summary>
public interface IUiPointerExitHandler
{
    void OnPointerExit(UiPointerEvent e);
}

/// <summary>
/// Drags that began on this element: begin once the pointer moved past the drag threshold while
/// held, drag on every frame it moves, end on release.
/// </summary>
public interface IUiDragHandler
{
    void OnBeginDrag(UiPointerEvent e);
    void OnDrag(UiPointerEvent e);
    void OnEndDrag(UiPointerEvent e);
}

/// <summary>A press landed where this element may be dragged (before it is known to be a drag).</summary>
public interface IUiInitializeDragHandler
{
    void OnInitializeDrag(UiPointerEvent e);
}
