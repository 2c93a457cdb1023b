using System.Numerics;
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// Turns the frame's pointer state and the element under it into interface events: enter/exit,
/// down, up, click and drags. A press remembers its down, click and drag targets; a drag that
/// starts on another element than the pressed one (a scroll view around a button) cancels the click.
/// </summary>
internal sealed class UiPointerDispatcher
{
    private readonly UiPointerEvent ev = new();
    private bool pressActive;
    private bool dragging;
    private bool eligibleForClick;
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private GameObject? hoverTarget;
    private Vector2 lastPosition;
    private bool hasLastPosition;

    public bool Dragging => dragging;

    public void Process(GameObject? hit, PointerInput input, float dragThreshold)
    {
        var pos = input.Position;
        ev.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLastPosition = true;
        ev.Position = pos;
        ev.Target = hit;

        UpdateHover(hit);

        if (input.Down)
        {
            if (pressActive) Release(hit, clickable: false);
            Press(hit, pos);
        }

        if (pressActive)
        {
            if (input.Held && !dragging && dragTarget != null && Vector2.Distance(pos, ev.PressPosition) >= dragThreshold)
                BeginDrag();
            // Also on the release frame, so a drag ends where the pointer was let go.
            if (dragging && ev.Delta != Vector2.Zero)
                Send<IUiDragHandler>(dragTarget, nameof(IUiDragHandler.OnDrag), static (h, e) => h.OnDrag(e));
        }

        // Held ending without a release edge means input was switched off: a cancel, not a click.
        if (pressActive && !input.Held) Release(hit, clickable: input.Up);
    }

    private void UpdateHover(GameObject? hit)
    {
        var target = FindHandler<IUiPointerEnterHandler, IUiPointerExitHandler>(hit);
        if (ReferenceEquals(target, hoverTarget)) return;
        var old = hoverTarget;
        hoverTarget = target;
        Send<IUiPointerExitHandler>(old, nameof(IUiPointerExitHandler.OnPointerExit), static (h, e) => h.OnPointerExit(e));
        Send<IUiPointerEnterHandler>(target, nameof(IUiPointerEnterHandler.OnPointerEnter), static (h, e) => h.OnPointerEnter(e));
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        pressActive = true;
        dragging = false;
        eligibleForClick = true;
        ev.PressPosition = pos;
        ev.IsDragging = false;
        clickTarget = FindHandler<IUiPointerClickHandler>(hit);
        pressTarget = FindHandler<IUiPointerDownHandler>(hit) ?? clickTarget;
        dragTarget = FindHandler<IUiDragHandler>(hit);
        ev.PressTarget = pressTarget;
        Send<IUiPointerDownHandler>(pressTarget, nameof(IUiPointerDownHandler.OnPointerDown), static (h, e) => h.OnPointerDown(e));
        Send<IUiInitializeDragHandler>(dragTarget, nameof(IUiInitializeDragHandler.OnInitializeDrag), static (h, e) => h.OnInitializeDrag(e));
    }

    private void BeginDrag()
    {
        dragging = true;
        ev.IsDragging = true;
        // A press that became a drag is never a click (releasing a dragged card must not tap it).
        eligibleForClick = false;
        Send<IUiDragHandler>(dragTarget, nameof(IUiDragHandler.OnBeginDrag), static (h, e) => h.OnBeginDrag(e));
        if (!ReferenceEquals(pressTarget, dragTarget))
        {
            // The drag belongs to another element (a scroll view around a button): the pressed one lets go now.
            Send<IUiPointerUpHandler>(pressTarget, nameof(IUiPointerUpHandler.OnPointerUp), static (h, e) => h.OnPointerUp(e));
            pressTarget = null;
            ev.PressTarget = null;
        }
    }

    private void Release(GameObject? hit, bool clickable)
    {
        Send<IUiPointerUpHandler>(pressTarget, nameof(IUiPointerUpHandler.OnPointerUp), static (h, e) => h.OnPointerUp(e));
        if (clickable && eligibleForClick && clickTarget != null && ReferenceEquals(FindHandler<IUiPointerClickHandler>(hit), clickTarget))
            Send<IUiPointerClickHandler>(clickTarget, nameof(IUiPointerClickHandler.OnPointerClick), static (h, e) => h.OnPointerClick(e));
        if (dragging) Send<IUiDragHandler>(dragTarget, nameof(IUiDragHandler.OnEndDrag), static (h, e) => h.OnEndDrag(e));
        pressActive = false;
        dragging = false;
        ev.IsDragging = false;
        pressTarget = clickTarget = dragTarget = null;
        ev.PressTarget = null;
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static GameObject? FindHandler<T1, T2>(GameObject? from) where T1 : class where T2 : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (Handles<T1>(t.GameObject) || Handles<T2>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool Handles<T>(GameObject go) where T : class
    {
        var cs = go.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is T && cs[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Tells every enabled handler on the object; one that throws is reported and the others are still told.</summary>
    private void Send<T>(GameObject? go, string handlerName, Action<T, UiPointerEvent> call) where T : class
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        var cs = go.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, ev);
            }
            catch (Exception e)
            {
                HookGuard.Report(c, handlerName, e);
            }
        }
    }
}
