using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// The canvases of one host: hit testing, pointer events for interface elements (in the input
/// phase, before the world sees the pointer) and the draw list the host renders.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineContext context;
    private readonly List<Canvas> canvases = new();
    private readonly UiPointerDispatcher dispatcher = new();
    private readonly UiDrawListBuilder drawBuilder = new();
    private bool orderDirty;
    private long enableCounter;

    private int processedFrame = -1;
    private Vector2 processedPosition;
    private Graphic? hovered;

    internal UiSystem(EngineContext context) => this.context = context;

    /// <summary>Text measurement used for layout; the desktop host sets its font's.</summary>
    public IFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>Screen pixels the pointer must move while held before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return canvases;
        }
    }

    /// <summary>The topmost hit element under the pointer at this frame's input phase (for debugging).</summary>
    public GameObject? HoveredElement => hovered.IsAlive() ? hovered!.GameObject : null;

    public string? HoveredElementName => HoveredElement?.Name;

    /// <summary>Whether the current press began on an interface element (until it is released).</summary>
    public bool PressBeganOverUI { get; private set; }

    /// <summary>Whether a press is turning into a drag of an interface element right now.</summary>
    public bool IsDragging => dispatcher.Dragging;

    /// <summary>Input phase: pointer presses, releases, clicks and drags on interface elements.</summary>
    internal void ProcessPointer()
    {
        var input = context.Input;
        // The interface is hit-tested when the pointer moved, pressed or let go (or what it was over
        // went away); a pointer standing still over a standing interface keeps its answer, and so
        // does one dragging something in the world (only a press on the interface follows it).
        var draggingWorld = input.Held && !input.Down && !input.Up && !PressBeganOverUI && !dispatcher.Dragging;
        if (processedFrame < 0 || input.Down || input.Up ||
            !draggingWorld && (input.Position != processedPosition || hovered != null && (!hovered.IsAlive() || !hovered.IsActiveAndEnabled)))
        {
            hovered = Raycast(input.Position);
            processedPosition = input.Position;
        }
        processedFrame = context.Time.FrameCount;
        if (input.Down) PressBeganOverUI = hovered != null;
        else if (!input.Held && !input.Up) PressBeganOverUI = false;
        dispatcher.Process(hovered?.GameObject, input, DragThreshold);
    }

    /// <summary>Input phase: a press of Esc, the desktop's back button, goes to <see cref="Back"/>.</summary>
    internal void ProcessBack()
    {
        if (context.Input.GetKeyDown(Key.Escape)) Back();
    }

    /// <summary>Offers a back press to the showing handlers from the top down; true when one took it.</summary>
    public bool Back()
    {
        EnsureSorted();
        // A handler may close or open canvases, so walk a copy.
        var order = canvases.ToArray();
        for (var i = order.Length - 1; i >= 0; i--)
        {
            var canvas = order[i];
            if (canvas.IsActiveAndEnabled && OfferBack(canvas.GameObject, isRoot: true)) return true;
        }
        return false;
    }

    // Reverse drawing order: later children (and their children) before earlier ones, all before the parent.
    private bool OfferBack(GameObject go, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return false;
        if (!isRoot && go.GetComponent<Canvas>() is { Enabled: true }) return false;
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (OfferBack(children[i].GameObject, isRoot: false)) return true;
        var components = go.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not IBackHandler handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (handler.OnBack()) return true;
            }
            catch (Exception e)
            {
                context.Log.Exception(e, $"{PathOf(go)} ({components[i].GetType().Name}) failed to handle back");
                return true;
            }
        }
        return false;
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Whether the pointer is over an interface element that takes hits. During a frame this is the
    /// answer of the frame's input phase (so what a click just closed still blocks the world that
    /// frame); at other times it tests the interface as it is now.
    /// </summary>
    public bool IsPointerOverUI()
    {
        var pos = context.Input.Position;
        if (processedFrame == context.Time.FrameCount && pos == processedPosition) return hovered.IsAlive();
        return Raycast(pos) != null;
    }

    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The topmost active raycast-target graphic under a screen point (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        EnsureSorted();
        return UiRaycaster.Raycast(canvases, screen);
    }

    /// <summary>
    /// Clears output and fills it with the commands for every visible graphic, in window pixels
    /// (origin top-left, y down), in drawing order.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> output)
    {
        output.Clear();
        EnsureSorted();
        drawBuilder.Build(canvases, output, context.Screen.Height, FontMetrics);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in a rect's local space (canvas units,
    /// origin at its pivot), for dragging elements around.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, RectTransform relativeTo) => relativeTo.ScreenToLocal(screen);

    /// <summary>A point in a rect's local space as screen pixels (origin bottom-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 local, RectTransform relativeTo) => relativeTo.LocalToScreenPoint(local);

    // Canvas registry ----------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++enableCounter;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkOrderDirty() => orderDirty = true;

    private void EnsureSorted()
    {
        if (!orderDirty) return;
        canvases.Sort(CanvasOrder.Instance);
        orderDirty = false;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            var c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.EnableOrder.CompareTo(b.EnableOrder);
        }
    }
}
