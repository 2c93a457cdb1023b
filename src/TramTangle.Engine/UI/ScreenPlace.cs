using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>Re-parenting of interface elements that keeps them where they are on screen.</summary>
public static class ScreenPlace
{
    /// <summary>
    /// Moves child under parent without a jump. An element's place comes from its parent's rect and
    /// anchors, which the transform's world matrix knows nothing of, so the pivot is carried over in
    /// screen pixels and the difference put into the local position offset. Scale and rotation stay
    /// local. Objects without a rect fall back to the transform's own world-keeping re-parent.
    /// </summary>
    public static void SetParentKeepingScreenPlace(Transform child, Transform parent)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            child.SetParent(parent, true);
            return;
        }
        var before = rt.LocalToScreenPoint(Vector2.Zero);
        child.SetParent(parent, false);
        var parentToScreen = rt.ParentRectTransform?.LocalToScreen ?? Matrix3x2.Identity;
        if (!Matrix3x2.Invert(parentToScreen, out var screenToParent)) return;
        var now = rt.LocalToScreenPoint(Vector2.Zero);
        var shift = Vector2.Transform(before, screenToParent) - Vector2.Transform(now, screenToParent);
        var lp = child.LocalPosition;
        child.LocalPosition = new Vector3(lp.X + shift.X, lp.Y + shift.Y, lp.Z);
    }
}
