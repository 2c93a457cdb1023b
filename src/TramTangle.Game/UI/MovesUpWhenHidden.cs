using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// Keeps an element at one place while another element above it shows, and at a second place
/// while that one is hidden, so a card never shows an empty gap where an optional button was.
/// </summary>
public sealed class MovesUpWhenHidden : Component
{
    public GameObject? watched;
    public Vector2 shownPosition;
    public Vector2 hiddenPosition;

    protected override void LateUpdate()
    {
        var rt = RectTransform.Of(GameObject);
        rt.AnchoredPosition = watched.IsAlive() && watched!.ActiveSelf ? shownPosition : hiddenPosition;
    }
}
