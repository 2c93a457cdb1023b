using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// Finds the topmost raycast-target graphic under a screen point: canvases from the highest
/// sorting order down, and within one, the reverse of drawing order (last child first, children
/// before their parent), honouring masks, canvas groups, scale and rotation.
/// </summary>
internal static class UiRaycaster
{
    public static Graphic? Raycast(List<Canvas> sortedCanvases, Vector2 screen)
    {
        for (var i = sortedCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = sortedCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.RectTransform.ResolveAsRoot(canvas.Size);
            var hit = Visit(canvas.GameObject, root, ScreenClip.None, canvas.ScaleFactor, screen, true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? Visit(GameObject go, in UiFrame parentFrame, ScreenClip clip, float scale, Vector2 p, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return null;
        var children = go.Transform.Children;
        // A leaf can only answer with a graphic of its own: without one there is nothing to place
        // (half the objects a press walks over are such leaves: labels, icons, backgrounds).
        if (children.Count == 0 && !HasTarget(go)) return null;
        var node = UiNode.Read(go);
        if ((node.IsCanvas && !isRoot) || !node.BlocksRaycasts) return null;
        var frame = isRoot ? parentFrame : node.FrameIn(parentFrame);
        var toScreen = frame.LocalToCanvas * UiSpace.CanvasToScreen(scale);

        if (children.Count > 0)
        {
            var childClip = clip;
            if (node.Masks && node.Rect != null)
            {
                UiSpace.Bounds(toScreen, frame.Rect, out var min, out var max);
                childClip = clip.Intersect(min.X, min.Y, max.X, max.Y);
            }
            if (childClip.Contains(p))
            {
                for (var i = children.Count - 1; i >= 0; i--)
                {
                    var hit = Visit(children[i].GameObject, frame, childClip, scale, p, false);
                    if (hit != null) return hit;
                }
            }
        }

        if (!clip.Contains(p)) return null;
        var cs = go.Components;
        for (var i = cs.Count - 1; i >= 0; i--)
            if (IsTarget(cs[i]) && UiSpace.Hits(toScreen, frame.Rect, p))
                return (Graphic)cs[i];
        return null;
    }

    private static bool IsTarget(Component c) => c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true };

    private static bool HasTarget(GameObject go)
    {
        var cs = go.Components;
        for (var i = 0; i < cs.Count; i++)
            if (IsTarget(cs[i])) return true;
        return false;
    }
}
