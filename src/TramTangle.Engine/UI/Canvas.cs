using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>How a canvas turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>Units follow the screen's size against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space interface drawn over the world. Higher <see cref="SortingOrder"/>
/// draws on top and is hit first; equal orders stack in the order the canvases were enabled.
/// A canvas always covers the whole screen, also when its object has a parent.
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;
    private bool registered;

    internal long EnableOrder { get; set; }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (registered) Context.Ui.MarkOrderDirty();
        }
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public CanvasScreenMatchMode ScreenMatchMode { get; set; } = CanvasScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 scales with the screen's width, 1 with its height; between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit under <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for the host's current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
            var screen = Context.Screen;
            if (screen.Width <= 0 || screen.Height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            if (ScreenMatchMode == CanvasScreenMatchMode.Expand)
                return MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
            // Blending in log space makes a screen twice as wide and half as tall come out at 1.
            var logW = MathF.Log2(screen.Width / ReferenceResolution.X);
            var logH = MathF.Log2(screen.Height / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas's size in canvas units (screen size over the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            var screen = Context.Screen;
            return new Vector2(Math.Max(0, screen.Width) / s, Math.Max(0, screen.Height) / s);
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        _ = RectTransform;
        registered = true;
        Context.Ui.Register(this);
    }

    protected override void OnDisable()
    {
        registered = false;
        Context.Ui.Unregister(this);
    }

    protected internal override void OnCopied(Component original) => registered = false;
}
