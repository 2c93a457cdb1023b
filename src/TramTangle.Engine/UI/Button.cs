using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// Calls <see cref="OnClick"/> when pressed and released over it. A press that moves off and is
/// released elsewhere, or that becomes a drag of a scroll view, is not a click. Its target graphic
/// (the first graphic on the object unless set) is drawn darker while pressed and greyed out while
/// it cannot be used; the graphic's own colour is left alone.
/// </summary>
public sealed class Button : Component,
    IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler, IUiPointerEnterHandler, IUiPointerExitHandler
{
    private Graphic? targetGraphic;
    private bool held;
    private bool over;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; private set; }

    public Button() => OnClick = new UiEvent(this, nameof(OnClick));

    /// <summary>The graphic tinted by the button's state; optional.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (ReferenceEquals(targetGraphic, value)) return;
            if (targetGraphic != null && ReferenceEquals(targetGraphic.TintSource, this)) targetGraphic.TintSource = null;
            targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    /// <summary>Multiplies the target's colour while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Multiplies the target's colour while not interactable (after greying it).</summary>
    public Color DisabledTint { get; set; } = new(0.85f, 0.85f, 0.85f, 0.75f);

    /// <summary>How far toward grey the target goes while not interactable, 0..1.</summary>
    public float DisabledDesaturation { get; set; } = 0.8f;

    /// <summary>Held down by a press that began on it, with the pointer still over it.</summary>
    public bool IsPressed => held && over;

    /// <summary>Usable now: interactable, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected override void OnEnable()
    {
        if (targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    // A graphic added after the button in the same frame is picked up here.
    protected override void Start()
    {
        if (targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        held = false;
        over = false;
    }

    public void OnPointerDown(UiPointerEvent e)
    {
        over = true;
        held = IsInteractable();
    }

    public void OnPointerUp(UiPointerEvent e) => held = false;

    public void OnPointerEnter(UiPointerEvent e) => over = true;

    public void OnPointerExit(UiPointerEvent e) => over = false;

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    internal Color ApplyTint(Color c)
    {
        if (!IsInteractable())
        {
            var grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            var t = Math.Clamp(DisabledDesaturation, 0f, 1f);
            var g = new Color(c.R + (grey - c.R) * t, c.G + (grey - c.G) * t, c.B + (grey - c.B) * t, c.A);
            return UiSpace.Multiply(g, DisabledTint);
        }
        return IsPressed ? UiSpace.Multiply(c, PressedTint) : c;
    }

    // Listeners added at run time belong to the original; a copy starts with none.
    protected internal override void OnCopied(Component original)
    {
        OnClick = new UiEvent(this, nameof(OnClick));
        held = false;
        over = false;
    }
}
