using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// The layout of an interface element inside its parent element's rect, in canvas units with
/// y up. The object's <see cref="Transform"/> stays the hierarchy and supplies scale and rotation
/// (LocalScale, LocalRotation about z); its LocalPosition x/y is added on top of the anchored
/// layout as an offset, so position, scale and rotation tweens on the transform move UI too.
/// A canvas root's rect is always the whole canvas. Reparent elements with
/// SetParent(parent, worldPositionStays: false) so a parent's scale is not folded into the child.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Lower-left anchor as a fraction of the parent rect (0,0 = bottom-left).</summary>
    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    /// <summary>Upper-right anchor as a fraction of the parent rect (1,1 = top-right).</summary>
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point the element is placed, scaled and rotated about, as a fraction of its own rect.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Size beyond the distance between the anchors (the whole size when anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Stretches over the whole parent rect with the given inset on every side.</summary>
    public void Fill(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Width and height in canvas units, resolving stretched anchors against the parent.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var span = anchorMax - anchorMin;
            sizeDelta = span == Vector2.Zero || IsCanvasRoot ? value : value - ParentRectSize() * span;
        }
    }

    /// <summary>The local rect: origin at the pivot, canvas units, y up.</summary>
    public UiRect Rect => ComputeFrame(out _).Rect;

    /// <summary>Matrix from this element's local space to canvas space (row vectors).</summary>
    public Matrix3x2 LocalToCanvas => ComputeFrame(out _).LocalToCanvas;

    /// <summary>Matrix from this element's local space to screen pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var frame = ComputeFrame(out var scale);
            return frame.LocalToCanvas * UiSpace.CanvasToScreen(scale);
        }
    }

    /// <summary>The nearest ancestor with a rect, which this one is laid out in; null for a canvas root.</summary>
    public RectTransform? ParentRectTransform => IsCanvasRoot ? null : FindParentRect();

    /// <summary>The canvas this element is drawn on: the nearest enabled canvas at or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    internal bool IsCanvasRoot
    {
        get
        {
            var c = GameObject.GetComponent<Canvas>();
            return c != null && c.Enabled;
        }
    }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var f = ComputeFrame(out _);
        var r = f.Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), f.LocalToCanvas);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), f.LocalToCanvas);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), f.LocalToCanvas);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), f.LocalToCanvas);
    }

    /// <summary>Bounds in canvas space (canvas units, y up, origin at the screen's bottom-left).</summary>
    public UiRect GetWorldRect()
    {
        var f = ComputeFrame(out _);
        UiSpace.Bounds(f.LocalToCanvas, f.Rect, out var min, out var max);
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Bounds in window pixels (origin top-left, y down), as the draw list uses.</summary>
    public RectangleF GetScreenRect()
    {
        var f = ComputeFrame(out var scale);
        var m = f.LocalToCanvas * UiSpace.CanvasToScreen(scale) * UiSpace.ScreenToWindow(Context.Screen.Height);
        UiSpace.Bounds(m, f.Rect, out var min, out var max);
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A screen point (pixels, y up) in this element's local space; false when it has no area.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    public Vector2 ScreenToLocal(Vector2 screen) => TryScreenToLocal(screen, out var local) ? local : Vector2.Zero;

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Whether a screen point lies inside this element's transformed rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var f = ComputeFrame(out var scale);
        return UiSpace.Hits(f.LocalToCanvas * UiSpace.CanvasToScreen(scale), f.Rect, screen);
    }

    // Layout --------------------------------------------------------------------------------------

    /// <summary>This element laid out in a parent frame.</summary>
    internal UiFrame ResolveIn(in UiFrame parent)
    {
        var p = parent.Rect;
        var aMin = new Vector2(p.X + anchorMin.X * p.Width, p.Y + anchorMin.Y * p.Height);
        var aMax = new Vector2(p.X + anchorMax.X * p.Width, p.Y + anchorMax.Y * p.Height);
        var size = aMax - aMin + sizeDelta;
        var lp = Transform.LocalPosition;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition + new Vector2(lp.X, lp.Y);
        var local = UiSpace.LocalLinear(Transform.LocalScale, Transform.LocalRotation, pivotPos);
        return new UiFrame(local * parent.LocalToCanvas, new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
    }

    /// <summary>This element as a canvas root: the whole canvas, pivot honoured, transform ignored.</summary>
    internal UiFrame ResolveAsRoot(Vector2 canvasSize)
    {
        var pivotPos = pivot * canvasSize;
        return new UiFrame(Matrix3x2.CreateTranslation(pivotPos),
            new UiRect(-pivot.X * canvasSize.X, -pivot.Y * canvasSize.Y, canvasSize.X, canvasSize.Y));
    }

    /// <summary>Walks up to the canvas (or the screen, when there is none) and back down.</summary>
    internal UiFrame ComputeFrame(out float scaleFactor)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled)
        {
            scaleFactor = canvas.ScaleFactor;
            return ResolveAsRoot(canvas.Size);
        }
        var parent = FindParentRect();
        if (parent == null)
        {
            scaleFactor = 1;
            var screen = Context.Screen;
            return ResolveIn(new UiFrame(Matrix3x2.Identity, new UiRect(0, 0, screen.Width, screen.Height)));
        }
        var parentFrame = parent.ComputeFrame(out scaleFactor);
        return ResolveIn(parentFrame);
    }

    private RectTransform? FindParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt != null) return rt;
        }
        return null;
    }

    private Vector2 ParentRectSize()
    {
        var parent = FindParentRect();
        if (parent != null) return parent.Rect.Size;
        var screen = Context.Screen;
        return new Vector2(screen.Width, screen.Height);
    }

    /// <summary>The rect of an object, added when it has none yet (every UI element needs one).</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
