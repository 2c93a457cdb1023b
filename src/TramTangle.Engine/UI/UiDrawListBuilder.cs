/*
 * Turns the active canvases into one flat command list. Build sets the matrices for a canvas in
 * fields, then Visit recurses through its objects, passing frame, clip and alpha down as arguments
 * while graphics append their own commands. Canvases are drawn in list order, so the caller must
 * sort them first, and commands are added to the given list without clearing it.
 */
using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// Walks the canvases in drawing order (sorting order, then depth first in sibling order, parent
/// before children) and collects draw commands in window pixels. Reused every frame.
/// </summary>
internal sealed class UiDrawListBuilder
{
    private List<UiDrawCommand> output = null!;
    private IFontMetrics metrics = null!;
    private float screenHeight;
    private float scale;
    private Matrix3x2 canvasToScreen;
    private Matrix3x2 canvasToWindow;

    public void Build(List<Canvas> sortedCanvases, List<UiDrawCommand> commands, float height, IFontMetrics fontMetrics)
    {
        output = commands;
        metrics = fontMetrics;
        screenHeight = height;
        for (var i = 0; i < sortedCanvases.Count; i++)
        {
            var canvas = sortedCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            scale = canvas.ScaleFactor;
            canvasToScreen = UiSpace.CanvasToScreen(scale);
            // Matrix3x2 products apply the left factor first: canvas to screen, then screen to
            // window.
            canvasToWindow = canvasToScreen * UiSpace.ScreenToWindow(screenHeight);
            var root = canvas.RectTransform.ResolveAsRoot(canvas.Size);
            Visit(canvas.GameObject, root, ScreenClip.None, 1f, true);
        }
        // Lets go of the caller's list and metrics, so the reused builder does not keep them
        // alive.
        output = null!;
        metrics = null!;
    }

    private void Visit(GameObject go, in UiFrame parentFrame, ScreenClip clip, float alpha, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var node = UiNode.Read(go);
        // A nested canvas is skipped with its whole subtree; it is drawn through its own entry in
        // the sorted list.
        if (node.IsCanvas && !isRoot) return;
        // Alpha multiplies down the tree: 0.5 under 0.5 gives 0.25, and zero hides the subtree.
        alpha *= node.Alpha;
        if (alpha <= 0f) return;
        var frame = isRoot ? parentFrame : node.FrameIn(parentFrame);

        var cs = go.Components;
        var boxReady = false;
        UiPixelBox box = default;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (!boxReady)
            {
                box = UiSpace.ToPixelBox(frame.LocalToCanvas * canvasToWindow, frame.Rect);
                boxReady = true;
            }
            // Graphics get the incoming clip, so a mask cuts its children but not its own
            // graphics.
            g.EmitInto(new UiEmitContext(output, box, frame.Rect, alpha, clip, screenHeight, metrics));
        }

        var children = go.Transform.Children;
        if (children.Count == 0) return;
        var childClip = clip;
        var pushed = false;
        if (node.Masks && node.Rect != null)
        {
            UiSpace.Bounds(frame.LocalToCanvas * canvasToScreen, frame.Rect, out var min, out var max);
            childClip = clip.Intersect(min.X, min.Y, max.X, max.Y);
            // Leaving before the push keeps push and pop commands paired.
            if (childClip.XMax <= childClip.XMin || childClip.YMax <= childClip.YMin) return;
            output.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = childClip.ToWindow(screenHeight) });
            pushed = true;
        }
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, frame, childClip, alpha, false);
        if (pushed) output.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Rect = childClip.ToWindow(screenHeight) });
    }
}
