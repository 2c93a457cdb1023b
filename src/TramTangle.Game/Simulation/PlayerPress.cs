using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Simulation;

/// <summary>Presses interface buttons as a player does: once the button shows and has stopped moving.</summary>
internal static class PlayerPress
{
    /// <summary>
    /// Waits up to maxSeconds for the button that find returns to be showing, interactable and at
    /// rest (the same screen rect two frames running), then clicks its centre. False when it never did.
    /// </summary>
    public static bool WhenSteady(HeadlessHost host, Func<Button?> find, double maxSeconds)
    {
        Button? button = null;
        RectangleF? seen = null;
        bool Steady()
        {
            button = find();
            if (button == null || !button.IsInteractable() || !button.GameObject.ActiveInHierarchy) return false;
            var rect = RectTransform.Of(button.GameObject).GetScreenRect();
            var still = seen == rect && rect.Width > 0;
            seen = rect;
            return still;
        }
        if (!host.AdvanceUntil(Steady, maxSeconds) || button == null) return false;
        host.Click(CentreOf(host, button));
        return true;
    }

    public static System.Numerics.Vector2 CentreOf(HeadlessHost host, Button button)
    {
        using var _ = host.Enter();
        var rt = RectTransform.Of(button.GameObject);
        return rt.LocalToScreenPoint(rt.Rect.Center);
    }
}
