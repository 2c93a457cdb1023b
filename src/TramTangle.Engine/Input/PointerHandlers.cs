namespace TramTangle.Engine.Input;

/// <summary>Receives a press of the primary pointer that landed on this object's collider.</summary>
public interface IPointerPressHandler
{
    void OnPointerPressed();
}

/// <summary>Receives the release of the primary pointer after a press on this object's collider,
/// wherever the pointer is when it is released.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerReleased();
}

/// <summary>Called every frame while the pointer stays held after a press on this object's collider.</summary>
public interface IPointerDragHandler
{
    void OnPointerDragged();
}
