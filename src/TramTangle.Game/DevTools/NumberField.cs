using TramTangle.Engine.Input;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.DevTools;

/// <summary>
/// A small text field for whole numbers: a tap gives it the keyboard, the digit keys type,
/// Backspace deletes, Enter submits and a second tap lets go. The text itself is free (tests and
/// code may put anything there); whoever reads it judges it.
/// </summary>
public sealed class NumberField : Component, IUiPointerClickHandler
{
    public const int MaxDigits = 9;

    public Text? label;
    public Image? frame;
    public Color idleColor = Color.White;
    public Color focusColor = Color.FromBytes(0xFF, 0xF4, 0xC2);

    /// <summary>Enter pressed while the field has the keyboard.</summary>
    public event Action? Submitted;

    private string value = "";

    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? "";
            Show();
        }
    }

    public bool HasFocus { get; private set; }

    public void OnPointerClick(UiPointerEvent e) => SetFocus(!HasFocus);

    public void SetFocus(bool on)
    {
        HasFocus = on;
        if (frame != null) frame.Color = on ? focusColor : idleColor;
        Show();
    }

    protected override void OnDisable() => SetFocus(false);

    protected override void Update()
    {
        if (!HasFocus) return;
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            if (Input.GetKeyDown(k) && value.Length < MaxDigits) Value = value + (char)('0' + (k - Key.Alpha0));
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0) Value = value[..^1];
        if (Input.GetKeyDown(Key.Enter))
        {
            SetFocus(false);
            Submitted?.Invoke();
        }
    }

    // A bar after the digits says where typing goes.
    private void Show()
    {
        if (label != null) label.Value = HasFocus ? value + "|" : value;
    }
}
