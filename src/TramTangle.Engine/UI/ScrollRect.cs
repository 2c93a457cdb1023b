using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>What happens when a scroll view's content is pulled past its ends.</summary>
public enum ScrollMovementType
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>Pulls past an end stretch with resistance and spring back on release.</summary>
    Elastic,
    /// <summary>The content stops hard at its ends.</summary>
    Clamped,
}

/// <summary>
/// A vertical scroll view: dragging anywhere on it moves <see cref="Content"/> up and down inside
/// <see cref="Viewport"/> (the scroll view's own rect unless set), which clips the content. Give the
/// viewport or the scroll view a graphic so drags on empty space are caught. Content that is shorter
/// than the viewport rests where its pivot puts it (a top pivot keeps it at the top).
/// </summary>
public sealed class ScrollRect : Component, IUiDragHandler, IUiInitializeDragHandler
{
    private RectTransform? viewport;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private float contentStartY;
    private float velocity;
    private float previousY;

    /// <summary>The moving part; usually a child of the viewport with its pivot at its top.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The clipping window the content scrolls in (gets a <see cref="RectMask"/>).</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            EnsureMask();
        }
    }

    public RectTransform ViewRect => viewport.IsAlive() ? viewport! : RectTransform.Of(GameObject);

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Time in seconds the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps gliding after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in the content's parent units per second (up is positive).</summary>
    public float Velocity => velocity;

    public bool IsDragging => dragging;

    public UiEvent OnValueChanged { get; private set; }

    public ScrollRect() => OnValueChanged = new UiEvent(this, nameof(OnValueChanged));

    /// <summary>1 shows the top of the content, 0 the bottom; 1 when the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var vMin, out var vMax, out var cMin, out var cMax)) return 1f;
            var free = cMax - cMin - (vMax - vMin);
            if (free <= 0.001f) return 1f;
            return (vMin - cMin) / free;
        }
        set
        {
            if (Content == null || !TryBounds(out var vMin, out var vMax, out var cMin, out var cMax)) return;
            var free = cMax - cMin - (vMax - vMin);
            if (free <= 0.001f) return;
            var desiredMin = vMin - Math.Clamp(value, 0f, 1f) * free;
            SetContentY(Content.AnchoredPosition.Y + desiredMin - cMin);
            velocity = 0;
        }
    }

    public void StopMovement() => velocity = 0;

    protected override void Awake() => EnsureMask();

    private void EnsureMask()
    {
        var view = ViewRect;
        if (view.GetComponent<RectMask>() == null) view.GameObject.AddComponent<RectMask>();
    }

    // Pointer ------------------------------------------------------------------------------------

    public void OnInitializeDrag(UiPointerEvent e) => velocity = 0;

    public void OnBeginDrag(UiPointerEvent e)
    {
        if (Content == null || !TryParentLocal(e.Position, out pointerStartLocal)) return;
        contentStartY = Content.AnchoredPosition.Y;
        velocity = 0;
        dragging = true;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (!dragging || Content == null || !TryParentLocal(e.Position, out var local)) return;
        var target = contentStartY + (local.Y - pointerStartLocal.Y);
        var offset = Offset(target - Content.AnchoredPosition.Y);
        if (offset != 0)
        {
            if (MovementType == ScrollMovementType.Clamped) target += offset;
            else if (MovementType == ScrollMovementType.Elastic) target += offset + Rubber(-offset, ViewHeight());
        }
        SetContentY(target);
    }

    public void OnEndDrag(UiPointerEvent e) => dragging = false;

    // Motion -------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Context.Time.UnscaledDeltaTime;
        var y = Content.AnchoredPosition.Y;
        var start = y;
        if (!dragging && dt > 0)
        {
            var offset = Offset(0);
            if (MovementType == ScrollMovementType.Elastic && offset != 0)
            {
                // The spring needs its speed carried over between frames; it stops once it arrives.
                y = SmoothDamp(y, y + offset, ref velocity, Elasticity, dt);
                if (MathF.Abs(y - (start + offset)) < 0.01f)
                {
                    y = start + offset;
                    velocity = 0;
                }
            }
            else if (Inertia && velocity != 0)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(velocity) < 1) velocity = 0;
                y += velocity * dt;
            }
            else
            {
                velocity = 0;
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                var over = Offset(y - start);
                if (over != 0)
                {
                    y += over;
                    velocity = 0;
                }
            }
        }
        if (dragging && Inertia && dt > 0)
        {
            var frameVelocity = (y - previousY) / dt;
            velocity += (frameVelocity - velocity) * Math.Min(1f, dt * 10f);
        }
        if (y != start) SetContentY(y);
        previousY = y;
    }

    private void SetContentY(float y)
    {
        var c = Content!;
        var p = c.AnchoredPosition;
        if (p.Y == y) return;
        c.AnchoredPosition = p with { Y = y };
        OnValueChanged.Invoke();
    }

    /// <summary>How far the content (shifted by shift) must move to sit within its limits.</summary>
    private float Offset(float shift)
    {
        if (MovementType == ScrollMovementType.Unrestricted) return 0;
        if (!TryBounds(out var vMin, out var vMax, out var cMin, out var cMax)) return 0;
        cMin += shift;
        cMax += shift;
        var gap = vMax - vMin - (cMax - cMin);
        if (gap > 0)
        {
            var pivot = Content!.Pivot.Y;
            cMin -= pivot * gap;
            cMax += (1 - pivot) * gap;
        }
        if (cMax < vMax) return vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        return 0;
    }

    private float ViewHeight() =>
        TryBounds(out var vMin, out var vMax, out _, out _) ? vMax - vMin : 0;

    /// <summary>Vertical extents of viewport and content in the content's parent space.</summary>
    private bool TryBounds(out float vMin, out float vMax, out float cMin, out float cMax)
    {
        vMin = vMax = cMin = cMax = 0;
        var content = Content;
        if (!content.IsAlive()) return false;
        var toParent = Matrix3x2.Identity;
        var parent = content!.ParentRectTransform;
        if (parent != null && !Matrix3x2.Invert(parent.LocalToCanvas, out toParent)) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        YRange(corners, toParent, out cMin, out cMax);
        ViewRect.GetWorldCorners(corners);
        YRange(corners, toParent, out vMin, out vMax);
        return true;
    }

    private static void YRange(ReadOnlySpan<Vector2> corners, in Matrix3x2 m, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var c in corners)
        {
            var y = Vector2.Transform(c, m).Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
    }

    private bool TryParentLocal(Vector2 screen, out Vector2 local)
    {
        var parent = Content?.ParentRectTransform;
        if (parent == null)
        {
            local = default;
            return false;
        }
        return parent.TryScreenToLocal(screen, out local);
    }

    /// <summary>Displayed overshoot for a raw overshoot: grows ever slower, never past the view's size.</summary>
    private static float Rubber(float overshoot, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overshoot) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overshoot);
    }

    /// <summary>Critically damped approach to target over about smoothTime seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }

    protected internal override void OnCopied(Component original)
    {
        OnValueChanged = new UiEvent(this, nameof(OnValueChanged));
        dragging = false;
        velocity = 0;
    }
}
