using System.Collections;
using System.Numerics;
using System.Text.Json;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Game.Persistence;

namespace TramTangle.Game.DevTools;

/// <summary>
/// The admin panel's floating card: dragged by any part that is not a button, it snaps on release
/// to the nearest edge of the screen's safe area (sliding there in a quarter second of real time)
/// and is found where it was left on the next run. A resized window keeps it on its edge.
/// </summary>
public sealed class AdminControllerPopup : Component, IUiDragHandler
{
    public const string LastPosKey = "adminPopup_lastPos";
    /// <summary>Fractions of the slide covered per second of real time.</summary>
    public const float SlideSpeed = 4f;

    public RectTransform? popupTransform;
    public Vector2 halfSize;
    public RectTransform? mCanvas;
    public bool isPopupBeingDragged;
    public Vector2 normalizedPosition;

    private Routine? moveRoutine;
    private Vector2 grabOffset;
    private Vector2 laidOutFor;
    private bool snapped;
    private bool warned;

    public bool IsVisible => GameObject.ActiveInHierarchy;

    /// <summary>The stored anchored position; unstored (or unreadable), the current one scaled to at most unit length.</summary>
    public Vector3 lastPos
    {
        get
        {
            if (TryStored(out var stored)) return stored;
            var p = popupTransform?.AnchoredPosition ?? Vector2.Zero;
            return p.Length() < 1e-5f ? Vector3.Zero : new Vector3(Vector2.Normalize(p), 0);
        }
        set => SaveManager.SetString(LastPosKey, JsonSerializer.Serialize(new Dictionary<string, float>
        {
            ["x"] = value.X, ["y"] = value.Y, ["z"] = value.Z,
        }));
    }

    protected override void Start()
    {
        popupTransform ??= RectTransform.Of(GameObject);
        mCanvas ??= popupTransform.Canvas?.RectTransform;
        halfSize = popupTransform.SizeDelta / 2;
        var wasStored = TryStored(out _);
        var start = lastPos;
        popupTransform.AnchoredPosition = new Vector2(start.X, start.Y);
        laidOutFor = CanvasSize();
        // A place stored in another window may lie off this one: bring it onto the nearest edge.
        if (wasStored) UpdatePosition(false, animate: false);
    }

    public void OnBeginDrag(UiPointerEvent e)
    {
        isPopupBeingDragged = true;
        StopMove();
        // Held where it was pressed: the drag only begins once the pointer has moved a little.
        grabOffset = PointerOnCanvas(e.PressPosition) - (popupTransform?.AnchoredPosition ?? Vector2.Zero);
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (popupTransform != null) popupTransform.AnchoredPosition = PointerOnCanvas(e.Position) - grabOffset;
    }

    public void OnEndDrag(UiPointerEvent e)
    {
        isPopupBeingDragged = false;
        UpdatePosition(false);
    }

    /// <summary>Snaps to the nearest safe-area edge: from the stored fraction of the safe area when
    /// immediately (set at once), else from where the card is now (slid there).</summary>
    public void UpdatePosition(bool immediately) => UpdatePosition(immediately, animate: !immediately);

    private void UpdatePosition(bool immediately, bool animate)
    {
        if (popupTransform == null) return;
        var canvas = CanvasSize();
        float w = canvas.X, h = canvas.Y;
        var screen = Context.Screen;
        var safe = screen.SafeArea;
        float sw = Math.Max(1, screen.Width), sh = Math.Max(1, screen.Height);
        var a = w * safe.Width / sw;
        var b = h * safe.Height / sh;
        var origin = new Vector2(w * safe.X / sw, h * safe.Y / sh);
        var d = immediately ? normalizedPosition * new Vector2(a, b) : popupTransform.AnchoredPosition - origin;
        var f = w / 2 + d.X;
        var g = h / 2 + d.Y;

        float x, y;
        if (MathF.Min(f, a - f) < MathF.Min(g, b - g))
        {
            x = f < a - f ? halfSize.X : a - halfSize.X;
            y = Clamp(g, halfSize.Y, b - halfSize.Y);
        }
        else
        {
            y = g < b - g ? halfSize.Y : b - halfSize.Y;
            x = Clamp(f, halfSize.X, a - halfSize.X);
        }
        normalizedPosition = new Vector2((x - w / 2) / a, (y - h / 2) / b);
        var target = origin + new Vector2(x - w / 2, y - h / 2);
        snapped = true;
        laidOutFor = canvas;
        StopMove();
        if (animate) moveRoutine = StartCoroutine(MoveTo(target));
        else popupTransform.AnchoredPosition = target;
        lastPos = new Vector3(target, 0);
    }

    /// <summary>Whether the card was put on an edge (dragged there, or found there from a stored place).</summary>
    public bool HasPlace => snapped;

    /// <summary>Puts the card on the middle of the bottom edge at once (out of the log console's way).</summary>
    public void MoveToBottomEdge()
    {
        normalizedPosition = new Vector2(0, -1);
        UpdatePosition(true);
    }

    // A card larger than the safe area sits against its lower or left edge rather than off both.
    private static float Clamp(float v, float min, float max) => max < min ? min : Math.Clamp(v, min, max);

    protected override void LateUpdate()
    {
        var canvas = CanvasSize();
        if (snapped && !isPopupBeingDragged && Vector2.DistanceSquared(canvas, laidOutFor) > 0.25f) UpdatePosition(true);
    }

    private IEnumerator MoveTo(Vector2 target)
    {
        var rt = popupTransform!;
        var from = rt.AnchoredPosition;
        var m = 0f;
        while (true)
        {
            yield return null;
            m += SlideSpeed * Context.Time.UnscaledDeltaTime;
            rt.AnchoredPosition = from + (target - from) * Math.Clamp(m, 0f, 1f);
            if (m >= 1f) break;
        }
        moveRoutine = null;
    }

    private void StopMove()
    {
        if (moveRoutine != null) StopCoroutine(moveRoutine);
        moveRoutine = null;
    }

    private Vector2 CanvasSize() => mCanvas?.Canvas?.Size ?? mCanvas?.Size ?? new Vector2(Context.Screen.Width, Context.Screen.Height);

    // Canvas units from the canvas centre, where the card is anchored.
    private Vector2 PointerOnCanvas(Vector2 screen) =>
        mCanvas != null ? mCanvas.ScreenToLocal(screen) - mCanvas.Rect.Center : screen;

    // Texts of one character or none are "not stored"; an unreadable one is said once and read as not stored.
    private bool TryStored(out Vector3 position)
    {
        var text = SaveManager.GetString(LastPosKey, "");
        if (text.Length <= 1)
        {
            position = default;
            return false;
        }
        if (TryRead(text, out position)) return true;
        if (!warned) Context.Log.Warning($"Admin panel: the stored position \"{LastPosKey}\" ({text}) does not read as {{\"x\",\"y\",\"z\"}}; starting at the centre.");
        warned = true;
        return false;
    }

    private static bool TryRead(string text, out Vector3 position)
    {
        position = default;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            float Read(string name) =>
                root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
                    ? f : throw new FormatException(name);
            position = new Vector3(Read("x"), Read("y"), root.TryGetProperty("z", out _) ? Read("z") : 0);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
    }
}
