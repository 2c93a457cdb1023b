using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>What the canvas walk needs to know about one object, read in a single pass over its components.</summary>
internal readonly struct UiNode
{
    public readonly RectTransform? Rect;
    public readonly bool Masks;
    public readonly bool IsCanvas;
    public readonly float Alpha;
    public readonly bool BlocksRaycasts;

    private UiNode(RectTransform? rect, bool masks, bool isCanvas, float alpha, bool blocks)
    {
        Rect = rect; Masks = masks; IsCanvas = isCanvas; Alpha = alpha; BlocksRaycasts = blocks;
    }

    public static UiNode Read(GameObject go)
    {
        RectTransform? rect = null;
        bool masks = false, isCanvas = false, blocks = true;
        var alpha = 1f;
        var cs = go.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case RectTransform rt when rect == null && !rt.IsDestroyed:
                    rect = rt;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    masks = true;
                    break;
                case Canvas c when c.Enabled:
                    isCanvas = true;
                    break;
            }
        }
        return new UiNode(rect, masks, isCanvas, alpha, blocks);
    }

    /// <summary>The object's frame inside its parent's; objects without a rect pass the parent's on.</summary>
    public UiFrame FrameIn(in UiFrame parent) => Rect != null ? Rect.ResolveIn(parent) : parent;
}
